using Arvo.Platform;

namespace Arvo;

/// <summary>The factor this object is scaled by in any snap zone, in place of the zone's own <see cref="SnapZone.ScaleItem"/>.</summary>
public class SnapZoneScale : Component
{
    public float Scale = 0.5f;
}
