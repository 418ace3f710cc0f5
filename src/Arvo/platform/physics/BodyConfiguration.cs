using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Arvo.Platform.Physics;

/// <summary>Hands a rigid body component's settings to its library body: motion type, mass, drag, gravity, freezing, sweeping, surface.</summary>
internal static class BodyConfiguration
{
    /// <summary>Applies the rigid body's fields to the library when they changed (every step is cheap: one comparison).</summary>
    public static void Apply(PhysicsBody body, float stepSeconds, bool force)
    {
        var rb = body.Component!;
        bool wasMixed = body.MixedSurfaces;
        var surface = ColliderSurfaces.OfBody(body, out body.MixedSurfaces);
        if (body.MixedSurfaces != wasMixed)
            body.World.CountMixedSurfaces(body.MixedSurfaces ? 1 : -1);
        var wanted = new BodySettings(rb.Mass, rb.Drag, rb.AngularDrag, rb.UseGravity, rb.IsKinematic, rb.Constraints,
            rb.CollisionDetection, surface.Friction, surface.Bounciness, stepSeconds);
        if (!force && wanted == rb.AppliedSettings)
            return;
        rb.AppliedSettings = wanted;
        var j = body.J;
        var type = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (j.MotionType != type)
        {
            // Either way the body starts at rest: the velocity of a kinematic body only carried its last move, and a
            // body turned dynamic gets its motion from what is applied after the switch.
            j.MotionType = type;
            j.Velocity = JVector.Zero;
            j.AngularVelocity = JVector.Zero;
        }
        float mass = Positive(rb.Mass, 1e-7f, rb, "mass");
        if (mass > MaxMass)
        {
            // Far heavier and the inertia overflows in the simulation.
            Log.Warning($"{rb}: mass {mass} is more than the simulation takes; it is clamped to {MaxMass:0e0}.");
            mass = MaxMass;
        }
        rb.AppliedMass = mass;
        if (!body.ShapesDirty)
            body.ApplyMass(mass);
        float dt = wanted.StepSeconds;
        j.Damping = (DragToDamping(NonNegative(rb.Drag, rb, "drag"), dt), DragToDamping(NonNegative(rb.AngularDrag, rb, "angular drag"), dt));
        j.AffectedByGravity = rb.UseGravity;
        j.EnableCcd = rb.CollisionDetection != CollisionDetectionMode.Discrete;
        body.World.ContinuousBodiesAdded |= j.EnableCcd;
        j.AllowedMotion = AllowedMotion(rb.Constraints);
        j.Friction = wanted.Friction;
        j.Restitution = wanted.Bounciness;
    }

    internal const float MaxMass = 1e9f;

    private static float DragToDamping(float drag, float dt) => 1f - 1f / (1f + drag * dt);

    private static float Positive(float value, float minimum, RigidBody rb, string what)
    {
        if (float.IsFinite(value) && value >= minimum)
            return value;
        Log.Warning($"{rb}: {what} must be a positive number; {value} is clamped to {minimum}.");
        return minimum;
    }

    private static float NonNegative(float value, RigidBody rb, string what)
    {
        if (float.IsFinite(value) && value >= 0f)
            return value;
        Log.Warning($"{rb}: {what} must not be negative; {value} is clamped to 0.");
        return 0f;
    }

    private static MotionAxes AllowedMotion(RigidbodyConstraints c)
    {
        var axes = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        return axes;
    }
}
