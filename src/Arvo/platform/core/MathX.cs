using System.Globalization;
using System.Numerics;

namespace Arvo.Platform;

/// <summary>
/// Shared math helpers for the Arvo frame: metres, degrees, +Y up, +Z forward, +X right (left-handed).
/// </summary>
/// <remarks>
/// Rotation signs: a positive angle about +Y turns +Z toward +X (yaw right), about +X turns +Z toward -Y
/// (pitch down) and about +Z turns +Y toward -X (roll). System.Numerics already behaves this way:
/// <c>Vector3.Transform(v, Quaternion.CreateFromAxisAngle(axis, +a))</c> does exactly these turns, so the
/// helpers here use its quaternions unchanged and need no sign flips (checked in MathXTests).
/// <para>
/// Composition: in System.Numerics <c>q1 * q2</c> applies <c>q2</c> first, then <c>q1</c>, i.e.
/// <c>Transform(v, q1 * q2) == Transform(Transform(v, q2), q1)</c>. Use <see cref="Combine"/> and
/// <see cref="Rotate"/> so nobody has to remember that.
/// </para>
/// <para>
/// Euler angles are (pitch about X, yaw about Y, roll about Z) in degrees, applied Z first, then X, then Y.
/// </para>
/// </remarks>
public static class MathX
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    /// <summary>Tolerance of <see cref="Approximately"/>: absolute below 1, relative above.</summary>
    public const float Epsilon = 1e-6f;

    /// <summary>Squared length below which a direction counts as zero.</summary>
    private const float ZeroLengthSquared = 1e-12f;

    /// <summary>Below this |cos(pitch)| yaw and roll turn about the same axis and cannot be told apart.</summary>
    private const double GimbalLockCos = 1e-6;

    /// <summary>Floats from here up are whole numbers (2^23), so rounding leaves them unchanged.</summary>
    private const float WholeFloats = 8388608f;

    public static Vector3 Rotate(Quaternion q, Vector3 v) => Vector3.Transform(v, q);

    /// <summary>The rotation that applies <paramref name="inner"/> first, then <paramref name="outer"/>.</summary>
    public static Quaternion Combine(Quaternion outer, Quaternion inner) => outer * inner;

    public static Quaternion FromEuler(Vector3 degrees) => FromEuler(degrees.X, degrees.Y, degrees.Z);

    /// <summary>Rotation by <paramref name="z"/> about Z, then <paramref name="x"/> about X, then <paramref name="y"/> about Y (degrees).</summary>
    public static Quaternion FromEuler(float x, float y, float z) =>
        Quaternion.CreateFromYawPitchRoll(y * Deg2Rad, x * Deg2Rad, z * Deg2Rad);

    /// <summary>
    /// Euler angles (degrees, each in [0, 360)) with <c>FromEuler(ToEuler(q))</c> the same rotation as q.
    /// Pitch is read within ±90 (so 270..360 or 0..90). At pitch ±90 yaw and roll are the same turn; all of
    /// it is then given as yaw and roll is 0.
    /// </summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        // Double precision: near the gimbal lock the angles come from small matrix entries.
        double length = Math.Sqrt((double)q.X * q.X + (double)q.Y * q.Y + (double)q.Z * q.Z + (double)q.W * q.W);
        if (!(length > 0)) return Vector3.Zero;
        double x = q.X / length, y = q.Y / length, z = q.Z / length, w = q.W / length;

        // Entries Rrc of R = Ry(yaw) Rx(pitch) Rz(roll) acting on column vectors:
        // R12 = -sin(pitch), R02 = sin(yaw)cos(pitch), R22 = cos(yaw)cos(pitch),
        // R10 = cos(pitch)sin(roll), R11 = cos(pitch)cos(roll).
        double r12 = 2 * (y * z - w * x);
        double r10 = 2 * (x * y + w * z);
        double r11 = 1 - 2 * (x * x + z * z);
        double cosPitch = Math.Sqrt(r10 * r10 + r11 * r11);
        double pitch = Math.Atan2(-r12, cosPitch);
        double yaw, roll;
        if (cosPitch > GimbalLockCos)
        {
            yaw = Math.Atan2(2 * (x * z + w * y), 1 - 2 * (x * x + y * y));
            roll = Math.Atan2(r10, r11);
        }
        else
        {
            // With roll = 0: R00 = cos(yaw), R20 = -sin(yaw).
            yaw = Math.Atan2(-2 * (x * z - w * y), 1 - 2 * (y * y + z * z));
            roll = 0;
        }
        return new Vector3(WrapRadiansTo360(pitch), WrapRadiansTo360(yaw), WrapRadiansTo360(roll));
    }

    private static float WrapRadiansTo360(double radians)
    {
        double degrees = radians * (180.0 / Math.PI) % 360.0;
        if (degrees < 0) degrees += 360.0;
        float result = (float)degrees;
        // A hair below 360 rounds to 360f; that angle is 0. Adding 0 also turns -0 into 0.
        return result < 360f ? result + 0f : 0f;
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY);

    /// <summary>
    /// The rotation whose +Z is <paramref name="forward"/> and whose +Y is as close to <paramref name="up"/> as
    /// possible. A zero forward gives identity. When up is zero or along forward, every up perpendicular to
    /// forward is equally close; the result is then the smallest turn from +Z to forward.
    /// </summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        float forwardLengthSquared = forward.LengthSquared();
        if (!(forwardLengthSquared > ZeroLengthSquared)) return Quaternion.Identity;
        Vector3 f = forward / MathF.Sqrt(forwardLengthSquared);

        Vector3 u = up - f * Vector3.Dot(up, f);
        // Compare with |up|: sin(angle between up and forward) below 1e-5 is treated as parallel.
        if (!(u.LengthSquared() > 1e-10f * up.LengthSquared()))
            return FromToRotation(Vector3.UnitZ, f);
        u = Vector3.Normalize(u);
        // A second pass removes what rounding left along forward when up was nearly parallel to it.
        u = Vector3.Normalize(u - f * Vector3.Dot(u, f));
        Vector3 right = Vector3.Cross(u, f);

        // System.Numerics transforms row vectors, so the rows are the images of +X, +Y and +Z.
        var basis = new Matrix4x4(
            right.X, right.Y, right.Z, 0f,
            u.X, u.Y, u.Z, 0f,
            f.X, f.Y, f.Z, 0f,
            0f, 0f, 0f, 1f);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(basis));
    }

    /// <summary>
    /// The smallest rotation turning the direction <paramref name="from"/> into <paramref name="to"/>. For
    /// opposite directions it is a half turn about an axis perpendicular to from, the one closest to +Y (so a
    /// level direction turns about the vertical). A zero vector gives identity.
    /// </summary>
    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        float fromLengthSquared = from.LengthSquared();
        float toLengthSquared = to.LengthSquared();
        if (!(fromLengthSquared > ZeroLengthSquared) || !(toLengthSquared > ZeroLengthSquared)) return Quaternion.Identity;
        Vector3 a = from / MathF.Sqrt(fromLengthSquared);
        Vector3 b = to / MathF.Sqrt(toLengthSquared);
        // a x (a + b) equals a x b but keeps its accuracy when b is nearly -a, where a x b cancels.
        Vector3 axis = Vector3.Cross(a, a + b);
        float sin = axis.Length();
        float cos = Vector3.Dot(a, b);
        if (sin < 1e-6f)
        {
            if (cos > 0f) return Quaternion.Identity;
            Vector3 halfTurnAxis = Vector3.UnitY - a * a.Y;
            if (halfTurnAxis.LengthSquared() < 1e-6f) halfTurnAxis = Vector3.UnitX - a * a.X;
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(halfTurnAxis), MathF.PI);
        }
        float halfAngle = 0.5f * MathF.Atan2(sin, cos);
        return new Quaternion(axis * (MathF.Sin(halfAngle) / sin), MathF.Cos(halfAngle));
    }

    /// <summary>The angle in degrees, in [0, 180], of the turn from rotation a to rotation b.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        Quaternion delta = Quaternion.Conjugate(Normalize(a)) * Normalize(b);
        float sinHalf = new Vector3(delta.X, delta.Y, delta.Z).Length();
        return 2f * MathF.Atan2(sinHalf, MathF.Abs(delta.W)) * Rad2Deg;
    }

    /// <summary>The angle in degrees, in [0, 180], between two directions; 0 if either is zero.</summary>
    public static float Angle(Vector3 a, Vector3 b) =>
        MathF.Atan2(Vector3.Cross(a, b).Length(), Vector3.Dot(a, b)) * Rad2Deg;

    /// <summary>
    /// The angle between from and to (not projected onto a plane), positive when turning from into to is a
    /// positive turn about <paramref name="axis"/>: with axis +Y, from +Z to +X is +90.
    /// </summary>
    public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
    {
        float angle = Angle(from, to);
        return Vector3.Dot(axis, Vector3.Cross(from, to)) < 0f ? -angle : angle;
    }

    /// <summary>Turn by <paramref name="degrees"/> about axis; positive about +Y turns +Z toward +X. Zero axis gives identity.</summary>
    public static Quaternion AngleAxis(float degrees, Vector3 axis)
    {
        float lengthSquared = axis.LengthSquared();
        if (!(lengthSquared > ZeroLengthSquared)) return Quaternion.Identity;
        return Quaternion.CreateFromAxisAngle(axis / MathF.Sqrt(lengthSquared), degrees * Deg2Rad);
    }

    /// <summary>Turns from toward to by at most maxDegrees, reaching to exactly. A negative maxDegrees turns away.</summary>
    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        float angle = Angle(from, to);
        if (angle <= maxDegrees || angle == 0f) return to;
        return Quaternion.Slerp(from, to, maxDegrees / angle);
    }

    /// <summary>Inverse that gives identity instead of NaN for a zero quaternion.</summary>
    public static Quaternion Inverse(Quaternion q) =>
        q.LengthSquared() > ZeroLengthSquared ? Quaternion.Inverse(q) : Quaternion.Identity;

    /// <summary>Normalize that gives identity instead of NaN for a zero quaternion.</summary>
    public static Quaternion Normalize(Quaternion q) =>
        q.LengthSquared() > ZeroLengthSquared ? Quaternion.Normalize(q) : Quaternion.Identity;

    /// <summary>Moves current toward target by at most maxDelta, reaching target exactly. A negative maxDelta moves away.</summary>
    public static float MoveTowards(float current, float target, float maxDelta)
    {
        float delta = target - current;
        return MathF.Abs(delta) <= maxDelta ? target : current + MathF.Sign(delta) * maxDelta;
    }

    /// <summary>Moves current toward target by a distance of at most maxDelta, reaching target exactly.</summary>
    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDelta)
    {
        Vector3 delta = target - current;
        float distance = delta.Length();
        return distance <= maxDelta || distance == 0f ? target : current + delta * (maxDelta / distance);
    }

    /// <summary>
    /// Like <see cref="MoveTowards(float, float, float)"/> but the short way round the circle. The result stays
    /// continuous with current (it is not wrapped) until it reaches target.
    /// </summary>
    public static float MoveTowardsAngle(float current, float target, float maxDelta)
    {
        float delta = DeltaAngle(current, target);
        return MathF.Abs(delta) <= maxDelta ? target : MoveTowards(current, current + delta, maxDelta);
    }

    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        var velocity3 = new Vector3(velocity, 0f, 0f);
        float result = SmoothDamp(new Vector3(current, 0f, 0f), new Vector3(target, 0f, 0f), ref velocity3,
            smoothTime, maxSpeed, deltaTime).X;
        velocity = velocity3.X;
        return result;
    }

    /// <summary>
    /// Critically damped spring toward target that settles in about smoothTime seconds, with speed limited to
    /// maxSpeed. Exact spring step with exp(-omega dt) replaced by the usual cubic approximation; a step that
    /// would carry past the target stops on it with zero velocity. A deltaTime of zero or less changes nothing.
    /// </summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        if (!(deltaTime > 0f)) return current;
        smoothTime = MathF.Max(1e-4f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        float decay = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);

        Vector3 change = current - target;
        float maxChange = MathF.Max(0f, maxSpeed) * smoothTime;
        float changeLength = change.Length();
        if (changeLength > maxChange) change *= maxChange / changeLength;
        Vector3 goal = current - change;

        Vector3 temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * decay;
        Vector3 output = goal + (change + temp) * decay;

        if (Vector3.Dot(target - current, output - target) > 0f)
        {
            velocity = Vector3.Zero;
            return target;
        }
        return output;
    }

    public static float Clamp01(float value) => Math.Clamp(value, 0f, 1f);

    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);

    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;

    /// <summary>Where value lies between a and b, clamped to [0, 1]; 0 when a equals b.</summary>
    public static float InverseLerp(float a, float b, float value) => a == b ? 0f : Clamp01((value - a) / (b - a));

    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, Clamp01(t));

    /// <summary>Spherical interpolation the short way, t clamped to [0, 1].</summary>
    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) => Quaternion.Slerp(a, b, Clamp01(t));

    /// <summary>value wrapped into [0, length).</summary>
    public static float Repeat(float value, float length)
    {
        if (!(length > 0f)) throw new ArgumentOutOfRangeException(nameof(length), length, "The length must be positive.");
        float result = value % length; // exact for floats
        if (result < 0f) result += length;
        return result < length ? result + 0f : 0f; // + 0 turns -0 into 0
    }

    /// <summary>The shortest turn in degrees from current to target, in (-180, 180].</summary>
    public static float DeltaAngle(float current, float target)
    {
        float delta = Repeat(target - current, 360f);
        return delta > 180f ? delta - 360f : delta;
    }

    /// <summary>An angle in degrees wrapped into [0, 360).</summary>
    public static float WrapAngle360(float degrees) => Repeat(degrees, 360f);

    /// <summary>
    /// Rounds to three decimals, halves to even. The float is taken as the decimal it prints as (its shortest
    /// round-trip text), not its exact binary value: 0.0125f is stored as 0.012500000186... but is meant as
    /// 0.0125, so it is a half and rounds to 0.012, while 0.0135f rounds to 0.014. Converting through
    /// (decimal)value would first round to 7 digits and round twice (1.0014999f would give 1.002).
    /// </summary>
    public static float Round3(float value)
    {
        if (!float.IsFinite(value) || MathF.Abs(value) >= WholeFloats) return value;
        Span<char> text = stackalloc char[32];
        value.TryFormat(text, out int written, default, CultureInfo.InvariantCulture);
        decimal exact = decimal.Parse(text[..written], NumberStyles.Float, CultureInfo.InvariantCulture);
        return (float)Math.Round(exact, 3, MidpointRounding.ToEven);
    }

    /// <summary>v without its part along normal; v itself for a zero normal.</summary>
    public static Vector3 ProjectOnPlane(Vector3 v, Vector3 normal)
    {
        float lengthSquared = normal.LengthSquared();
        return lengthSquared > ZeroLengthSquared ? v - normal * (Vector3.Dot(v, normal) / lengthSquared) : v;
    }

    /// <summary>The part of v along onNormal; zero for a zero onNormal.</summary>
    public static Vector3 Project(Vector3 v, Vector3 onNormal)
    {
        float lengthSquared = onNormal.LengthSquared();
        return lengthSquared > ZeroLengthSquared ? onNormal * (Vector3.Dot(v, onNormal) / lengthSquared) : Vector3.Zero;
    }

    /// <summary>a and b differ by at most <see cref="Epsilon"/>, relative to their size when that is above 1.</summary>
    public static bool Approximately(float a, float b) =>
        MathF.Abs(a - b) <= Epsilon * MathF.Max(1f, MathF.Max(MathF.Abs(a), MathF.Abs(b)));

    /// <summary>
    /// Matrix that scales, then rotates, then translates a point: Vector3.Transform(p, TRS(t, r, s)) equals
    /// Rotate(r, p * s) + t. System.Numerics multiplies row vectors, so the left factor applies first.
    /// </summary>
    public static Matrix4x4 TRS(Vector3 position, Quaternion rotation, Vector3 scale) =>
        Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
}
