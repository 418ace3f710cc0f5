namespace Arvo;

/// <summary>How a remote grabber finds distant candidates.</summary>
public enum RemoteGrabType
{
    Trigger = 0,
    Raycast = 1,
    Spherecast = 2,
}
