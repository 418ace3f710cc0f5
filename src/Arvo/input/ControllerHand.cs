namespace Arvo;

/// <summary>A hand controller, or neither.</summary>
public enum ControllerHand
{
    Left = 0,
    Right = 1,
    None = 2,
}
