using System.Numerics;
using Jitter2.Dynamics.Constraints;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Arvo.Platform.Physics;

/// <summary>
/// Ties the rigid body on this object to <see cref="ConnectedBody"/> (or to the world when none). The anchor is in
/// this object's local space, the connected anchor in the connected body's (the world's without one). The joint
/// is (re)built when its bodies or its shape-deciding settings change; drives and targets are applied every step.
/// </summary>
public abstract class Joint : Component
{
    public RigidBody? ConnectedBody;

    public Vector3 Anchor;

    public Vector3 ConnectedAnchor;

    /// <summary>On: the connected anchor is put where the anchor is whenever the joint connects.</summary>
    public bool AutoConfigureConnectedAnchor = true;

    /// <summary>The joint's primary axis in this object's local space.</summary>
    public Vector3 Axis = Vector3.UnitX;

    /// <summary>Newtons; the joint breaks (and is destroyed) when its constraint force exceeds this.</summary>
    public float BreakForce = float.PositiveInfinity;

    /// <summary>Newton-metres; as <see cref="BreakForce"/> for the turning part.</summary>
    public float BreakTorque = float.PositiveInfinity;

    /// <summary>Off (the default): the two joined bodies do not collide with each other.</summary>
    public bool EnableCollision;

    /// <summary>Kept for scene files; the solver weighs the two bodies by their own masses.</summary>
    public float MassScale = 1f;

    public float ConnectedMassScale = 1f;

    /// <summary>Raised once when the joint breaks, with the force that broke it.</summary>
    public event Action<Joint, float>? Broken;

    private readonly List<Constraint> constraints = new();
    private PhysicsBody? own, other;
    private bool ignoringCollision;
    private bool connected;
    private bool refusedSettings;
    private bool failed;

    /// <summary>The connected body's rotation relative to this body when the joint connected.</summary>
    internal Quaternion RestRelativeRotation = Quaternion.Identity;

    /// <summary>The force and torque the joint applied in the last step.</summary>
    public Vector3 CurrentForce { get; private set; }

    public Vector3 CurrentTorque { get; private set; }

    public bool IsBroken { get; private set; }

    internal IReadOnlyList<Constraint> Constraints => constraints;

    public override void OnEnable() => Scene.Physics.AddJoint(this);

    public override void OnDisable()
    {
        TearDown();
        connected = false;
        Scene.Physics.RemoveJoint(this);
    }

    internal void BodyRemoved(PhysicsBody body)
    {
        if (body == own || body == other)
        {
            TearDown();
            connected = false;
        }
    }

    internal void PreStep(float dt)
    {
        if (IsBroken)
            return;
        var world = Scene.Physics;
        var ownBody = GetComponent<RigidBody>()?.Body;
        var otherBody = ConnectedBody is { IsActiveAndEnabled: true } cb ? cb.Body : null;
        if (!SettingsAreFinite())
        {
            if (!refusedSettings)
                Log.Warning($"{this}: refused a non-finite joint setting; the joint holds nothing until it is fixed.");
            refusedSettings = true;
            TearDown();
            connected = false;
            return;
        }
        refusedSettings = false;
        if (ownBody == null || (ConnectedBody != null && otherBody == null))
        {
            TearDown();
            connected = false;
            return;
        }
        if (!connected || ownBody != own || otherBody != other)
        {
            TearDown();
            failed = false;
            own = ownBody;
            other = otherBody;
            Connect();
        }
        if ((constraints.Count == 0 && !failed) || StructureChanged())
        {
            failed = false;
            TearDown();
            if (own.IsDynamic || (other != null && other.IsDynamic))
                Build(world, own.J, other?.J ?? world.Jitter.NullBody, dt);
            if (!EnableCollision && other != null && constraints.Count > 0)
            {
                world.Rules.IgnoreBodies(own, other, true);
                world.DropFilteredContacts();
                ignoringCollision = true;
            }
        }
        if (constraints.Count > 0)
            UpdateDrives(dt);
    }

    internal void PostStep(float dt)
    {
        dt /= Scene.Physics.SubstepCount;
        if (constraints.Count == 0)
        {
            CurrentForce = CurrentTorque = Vector3.Zero;
            return;
        }
        ReadImpulses(out var linear, out var angular);
        CurrentForce = linear / dt;
        CurrentTorque = angular / dt;
        float force = CurrentForce.Length();
        float torque = CurrentTorque.Length();
        if (force > BreakForce || torque > BreakTorque)
            Break(force > BreakForce ? force : torque);
    }

    /// <summary>
    /// What the joint's step threw: logged once like a component's hook, and the joint holds nothing until a
    /// setting that decides its shape changes or it connects anew; the rest of the world steps on.
    /// </summary>
    internal void Fail(Exception e)
    {
        TearDown();
        if (!failed)
            Scene.LogException(this, Hook.FixedUpdate, e);
        failed = true;
    }

    private void Break(float by)
    {
        IsBroken = true;
        TearDown();
        try
        {
            Broken?.Invoke(this, by);
        }
        catch (Exception e)
        {
            Log.Error($"Exception in {this} break handler: {e}");
        }
        Scene.Destroy(this);
    }

    private void Connect()
    {
        connected = true;
        var q2 = other?.SimulatedRotation ?? Quaternion.Identity;
        RestRelativeRotation = Quaternion.Normalize(Quaternion.Inverse(own!.SimulatedRotation) * q2);
        if (AutoConfigureConnectedAnchor)
        {
            var world = own.SimulatedPoint(Anchor);
            ConnectedAnchor = other == null ? world : LocalPoint(other, world);
        }
        OnConnected();
    }

    /// <summary>World position of the anchor on this body.</summary>
    public Vector3 WorldAnchor => Transform.TransformPoint(Anchor);

    /// <summary>World position of the connected anchor.</summary>
    public Vector3 WorldConnectedAnchor => ConnectedBody != null ? ConnectedBody.Transform.TransformPoint(ConnectedAnchor) : ConnectedAnchor;

    /// <summary>Inverse of <see cref="PhysicsBody.SimulatedPoint"/>: a world point in the body transform's local space.</summary>
    private static Vector3 LocalPoint(PhysicsBody body, Vector3 world)
    {
        body.ReadPose(out var position, out var rotation);
        var local = Vector3.Transform(world - position, Quaternion.Inverse(rotation));
        var scale = body.Transform.LossyScale;
        return new Vector3(Divide(local.X, scale.X), Divide(local.Y, scale.Y), Divide(local.Z, scale.Z));
    }

    private static float Divide(float a, float b) => MathF.Abs(b) < 1e-12f ? 0f : a / b;

    /// <summary>The joint frame (x = axis, y = secondary axis made square to it) in this object's local axes.</summary>
    internal Quaternion LocalFrame(Vector3 secondary)
    {
        var x = Axis.LengthSquared() > 1e-12f ? Vector3.Normalize(Axis) : Vector3.UnitX;
        var y = secondary - Vector3.Dot(secondary, x) * x;
        if (y.LengthSquared() < 1e-10f)
            y = MathF.Abs(x.Y) < 0.9f ? Vector3.UnitY - x.Y * x : Vector3.UnitZ - x.Z * x;
        y = Vector3.Normalize(y);
        var z = Vector3.Cross(x, y);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(new Matrix4x4(x.X, x.Y, x.Z, 0, y.X, y.Y, y.Z, 0, z.X, z.Y, z.Z, 0, 0, 0, 0, 1)));
    }

    /// <summary>
    /// The anchor and the connected anchor in world space as the solver has them now, and the bodies they ride on
    /// (the second none when the joint holds against the world).
    /// </summary>
    internal void SimulatedAnchors(out Vector3 anchor, out Vector3 connected, out JBody body, out JBody? connectedBody)
    {
        body = own!.J;
        connectedBody = other?.J;
        anchor = own.SimulatedPoint(Anchor);
        connected = other != null ? other.SimulatedPoint(ConnectedAnchor) : ConnectedAnchor;
    }

    /// <summary>Creates a library constraint between the two bodies and keeps it for removal.</summary>
    internal T Create<T>(JointBuild build) where T : Constraint, new()
    {
        var c = Scene.Physics.Jitter.CreateConstraint<T>(build.Body1, build.Body2);
        constraints.Add(c);
        return c;
    }

    /// <summary>
    /// Puts the bodies in their rest orientation relative to each other for the time constraints are created, so
    /// angle-keeping constraints take the pose of connection as their zero, however the bodies are turned now.
    /// </summary>
    internal JointBuild BeginBuild(JBody body1, JBody body2, Vector3 secondaryAxis)
    {
        bool toWorld = other == null;
        var q1 = body1.Orientation.ToQ();
        var q2 = body2.Orientation.ToQ();
        var t1 = toWorld ? Quaternion.Normalize(Quaternion.Inverse(RestRelativeRotation)) : q1;
        var t2 = toWorld ? q2 : Quaternion.Normalize(q1 * RestRelativeRotation);
        var p1 = body1.Position.ToV();
        var p2 = body2.Position.ToV();
        var anchor1 = p1 + Vector3.Transform(Vector3.Transform(own!.SimulatedPoint(Anchor) - p1, Quaternion.Inverse(q1)), t1);
        var anchor2 = toWorld ? ConnectedAnchor : p2 + Vector3.Transform(Vector3.Transform(other!.SimulatedPoint(ConnectedAnchor) - p2, Quaternion.Inverse(q2)), t2);
        var localFrame = LocalFrame(secondaryAxis);
        body1.Orientation = t1.ToJ();
        if (!toWorld)
            body2.Orientation = t2.ToJ();
        return new JointBuild(body1, body2, toWorld, q1, q2, anchor1, anchor2, Quaternion.Normalize(t1 * localFrame));
    }

    internal static void EndBuild(in JointBuild build)
    {
        build.Body1.Orientation = build.Rotation1.ToJ();
        if (!build.ToWorld)
            build.Body2.Orientation = build.Rotation2.ToJ();
    }

    private void TearDown()
    {
        if (constraints.Count > 0)
        {
            var world = Scene.Physics.Jitter;
            foreach (var c in constraints)
                if (c.IsValid)
                    world.Remove(c);
            constraints.Clear();
        }
        if (ignoringCollision && own != null && other != null)
            Scene.Physics.Rules.IgnoreBodies(own, other, false);
        ignoringCollision = false;
    }

    /// <summary>Anchors, axes and targets must be finite numbers before they reach the solver.</summary>
    internal virtual bool SettingsAreFinite() => JitterMath.IsFinite(Anchor) && JitterMath.IsFinite(ConnectedAnchor) && JitterMath.IsFinite(Axis);

    /// <summary>Called when the joint (re)connects to its bodies: a place to capture rest poses.</summary>
    internal virtual void OnConnected() { }

    /// <summary>True when a setting that decides which constraints exist changed since the last build.</summary>
    internal abstract bool StructureChanged();

    /// <summary>Creates the library constraints between the two bodies (the second may be the world).</summary>
    internal abstract void Build(PhysicsWorld world, JBody body1, JBody body2, float dt);

    /// <summary>Applies springs, dampers, force limits and targets; called every step.</summary>
    internal virtual void UpdateDrives(float dt) { }

    /// <summary>The linear and angular impulse the constraints applied in the last step.</summary>
    internal abstract void ReadImpulses(out Vector3 linear, out Vector3 angular);
}
