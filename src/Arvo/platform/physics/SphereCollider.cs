using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Arvo.Platform.Physics;

/// <summary>A sphere of <see cref="Radius"/> around <see cref="Center"/>; the largest axis of the object's scale scales it.</summary>
public sealed class SphereCollider : Collider
{
    public Vector3 Center;

    public float Radius = 0.5f;

    internal override GeometryKey ReadGeometry() => new(new Vector4(Center, Radius), default, Transform.LossyScale);

    internal override void CreateShapes(Vector3 scale, List<RigidBodyShape> into)
    {
        var a = Vector3.Abs(scale);
        float r = Radius * MathF.Max(a.X, MathF.Max(a.Y, a.Z));
        into.Add(ShapeFactory.Offset(new SphereShape(PositiveSize(r, "sphere radius", this)), FiniteCenter(Center) * scale, Quaternion.Identity));
    }
}
