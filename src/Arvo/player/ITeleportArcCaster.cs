using System.Numerics;

namespace Arvo;

/// <summary>The ray test a teleport arc makes at each segment; a struct implementation keeps the trace allocation-free.</summary>
public interface ITeleportArcCaster
{
    /// <summary>Casts a ray of <paramref name="length"/> along <paramref name="direction"/> (not normalised); true with the hit distance on a hit.</summary>
    bool Cast(Vector3 origin, Vector3 direction, float length, out float distance);
}
