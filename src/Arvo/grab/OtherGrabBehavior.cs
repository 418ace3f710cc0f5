namespace Arvo;

/// <summary>What the other hand may do with an object that is already held.</summary>
public enum OtherGrabBehavior
{
    None = 0,
    SwapHands = 1,
    DualGrab = 2,
}
