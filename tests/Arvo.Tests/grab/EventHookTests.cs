/*
 * Checks which callbacks a grabbable's behaviours receive, in what order and with what values, as
 * hands approach, hold and release it. LoggedItem puts a CallbackLog on an item during setup; a
 * test then works grips, triggers and buttons through the rig, steps frames and compares the log
 * with the expected entries. Input set on the rig shows in the log after the next step, so where
 * one frame matters the log is cleared just before that step. A few tests use other listeners in
 * place of the log.
 */
using System.Numerics;
using Arvo;
using Arvo.Platform;
using Arvo.Platform.XR;

namespace Arvo.Tests.Grab;

public class EventHookTests
{
    private const ControllerHand R = ControllerHand.Right;
    private const ControllerHand L = ControllerHand.Left;
    private readonly TestRig rig = new();

    private (Grabbable Item, CallbackLog Log) LoggedItem(Action<Grabbable>? configure = null)
    {
        CallbackLog log = null!;
        var item = rig.AddItem("Item", rig.Right.Transform.Position + new Vector3(0f, 0f, 0.05f), g =>
        {
            // Added during setup because a behaviour added after AddItem returns misses grabs and
            // held input, as a later test shows. The callback runs before AddItem returns, so log
            // is set by then.
            log = g.SceneObject.AddComponent<CallbackLog>();
            configure?.Invoke(g);
        });
        return (item, log);
    }

    private sealed class TriggerDownCounter : GrabbableEvents
    {
        public int Presses;
        public override void OnTriggerDown() => Presses++;
    }

    [Fact]
    public void AnOverrideOfTriggerDownHearsOnePressPerPressWhileHeldAndNoneWhileFree()
    {
        TriggerDownCounter counter = null!;
        var item = rig.AddItem("Gun", rig.Right.Transform.Position, g => counter = g.SceneObject.AddComponent<TriggerDownCounter>());
        rig.PutInReach(rig.Right, item);
        // Three frames down and three up: a callback repeated per frame would count 3 per press
        // instead of 1.
        void Press()
        {
            rig.SetTrigger(R, 1f);
            rig.Step(3);
            rig.SetTrigger(R, 0f);
            rig.Step(3);
        }

        // The item is in reach but free here, so this press must not count; the two after the grab
        // must.
        Press();
        Assert.Equal(0, counter.Presses);
        rig.SetGrip(R, 1f);
        rig.Step();
        Press();
        Press();

        Assert.Equal(2, counter.Presses);
    }

    [Fact]
    public void HeldInputCallbacksRunOncePerFrameInTableOrderWithTheHandsValues()
    {
        var (item, log) = LoggedItem();
        rig.PutInReach(rig.Right, item);
        rig.SetGrip(R, 1f);
        rig.Step();
        // Set after the grab, so the next frame is the first to see both presses and raises their
        // down callbacks; a trigger at 0.5 already counts as pressed.
        rig.SetTrigger(R, 0.5f);
        rig.SetPrimaryButton(R, true);
        log.Calls.Clear();

        rig.Step();

        // Once held the object is no longer a candidate (it allows no other hand), so that is announced too.
        Assert.Equal(["NoLonger:Right", "NoLonger:RightGrabber", "OnGrip:1", "OnTrigger:0.5", "OnTriggerDown", "OnButton1", "OnButton1Down"], log.Calls);
    }

    /// <summary>A logged dual-grab object taken by the right hand, then by the left with the given grip.</summary>
    private (Grabbable Item, CallbackLog Log) HeldRightThenLeft(float leftGrip)
    {
        var (item, log) = LoggedItem(g => g.SecondaryGrabBehavior = OtherGrabBehavior.DualGrab);
        rig.PutInReach(rig.Right, item);
        rig.PutInReach(rig.Left, item);
        rig.SetGrip(R, 1f);
        rig.Step();
        // The left hand closes a frame later, which makes the right hand the primary one and puts
        // it first in HeldByGrabbers.
        rig.SetGrip(L, leftGrip);
        rig.Step();
        return (item, log);
    }

    [Fact]
    public void WithTwoHandsOnADualGrabObjectGripRunsTwicePerFramePrimaryFirst()
    {
        // A grip of 0.95 still holds but differs from 1, so the entries show which hand each came
        // from.
        var (item, log) = HeldRightThenLeft(0.95f);
        Assert.Equal([rig.Right, rig.Left], item.HeldByGrabbers);
        log.Calls.Clear();

        rig.Step();

        Assert.Equal(["OnGrip:1", "OnGrip:0.95"], log.Calls.Where(c => c.StartsWith("OnGrip")));
    }

    [Fact]
    public void OnGrabIsCalledOnceForTheFirstHandOnlyAndRecordsTheGrabber()
    {
        var (_, log) = HeldRightThenLeft(1f);

        Assert.Equal(["OnGrab:RightGrabber"], log.Calls.Where(c => c.StartsWith("OnGrab:")));
        Assert.Same(rig.Right, log.LastGrabber);
    }

    [Fact]
    public void ClosestCandidateCallbacksCarryTheHandThenTheGrabber()
    {
        var (item, log) = LoggedItem();
        rig.PutInReach(rig.Right, item);
        rig.Step(2);
        Assert.Equal(["Becomes:Right", "Becomes:RightGrabber"], log.Calls);
        Assert.Contains(rig.Right, item.validGrabbers);

        // Taken out directly, without moving the object; the item's validGrabbers must lose the
        // hand as well.
        rig.Right.GetComponent<GrabbablesInTrigger>()!.RemoveNearbyGrabbable(item);
        rig.Step(2);

        Assert.Equal(["Becomes:Right", "Becomes:RightGrabber", "NoLonger:Right", "NoLonger:RightGrabber"], log.Calls);
        Assert.DoesNotContain(rig.Right, item.validGrabbers);
    }

    [Fact]
    public void ABehaviourAddedLaterHearsCandidateChangesButNotGrabsOrHeldInput()
    {
        var item = rig.AddItem("Item", rig.Right.Transform.Position);
        // Added once the item is complete. The grab shows in this log just as NoLonger entries,
        // since the held item stops being a candidate; OnGrab, OnGrip and OnRelease are absent.
        var late = item.SceneObject.AddComponent<CallbackLog>();
        rig.PutInReach(rig.Right, item);
        rig.Step();
        rig.SetGrip(R, 1f);
        rig.Step(2);
        rig.SetGrip(R, 0f);
        rig.Step();

        Assert.Equal(["Becomes:Right", "Becomes:RightGrabber", "NoLonger:Right", "NoLonger:RightGrabber"], late.Calls);
    }

    [Fact]
    public void ACandidateThatBecameClosestWhileTheHandWasFullIsNotAnnouncedUntilItChanges()
    {
        var held = rig.AddItem("Held", rig.Right.Transform.Position);
        rig.PutInReach(rig.Right, held);
        rig.SetGrip(R, 1f);
        rig.Step();
        // Comes into reach while the hand is full. The log is not cleared, so the check covers
        // these frames and the ones after the release.
        var (other, log) = LoggedItem();
        rig.PutInReach(rig.Right, other);
        rig.Step(3);

        rig.SetGrip(R, 0f);
        rig.Step(3);

        Assert.DoesNotContain(log.Calls, c => c.StartsWith("Becomes"));
    }

    [Fact]
    public void RemoteCandidateChangesAreAnnouncedOnce()
    {
        var (item, log) = LoggedItem(g => g.RemoteGrabbable = true);
        // Moved out to 1.5 before a frame runs, so it does not become a near candidate, which
        // would suppress the remote one.
        item.Transform.Position = rig.Right.Transform.Position + new Vector3(0f, 0f, 1.5f);
        rig.OfferRemote(rig.Right, item);
        rig.Step(3);

        Assert.Equal(["BecomesRemote:Right"], log.Calls);
    }

    [Fact]
    public void EngineEventsForwardEachCallbackOnceAndSkipUnsetEvents()
    {
        GrabbableEngineEvents forwarder = null!;
        var item = rig.AddItem("Item", rig.Right.Transform.Position, g => forwarder = g.SceneObject.AddComponent<GrabbableEngineEvents>());
        var raised = new List<string>();
        // Four events are given an object and a listener here. The grab also ends the item's
        // candidacy, which has no listener and must pass without an error.
        forwarder.onGrab = new GrabberEvent();
        forwarder.onGrab.AddListener(g => raised.Add("grab:" + g.Name));
        forwarder.onBecomesClosestGrabbable = new Arvo.Platform.EngineEvent();
        forwarder.onBecomesClosestGrabbable.AddListener(() => raised.Add("closest"));
        forwarder.onGrip = new FloatEvent();
        forwarder.onGrip.AddListener(v => raised.Add("grip:" + v));
        forwarder.onRelease = new Arvo.Platform.EngineEvent();
        forwarder.onRelease.AddListener(() => raised.Add("release"));
        rig.PutInReach(rig.Right, item);
        rig.Step();
        rig.SetGrip(R, 1f);
        rig.Step();
        rig.SetGrip(R, 0f);
        rig.Step();

        Assert.Equal(["closest", "grab:RightGrabber", "grip:1", "release"], raised);
    }

    [Fact]
    public void TheBezierLineCurvesFromACandidateToItsHandAndHidesWhenHeld()
    {
        Arvo.Platform.Render.LineRenderer line = null!;
        var item = rig.AddItem("Lit", rig.Right.Transform.Position + new Vector3(0.05f, 0f, 0f), g =>
        {
            line = g.SceneObject.AddComponent<Arvo.Platform.Render.LineRenderer>();
            g.SceneObject.AddComponent<GrabbableBezierLine>().SegmentCount = 10;
        });
        rig.Step();
        Assert.True(line.Enabled);
        Assert.Equal(10, line.PositionCount);
        Assert.Equal(item.Transform.Position, line.GetPosition(0));
        var hand = rig.Right.Transform.Position;
        var middle = Vector3.Lerp(item.Transform.Position, hand, 0.5f) + new Vector3(0f, 0.5f, 0f);
        // Quadratic Bezier at t = 5/10, where the weights are 0.25, 0.5 and 0.25. With the control
        // point 0.5 above the midpoint, the curve's middle is 0.25 above the straight line.
        var expected = 0.25f * item.Transform.Position + 0.5f * middle + 0.25f * hand;
        Assert.True(Vector3.Distance(expected, line.GetPosition(5)) < 1e-5f);

        rig.SetGrip(R, 1f);
        rig.Step(2);

        Assert.False(line.Enabled);
    }
}
