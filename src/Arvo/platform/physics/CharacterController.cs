using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Arvo.Platform.Physics;

/// <summary>
/// An upright capsule moved by <see cref="Move"/>: it slides along what it meets, climbs slopes up to
/// <see cref="SlopeLimit"/> and steps up to <see cref="StepOffset"/>, and never ends a move inside other colliders.
/// It is not pushed by physics; other bodies collide with it as with a kinematic body. A disabled controller
/// neither moves nor collides.
/// </summary>
public sealed class CharacterController : Collider
{
    public Vector3 Center;

    public float Radius = 0.5f;

    /// <summary>Total height, caps included.</summary>
    public float Height = 2f;

    /// <summary>The gap kept between the capsule and what it touches.</summary>
    public float SkinWidth = 0.08f;

    /// <summary>Degrees; steeper surfaces are walls.</summary>
    public float SlopeLimit = 45f;

    public float StepOffset = 0.3f;

    /// <summary>Moves shorter than this are not made.</summary>
    public float MinMoveDistance = 0.001f;

    /// <summary>Whether the last move touched ground below.</summary>
    public bool IsGrounded { get; private set; }

    public CollisionFlags CollisionFlags { get; private set; }

    /// <summary>The velocity of the last move.</summary>
    public Vector3 Velocity { get; private set; }

    internal override GeometryKey ReadGeometry() => new(new Vector4(Center, Radius), new Vector4(Height, 0f, 0f, 0f), Vector3.One);

    internal override void CreateShapes(Vector3 scale, List<RigidBodyShape> into)
    {
        var (radius, length) = CapsuleSize();
        // Always wrapped, so a resize (rigs change the height every frame) can reuse the shapes.
        into.Add(new TransformedShape(new CapsuleShape(radius, length), FiniteCenter(Center).ToJ()));
    }

    /// <summary>Applies a new size or centre to the existing shape; false when the shapes must be made anew.</summary>
    internal bool TryResizeShape()
    {
        if (Shapes.Count != 1 || Shapes[0] is not TransformedShape { OriginalShape: CapsuleShape capsule } placed || !JitterMath.IsFinite(Center))
            return false;
        var (radius, length) = CapsuleSize();
        capsule.Radius = radius;
        capsule.Length = length;
        placed.Translation = Center.ToJ();
        AppliedGeometry = ReadGeometry();
        return true;
    }

    private (float Radius, float Length) CapsuleSize()
    {
        float radius = PositiveSize(Radius, "character radius", this);
        float height = PositiveSize(Height, "character height", this);
        return (radius, MathF.Max(0f, height - 2f * radius));
    }

    /// <summary>Moves by <paramref name="motion"/> (metres, world space), sliding along what it meets; returns where it touched.</summary>
    public CollisionFlags Move(Vector3 motion)
    {
        if (!IsActiveAndEnabled)
            return CollisionFlags.None;
        if (!JitterMath.IsFinite(motion))
        {
            Log.Warning($"{this}: refused a non-finite move; the controller stays where it is.");
            return CollisionFlags.None;
        }
        var start = Transform.Position;
        var result = Scene.Physics.MoveCharacter(this, motion, IsGrounded);
        CollisionFlags = result.Flags;
        IsGrounded = (result.Flags & CollisionFlags.Below) != 0;
        Transform.Position = result.Position;
        Body?.TeleportToTransform();
        float dt = Scene.Time.DeltaTime;
        Velocity = dt > 0f ? (result.Position - start) / dt : Vector3.Zero;
        return result.Flags;
    }

    /// <summary>The capsule's measures for the sweep: radius and half the straight part, both positive.</summary>
    internal (float Radius, float HalfLength, float Skin) Measures()
    {
        float radius = float.IsFinite(Radius) && Radius > 0f ? Radius : MinimumSize;
        float height = float.IsFinite(Height) && Height > 0f ? Height : MinimumSize;
        float skin = float.IsFinite(SkinWidth) && SkinWidth > 0f ? SkinWidth : 0f;
        return (radius, MathF.Max(0f, height * 0.5f - radius), MathF.Max(skin, 0.001f));
    }
}
