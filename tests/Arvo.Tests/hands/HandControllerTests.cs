/*
 * Checks how a HandController turns controller input and the held object into finger amounts,
 * animator parameters and a posing mode. Input is set on the rig's devices, a step or a direct
 * UpdateFromInputs call carries it to the hand, and the tests read the amounts, the Animator, the
 * HandPoser and the AutoPoser. Grabbing picks which of those three shapes the hand, and releasing
 * hands control back. Most tests go through the Rig helper, which has already stepped once before
 * input is set.
 */
using System.Numerics;
using Arvo.Platform;
using Arvo.Platform.Animations;
using Arvo.Platform.Content;
using Arvo.Platform.XR;

namespace Arvo.Tests.Hands;

public class HandControllerTests
{
    private static readonly ControllerHand R = ControllerHand.Right;

    /// <summary>
    /// Builds a rig with hand models for the given input source and runs one frame, so the hands
    /// have been updated once before a test changes anything.
    /// </summary>
    private static TestRig Rig(XRInputSource source = XRInputSource.XRInput)
    {
        var rig = new TestRig(RigParts.HandModels, source: source);
        rig.Step();
        return rig;
    }

    // source, index touch supported, trigger value, finger on the trigger, expected point amount
    [Theory]
    [InlineData(XRInputSource.XRInput, true, 1f, true, 0f)]
    [InlineData(XRInputSource.XRInput, true, 0f, false, 1f)]
    [InlineData(XRInputSource.XRInput, true, 0.4f, true, 0.3f)]
    [InlineData(XRInputSource.SteamVR, true, 0.4f, true, 0.15f)]
    [InlineData(XRInputSource.XRInput, true, 0.4f, false, 1f)]
    [InlineData(XRInputSource.XRInput, false, 0f, false, 1f)]
    [InlineData(XRInputSource.XRInput, false, 0.4f, false, 0.3f)]
    public void ThePointAmountFollowsTheTriggerAndTheIndexTouch(XRInputSource source, bool indexTouch, float trigger, bool near, float expected)
    {
        var rig = Rig(source);
        var input = rig.Input;
        (input.SupportsIndexTouch, input.RightTrigger, input.RightTriggerNear) = (indexTouch, trigger, near);
        (input.LeftTrigger, input.LeftTriggerNear) = (1f, true); // the other hand's snapshot is not read
        // Calling the hand directly makes it read the snapshot fields set above; no step comes
        // between that could refresh them from the devices.
        rig.RightHandController.UpdateFromInputs();

        // With XRInput, a touched trigger runs from 0.5 at rest to 0 when fully pulled, so 0.4
        // gives 0.5 × (1 - 0.4) = 0.3; SteamVR gives half of that. A finger known to be off the
        // trigger points fully, whatever the trigger value. Without index touch support the value
        // decides instead: 0 points fully and 0.4 gives 0.3.
        Assert.Equal(expected, rig.RightHandController.PointAmount, 4);
    }

    [Fact]
    public void GripAndThumbAmountsComeFromTheHandsOwnSnapshotAndAreSmoothedIntoTheAnimator()
    {
        var rig = Rig();
        rig.SetGrip(R, 0.8f);
        // A thumb resting on the button counts as a thumb amount of 0.
        rig.Device(R).Set(CommonUsages.PrimaryTouch, true);
        rig.Step();
        var hand = rig.RightHandController;
        Assert.Equal((0.8f, 0f), (hand.GripAmount, hand.ThumbAmount));
        Assert.Equal(0f, rig.LeftHandController.GripAmount);
        // one frame of smoothing: 0.02 s × 20 = 0.4 of the way
        Assert.Equal(0.32f, hand.HandAnimator!.GetFloat("Flex"), 3);
        // Each frame leaves 0.6 of the remaining distance, so after 50 more nothing measurable is
        // left.
        rig.Step(50);
        Assert.Equal(0.8f, hand.HandAnimator.GetFloat("Flex"), 3);
        Assert.Equal(0f, hand.HandAnimator.GetLayerWeight(1), 3);
    }

    /// <summary>
    /// Puts an item with one grab point in the right hand. The index blend limits come from the
    /// caller, while the thumb's are fixed at 0 and 0.5. The closing assertion makes a failed grab
    /// show up here and not as a wrong layer weight later.
    /// </summary>
    private static Grabbable HeldWithGrabPoint(TestRig rig, float indexMin, float indexMax)
    {
        var item = rig.AddItem("Mug", rig.Right.Transform.Position, g => g.GrabMechanic = GrabType.Precise);
        var point = rig.Scene.CreateObject("Handle", item.SceneObject).AddComponent<GrabPoint>();
        point.handPoseType = HandPoseType.AnimatorID;
        point.HandPose = HandPoseId.Generic;
        (point.IndexBlendMin, point.IndexBlendMax, point.ThumbBlendMin, point.ThumbBlendMax) = (indexMin, indexMax, 0f, 0.5f);
        // The handle has to be listed here for the item to offer it as a grab point.
        item.GrabPoints = [point.Transform];
        rig.PutInReach(rig.Right, item);
        rig.SetGrip(R, 1f);
        rig.Step(2);
        Assert.Same(item, rig.Right.HeldGrabbable);
        return item;
    }

    [Fact]
    public void AtAGrabPointTheLayersTakeTheGrabPointsBlendsAndFlexIsOverwrittenWithOne()
    {
        var rig = Rig();
        rig.Device(R).Set(CommonUsages.IndexTouch, 1f); // trigger at 0, touched: point amount 0.5
        rig.SetGrip(R, 0.3f);
        rig.Step();
        HeldWithGrabPoint(rig, 0.2f, 0.8f);
        var animator = rig.RightHandController.HandAnimator!;

        Assert.Equal(0.5f, rig.RightHandController.PointAmount, 4);
        // The weight is the point amount times the index maximum, 0.5 × 0.8 = 0.4. Interpolating
        // between 0.2 and 0.8 would give 0.5 instead.
        Assert.Equal(0.4f, animator.GetLayerWeight(2), 4);
        Assert.Equal(0.5f, animator.GetLayerWeight(1), 4); // thumb off its rest: 0.5 × 1
        Assert.Equal(1f, animator.GetLayerWeight(0));
        Assert.Equal(1f, animator.GetFloat("Flex"));
        Assert.Equal((int)HandPoseId.Generic, animator.GetInteger("Pose"));
        Assert.True(rig.RightHandController.SmoothedAmounts.Grip < 1f); // the smoothed grip was written first, then overwritten
    }

    [Fact]
    public void HoldingWithoutAGrabPointZeroesTheLayersAndClosesTheHandOverTheNextFrames()
    {
        var rig = Rig();
        var item = rig.AddItem("Box", rig.Right.Transform.Position, g => { g.handPoseType = HandPoseType.AnimatorID; g.CustomHandPose = HandPoseId.Rock; });
        rig.PutInReach(rig.Right, item);
        rig.SetGrip(R, 1f);
        rig.Step(2);
        var hand = rig.RightHandController;
        var animator = hand.HandAnimator!;

        // Nothing touches the trigger or thumb buttons, which would otherwise mean pointing with
        // the thumb up, so the zeros come from holding the object.
        Assert.Equal((1f, 0f, 0f), (hand.GripAmount, hand.PointAmount, hand.ThumbAmount));
        Assert.Equal(0f, animator.GetLayerWeight(2));
        Assert.Equal((int)HandPoseId.Rock, animator.GetInteger("Pose"));
        // The Pose parameter is set at once, but the animator needs further frames to reach the
        // matching state.
        rig.Step(20);
        Assert.Equal("Rock", animator.CurrentStateName());

        rig.SetGrip(R, 0f);
        rig.Step(2);
        Assert.Equal(0, animator.GetInteger("Pose"));
        // After the release the animator's parameter is back at 0, while the controller's own
        // PoseId still names the last held pose.
        Assert.Equal((int)HandPoseId.Rock, hand.PoseId);
    }

    /// <summary>Counts grab changes.</summary>
    public sealed class CountingHandController : HandController
    {
        public int Changes;

        /// <summary>
        /// Counts the call and then passes it to the base, so the hand under test still reacts to
        /// the grab as usual.
        /// </summary>
        public override void OnGrabChange(SceneObject newlyHeldObject)
        {
            Changes++;
            base.OnGrabChange(newlyHeldObject);
        }
    }

    [Fact]
    public void ReGrabbingTheSameObjectAfterReleasingItIsAGrabChangeAgain()
    {
        // This rig is built without hand models, so the counting controller can be added as the
        // right hand's model.
        var rig = new TestRig(RigParts.Hands);
        rig.Step();
        var hand = rig.AddHandModel<CountingHandController>(R);
        var item = rig.AddItem("Box", rig.Right.Transform.Position);
        rig.Step();
        for (int i = 0; i < 2; i++)
        {
            rig.PutInReach(rig.Right, item);
            rig.SetGrip(R, 1f);
            rig.Step(2);
            Assert.Same(item.SceneObject, hand.PreviousHeldObject);
            rig.SetGrip(R, 0f);
            rig.Step(2);
            // Forgetting the object on release is what lets the second grab of the same object
            // register as a change.
            Assert.Null(hand.PreviousHeldObject);
        }
        // Two grabs and two releases give a count of 2, so a release does not go through
        // OnGrabChange.
        Assert.Equal(2, hand.Changes);
    }

    // pose kind, with a stored pose: animator enabled, poser shows the held pose, auto poser running continuously, auto pose made
    [Theory]
    [InlineData(HandPoseType.AnimatorID, true, true, false, false, false)]
    [InlineData(HandPoseType.HandPose, true, false, true, false, false)]
    [InlineData(HandPoseType.HandPose, false, true, false, false, false)]
    [InlineData(HandPoseType.AutoPoseOnce, false, false, false, false, true)]
    [InlineData(HandPoseType.AutoPoseContinuous, false, false, false, true, true)]
    [InlineData(HandPoseType.None, false, true, false, false, false)]
    public void EachPoseKindPutsTheHandInItsPosingMode(HandPoseType kind, bool withPose, bool animator, bool poser, bool continuous, bool autoPosed)
    {
        var rig = Rig();
        // The test keeps this reference so that it can later tell whether the poser shows this
        // very asset.
        var pose = Assets.Load<HandPose>("Generic");
        var item = rig.AddItem("Box", rig.Right.Transform.Position, g => { g.handPoseType = kind; g.SelectedHandPose = withPose ? pose : null; });
        rig.PutInReach(rig.Right, item);
        rig.SetGrip(R, 1f);
        rig.Step(2);
        var hand = rig.RightHandController;
        var poserComponent = hand.GetComponentInChildren<HandPoser>()!;
        var auto = hand.GetComponentInChildren<AutoPoser>()!;

        // The animator stays on for AnimatorID, for None, and for HandPose when no pose is stored;
        // in the other cases it must be off, or it would write the same joints as the poser.
        Assert.Equal(animator, hand.HandAnimator!.Enabled);
        Assert.Equal(poser, poserComponent.CurrentPose == pose);
        Assert.Equal(continuous, auto.UpdateContinuously);
        // For both automatic kinds the poser shows the AutoPoser's own CollisionPose object, hence
        // the comparison by reference. The one-off kind differs only in not updating continuously.
        Assert.Equal(autoPosed, poserComponent.CurrentPose == auto.CollisionPose);

        // release: back to the animator, the poser's pose cleared, no auto-posing
        rig.SetGrip(R, 0f);
        rig.Step(2);
        Assert.True(hand.HandAnimator.Enabled);
        Assert.Null(poserComponent.CurrentPose);
        Assert.False(auto.UpdateContinuously);
    }

    [Fact]
    public void WithAutoPoseWhenNoGrabbableAReleaseAutoPosesContinuously()
    {
        var rig = Rig();
        var hand = rig.RightHandController;
        // This flag changes what a release does: the hand goes to continuous auto posing and the
        // animator is switched off, instead of being switched back on.
        hand.AutoPoseWhenNoGrabbable = true;
        var item = rig.AddItem("Box", rig.Right.Transform.Position, g => g.handPoseType = HandPoseType.AnimatorID);
        rig.PutInReach(rig.Right, item);
        rig.SetGrip(R, 1f);
        rig.Step(2);
        rig.SetGrip(R, 0f);
        rig.Step(2);

        Assert.True(hand.GetComponentInChildren<AutoPoser>()!.UpdateContinuously);
        Assert.False(hand.HandAnimator!.Enabled);
    }

    [Fact]
    public void WithoutAGrabberTheAmountsAreZeroAndNothingBreaks()
    {
        var rig = Rig();
        var hand = rig.RightHandController;
        rig.SetGrip(R, 1f);
        rig.Step();
        // The grip is still fully pressed, so amounts of zero can only come from the missing
        // grabber and not from the input.
        rig.Right.Enabled = false;
        rig.Step();
        Assert.Equal((0f, 0f, 0f), (hand.GripAmount, hand.PointAmount, hand.ThumbAmount));
        Assert.DoesNotContain(rig.Scene.LogBook.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void SteadyFramesOfAnimatedSkinnedHandsAllocateNothing()
    {
        var rig = Rig();
        // These frames let first-use allocations happen outside the measured part.
        rig.Step(10);
        long bytes = SteadyState.AllocatedBytes(() =>
        {
            for (int i = 0; i < 60; i++)
            {
                // The grip cycles through 0 to 0.95 every 20 frames and the left trigger through 0
                // to 6/7 every 7, so no pair of values repeats within the 60 frames and the hands
                // keep moving.
                rig.SetGrip(R, i % 20 / 20f);
                rig.SetTrigger(ControllerHand.Left, i % 7 / 7f);
                rig.Step();
            }
        });
        Assert.Equal(0, bytes);
    }
}
