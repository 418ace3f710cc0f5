/*
 * Checks that the per-hand view of the bridge's input returns the controls of the hand asked for,
 * and neutral values for None. The controls are set on the simulated devices first, and the single
 * step then lets the bridge read them. The two hands get different controls, so a mixed-up reading
 * shows in the tuples.
 */
using System.Numerics;
using Arvo.Platform.XR;

namespace Arvo.Tests.Input;

public class HandInputTests
{
    [Fact]
    public void Each_hand_reads_its_own_controls_and_no_hand_reads_nothing()
    {
        var rig = new TestRig(RigParts.Bridge, TestRig.DisplayFrame);
        rig.Xr.LeftController.Set(CommonUsages.Grip, 0.7f);
        rig.Xr.LeftController.Set(CommonUsages.PrimaryButton, true);
        rig.Xr.LeftController.Set(CommonUsages.Primary2DAxis, new Vector2(0.5f, -0.5f));
        rig.Xr.RightController.Set(CommonUsages.Trigger, 0.4f);
        rig.Xr.RightController.Set(CommonUsages.SecondaryButton, true);
        rig.Xr.RightController.Set(CommonUsages.Primary2DAxisClick, true);
        rig.Step();

        var left = rig.Input.Hand(ControllerHand.Left);
        var right = rig.Input.Hand(ControllerHand.Right);
        var none = rig.Input.Hand(ControllerHand.None);
        Assert.Equal((0.7f, 0f, true, false, new Vector2(0.5f, -0.5f), false),
            (left.Grip, left.Trigger, left.Button1, left.Button2, left.ThumbstickAxis, left.ThumbstickClick));
        Assert.Equal((0f, 0.4f, false, true, Vector2.Zero, true),
            (right.Grip, right.Trigger, right.Button1, right.Button2, right.ThumbstickAxis, right.ThumbstickClick));
        Assert.Equal((0f, 0f, false, false, Vector2.Zero, false),
            (none.Grip, none.Trigger, none.Button1, none.Button2, none.ThumbstickAxis, none.ThumbstickClick));
        // Both buttons went from released to pressed within the one step, so their Down flags are
        // set in this frame.
        Assert.True(left.Button1Down && right.Button2Down && !none.Button1Down);
    }
}
