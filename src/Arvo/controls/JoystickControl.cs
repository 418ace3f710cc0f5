/*
 * Reads a held stick's tilt and reports it to listeners. Update runs the whole path: it turns the
 * transform toward the primary grabber, removes offset and roll, reads the local angles back,
 * holds them within the stops, then raises the percentage event and the vector event. FixedUpdate
 * only clears the speeds of a non-kinematic body, so the tilt comes from Update rather than from
 * built-up momentum.
 */
using System.Numerics;
using Arvo.Platform;
using Arvo.Platform.Physics;

namespace Arvo;

/// <summary>
/// A grabbable stick that tilts toward the holding hand. Turning about its own y axis is the X output and about
/// its x axis the Y output, each reported as a percentage of <see cref="MinDegrees"/>..<see cref="MaxDegrees"/>
/// and together as a stick vector in -1..1 with a dead zone; both events fire every frame.
/// </summary>
public class JoystickControl : Component
{
    public float DeadZone = 0.001f;
    public float MinDegrees = -45f;
    public float MaxDegrees = 45f;
    public float LeverPercentageX;
    public float LeverPercentageY;
    public Vector2 LeverVector;
    public bool UseSmoothLook = true;
    public float SmoothLookSpeed = 15f;
    public bool KinematicWhileInactive;
    public FloatFloatEvent? onJoystickChange;
    public Vector2Event? onJoystickVectorChange;

    private Grabbable? grab;
    private RigidBody? rb;
    private Vector3 currentRotation;
    /// <summary>
    /// Signed whole degrees, or the exact stop once clamped; angleX feeds the Y output and angleY
    /// the X output.
    /// </summary>
    public float angleX;
    public float angleY;

    public override void Start()
    {
        grab = GetComponent<Grabbable>();
        rb = GetComponent<RigidBody>();
    }

    public override void FixedUpdate() => StopBody();

    private void StopBody()
    {
        if (rb == null || rb.IsKinematic)
            return;
        rb.Velocity = Vector3.Zero;
        rb.AngularVelocity = Vector3.Zero;
    }

    public override void Update()
    {
        bool held = grab != null && grab.BeingHeld;
        // Set before the branches below, which rely on it: only a kinematic body is eased back to
        // centre, so without KinematicWhileInactive a released stick is not recentred here.
        if (rb != null)
            rb.IsKinematic = KinematicWhileInactive && !held;

        var hand = held ? grab!.GetPrimaryGrabber() : null;
        if (hand != null)
        {
            StopBody();
            // LookAt overwrites the rotation, so the old one is kept as the start of the smoothing
            // blend.
            var remembered = Transform.Rotation;
            Transform.LookAt(hand.Transform.Position, Transform.Up);
            if (UseSmoothLook)
                Transform.Rotation = Quaternion.Normalize(Quaternion.Lerp(remembered, Transform.Rotation, MathX.Clamp01(Scene.Time.FixedDeltaTime * SmoothLookSpeed)));
        }
        else if (rb != null && rb.IsKinematic)
        {
            Transform.LocalRotation = Quaternion.Normalize(Quaternion.Lerp(Transform.LocalRotation, Quaternion.Identity, MathX.Clamp01(Scene.Time.DeltaTime * SmoothLookSpeed)));
            StopBody();
        }

        // Pins the pivot to the parent's origin; the next lines drop the roll that looking at the
        // hand can add.
        Transform.LocalPosition = Vector3.Zero;
        var euler = Transform.LocalEulerAngles;
        Transform.LocalEulerAngles = new Vector3(euler.X, euler.Y, 0f);

        currentRotation = Transform.LocalEulerAngles;
        // Floor comes before the sign change: 9.6 reads 9, while 350.4 becomes 350 and then -10.
        angleX = Signed(MathF.Floor(currentRotation.X));
        angleY = Signed(MathF.Floor(currentRotation.Y));

        // A stick held past a stop is put back on it, and reports from the stop: -1..1, not beyond.
        if (angleX > MaxDegrees || angleX < MinDegrees)
        {
            var e = Transform.LocalEulerAngles;
            angleX = angleX > MaxDegrees ? MaxDegrees : MinDegrees;
            Transform.LocalEulerAngles = new Vector3(angleX, e.Y, e.Z);
        }
        if (angleY > MaxDegrees || angleY < MinDegrees)
        {
            var e = Transform.LocalEulerAngles;
            angleY = angleY > MaxDegrees ? MaxDegrees : MinDegrees;
            Transform.LocalEulerAngles = new Vector3(e.X, angleY, e.Z);
        }

        // MaxDegrees must exceed MinDegrees, as their difference is the divisor. With stops of -45
        // and 45, an angleY of 9 gives 54 / 90 = 60 percent, and 0.2 in the vector.
        float range = MaxDegrees - MinDegrees;
        LeverPercentageX = (angleY - MinDegrees) / range * 100f;
        LeverPercentageY = (angleX - MinDegrees) / range * 100f;
        // Raised before LeverVector is updated, so a listener reading that field here gets the
        // previous frame's value.
        OnJoystickChange(LeverPercentageX, LeverPercentageY);

        var vector = new Vector2(MathX.Lerp(-1f, 1f, LeverPercentageX / 100f), MathX.Lerp(-1f, 1f, LeverPercentageY / 100f));
        if (DeadZone > 0f)
        {
            if (MathF.Abs(vector.X) < DeadZone)
                vector.X = 0f;
            if (MathF.Abs(vector.Y) < DeadZone)
                vector.Y = 0f;
        }
        LeverVector = vector;
        OnJoystickChange(LeverVector);
    }

    /// <summary>
    /// Stops are signed but Euler angles may read 0..360; exactly 180 stays positive.
    /// </summary>
    private static float Signed(float degrees) => degrees > 180f ? degrees - 360f : degrees;

    public virtual void OnJoystickChange(float leverX, float leverY) => onJoystickChange?.Invoke(leverX, leverY);

    public virtual void OnJoystickChange(Vector2 joystickVector) => onJoystickVectorChange?.Invoke(joystickVector);
}
