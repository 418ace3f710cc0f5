/*
 * Checks the teleport arc as pure geometry, without a scene or physics. A small caster stands in
 * for the world with a flat floor at a chosen height, and Trace fills the caller's point array,
 * asking the caster about one segment at a time. The tests read the hit flag, the point count and
 * the points, and also the number of casts, which shows how much work was done.
 */
using System.Numerics;

namespace Arvo.Tests.Player;

public class TeleportArcTests
{
    /// <summary>A floor at a fixed height: the plain geometry of a ray against a plane.</summary>
    private struct FloorCaster(float height) : ITeleportArcCaster
    {
        /// <summary>
        /// The caster is a mutable struct, so it must be passed by reference for the test to see
        /// this count; a copy would leave it at 0.
        /// </summary>
        public int Casts;

        public bool Cast(Vector3 origin, Vector3 direction, float length, out float distance)
        {
            Casts++;
            distance = 0f;
            // Unit length makes the result below a distance in metres. A zero direction turns into
            // NaN, for which the final range check is false, so it counts as a miss.
            var d = Vector3.Normalize(direction);
            // A level or rising ray is a miss, which also keeps the division from meeting a zero.
            if (d.Y >= 0f)
                return false;
            // From height 0 straight down to a floor at -1 this is -1 / -1 = 1. A start below the
            // floor gives a negative distance and so no hit.
            distance = (height - origin.Y) / d.Y;
            return distance >= 0f && distance <= length;
        }
    }

    private static readonly Vector3 Gravity = new(0f, -9.81f, 0f);

    [Theory]
    [InlineData(0.02f, 10f)]
    [InlineData(0.01f, 5f)]
    public void Launch_speed_follows_the_fixed_step(float fixedStep, float expected)
    {
        var v = TeleportArc.LaunchVelocity(Vector3.UnitZ, 500f, fixedStep);
        // Speed is the force times the step: 500 * 0.02 = 10 and 500 * 0.01 = 5.
        Assert.Equal(expected, v.Z, 4);
    }

    [Fact]
    public void Without_a_hit_the_default_arc_draws_999_points_of_one_centimetre()
    {
        var points = new Vector3[1000];
        // A floor a million metres down is out of reach, so the arc runs to its full length.
        var caster = new FloorCaster(-1e6f);
        var result = TeleportArc.Trace(ref caster, Vector3.Zero, new Vector3(0, 0, 10f), Gravity, 0.01f, points, 1000);

        Assert.False(result.Hit);
        Assert.Equal(999, result.PointCount);
        Assert.Equal(999, caster.Casts);
        float path = 0f;
        for (int i = 1; i <= 999; i++)
            path += Vector3.Distance(points[i - 1], points[i]);
        // The first of the 1000 points is the origin, which leaves 999 segments of 0.01 m, or 9.99
        // m in all.
        Assert.InRange(path, 9.98f, 10.02f);
    }

    [Fact]
    public void A_hit_ends_the_arc_on_the_surface()
    {
        var points = new Vector3[1000];
        var caster = new FloorCaster(-1f);
        var result = TeleportArc.Trace(ref caster, Vector3.Zero, new Vector3(0, 0, 10f), Gravity, 0.01f, points, 1000);

        Assert.True(result.Hit);
        Assert.True(result.PointCount < 999);
        // The count leaves out the origin at index 0, so it is also the index of the last point.
        var landing = points[result.PointCount];
        Assert.Equal(-1f, landing.Y, 4);
        // Falling one metre at 10 m/s forward takes about 0.45 s, so the landing is about 4.5 m ahead.
        Assert.InRange(landing.Z, 4.3f, 4.7f);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Too_few_points_draw_nothing(int count)
    {
        // The array has room for two points, so it is the count passed in, not the space, that
        // stops the drawing.
        var points = new Vector3[2];
        var caster = new FloorCaster(-1f);
        var result = TeleportArc.Trace(ref caster, Vector3.One, Vector3.UnitZ, Gravity, 0.01f, points, count);
        Assert.Equal(0, result.PointCount);
        Assert.Equal(0, caster.Casts);
    }

    [Fact]
    public void A_still_launch_without_gravity_stays_at_the_origin()
    {
        var points = new Vector3[10];
        var caster = new FloorCaster(-1f);
        var result = TeleportArc.Trace(ref caster, Vector3.One, Vector3.Zero, Vector3.Zero, 0.01f, points, 10);
        Assert.Equal(9, result.PointCount);
        // A division by the zero speed would put NaN into the points, which would fail this
        // comparison.
        Assert.All(points[..10], p => Assert.Equal(Vector3.One, p));
    }

    [Fact]
    public void Tracing_allocates_nothing()
    {
        var points = new Vector3[1000];
        var caster = new FloorCaster(-1e6f);
        // One trace before the measurement keeps first-call costs out of it. The counter covers
        // the current thread only, so tests running on others do not disturb it.
        TeleportArc.Trace(ref caster, Vector3.Zero, new Vector3(0, 0, 10f), Gravity, 0.01f, points, 1000);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++)
            TeleportArc.Trace(ref caster, Vector3.Zero, new Vector3(0, 0, 10f), Gravity, 0.01f, points, 1000);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
