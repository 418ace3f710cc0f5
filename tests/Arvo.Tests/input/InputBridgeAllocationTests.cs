/*
 * Checks that a running bridge with three tracked devices allocates no memory per frame, for two
 * input sources. The rig is warmed up first, then SteadyState measures a block of 200 frames that
 * it may run several times. A listener counts updates, which proves that the measured frames did
 * refresh the input.
 */
using System.Numerics;
using Arvo.Platform.XR;

namespace Arvo.Tests.Input;

public class InputBridgeAllocationTests
{
    [Theory]
    [InlineData(XRInputSource.XRInput)]
    [InlineData(XRInputSource.EngineInput)]
    public void SteadyStateFramesAllocateNothing(XRInputSource source)
    {
        var rig = new TestRig(RigParts.Bridge, TestRig.DisplayFrame, source: source);
        rig.Add<TrackedDevice>(t => t.Device = TrackableDevice.HMD);
        rig.Add<TrackedDevice>(t => t.Device = TrackableDevice.LeftController);
        rig.Add<TrackedDevice>(t => t.Device = TrackableDevice.RightController);
        int updates = 0;
        // Kept in a variable so that the same delegate can be removed from the static event later.
        InputBridge.InputsUpdatedAction count = () => updates++;
        InputBridge.OnInputsUpdated += count;
        rig.Step(5); // starts, the tracking-origin routine, first reads

        long allocated = SteadyState.AllocatedBytes(() =>
        {
            for (int frame = 0; frame < 200; frame++)
            {
                bool pressed = frame % 3 == 0;
                // Runs through 0 to 1 in sixths and starts again at frame 7, so values keep
                // changing and unchanged input cannot hide an allocation.
                float analog = frame % 7 / 6f;
                rig.Xr.LeftController.Set(CommonUsages.Grip, analog);
                rig.Xr.RightController.Set(CommonUsages.Trigger, 1f - analog);
                rig.Xr.RightController.Set(CommonUsages.PrimaryButton, pressed);
                rig.Xr.LeftController.Set(CommonUsages.Primary2DAxis, new Vector2(analog, -analog));
                rig.Xr.RightController.SetPose(new Vector3(analog, 1f, 0f), Quaternion.Identity);
                rig.Step();
            }
        }, out int runs);
        InputBridge.OnInputsUpdated -= count;

        Assert.Equal(0, allocated);
        // One update per frame: the 5 warm-up steps plus 200 for each run of the block.
        Assert.Equal(5 + 200 * runs, updates);
    }
}
