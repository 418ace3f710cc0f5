namespace Arvo.Platform.XR;

/// <summary>What kind of device a handle stands for; a device has several of these at once.</summary>
[Flags]
public enum InputDeviceCharacteristics : uint
{
    None = 0,
    HeadMounted = 1 << 0,
    TrackedDevice = 1 << 1,
    Controller = 1 << 2,
    HeldInHand = 1 << 3,
    Left = 1 << 4,
    Right = 1 << 5,
}
