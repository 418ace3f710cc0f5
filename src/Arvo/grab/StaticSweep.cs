using System.Numerics;
using Arvo.Platform;
using Arvo.Platform.Physics;

namespace Arvo;

/// <summary>
/// Keeps a held object on the near side of static geometry (walls, table tops: colliders without a rigid body): a
/// target beyond such a surface is brought back in front of it, and a straight move can be checked for crossing one.
/// </summary>
internal static class StaticSweep
{
    /// <summary>Gap (m) kept between the object and the surface it rests against.</summary>
    private const float Skin = 0.001f;

    /// <summary>
    /// Where an object moving from <paramref name="from"/> toward <paramref name="to"/> should aim instead: a
    /// target inside or beyond a static surface met on the way is put back in front of it, as far from its plane
    /// as the object's collider reaches toward it (its world bounds seen from <paramref name="from"/>; the
    /// <paramref name="radius"/> without a collider), so the object rests against the surface rather than pushing
    /// into it. A sphere of half the object's inner radius looks ahead, so a surface it already rests on is met too.
    /// </summary>
    public static Vector3 NearSide(PhysicsWorld physics, Vector3 from, Vector3 to, float radius, Collider? shape)
    {
        Bounds bounds = shape != null ? shape.Bounds : default;
        for (int pass = 0; pass < 2; pass++)
        {
            var delta = to - from;
            float length = delta.Length();
            if (length < 1e-6f || !physics.CastStatic(from, radius * 0.5f, delta / length, out var hit, length + radius * 0.5f))
                return to;
            var n = hit.Normal;
            float reach = shape == null ? radius
                : MathF.Abs(n.X) * bounds.Extents.X + MathF.Abs(n.Y) * bounds.Extents.Y + MathF.Abs(n.Z) * bounds.Extents.Z
                  - Vector3.Dot(bounds.Center - from, n);
            float depth = Vector3.Dot(to - hit.Point, n) - reach - Skin;
            if (depth >= 0f)
                return to;
            to -= n * depth;
        }
        return to;
    }

    /// <summary>True when the segment passes into or through static geometry.</summary>
    public static bool Crosses(PhysicsWorld physics, Vector3 from, Vector3 to)
    {
        var delta = to - from;
        float length = delta.Length();
        return length > 1e-5f && physics.CastStatic(from, 0f, delta, out _, length);
    }

    /// <summary>Radius of a sphere that fits inside the collider's world bounds (0 without a collider).</summary>
    public static float InnerRadius(Collider? collider)
    {
        if (collider == null)
            return 0f;
        var size = collider.Bounds.Size;
        return 0.5f * MathF.Min(size.X, MathF.Min(size.Y, size.Z));
    }
}
