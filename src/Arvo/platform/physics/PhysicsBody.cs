using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Arvo.Platform.Physics;

/// <summary>
/// One library body and the colliders on it: a rigid body component's, a character controller's, or a lone
/// static collider's. It keeps the transform and the library pose in step both ways.
/// </summary>
internal sealed class PhysicsBody
{
    public readonly JBody J;
    public readonly RigidBody? Component;
    public readonly Transform Transform;
    public readonly List<Collider> Colliders = new();
    /// <summary>How many parents the transform has, for stepping parents first.</summary>
    public int Depth { get; private set; }
    public readonly long Id = Interlocked.Increment(ref nextId);
    private static long nextId;
    public readonly PhysicsWorld World;
    private bool shapesDirty = true;

    /// <summary>Where the body sits in its world's list of bodies or of statics, for removal in constant time.</summary>
    public int ListIndex = -1;

    /// <summary>The collider when the body has one collider of one shape (its shape's owner without a lookup); else null.</summary>
    public Collider? OnlyShape;

    /// <summary>Taken out of the world; lists that still hold it skip it.</summary>
    public bool Removed;

    // The world's step stamps: queued for the next step's work, and listed in this step's work.
    public int TouchedStamp = -1, ListedStamp = -1;

    /// <summary>The shapes must be made again from the colliders before the next step or query.</summary>
    public bool ShapesDirty
    {
        get => shapesDirty;
        set
        {
            shapesDirty = value;
            if (value)
                Touch();
        }
    }

    /// <summary>Kept out of the simulation: its pose or a shape cannot be simulated (see <see cref="Problem"/>).</summary>
    public bool Refused;

    /// <summary>Its solid colliders carry different friction or bounciness (their contacts are mixed per collider).</summary>
    public bool MixedSurfaces;

    /// <summary>Centre of mass in the transform's (unscaled) frame; the library body sits there.</summary>
    public Vector3 CenterOfMass;

    // The transform pose last written or accepted, to notice edits made by anyone else.
    public Vector3 SeenPosition;
    public Quaternion SeenRotation = Quaternion.Identity;

    // Transform poses after the last two steps, for interpolated drawing.
    public Vector3 PreviousPosition, CurrentPosition;
    public Quaternion PreviousRotation = Quaternion.Identity, CurrentRotation = Quaternion.Identity;

    // Velocities just before the step, for the relative velocity of new contacts.
    public Vector3 PreStepVelocity, PreStepAngularVelocity;

    public PhysicsBody(PhysicsWorld world, JBody j, RigidBody? component, Transform transform)
    {
        World = world;
        J = j;
        Component = component;
        Transform = transform;
        j.Tag = this;
        Depth = DepthOf(transform);
        transform.PhysicsWatched = true;
    }

    private static int DepthOf(Transform transform)
    {
        int depth = 0;
        for (var t = transform.Parent; t != null; t = t.Parent)
            depth++;
        return depth;
    }

    /// <summary>A parked body back in use by its owner (which may have moved in the hierarchy meanwhile).</summary>
    public void Reuse()
    {
        Removed = false;
        OnlyShape = null;
        Depth = DepthOf(Transform);
    }

    /// <summary>Something about the body changed: the next step looks at it even when it sleeps.</summary>
    public void Touch() => World.Touch(this);

    public bool IsStatic => J.MotionType == MotionType.Static;

    public bool IsKinematic => J.MotionType == MotionType.Kinematic;

    public bool IsDynamic => J.MotionType == MotionType.Dynamic;

    public Vector3 WorldCenterOfMass => J.Position.ToV();

    /// <summary>Places the library body where the transform says.</summary>
    public void TeleportToTransform()
    {
        var pos = Transform.Position;
        var rot = Transform.Rotation;
        J.Position = (pos + Vector3.Transform(CenterOfMass, rot)).ToJ();
        J.Orientation = rot.ToJ();
        SeenPosition = pos;
        SeenRotation = rot;
        PreviousPosition = CurrentPosition = pos;
        PreviousRotation = CurrentRotation = rot;
    }

    /// <summary>True when someone moved the transform since physics last wrote or read it.</summary>
    public bool TransformMoved() => Transform.Position != SeenPosition || Transform.Rotation != SeenRotation;

    /// <summary>The transform pose that the library body's pose implies.</summary>
    public void ReadPose(out Vector3 position, out Quaternion rotation)
    {
        rotation = Quaternion.Normalize(J.Orientation.ToQ());
        position = J.Position.ToV() - Vector3.Transform(CenterOfMass, rotation);
    }

    /// <summary>A point given in the transform's local space, placed by the simulated pose (not an interpolated transform).</summary>
    public Vector3 SimulatedPoint(Vector3 localPoint)
    {
        ReadPose(out var position, out var rotation);
        return position + Vector3.Transform(localPoint * Transform.LossyScale, rotation);
    }

    public Quaternion SimulatedRotation => Quaternion.Normalize(J.Orientation.ToQ());

    public void WritePose(Vector3 position, Quaternion rotation)
    {
        // The body's own move: not an edit it must look at again. Its transform does not report it (it always
        // reports otherwise); transforms below that carry colliders or other bodies do, and this body is skipped there.
        World.Writing = this;
        Transform.PhysicsWatched = false;
        Transform.SetPositionAndRotation(position, rotation);
        Transform.PhysicsWatched = true;
        World.Writing = null;
        SeenPosition = Transform.Position;
        SeenRotation = Transform.Rotation;
    }

    /// <summary>True when a collider's configuration, scale or place on the body changed since the shapes were made.</summary>
    public bool GeometryChanged()
    {
        for (int i = 0; i < Colliders.Count; i++)
        {
            var c = Colliders[i];
            if (!c.ReadGeometry().Equals(c.AppliedGeometry))
                return true;
            if (c.Transform != Transform && !RelativePose(c).Equals(c.AppliedPlacement))
                return true;
        }
        return false;
    }

    /// <summary>
    /// The collider's pose in the body's (unscaled) frame. Composed from the local poses in between, so that the body
    /// moving or turning does not change it by rounding: it is compared with the pose the shapes were made for.
    /// </summary>
    public (Vector3, Quaternion) RelativePose(Collider c)
    {
        if (c.Transform == Transform)
            return (Vector3.Zero, Quaternion.Identity);
        var position = Vector3.Zero;
        var rotation = Quaternion.Identity;
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            if (t == Transform)
                return (position * Transform.LossyScale, rotation);
            position = t.LocalPosition + Vector3.Transform(t.LocalScale * position, t.LocalRotation);
            rotation = t.LocalRotation * rotation;
        }
        // Not below the body (being moved between bodies): placed by the world poses.
        var inv = Quaternion.Inverse(Transform.Rotation);
        var pos = Vector3.Transform(c.Transform.Position - Transform.Position, inv);
        var rot = Quaternion.Normalize(inv * c.Transform.Rotation);
        return (pos, rot);
    }

    /// <summary>
    /// Remakes the library shapes from the colliders, places the body at the centre of mass and sets mass and
    /// inertia from the solid (non-trigger) shapes.
    /// </summary>
    public void RebuildShapes(PhysicsWorld world, List<RigidBodyShape> scratch)
    {
        shapesDirty = false;
        foreach (var c in Colliders)
        {
            world.UnmapShapes(c);
            // Kept as spares: a collider whose geometry and place did not change takes them back below.
            if (c.SpareShapes is not { Count: > 0 })
                (c.SpareShapes ??= new()).AddRange(c.Shapes);
            c.Shapes.Clear();
        }
        // One by one: clearing them at once allocates.
        for (int i = J.Shapes.Count - 1; i >= 0; i--)
            J.RemoveShape(J.Shapes[i], MassInertiaUpdateMode.Preserve);

        foreach (var c in Colliders)
        {
            var geometry = c.ReadGeometry();
            var placement = RelativePose(c);
            var spare = c.SpareShapes;
            bool sameGeometry = spare is { Count: > 0 } && geometry.Equals(c.AppliedGeometry);
            if (sameGeometry && placement.Equals(c.AppliedPlacement))
                c.Shapes.AddRange(spare!);
            else if (sameGeometry && spare!.Count == c.MadeShapes.Count)
            {
                // Only moved on the body: the shapes it made are placed again, into the placed shapes it had.
                c.AppliedPlacement = placement;
                c.ShapeShift = Vector3.Zero;
                for (int i = 0; i < spare.Count; i++)
                    c.Shapes.Add(ShapeFactory.Offset(c.MadeShapes[i], placement.Item1, placement.Item2, Reusable(c, spare[i], i)));
            }
            else
            {
                c.AppliedGeometry = geometry;
                c.AppliedPlacement = placement;
                c.ShapeShift = Vector3.Zero;
                scratch.Clear();
                c.CreateShapes(c.Transform.LossyScale, scratch);
                c.MadeShapes.Clear();
                c.MadeShapes.AddRange(scratch);
                foreach (var s in scratch)
                    c.Shapes.Add(ShapeFactory.Offset(s, placement.Item1, placement.Item2));
            }
            spare?.Clear();
        }
        if (Problem() is { } problem)
        {
            Refuse(problem);
            return;
        }
        Refused = false;

        CenterOfMass = Component == null ? Vector3.Zero : Component.ResolveCenterOfMass(SolidCenter());
        // Placed before its shapes go on, the body enters the broad phase once, where it belongs.
        TeleportToTransform();
        foreach (var c in Colliders)
        {
            // Shapes kept from before already carry the shift they were made with; only a different one is applied.
            var shift = -CenterOfMass - c.ShapeShift;
            c.ShapeShift = -CenterOfMass;
            for (int i = 0; i < c.Shapes.Count; i++)
            {
                if (shift != Vector3.Zero)
                    c.Shapes[i] = ShapeFactory.Offset(c.Shapes[i], shift, Quaternion.Identity, Reusable(c, c.Shapes[i], i));
                J.AddShape(c.Shapes[i], MassInertiaUpdateMode.Preserve);
            }
            world.MapShapes(c);
        }
        OnlyShape = Colliders is [{ Shapes.Count: 1 } only] ? only : null;
        if (!IsStatic)
            ApplyMass(Component?.AppliedMass ?? 1f);
        if (Component == null)
        {
            appliedSurface = (float.NaN, float.NaN);
            ApplySurface();
        }
    }

    /// <summary>A placed shape that may be written into again: not one of the shapes the collider made itself.</summary>
    private static RigidBodyShape? Reusable(Collider c, RigidBodyShape placed, int index) =>
        index < c.MadeShapes.Count && ReferenceEquals(c.MadeShapes[index], placed) ? null : placed;

    /// <summary>
    /// Why the body cannot be simulated: a pose that is not finite or lies beyond <see cref="PhysicsWorld.WorldLimit"/>,
    /// or a shape that is not finite or larger than the world; null when it can.
    /// </summary>
    private string? Problem()
    {
        var position = Transform.Position;
        if (!JitterMath.IsFinite(position) || !JitterMath.IsFinite(Transform.Rotation))
            return "its pose is not finite";
        if (!PhysicsWorld.IsRotation(Transform.Rotation))
            return $"its rotation {Transform.Rotation} is not a unit rotation";
        if (!PhysicsWorld.WithinWorld(position))
            return $"its position {position} is beyond the world limit of {PhysicsWorld.WorldLimit:0e0} m";
        foreach (var c in Colliders)
            foreach (var s in c.Shapes)
            {
                s.CalculateBoundingBox(JQuaternion.Identity, JVector.Zero, out var box);
                var size = (box.Max - box.Min).ToV();
                if (!JitterMath.IsFinite(size) || !PhysicsWorld.WithinWorld(size * 0.5f))
                    return $"{c} is {size} m across, beyond the world limit of {PhysicsWorld.WorldLimit:0e0} m";
            }
        return null;
    }

    /// <summary>Takes the shapes off and stops the body, so it meets nothing and moves nowhere until it is sound again.</summary>
    private void Refuse(string problem)
    {
        foreach (var c in Colliders)
            c.Shapes.Clear();
        if (!IsStatic)
        {
            J.Velocity = JVector.Zero;
            J.AngularVelocity = JVector.Zero;
            J.SetActivationState(false);
        }
        SeenPosition = Transform.Position;
        SeenRotation = Transform.Rotation;
        if (Refused)
            return;
        Refused = true;
        Log.Warning($"{(object?)Component ?? Colliders[0]}: refused by physics: {problem}; it is kept out of the simulation until that is mended.");
    }

    private (float Friction, float Bounciness) appliedSurface;

    /// <summary>Friction and bounciness of a body without a rigid body component (those apply their own settings).</summary>
    public void ApplySurface()
    {
        var wanted = Surface();
        if (wanted == appliedSurface && !ShapesDirty)
            return;
        appliedSurface = wanted;
        J.Friction = wanted.Friction;
        J.Restitution = wanted.Bounciness;
    }

    private (float Friction, float Bounciness) Surface()
    {
        if (Colliders.Count == 0)
            return (PhysicsWorld.DefaultFriction, 0f);
        var own = ColliderSurfaces.Of(Colliders[0]);
        return (own.Friction, own.Bounciness);
    }

    private Vector3 SolidCenter()
    {
        float total = 0f;
        var sum = Vector3.Zero;
        foreach (var c in Colliders)
        {
            if (c.IsTrigger || c.IsTriangleMesh)
                continue;
            foreach (var s in c.Shapes)
            {
                s.CalculateMassInertia(out _, out var com, out var m);
                total += m;
                sum += (com.ToV() - c.ShapeShift) * m;
            }
        }
        return total > 0f ? sum / total : Vector3.Zero;
    }

    public void ApplyMass(float mass)
    {
        float total = 0f;
        var inertia = new JSymmetricMatrix(0, 0, 0, 0, 0, 0);
        foreach (var c in Colliders)
        {
            if (c.IsTrigger || c.IsTriangleMesh)
                continue;
            foreach (var s in c.Shapes)
            {
                s.CalculateMassInertia(out var i, out _, out var m);
                total += m;
                inertia = new JSymmetricMatrix(inertia.M11 + i.M11, inertia.M12 + i.M12, inertia.M13 + i.M13,
                    inertia.M22 + i.M22, inertia.M23 + i.M23, inertia.M33 + i.M33);
            }
        }
        if (total > 0f)
            inertia = JSymmetricMatrix.Multiply(inertia, mass / total);
        else
        {
            // Only trigger volumes: behave like a small solid ball of that mass.
            var identity = JSymmetricMatrix.Identity;
            inertia = JSymmetricMatrix.Multiply(identity, mass * 0.004f);
        }
        J.SetMassInertia(inertia, mass);
    }
}
