namespace Arvo.Platform.XR;

/// <summary>
/// A tracking runtime's input subsystem: it accepts a tracking-origin mode it supports and refuses any other.
/// </summary>
public sealed class XRInputSubsystem(string name, TrackingOriginModeFlags supportedModes)
{
    public string Name { get; } = name;

    /// <summary>The modes this runtime can use; a back end (or a test) may narrow them.</summary>
    public TrackingOriginModeFlags SupportedModes { get; set; } = supportedModes;

    public TrackingOriginModeFlags CurrentMode { get; private set; } = TrackingOriginModeFlags.Device;

    /// <summary>How many times a mode was asked for, accepted or not.</summary>
    public int Requests { get; private set; }

    public bool TrySetTrackingOriginMode(TrackingOriginModeFlags mode)
    {
        Requests++;
        if (mode == TrackingOriginModeFlags.Unknown || (SupportedModes & mode) != mode)
            return false;
        CurrentMode = mode;
        return true;
    }
}
