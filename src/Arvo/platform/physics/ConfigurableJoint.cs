using System.Numerics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Arvo.Platform.Physics;

/// <summary>
/// A joint whose six axes (x, y, z along and about the joint frame: x = <see cref="Joint.Axis"/>, y =
/// <see cref="SecondaryAxis"/>) are each locked, limited or free, with position drives per linear axis and a
/// slerp drive (or X and YZ drives) for rotation. Drives pull the connected anchor toward
/// <see cref="TargetPosition"/> (its offset from the anchor along the joint axes) and turn the connected body,
/// in its own frame, by <see cref="TargetRotation"/> away from the rotation it had relative to this body when the
/// joint connected. Against the world (no connected body) the roles swap: this body turns by the inverse.
/// </summary>
public sealed class ConfigurableJoint : Joint
{
    public Vector3 SecondaryAxis = Vector3.UnitY;

    public ConfigurableJointMotion XMotion = ConfigurableJointMotion.Free;
    public ConfigurableJointMotion YMotion = ConfigurableJointMotion.Free;
    public ConfigurableJointMotion ZMotion = ConfigurableJointMotion.Free;
    public ConfigurableJointMotion AngularXMotion = ConfigurableJointMotion.Free;
    public ConfigurableJointMotion AngularYMotion = ConfigurableJointMotion.Free;
    public ConfigurableJointMotion AngularZMotion = ConfigurableJointMotion.Free;

    /// <summary>Metres each limited linear axis may move from the anchor, either way.</summary>
    public SoftJointLimit LinearLimit;

    /// <summary>Degrees about x (low is the negative end).</summary>
    public SoftJointLimit LowAngularXLimit;
    public SoftJointLimit HighAngularXLimit;
    public SoftJointLimit AngularYLimit;
    public SoftJointLimit AngularZLimit;

    public JointDrive XDrive = new();
    public JointDrive YDrive = new();
    public JointDrive ZDrive = new();
    public JointDrive AngularXDrive = new();
    public JointDrive AngularYZDrive = new();
    public JointDrive SlerpDrive = new();

    public RotationDriveMode RotationDriveMode;

    public Vector3 TargetPosition;

    public Quaternion TargetRotation = Quaternion.Identity;

    /// <summary>Slowest approach (metres per second) that bounces off a linear limit; slower ones come to rest on it.</summary>
    public const float BounceMinVelocity = 0.05f;
    private readonly LinearAxisServo?[] linearServos = new LinearAxisServo?[3];
    private readonly PointOnPlane?[] linearLimits = new PointOnPlane?[3];
    private AngularServo? angularServo;
    private BallSocket? ballSocket;
    private DistanceLimit? roundLimit;
    private FixedAngle? fixedAngle;
    // The constraint that holds the turn about x within its limits, read for bouncing off them (one of the two).
    private HingeAngle? xHinge;
    private TwistAngle? xTwist;
    private Structure built;

    /// <summary>What decides which constraints exist; drives' strengths and targets are not part of it.</summary>
    private readonly record struct Structure(
        ConfigurableJointMotion X, ConfigurableJointMotion Y, ConfigurableJointMotion Z,
        ConfigurableJointMotion AX, ConfigurableJointMotion AY, ConfigurableJointMotion AZ,
        float Linear, float LowX, float HighX, float LimitY, float LimitZ,
        Vector3 Anchor, Vector3 ConnectedAnchor, Vector3 Axis, Vector3 Secondary,
        int LinearDrives, bool AngularDrive, RotationDriveMode Mode);

    private Structure Current()
    {
        int drives = (XDrive.IsActive ? 1 : 0) | (YDrive.IsActive ? 2 : 0) | (ZDrive.IsActive ? 4 : 0);
        bool angular = RotationDriveMode == RotationDriveMode.Slerp ? SlerpDrive.IsActive : AngularXDrive.IsActive || AngularYZDrive.IsActive;
        return new Structure(XMotion, YMotion, ZMotion, AngularXMotion, AngularYMotion, AngularZMotion,
            LinearLimit.Limit, LowAngularXLimit.Limit, HighAngularXLimit.Limit, AngularYLimit.Limit, AngularZLimit.Limit,
            Anchor, ConnectedAnchor, Axis, SecondaryAxis, drives, angular, RotationDriveMode);
    }

    internal override bool StructureChanged() => Current() != built;

    internal override bool SettingsAreFinite() =>
        base.SettingsAreFinite() && JitterMath.IsFinite(SecondaryAxis) && JitterMath.IsFinite(TargetPosition) && JitterMath.IsFinite(TargetRotation)
        && float.IsFinite(LinearLimit.Limit) && float.IsFinite(LowAngularXLimit.Limit) && float.IsFinite(HighAngularXLimit.Limit)
        && float.IsFinite(AngularYLimit.Limit) && float.IsFinite(AngularZLimit.Limit);

    private ConfigurableJointMotion LinearMotion(int axis) => axis == 0 ? XMotion : axis == 1 ? YMotion : ZMotion;

    private JointDrive LinearDrive(int axis) => axis == 0 ? XDrive : axis == 1 ? YDrive : ZDrive;

    private static bool Holds(ConfigurableJointMotion motion, float range) =>
        motion == ConfigurableJointMotion.Locked || (motion == ConfigurableJointMotion.Limited && !(range > 1e-6f));

    internal override void Build(PhysicsWorld world, JBody body1, JBody body2, float dt)
    {
        built = Current();
        Array.Clear(linearServos);
        Array.Clear(linearLimits);
        angularServo = null;
        ballSocket = null;
        roundLimit = null;
        fixedAngle = null;
        xHinge = null;
        xTwist = null;
        var build = BeginBuild(body1, body2, SecondaryAxis);
        try
        {
            BuildLinear(build);
            BuildAngular(build);
        }
        finally
        {
            EndBuild(build);
        }
    }

    private void BuildLinear(in JointBuild build)
    {
        float range = LinearLimit.Limit;
        var a1 = build.Anchor1.ToJ();
        var a2 = build.Anchor2.ToJ();
        if (Holds(XMotion, range) && Holds(YMotion, range) && Holds(ZMotion, range))
        {
            ballSocket = Create<BallSocket>(build);
            ballSocket.Initialize(a1);
            ballSocket.Anchor2 = a2;
            return;
        }
        // Two or three limited axes with none free share one round limit: the anchors stay within the range of each other.
        int limited = 0, free = 0;
        for (int i = 0; i < 3; i++)
        {
            var m = LinearMotion(i);
            if (m == ConfigurableJointMotion.Free)
                free++;
            else if (!Holds(m, range))
                limited++;
        }
        bool round = limited >= 2 && free == 0;
        if (round)
        {
            roundLimit = Create<DistanceLimit>(build);
            roundLimit.Initialize(a1, a2, Jitter2.Dynamics.Constraints.LinearLimit.FromMinMax(0f, range));
        }
        for (int i = 0; i < 3; i++)
        {
            var motion = LinearMotion(i);
            var axis = build.Axis(i).ToJ();
            if (motion != ConfigurableJointMotion.Free && !(round && !Holds(motion, range)))
            {
                var limit = Holds(motion, range) ? Jitter2.Dynamics.Constraints.LinearLimit.Fixed : Jitter2.Dynamics.Constraints.LinearLimit.FromMinMax(-range, range);
                var plane = Create<PointOnPlane>(build);
                plane.Initialize(axis, a1, a2, limit);
                linearLimits[i] = plane;
            }
            if (!Holds(motion, range) && LinearDrive(i).IsActive)
            {
                var servo = Create<LinearAxisServo>(build);
                servo.Initialize(axis, a1, a2, 0f);
                linearServos[i] = servo;
            }
        }
    }

    private void BuildAngular(in JointBuild build)
    {
        bool holdX = Holds(AngularXMotion, HighAngularXLimit.Limit - LowAngularXLimit.Limit);
        bool holdY = Holds(AngularYMotion, AngularYLimit.Limit);
        bool holdZ = Holds(AngularZMotion, AngularZLimit.Limit);
        var ax = build.AxisX.ToJ();
        if (holdX && holdY && holdZ)
        {
            fixedAngle = Create<FixedAngle>(build);
            fixedAngle.Initialize();
            return;
        }
        if (holdY && holdZ)
        {
            var hinge = xHinge = Create<HingeAngle>(build);
            hinge.Initialize(ax, AngularXMotion == ConfigurableJointMotion.Limited
                ? AngularLimit.FromDegree(LowAngularXLimit.Limit, HighAngularXLimit.Limit) : AngularLimit.Full);
        }
        else
        {
            if (AngularYMotion != ConfigurableJointMotion.Free || AngularZMotion != ConfigurableJointMotion.Free)
            {
                // Swing toward y is a turn about z and the other way round.
                var cone = Create<EllipticalConeLimit>(build);
                cone.Initialize(ax, build.AxisY.ToJ(), SwingLimit(AngularZMotion, AngularZLimit.Limit), SwingLimit(AngularYMotion, AngularYLimit.Limit));
            }
            if (AngularXMotion != ConfigurableJointMotion.Free)
            {
                var twist = xTwist = Create<TwistAngle>(build);
                twist.Initialize(ax, ax, holdX ? AngularLimit.Fixed : AngularLimit.FromDegree(LowAngularXLimit.Limit, HighAngularXLimit.Limit));
            }
        }
        if (built.AngularDrive)
        {
            angularServo = Create<AngularServo>(build);
            angularServo.Initialize(RestRelativeRotation.ToJ());
        }
    }

    private static AngularLimit SwingLimit(ConfigurableJointMotion motion, float degrees)
    {
        float d = motion switch
        {
            ConfigurableJointMotion.Free => 179f,
            ConfigurableJointMotion.Locked => 0.25f,
            _ => Math.Clamp(MathF.Abs(degrees), 0.25f, 179f),
        };
        // The library's cone limit bounds the tilt away from the axis: from no tilt up to d.
        return AngularLimit.FromDegree(0f, d);
    }

    internal override void UpdateDrives(float dt)
    {
        BounceOffLinearLimits(dt);
        BounceOffAngularXLimits(dt);
        // The library applies softness over the whole step, whatever its substeps.
        float h = dt;
        for (int i = 0; i < 3; i++)
        {
            var servo = linearServos[i];
            if (servo == null)
                continue;
            var drive = LinearDrive(i);
            Apply(servo, drive, h);
            servo.TargetPosition = i == 0 ? TargetPosition.X : i == 1 ? TargetPosition.Y : TargetPosition.Z;
        }
        if (angularServo != null)
        {
            var drive = RotationDriveMode == RotationDriveMode.Slerp ? SlerpDrive : Stronger(AngularXDrive, AngularYZDrive);
            if (SoftConstraint.TryMap(drive.PositionSpring, drive.PositionDamper, h, out float softness, out float bias))
            {
                angularServo.IsEnabled = true;
                angularServo.Softness = softness;
                angularServo.Bias = bias;
                angularServo.MaximumTorque = SoftConstraint.ForceLimit(drive.MaximumForce);
                var target = TargetRotation.LengthSquared() > 1e-12f ? Quaternion.Normalize(TargetRotation) : Quaternion.Identity;
                angularServo.TargetRelativeOrientation = Quaternion.Normalize(RestRelativeRotation * target).ToJ();
            }
            else
                angularServo.IsEnabled = false;
        }
    }

    /// <summary>Each limited linear axis with its own limit (not a shared round one) bounces by the limit's bounciness.</summary>
    private void BounceOffLinearLimits(float dt)
    {
        if (!(LinearLimit.Bounciness > 0f))
            return;
        SimulatedAnchors(out var anchor, out var connected, out var body, out var connectedBody);
        var frame = Quaternion.Normalize(body.Orientation.ToQ() * LocalFrame(SecondaryAxis));
        var velocity = PointVelocity(connectedBody, connected) - PointVelocity(body, anchor);
        float range = LinearLimit.Limit;
        for (int i = 0; i < 3; i++)
        {
            if (linearLimits[i] == null || LinearMotion(i) != ConfigurableJointMotion.Limited || Holds(LinearMotion(i), range))
                continue;
            var axis = Vector3.Transform(i == 0 ? Vector3.UnitX : i == 1 ? Vector3.UnitY : Vector3.UnitZ, frame);
            float change = LimitBounce.RateChange(Vector3.Dot(connected - anchor, axis), Vector3.Dot(velocity, axis), dt, -range, range,
                LinearLimit.Bounciness, BounceMinVelocity);
            LimitBounce.Share(body, connectedBody, axis, change, angular: false);
        }
    }

    /// <summary>A limited turn about x bounces off its low and high limits by their own bounciness.</summary>
    private void BounceOffAngularXLimits(float dt)
    {
        if (AngularXMotion != ConfigurableJointMotion.Limited || (xHinge == null && xTwist == null))
            return;
        SimulatedAnchors(out _, out _, out var body, out var connectedBody);
        var axis = Vector3.Transform(Vector3.UnitX, Quaternion.Normalize(body.Orientation.ToQ() * LocalFrame(SecondaryAxis)));
        // Measured as the library measures the constraint's angle: the connected body's turn against this one's.
        float rate = Vector3.Dot((connectedBody?.AngularVelocity.ToV() ?? Vector3.Zero) - body.AngularVelocity.ToV(), axis) * MathX.Rad2Deg;
        float angle = (xHinge?.Angle ?? xTwist!.Angle).Degree;
        float bounciness = rate > 0f ? HighAngularXLimit.Bounciness : LowAngularXLimit.Bounciness;
        float change = LimitBounce.RateChange(angle, rate, dt, LowAngularXLimit.Limit, HighAngularXLimit.Limit, bounciness, HingeJoint.BounceMinVelocity);
        LimitBounce.Share(body, connectedBody, axis, change * MathX.Deg2Rad, angular: true);
    }

    private static Vector3 PointVelocity(JBody? body, Vector3 point) =>
        body == null ? Vector3.Zero : body.Velocity.ToV() + Vector3.Cross(body.AngularVelocity.ToV(), point - body.Position.ToV());

    private static void Apply(LinearAxisServo servo, JointDrive drive, float h)
    {
        if (!SoftConstraint.TryMap(drive.PositionSpring, drive.PositionDamper, h, out float softness, out float bias))
        {
            servo.IsEnabled = false;
            return;
        }
        servo.IsEnabled = true;
        servo.Softness = softness;
        servo.Bias = bias;
        servo.MaximumForce = SoftConstraint.ForceLimit(drive.MaximumForce);
    }

    /// <summary>The X and YZ drives share the library's one orientation servo: the stronger spring and damper rule.</summary>
    private static JointDrive Stronger(JointDrive x, JointDrive yz) => new(
        MathF.Max(JointDrive.Valid(x.PositionSpring), JointDrive.Valid(yz.PositionSpring)),
        MathF.Max(JointDrive.Valid(x.PositionDamper), JointDrive.Valid(yz.PositionDamper)),
        MathF.Max(JointDrive.Valid(x.MaximumForce), JointDrive.Valid(yz.MaximumForce)));

    internal override void ReadImpulses(out Vector3 linear, out Vector3 angular)
    {
        // With a ball socket the impulse is in world axes; otherwise per joint axis (the round limit's size goes on z).
        linear = ballSocket?.Impulse.ToV()
            ?? new Vector3(linearLimits[0]?.Impulse ?? 0f, linearLimits[1]?.Impulse ?? 0f, (linearLimits[2]?.Impulse ?? 0f) + (roundLimit?.Impulse ?? 0f));
        angular = fixedAngle?.Impulse.ToV() ?? Vector3.Zero;
    }
}
