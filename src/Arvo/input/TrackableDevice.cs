namespace Arvo;

/// <summary>Which tracked pose a TrackedDevice follows.</summary>
public enum TrackableDevice
{
    HMD = 0,
    LeftController = 1,
    RightController = 2,
}
