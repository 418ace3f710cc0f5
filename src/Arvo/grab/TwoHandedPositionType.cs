namespace Arvo;

/// <summary>How two holding hands set the object's position.</summary>
public enum TwoHandedPositionType
{
    Lerp = 0,
    None = 1,
}
