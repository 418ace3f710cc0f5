namespace Arvo;

/// <summary>How a remotely grabbed object travels to the hand.</summary>
public enum RemoteGrabMovement
{
    Linear = 0,
    Velocity = 1,
    Flick = 2,
}
