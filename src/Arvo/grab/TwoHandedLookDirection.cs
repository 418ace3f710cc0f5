namespace Arvo;

/// <summary>Which hand axis is the up vector when an object looks at the second hand.</summary>
public enum TwoHandedLookDirection
{
    Horizontal = 0,
    Vertical = 1,
}
