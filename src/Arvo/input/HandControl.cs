namespace Arvo;

/// <summary>An analog hand control.</summary>
public enum HandControl
{
    LeftGrip = 0,
    RightGrip = 1,
    LeftTrigger = 2,
    RightTrigger = 3,
    None = 4,
}
