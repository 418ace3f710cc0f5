/*
 * Checks MathX's rotation, angle, smoothing and projection helpers against hand-worked cases and
 * against properties that must hold for generated input. The fixed cases pin the conventions:
 * angles in degrees, +Z as forward, +Y as up, and Euler angles applied Z, then X, then Y. The
 * property tests pass a generator and a check to ForAll, which runs the check over 400 values from
 * one seed. Vectors are compared by distance and rotations by the angle between them, with
 * tolerances widened where float error builds up.
 */
using System.Numerics;
using Arvo.Platform;
using CsCheck;

namespace Arvo.Tests.Platform.Core;

public class MathXTests
{
    private static readonly Vector3 X = Vector3.UnitX, Y = Vector3.UnitY, Z = Vector3.UnitZ;

    /// <summary>
    /// The tolerance is a straight-line distance, not a per-component limit. A NaN component makes
    /// the comparison false, so it fails the test too.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-5f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Measures the angle between the two instead of comparing components, because q and -q are the
    /// same rotation. This leans on MathX.Angle, which AngleBetweenRotationsIgnoresQuaternionSign
    /// checks by itself.
    /// </summary>
    private static void AssertSameRotation(Quaternion expected, Quaternion actual, float toleranceDegrees = 1e-3f) =>
        Assert.True(MathX.Angle(expected, actual) <= toleranceDegrees, $"expected {expected}, got {actual}");

    // A fixed seed and one run over an array keep the properties deterministic.
    private static void ForAll<T>(Gen<T> gen, Action<T> check) =>
        gen.Array[400].Sample(items =>
        {
            foreach (T item in items)
            {
                // Wrapping puts the one failing item in the message and keeps the assertion as the
                // inner exception; the sample itself is the whole array.
                try { check(item); }
                catch (Exception e) { throw new InvalidOperationException($"Property fails for {item}", e); }
            }
        }, seed: "0N0XIzNsQ0O2", iter: 1, threads: 1);

    private static readonly Gen<Vector3> GenVector =
        Gen.Select(Gen.Float[-10f, 10f], Gen.Float[-10f, 10f], Gen.Float[-10f, 10f], (x, y, z) => new Vector3(x, y, z));

    /// <summary>
    /// The limit is on the squared length, so vectors of length 0.01 or less are dropped. The tests
    /// normalize these vectors, and a zero vector has no direction.
    /// </summary>
    private static readonly Gen<Vector3> GenDirection = GenVector.Where(v => v.LengthSquared() > 1e-4f);

    /// <summary>
    /// Draws from two sources: random components normalized to unit length, and Euler angles from
    /// -360 to 360 in steps of 45. The filter keeps lengths above 0.1, so that normalizing doesn't
    /// divide by almost zero.
    /// </summary>
    private static readonly Gen<Quaternion> GenRotation = Gen.OneOf(
        Gen.Select(Gen.Float[-1f, 1f], Gen.Float[-1f, 1f], Gen.Float[-1f, 1f], Gen.Float[-1f, 1f],
                (x, y, z, w) => new Quaternion(x, y, z, w))
            .Where(q => q.LengthSquared() > 0.01f)
            .Select(Quaternion.Normalize),
        // Multiples of 45 degrees hit the gimbal lock (pitch ±90) and other exact cases.
        Gen.Select(Gen.Int[-8, 8], Gen.Int[-8, 8], Gen.Int[-8, 8], (x, y, z) => MathX.FromEuler(45f * x, 45f * y, 45f * z)));

    /// <summary>
    /// Each row holds Euler angles in degrees, an axis to turn and where it must land.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> EulerAxisCases => new()
    {
        { new Vector3(0, 90, 0), Z, X },   // yaw right
        { new Vector3(90, 0, 0), Z, -Y },  // pitch down
        { new Vector3(0, 0, 90), Y, -X },  // roll
        { new Vector3(0, -90, 0), Z, -X },
    };

    [Theory, MemberData(nameof(EulerAxisCases))]
    public void FromEulerTurnsAxesInThisFrame(Vector3 euler, Vector3 input, Vector3 expected)
    {
        AssertClose(expected, MathX.Rotate(MathX.FromEuler(euler), input));
        // A single-axis Euler rotation is the same turn about that axis.
        AssertClose(expected, MathX.Rotate(MathX.AngleAxis(euler.Length(), euler), input));
    }

    [Theory]
    [InlineData(30, 40, 50)]
    [InlineData(-70, 200, 15)]
    public void FromEulerAppliesZThenXThenY(float x, float y, float z)
    {
        // Combine's second argument turns first, so the nesting reads from the inside out: Z, X,
        // Y.
        Quaternion explicitOrder = MathX.Combine(MathX.AngleAxis(y, Y), MathX.Combine(MathX.AngleAxis(x, X), MathX.AngleAxis(z, Z)));
        AssertSameRotation(explicitOrder, MathX.FromEuler(x, y, z));

        var v = new Vector3(0.3f, -1.2f, 2f);
        // Turns the vector three times without Combine, so a mistake in the order that Combine and
        // FromEuler had in common would still show.
        Vector3 stepByStep = MathX.Rotate(MathX.AngleAxis(y, Y), MathX.Rotate(MathX.AngleAxis(x, X), MathX.Rotate(MathX.AngleAxis(z, Z), v)));
        AssertClose(stepByStep, MathX.Rotate(MathX.FromEuler(x, y, z), v), 1e-4f);
    }

    [Fact]
    public void CombineAppliesInnerFirst()
    {
        // Pitch down first sends +Z to -Y, which the yaw then leaves alone; the other order would give +X.
        Quaternion combined = MathX.Combine(MathX.AngleAxis(90, Y), MathX.AngleAxis(90, X));
        AssertClose(-Y, MathX.Rotate(combined, Z));
    }

    /// <summary>
    /// Several Euler triples describe one rotation, so some rows read back differently: (180, 0, 0)
    /// comes back as (0, 180, 180). At pitch 90 the roll counts against the yaw, 30 - 20 = 10; at
    /// pitch -90 it adds to it, 30 + 20 = 50.
    /// </summary>
    [Theory]
    [InlineData(-10, 0, 0, 350, 0, 0)]
    [InlineData(10, 20, 30, 10, 20, 30)]
    [InlineData(0, -90, 0, 0, 270, 0)]
    [InlineData(0, 0, -45, 0, 0, 315)]
    [InlineData(0, 720, 0, 0, 0, 0)]
    [InlineData(180, 0, 0, 0, 180, 180)]   // pitch is read within ±90
    [InlineData(90, 30, 20, 90, 10, 0)]    // gimbal lock: yaw and roll are one turn, given as yaw
    [InlineData(-90, 30, 20, 270, 50, 0)]
    public void ToEulerReadsBackInZeroTo360(float x, float y, float z, float ex, float ey, float ez)
    {
        Vector3 euler = MathX.ToEuler(MathX.FromEuler(x, y, z));
        float[] actual = [euler.X, euler.Y, euler.Z];
        float[] expected = [ex, ey, ez];
        for (int i = 0; i < 3; i++)
        {
            Assert.InRange(actual[i], 0f, 359.99999f);
            // Going through DeltaAngle lets 359.9999 count as close to 0, where a plain
            // subtraction would give almost 360.
            Assert.True(MathF.Abs(MathX.DeltaAngle(expected[i], actual[i])) < 1e-3f, $"expected {expected[i]}, got {euler}");
        }
    }

    [Fact]
    public void EulerRoundTripsEveryRotation() => ForAll(GenRotation, q =>
    {
        Vector3 euler = MathX.ToEuler(q);
        Assert.True(euler.X is >= 0f and < 360f && euler.Y is >= 0f and < 360f && euler.Z is >= 0f and < 360f, $"{euler}");
        // Compares rotations rather than angles, since q may have come from a different triple
        // than the one ToEuler picks.
        AssertSameRotation(q, MathX.FromEuler(euler));
    });

    /// <summary>
    /// Halves are judged on the decimal the float stands for: 0.0125f is stored slightly above
    /// 0.0125, so rounding the stored value would give 0.013, yet 0.012 is expected. Large values
    /// must come back unchanged; near 123456 neighbouring floats are already about 0.008 apart, too
    /// coarse for a third decimal.
    /// </summary>
    [Theory]
    [InlineData(0.0125f, 0.012f)]
    [InlineData(0.0135f, 0.014f)]
    [InlineData(-0.0125f, -0.012f)]
    [InlineData(0.0005f, 0f)]
    [InlineData(0.0015f, 0.002f)]
    [InlineData(1.2345f, 1.234f)]
    [InlineData(1.2355f, 1.236f)]
    [InlineData(1.0014999f, 1.001f)]  // rounding to 7 digits first would make this a half
    [InlineData(-1.23456f, -1.235f)]
    [InlineData(2.5f, 2.5f)]
    [InlineData(1e-30f, 0f)]
    [InlineData(123456.79f, 123456.79f)]
    [InlineData(1e20f, 1e20f)]
    public void Round3RoundsHalvesToEven(float value, float expected) => Assert.Equal(expected, MathX.Round3(value));

    /// <summary>
    /// Rows are from, to, axis and the expected degrees. In the last one the turn is +45 about +Y
    /// and therefore -45 about -Y, and its target isn't of unit length.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3, float> SignedAngleCases => new()
    {
        { Z, X, Y, 90f },
        { X, Z, Y, -90f },
        { Z, -Y, X, 90f },   // pitch down is positive about +X
        { Y, -X, Z, 90f },   // roll is positive about +Z
        { Z, -Z, Y, 180f },
        { Z, new Vector3(1, 0, 1), -Y, -45f },
    };

    [Theory, MemberData(nameof(SignedAngleCases))]
    public void SignedAngleTakesItsSignFromTheAxis(Vector3 from, Vector3 to, Vector3 axis, float expected) =>
        Assert.Equal(expected, MathX.SignedAngle(from, to, axis), 1e-3f);

    [Fact]
    public void AngleBetweenRotationsIgnoresQuaternionSign()
    {
        Quaternion yaw90 = MathX.FromEuler(0, 90, 0);
        Assert.Equal(90f, MathX.Angle(Quaternion.Identity, yaw90), 1e-3f);
        // A yaw of 270 is a turn of 90 the other way, and Angle reports the shorter one.
        Assert.Equal(90f, MathX.Angle(Quaternion.Identity, MathX.FromEuler(0, 270, 0)), 1e-3f);
        Assert.Equal(0f, MathX.Angle(yaw90, Quaternion.Negate(yaw90)), 1e-3f);
    }

    public static TheoryData<Vector3> OppositeCases => new() { Z, Y, -X, new Vector3(1, 2, 3) };

    [Theory, MemberData(nameof(OppositeCases))]
    public void FromToRotationTurnsOppositeDirections(Vector3 from)
    {
        // For opposite vectors the cross product is zero and gives no axis, so the rotation needs
        // one from elsewhere. The factor of 2 shows that the lengths need not match.
        Quaternion q = MathX.FromToRotation(from, -2f * from);
        AssertClose(-Vector3.Normalize(from), MathX.Rotate(q, Vector3.Normalize(from)));
        Assert.Equal(1f, q.Length(), 1e-5f);
    }

    /// <summary>
    /// A half turn from +Z to -Z could go about any axis at right angles to Z; +Y staying in place
    /// shows that the vertical one is used.
    /// </summary>
    [Fact]
    public void FromToRotationOfOppositeLevelDirectionsTurnsAboutVertical() =>
        AssertClose(Y, MathX.Rotate(MathX.FromToRotation(Z, -Z), Y));

    /// <summary>
    /// The kind picks how the target relates to the start: 0 unrelated, 1 exactly opposite, 2
    /// almost opposite, 3 the same vector. The nearly opposite case has a tiny cross product, where
    /// precision is easily lost.
    /// </summary>
    [Fact]
    public void FromToRotationMapsFromOntoTo() => ForAll(
        Gen.Select(GenDirection, GenDirection, Gen.Int[0, 3], (from, other, kind) =>
            (from, to: kind switch { 0 => other, 1 => -3f * from, 2 => -from + 1e-4f * other, _ => from })),
        pair =>
        {
            Quaternion q = MathX.FromToRotation(pair.from, pair.to);
            AssertClose(Vector3.Normalize(pair.to), MathX.Rotate(q, Vector3.Normalize(pair.from)));
        });

    [Fact]
    public void LookRotationAlongRightIsYaw90()
    {
        AssertSameRotation(MathX.FromEuler(0, 90, 0), MathX.LookRotation(X));
        AssertClose(new Vector3(0, 90, 0), MathX.ToEuler(MathX.LookRotation(new Vector3(5, 0, 0))), 1e-3f);
    }

    /// <summary>
    /// A zero vector has no direction to normalize, so the result must be exactly the identity and
    /// not NaN.
    /// </summary>
    [Fact]
    public void LookRotationOfZeroForwardIsIdentity() =>
        Assert.Equal(Quaternion.Identity, MathX.LookRotation(Vector3.Zero, Y));

    /// <summary>
    /// With forward parallel to up, the roll is undetermined. The test therefore pins just the
    /// forward direction and the unit length.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0)]
    [InlineData(0, -3, 0)]
    public void LookRotationAlongUpStillLooksThere(float x, float y, float z)
    {
        var forward = new Vector3(x, y, z);
        Quaternion q = MathX.LookRotation(forward, Y);
        AssertClose(Vector3.Normalize(forward), MathX.Rotate(q, Z));
        Assert.Equal(1f, q.Length(), 1e-5f);
    }

    [Fact]
    public void LookRotationGivesAnOrthonormalBasisWithUpTowardUp() => ForAll(Gen.Select(GenDirection, GenDirection), pair =>
    {
        (Vector3 forward, Vector3 up) = pair;
        Quaternion q = MathX.LookRotation(forward, up);
        Vector3 f = MathX.Rotate(q, Z), u = MathX.Rotate(q, Y), r = MathX.Rotate(q, X);
        AssertClose(Vector3.Normalize(forward), f, 1e-4f);
        foreach (Vector3 axis in (Vector3[])[f, u, r]) Assert.Equal(1f, axis.Length(), 1e-4f);
        Assert.Equal(0f, Vector3.Dot(f, u), 1e-4f);
        Assert.Equal(0f, Vector3.Dot(f, r), 1e-4f);
        Assert.Equal(0f, Vector3.Dot(u, r), 1e-4f);
        // The turned up axis must lie in the plane spanned by forward and the requested up, so its
        // dot product with that plane's normal is zero.
        Vector3 planeNormal = Vector3.Cross(Vector3.Normalize(forward), Vector3.Normalize(up));
        // The length is the sine of the angle between the two directions. Below 0.01, about 0.6
        // degrees, the plane is too poorly defined to test against.
        if (planeNormal.Length() > 1e-2f)
        {
            Assert.Equal(0f, Vector3.Dot(u, Vector3.Normalize(planeNormal)), 1e-3f);
            Assert.True(Vector3.Dot(u, up) > 0f, $"up {u} turned away from {up}");
        }
    });

    /// <summary>
    /// From 10 to 350 the plain difference is 340, and the short way is -20. Targets of 180, -180
    /// and 540 seen from 0 all expect +180, so a half turn comes out positive.
    /// </summary>
    [Theory]
    [InlineData(10, 350, -20)]
    [InlineData(350, 10, 20)]
    [InlineData(0, 180, 180)]
    [InlineData(0, -180, 180)]
    [InlineData(0, 540, 180)]
    [InlineData(-720, 90, 90)]
    public void DeltaAngleIsTheShortTurn(float current, float target, float expected) =>
        Assert.Equal(expected, MathX.DeltaAngle(current, target), 1e-4f);

    /// <summary>
    /// A result of 360 would miss the expected 0 by a whole turn, so the tolerance can't hide it.
    /// </summary>
    [Theory]
    [InlineData(-10, 350)]
    [InlineData(720, 0)]
    [InlineData(360, 0)]
    [InlineData(-0.00001f, 0)]   // 360 - 0.00001 rounds to 360f, which is 0
    public void WrapAngle360StaysBelow360(float degrees, float expected) =>
        Assert.Equal(expected, MathX.WrapAngle360(degrees), 1e-4f);

    /// <summary>
    /// From 350 to 10 the way leads up through 0, so a step of 5 gives 355. A step of 30 is more
    /// than the 20 left and stops on the target.
    /// </summary>
    [Theory]
    [InlineData(350, 10, 5, 355)]
    [InlineData(350, 10, 30, 10)]
    [InlineData(10, 350, 5, 5)]
    public void MoveTowardsAngleGoesTheShortWay(float current, float target, float maxDelta, float expected) =>
        Assert.Equal(expected, MathX.MoveTowardsAngle(current, target, maxDelta), 1e-4f);

    [Fact]
    public void MoveTowardsNeverExceedsMaxDelta() => ForAll(Gen.Select(GenVector, GenVector, Gen.Float[0f, 10f]), c =>
    {
        (Vector3 current, Vector3 target, float maxDelta) = c;
        Vector3 moved = MathX.MoveTowards(current, target, maxDelta);
        float distance = Vector3.Distance(current, target);
        // The slack covers float rounding, one part in proportion to maxDelta and one fixed part
        // for when maxDelta is near zero.
        Assert.True(Vector3.Distance(current, moved) <= maxDelta * (1 + 1e-5f) + 1e-5f);
        // Within reach the result must equal the target exactly, so callers can test for arrival
        // with ==.
        if (distance <= maxDelta) Assert.Equal(target, moved);
        else Assert.Equal(distance - maxDelta, Vector3.Distance(moved, target), 1e-3f);

        float movedX = MathX.MoveTowards(current.X, target.X, maxDelta);
        Assert.True(MathF.Abs(movedX - current.X) <= maxDelta + 1e-5f);
        Assert.True(MathF.Abs(target.X - movedX) <= MathF.Abs(target.X - current.X));
    });

    [Fact]
    public void SmoothDampNeverOvershootsAndConverges() => ForAll(
        Gen.Select(Gen.Float[-100f, 100f], Gen.Float[-100f, 100f], Gen.Float[-50f, 50f], Gen.Float[0.05f, 2f], Gen.Float[0.005f, 0.1f]),
        c =>
        {
            (float start, float target, float velocity, float smoothTime, float deltaTime) = c;
            float value = start;
            // Runs for 30 smooth times, enough to settle: smoothTime 1 with deltaTime 0.1 gives
            // 300 steps. The velocity is carried from step to step through the ref argument.
            int steps = (int)MathF.Ceiling(30f * smoothTime / deltaTime);
            for (int i = 0; i < steps; i++)
            {
                value = MathX.SmoothDamp(value, target, ref velocity, smoothTime, float.PositiveInfinity, deltaTime);
                // The product turns negative once value lies on the far side of the target: start
                // 100, target 0 and value -1 give 1 * -100.
                Assert.True((target - value) * (target - start) >= 0f, $"crossed the target at step {i}: {value}");
            }
            Assert.Equal(target, value, 1e-2f);
        });

    [Fact]
    public void SmoothDampVectorStopsOnTargetInsteadOfPassingIt()
    {
        // At this speed a step of 0.1 s could cover 10 units, while the target is 1 away. The
        // value must land exactly on it and the velocity must drop to zero, or the next step would
        // carry it past.
        Vector3 velocity = new(0, 0, 100);
        Vector3 value = MathX.SmoothDamp(Vector3.Zero, Z, ref velocity, 0.3f, float.PositiveInfinity, 0.1f);
        Assert.Equal(Z, value);
        Assert.Equal(Vector3.Zero, velocity);
    }

    [Fact]
    public void TrsScalesThenRotatesThenTranslates()
    {
        var position = new Vector3(1, 2, 3);
        Quaternion rotation = MathX.FromEuler(10, 70, -30);
        var scale = new Vector3(2, 0.5f, 3);
        var point = new Vector3(0.4f, -1, 2);
        // The scale differs per axis, so rotating before scaling would give another point and
        // fail.
        AssertClose(MathX.Rotate(rotation, point * scale) + position, Vector3.Transform(point, MathX.TRS(position, rotation, scale)), 1e-4f);
    }

    [Fact]
    public void ProjectionsSplitAVector()
    {
        // The two results add up to v again: (1, 0, 3) + (0, 2, 0). The normal has length 2, so
        // neither method may assume a unit normal, and a zero normal must leave the vector as it
        // is.
        var v = new Vector3(1, 2, 3);
        var normal = new Vector3(0, 2, 0);
        AssertClose(new Vector3(1, 0, 3), MathX.ProjectOnPlane(v, normal));
        AssertClose(new Vector3(0, 2, 0), MathX.Project(v, normal));
        Assert.Equal(v, MathX.ProjectOnPlane(v, Vector3.Zero));
    }

    /// <summary>
    /// The allowed gap grows with the size of the numbers, so 0.5 passes at a million while 0.001
    /// fails at 1. Near zero a purely relative limit would shrink to nothing, yet 1e-7 must still
    /// pass.
    /// </summary>
    [Theory]
    [InlineData(1f, 1.0000001f, true)]
    [InlineData(1f, 1.001f, false)]
    [InlineData(0f, 1e-7f, true)]
    [InlineData(1e6f, 1000000.5f, true)]
    public void ApproximatelyIsRelativeAboveOne(float a, float b, bool expected) =>
        Assert.Equal(expected, MathX.Approximately(a, b));
}
