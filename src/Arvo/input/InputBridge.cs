using System.Collections;
using System.Numerics;
using Arvo.Platform;
using Arvo.Platform.XR;

namespace Arvo;

/// <summary>
/// The one component through which the rest of the system reads the controllers and the headset. Once per frame
/// it reads the devices through the back end of <see cref="InputSource"/> and publishes a flat snapshot of public
/// fields (analog values, held buttons with their down/up edges, 2D axes, touches), then raises
/// <see cref="OnInputsUpdated"/>, whose listeners may overwrite the snapshot. It also identifies the hardware,
/// requests the tracking origin, reports controller poses and sends haptic pulses.
/// Runs first in every frame hook so everything later in the frame sees this frame's snapshot.
/// </summary>
[ExecutionOrder(ExecutionOrder)]
public class InputBridge : Component
{
    public const int ExecutionOrder = -30000;

    public delegate void InputsUpdatedAction();

    public delegate void ControllerFoundAction();

    [ThreadStatic] private static List<XRDevice>? threadDevices;
    [ThreadStatic] private static List<XRInputSubsystem>? threadSubsystems;

    /// <summary>Back end that fills the snapshot each frame.</summary>
    public XRInputSource InputSource = XRInputSource.XRInput;
    /// <summary>Optional action maps of the engine-input back end; all its actions are enabled with the bridge and disabled with it.</summary>
    public InputActionSet? actionSet;
    /// <summary>Tracking origin asked of the XR runtime at start and on device changes (floor- or device-relative).</summary>
    public TrackingOriginModeFlags TrackingOrigin = TrackingOriginModeFlags.Floor;
    /// <summary>Dead zone of the X component of every 2D axis (XR back end), in stick units 0..1.</summary>
    public float ThumbstickDeadzoneX = 0.001f;
    /// <summary>Dead zone of the Y component of every 2D axis (XR back end), in stick units 0..1.</summary>
    public float ThumbstickDeadzoneY = 0.001f;

    public float LeftGrip;
    public bool LeftGripDown;
    public float RightGrip;
    public bool RightGripDown;
    public float LeftTrigger;
    public bool LeftTriggerNear;
    public bool LeftTriggerUp;
    public bool LeftTriggerDown;
    public float RightTrigger;
    public bool RightTriggerUp;
    public bool RightTriggerDown;
    public bool RightTriggerNear;
    public bool LeftThumbNear;
    public bool RightThumbNear;
    public bool LeftThumbstickDown;
    public bool LeftThumbstickUp;
    public bool RightThumbstickDown;
    public bool RightThumbstickUp;
    public bool LeftThumbstick;
    public bool RightThumbstick;
    public bool AButton;
    public bool AButtonDown;
    public bool AButtonUp;
    public bool BButton;
    public bool BButtonDown;
    public bool BButtonUp;
    public bool XButton;
    public bool XButtonDown;
    public bool XButtonUp;
    public bool YButton;
    public bool YButtonDown;
    public bool YButtonUp;
    public bool StartButton;
    public bool StartButtonDown;
    public bool BackButton;
    public bool BackButtonDown;
    public Vector2 LeftThumbstickAxis;
    public Vector2 RightThumbstickAxis;
    public Vector2 LeftTouchPadAxis;
    public Vector2 RightTouchPadAxis;

    /// <summary>Analog value (0..1) above which a grip or trigger counts as down; read it through <see cref="DownThreshold"/>.</summary>
    public float _downThreshold = 0.2f;

    /// <summary>Enables the SteamVR back end (only while a headset is worn) and keeps haptics off the generic path.</summary>
    public bool SteamVRSupport;
    /// <summary>Controller family found by device identification (written by the bridge).</summary>
    public ControllerType ConnectedControllerType = ControllerType.None;
    /// <summary>A headset is present and worn; refreshed each frame (written by the bridge).</summary>
    public bool HMDActive;

    public SDKProvider LoadedSDK { get; private set; } = SDKProvider.Unknown;
    public bool IsOculusDevice { get; private set; }
    public bool IsOculusQuest { get; private set; }
    public bool IsHTCDevice { get; private set; }
    public bool IsPicoDevice { get; private set; }
    public bool IsValveIndexController { get; private set; }

    /// <summary>The controller has a stick and a pad: the secondary 2D axis then counts as the stick.</summary>
    public bool SupportsBothTouchPadAndJoystick;
    /// <summary>The controller reports the index finger on the trigger (set at identification).</summary>
    public bool SupportsIndexTouch;
    /// <summary>The controller reports the thumb at rest (set at identification).</summary>
    public bool SupportsThumbTouch;

    /// <summary>Scratch list shared by every device query (one per thread, since scenes may run on several).</summary>
    protected static List<XRDevice> devices => threadDevices ??= new List<XRDevice>();

    // Actions of the engine-input back end, created on enable.
    public InputAction? leftGrip, leftTrigger, leftTriggerNear, rightGrip, rightTrigger, rightTriggerNear;
    public InputAction? leftThumbstick, leftThumbstickDown, leftThumbNear, leftTouchpad, leftTouchpadDown;
    public InputAction? rightThumbstick, rightThumbstickDown, rightThumbNear, rightTouchpad, rightTouchpadDown;
    public InputAction? aButton, bButton, xButton, yButton, startButton, backButton;

    /// <summary>Every action this bridge created and may still have enabled, to release when it is destroyed.</summary>
    private readonly List<InputAction> createdActions = new();
    private readonly HashSet<XRDevice> devicesWithBadValues = new();
    private readonly HashSet<string> actionsWithBadValues = new();

    /// <summary>A configuration flag kept for scene files; it has no effect.</summary>
    public bool ShowInputDebugger;

    protected XRDevice primaryLeftController;
    protected XRDevice primaryRightController;
    protected FeatureUsage<Vector2> thumbstickAxis = CommonUsages.Primary2DAxis;
    protected FeatureUsage<Vector2> thumbstickAxisSecondary = CommonUsages.Secondary2DAxis;
    protected FeatureUsage<bool> thumbstickAxisClick = CommonUsages.Primary2DAxisClick;
    protected bool setTrackingOrigin;

    private readonly Action<XRDevice> deviceChangedHandler;
    private XRDevices? subscribedTo;

    public InputBridge() => deviceChangedHandler = onDeviceChanged;

    /// <summary>
    /// The scene's bridge: the recorded one, else the first found in the scene, else a new one on a new scene
    /// object named "InputBridge".
    /// </summary>
    public static InputBridge Instance =>
        SceneSingleton<InputBridge>.OfActive(static scene => scene.CreateObject("InputBridge").AddComponent<InputBridge>());

    internal static readonly ClassWideEvent<InputsUpdatedAction> InputsUpdatedListeners = new();
    internal static readonly ClassWideEvent<ControllerFoundAction> ControllerFoundListeners = new();

    /// <summary>
    /// Raised after every refresh of the snapshot. Listeners are kept per thread (see <see cref="ClassWideEvent{T}"/>):
    /// one may subscribe before its scene exists and unsubscribe whichever scene is active.
    /// </summary>
    public static event InputsUpdatedAction OnInputsUpdated
    {
        add => InputsUpdatedListeners.Add(value);
        remove => InputsUpdatedListeners.Remove(value);
    }

    /// <summary>Raised when device identification finds a named controller; listeners are kept like <see cref="OnInputsUpdated"/>'s.</summary>
    public static event ControllerFoundAction OnControllerFound
    {
        add => ControllerFoundListeners.Add(value);
        remove => ControllerFoundListeners.Remove(value);
    }

    public float DownThreshold => _downThreshold;

    private SceneSingleton<InputBridge> Registry => Scene.GetSystem<SceneSingleton<InputBridge>>();

    // ---- lifecycle -------------------------------------------------------------------------------

    public override void Awake()
    {
        var registry = Registry;
        if (registry.Recorded is { } other && other != this)
        {
            // The first bridge stays; this one never runs.
            Enabled = false;
            Destroy(this);
            return;
        }
        registry.Record(this);
        setDeviceProperties();
    }

    public override void OnEnable()
    {
        var xr = Scene.Devices;
        xr.DeviceConnected += deviceChangedHandler;
        xr.DeviceDisconnected += deviceChangedHandler;
        xr.DeviceConfigChanged += deviceChangedHandler;
        subscribedTo = xr;
        CreateEngineInputActions();
        EnableActions();
    }

    public override void Start() => SetTrackingOriginMode(TrackingOrigin);

    public override void Update()
    {
        UpdateDeviceActive();
        UpdateInputs();
    }

    public override void OnDisable()
    {
        if (subscribedTo != null)
        {
            subscribedTo.DeviceConnected -= deviceChangedHandler;
            subscribedTo.DeviceDisconnected -= deviceChangedHandler;
            subscribedTo.DeviceConfigChanged -= deviceChangedHandler;
            subscribedTo = null;
        }
        DisableActions();
    }

    public override void OnDestroy()
    {
        // The actions stay enabled across a disable, but not past the bridge: a scene loaded again and again would
        // otherwise keep refreshing every bridge's actions it ever had.
        foreach (var action in createdActions)
            action.Disable();
        createdActions.Clear();
        Registry.Forget(this);
    }

    protected void onDeviceChanged(XRDevice device)
    {
        setDeviceProperties();
        SetTrackingOriginMode(TrackingOrigin);
    }

    // ---- virtual operations, in slot order ----------------------------------------------------------

    /// <summary>Runs the reader of <see cref="InputSource"/>, then raises <see cref="OnInputsUpdated"/>.</summary>
    public virtual void UpdateInputs()
    {
        switch (InputSource)
        {
            case XRInputSource.XRInput:
                UpdateXRInput();
                break;
            case XRInputSource.OVRInput:
                UpdateOVRInput();
                break;
            case XRInputSource.SteamVR:
                if (SteamVRSupport && HMDActive)
                    UpdateSteamInput();
                break;
            case XRInputSource.Pico:
                UpdatePicoInput();
                break;
            case XRInputSource.EngineInput:
                UpdateEngineInput();
                break;
        }
        RaiseInputsUpdated();
    }

    /// <summary>No SteamVR back end is built in; a subclass that adds one fills the snapshot here.</summary>
    public virtual void UpdateSteamInput() { }

    /// <summary>Reads the generic XR device layer.</summary>
    public virtual void UpdateXRInput()
    {
        primaryLeftController = GetLeftController();
        primaryRightController = GetRightController();

        if (SupportsBothTouchPadAndJoystick)
        {
            thumbstickAxis = CommonUsages.Secondary2DAxis;
            thumbstickAxisSecondary = CommonUsages.Primary2DAxis;
            thumbstickAxisClick = CommonUsages.Secondary2DAxisClick;
        }
        else
        {
            thumbstickAxis = CommonUsages.Primary2DAxis;
            thumbstickAxisSecondary = CommonUsages.Secondary2DAxis;
            thumbstickAxisClick = CommonUsages.Primary2DAxisClick;
        }

        var left = primaryLeftController;
        var right = primaryRightController;

        ReadButton(getFeatureUsage(left, thumbstickAxisClick), ref LeftThumbstick, ref LeftThumbstickDown, ref LeftThumbstickUp);
        ReadButton(getFeatureUsage(right, thumbstickAxisClick), ref RightThumbstick, ref RightThumbstickDown, ref RightThumbstickUp);

        LeftTouchPadAxis = ApplyDeadZones(getFeatureUsage(left, thumbstickAxisSecondary), ThumbstickDeadzoneX, ThumbstickDeadzoneY);
        LeftThumbstickAxis = ApplyDeadZones(getFeatureUsage(left, thumbstickAxis), ThumbstickDeadzoneX, ThumbstickDeadzoneY);
        RightTouchPadAxis = ApplyDeadZones(getFeatureUsage(right, thumbstickAxisSecondary), ThumbstickDeadzoneX, ThumbstickDeadzoneY);
        RightThumbstickAxis = ApplyDeadZones(getFeatureUsage(right, thumbstickAxis), ThumbstickDeadzoneX, ThumbstickDeadzoneY);

        ReadGrip(correctValue(getFeatureUsage(left, CommonUsages.Grip)), ref LeftGrip, ref LeftGripDown);
        ReadGrip(correctValue(getFeatureUsage(right, CommonUsages.Grip)), ref RightGrip, ref RightGripDown);

        ReadTrigger(correctValue(getFeatureUsage(left, CommonUsages.Trigger)), ref LeftTrigger, ref LeftTriggerDown, ref LeftTriggerUp);
        ReadTrigger(correctValue(getFeatureUsage(right, CommonUsages.Trigger)), ref RightTrigger, ref RightTriggerDown, ref RightTriggerUp);

        LeftTriggerNear = ReadTriggerNear(left, leftTriggerNear);
        LeftThumbNear = ReadThumbNear(left);
        RightTriggerNear = ReadTriggerNear(right, rightTriggerNear);
        RightThumbNear = ReadThumbNear(right);

        ReadButton(getFeatureUsage(right, CommonUsages.PrimaryButton), ref AButton, ref AButtonDown, ref AButtonUp);
        ReadButton(getFeatureUsage(right, CommonUsages.SecondaryButton), ref BButton, ref BButtonDown, ref BButtonUp);
        ReadButton(getFeatureUsage(left, CommonUsages.PrimaryButton), ref XButton, ref XButtonDown, ref XButtonUp);
        ReadButton(getFeatureUsage(left, CommonUsages.SecondaryButton), ref YButton, ref YButtonDown, ref YButtonUp);

        ReadButton(getFeatureUsage(right, CommonUsages.MenuButton), ref StartButton, ref StartButtonDown);
        ReadButton(getFeatureUsage(left, CommonUsages.MenuButton), ref BackButton, ref BackButtonDown);
    }

    /// <summary>Reads the actions of <see cref="CreateEngineInputActions"/>: analog values rounded, axes raw.</summary>
    public virtual void UpdateEngineInput()
    {
        ReadGrip(correctValue(ReadFloat(leftGrip)), ref LeftGrip, ref LeftGripDown);
        ReadTrigger(correctValue(ReadFloat(leftTrigger)), ref LeftTrigger, ref LeftTriggerDown, ref LeftTriggerUp);
        LeftTriggerNear = IsActuated(leftTriggerNear);

        ReadGrip(correctValue(ReadFloat(rightGrip)), ref RightGrip, ref RightGripDown);
        ReadTrigger(correctValue(ReadFloat(rightTrigger)), ref RightTrigger, ref RightTriggerDown, ref RightTriggerUp);
        RightTriggerNear = IsActuated(rightTriggerNear);

        LeftThumbstickAxis = ReadAxis(leftThumbstick);
        ReadButton(IsActuated(leftThumbstickDown), ref LeftThumbstick, ref LeftThumbstickDown, ref LeftThumbstickUp);
        LeftThumbNear = IsActuated(leftThumbNear);
        LeftTouchPadAxis = ReadAxis(leftTouchpad);

        RightThumbstickAxis = ReadAxis(rightThumbstick);
        ReadButton(IsActuated(rightThumbstickDown), ref RightThumbstick, ref RightThumbstickDown, ref RightThumbstickUp);
        RightThumbNear = IsActuated(rightThumbNear);
        RightTouchPadAxis = ReadAxis(rightTouchpad);

        ReadButton(IsActuated(aButton), ref AButton, ref AButtonDown, ref AButtonUp);
        ReadButton(IsActuated(bButton), ref BButton, ref BButtonDown, ref BButtonUp);
        ReadButton(IsActuated(xButton), ref XButton, ref XButtonDown, ref XButtonUp);
        ReadButton(IsActuated(yButton), ref YButton, ref YButtonDown, ref YButtonUp);

        ReadButton(IsActuated(startButton), ref StartButton, ref StartButtonDown);
        ReadButton(IsActuated(backButton), ref BackButton, ref BackButtonDown);
    }

    /// <summary>
    /// Creates the actions of the engine-input back end, each enabled at once. A fresh set replaces the previous
    /// one, which is disabled so replaced actions are not refreshed forever.
    /// </summary>
    public virtual void CreateEngineInputActions()
    {
        leftGrip?.Disable(); leftGrip = CreateInputAction("leftGrip", "<XRController>{LeftHand}/{grip}", true);
        leftTrigger?.Disable(); leftTrigger = CreateInputAction("leftTrigger", "<XRController>{LeftHand}/{trigger}", true);
        leftTriggerNear?.Disable(); leftTriggerNear = CreateInputAction("leftTriggerNear", "<XRController>{LeftHand}/triggerTouched", true);
        rightGrip?.Disable(); rightGrip = CreateInputAction("rightGrip", "<XRController>{RightHand}/{grip}", true);
        rightTrigger?.Disable(); rightTrigger = CreateInputAction("rightTrigger", "<XRController>{RightHand}/{trigger}", true);
        rightTriggerNear?.Disable(); rightTriggerNear = CreateInputAction("rightTriggerNear", "<XRController>{RightHand}/triggerTouched", true);
        leftThumbstick?.Disable(); leftThumbstick = CreateInputAction("leftThumbstick", "<XRController>{LeftHand}/{primary2DAxis}", true);
        leftThumbstickDown?.Disable(); leftThumbstickDown = CreateInputAction("leftThumbstickDown", "<XRController>{LeftHand}/{primary2DAxisClick}", false);
        leftThumbNear?.Disable(); leftThumbNear = CreateInputAction("leftThumbNear", "<XRController>{LeftHand}/thumbstickTouched", true);
        leftTouchpad?.Disable(); leftTouchpad = CreateInputAction("leftTouchpad", "<XRController>{LeftHand}/{secondary2DAxis}", true);
        leftTouchpadDown?.Disable(); leftTouchpadDown = CreateInputAction("leftTouchpadDown", "<XRController>{LeftHand}/{secondary2DAxisClick}", false);
        rightThumbstick?.Disable(); rightThumbstick = CreateInputAction("rightThumbstick", "<XRController>{RightHand}/{primary2DAxis}", true);
        rightThumbstickDown?.Disable(); rightThumbstickDown = CreateInputAction("rightThumbstickDown", "<XRController>{RightHand}/{primary2DAxisClick}", false);
        rightThumbNear?.Disable(); rightThumbNear = CreateInputAction("rightThumbNear", "<XRController>{RightHand}/thumbstickTouched", true);
        rightTouchpad?.Disable(); rightTouchpad = CreateInputAction("rightTouchpad", "<XRController>{RightHand}/{secondary2DAxis}", true);
        rightTouchpadDown?.Disable(); rightTouchpadDown = CreateInputAction("rightTouchpadDown", "<XRController>{RightHand}/{secondary2DAxisClick}", false);
        aButton?.Disable(); aButton = CreateInputAction("aButton", "<XRController>{RightHand}/{primaryButton}", false);
        bButton?.Disable(); bButton = CreateInputAction("bButton", "<XRController>{RightHand}/{secondaryButton}", false);
        xButton?.Disable(); xButton = CreateInputAction("xButton", "<XRController>{LeftHand}/{primaryButton}", false);
        yButton?.Disable(); yButton = CreateInputAction("yButton", "<XRController>{LeftHand}/{secondaryButton}", false);
        startButton?.Disable(); startButton = CreateInputAction("startButton", "<XRController>{RightHand}/{menu}", false);
        backButton?.Disable(); backButton = CreateInputAction("backButton", "<XRController>{LeftHand}/{menu}", false);
    }

    /// <summary>Enables every action of every map of <see cref="actionSet"/>, when set.</summary>
    public virtual void EnableActions() => actionSet?.Enable(Scene);

    public virtual void DisableActions() => actionSet?.Disable();

    /// <summary>The vendor API is not read in this system; the event is raised here too (so twice a frame).</summary>
    public virtual void UpdateOVRInput() => RaiseInputsUpdated();

    public virtual void UpdatePicoInput() { }

    /// <summary>Headset worn: its user-presence feature, else the runtime's display-active flag; false with no headset.</summary>
    public virtual void UpdateDeviceActive()
    {
        var hmd = GetHMD();
        if (!hmd.IsValid)
            HMDActive = false;
        else if (hmd.TryGetFeatureValue(CommonUsages.UserPresence, out bool present))
            HMDActive = present;
        else
            HMDActive = Scene.Devices.DisplayActive;
    }

    public virtual bool GetSupportsIndexTouch() => true;

    public virtual SDKProvider GetLoadedSDK()
    {
        string name = Scene.Devices.LoadedDeviceName;
        if (name.StartsWith("oculus", StringComparison.OrdinalIgnoreCase))
            return SDKProvider.OculusSDK;
        if (name.StartsWith("openvr", StringComparison.OrdinalIgnoreCase))
            return SDKProvider.OpenVR;
        return SDKProvider.Unknown;
    }

    public virtual bool GetSupportsThumbTouch() => true;

    public virtual bool GetIsOculusDevice() =>
        GetHMD().Manufacturer == "Oculus"
        || Scene.Devices.LoadedDeviceName.Contains("oculus", StringComparison.OrdinalIgnoreCase);

    public virtual bool GetIsOculusQuest()
    {
        string name = GetHMD().Name;
        return name.EndsWith("(Oculus Quest)", StringComparison.Ordinal)
            || name.Contains("Oculus Quest", StringComparison.Ordinal)
            || (GetIsOculusDevice() && Scene.Devices.DisplayRefreshRate == 72f);
    }

    public virtual bool GetIsHTCDevice() =>
        GetHMD().Manufacturer == "HTC" || Scene.Devices.LoadedDeviceName.StartsWith("HTC", StringComparison.Ordinal);

    public virtual bool GetIsPicoDevice() =>
        InputSource == XRInputSource.Pico || Scene.Devices.LoadedDeviceName.StartsWith("Pico", StringComparison.Ordinal);

    public virtual ControllerType GetControllerType()
    {
        if (IsValveIndexController)
            return ControllerType.Knuckles;
        if (IsOculusDevice)
            return ControllerType.OculusTouch;
        if (IsHTCDevice)
            return ControllerType.Wand;
        return ControllerType.Unknown;
    }

    /// <summary>The right controller's name; if empty, the left one's; else "".</summary>
    public virtual string GetControllerName()
    {
        string right = GetRightController().Name;
        if (right.Length > 0)
            return right;
        return GetLeftController().Name;
    }

    public virtual bool GetIsValveIndexController()
    {
        string right = GetRightController().Name;
        return right.Length > 0 && right.Contains("Knuckles", StringComparison.Ordinal);
    }

    /// <summary>
    /// Requests the tracking origin: floor also sets room-scale tracking; one frame later every input subsystem is
    /// asked, unless a request already succeeded. A refusal logs a warning and leaves the next device change to retry.
    /// </summary>
    public virtual void SetTrackingOriginMode(TrackingOriginModeFlags trackingOrigin)
    {
        if (trackingOrigin == TrackingOriginModeFlags.Floor)
            Scene.Devices.TrackingSpaceType = TrackingSpaceType.RoomScale;
        StartRoutine(changeOriginModeRoutine(trackingOrigin));
    }

    // ---- queries -----------------------------------------------------------------------------------

    public bool GetControllerBindingValue(ControllerBinding val) => val switch
    {
        ControllerBinding.AButton => AButton,
        ControllerBinding.AButtonDown => AButtonDown,
        ControllerBinding.BButton => BButton,
        ControllerBinding.BButtonDown => BButtonDown,
        ControllerBinding.XButton => XButton,
        ControllerBinding.XButtonDown => XButtonDown,
        ControllerBinding.YButton => YButton,
        ControllerBinding.YButtonDown => YButtonDown,
        ControllerBinding.LeftTrigger => LeftTrigger > DownThreshold,
        ControllerBinding.LeftTriggerDown => LeftTriggerDown,
        ControllerBinding.LeftGrip => LeftGrip > DownThreshold,
        ControllerBinding.LeftGripDown => LeftGripDown,
        ControllerBinding.LeftThumbstick => LeftThumbstick,
        ControllerBinding.LeftThumbstickDown => LeftThumbstickDown,
        ControllerBinding.RightTrigger => RightTrigger > DownThreshold,
        ControllerBinding.RightTriggerDown => RightTriggerDown,
        ControllerBinding.RightGrip => RightGrip > DownThreshold,
        ControllerBinding.RightGripDown => RightGripDown,
        ControllerBinding.RightThumbstick => RightThumbstick,
        ControllerBinding.RightThumbstickDown => RightThumbstickDown,
        ControllerBinding.StartButton => StartButton,
        ControllerBinding.StartButtonDown => StartButtonDown,
        ControllerBinding.BackButton => BackButton,
        ControllerBinding.BackButtonDown => BackButtonDown,
        _ => false,
    };

    /// <summary>One hand's controls of this frame's snapshot.</summary>
    public HandInput Hand(ControllerHand hand) => new(this, hand);

    /// <summary>A binding relative to the holding hand: the X/Y buttons and left controls, or A/B and the right ones.</summary>
    public bool GetGrabbedControllerBinding(GrabbedControllerBinding val, ControllerHand hand)
    {
        if (hand == ControllerHand.None)
            return false;
        var controls = Hand(hand);
        return val switch
        {
            GrabbedControllerBinding.Button1 => controls.Button1,
            GrabbedControllerBinding.Button1Down => controls.Button1Down,
            GrabbedControllerBinding.Button2 => controls.Button2,
            GrabbedControllerBinding.Button2Down => controls.Button2Down,
            GrabbedControllerBinding.Trigger => controls.Trigger > DownThreshold,
            GrabbedControllerBinding.TriggerDown => controls.TriggerDown,
            GrabbedControllerBinding.Grip => controls.Grip > DownThreshold,
            GrabbedControllerBinding.GripDown => controls.GripDown,
            _ => false,
        };
    }

    public Vector2 GetInputAxisValue(InputAxis val) => val switch
    {
        InputAxis.LeftThumbStickAxis => LeftThumbstickAxis,
        InputAxis.LeftTouchPadAxis => LeftTouchPadAxis,
        InputAxis.RightThumbStickAxis => RightThumbstickAxis,
        InputAxis.RightTouchPadAxis => RightTouchPadAxis,
        _ => Vector2.Zero,
    };

    public XRDevice GetHMD() => FirstDevice(InputDeviceCharacteristics.HeadMounted);

    public XRDevice GetLeftController() =>
        FirstDevice(InputDeviceCharacteristics.Left | InputDeviceCharacteristics.Controller | InputDeviceCharacteristics.HeldInHand);

    public XRDevice GetRightController() =>
        FirstDevice(InputDeviceCharacteristics.Right | InputDeviceCharacteristics.Controller | InputDeviceCharacteristics.HeldInHand);

    public string GetHMDName() => GetHMD().Name;

    public Vector3 GetHMDLocalPosition() => getFeatureUsage(GetHMD(), CommonUsages.DevicePosition);

    public Quaternion GetHMDLocalRotation() => getFeatureUsage(GetHMD(), CommonUsages.DeviceRotation);

    public Vector3 GetControllerLocalPosition(ControllerHand handSide) => handSide switch
    {
        ControllerHand.Left => getFeatureUsage(GetLeftController(), CommonUsages.DevicePosition),
        ControllerHand.Right => getFeatureUsage(GetRightController(), CommonUsages.DevicePosition),
        _ => Vector3.Zero,
    };

    public Quaternion GetControllerLocalRotation(ControllerHand handSide) => handSide switch
    {
        ControllerHand.Left => getFeatureUsage(GetLeftController(), CommonUsages.DeviceRotation),
        ControllerHand.Right => getFeatureUsage(GetRightController(), CommonUsages.DeviceRotation),
        _ => Quaternion.Identity,
    };

    /// <summary>Tracking-space velocity in metres per second; <c>Left</c> reads the left controller, anything else the right.</summary>
    public Vector3 GetControllerVelocity(ControllerHand hand) =>
        getFeatureUsage(hand == ControllerHand.Left ? GetLeftController() : GetRightController(), CommonUsages.DeviceVelocity);

    /// <summary>Tracking-space angular velocity in radians per second; <c>Left</c> reads the left controller, anything else the right.</summary>
    public Vector3 GetControllerAngularVelocity(ControllerHand hand) =>
        getFeatureUsage(hand == ControllerHand.Left ? GetLeftController() : GetRightController(), CommonUsages.DeviceAngularVelocity);

    /// <summary>
    /// A haptic pulse. SteamVR with <see cref="SteamVRSupport"/>: nothing. OVRInput: a routine that waits the
    /// duration (no vendor pulse). Otherwise an impulse on channel 0 to every right-hand device (for
    /// <c>Right</c>) or left-hand device (any other hand) that supports impulses; the frequency is not used there.
    /// </summary>
    public void VibrateController(float frequency, float amplitude, float duration, ControllerHand hand)
    {
        if (InputSource == XRInputSource.SteamVR && SteamVRSupport)
            return;
        if (InputSource == XRInputSource.OVRInput)
        {
            StartRoutine(Vibrate(frequency, amplitude, duration, hand));
            return;
        }
        var side = hand == ControllerHand.Right ? InputDeviceCharacteristics.Right : InputDeviceCharacteristics.Left;
        Scene.Devices.GetDevicesWithCharacteristics(side, devices);
        foreach (var device in devices)
            if (device.TryGetHapticCapabilities(out var capabilities) && capabilities.SupportsImpulse)
                device.SendHapticImpulse(0, amplitude, duration);
    }

    // ---- helpers -----------------------------------------------------------------------------------

    /// <summary>Rounds to three decimals, halves to the even neighbour.</summary>
    public float correctValue(float inputValue) => MathX.Round3(inputValue);

    /// <summary>Each component below its dead zone in magnitude becomes 0; the others pass unchanged.</summary>
    public Vector2 ApplyDeadZones(Vector2 pos, float deadZoneX, float deadZoneY)
    {
        if (MathF.Abs(pos.X) < deadZoneX)
            pos.X = 0f;
        if (MathF.Abs(pos.Y) < deadZoneY)
            pos.Y = 0f;
        return pos;
    }

    /// <summary>A float feature clamped to 0..1; 0 when the device or feature is missing or the value is not a number.</summary>
    public float getFeatureUsage(XRDevice device, FeatureUsage<float> usage) =>
        device.TryGetFeatureValue(usage, out float value) ? Math.Clamp(Finite(device, value), 0f, 1f) : 0f;

    public bool getFeatureUsage(XRDevice device, FeatureUsage<bool> usage) =>
        device.TryGetFeatureValue(usage, out bool value) && value;

    /// <summary>A 2D axis with each component held to -1..1 (a non-finite one read as 0).</summary>
    public Vector2 getFeatureUsage(XRDevice device, FeatureUsage<Vector2> usage) =>
        device.TryGetFeatureValue(usage, out Vector2 value)
            ? new Vector2(Math.Clamp(Finite(device, value.X), -1f, 1f), Math.Clamp(Finite(device, value.Y), -1f, 1f))
            : Vector2.Zero;

    public Vector3 getFeatureUsage(XRDevice device, FeatureUsage<Vector3> usage) =>
        device.TryGetFeatureValue(usage, out Vector3 value)
            ? new Vector3(Finite(device, value.X), Finite(device, value.Y), Finite(device, value.Z))
            : Vector3.Zero;

    /// <summary>
    /// A device value that is not a finite number is read as 0, so a faulty device cannot hold a grip closed
    /// forever; the first such value of each device is logged.
    /// </summary>
    private float Finite(XRDevice device, float value)
    {
        if (float.IsFinite(value))
            return value;
        if (devicesWithBadValues.Add(device))
            WarnNotANumber(device.Name);
        return 0f;
    }

    private float Finite(string action, float value)
    {
        if (float.IsFinite(value))
            return value;
        if (actionsWithBadValues.Add(action))
            WarnNotANumber(action);
        return 0f;
    }

    private static void WarnNotANumber(string source) =>
        Log.Warning($"Input: {source} reported a value that is not a number; such values are read as 0.");

    public Quaternion getFeatureUsage(XRDevice device, FeatureUsage<Quaternion> usage) =>
        device.TryGetFeatureValue(usage, out Quaternion value) ? value : Quaternion.Identity;

    /// <summary>Device identification, in its fixed order; raises <see cref="OnControllerFound"/> for a named controller.</summary>
    protected void setDeviceProperties()
    {
        IsOculusDevice = GetIsOculusDevice();
        IsOculusQuest = GetIsOculusQuest();
        IsHTCDevice = GetIsHTCDevice();
        IsPicoDevice = GetIsPicoDevice();
        IsValveIndexController = GetIsValveIndexController();
        LoadedSDK = GetLoadedSDK();
        SupportsIndexTouch = GetSupportsIndexTouch();
        SupportsThumbTouch = GetSupportsThumbTouch();
        SupportsBothTouchPadAndJoystick = IsValveIndexController;
        ConnectedControllerType = GetControllerType();
        if (!string.IsNullOrEmpty(Instance.GetControllerName()))
            ControllerFoundListeners.Listeners?.Invoke();
    }

    private void RaiseInputsUpdated() => InputsUpdatedListeners.Listeners?.Invoke();

    private XRDevice FirstDevice(InputDeviceCharacteristics characteristics)
    {
        Scene.Devices.GetDevicesWithCharacteristics(characteristics, devices);
        return devices.Count > 0 ? devices[0] : default;
    }

    private IEnumerator Vibrate(float frequency, float amplitude, float duration, ControllerHand hand)
    {
        yield return new WaitForSeconds(duration);
    }

    private IEnumerator changeOriginModeRoutine(TrackingOriginModeFlags trackingOrigin)
    {
        yield return null;
        if (setTrackingOrigin)
            yield break;
        var subsystems = threadSubsystems ??= new List<XRInputSubsystem>();
        Scene.Devices.GetInputSubsystems(subsystems);
        foreach (var subsystem in subsystems)
        {
            if (subsystem.TrySetTrackingOriginMode(trackingOrigin))
                setTrackingOrigin = true;
            else
                Log.Warning("Failed to set TrackingOriginMode to " + trackingOrigin);
        }
    }

    private float ReadFloat(InputAction? action) => action == null ? 0f : Finite(action.Name, action.ReadFloat());

    /// <summary>An axis action with each component held to -1..1 (a non-finite one read as 0).</summary>
    private Vector2 ReadAxis(InputAction? action)
    {
        if (action == null)
            return Vector2.Zero;
        var v = action.ReadVector2();
        return new Vector2(Math.Clamp(Finite(action.Name, v.X), -1f, 1f), Math.Clamp(Finite(action.Name, v.Y), -1f, 1f));
    }

    /// <summary>An action counts as actuated when its rounded value is above 0.</summary>
    private bool IsActuated(InputAction? action) => correctValue(ReadFloat(action)) > 0f;

    private bool ReadTriggerNear(XRDevice controller, InputAction? nearAction)
    {
        if (getFeatureUsage(controller, CommonUsages.IndexTouch) > 0f)
            return true;
        return nearAction != null && IsActuated(nearAction);
    }

    private bool ReadThumbNear(XRDevice controller) =>
        getFeatureUsage(controller, CommonUsages.ThumbTouch) > 0f
        || getFeatureUsage(controller, CommonUsages.PrimaryTouch)
        || getFeatureUsage(controller, CommonUsages.SecondaryTouch)
        || getFeatureUsage(controller, CommonUsages.Primary2DAxisTouch);

    /// <summary>Grip down edge: reaches the threshold (≥) from below it. There is no grip "up".</summary>
    private void ReadGrip(float value, ref float field, ref bool down)
    {
        down = value >= DownThreshold && field < DownThreshold;
        field = value;
    }

    /// <summary>Trigger edges: down on reaching the threshold (≥) from below; up on going below it from above (&gt;).</summary>
    private void ReadTrigger(float value, ref float field, ref bool down, ref bool up)
    {
        up = value < DownThreshold && field > DownThreshold;
        down = value >= DownThreshold && field < DownThreshold;
        field = value;
    }

    private static void ReadButton(bool value, ref bool field, ref bool down, ref bool up)
    {
        down = !field && value;
        up = field && !value;
        field = value;
    }

    private static void ReadButton(bool value, ref bool field, ref bool down)
    {
        down = !field && value;
        field = value;
    }

    /// <summary>A new action of kind value (<paramref name="valueType"/>) or button with one binding, enabled at once.</summary>
    protected InputAction CreateInputAction(string name, string binding, bool valueType)
    {
        var action = new InputAction(name, valueType ? InputActionType.Value : InputActionType.Button, binding);
        action.Enable(Scene);
        createdActions.RemoveAll(static a => !a.Enabled);
        createdActions.Add(action);
        return action;
    }
}
