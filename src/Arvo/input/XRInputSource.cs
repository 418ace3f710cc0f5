namespace Arvo;

/// <summary>The back end that fills the input bridge's snapshot.</summary>
public enum XRInputSource
{
    XRInput = 0,
    OVRInput = 1,
    SteamVR = 2,
    Pico = 3,
    EngineInput = 4,
}
