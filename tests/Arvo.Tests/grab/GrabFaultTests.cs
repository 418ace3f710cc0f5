/*
 * Drives whole grabs through a started rig and checks the rules for letting go, refused grabs, bad
 * input values, throw velocity and the place of the hand model. GrabWith is the usual opening: it
 * puts an item in reach, closes the grip, steps a frame and asserts the hold, so a failed setup
 * shows up there and not as a later, misleading failure. Tests then change grip, velocity or
 * position and step again before they look at the result.
 */
using System.Numerics;
using Arvo;
using Arvo.Platform;
using Arvo.Platform.Physics;
using Arvo.Platform.XR;
using Arvo.Tests.Platform.Physics;

namespace Arvo.Tests.Grab;

/// <summary>Faults found by using the grab system as people do, each driven through the hands.</summary>
public class GrabFaultTests
{
    private const ControllerHand R = ControllerHand.Right;
    private const ControllerHand L = ControllerHand.Left;
    private readonly TestRig rig = TestRig.Started();

    /// <summary>Counts the throws the drop applies.</summary>
    private sealed class CountingGrabbable : Grabbable
    {
        /// <summary>
        /// Counts calls and still passes them on, so the throw itself happens and its velocity can
        /// be checked.
        /// </summary>
        public int Releases;

        public override void Release(Vector3 velocity, Vector3 angularVelocity)
        {
            Releases++;
            base.Release(velocity, angularVelocity);
        }
    }

    private Grabbable GrabWith(ControllerHand side, Grabbable item)
    {
        rig.PutInReach(rig.Hand(side), item);
        rig.SetGrip(side, 1f);
        rig.Step();
        Assert.Same(item, rig.Hand(side).HeldGrabbable);
        return item;
    }

    [Fact]
    public void AHandHoldingAnObjectThatCannotBeDroppedRefusesANewGrab()
    {
        var kept = GrabWith(R, rig.AddItem("Kept", rig.Right.Transform.Position, g =>
        {
            g.CanBeDropped = false;
            g.GrabMechanic = GrabType.Snap;
        }));
        var other = rig.AddItem("Other", rig.Right.Transform.Position + new Vector3(0.05f, 0f, 0f));

        // Called directly while the hand is full. Taking the new item would mean dropping the kept
        // one, which CanBeDropped forbids, so the call changes nothing.
        rig.Right.GrabGrabbable(other);
        rig.Step(5);

        Assert.Same(kept, rig.Right.HeldGrabbable);
        Assert.Same(rig.Right, kept.GetPrimaryGrabber());
        Assert.False(other.BeingHeld);
        Assert.True(Vector3.Distance(kept.Transform.Position, rig.Right.Transform.Position) < 0.01f, "still follows the hand");

        // Other code lets it go; then it can be taken again.
        kept.DropItem(rig.Right);
        Assert.False(kept.BeingHeld);
        // The hand opens first, so the second grab starts from an empty, open hand. GrabGrabbable
        // takes effect at once, without a step.
        rig.SetGrip(R, 0f);
        rig.Step();
        rig.Right.GrabGrabbable(kept);
        Assert.Same(rig.Right, kept.GetPrimaryGrabber());
    }

    [Fact]
    public void AFirstHandLettingGoOfATwoHandedDropObjectReleasesItOnceWithOneThrow()
    {
        // Built by hand because it needs the counting subclass, and kept inactive until the
        // two-handed settings are made.
        var o = rig.Scene.CreateObject("Plank");
        o.SetActive(false);
        o.Transform.Position = rig.Right.Transform.Position;
        o.AddComponent<RigidBody>().UseGravity = false;
        o.AddComponent<BoxCollider>().Size = new Vector3(0.1f);
        var log = o.AddComponent<CallbackLog>();
        var item = o.AddComponent<CountingGrabbable>();
        item.SecondaryGrabBehavior = OtherGrabBehavior.DualGrab;
        item.TwoHandedDropBehavior = TwoHandedDropMechanic.Drop;
        o.SetActive(true);
        GrabWith(R, item);
        rig.PutInReach(rig.Left, item);
        rig.SetGrip(L, 1f);
        rig.Step();
        Assert.True(item.BeingHeldWithTwoHands);
        // The hands move along different axes, so the throw shows whose velocity was used: X from
        // the right hand, Z from the left.
        rig.SetVelocity(R, new Vector3(1f, 0f, 0f));
        rig.SetVelocity(L, new Vector3(0f, 0f, -3f));
        rig.Step(4);

        // The left grip stays closed, so its hand is emptied by the Drop setting and not by its
        // own release.
        rig.SetGrip(R, 0f);
        rig.Step();

        Assert.False(item.BeingHeld);
        Assert.Null(rig.Left.HeldGrabbable);
        Assert.Equal(1, log.Count("OnRelease"));
        Assert.Equal(1, item.Releases);
        // The right hand's velocity of 1 leaves the throw as 2.
        Assert.Equal(2f, item.Rigidbody!.Velocity.X, 2);
    }

    [Fact]
    public void AFirstHandLettingGoDropsTheForeGripToo()
    {
        var foreGrip = rig.AddItem("Fore Grip", rig.Left.Transform.Position);
        var gun = rig.AddItem("Gun", rig.Right.Transform.Position, g =>
        {
            // The fore grip is an object of its own; holding it along with the gun counts as
            // holding the gun with two hands.
            g.SecondaryGrabbable = foreGrip;
            g.TwoHandedDropBehavior = TwoHandedDropMechanic.Drop;
        });
        GrabWith(R, gun);
        GrabWith(L, foreGrip);
        Assert.True(gun.BeingHeldWithTwoHands);

        rig.SetGrip(R, 0f);
        rig.Step();

        Assert.False(gun.BeingHeld);
        Assert.False(foreGrip.BeingHeld);
        Assert.Null(rig.Left.HeldGrabbable);
    }

    [Fact]
    public void ANonFiniteGripLetsGoAndIsReportedOncePerDevice()
    {
        var item = GrabWith(R, rig.AddItem("Held", rig.Right.Transform.Position));
        int warnings = 0;
        // Counts matching log lines; five bad frames from one device must add just 1.
        rig.Scene.LogBook.Written += e => warnings += e.Text.Contains("reported a value that is not a number") ? 1 : 0;

        rig.SetGrip(R, float.NaN);
        rig.Step(5);

        Assert.False(item.BeingHeld);
        Assert.Equal(0f, rig.Input.RightGrip);
        Assert.Equal(1, warnings);

        // Infinity is treated like NaN and reads as 0. The left device has not reported yet, so
        // three bad frames bring the total to 2, not 4.
        rig.SetTrigger(L, float.PositiveInfinity);
        rig.Step(3);
        Assert.Equal(0f, rig.Input.LeftTrigger);
        Assert.Equal(2, warnings);
    }

    /// <summary>
    /// Finite values are clamped to the range -1 to 1, so (2, -3) becomes (1, -1). A non-finite
    /// axis becomes 0 without touching the other: (NaN, 0.5) keeps its 0.5.
    /// </summary>
    [Theory]
    [InlineData(2f, -3f, 1f, -1f)]
    [InlineData(float.NaN, 0.5f, 0f, 0.5f)]
    [InlineData(0.5f, float.NegativeInfinity, 0.5f, 0f)]
    public void ThumbstickAxesAreHeldToTheUnitRange(float x, float y, float expectedX, float expectedY)
    {
        rig.RightStick(new Vector2(x, y));
        rig.Step();

        Assert.Equal(new Vector2(expectedX, expectedY), rig.Input.RightThumbstickAxis);
    }

    /// <summary>A tracker placed next to a left grabber without a hand of its own measures the left controller.</summary>
    [Fact]
    public void AVelocityTrackerWithoutAHandTakesItsGrabbersHand()
    {
        var leftHand = rig.Left.SceneObject;
        var tracker = leftHand.AddComponent<VelocityTracker>();
        Assert.Equal(ControllerHand.None, tracker.controllerHand);
        rig.Left.velocityTracker = tracker;
        var item = GrabWith(L, rig.AddItem("Held", rig.Left.Transform.Position));
        rig.SetVelocity(L, new Vector3(1f, 0f, 0f));
        // The right controller moves on another axis, so a tracker reading the wrong hand would
        // throw along Z. The expected 2 on X is the left hand's 1 doubled.
        rig.SetVelocity(R, new Vector3(0f, 0f, 5f));
        rig.Step(4);

        rig.SetGrip(L, 0f);
        rig.Step();

        Assert.Equal(ControllerHand.Left, tracker.controllerHand);
        Assert.Equal(new Vector3(2f, 0f, 0f), item.Rigidbody!.Velocity, new Vector3Comparer(1e-3f));
    }

    [Fact]
    public void AGrabberWithoutAJointGetsOneWithItsHoldingDrives()
    {
        // The test adds no joint itself; it reads the one found on the hand once the rig has
        // started.
        var joint = rig.Right.GetComponent<ConfigurableJoint>()!;

        Assert.Equal(RotationDriveMode.Slerp, joint.RotationDriveMode);
        Assert.Equal(600f, joint.SlerpDrive.PositionSpring);
        Assert.Equal(2500f, joint.XDrive.PositionSpring);
        Assert.Equal(2500f, joint.YDrive.PositionSpring);
        Assert.Equal(2500f, joint.ZDrive.PositionSpring);
    }

    /// <summary>A snap object parents the hand model once it sits in the hand, and keeps it at the hand's offset while held.</summary>
    [Fact]
    public void TheHandModelMovesOntoASnapObjectOnceItArrivesAndStaysAtItsOffset()
    {
        var item = GrabWith(R, rig.AddItem("Snap", rig.Right.Transform.Position + new Vector3(0f, 0f, 0.05f), g =>
        {
            g.GrabMechanic = GrabType.Snap;
            g.GrabPhysics = GrabPhysics.Kinematic;
        }));
        var model = rig.Right.HandsGraphics!;
        rig.Step(10);

        Assert.Same(item.Transform, model.Parent);
        // Pushed out of place on purpose: the next frame must bring it back, so the offset is
        // applied while held and not just on arrival.
        model.LocalPosition += new Vector3(0.1f, 0f, 0f);
        rig.Step();
        Assert.Equal(rig.Right.handsGraphicsGrabberOffset, model.LocalPosition, new Vector3Comparer(1e-5f));

        rig.SetGrip(R, 0f);
        rig.Step();
        Assert.Same(rig.Right.Transform, model.Parent);
    }

    /// <summary>A velocity object held with parenting rides in the hand once free of contacts, and follows a moving hand.</summary>
    [Fact]
    public void AVelocityObjectWithParentToHandsRidesInTheHandAndFollowsIt()
    {
        var item = GrabWith(R, rig.AddItem("Parented", rig.Right.Transform.Position + new Vector3(0f, 0f, 0.05f), g =>
        {
            g.ParentToHands = true;
            g.GrabPhysics = GrabPhysics.Velocity;
        }));
        // Taken after the first held frame; the item must keep this same offset when the hand
        // moves later.
        var offset = item.Transform.Position - rig.Right.Transform.Position;
        rig.Step(20);
        Assert.Same(rig.Right.Transform, item.Transform.Parent);

        // Moves the hand 25 times 0.01, or 0.25 in all, far more than the 0.01 allowed below, so
        // an item left behind would fail.
        for (int i = 0; i < 25; i++)
        {
            rig.MoveHand(R, rig.RightController.Position + new Vector3(0.01f, 0f, 0f));
            rig.Step();
        }
        Assert.True(Vector3.Distance(rig.Right.Transform.Position + offset, item.Transform.Position) < 0.01f);
    }
}
