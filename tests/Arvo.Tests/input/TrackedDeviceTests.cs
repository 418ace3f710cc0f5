/*
 * Checks a component that copies the pose of a simulated headset or controller to its own
 * transform. SetPose moves the device, and the next Step brings that pose into the transform's
 * local space. While the device is missing, the transform keeps what it had and the lookup is
 * tried again. A counting subclass records when in a frame the updates run.
 */
using System.Numerics;
using Arvo.Platform;
using Arvo.Platform.XR;

namespace Arvo.Tests.Input;

public class TrackedDeviceTests
{
    [Theory]
    [InlineData(TrackableDevice.HMD)]
    [InlineData(TrackableDevice.LeftController)]
    [InlineData(TrackableDevice.RightController)]
    public void FollowsTheTrackedPoseOfItsDevice(TrackableDevice which)
    {
        var rig = new TestRig(RigParts.Bridge, TestRig.DisplayFrame);
        var device = which switch
        {
            TrackableDevice.HMD => rig.Xr.Headset,
            TrackableDevice.LeftController => rig.Xr.LeftController,
            _ => rig.Xr.RightController,
        };
        var rotation = Quaternion.CreateFromYawPitchRoll(0.5f, 0.1f, 0f);
        device.SetPose(new Vector3(0.2f, 1.6f, -0.1f), rotation);
        var parent = rig.Scene.CreateObject("Tracking space");
        // The offset parent tells local from world writes: a pose written in world space would
        // leave a local x of -9.8 instead of 0.2.
        parent.Transform.Position = new Vector3(10, 0, 0);
        var tracked = rig.Add<TrackedDevice>(t => t.Device = which);
        tracked.Transform.SetParent(parent.Transform, worldPositionStays: false);

        rig.Step();

        Assert.Equal(new Vector3(0.2f, 1.6f, -0.1f), tracked.Transform.LocalPosition);
        // The dot product of equal unit quaternions is 1, and the margin allows for float error.
        Assert.True(Quaternion.Dot(rotation, tracked.Transform.LocalRotation) > 0.99999f);
        Assert.Equal(tracked.Transform.LocalPosition, tracked.currentLocalPosition);
        Assert.Equal(device.Handle, tracked.DeviceToTrack);
    }

    [Fact]
    public void RecordsTheInitialPoseOnCreation()
    {
        var rig = new TestRig(RigParts.Bridge, TestRig.DisplayFrame);
        // The position has to be set in the callback, because the component records its initial
        // pose while it is being added.
        var tracked = rig.Add<TrackedDevice>(t => t.Transform.LocalPosition = new Vector3(1, 2, 3));
        Assert.Equal(new Vector3(1, 2, 3), tracked.initialLocalPosition);
    }

    [Fact]
    public void AMissingDeviceLeavesTheTransformAndIsRetriedEachFrame()
    {
        var rig = new TestRig(RigParts.Bridge, TestRig.DisplayFrame);
        rig.Xr.Disconnect(rig.Xr.LeftController);
        // The pose is set while disconnected, so it can show up only after Connect.
        rig.Xr.LeftController.SetPose(new Vector3(-0.3f, 1f, 0.2f), Quaternion.Identity);
        var tracked = rig.Add<TrackedDevice>(t =>
        {
            t.Device = TrackableDevice.LeftController;
            t.Transform.LocalPosition = new Vector3(5, 5, 5);
        });
        rig.Step(3);
        Assert.Equal(new Vector3(5, 5, 5), tracked.Transform.LocalPosition);
        Assert.False(tracked.DeviceToTrack.IsValid);

        rig.Xr.Connect(rig.Xr.LeftController);
        rig.Step();
        Assert.Equal(new Vector3(-0.3f, 1f, 0.2f), tracked.Transform.LocalPosition);

        rig.Xr.Disconnect(rig.Xr.LeftController);
        // Moving the device after it is disconnected tells keeping the last pose from still
        // reading it.
        rig.Xr.LeftController.SetPose(Vector3.Zero, Quaternion.Identity);
        rig.Step();
        Assert.Equal(new Vector3(-0.3f, 1f, 0.2f), tracked.Transform.LocalPosition);
    }

    [Fact]
    public void UpdatesThePoseForPhysicsForTheFrameAndBeforeDrawing()
    {
        var rig = new TestRig(RigParts.Bridge, TestRig.DisplayFrame);
        var tracked = rig.Add<CountingTrackedDevice>(t => t.Device = TrackableDevice.RightController);
        rig.Scene.Step(Clock.DefaultFixedDeltaTime); // exactly one physics step
        // The first update runs inside the physics step, the other two outside it: one for the
        // frame and one before drawing.
        Assert.Equal(new[] { true, false, false }, tracked.InFixedStep);

        tracked.InFixedStep.Clear();
        tracked.Enabled = false;
        rig.Scene.Step(Clock.DefaultFixedDeltaTime);
        Assert.Empty(tracked.InFixedStep);
    }

    private sealed class CountingTrackedDevice : TrackedDevice
    {
        public readonly List<bool> InFixedStep = new();

        public override void UpdateDevice()
        {
            // Records the phase before the base call, so each update leaves one entry whatever the
            // device state.
            InFixedStep.Add(Scene.Time.InFixedStep);
            base.UpdateDevice();
        }
    }
}
