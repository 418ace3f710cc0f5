using System.Numerics;
using Arvo.Platform;
using Arvo.Platform.XR;

namespace Arvo;

/// <summary>
/// Moves its transform to the tracking-space pose of the headset or of one controller, three times a frame:
/// each physics step, each frame and just before drawing. A missing device leaves the transform where it is and
/// is looked up again every frame.
/// </summary>
public class TrackedDevice : Component
{
    public TrackableDevice Device = TrackableDevice.HMD;

    public Vector3 initialLocalPosition;
    public Quaternion initialLocalRotation = Quaternion.Identity;
    public Vector3 currentLocalPosition;
    public Quaternion currentLocalRotation = Quaternion.Identity;

    protected XRDevice deviceToTrack;

    /// <summary>The device being followed (an invalid handle until one is found).</summary>
    public XRDevice DeviceToTrack => deviceToTrack;

    public override void Awake()
    {
        initialLocalPosition = Transform.LocalPosition;
        initialLocalRotation = Transform.LocalRotation;
    }

    public override void Update()
    {
        RefreshDeviceStatus();
        UpdateDevice();
    }

    public override void FixedUpdate() => UpdateDevice();

    // The before-render hook only runs while the component is enabled, which is the registration this needs.
    public override void OnBeforeRender() => UpdateDevice();

    public virtual void RefreshDeviceStatus()
    {
        if (deviceToTrack.IsValid)
            return;
        var bridge = InputBridge.Instance;
        deviceToTrack = Device switch
        {
            TrackableDevice.LeftController => bridge.GetLeftController(),
            TrackableDevice.RightController => bridge.GetRightController(),
            _ => bridge.GetHMD(),
        };
    }

    public virtual void UpdateDevice()
    {
        if (!deviceToTrack.IsValid)
            return;
        var bridge = InputBridge.Instance;
        switch (Device)
        {
            case TrackableDevice.HMD:
                currentLocalPosition = bridge.GetHMDLocalPosition();
                currentLocalRotation = bridge.GetHMDLocalRotation();
                break;
            case TrackableDevice.LeftController:
                currentLocalPosition = bridge.GetControllerLocalPosition(ControllerHand.Left);
                currentLocalRotation = bridge.GetControllerLocalRotation(ControllerHand.Left);
                break;
            default:
                currentLocalPosition = bridge.GetControllerLocalPosition(ControllerHand.Right);
                currentLocalRotation = bridge.GetControllerLocalRotation(ControllerHand.Right);
                break;
        }
        Transform.SetLocalPositionAndRotation(currentLocalPosition, currentLocalRotation);
    }
}
