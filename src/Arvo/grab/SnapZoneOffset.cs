using System.Numerics;
using Arvo.Platform;

namespace Arvo;

/// <summary>How this object sits in any snap zone: local position (metres) and Euler angles (degrees) in the zone's space.</summary>
public class SnapZoneOffset : Component
{
    public Vector3 LocalPositionOffset;
    public Vector3 LocalRotationOffset;
}
