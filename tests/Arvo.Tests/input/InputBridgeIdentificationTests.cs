/*
 * Checks how InputBridge works out headset, runtime and controller type from device names, maker,
 * refresh rate and input source. The table tests prepare the hardware before adding the bridge,
 * because it identifies the devices as it is created. The other tests change devices afterwards
 * and expect the bridge to react at once, without a step. Listeners hang on a static event and
 * must be removed by the test that added them.
 */
using Arvo.Platform.XR;

namespace Arvo.Tests.Input;

public class InputBridgeIdentificationTests
{
    /// <summary>
    /// What the simulated devices report. A case names only the facts that matter to it; the
    /// defaults describe hardware that identifies as nothing.
    /// </summary>
    public sealed record Hardware(
        string HeadsetName = "", string HeadsetMaker = "", string Loaded = "", float Refresh = 90f,
        string Right = "", string Left = "", XRInputSource Source = XRInputSource.XRInput);

    /// <summary>
    /// The expected result. Record equality compares all the fields together, so a flag set without
    /// being expected fails a case as surely as a missing one.
    /// </summary>
    public sealed record Identity(
        bool Oculus = false, bool Quest = false, bool Htc = false, bool Pico = false, bool Index = false,
        SDKProvider Sdk = SDKProvider.Unknown, ControllerType Type = ControllerType.Unknown);

    /// <summary>
    /// The flags are independent and can be set together, but there is one controller type, chosen
    /// in the order Index, Oculus, HTC. The SDK is matched more strictly than the device:
    /// "MyOculusRuntime" makes an Oculus device yet leaves the SDK unknown. A Quest recognised by
    /// its headset name alone does not set the Oculus flag, and 72 Hz counts only together with
    /// Oculus.
    /// </summary>
    public static TheoryData<string, Hardware, Identity> Cases => new()
    {
        { "nothing known", new(), new() },
        { "Oculus maker", new(HeadsetMaker: "Oculus"), new(Oculus: true, Type: ControllerType.OculusTouch) },
        { "oculus runtime", new(Loaded: "Oculus"), new(Oculus: true, Sdk: SDKProvider.OculusSDK, Type: ControllerType.OculusTouch) },
        { "runtime contains oculus", new(Loaded: "MyOculusRuntime"), new(Oculus: true, Type: ControllerType.OculusTouch) },
        { "Quest by name suffix", new(HeadsetName: "Headset (Oculus Quest)"), new(Quest: true) },
        { "Quest by name", new(HeadsetName: "Oculus Quest2"), new(Quest: true) },
        { "Quest by 72 Hz on Oculus", new(HeadsetMaker: "Oculus", Refresh: 72f), new(Oculus: true, Quest: true, Type: ControllerType.OculusTouch) },
        { "72 Hz alone is no Quest", new(Refresh: 72f), new() },
        { "HTC maker", new(HeadsetMaker: "HTC"), new(Htc: true, Type: ControllerType.Wand) },
        { "HTC runtime", new(Loaded: "HTC Vive"), new(Htc: true, Type: ControllerType.Wand) },
        { "Pico runtime", new(Loaded: "Pico Neo"), new(Pico: true) },
        { "Pico source", new(Source: XRInputSource.Pico), new(Pico: true) },
        { "OpenVR runtime", new(Loaded: "OpenVR Display"), new(Sdk: SDKProvider.OpenVR) },
        { "Index controller", new(Right: "Knuckles EV3"), new(Index: true, Type: ControllerType.Knuckles) },
        { "Knuckles on the left only", new(Left: "Knuckles EV3"), new() },
        { "Index wins over Oculus", new(HeadsetMaker: "Oculus", Right: "Knuckles"), new(Oculus: true, Index: true, Type: ControllerType.Knuckles) },
        { "Oculus wins over HTC", new(HeadsetMaker: "Oculus", Loaded: "HTC"), new(Oculus: true, Htc: true, Type: ControllerType.OculusTouch) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void IdentificationFollowsTheTable(string name, Hardware hw, Identity expected)
    {
        // The name only labels the case in the test results.
        _ = name;
        // Devices without a bridge, so that everything below is in place before one is added.
        var rig = new TestRig(RigParts.Devices, TestRig.DisplayFrame);
        rig.Xr.Headset.Name = hw.HeadsetName;
        rig.Xr.Headset.Manufacturer = hw.HeadsetMaker;
        rig.Scene.Devices.LoadedDeviceName = hw.Loaded;
        rig.Scene.Devices.DisplayRefreshRate = hw.Refresh;
        rig.Xr.RightController.Name = hw.Right;
        rig.Xr.LeftController.Name = hw.Left;
        // The source is set in the callback because it takes part in identification, as the Pico
        // source case shows.
        var b = rig.Add<InputBridge>(b => b.InputSource = hw.Source);

        var actual = new Identity(b.IsOculusDevice, b.IsOculusQuest, b.IsHTCDevice, b.IsPicoDevice, b.IsValveIndexController,
            b.LoadedSDK, b.ConnectedControllerType);
        Assert.Equal(expected, actual);
        Assert.Equal(expected.Index, b.SupportsBothTouchPadAndJoystick);
        // These two hold for every row, whatever hardware was found.
        Assert.True(b.SupportsIndexTouch && b.SupportsThumbTouch);
    }

    /// <summary>
    /// The right name wins when both controllers have one; the left is only a fallback.
    /// </summary>
    [Theory]
    [InlineData("R", "L", "R")]
    [InlineData("", "L", "L")]
    [InlineData("", "", "")]
    public void ControllerNameIsTheRightOneElseTheLeftOne(string right, string left, string expected)
    {
        var rig = new TestRig(RigParts.Bridge, TestRig.DisplayFrame);
        rig.Xr.RightController.Name = right;
        rig.Xr.LeftController.Name = left;
        Assert.Equal(expected, rig.Input.GetControllerName());
    }

    [Fact]
    public void ControllerFoundIsRaisedOnCreationAndOnDeviceChangesWhileAControllerIsNamed()
    {
        var rig = new TestRig(RigParts.Devices, TestRig.DisplayFrame);
        int found = 0;
        InputBridge.ControllerFoundAction listener = () => found++;
        InputBridge.OnControllerFound += listener;

        // Adding the bridge raises the event by itself, since the rig's controllers have names
        // from the start.
        rig.Add<InputBridge>();
        Assert.Equal(1, found);

        rig.Xr.RightController.Name = "";
        Assert.Equal(2, found); // the left controller still has a name

        rig.Xr.LeftController.Name = "";
        // The device change is still noticed, but with neither controller named there is nothing
        // to report.
        Assert.Equal(2, found);

        rig.Xr.RightController.Name = "Oculus Touch Controller OpenXR";
        Assert.Equal(3, found);

        InputBridge.OnControllerFound -= listener;
        rig.Xr.Disconnect(rig.Xr.RightController);
        Assert.Equal(3, found);
    }

    [Fact]
    public void DeviceChangesReidentify()
    {
        var rig = new TestRig(RigParts.Bridge, TestRig.DisplayFrame);
        Assert.Equal(ControllerType.Unknown, rig.Input.ConnectedControllerType);
        rig.Xr.Headset.Manufacturer = "Oculus";
        Assert.Equal(ControllerType.OculusTouch, rig.Input.ConnectedControllerType);
        // Identification starts afresh on each change: losing the headset also loses the Oculus
        // type that came from its maker.
        rig.Xr.Disconnect(rig.Xr.Headset);
        Assert.Equal(ControllerType.Unknown, rig.Input.ConnectedControllerType);
    }
}
