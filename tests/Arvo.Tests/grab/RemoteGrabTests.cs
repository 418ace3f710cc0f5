/*
 * Drives remote grabbing through a simulated rig: an object ahead of the right hand is put on
 * offer, the grip closes, and the frames that follow must pull or throw it into the hand.
 * RemoteItem places the object and StartPull makes the opening moves, after which a test steps the
 * rig and reads the state back from the item and the hand. The later tests look at how an object
 * gets on offer, with a cast or a trigger volume feeding the hand's GrabbablesInTrigger. xUnit
 * builds a new instance for each test, so no rig state carries over.
 */
using System.Numerics;
using Arvo;
using Arvo.Platform;
using Arvo.Platform.Physics;

namespace Arvo.Tests.Grab;

public class RemoteGrabTests
{
    private const ControllerHand R = ControllerHand.Right;
    private readonly TestRig rig = new();

    public RemoteGrabTests()
    {
        // Only the remote set in these tests: the hand's own reach would take the object on arrival.
        rig.Right.GetComponent<SphereCollider>()!.Enabled = false;
    }

    /// <summary>
    /// Places the item straight ahead of the right hand along world Z, so the distance passed in is
    /// also its starting DistanceToHand.
    /// </summary>
    private Grabbable RemoteItem(float distance, RemoteGrabMovement movement, bool gravity = false) =>
        rig.AddItem("Far", rig.Right.Transform.Position + new Vector3(0f, 0f, distance), g =>
        {
            g.RemoteGrabbable = true;
            g.RemoteGrabMechanic = movement;
        }, gravity: gravity);

    /// <summary>
    /// Puts the item on offer directly, without a RemoteGrabber, then closes the grip and steps
    /// once so the hand can react. The assert ends a test early if the pull never began. The grip
    /// is still closed on return.
    /// </summary>
    private void StartPull(Grabbable item)
    {
        rig.OfferRemote(rig.Right, item);
        rig.SetGrip(R, 1f);
        rig.Step();
        Assert.True(item.RemoteGrabbing);
    }

    private float DistanceToHand(Grabbable item) => Vector3.Distance(item.Transform.Position, rig.Right.Transform.Position);

    [Fact]
    public void ALinearPullSlowsToTwiceGrabSpeedNearTheHandAndGrabsWithinTwoMillimetres()
    {
        var item = RemoteItem(1f, RemoteGrabMovement.Linear);
        StartPull(item);
        rig.Step();
        Assert.True(item.Rigidbody!.IsKinematic);

        // Only the last 3 cm are compared. There a step of 0.02 * 15 * 2 = 0.6 is longer than the
        // way left, so from before = 0.025 the expected distance is Max(0.025 - 0.6, 0) = 0.
        rig.StepUntil(() => DistanceToHand(item) < 0.03f);
        float before = DistanceToHand(item);
        while (!item.BeingHeld)
        {
            rig.Step();
            float now = DistanceToHand(item);
            // On the frame of the grab the hand has taken over, so the distance no longer has to
            // follow from the pull and is not compared.
            if (!item.BeingHeld)
                Assert.Equal(Math.Max(before - 0.02f * 15f * 2f, 0f), now, 3);
            before = now;
        }

        Assert.Same(item, rig.Right.HeldGrabbable);
        Assert.False(item.RemoteGrabbing);
        Assert.True(DistanceToHand(item) <= 0.002f + 1e-4f);
    }

    [Fact]
    public void AVelocityPullSteersTheBodyToTheHandWithGravityOff()
    {
        var item = RemoteItem(1f, RemoteGrabMovement.Velocity, gravity: true);
        StartPull(item);
        rig.Step();
        // The item was created with gravity on, so this shows that the pull switched it off.
        Assert.False(item.Rigidbody!.UseGravity);

        rig.StepUntil(() => item.BeingHeld, maxFrames: 200);

        Assert.Same(item, rig.Right.HeldGrabbable);
    }

    /// <summary>
    /// A flick from a grip held closed all along (no longer fresh) sends the object on an arc under the gravity it
    /// falls with, to arrive after its flight time, and ends in a grab at the hand.
    /// </summary>
    [Theory]
    [InlineData(0.4f, 0.5f / 3f)]
    [InlineData(0.8f, 0.5f / 1.5f)]
    [InlineData(2f, 0.5f)]
    public void AFlickArcsIntoTheHandAfterItsFlightTimeAndEndsInAGrab(float distance, float flightTime)
    {
        var item = RemoteItem(distance, RemoteGrabMovement.Flick, gravity: true);
        // Gravity stays off for the wait, so the item cannot fall from its starting place. It must
        // be on again before the flick, because the arc is to be flown under it.
        item.Rigidbody!.UseGravity = false;
        StartPull(item);
        rig.Step(30);
        Assert.False(rig.Right.FreshGrip);
        item.Rigidbody.UseGravity = true;

        rig.SetVelocity(R, Vector3.Zero, new Vector3(0f, 0f, 3f));
        rig.Step();
        // The turn lasts a single frame, which is enough to launch the object; the flight then has
        // to finish with the controller at rest.
        rig.SetVelocity(R, Vector3.Zero, Vector3.Zero);
        int frames = rig.StepUntil(() => item.BeingHeld, maxFrames: 100);

        Assert.Same(item, rig.Right.HeldGrabbable);
        // The count starts after the step that launched the object. For the 2 m row, 0.5 s of
        // flight accepts an arrival between 0.4 and 0.54 s.
        Assert.InRange(frames * TestRig.PhysicsFrame, flightTime - 0.1f, flightTime + 0.04f);
    }

    /// <summary>
    /// The two rows bracket the threshold: a turn of 1 leaves the body at rest, 1.5 sets it moving.
    /// The pull stays active either way, so a turn that is too slow does not cancel it.
    /// </summary>
    [Theory]
    [InlineData(1f, false)]
    [InlineData(1.5f, true)]
    public void OnlyAFastEnoughTurnOfTheControllerStartsAFlick(float spin, bool flies)
    {
        var item = RemoteItem(1.5f, RemoteGrabMovement.Flick);
        StartPull(item);
        rig.Step(2);
        Assert.Equal(Vector3.Zero, item.Rigidbody!.Velocity);

        rig.SetVelocity(R, Vector3.Zero, new Vector3(0f, 0f, spin));
        rig.Step();

        Assert.Equal(flies, item.Rigidbody.Velocity != Vector3.Zero);
        Assert.True(item.RemoteGrabbing);
    }

    [Fact]
    public void ReleasingTheGripAbandonsAHoldDownPull()
    {
        var item = RemoteItem(1.5f, RemoteGrabMovement.Linear);
        StartPull(item);
        rig.Step(2);

        rig.SetGrip(R, 0f);
        rig.Step();

        Assert.False(item.RemoteGrabbing);
        Assert.False(rig.Right.RemoteGrabbingItem);
        // A linear pull makes the body kinematic; unless that is undone on release, the item would
        // hang in the air and ignore forces.
        Assert.False(item.Rigidbody!.IsKinematic);
    }

    [Fact]
    public void ATriggerRemoteGrabberWithoutAColliderWarns()
    {
        var o = rig.Scene.CreateObject("Remote");
        // The check type is left untouched, so the warning also shows that the trigger check is
        // the default.
        o.AddComponent<RemoteGrabber>();
        rig.Step();

        Assert.True(rig.Scene.LogBook.Contains(LogLevel.Warning,
            "Remote Grabber set to 'Trigger', but no Trigger Collider was found. You may need to add a collider, or switch to a different physics check type."));
    }

    [Theory]
    [InlineData(RemoteGrabType.Raycast)]
    [InlineData(RemoteGrabType.Spherecast)]
    public void ACastingRemoteGrabberOffersWhatItHitsAndWithdrawsItWhenItMovesOff(RemoteGrabType check)
    {
        var item = RemoteItem(1.5f, RemoteGrabMovement.Linear);
        var remote = rig.Scene.CreateObject("Pointer", rig.Right.SceneObject).AddComponent<RemoteGrabber>();
        remote.PhysicsCheckType = check;
        remote.ParentGrabber = rig.Right.GetComponent<GrabbablesInTrigger>();
        rig.Step(2);
        Assert.Same(item, rig.Right.GrabsInTrigger!.ClosestRemoteGrabbable);

        // The pointer is a child of the hand, so a quarter turn about Y swings the cast away while
        // the item itself stays put.
        rig.RightController.Rotation = MathX.FromEuler(0f, 90f, 0f);
        rig.Step(2);

        Assert.Equal(0, remote.ParentGrabber!.ValidRemoteGrabbables.Count);
        Assert.Null(rig.Right.GrabsInTrigger.ClosestRemoteGrabbable);
    }

    [Fact]
    public void ATriggerRemoteGrabberOffersWhatEntersItsVolumeExceptOnTheIgnoreRaycastLayer()
    {
        var item = RemoteItem(1.5f, RemoteGrabMovement.Linear);
        var ignored = rig.AddItem("Ignored", rig.Right.Transform.Position + new Vector3(0.1f, 0f, 1.2f), g =>
        {
            g.RemoteGrabbable = true;
            g.SceneObject.Layer = 2;
        });
        var cone = rig.Scene.CreateObject("Remote Cone", rig.Right.SceneObject);
        // Centred 1.5 m ahead with a depth of 1, the box reaches from 1 to 2 m and 0.25 m to
        // either side. The ignored item at (0.1, 0, 1.2) is therefore inside it, and only its
        // layer keeps it off the list.
        cone.Transform.LocalPosition = new Vector3(0f, 0f, 1.5f);
        var volume = cone.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        volume.Size = new Vector3(0.5f, 0.5f, 1f);
        var remote = cone.AddComponent<RemoteGrabber>();
        remote.ParentGrabber = rig.Right.GetComponent<GrabbablesInTrigger>();
        rig.Step(2);

        var offered = remote.ParentGrabber!.ValidRemoteGrabbables;
        Assert.Equal(1, offered.Count);
        Assert.Same(item, offered.GrabbableAt(0));
        Assert.False(offered.ContainsValue(ignored));

        item.Transform.Position += new Vector3(0f, 3f, 0f);
        rig.Step(2);

        Assert.Equal(0, offered.Count);
    }

    [Fact]
    public void ADestroyedColliderCannotBeAddedAndIsReported()
    {
        var item = RemoteItem(1.5f, RemoteGrabMovement.Linear);
        var zone = rig.Scene.CreateObject("Zone");
        zone.AddComponent<BoxCollider>().IsTrigger = true;
        var remote = zone.AddComponent<RemoteGrabber>();
        remote.ParentGrabber = rig.Right.GetComponent<GrabbablesInTrigger>();
        var collider = item.GetComponent<Collider>()!;
        rig.Scene.Destroy(collider);
        rig.Step();

        // The callback is invoked by hand with the reference kept from before the destruction.
        // "Far" in the expected message is the name RemoteItem gives its object.
        remote.OnTriggerEnter(collider);

        Assert.True(rig.Logged("Could not add Collider Far the collider has been destroyed"));
        Assert.Equal(0, remote.ParentGrabber!.ValidRemoteGrabbables.Count);
    }
}
