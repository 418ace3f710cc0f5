namespace Arvo;

/// <summary>Which control takes hold of an object; Inherit uses the grabber's setting.</summary>
public enum GrabButton
{
    Grip = 0,
    Trigger = 1,
    Inherit = 2,
}
