/*
 * Covers the life of an InputBridge: how the single instance is found, created and replaced, when
 * it refreshes and raises its events, and how it handles action sets, vibration, tracking origin
 * and bindings. Most tests build a TestRig with a bridge, change simulated devices or fields, step
 * frames and read the bridge. Those that must configure the bridge before it starts take a rig
 * with devices only and add it themselves. Instance follows the active scene, while the events are
 * static, so a listener outlives a scene unless it is removed.
 */
using System.Numerics;
using Arvo.Platform;
using Arvo.Platform.XR;

namespace Arvo.Tests.Input;

public class InputBridgeLifecycleTests
{
    [Fact]
    public void InstanceCreatesABridgeNamedInputBridgeWhenNoneExists()
    {
        // Creating a scene is enough to make it the active one, so Instance puts the new bridge
        // here without a step.
        var scene = new Scene();
        var bridge = InputBridge.Instance;
        Assert.Equal("InputBridge", bridge.Name);
        Assert.Same(bridge, scene.FindFirst<InputBridge>());
        Assert.Same(bridge, InputBridge.Instance);
        Assert.Single(scene.FindAll<InputBridge>());
    }

    [Fact]
    public void InstanceIsTheBridgeAlreadyInTheScene()
    {
        var rig = new TestRig(RigParts.Bridge, TestRig.DisplayFrame);
        Assert.Same(rig.Input, InputBridge.Instance);
    }

    [Fact]
    public void ASecondBridgeRemovesItselfAndNeverRuns()
    {
        var rig = new TestRig(RigParts.Bridge, TestRig.DisplayFrame);
        var second = rig.Scene.CreateObject("Second").AddComponent<InputBridge>();
        // The duplicate is inactive as soon as it is added; its destruction is checked after the
        // step below.
        Assert.False(second.IsActiveAndEnabled);
        rig.Xr.LeftController.Set(CommonUsages.Grip, 1f);
        rig.Step();
        Assert.True(second.IsDestroyed);
        // The grip was pressed before the step, so a zero here shows that the second bridge did
        // not read the devices.
        Assert.Equal(0f, second.LeftGrip);
        Assert.Equal(1f, rig.Input.LeftGrip);
        Assert.Same(rig.Input, InputBridge.Instance);
        Assert.Equal(22, rig.Scene.Input.EnabledActionCount); // only the first bridge's actions
    }

    [Fact]
    public void ADestroyedBridgeIsReplacedOnDemand()
    {
        var rig = new TestRig(RigParts.Bridge, TestRig.DisplayFrame);
        rig.Scene.Destroy(rig.Input.SceneObject);
        rig.Step();
        // Asking for Instance is what creates the replacement; a destroyed bridge is not handed
        // out again.
        var replacement = InputBridge.Instance;
        Assert.NotSame(rig.Input, replacement);
        Assert.Equal("InputBridge", replacement.Name);
    }

    /// <summary>
    /// Order within a frame is what counts here: the bridge reads the devices, raises the event,
    /// and only then do later components update. That lets a listener emulate input by writing to
    /// the bridge's fields.
    /// </summary>
    [Fact]
    public void ListenersOfInputsUpdatedOverwriteTheSnapshotBeforeLaterComponentsRead()
    {
        var rig = new TestRig(RigParts.Bridge, TestRig.DisplayFrame);
        var reader = rig.Scene.CreateObject("Reader").AddComponent<GripReader>();
        rig.Scene.Step(TestRig.DisplayFrame); // the reader starts
        InputBridge.InputsUpdatedAction emulate = () =>
        {
            InputBridge.Instance.LeftGrip = 1f;
            InputBridge.Instance.AButtonDown = true;
        };
        InputBridge.OnInputsUpdated += emulate;
        rig.Step();
        Assert.Equal((1f, true), reader.Seen);

        InputBridge.OnInputsUpdated -= emulate;
        rig.Step();
        // The emulated values do not linger: the next refresh reads the idle devices again and
        // overwrites both fields.
        Assert.Equal((0f, false), reader.Seen);
    }

    [Fact]
    public void AListenerAddedBeforeAnySceneHearsEveryBridgeOnItsThread()
    {
        // The listener is added while this test has no scene, yet it hears both bridges: two
        // frames of the second rig and one of the first make 3.
        int heard = 0;
        InputBridge.InputsUpdatedAction listener = () => heard++;
        InputBridge.OnInputsUpdated += listener;
        try
        {
            var first = new TestRig(RigParts.Bridge, TestRig.DisplayFrame);
            var second = new TestRig(RigParts.Bridge, TestRig.DisplayFrame);
            second.Step(2);
            first.Step();
            Assert.Equal(3, heard);
            Assert.Same(first.Input, InputBridge.Instance); // the scene stepped last is the active one
        }
        finally
        {
            InputBridge.OnInputsUpdated -= listener;
        }
    }

    /// <summary>
    /// Stands for a component that uses the input, recording what it finds in its own Update.
    /// </summary>
    private sealed class GripReader : Component
    {
        public (float Grip, bool A) Seen;

        public override void Update() => Seen = (InputBridge.Instance.LeftGrip, InputBridge.Instance.AButtonDown);
    }

    /// <summary>
    /// With OVRInput the event comes twice per frame, so three steps give 6 calls instead of 3.
    /// Listeners must therefore tolerate being called more than once in a frame.
    /// </summary>
    [Theory]
    [InlineData(XRInputSource.XRInput, 1)]
    [InlineData(XRInputSource.OVRInput, 2)]
    [InlineData(XRInputSource.SteamVR, 1)]
    [InlineData(XRInputSource.EngineInput, 1)]
    public void InputsUpdatedIsRaisedEveryRefreshAndTwiceWithTheVendorReader(XRInputSource source, int perFrame)
    {
        var rig = new TestRig(RigParts.Bridge, TestRig.DisplayFrame, source: source);
        int raised = 0;
        InputBridge.InputsUpdatedAction count = () => raised++;
        InputBridge.OnInputsUpdated += count;
        rig.Step(3);
        InputBridge.OnInputsUpdated -= count;
        Assert.Equal(3 * perFrame, raised);
    }

    /// <summary>
    /// Both conditions are needed: taking away either the support flag or the worn headset leaves
    /// the reader uncalled.
    /// </summary>
    [Theory]
    [InlineData(true, true, 1)]
    [InlineData(true, false, 0)]
    [InlineData(false, true, 0)]
    public void SteamVRReaderRunsOnlyWithSupportAndAnActiveHeadset(bool support, bool headsetWorn, int calls)
    {
        var rig = new TestRig(RigParts.Devices, TestRig.DisplayFrame);
        rig.Xr.Headset.Set(CommonUsages.UserPresence, headsetWorn);
        var bridge = rig.Add<CountingBridge>(b =>
        {
            b.InputSource = XRInputSource.SteamVR;
            b.SteamVRSupport = support;
        });
        rig.Step();
        Assert.Equal(calls, bridge.SteamReads);
    }

    /// <summary>
    /// Replaces the SteamVR reader with a counter, so the test needs no SteamVR runtime.
    /// </summary>
    private sealed class CountingBridge : InputBridge
    {
        public int SteamReads;

        public override void UpdateSteamInput() => SteamReads++;
    }

    [Fact]
    public void TheActionSetIsEnabledWithTheBridgeAndDisabledWithIt()
    {
        var rig = new TestRig(RigParts.Devices, TestRig.DisplayFrame);
        var jump = new InputAction("jump", InputActionType.Button, "<Keyboard>/space");
        var set = new InputActionSet { Maps = { new InputActionMap { Name = "Player", Actions = { jump } } } };
        // The set must be assigned before the bridge is enabled, since enabling the bridge is what
        // enables the set.
        var bridge = rig.Add<InputBridge>(b => b.actionSet = set);
        Assert.True(jump.Enabled);
        // The path is the map name, a slash and the action name.
        Assert.Same(jump, rig.Scene.Input.FindAction("Player/jump"));
        bridge.Enabled = false;
        Assert.False(jump.Enabled);
    }

    [Fact]
    public void ReenablingCreatesAFreshActionSetAndRetiresTheOldOne()
    {
        var rig = new TestRig(RigParts.Bridge, TestRig.DisplayFrame);
        // Keeps the old action, to compare it with the one that takes its place.
        var first = rig.Input.leftGrip!;
        rig.Input.Enabled = false;
        Assert.True(first.Enabled); // the created actions stay enabled while the bridge is off
        rig.Input.Enabled = true;
        Assert.NotSame(first, rig.Input.leftGrip);
        Assert.False(first.Enabled);
        // The count stays at that of a single set; if the old set were left enabled, its actions
        // would be counted as well.
        Assert.Equal(22, rig.Scene.Input.EnabledActionCount);
    }

    /// <summary>
    /// None falls to the left hand here, whereas the velocity getters treat it as the right.
    /// </summary>
    [Theory]
    [InlineData(ControllerHand.Left, 1, 0)]
    [InlineData(ControllerHand.None, 1, 0)]
    [InlineData(ControllerHand.Right, 0, 1)]
    public void VibrationPulsesTheDevicesOfTheHandAndNoneMeansLeft(ControllerHand hand, int left, int right)
    {
        var rig = new TestRig(RigParts.Bridge, TestRig.DisplayFrame);
        rig.Input.VibrateController(0.3f, 0.6f, 0.25f, hand);
        Assert.Equal(left, rig.Xr.LeftController.HapticImpulses.Count);
        Assert.Equal(right, rig.Xr.RightController.HapticImpulses.Count);
        var pulse = (left > 0 ? rig.Xr.LeftController : rig.Xr.RightController).HapticImpulses[0];
        // The second and third arguments arrive as amplitude and duration on channel 0; the first,
        // 0.3, does not appear among the values checked.
        Assert.Equal((0u, 0.6f, 0.25f), (pulse.Channel, pulse.Amplitude, pulse.Duration));
    }

    /// <summary>
    /// The device itself is pulsed unless a vendor path takes over: OVRInput, or SteamVR with its
    /// support switched on. SteamVR without support falls back to the device pulse.
    /// </summary>
    [Theory]
    [InlineData(XRInputSource.SteamVR, true, false)]
    [InlineData(XRInputSource.SteamVR, false, true)]
    [InlineData(XRInputSource.OVRInput, false, false)]
    [InlineData(XRInputSource.EngineInput, false, true)]
    public void VibrationPathDependsOnTheSource(XRInputSource source, bool steamSupport, bool pulsed)
    {
        var rig = new TestRig(RigParts.Bridge, TestRig.DisplayFrame, source: source);
        rig.Input.SteamVRSupport = steamSupport;
        rig.Input.VibrateController(1f, 1f, 0.5f, ControllerHand.Right);
        Assert.Equal(pulsed, rig.Xr.RightController.HapticImpulses.Count == 1);
    }

    [Fact]
    public void VibrationSkipsDevicesWithoutImpulses()
    {
        var rig = new TestRig(RigParts.Bridge, TestRig.DisplayFrame);
        // Default capabilities report no impulse support, so the call must pass quietly and leave
        // no pulse behind.
        rig.Xr.RightController.Haptics = default;
        rig.Input.VibrateController(1f, 1f, 0.5f, ControllerHand.Right);
        Assert.Empty(rig.Xr.RightController.HapticImpulses);
    }

    /// <summary>
    /// The getters differ for None: velocities come from the right controller, while position and
    /// rotation give zero and identity. The values are read without a step, so they come from the
    /// devices and not from the frame's snapshot.
    /// </summary>
    [Fact]
    public void HandNoneReadsTheRightVelocityButNoPose()
    {
        var rig = new TestRig(RigParts.Bridge, TestRig.DisplayFrame);
        rig.Xr.RightController.SetVelocity(new Vector3(1, 2, 3), new Vector3(0, 4, 0));
        rig.Xr.LeftController.SetVelocity(new Vector3(-1, 0, 0), Vector3.Zero);
        rig.Xr.RightController.SetPose(new Vector3(0.3f, 1.2f, 0.1f), Quaternion.CreateFromYawPitchRoll(1, 0, 0));
        var b = rig.Input;
        Assert.Equal(new Vector3(1, 2, 3), b.GetControllerVelocity(ControllerHand.None));
        Assert.Equal(new Vector3(0, 4, 0), b.GetControllerAngularVelocity(ControllerHand.None));
        Assert.Equal(new Vector3(-1, 0, 0), b.GetControllerVelocity(ControllerHand.Left));
        Assert.Equal(Vector3.Zero, b.GetControllerLocalPosition(ControllerHand.None));
        Assert.Equal(Quaternion.Identity, b.GetControllerLocalRotation(ControllerHand.None));
        Assert.Equal(new Vector3(0.3f, 1.2f, 0.1f), b.GetControllerLocalPosition(ControllerHand.Right));
    }

    [Fact]
    public void FloorOriginIsAppliedOneFrameLater()
    {
        var rig = new TestRig(RigParts.Bridge, TestRig.DisplayFrame);
        rig.Step(); // Start asks; the routine waits a frame
        Assert.Equal(TrackingSpaceType.RoomScale, rig.Scene.Devices.TrackingSpaceType);
        // The space type changes in the first frame, but the origin mode must still be the old one
        // until the routine resumes.
        Assert.Equal(TrackingOriginModeFlags.Device, rig.Xr.InputSubsystem.CurrentMode);
        rig.Step();
        Assert.Equal(TrackingOriginModeFlags.Floor, rig.Xr.InputSubsystem.CurrentMode);
        Assert.Equal(1, rig.Xr.InputSubsystem.Requests);

        // One successful request is enough, so later device changes must leave the count at 1.
        rig.Xr.RightController.Name = "Renamed"; // a device change after success asks no more
        rig.Step(2);
        Assert.Equal(1, rig.Xr.InputSubsystem.Requests);
    }

    [Fact]
    public void ARefusedOriginWarnsAndTheNextDeviceChangeRetries()
    {
        var rig = new TestRig(RigParts.Bridge, TestRig.DisplayFrame);
        // Floor is not among the supported modes, so the bridge's request is refused.
        rig.Xr.InputSubsystem.SupportedModes = TrackingOriginModeFlags.Device;
        rig.Step(2);
        Assert.True(rig.Scene.LogBook.Contains(LogLevel.Warning, "Failed to set TrackingOriginMode to Floor"));
        Assert.Equal(1, rig.Scene.LogBook.Count("Failed to set TrackingOriginMode to Floor"));

        rig.Xr.InputSubsystem.SupportedModes = TrackingOriginModeFlags.Floor;
        // Supporting Floor is not enough by itself; the bridge tries again only when a device
        // change comes, and any such change will do.
        rig.Xr.Disconnect(rig.Xr.LeftController);
        rig.Step(2);
        Assert.Equal(2, rig.Xr.InputSubsystem.Requests);
        Assert.Equal(TrackingOriginModeFlags.Floor, rig.Xr.InputSubsystem.CurrentMode);
    }

    [Fact]
    public void DeviceOriginKeepsTheTrackingSpaceType()
    {
        var rig = new TestRig(RigParts.Devices, TestRig.DisplayFrame);
        rig.Add<InputBridge>(b => b.TrackingOrigin = TrackingOriginModeFlags.Device);
        rig.Step(2);
        // Only a Floor origin switches to room scale; with Device the type stays Stationary.
        Assert.Equal(TrackingSpaceType.Stationary, rig.Scene.Devices.TrackingSpaceType);
        Assert.Equal(TrackingOriginModeFlags.Device, rig.Xr.InputSubsystem.CurrentMode);
    }

    /// <summary>
    /// The same binding means another button on each hand: Button1 is X on the left and A on the
    /// right. The last column names the field to press, and the last two rows expect no reading at
    /// all.
    /// </summary>
    [Theory]
    [InlineData(GrabbedControllerBinding.Button1, ControllerHand.Left, "X")]
    [InlineData(GrabbedControllerBinding.Button2Down, ControllerHand.Left, "YDown")]
    [InlineData(GrabbedControllerBinding.Button1, ControllerHand.Right, "A")]
    [InlineData(GrabbedControllerBinding.Button2, ControllerHand.Right, "B")]
    [InlineData(GrabbedControllerBinding.Grip, ControllerHand.Right, "RightGrip")]
    [InlineData(GrabbedControllerBinding.TriggerDown, ControllerHand.Left, "LeftTriggerDown")]
    [InlineData(GrabbedControllerBinding.Grip, ControllerHand.None, "")]
    [InlineData(GrabbedControllerBinding.None, ControllerHand.Right, "")]
    public void GrabbedBindingsReadTheHoldingHand(GrabbedControllerBinding binding, ControllerHand hand, string field)
    {
        var rig = new TestRig(RigParts.Bridge, TestRig.DisplayFrame);
        var b = rig.Input;
        Assert.False(b.GetGrabbedControllerBinding(binding, hand));
        switch (field)
        {
            case "X": b.XButton = true; break;
            case "YDown": b.YButtonDown = true; break;
            case "A": b.AButton = true; break;
            case "B": b.BButton = true; break;
            // Just above the 0.2 threshold at which an analog control counts as pressed.
            case "RightGrip": b.RightGrip = 0.21f; break;
            case "LeftTriggerDown": b.LeftTriggerDown = true; break;
            default:
                // Presses controls on both hands, so a binding that wrongly picked either hand
                // would read true and fail.
                b.XButton = b.AButton = b.RightGripDown = b.LeftGripDown = true;
                b.LeftGrip = b.RightGrip = 1f;
                break;
        }
        Assert.Equal(field.Length > 0, b.GetGrabbedControllerBinding(binding, hand));
    }

    /// <summary>
    /// Takes the values from the enum, so a new binding is tested without a change here. None is
    /// left out because it has no field to read.
    /// </summary>
    public static TheoryData<ControllerBinding> Bindings()
    {
        var data = new TheoryData<ControllerBinding>();
        foreach (var binding in Enum.GetValues<ControllerBinding>())
            if (binding != ControllerBinding.None)
                data.Add(binding);
        return data;
    }

    [Theory]
    [MemberData(nameof(Bindings))]
    public void ControllerBindingsReadTheFieldOfTheSameNameAndAnalogOnesAboveTheThreshold(ControllerBinding binding)
    {
        var b = new TestRig(RigParts.Bridge, TestRig.DisplayFrame).Input;
        // Relies on each binding having a public field of exactly the same name; a binding without
        // one makes the test fail on the null field.
        var field = typeof(InputBridge).GetField(binding.ToString())!;
        Assert.False(b.GetControllerBindingValue(binding));
        if (field.FieldType == typeof(float))
        {
            // The threshold itself does not count as pressed: 0.2 reads false and 0.201 true.
            field.SetValue(b, 0.2f);
            Assert.False(b.GetControllerBindingValue(binding));
            field.SetValue(b, 0.201f);
        }
        else
            field.SetValue(b, true);
        Assert.True(b.GetControllerBindingValue(binding));
        // None reads false even while another control is pressed.
        Assert.False(b.GetControllerBindingValue(ControllerBinding.None));
    }

    [Theory]
    [InlineData(InputAxis.LeftThumbStickAxis, 1f)]
    [InlineData(InputAxis.LeftTouchPadAxis, 2f)]
    [InlineData(InputAxis.RightThumbStickAxis, 3f)]
    [InlineData(InputAxis.RightTouchPadAxis, 4f)]
    [InlineData(InputAxis.None, 0f)]
    public void InputAxesReadTheirFields(InputAxis axis, float x)
    {
        var b = new TestRig(RigParts.Bridge, TestRig.DisplayFrame).Input;
        (b.LeftThumbstickAxis, b.LeftTouchPadAxis, b.RightThumbstickAxis, b.RightTouchPadAxis) =
            (new(1, 0), new(2, 0), new(3, 0), new(4, 0));
        Assert.Equal(new Vector2(x, 0), b.GetInputAxisValue(axis));
    }
}
