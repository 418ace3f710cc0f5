/*
 * Exercises the grabbing hand through simulated grip and trigger input: when a press takes an
 * object, when it lets go, and which object it picks. A test sets an input value, advances the rig
 * with Step, then reads the state of hand and object, because input takes effect only when a frame
 * runs. Objects get into reach through the rig's PutInReach or OfferRemote, the latter for distant
 * objects that fly to the hand. The rig is an instance field and xUnit builds a new class instance
 * per test, so no state carries over.
 */
using System.Numerics;
using Arvo;
using Arvo.Platform;

namespace Arvo.Tests.Grab;

public class GrabberTests
{
    private const ControllerHand R = ControllerHand.Right;
    private const ControllerHand L = ControllerHand.Left;
    private readonly TestRig rig = new();

    private Grabbable ItemAtRightHand(Action<Grabbable>? configure = null)
    {
        var item = rig.AddItem("Item", rig.Right.Transform.Position + new Vector3(0f, 0f, 0.05f), configure);
        rig.PutInReach(rig.Right, item);
        return item;
    }

    [Fact]
    public void AGripHeldClosedTooLongDoesNotTakeAnObjectThatComesIntoReach()
    {
        rig.SetGrip(R, 0.95f);
        rig.Step(30); // 0.6 s closed with nothing in reach
        var item = ItemAtRightHand();
        rig.Step(5);
        Assert.False(item.BeingHeld);
        Assert.False(rig.Right.FreshGrip);

        // Opening to 0.5 reaches the release amount, so the following close counts as a new press.
        // Without this dip the grip would stay stale and the object in reach would still be
        // refused.
        rig.SetGrip(R, 0.5f);
        rig.Step();
        rig.SetGrip(R, 0.95f);
        rig.Step();

        Assert.True(item.BeingHeld);
        Assert.Same(item, rig.Right.HeldGrabbable);
    }

    /// <summary>
    /// The grab threshold is inclusive: 0.9 takes the object and 0.89 does not.
    /// </summary>
    [Theory]
    [InlineData(0.89f, false)]
    [InlineData(0.9f, true)]
    public void AGripAtTheGrabAmountGrabs(float grip, bool grabbed)
    {
        var item = ItemAtRightHand();
        rig.SetGrip(R, grip);
        rig.Step();

        Assert.Equal(grabbed, item.BeingHeld);
    }

    /// <summary>
    /// The release threshold is inclusive too: 0.5 drops and 0.51 holds. Grabbing needs 0.9, so a
    /// grip wavering between the two amounts neither drops a held object nor takes a new one.
    /// </summary>
    [Theory]
    [InlineData(0.51f, true)]
    [InlineData(0.5f, false)]
    public void AHeldDownGrabEndsAtTheReleaseAmount(float grip, bool stillHeld)
    {
        var item = ItemAtRightHand();
        rig.SetGrip(R, 1f);
        rig.Step();
        rig.SetGrip(R, grip);
        rig.Step();

        Assert.Equal(stillHeld, item.BeingHeld);
        Assert.Equal(stillHeld, rig.Right.HoldingItem);
    }

    [Fact]
    public void AToggleObjectStaysHeldAfterTheGripOpensAndDropsOnTheNextPress()
    {
        var item = ItemAtRightHand(g => g.Grabtype = HoldType.Toggle);
        rig.SetGrip(R, 1f);
        rig.Step();
        Assert.True(item.BeingHeld);

        // For a toggle hold an open grip only arms the next press. The second close is what drops
        // the object, and the same press must not grab it again in that frame.
        rig.SetGrip(R, 0f);
        rig.Step(3);
        Assert.True(item.BeingHeld);

        rig.SetGrip(R, 1f);
        rig.Step();
        Assert.False(item.BeingHeld);
        Assert.Null(rig.Right.HeldGrabbable);
    }

    [Fact]
    public void ATriggerObjectIsGrabbedByTheTriggerEvenWithoutAFreshGrip()
    {
        // Thirty frames with the grip closed use up its freshness, so the grab below can come only
        // from the trigger, which is the button this object names.
        rig.SetGrip(R, 1f);
        rig.Step(30);
        Assert.False(rig.Right.FreshGrip);
        var item = ItemAtRightHand(g => g.GrabButton = GrabButton.Trigger);

        rig.SetTrigger(R, 0.9f);
        rig.Step();

        Assert.True(item.BeingHeld);
    }

    [Fact]
    public void InheritOnBothSidesWarnsAndHoldsDown()
    {
        // The warning needs Inherit on both sides; the object is left at its own default here, so
        // only the hand has to be changed.
        rig.Right.DefaultHoldType = HoldType.Inherit;
        var item = ItemAtRightHand();
        rig.SetGrip(R, 1f);
        rig.Step();

        Assert.True(item.BeingHeld);
        Assert.True(rig.Scene.LogBook.Contains(LogLevel.Warning, "Inherit found on both Grabber and Grabbable. Consider updating the Grabber's DefaultHoldType"));
    }

    [Fact]
    public void TheNearCandidateIsPreferredOverARemoteOne()
    {
        var near = ItemAtRightHand();
        var far = rig.AddItem("Far", rig.Right.Transform.Position + new Vector3(0f, 0f, 1.5f), g => g.RemoteGrabbable = true);
        rig.OfferRemote(rig.Right, far);
        rig.Step();
        // A near object suppresses the remote candidate entirely, so the hand reports null for it
        // rather than leaving the choice to the grab.
        Assert.Same(near, rig.Right.GrabsInTrigger!.ClosestGrabbable);
        Assert.Null(rig.Right.GrabsInTrigger.ClosestRemoteGrabbable);

        rig.SetGrip(R, 1f);
        rig.Step();

        Assert.True(near.BeingHeld);
        Assert.False(far.RemoteGrabbing);
    }

    [Fact]
    public void WithOnlyARemoteCandidateTryGrabStartsThePullAndReportsFalse()
    {
        var far = rig.AddItem("Far", rig.Right.Transform.Position + new Vector3(0f, 0f, 1.5f), g => g.RemoteGrabbable = true);
        rig.OfferRemote(rig.Right, far);
        rig.Step();

        // TryGrab answers whether something is in the hand now. A pull has only begun at this
        // point, so it returns false, while hand and object each record the other as the partner
        // in the flight.
        Assert.False(rig.Right.TryGrab());
        Assert.True(far.RemoteGrabbing);
        Assert.Same(rig.Right, far.FlyingToGrabber);
        Assert.Same(far, rig.Right.RemoteGrabbingGrabbable);
        Assert.False(far.BeingHeld);
    }

    [Fact]
    public void GrabbingAnotherObjectWhileOneFliesToTheHandIsIgnored()
    {
        var far = rig.AddItem("Far", rig.Right.Transform.Position + new Vector3(0f, 0f, 1.5f), g => g.RemoteGrabbable = true);
        rig.OfferRemote(rig.Right, far);
        rig.Step();
        rig.Right.TryGrab();
        var other = rig.AddItem("Other", rig.Right.Transform.Position);

        // The direct call bypasses the input and the candidate search, so the refusal has to come
        // from the pull still in progress, which must also survive the attempt.
        rig.Right.GrabGrabbable(other);

        Assert.False(other.BeingHeld);
        Assert.Null(rig.Right.HeldGrabbable);
        Assert.True(far.RemoteGrabbing);
    }

    [Fact]
    public void ARemoteGrabIsAbandonedAfterFiveSeconds()
    {
        var far = rig.AddItem("Far", rig.Right.Transform.Position + new Vector3(0f, 0f, 1.5f), g =>
        {
            g.RemoteGrabbable = true;
            g.RemoteGrabMechanic = RemoteGrabMovement.Flick; // never moves without a flick
        });
        rig.OfferRemote(rig.Right, far);
        rig.Step();
        rig.SetGrip(R, 1f); // a hold-down pull lasts while the grip stays closed
        rig.Step();
        Assert.True(far.RemoteGrabbing);

        // At 0.02 s a frame, 244 frames are 4.88 s after the pull began, just inside the limit;
        // ten more make 5.08 s, just past it.
        rig.Step(244);
        Assert.True(rig.Right.RemoteGrabbingItem);
        rig.Step(10);

        Assert.False(rig.Right.RemoteGrabbingItem);
        Assert.False(far.RemoteGrabbing);
    }

    [Fact]
    public void SwapHandsMovesTheObjectToTheOtherHandWithoutAThrow()
    {
        var item = ItemAtRightHand(g => g.SecondaryGrabBehavior = OtherGrabBehavior.SwapHands);
        rig.PutInReach(rig.Left, item);
        rig.SetGrip(R, 1f);
        rig.Step();
        int rightDrops = 0;
        // The listener is attached after the grab, and the count must end at exactly one: the swap
        // has to release the first hand properly, but not a second time.
        rig.Right.onReleaseEvent = new GrabbableEvent();
        rig.Right.onReleaseEvent.AddListener(_ => rightDrops++);
        // The right hand moves at 5 m/s while it loses the object, so an ordinary release would
        // leave the body with a velocity. The zero expected below shows that a swap passes none
        // on.
        rig.SetVelocity(R, new Vector3(5f, 0f, 0f));
        rig.Step(3);

        rig.SetGrip(L, 1f);
        rig.Step();

        Assert.Same(item, rig.Left.HeldGrabbable);
        Assert.Null(rig.Right.HeldGrabbable);
        Assert.Equal(1, rightDrops);
        Assert.Equal([rig.Left], item.HeldByGrabbers);
        Assert.Equal(Vector3.Zero, item.Rigidbody!.Velocity);
    }

    [Fact]
    public void AnObjectThatAllowsNoOtherHandIsNeverOfferedToIt()
    {
        var item = ItemAtRightHand();
        rig.PutInReach(rig.Left, item);
        rig.SetGrip(R, 1f);
        rig.Step();
        Assert.False(item.IsGrabbable());

        // Closing the left grip while the object is in its reach must change nothing, since a held
        // object without a secondary grab behaviour stops being grabbable and drops out of the
        // candidates.
        rig.SetGrip(L, 1f);
        rig.Step();

        Assert.Null(rig.Left.GrabsInTrigger!.ClosestGrabbable);
        Assert.Null(rig.Left.HeldGrabbable);
        Assert.Same(rig.Right, item.GetPrimaryGrabber());
    }

    [Fact]
    public void DualGrabWithTransferLeavesTheSecondHandAsTheOnlyHolder()
    {
        // The configure callback assigns this variable while AddItem runs, so it is set before the
        // first use below; the null is only there to satisfy the compiler.
        CallbackLog log = null!;
        var item = ItemAtRightHand(g =>
        {
            g.SecondaryGrabBehavior = OtherGrabBehavior.DualGrab;
            g.TwoHandedDropBehavior = TwoHandedDropMechanic.Transfer;
            log = g.SceneObject.AddComponent<CallbackLog>();
        });
        rig.PutInReach(rig.Left, item);
        rig.SetGrip(R, 1f);
        rig.Step();
        rig.SetGrip(L, 1f);
        rig.Step();
        Assert.True(item.BeingHeldWithTwoHands);
        // The log is emptied here so that only the calls caused by the transfer are compared.
        log.Calls.Clear();

        rig.SetGrip(R, 0f);
        rig.Step();

        Assert.Equal([rig.Left], item.HeldByGrabbers);
        Assert.Same(rig.Left, item.GetPrimaryGrabber());
        Assert.Null(rig.Right.HeldGrabbable);
        // Grip and trigger callbacks are filtered out to leave the order of the handover: the
        // object is released once, then grabbed anew by the left hand, so its components see a
        // full release and grab.
        Assert.Equal(["OnRelease", "OnGrab:LeftGrabber"], log.Calls.Where(c => !c.StartsWith("OnGrip") && !c.StartsWith("OnTrigger")));
    }

    [Fact]
    public void AThrowLeavesTheBodyAtTheHandVelocityTimesTheMultiplier()
    {
        var item = ItemAtRightHand();
        rig.SetGrip(R, 1f);
        rig.Step();
        rig.SetVelocity(R, new Vector3(1f, 0f, 0f));
        rig.Step(4);

        rig.SetGrip(R, 0f);
        rig.Step();

        Assert.False(item.BeingHeld);
        // The hand moves at 1 m/s and the throw multiplier of 2 gives 2 m/s. The comparison is
        // exact, so no other velocity may be mixed in.
        Assert.Equal(new Vector3(2f, 0f, 0f), item.Rigidbody!.Velocity);
    }

    [Fact]
    public void DroppingResetsTheGrabberAndRaisesItsReleaseEvent()
    {
        var item = ItemAtRightHand();
        var released = new List<Grabbable>();
        rig.Right.onReleaseEvent = new GrabbableEvent();
        rig.Right.onReleaseEvent.AddListener(released.Add);
        rig.SetGrip(R, 1f);
        rig.Step();
        // The hand is turned by 30 degrees on purpose, so that the identity rotation checked after
        // the drop proves a reset and not an untouched value.
        rig.Right.Transform.LocalRotation = MathX.FromEuler(0f, 30f, 0f);

        rig.SetGrip(R, 0f);
        rig.Step();

        Assert.Equal([item], released);
        Assert.Equal(Quaternion.Identity, rig.Right.Transform.LocalRotation);
        Assert.Equal(rig.Scene.Time.Now, rig.Right.LastDropTime);
    }

    [Fact]
    public void GrabEventsAreRaisedAroundTheObjectsGrab()
    {
        var item = ItemAtRightHand();
        var order = new List<string>();
        rig.Right.onGrabEvent = new GrabbableEvent();
        // The listeners record BeingHeld at the moment they run, which fixes the order: the first
        // event fires before the object counts as held, the second after.
        rig.Right.onGrabEvent.AddListener(g => order.Add("grab:" + g.BeingHeld));
        rig.Right.onAfterGrabEvent = new GrabbableEvent();
        rig.Right.onAfterGrabEvent.AddListener(g => order.Add("after:" + g.BeingHeld));

        rig.SetGrip(R, 1f);
        rig.Step();

        Assert.Equal(["grab:False", "after:True"], order);
    }

    [Fact]
    public void ForceGrabAndForceReleaseActWithoutInput()
    {
        var item = ItemAtRightHand();
        rig.Right.ForceGrab = true;
        rig.Step();
        Assert.True(item.BeingHeld);
        // ForceGrab is cleared first; left on, it would ask for a grab in the same frame in which
        // the release is requested.
        rig.Right.ForceGrab = false;

        rig.Right.ForceRelease = true;
        rig.Step();
        Assert.False(item.BeingHeld);
    }

    [Fact]
    public void AnObjectThatCannotBeDroppedStaysInTheHand()
    {
        var item = ItemAtRightHand(g => g.CanBeDropped = false);
        rig.SetGrip(R, 1f);
        rig.Step();
        rig.SetGrip(R, 0f);
        rig.Step(3);

        Assert.True(item.BeingHeld);
    }

    [Fact]
    public void HideHandGraphicsHidesTheModelWhileHeldAndTheDropRestoresIt()
    {
        var model = rig.Right.HandsGraphics!;
        var item = ItemAtRightHand(g => g.HideHandGraphics = true);
        rig.SetGrip(R, 1f);
        rig.Step();
        Assert.False(model.SceneObject.ActiveSelf);

        rig.SetGrip(R, 0f);
        rig.Step();

        // The drop has to undo both parts of the hiding: the model is active again, and it sits
        // under the hand at its former local position.
        Assert.True(model.SceneObject.ActiveSelf);
        Assert.Same(rig.Right.Transform, model.Parent);
        Assert.Equal(new Vector3(0f, 0f, -0.05f), model.LocalPosition);
    }

    [Fact]
    public void EquipGrabbableOnStartPutsTheObjectInTheHand()
    {
        // No grip is pressed in this test. A toggle hold does not need a closed grip, so the
        // object can stay in the hand after the start.
        var item = rig.AddItem("Equipped", Vector3.Zero, g => g.Grabtype = HoldType.Toggle);
        var hand = rig.Scene.CreateObject("ExtraHand");
        // The hand is inactive while its components are added, so the object to equip is already
        // assigned when activation lets the grabber start.
        hand.SetActive(false);
        hand.AddComponent<GrabbablesInTrigger>();
        var grabber = hand.AddComponent<Grabber>();
        grabber.EquipGrabbableOnStart = item;
        hand.SetActive(true);
        rig.Step();

        Assert.Same(item, grabber.HeldGrabbable);
        // The test adds neither a joint nor a velocity tracker, so both must have been provided
        // while the grabber started up.
        Assert.NotNull(hand.GetComponent<Arvo.Platform.Physics.ConfigurableJoint>());
        Assert.NotNull(grabber.velocityTracker);
    }
}
