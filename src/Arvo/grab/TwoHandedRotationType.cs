namespace Arvo;

/// <summary>How two holding hands set the object's rotation.</summary>
public enum TwoHandedRotationType
{
    Lerp = 0,
    Slerp = 1,
    LookAtSecondary = 2,
    None = 3,
}
