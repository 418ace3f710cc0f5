using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Arvo.Platform.Physics;

/// <summary>Places library shapes inside a body's frame.</summary>
internal static class ShapeFactory
{
    /// <summary>The shape moved by <paramref name="offset"/> and turned by <paramref name="rotation"/>, unwrapped when both are neutral.</summary>
    public static RigidBodyShape Offset(RigidBodyShape shape, Vector3 offset, Quaternion rotation)
    {
        if (offset.LengthSquared() < 1e-14f && IsIdentity(rotation))
            return shape;
        if (shape is TransformedShape t)
        {
            // Fold nested placements into one.
            var inner = t.Transformation;
            var outer = JMatrix.CreateFromQuaternion(rotation.ToJ());
            var translation = JVector.Transform(t.Translation, outer) + offset.ToJ();
            return new TransformedShape(t.OriginalShape, translation, outer * inner);
        }
        return new TransformedShape(shape, offset.ToJ(), JMatrix.CreateFromQuaternion(rotation.ToJ()));
    }

    private static bool IsIdentity(Quaternion q) => MathF.Abs(MathF.Abs(q.W) - 1f) < 1e-7f;
}
