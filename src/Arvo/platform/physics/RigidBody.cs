using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Arvo.Platform.Physics;

/// <summary>
/// Puts its object (and the colliders on it and below it) under the physics simulation. The transform and the
/// body stay in step: moving the transform teleports the body; each physics step writes the body's pose back.
/// </summary>
public sealed class RigidBody : Component
{
    public float Mass = 1f;

    /// <summary>Linear drag per second: velocity shrinks by the factor 1 / (1 + drag × step) each step.</summary>
    public float Drag;

    public float AngularDrag = 0.05f;

    public bool UseGravity = true;

    /// <summary>A kinematic body is moved by its transform or <see cref="MovePosition"/> and pushes dynamic bodies.</summary>
    public bool IsKinematic;

    public RigidbodyConstraints Constraints;

    public RigidbodyInterpolation Interpolation;

    public CollisionDetectionMode CollisionDetection;

    /// <summary>Radians per second; faster spins are cut to this.</summary>
    public float MaxAngularVelocity = 7f;

    /// <summary>Off: contacts with this body's colliders are not made (triggers and queries still see them).</summary>
    public bool DetectCollisions = true;

    /// <summary>On: the centre of mass follows the solid colliders; setting <see cref="CenterOfMass"/> turns it off.</summary>
    public bool AutomaticCenterOfMass = true;

    internal PhysicsBody? Body;

    /// <summary>The library body kept while the component is disabled, taken back when it is enabled again.</summary>
    internal PhysicsBody? SpareBody;
    internal float AppliedMass = 1f;
    internal BodySettings AppliedSettings;
    internal Vector3 PendingForce, PendingTorque;
    internal bool HasMoveTarget, HasRotateTarget;

    /// <summary>Queued for its library body to be made at the next flush.</summary>
    internal bool PendingCreate;
    internal Vector3 MoveTarget;
    internal Quaternion RotateTarget = Quaternion.Identity;

    private Vector3 centerOfMass;
    private Vector3 velocity, angularVelocity;

    /// <summary>Centre of mass in the object's local (unscaled) frame.</summary>
    public Vector3 CenterOfMass
    {
        get => Body?.CenterOfMass ?? centerOfMass;
        set
        {
            if (!Check(value, "centre of mass"))
                return;
            centerOfMass = value;
            AutomaticCenterOfMass = false;
            if (Body != null)
                Body.ShapesDirty = true;
        }
    }

    public Vector3 WorldCenterOfMass => Body?.WorldCenterOfMass ?? Transform.TransformPoint(centerOfMass);

    public Vector3 Velocity
    {
        get => Body != null && !Body.IsStatic ? Body.J.Velocity.ToV() : velocity;
        set
        {
            if (!Check(value, "velocity"))
                return;
            velocity = value;
            SyncMotionType();
            if (Body != null && !Body.IsStatic)
            {
                Body.J.Velocity = value.ToJ();
                // A sleeping body would not move: giving it a speed wakes it.
                if (value != Vector3.Zero)
                    Body.J.SetActivationState(true);
            }
            Body?.Touch();
        }
    }

    /// <summary>Radians per second about world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => Body != null && !Body.IsStatic ? Body.J.AngularVelocity.ToV() : angularVelocity;
        set
        {
            if (!Check(value, "angular velocity"))
                return;
            angularVelocity = value;
            SyncMotionType();
            if (Body != null && !Body.IsStatic)
            {
                Body.J.AngularVelocity = value.ToJ();
                // A sleeping body would not move: giving it a speed wakes it.
                if (value != Vector3.Zero)
                    Body.J.SetActivationState(true);
            }
            Body?.Touch();
        }
    }

    /// <summary>The body's simulated position (the transform may show an interpolated one).</summary>
    public Vector3 Position
    {
        get
        {
            if (Body == null)
                return Transform.Position;
            Body.ReadPose(out var p, out _);
            return p;
        }
        set
        {
            if (!Check(value, "position"))
                return;
            Transform.Position = value;
            Body?.TeleportToTransform();
        }
    }

    public Quaternion Rotation
    {
        get
        {
            if (Body == null)
                return Transform.Rotation;
            Body.ReadPose(out _, out var r);
            return r;
        }
        set
        {
            if (!JitterMath.IsFinite(value))
            {
                Refuse("rotation");
                return;
            }
            Transform.Rotation = value;
            Body?.TeleportToTransform();
        }
    }

    public bool IsSleeping => Body != null && !Body.IsStatic && !Body.J.IsActive;

    public void Sleep() => Body?.J.SetActivationState(false);

    public void WakeUp()
    {
        Body?.J.SetActivationState(true);
        Body?.Touch();
    }

    public override void OnEnable() => Scene.Physics.AddBody(this);

    public override void OnDisable() => Scene.Physics.RemoveBody(this);

    public override void OnDestroy() => Scene.Physics.ForgetBody(this);

    // ---- forces --------------------------------------------------------------------------------

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!Check(force, "force"))
            return;
        switch (mode)
        {
            case ForceMode.Force: PendingForce += force; break;
            case ForceMode.Acceleration: PendingForce += force * AppliedMass; break;
            case ForceMode.Impulse: ChangeVelocity(force / AppliedMass, Vector3.Zero); break;
            case ForceMode.VelocityChange: ChangeVelocity(force, Vector3.Zero); break;
        }
        WakeUp();
    }

    /// <summary>A force given in the object's local axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(Transform.TransformDirection(force), mode);

    /// <summary>A force at a world point: it pushes the centre of mass and turns the body about it.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (!Check(force, "force") || !Check(position, "force position"))
            return;
        var torque = Vector3.Cross(position - WorldCenterOfMass, force);
        switch (mode)
        {
            case ForceMode.Force: PendingForce += force; PendingTorque += torque; break;
            case ForceMode.Acceleration: PendingForce += force * AppliedMass; PendingTorque += torque * AppliedMass; break;
            case ForceMode.Impulse: ChangeVelocity(force / AppliedMass, InverseInertia(torque)); break;
            case ForceMode.VelocityChange: ChangeVelocity(force, InverseInertia(torque * AppliedMass)); break;
        }
        WakeUp();
    }

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!Check(torque, "torque"))
            return;
        switch (mode)
        {
            case ForceMode.Force: PendingTorque += torque; break;
            case ForceMode.Acceleration: PendingTorque += Inertia(torque); break;
            case ForceMode.Impulse: ChangeVelocity(Vector3.Zero, InverseInertia(torque)); break;
            case ForceMode.VelocityChange: ChangeVelocity(Vector3.Zero, torque); break;
        }
        WakeUp();
    }

    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(Transform.TransformDirection(torque), mode);

    /// <summary>
    /// A push away from <paramref name="explosionPosition"/> that falls off linearly to nothing at
    /// <paramref name="explosionRadius"/> (a radius of 0 does not fall off). The direction is taken from a centre
    /// lowered by <paramref name="upwardsModifier"/>, which lifts bodies more.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        if (!float.IsFinite(explosionForce) || !float.IsFinite(explosionRadius) || !float.IsFinite(upwardsModifier) || !Check(explosionPosition, "explosion position"))
        {
            Refuse("explosion force");
            return;
        }
        var target = WorldCenterOfMass;
        float distance = Vector3.Distance(target, explosionPosition);
        float falloff = 1f;
        if (explosionRadius > 0f)
        {
            if (distance >= explosionRadius)
                return;
            falloff = 1f - distance / explosionRadius;
        }
        var from = explosionPosition - new Vector3(0f, upwardsModifier, 0f);
        var direction = target - from;
        direction = direction.LengthSquared() > 1e-12f ? Vector3.Normalize(direction) : Vector3.UnitY;
        AddForce(direction * (explosionForce * falloff), mode);
    }

    /// <summary>The velocity of a world point carried by the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) => Velocity + Vector3.Cross(AngularVelocity, worldPoint - WorldCenterOfMass);

    /// <summary>
    /// Moves the body to <paramref name="position"/> during the next physics step. A kinematic body gets the implied
    /// velocity for that step, so it pushes what is in its way; a dynamic one is placed there.
    /// </summary>
    public void MovePosition(Vector3 position)
    {
        if (!Check(position, "move target"))
            return;
        MoveTarget = position;
        HasMoveTarget = true;
        Body?.Touch();
    }

    public void MoveRotation(Quaternion rotation)
    {
        if (!JitterMath.IsFinite(rotation) || rotation.LengthSquared() < 1e-12f)
        {
            Refuse("move rotation");
            return;
        }
        RotateTarget = Quaternion.Normalize(rotation);
        HasRotateTarget = true;
        Body?.Touch();
    }

    public void ResetCenterOfMass()
    {
        AutomaticCenterOfMass = true;
        if (Body != null)
            Body.ShapesDirty = true;
    }

    internal Vector3 ResolveCenterOfMass(Vector3 automatic) => AutomaticCenterOfMass ? automatic : centerOfMass;

    /// <summary>Velocities stored before the body joined the world, handed to it then.</summary>
    internal void TakeStoredVelocities(out Vector3 linear, out Vector3 angular)
    {
        linear = velocity;
        angular = angularVelocity;
    }

    private void ChangeVelocity(Vector3 linear, Vector3 angular)
    {
        if (Body == null)
        {
            velocity += linear;
            angularVelocity += angular;
            return;
        }
        SyncMotionType();
        if (!Body.IsDynamic)
            return;
        Body.J.Velocity += linear.ToJ();
        Body.J.AngularVelocity += angular.ToJ();
    }

    /// <summary>
    /// Hands a changed kinematic flag (and the other settings) to the library now rather than at the next step, so a
    /// velocity change made right after switching a body to dynamic is not dropped by a body that is still kinematic.
    /// </summary>
    private void SyncMotionType()
    {
        if (Body != null && !Body.IsStatic && Body.IsKinematic != IsKinematic)
            BodyConfiguration.Apply(Body, Scene.Time.FixedDeltaTime, force: false);
    }

    private Vector3 InverseInertia(Vector3 torque)
    {
        if (Body == null || !Body.IsDynamic)
            return Vector3.Zero;
        var t = torque.ToJ();
        var inverse = Body.J.Data.InverseInertiaWorld;
        return JVector.Transform(t, inverse).ToV();
    }

    private Vector3 Inertia(Vector3 angularAcceleration)
    {
        if (Body == null || !Body.IsDynamic)
            return Vector3.Zero;
        // The torque that gives this angular acceleration: the world inertia is the inverse of the stored inverse tensor.
        var inverse = Body.J.Data.InverseInertiaWorld;
        var m = new Matrix4x4(inverse.M11, inverse.M12, inverse.M13, 0, inverse.M12, inverse.M22, inverse.M23, 0, inverse.M13, inverse.M23, inverse.M33, 0, 0, 0, 0, 1);
        return Matrix4x4.Invert(m, out var inertia) ? Vector3.TransformNormal(angularAcceleration, inertia) : Vector3.Zero;
    }

    private bool Check(Vector3 value, string what)
    {
        if (JitterMath.IsFinite(value))
            return true;
        Refuse(what);
        return false;
    }

    private void Refuse(string what) =>
        Log.Warning($"{this}: refused a non-finite {what}; the body keeps its last good state.");
}
