namespace Arvo.Platform.XR;

/// <summary>Where tracking-space poses are measured from: the headset's start pose or the floor.</summary>
[Flags]
public enum TrackingOriginModeFlags
{
    Unknown = 0,
    Device = 1 << 0,
    Floor = 1 << 1,
    TrackingReference = 1 << 2,
    Unbounded = 1 << 3,
}
