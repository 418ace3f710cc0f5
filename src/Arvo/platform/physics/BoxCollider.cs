/*
 * Builds one box with the world scale baked into its size and centre; ReadGeometry returns the
 * same inputs, so that a change to them can be noticed.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Arvo.Platform.Physics;

/// <summary>A box of <see cref="Size"/> around <see cref="Center"/>, in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Center;

    public Vector3 Size = Vector3.One;

    internal override GeometryKey ReadGeometry() => new(new Vector4(Center, 0f), new Vector4(Size, 0f), Transform.LossyScale);

    internal override void CreateShapes(Vector3 scale, List<RigidBodyShape> into)
    {
        // A mirrored axis has negative scale: the size drops the sign, the centre below keeps it.
        var s = Size * Vector3.Abs(scale);
        var shape = new BoxShape(PositiveSize(s.X, "box size x", this), PositiveSize(s.Y, "box size y", this), PositiveSize(s.Z, "box size z", this));
        into.Add(ShapeFactory.Offset(shape, FiniteCenter(Center) * scale, Quaternion.Identity));
    }
}
