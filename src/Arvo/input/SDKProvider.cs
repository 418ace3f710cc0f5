namespace Arvo;

/// <summary>The XR runtime the engine loaded.</summary>
public enum SDKProvider
{
    Unknown = 0,
    OculusSDK = 1,
    OpenVR = 2,
}
