using System.Numerics;

namespace Arvo;

/// <summary>What a traced teleport arc came to.</summary>
/// <param name="PointCount">Arc points to draw, from the origin on.</param>
/// <param name="Hit">Whether a segment's ray hit something; the hit point is then the point after the drawn ones.</param>
/// <param name="Velocity">The arc velocity at the last segment.</param>
/// <param name="SegmentTime">The time step of the last segment.</param>
public readonly record struct TeleportArcResult(int PointCount, bool Hit, Vector3 Velocity, float SegmentTime);
