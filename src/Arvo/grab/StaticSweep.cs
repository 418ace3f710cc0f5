using System.Numerics;
using Arvo.Platform.Physics;

namespace Arvo;

/// <summary>
/// Keeps a held object on the near side of static geometry (walls, table tops: colliders without a rigid body): a
/// target beyond such a surface is brought back in front of it, and a straight move can be checked for crossing one.
/// </summary>
internal static class StaticSweep
{
    /// <summary>Gap kept between the sphere and the surface it stopped at.</summary>
    private const float Skin = 0.001f;

    /// <summary>
    /// Where an object of inner radius <paramref name="radius"/> moving from <paramref name="from"/> toward
    /// <paramref name="to"/> should aim instead: a target inside or beyond a static surface met on the way is put
    /// back in front of it, at the radius from its plane, so the object rests against the surface rather than
    /// pushing into it. A sphere of half the radius looks ahead, so a surface the object already rests on is met too.
    /// </summary>
    public static Vector3 NearSide(PhysicsWorld physics, Vector3 from, Vector3 to, float radius)
    {
        for (int pass = 0; pass < 2; pass++)
        {
            var delta = to - from;
            float length = delta.Length();
            if (length < 1e-6f || !physics.CastStatic(from, radius * 0.5f, delta / length, out var hit, length + radius * 0.5f))
                return to;
            float depth = Vector3.Dot(to - hit.Point, hit.Normal) - radius - Skin;
            if (depth >= 0f)
                return to;
            to -= hit.Normal * depth;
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
