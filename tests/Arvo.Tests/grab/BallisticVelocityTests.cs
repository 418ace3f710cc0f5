/*
 * Checks the launch velocity by flying it: start + v·t + ½·g·t² must end at the target, first for
 * fixed flights and then for random ones drawn by CsCheck. A last test covers the flight time of a
 * flick.
 */
using System.Numerics;
using Arvo;
using CsCheck;

namespace Arvo.Tests.Grab;

public class BallisticVelocityTests
{
    /// <summary>
    /// In the first flight, v is (3, 0, 4) / 0.5 less half of gravity times 0.5, which gives (6,
    /// 2.4525, 8).
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3, float> Flights => new()
    {
        { new Vector3(0, 0, 0), new Vector3(3, 0, 4), new Vector3(0, -9.81f, 0), 0.5f },
        { new Vector3(1, 2, 3), new Vector3(1, 5, 3), new Vector3(0, -9.81f, 0), 0.25f },
        { new Vector3(0, 4, 0), new Vector3(2, 1, -1), new Vector3(0, -10.791f, 0), 1f / 6f },
        { new Vector3(0, 0, 0), new Vector3(0, 0, 0), new Vector3(0, -9.81f, 0), 0.5f },
        { new Vector3(0, 0, 0), new Vector3(1, 1, 1), new Vector3(2, -5, 1), 0.8f },
    };

    [Theory]
    [MemberData(nameof(Flights))]
    public void LaunchVelocityReachesTheTargetAtTheGivenTime(Vector3 start, Vector3 target, Vector3 gravity, float time)
    {
        var v = Grabbable.GetVelocityToHitTargetByTime(start, target, gravity, time);

        var arrival = start + v * time + 0.5f * gravity * time * time;
        Assert.True(Vector3.Distance(arrival, target) < 1e-4f, $"arrived at {arrival}, wanted {target}");
    }

    /// <summary>
    /// This also supplies gravity, so the random flights are pulled in any direction, by up to 5 on
    /// each axis.
    /// </summary>
    private static readonly Gen<Vector3> GenPoint =
        Gen.Select(Gen.Float[-5f, 5f], Gen.Float[-5f, 5f], Gen.Float[-5f, 5f], (x, y, z) => new Vector3(x, y, z));

    [Fact]
    public void AnyLaunchArrivesOnTimeUnderAnyGravity()
    {
        Gen.Select(GenPoint, GenPoint, GenPoint, Gen.Float[0.05f, 2f]).Sample((start, target, gravity, time) =>
        {
            var v = Grabbable.GetVelocityToHitTargetByTime(start, target, gravity, time);
            var arrival = start + v * time + 0.5f * gravity * time * time;
            return Vector3.Distance(arrival, target) < 1e-3f;
        });
    }

    /// <summary>
    /// The full 0.5 s holds from 1 m, two thirds of it from 0.5 m and one third at 0.4 m; both
    /// edges belong to the farther band.
    /// </summary>
    [Theory]
    [InlineData(0.4f, 0.5f / 3f)]
    [InlineData(0.8f, 0.5f / 1.5f)]
    [InlineData(2f, 0.5f)]
    [InlineData(0.5f, 0.5f / 1.5f)]
    [InlineData(1f, 0.5f)]
    public void FlickFlightTimeShortensForNearObjects(float distance, float expected)
    {
        var scene = new Arvo.Platform.Scene();
        var g = scene.CreateObject("Flicked").AddComponent<Grabbable>();

        Assert.Equal(expected, g.FlickFlightTime(distance), 6);
    }
}
