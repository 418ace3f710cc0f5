using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Arvo.Platform.Physics;

/// <summary>
/// A shape on a scene object that takes part in contacts, triggers and queries. It belongs to the rigid body on
/// its own object or the nearest parent; without one it is static.
/// </summary>
public abstract class Collider : Component
{
    public bool IsTrigger;

    /// <summary>Friction and bounciness; none uses the defaults (friction 0.6, no bounce).</summary>
    public PhysicsMaterial? Material;

    internal readonly List<RigidBodyShape> Shapes = new();
    internal PhysicsBody? Body;
    internal bool Registered;

    /// <summary>
    /// The shapes (and, for a static collider, its own body) kept while the collider is off a body, so that binding
    /// it again (a teleport disables and enables a character controller; a pool parks and reuses objects) takes them
    /// back instead of building new ones. Released when it is destroyed.
    /// </summary>
    internal PhysicsBody? SpareBody;
    internal List<RigidBodyShape>? SpareShapes;

    /// <summary>The shapes <see cref="CreateShapes"/> last made, before they were placed on the body.</summary>
    internal readonly List<RigidBodyShape> MadeShapes = new();

    /// <summary>The offset baked into <see cref="Shapes"/> beyond the collider's placement: minus its body's centre of mass.</summary>
    internal Vector3 ShapeShift;

    // What ContactHooks.HearsCollisions last found, and for which components.
    internal bool Hears;
    internal int HearsVersion = -1, HearsBodyVersion;
    internal SceneObject? HearsBodyObject;

    /// <summary>Queued to be bound at the next flush.</summary>
    internal bool PendingBind;

    /// <summary>Where the collider sits in the world's list of triggers; -1 when it is not there.</summary>
    internal int TriggerIndex = -1;
    internal GeometryKey AppliedGeometry;
    internal (Vector3, Quaternion) AppliedPlacement;
    internal long Id;

    /// <summary>The colliders told to ignore this one (see <see cref="PhysicsWorld.IgnoreCollision"/>).</summary>
    internal List<Collider>? IgnoredPartners;

    /// <summary>The contact and trigger pairs this collider is in, each knowing its place here.</summary>
    internal readonly List<ColliderPair> Pairs = new();

    /// <summary>The parent the collider's transform had when it was put on its body, to notice re-parenting.</summary>
    internal Transform? BoundParent;

    /// <summary>The rigid body this collider moves with, or none when it is static.</summary>
    public RigidBody? AttachedRigidbody => Body?.Component;

    /// <summary>The world-space box around the collider (empty at its position before it joins the world).</summary>
    public Bounds Bounds
    {
        get
        {
            if (Shapes.Count == 0)
                return new Bounds(Transform.Position, Vector3.Zero);
            var box = Shapes[0].WorldBoundingBox;
            for (int i = 1; i < Shapes.Count; i++)
            {
                var b = Shapes[i].WorldBoundingBox;
                box = new JBoundingBox(JVector.Min(box.Min, b.Min), JVector.Max(box.Max, b.Max));
            }
            return Bounds.FromMinMax(box.Min.ToV(), box.Max.ToV());
        }
    }

    /// <summary>The point of the collider nearest to <paramref name="position"/>; the position itself when it is inside.</summary>
    public Vector3 ClosestPoint(Vector3 position) => Scene.Physics.ClosestPoint(this, position);

    public override void OnEnable() => Scene.Physics.AddCollider(this);

    public override void OnDisable() => Scene.Physics.RemoveCollider(this);

    public override void OnDestroy() => Scene.Physics.ForgetCollider(this);

    /// <summary>The configuration that decides the shape, so a change can be noticed with one comparison each step.</summary>
    internal abstract GeometryKey ReadGeometry();

    /// <summary>Creates the shapes in the collider's own frame, with its world scale baked into the sizes.</summary>
    internal abstract void CreateShapes(Vector3 scale, List<RigidBodyShape> into);

    /// <summary>Shapes made of triangles only work on static colliders and do not take part in mass.</summary>
    internal virtual bool IsTriangleMesh => false;

    protected static float PositiveSize(float value, string what, Component owner)
    {
        if (float.IsFinite(value) && value > 0f)
            return value;
        Log.Warning($"{owner}: {what} must be a positive number; {value} is clamped to {MinimumSize}.");
        return MinimumSize;
    }

    protected Vector3 FiniteCenter(Vector3 center)
    {
        if (JitterMath.IsFinite(center))
            return center;
        Log.Warning($"{this}: the centre must be finite; {center} is taken as zero.");
        return Vector3.Zero;
    }

    internal const float MinimumSize = 0.001f;
}
