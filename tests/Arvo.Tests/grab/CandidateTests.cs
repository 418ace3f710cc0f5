/*
 * Checks how a hand picks the object it would grab, near or remote, from the candidates it has
 * collected. Tests place items at set offsets from the right hand, let the trigger find them or
 * enter them through the rig, step the scene so that the choice is made, and read the closest one
 * from GrabsInTrigger. xUnit builds a new instance for each test, so the rig is not shared between
 * them.
 */
using System.Numerics;
using Arvo;
using Arvo.Platform;

namespace Arvo.Tests.Grab;

public class CandidateTests
{
    private readonly TestRig rig = new();

    private Vector3 FromRightHand(float x, float y = 0f, float z = 0f) => rig.Right.Transform.Position + new Vector3(x, y, z);

    [Fact]
    public void OfTwoObjectsAtTheSameDistanceTheOneEnteredFirstStaysClosest()
    {
        // Enters a frame ahead of Second, which fixes the order; both are 0.1 from the hand.
        var first = rig.AddItem("First", FromRightHand(0.1f));
        rig.Step();
        var second = rig.AddItem("Second", FromRightHand(-0.1f));
        rig.Step(2);

        var candidates = rig.Right.GrabsInTrigger!;
        Assert.Equal(2, candidates.ValidGrabbables.Count);
        Assert.Same(first, candidates.ClosestGrabbable);
    }

    [Fact]
    public void TheTieRuleHoldsAfterEarlierEntriesLeave()
    {
        var leaving = rig.AddItem("Leaving", FromRightHand(0f, 0.1f));
        rig.Step();
        var first = rig.AddItem("First", FromRightHand(0.1f));
        rig.Step();
        // One metre up takes it out of reach. If Second took over the place this entry leaves, it
        // could come ahead of First and win the tie.
        leaving.Transform.Position += new Vector3(0f, 1f, 0f);
        rig.Step();
        var second = rig.AddItem("Second", FromRightHand(-0.1f));
        rig.Step(2);

        var candidates = rig.Right.GrabsInTrigger!;
        Assert.Equal(2, candidates.NearbyGrabbables.Count);

        Assert.Same(first, candidates.ClosestGrabbable);
    }

    [Fact]
    public void TheDistanceIsMeasuredFromTheObjectNotItsCollider()
    {
        var near = rig.AddItem("Near", FromRightHand(0.05f));
        var far = rig.AddItem("Far", FromRightHand(0.3f));
        var child = rig.Scene.CreateObject("FarHandle", far.SceneObject);
        // The handle sits on the hand, so by collider Far would win with 0 against 0.05; by object
        // it loses with 0.3.
        child.Transform.Position = rig.Right.Transform.Position;
        var handle = child.AddComponent<Arvo.Platform.Physics.BoxCollider>();
        rig.Right.GetComponent<GrabbablesInTrigger>()!.AddNearbyGrabbable(handle, far);
        rig.PutInReach(rig.Right, near);
        rig.Step();

        Assert.Same(near, rig.Right.GrabsInTrigger!.ClosestGrabbable);
    }

    [Theory]
    [InlineData(2.5f, false)]
    [InlineData(1.9f, true)]
    public void ARemoteCandidateBeyondItsPullDistanceIsNeverClosest(float distance, bool closest)
    {
        // The test sets no pull distance; the limit in force lies between the two cases, so 1.9 is
        // accepted and 2.5 is not.
        var far = rig.AddItem("Far", FromRightHand(0f, 0f, distance), g => g.RemoteGrabbable = true);
        rig.OfferRemote(rig.Right, far);
        rig.Step();

        Assert.Equal(closest ? far : null, rig.Right.GrabsInTrigger!.ClosestRemoteGrabbable);
    }

    [Fact]
    public void AnyNearCandidateSuppressesTheRemoteOne()
    {
        // At 1.9 this one would be the closest remote candidate by itself, so the null below comes
        // from the near item.
        var far = rig.AddItem("Far", FromRightHand(0f, 0f, 1.9f), g => g.RemoteGrabbable = true);
        rig.OfferRemote(rig.Right, far);
        rig.PutInReach(rig.Right, rig.AddItem("Near", FromRightHand(0.05f)));
        rig.Step();

        Assert.Null(rig.Right.GrabsInTrigger!.ClosestRemoteGrabbable);
    }

    [Fact]
    public void OnlyRemoteGrabbableObjectsAreAcceptedAsRemoteCandidates()
    {
        var plain = rig.AddItem("Plain", FromRightHand(0f, 0f, 1f));
        rig.OfferRemote(rig.Right, plain);

        // Looked at without a step, so the object is turned away when offered, not filtered out in
        // a later frame.
        Assert.Equal(0, rig.Right.GetComponent<GrabbablesInTrigger>()!.ValidRemoteGrabbables.Count);
    }

    [Fact]
    public void DisabledDestroyedAndOutOfBreakDistanceEntriesFallOutOfTheNearMap()
    {
        // The disabled and destroyed items lie nearer than Kept, so either could be chosen if it
        // stayed. Beyond is 0.3 away with a limit of 0.2; Kept, at 0.1, is inside the same limit.
        var disabled = rig.AddItem("Disabled", FromRightHand(0.05f));
        var destroyed = rig.AddItem("Destroyed", FromRightHand(0.06f));
        var beyond = rig.AddItem("Beyond", FromRightHand(0.3f), g => g.BreakDistance = 0.2f);
        var kept = rig.AddItem("Kept", FromRightHand(0.1f), g => g.BreakDistance = 0.2f);
        foreach (var g in new[] { disabled, destroyed, beyond, kept })
            rig.PutInReach(rig.Right, g);
        disabled.Enabled = false;
        rig.Scene.Destroy(destroyed.SceneObject);
        rig.Step();
        rig.Step();

        var near = rig.Right.GetComponent<GrabbablesInTrigger>()!.NearbyGrabbables;
        Assert.Equal(1, near.Count);
        Assert.Same(kept, near.GrabbableAt(0));
        Assert.Same(kept, rig.Right.GrabsInTrigger!.ClosestGrabbable);
    }

    [Fact]
    public void AChildColliderMarkedGrabbableBringsInItsParent()
    {
        var parent = rig.AddItem("Parent", FromRightHand(0.05f), g =>
        {
            g.MakeChildCollidersGrabbable = true;
            // Made inside the callback, so the child is there while the parent is still being set
            // up; the test does not add GrabbableChild itself.
            var handle = rig.Scene.CreateObject("Handle", g.SceneObject);
            handle.AddComponent<Arvo.Platform.Physics.BoxCollider>();
        });
        var handleCollider = parent.Transform.Find("Handle")!.GetComponent<Arvo.Platform.Physics.Collider>()!;

        Assert.Same(parent, handleCollider.GetComponent<GrabbableChild>()!.ParentGrabbable);
        Assert.Same(parent, GrabbablesInTrigger.GrabbableOf(handleCollider));
    }

    [Fact]
    public void GetClosestGrabberIsTheLastValidGrabberAdded()
    {
        var item = rig.AddItem("Item", FromRightHand(0.05f));
        Assert.Null(item.GetClosestGrabber());
        item.AddValidGrabber(rig.Right);
        item.AddValidGrabber(rig.Left);
        // Adding Right again neither duplicates it nor moves it to the end, so Left stays last and
        // is returned.
        item.AddValidGrabber(rig.Right);

        Assert.Equal([rig.Right, rig.Left], item.validGrabbers);
        Assert.Same(rig.Left, item.GetClosestGrabber());
    }
}
