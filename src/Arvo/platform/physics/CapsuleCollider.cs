using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Arvo.Platform.Physics;

/// <summary>
/// A capsule of total <see cref="Height"/> (caps included) and <see cref="Radius"/> around <see cref="Center"/>,
/// its axis along local X, Y or Z (<see cref="Direction"/> 0, 1 or 2).
/// </summary>
public sealed class CapsuleCollider : Collider
{
    public Vector3 Center;

    public float Radius = 0.5f;

    public float Height = 2f;

    public int Direction = 1;

    internal override GeometryKey ReadGeometry() => new(new Vector4(Center, Radius), new Vector4(Height, Direction, 0f, 0f), Transform.LossyScale);

    internal override void CreateShapes(Vector3 scale, List<RigidBodyShape> into)
    {
        int axis = Direction is >= 0 and <= 2 ? Direction : 1;
        if (axis != Direction)
            Log.Warning($"{this}: capsule direction must be 0, 1 or 2; {Direction} is taken as 1.");
        var a = Vector3.Abs(scale);
        float along = axis == 0 ? a.X : axis == 1 ? a.Y : a.Z;
        float across = axis == 0 ? MathF.Max(a.Y, a.Z) : axis == 1 ? MathF.Max(a.X, a.Z) : MathF.Max(a.X, a.Y);
        float radius = PositiveSize(Radius * across, "capsule radius", this);
        float height = PositiveSize(Height * along, "capsule height", this);
        var shape = new CapsuleShape(radius, MathF.Max(0f, height - 2f * radius));
        into.Add(ShapeFactory.Offset(shape, FiniteCenter(Center) * scale, AxisRotation(axis)));
    }

    /// <summary>Turns the library's Y-axis capsule onto the chosen axis.</summary>
    internal static Quaternion AxisRotation(int axis) => axis switch
    {
        0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f),
        2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
        _ => Quaternion.Identity,
    };
}
