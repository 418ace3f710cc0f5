/*
 * Checks the device layer through its simulator: finding devices, reading features through
 * handles, connection events, haptics, tracking origin modes and velocities. The tests change a
 * device's state on the simulator's side and read it back through the device's handle, as a user
 * of the scene would. A handle stays tied to its device, so it stops working on disconnect and
 * works again on reconnect. Nothing here steps the scene; changes show at once.
 */
using System.Numerics;
using Arvo.Platform;
using Arvo.Platform.XR;

namespace Arvo.Tests.Platform.XR;

public class XRDevicesTests
{
    [Fact]
    public void TheSimulatorConnectsAHeadsetAndTwoControllers()
    {
        var scene = new Scene();
        var sim = scene.Devices.Simulate();
        // Asking again returns the same simulator instead of connecting a second set of devices.
        Assert.Same(sim, scene.Devices.Simulate());
        var list = new List<XRDevice>();
        scene.Devices.GetDevices(list);
        Assert.Equal(new[] { sim.Headset.Handle, sim.LeftController.Handle, sim.RightController.Handle }, list);

        // Combined flags must match together, so the right controller is left out. The same list
        // is passed again, and the query replaces its three entries.
        scene.Devices.GetDevicesWithCharacteristics(InputDeviceCharacteristics.Controller | InputDeviceCharacteristics.Left, list);
        Assert.Equal(new[] { sim.LeftController.Handle }, list);
        scene.Devices.GetDevicesWithCharacteristics(InputDeviceCharacteristics.HeadMounted, list);
        Assert.Equal(new[] { sim.Headset.Handle }, list);
        Assert.True(scene.Devices.DisplayActive);
        Assert.Equal(SimulatedXR.DefaultRefreshRate, scene.Devices.DisplayRefreshRate);
    }

    [Fact]
    public void AnInvalidHandleReadsEveryFeatureAsMissing()
    {
        // A default handle has no device behind it. Reads must return false and still fill the out
        // value with a neutral one, which for a rotation is the identity, not four zeros.
        XRDevice none = default;
        Assert.False(none.IsValid);
        Assert.Equal("", none.Name);
        // Fails if the read succeeds or if the out value is left true.
        Assert.False(none.TryGetFeatureValue(CommonUsages.PrimaryButton, out bool b) || b);
        Assert.False(none.TryGetFeatureValue(CommonUsages.Grip, out float f));
        Assert.Equal(0f, f);
        Assert.False(none.TryGetFeatureValue(CommonUsages.Primary2DAxis, out Vector2 v));
        Assert.Equal(Vector2.Zero, v);
        Assert.False(none.TryGetFeatureValue(CommonUsages.DeviceRotation, out Quaternion q));
        Assert.Equal(Quaternion.Identity, q);
        Assert.False(none.SendHapticImpulse(0, 1f, 1f));
    }

    [Fact]
    public void ADisconnectedDevicesHandleTurnsInvalidAndBackOnReconnect()
    {
        var scene = new Scene();
        var sim = scene.Devices.Simulate();
        var handle = sim.RightController.Handle;
        sim.RightController.Set(CommonUsages.Trigger, 0.7f);
        sim.Disconnect(sim.RightController);
        Assert.False(handle.IsValid);
        // The device keeps its features and values while disconnected; it is the handle that
        // refuses to read them. That is why 0.7 is back after the reconnect.
        Assert.True(sim.RightController.HasFeature("trigger"));
        Assert.False(handle.TryGetFeatureValue(CommonUsages.Trigger, out float _));
        sim.Connect(sim.RightController);
        Assert.True(handle.IsValid);
        Assert.True(handle.TryGetFeatureValue(CommonUsages.Trigger, out float t));
        Assert.Equal(0.7f, t); // raw: clamping is the reader's rule
    }

    [Fact]
    public void ConnectDisconnectAndConfigurationChangesAreReported()
    {
        var scene = new Scene();
        var sim = scene.Devices.Simulate();
        // Collects the three kinds of event in one list, marked "+", "-" and "~", so their order
        // is checked too.
        var seen = new List<string>();
        scene.Devices.DeviceConnected += d => seen.Add("+" + d.Name);
        scene.Devices.DeviceDisconnected += d => seen.Add("-" + d.Name);
        scene.Devices.DeviceConfigChanged += d => seen.Add("~" + d.Name);

        sim.LeftController.Name = "Oculus Touch Controller OpenXR";
        sim.LeftController.Name = "Oculus Touch Controller OpenXR"; // unchanged: no report
        sim.LeftController.Manufacturer = "Oculus";
        sim.Disconnect(sim.LeftController);
        sim.LeftController.Name = "Offline"; // not connected: no report
        sim.Connect(sim.LeftController);
        sim.Connect(sim.LeftController); // already connected

        // Of the seven calls above four are reported. The second "~" comes from the manufacturer,
        // since the listener writes just the name, and the name given while offline first shows in
        // "+Offline".
        Assert.Equal(new[] { "~Oculus Touch Controller OpenXR", "~Oculus Touch Controller OpenXR", "-Oculus Touch Controller OpenXR", "+Offline" }, seen);
    }

    [Fact]
    public void ADeviceBelongsToOneSceneAtATime()
    {
        var device = new XRDeviceState("Pad", "Arvo", InputDeviceCharacteristics.Controller);
        new Scene().Devices.Connect(device);
        // Connecting to a second scene throws instead of moving the device over, so two scenes
        // cannot drive the same state.
        Assert.Throws<InvalidOperationException>(() => new Scene().Devices.Connect(device));
    }

    /// <summary>
    /// Channels count from 0, so a device with one channel accepts channel 0 and refuses channel 1.
    /// An impulse that is refused returns false and leaves no record.
    /// </summary>
    [Theory]
    [InlineData(1u, true, 0u, true)]
    [InlineData(1u, true, 1u, false)] // no such channel
    [InlineData(1u, false, 0u, false)] // no impulse support
    [InlineData(0u, false, 0u, false)]
    public void HapticImpulsesAreRecordedPerDeviceWhenSupported(uint channels, bool impulse, uint channel, bool sent)
    {
        var scene = new Scene();
        var sim = scene.Devices.Simulate();
        sim.RightController.Haptics = new HapticCapabilities(channels, impulse, false);
        // The amplitude of 1.5 is out of range on purpose: it is accepted and recorded as 1.
        Assert.Equal(sent, sim.RightController.Handle.SendHapticImpulse(channel, 1.5f, 0.1f));
        Assert.Equal(sent ? 1 : 0, sim.RightController.HapticImpulses.Count);
        Assert.Empty(sim.LeftController.HapticImpulses);
        if (sent)
            Assert.Equal(1f, sim.RightController.HapticImpulses[0].Amplitude); // amplitude is 0..1
        sim.RightController.ClearHapticImpulses();
        Assert.Empty(sim.RightController.HapticImpulses);
    }

    /// <summary>
    /// A mode is accepted when the subsystem supports it; Unknown is refused.
    /// </summary>
    [Theory]
    [InlineData(TrackingOriginModeFlags.Device | TrackingOriginModeFlags.Floor, TrackingOriginModeFlags.Floor, true)]
    [InlineData(TrackingOriginModeFlags.Device, TrackingOriginModeFlags.Floor, false)]
    [InlineData(TrackingOriginModeFlags.Floor, TrackingOriginModeFlags.Unknown, false)]
    public void InputSubsystemsAcceptOnlyModesTheySupport(TrackingOriginModeFlags supported, TrackingOriginModeFlags asked, bool accepted)
    {
        var subsystem = new XRInputSubsystem("Test", supported);
        Assert.Equal(accepted, subsystem.TrySetTrackingOriginMode(asked));
        // The mode starts as Device, even in the case that supports just Floor, and a refusal
        // leaves it there.
        Assert.Equal(accepted ? asked : TrackingOriginModeFlags.Device, subsystem.CurrentMode);
    }

    [Fact]
    public void MovingADeviceReportsTheVelocitiesOfTheMove()
    {
        var scene = new Scene();
        var hand = scene.Devices.Simulate().RightController;
        // Sets the starting pose from which MoveTo works out the velocities.
        hand.SetPose(new Vector3(0, 1, 0), Quaternion.Identity);
        var quarterTurnRight = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        hand.MoveTo(new Vector3(1, 1, 0), quarterTurnRight, 0.5f);

        var device = hand.Handle;
        device.TryGetFeatureValue(CommonUsages.DeviceVelocity, out Vector3 velocity);
        device.TryGetFeatureValue(CommonUsages.DeviceAngularVelocity, out Vector3 angular);
        device.TryGetFeatureValue(CommonUsages.DevicePosition, out Vector3 position);
        Assert.Equal(new Vector3(1, 1, 0), position);
        // 1 m along X in 0.5 s is 2 m/s, and a turn of pi / 2 about Y in the same time is pi
        // radians per second. The tolerances allow for float rounding.
        Assert.True(Vector3.Distance(new Vector3(2, 0, 0), velocity) < 1e-5f);
        Assert.True(Vector3.Distance(new Vector3(0, MathF.PI, 0), angular) < 1e-4f, angular.ToString());

        // A move that takes no time gives a velocity of zero, where dividing the distance by the
        // time would give NaN.
        hand.MoveTo(new Vector3(1, 1, 0), quarterTurnRight, 0f);
        device.TryGetFeatureValue(CommonUsages.DeviceVelocity, out velocity);
        Assert.Equal(Vector3.Zero, velocity);
    }
}
