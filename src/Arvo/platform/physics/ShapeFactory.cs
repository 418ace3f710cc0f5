using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Arvo.Platform.Physics;

/// <summary>Places library shapes inside a body's frame.</summary>
internal static class ShapeFactory
{
    /// <summary>
    /// The shape moved by <paramref name="offset"/> and turned by <paramref name="rotation"/>, unwrapped when both are
    /// neutral. With <paramref name="into"/>, a placed shape made before around the same shape, the placement is
    /// written into it instead of into a new one (a collider sliding on its body makes nothing new).
    /// </summary>
    public static RigidBodyShape Offset(RigidBodyShape shape, Vector3 offset, Quaternion rotation, RigidBodyShape? into = null)
    {
        if (offset.LengthSquared() < 1e-14f && IsIdentity(rotation))
            return shape;
        var outer = JMatrix.CreateFromQuaternion(rotation.ToJ());
        var original = shape;
        var translation = offset.ToJ();
        var transformation = outer;
        if (shape is TransformedShape t)
        {
            // Fold nested placements into one.
            original = t.OriginalShape;
            translation = JVector.Transform(t.Translation, outer) + offset.ToJ();
            transformation = outer * t.Transformation;
        }
        if (into is TransformedShape kept && kept.OriginalShape == original)
        {
            kept.Translation = translation;
            kept.Transformation = transformation;
            return kept;
        }
        return new TransformedShape(original, translation, transformation);
    }

    private static bool IsIdentity(Quaternion q) => MathF.Abs(MathF.Abs(q.W) - 1f) < 1e-7f;
}
