using System.Numerics;

namespace Arvo.Platform.XR;

/// <summary>
/// The simulated back end: a headset and two controllers whose every value is set from code. Tests and the
/// desktop emulator drive the device layer only through it. Typical use, each frame before
/// <see cref="Scene.Step"/>:
/// <code>
/// var xr = scene.Devices.Simulate();
/// xr.Headset.MoveTo(headPosition, headRotation, frameSeconds);
/// xr.RightController.MoveTo(handPosition, handRotation, frameSeconds); // pose plus the velocities of the move
/// xr.RightController.Set(CommonUsages.Grip, 1f);
/// xr.RightController.Set(CommonUsages.Primary2DAxis, stick);
/// </code>
/// Poses are tracking-space local (<see cref="XRDeviceState.SetPose"/> sets one without velocities). Values stay
/// until changed. Devices connect and disconnect at run time
/// (<see cref="Connect"/>, <see cref="Disconnect"/>); renaming a connected device reports a configuration
/// change. Haptic impulses sent to a device are kept in its <see cref="XRDeviceState.HapticImpulses"/>.
/// </summary>
public sealed class SimulatedXR
{
    public const string DefaultHeadsetName = "Arvo Simulated Headset";
    public const string DefaultControllerName = "Arvo Simulated Controller";
    public const string DefaultManufacturer = "Arvo";
    public const string DefaultLoadedDeviceName = "Arvo Simulator";
    public const float DefaultRefreshRate = 90f;

    private const InputDeviceCharacteristics HandHeld =
        InputDeviceCharacteristics.TrackedDevice | InputDeviceCharacteristics.Controller | InputDeviceCharacteristics.HeldInHand;

    private readonly XRDevices devices;

    internal SimulatedXR(XRDevices devices)
    {
        this.devices = devices;
        Headset = new XRDeviceState(DefaultHeadsetName, DefaultManufacturer,
            InputDeviceCharacteristics.HeadMounted | InputDeviceCharacteristics.TrackedDevice);
        LeftController = new XRDeviceState(DefaultControllerName, DefaultManufacturer, HandHeld | InputDeviceCharacteristics.Left);
        RightController = new XRDeviceState(DefaultControllerName, DefaultManufacturer, HandHeld | InputDeviceCharacteristics.Right);
        InputSubsystem = new XRInputSubsystem("Arvo Simulated Input",
            TrackingOriginModeFlags.Device | TrackingOriginModeFlags.Floor);

        Headset.Set(CommonUsages.UserPresence, true);
        Headset.SetPose(Vector3.Zero, Quaternion.Identity);
        Headset.SetVelocity(Vector3.Zero, Vector3.Zero);
        ResetController(LeftController);
        ResetController(RightController);

        devices.LoadedDeviceName = DefaultLoadedDeviceName;
        devices.DisplayActive = true;
        devices.DisplayRefreshRate = DefaultRefreshRate;
        devices.AddSubsystem(InputSubsystem);
        ConnectAll();
    }

    public XRDeviceState Headset { get; }

    public XRDeviceState LeftController { get; }

    public XRDeviceState RightController { get; }

    /// <summary>The runtime's input subsystem; narrow <see cref="XRInputSubsystem.SupportedModes"/> to have it refuse a mode.</summary>
    public XRInputSubsystem InputSubsystem { get; }

    public XRDevices Devices => devices;

    public void Connect(XRDeviceState device) => devices.Connect(device);

    public void Disconnect(XRDeviceState device) => devices.Disconnect(device);

    /// <summary>Connects whichever of the headset and the controllers are not connected, in that order.</summary>
    public void ConnectAll()
    {
        devices.Connect(Headset);
        devices.Connect(LeftController);
        devices.Connect(RightController);
    }

    public void DisconnectAll()
    {
        devices.Disconnect(Headset);
        devices.Disconnect(LeftController);
        devices.Disconnect(RightController);
    }

    /// <summary>
    /// Puts a controller back at rest: every controller feature reported and released, pose at the origin,
    /// one haptic channel with impulses.
    /// </summary>
    public static void ResetController(XRDeviceState controller)
    {
        controller.Set(CommonUsages.Grip, 0f);
        controller.Set(CommonUsages.Trigger, 0f);
        controller.Set(CommonUsages.GripButton, false);
        controller.Set(CommonUsages.TriggerButton, false);
        controller.Set(CommonUsages.Primary2DAxis, Vector2.Zero);
        controller.Set(CommonUsages.Secondary2DAxis, Vector2.Zero);
        controller.Set(CommonUsages.Primary2DAxisClick, false);
        controller.Set(CommonUsages.Secondary2DAxisClick, false);
        controller.Set(CommonUsages.Primary2DAxisTouch, false);
        controller.Set(CommonUsages.Secondary2DAxisTouch, false);
        controller.Set(CommonUsages.PrimaryButton, false);
        controller.Set(CommonUsages.SecondaryButton, false);
        controller.Set(CommonUsages.PrimaryTouch, false);
        controller.Set(CommonUsages.SecondaryTouch, false);
        controller.Set(CommonUsages.MenuButton, false);
        controller.Set(CommonUsages.IndexTouch, 0f);
        controller.Set(CommonUsages.ThumbTouch, 0f);
        controller.SetPose(Vector3.Zero, Quaternion.Identity);
        controller.SetVelocity(Vector3.Zero, Vector3.Zero);
        controller.Haptics = new HapticCapabilities(1, SupportsImpulse: true, SupportsBuffer: false);
    }
}
