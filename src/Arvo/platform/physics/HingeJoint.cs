using System.Numerics;
using Jitter2.Dynamics.Constraints;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Arvo.Platform.Physics;

/// <summary>
/// Lets the connected body (or this body, against the world) turn only about <see cref="Joint.Axis"/> through the
/// anchor, optionally within <see cref="Limits"/> and pulled toward the spring's target angle. Angles are degrees,
/// zero at the pose of connection.
/// </summary>
public sealed class HingeJoint : Joint
{
    public bool UseLimits;

    public JointLimits Limits;

    public bool UseSpring;

    public JointSpring Spring;

    private BallSocket? socket;
    private HingeAngle? hinge;
    private TwistServo? servo;
    private (Vector3, Vector3, Vector3, bool, float, float, bool) built;

    /// <summary>The current hinge angle in degrees.</summary>
    public float Angle => hinge == null ? 0f : -hinge.Angle.Degree;

    private (Vector3, Vector3, Vector3, bool, float, float, bool) Current() =>
        (Anchor, ConnectedAnchor, Axis, UseLimits, Limits.Min, Limits.Max, UseSpring);

    internal override bool StructureChanged() => Current() != built;

    internal override bool SettingsAreFinite() =>
        base.SettingsAreFinite() && float.IsFinite(Limits.Min) && float.IsFinite(Limits.Max) && float.IsFinite(Spring.TargetPosition);

    internal override void Build(PhysicsWorld world, JBody body1, JBody body2, float dt)
    {
        built = Current();
        servo = null;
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
        }
        finally
        {
            EndBuild(build);
        }
    }

    internal override void UpdateDrives(float dt)
    {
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
        servo.TargetAngle = Jitter2.LinearMath.JAngle.FromDegree(-Spring.TargetPosition);
    }

    internal override void ReadImpulses(out Vector3 linear, out Vector3 angular)
    {
        linear = socket?.Impulse.ToV() ?? Vector3.Zero;
        angular = hinge?.Impulse.ToV() ?? Vector3.Zero;
    }
}
