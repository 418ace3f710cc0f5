using System.Numerics;
using Jitter2.Dynamics.Constraints;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Arvo.Platform.Physics;

/// <summary>
/// Lets the connected body (or this body, against the world) turn only about <see cref="Joint.Axis"/> through the
/// anchor, optionally within <see cref="Limits"/> (bouncing off them by <see cref="JointLimits.Bounciness"/>), pulled
/// toward the spring's target angle and turned by a <see cref="Motor"/>. Angles are degrees, zero at the pose of
/// connection.
/// </summary>
public sealed class HingeJoint : Joint
{
    public bool UseLimits;

    public JointLimits Limits;

    public bool UseSpring;

    public JointSpring Spring;

    public bool UseMotor;

    public JointMotor Motor;

    /// <summary>Slowest approach (degrees per second) that bounces off a limit; slower ones come to rest on it.</summary>
    public const float BounceMinVelocity = 10f;

    private BallSocket? socket;
    private HingeAngle? hinge;
    private TwistServo? servo;
    private AngularMotor? motor;
    private (Vector3, Vector3, Vector3, bool, float, float, bool, bool) built;

    /// <summary>The current hinge angle in degrees.</summary>
    public float Angle => hinge == null ? 0f : -hinge.Angle.Degree;

    /// <summary>How fast <see cref="Angle"/> changes, in degrees per second.</summary>
    public float Velocity => hinge == null ? 0f : AxisRate(out _, out _, out _) * MathX.Rad2Deg;

    private (Vector3, Vector3, Vector3, bool, float, float, bool, bool) Current() =>
        (Anchor, ConnectedAnchor, Axis, UseLimits, Limits.Min, Limits.Max, UseSpring, UseMotor);

    internal override bool StructureChanged() => Current() != built;

    internal override bool SettingsAreFinite() =>
        base.SettingsAreFinite() && float.IsFinite(Limits.Min) && float.IsFinite(Limits.Max) && float.IsFinite(Spring.TargetPosition)
        && float.IsFinite(Limits.Bounciness) && float.IsFinite(Motor.TargetVelocity) && !float.IsNaN(Motor.Force);

    internal override void Build(PhysicsWorld world, JBody body1, JBody body2, float dt)
    {
        built = Current();
        servo = null;
        motor = null;
        var build = BeginBuild(body1, body2, Vector3.UnitY);
        try
        {
            socket = Create<BallSocket>(build);
            socket.Initialize(build.Anchor1.ToJ());
            socket.Anchor2 = build.Anchor2.ToJ();
            var axis = build.AxisX.ToJ();
            hinge = Create<HingeAngle>(build);
            float min = MathF.Min(Limits.Min, Limits.Max), max = MathF.Max(Limits.Min, Limits.Max);
            // The library measures the angle the other way round; the limits are mirrored to match.
            hinge.Initialize(axis, UseLimits ? AngularLimit.FromDegree(-max, -min) : AngularLimit.Full);
            hinge.LimitSoftness = 0f;
            hinge.LimitBias = 0.5f;
            if (UseSpring)
            {
                servo = Create<TwistServo>(build);
                servo.Initialize(axis);
            }
            if (UseMotor)
            {
                motor = Create<AngularMotor>(build);
                motor.Initialize(axis);
            }
        }
        finally
        {
            EndBuild(build);
        }
    }

    internal override void UpdateDrives(float dt)
    {
        UpdateMotor();
        Bounce(dt);
        if (servo == null)
            return;
        if (!SoftConstraint.TryMap(Spring.Spring, Spring.Damper, dt, out float softness, out float bias))
        {
            servo.IsEnabled = false;
            return;
        }
        servo.IsEnabled = true;
        servo.Softness = softness;
        servo.Bias = bias;
        servo.MaximumTorque = float.PositiveInfinity;
        // The library takes a target within half a turn; one past it (a door swung round) is the same place.
        servo.TargetAngle = Jitter2.LinearMath.JAngle.FromDegree(-MathX.DeltaAngle(0f, Spring.TargetPosition));
    }

    private void UpdateMotor()
    {
        if (motor == null)
            return;
        float force = JointDrive.Valid(Motor.Force);
        float rate = Velocity;
        bool coasting = Motor.FreeSpin && MathF.Sign(rate) == MathF.Sign(Motor.TargetVelocity) && MathF.Abs(rate) >= MathF.Abs(Motor.TargetVelocity);
        motor.IsEnabled = force > 0f && !coasting;
        motor.MaximumTorque = SoftConstraint.ForceLimit(force);
        // The library turns the other way round, as with the angle.
        motor.TargetVelocity = -Motor.TargetVelocity * MathX.Deg2Rad;
    }

    private void Bounce(float dt)
    {
        if (!UseLimits || hinge == null)
            return;
        // The hinge's rate is this body's turn against the connected one's: the connected body takes the change.
        float rate = AxisRate(out var axis, out var body1, out var body2) * MathX.Rad2Deg;
        float min = MathF.Min(Limits.Min, Limits.Max), max = MathF.Max(Limits.Min, Limits.Max);
        float change = LimitBounce.RateChange(Angle, rate, dt, min, max, Limits.Bounciness, BounceMinVelocity);
        LimitBounce.Share(body2 ?? Scene.Physics.Jitter.NullBody, body1, axis, change * MathX.Deg2Rad, angular: true);
    }

    /// <summary>The rate (radians per second) at which <see cref="Angle"/> grows, and the world hinge axis it is about.</summary>
    private float AxisRate(out Vector3 axis, out JBody body1, out JBody? body2)
    {
        body1 = hinge!.Body1;
        body2 = hinge.Body2 == Scene.Physics.Jitter.NullBody ? null : hinge.Body2;
        var local = Axis.LengthSquared() > 1e-12f ? Vector3.Normalize(Axis) : Vector3.UnitX;
        axis = Vector3.Transform(local, body1.Orientation.ToQ());
        var relative = body1.AngularVelocity.ToV() - (body2?.AngularVelocity.ToV() ?? Vector3.Zero);
        return Vector3.Dot(relative, axis);
    }

    internal override void ReadImpulses(out Vector3 linear, out Vector3 angular)
    {
        linear = socket?.Impulse.ToV() ?? Vector3.Zero;
        angular = hinge?.Impulse.ToV() ?? Vector3.Zero;
    }
}
