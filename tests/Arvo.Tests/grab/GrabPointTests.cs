/*
 * Checks grab points during live grabs, where a rig feeds grip values and controller positions and
 * the results are read after stepping frames. The first tests snap an item to the hand and look at
 * the pose, the hand's turn and the fallback when no point qualifies. One test covers
 * OrinGrabpointUpdater, which shifts points by hand-model offsets. The rest use BuildZone, whose
 * GrabPointTrigger makes an entering hand hold a dummy grabbable and parents the hand model to the
 * nearest point, then passes the grab to the real target once the grip closes.
 */
using System.Numerics;
using Arvo;
using Arvo.Platform;
using Arvo.Platform.Physics;

namespace Arvo.Tests.Grab;

public class GrabPointTests
{
    private const ControllerHand R = ControllerHand.Right;
    private readonly TestRig rig = new();

    /// <summary>
    /// Places the point in the item's local space and creates the item's list on first use. The
    /// component is returned so the caller can still set its pose or hand flags.
    /// </summary>
    private static GrabPoint AddGrabPoint(Grabbable item, string name, Vector3 localPosition, Vector3 localEuler)
    {
        var point = item.Scene.CreateObject(name, item.SceneObject);
        point.Transform.SetLocalPositionAndRotation(localPosition, MathX.FromEuler(localEuler));
        var gp = point.AddComponent<GrabPoint>();
        (item.GrabPoints ??= new List<Transform>()).Add(point.Transform);
        return gp;
    }

    [Fact]
    public void ASnapGrabAtAGrabPointTakesItsPoseAndTurnsTheHand()
    {
        var pose = new HandPose { Name = "Mug" };
        // Assigned inside the callback below and read after AddItem returns, so the callback has
        // to run during that call.
        GrabPoint handle = null!;
        var mug = rig.AddItem("Mug", rig.Right.Transform.Position + new Vector3(0f, 0f, 0.05f), g =>
        {
            g.GrabMechanic = GrabType.Snap;
            g.GrabPhysics = GrabPhysics.Kinematic;
            handle = AddGrabPoint(g, "Handle", new Vector3(0.03f, 0f, 0f), new Vector3(0f, 30f, 0f));
            handle.SelectedHandPose = pose;
            handle.HandPose = HandPoseId.Rock;
        });
        rig.PutInReach(rig.Right, mug);
        rig.SetGrip(R, 1f);
        rig.Step(30); // the rotation eases in at 20 per second

        Assert.Same(handle, mug.ActiveGrabPoint);
        Assert.Same(handle.Transform, mug.GetGrabPoint());
        Assert.Same(pose, mug.SelectedHandPose);
        Assert.Equal(HandPoseId.Rock, mug.CustomHandPose);
        // The hand turns by the inverse of the point's own 30 degree yaw, not by the yaw itself.
        Assert.True(MathX.Angle(Quaternion.Inverse(MathX.FromEuler(0f, 30f, 0f)), rig.Right.Transform.LocalRotation) < 0.01f);
        Assert.True(Vector3.Distance(rig.Right.Transform.Position, handle.Transform.Position) < 1e-3f);

        // Letting go must undo all that the point applied: the selected pose, the pose id and the
        // hand's local rotation.
        rig.SetGrip(R, 0f);
        rig.Step();

        Assert.Null(mug.SelectedHandPose);
        Assert.Equal(HandPoseId.Default, mug.CustomHandPose);
        Assert.Equal(Quaternion.Identity, rig.Right.Transform.LocalRotation);
    }

    [Fact]
    public void AGrabWithNoQualifyingPointHoldsTheObjectAtItsOrigin()
    {
        var item = rig.AddItem("Item", rig.Right.Transform.Position + new Vector3(0f, 0f, 0.05f), g =>
        {
            g.GrabMechanic = GrabType.Snap;
            g.GrabPhysics = GrabPhysics.Kinematic;
            // The only point refuses the right hand, so the grab finds none and falls back to the
            // item's origin.
            AddGrabPoint(g, "LeftOnly", new Vector3(0.03f, 0f, 0f), Vector3.Zero).RightHandIsValid = false;
        });
        rig.PutInReach(rig.Right, item);
        rig.SetGrip(R, 1f);
        rig.Step(3);

        Assert.Null(item.GetGrabPoint());
        // Hand and item start 0.05 apart, so this passes only if the snap brought the item's
        // origin to the hand.
        Assert.True(Vector3.Distance(rig.Right.Transform.Position, item.Transform.Position) < 1e-3f);
    }

    [Fact]
    public void TheUpdaterShiftsPointsByTheOldMinusTheNewModelOffset()
    {
        var root = rig.Scene.CreateObject("Weapon");
        // Stays inactive until the points and their hand flags are set, so the updater wakes with
        // them in place.
        root.SetActive(false);
        var right = rig.Scene.CreateObject("Right", root).AddComponent<GrabPoint>();
        var left = rig.Scene.CreateObject("Left", root).AddComponent<GrabPoint>();
        // With only the right-hand flag cleared, this point is expected to move by the left
        // offsets, while the untouched point above moves by the right ones.
        left.RightHandIsValid = false;
        var neither = rig.Scene.CreateObject("Neither", root).AddComponent<GrabPoint>();
        neither.RightHandIsValid = neither.LeftHandIsValid = false;
        var updater = root.AddComponent<OrinGrabpointUpdater>();
        root.SetActive(true);
        rig.Step();

        // The points start at a local position of zero, so the shift alone is the expected local
        // position.
        AssertNear(updater.PriorModelOffsetRightPosition - updater.NewModelOffsetRightPosition, right.Transform.LocalPosition);
        AssertNear(updater.PriorModelOffsetLeftPosition - updater.NewModelOffsetLeftPosition, left.Transform.LocalPosition);
        // The rotation counterpart of old minus new: the prior rotation combined with the inverse
        // of the new one.
        var expected = MathX.Combine(MathX.FromEuler(updater.PriorModelOffsetLeftRotation), Quaternion.Inverse(MathX.FromEuler(updater.NewModelOffsetLeftRotation)));
        Assert.True(MathX.Angle(expected, left.Transform.LocalRotation) < 0.01f);
        Assert.Equal(Vector3.Zero, neither.Transform.LocalPosition);
    }

    /// <summary>
    /// Compares by distance with a small tolerance, since adding and subtracting float offsets can
    /// leave rounding differences.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-5f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Builds a trigger box of side 0.3 centred 0.5 ahead of the right hand, so it spans 0.35 to
    /// 0.65 along z from the hand's start. The near point then lies at 0.4 and the far one at 0.6.
    /// The tests choose their hand moves from these numbers, so change them together.
    /// </summary>
    private (GrabPointTrigger Zone, Grabbable Target, GrabPoint Near, GrabPoint Far) BuildZone()
    {
        var target = rig.AddItem("Door Handle", rig.Right.Transform.Position + new Vector3(0f, 0f, 0.5f));
        var zoneObject = rig.Scene.CreateObject("Zone");
        zoneObject.SetActive(false);
        zoneObject.Transform.Position = rig.Right.Transform.Position + new Vector3(0f, 0f, 0.5f);
        var box = zoneObject.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(0.3f);
        var zone = zoneObject.AddComponent<GrabPointTrigger>();
        zone.GrabObject = target;
        var near = rig.Scene.CreateObject("NearPoint", zoneObject).AddComponent<GrabPoint>();
        near.Transform.LocalPosition = new Vector3(0f, 0f, -0.1f);
        near.HandPose = HandPoseId.Generic;
        near.handPoseType = HandPoseType.AnimatorID;
        var far = rig.Scene.CreateObject("FarPoint", zoneObject).AddComponent<GrabPoint>();
        far.Transform.LocalPosition = new Vector3(0f, 0f, 0.1f);
        zone.GrabPoints.Add(near);
        zone.GrabPoints.Add(far);
        zoneObject.SetActive(true);
        // One frame with the zone active and the hand still outside it; the tests read
        // DummyGrabbable straight afterwards.
        rig.Step();
        return (zone, target, near, far);
    }

    [Fact]
    public void AHandEnteringTheZoneIsPosedAtTheNearestPointWithoutHoldingAnything()
    {
        var (zone, target, near, _) = BuildZone();
        var dummy = zone.DummyGrabbable!;
        Assert.Equal("Dummy Grabbable", dummy.Name);
        Assert.Equal(GrabType.Snap, dummy.GrabMechanic);
        Assert.False(dummy.CanBeDropped);

        // Moving 0.4 ahead brings the hand to the near point, 0.2 short of the far one.
        rig.MoveHand(R, rig.RightController.Position + new Vector3(0f, 0f, 0.4f));
        rig.Step(2);

        Assert.Same(rig.Right, zone.CurrentGrabber);
        // The hand counts as holding the dummy, which is how it is posed while the real target
        // stays free.
        Assert.Same(dummy, rig.Right.HeldGrabbable);
        Assert.Same(near, zone.ClosestPoint);
        Assert.Equal(HandPoseType.AnimatorID, dummy.handPoseType);
        Assert.Same(near.Transform, rig.Right.HandsGraphics!.Parent);
        Assert.False(target.BeingHeld);
    }

    [Fact]
    public void ClosingTheGripInTheZoneHandsTheGrabToTheRealObject()
    {
        var (zone, target, _, _) = BuildZone();
        rig.MoveHand(R, rig.RightController.Position + new Vector3(0f, 0f, 0.4f));
        rig.Step(2);

        rig.SetGrip(R, 1f);
        rig.Step();

        Assert.Same(target, rig.Right.HeldGrabbable);
        Assert.True(target.BeingHeld);
        // The zone must give up the hand in the same frame in which the target takes over.
        Assert.Null(zone.CurrentGrabber);
    }

    [Fact]
    public void LeavingTheZoneRestoresTheHandModel()
    {
        var (zone, _, _, _) = BuildZone();
        // Kept from before the move, because the model's parent changes inside the zone and the
        // same transform is checked at the end.
        var model = rig.Right.HandsGraphics!;
        rig.MoveHand(R, rig.RightController.Position + new Vector3(0f, 0f, 0.4f));
        rig.Step(2);
        Assert.NotNull(zone.CurrentGrabber);

        // Undoes the 0.4 move, which puts the hand back outside the box.
        rig.MoveHand(R, rig.RightController.Position - new Vector3(0f, 0f, 0.4f));
        rig.Step(2);

        Assert.Null(zone.CurrentGrabber);
        Assert.Null(rig.Right.HeldGrabbable);
        Assert.Same(rig.Right.Transform, model.Parent);
        Assert.Equal(new Vector3(0f, 0f, -0.05f), model.LocalPosition);
    }

    [Fact]
    public void MovingWithinTheZoneSwitchesToTheNowNearestPoint()
    {
        var (zone, _, _, far) = BuildZone();
        rig.MoveHand(R, rig.RightController.Position + new Vector3(0f, 0f, 0.4f));
        rig.Step(2);

        // 0.4 plus 0.2 puts the hand at the far point, still inside the box that ends at 0.65, so
        // the point changes without the hand leaving.
        rig.MoveHand(R, rig.RightController.Position + new Vector3(0f, 0f, 0.2f));
        rig.Step(2);

        Assert.Same(far, zone.ClosestPoint);
        Assert.Same(far.Transform, rig.Right.HandsGraphics!.Parent);
    }
}
