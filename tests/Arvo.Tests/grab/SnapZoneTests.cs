/*
 * Checks which objects a snap zone takes, keeps and hands back, by moving simulated hands and
 * stepping the rig frame by frame. AddZone builds the zone and Item the object; Carry brings the
 * object in with the grip closed, Grip opens it, and one more step lets the zone take it. TakeFrom
 * then reaches for the zone's own grabbable, whose grab event passes the held object to the hand.
 * Results are read after exact numbers of steps, so a step added to or dropped from a helper
 * shifts the timing that tests rely on.
 */
using System.Numerics;
using Arvo.Platform;
using Arvo.Platform.Audio;
using Arvo.Platform.Physics;

namespace Arvo.Tests.Grab;

/// <summary>Snap zones driven through the hands: objects carried in, let go, taken out by grabbing the zone.</summary>
public class SnapZoneTests
{
    private static readonly Vector3 ZoneAt = new(0f, 1f, 0.6f);
    /// <summary>
    /// About 0.94 m from ZoneAt, far outside the zone's 0.15 m radius, so an object left here
    /// cannot be in the volume.
    /// </summary>
    private static readonly Vector3 Away = new(0.6f, 1.4f, 0f);

    private readonly TestRig rig = TestRig.Started();

    /// <summary>
    /// A zone with a 0.15 m trigger sphere, its candidate sets, and a grabbable of its own whose grab hands the held
    /// object out (as scene data binds it).
    /// </summary>
    private SnapZone AddZone(Action<SnapZone>? configure = null, Vector3? at = null)
    {
        var o = rig.Scene.CreateObject("Zone");
        // The object stays inactive until configure has run, so the zone does not go live with its
        // settings half made.
        o.SetActive(false);
        o.Transform.Position = at ?? ZoneAt;
        var volume = o.AddComponent<SphereCollider>();
        volume.IsTrigger = true;
        volume.Radius = 0.15f;
        o.AddComponent<GrabbablesInTrigger>();
        var zone = o.AddComponent<SnapZone>();
        var handle = o.AddComponent<Grabbable>();
        // The handle only receives the grab: it has no grab physics of its own, and the listener
        // below makes the zone give its object to the hand that grabbed.
        handle.GrabPhysics = GrabPhysics.None;
        handle.ParentHandModel = false;
        var events = o.AddComponent<GrabbableEngineEvents>();
        events.onGrab = new GrabberEvent();
        events.onGrab.AddListener(zone.GrabEquipped);
        configure?.Invoke(zone);
        o.SetActive(true);
        return zone;
    }

    /// <summary>
    /// Created at the right hand's current position, so a test that moves the hand first also
    /// decides where the item appears.
    /// </summary>
    private Grabbable Item(string name = "Item", Action<Grabbable>? configure = null) =>
        rig.AddItem(name, rig.Right.Transform.Position, g =>
        {
            g.GrabButton = GrabButton.Grip;
            configure?.Invoke(g);
        });

    /// <summary>
    /// The grip value is only input; the step after it is what makes the hand grab or let go.
    /// </summary>
    private void Grip(ControllerHand hand, bool closed)
    {
        rig.SetGrip(hand, closed ? 1f : 0f);
        rig.Step();
    }

    /// <summary>Takes what is in reach of the right hand, carries it to <paramref name="to"/> and waits there.</summary>
    private void Carry(Grabbable item, Vector3 to, ControllerHand hand = ControllerHand.Right)
    {
        // An item already in a hand is not grabbed again, so a test can carry it on in stages. The
        // grip is left closed, and letting go is up to the caller.
        if (!item.BeingHeld)
        {
            rig.MoveHand(hand, item.Transform.Position);
            rig.Step();
            Grip(hand, true);
            Assert.Same(item, rig.Hand(hand).HeldGrabbable);
        }
        rig.MoveHand(hand, to);
        // At 0.02 s a step this is 0.3 s, time for the held object to follow the hand and be
        // noticed by the zone.
        rig.Step(15);
    }

    /// <summary>The right hand grabs the zone (which hands its object over) with a fresh grip.</summary>
    private void TakeFrom(SnapZone zone, ControllerHand hand = ControllerHand.Right)
    {
        // The grip has to open first, since a hand that arrives with it closed makes no new grab.
        // The closing press comes on the third step. The outcome is not asserted here, because
        // some tests expect the zone to refuse.
        rig.SetGrip(hand, 0f);
        rig.MoveHand(hand, zone.Transform.Position);
        rig.Step(2);
        Grip(hand, true);
    }

    /// <summary>
    /// Being held means more than HeldItem: the item hangs under the zone with its Grabbable and
    /// collider off and its body kinematic. With those off a hand cannot take it directly and has
    /// to go through the zone's handle.
    /// </summary>
    private static void AssertHeldBy(SnapZone zone, Grabbable item)
    {
        Assert.Same(item, zone.HeldItem);
        Assert.Same(zone.Transform, item.Transform.Parent);
        Assert.False(item.Enabled);
        Assert.True(item.GetComponent<RigidBody>()!.IsKinematic);
        Assert.False(item.GetComponent<Collider>()!.Enabled);
    }

    [Fact]
    public void AnObjectLetGoInsideIsTakenOnTheFrameAfterTheRelease()
    {
        var zone = AddZone();
        var item = Item();
        Carry(item, ZoneAt);
        Assert.Same(item, zone.ClosestGrabbable); // ready to snap: the ring shows valid
        Assert.Null(zone.HeldItem);

        Grip(ControllerHand.Right, false);
        Assert.False(item.BeingHeld);
        // The step inside Grip only releases the object. The zone takes it on the next one, which
        // is why many tests here step once more after opening the grip.
        Assert.Null(zone.HeldItem);
        rig.Step();
        AssertHeldBy(zone, item);
        Assert.Equal(Vector3.Zero, item.Transform.LocalPosition);
    }

    [Fact]
    public void AnObjectThatFallsInLongAfterItsReleaseIsNotTaken()
    {
        var item = Item(configure: g =>
        {
            var body = g.GetComponent<RigidBody>()!;
            body.UseGravity = true;
            // Without rotation the item cannot tip or roll on the shelf and leave the volume.
            body.Constraints = RigidbodyConstraints.FreezeRotation;
        });
        Carry(item, ZoneAt + new Vector3(0f, 0.6f, 0f));
        Grip(ControllerHand.Right, false);
        rig.MoveHand(ControllerHand.Right, Away);
        // The zone and a shelf under it, below where the object was let go.
        var below = item.Transform.Position with { Y = ZoneAt.Y };
        var zone = AddZone(at: below);
        // The shelf's centre is 0.1 m below the zone's, so the item comes to rest within the 0.15
        // m radius.
        rig.AddBox("Shelf", below - new Vector3(0f, 0.1f, 0f), new Vector3(1f, 0.02f, 1f));
        rig.Step(50);

        Assert.True(Vector3.Distance(item.Transform.Position, below) < 0.15f, $"lies in the volume at {item.Transform.Position}");
        // The zone does see the item, so the empty HeldItem below comes from the old release and
        // not from a miss.
        Assert.True(zone.Candidates!.NearbyGrabbables.ContainsValue(item));
        Assert.Null(zone.HeldItem);
    }

    [Theory]
    [InlineData(null, "key", true)]
    [InlineData("", "key", true)]
    [InlineData("Key", "Key (1)", true)]
    [InlineData("Key", "key", false)]
    [InlineData("Key", "Mug", false)]
    public void NameFiltersAreCaseSensitiveSubstrings(string? allowed, string name, bool taken)
    {
        // Null leaves the list unset, a text of length zero gives an empty list, and other text a
        // list with that one entry. The entry "Key" lets "Key (1)" in, because the name contains
        // it, but refuses "key" and "Mug".
        var zone = AddZone(z => z.OnlyAllowNames = allowed == null ? null : allowed.Length == 0 ? [] : [allowed]);
        var item = Item(name);
        Carry(item, ZoneAt);
        Grip(ControllerHand.Right, false);
        rig.Step(2);
        Assert.Equal(taken, zone.HeldItem == item);
    }

    [Fact]
    public void ExcludedNamesAreNeverTaken()
    {
        // Exclusion matches part of a name too: "Bomb" is found inside "Big Bomb".
        var zone = AddZone(z => z.ExcludeTransformNames = ["Bomb"]);
        var item = Item("Big Bomb");
        Carry(item, ZoneAt);
        Grip(ControllerHand.Right, false);
        rig.Step(2);
        Assert.Null(zone.HeldItem);
    }

    [Theory]
    [InlineData("own zone")]
    [InlineData("must hold another")]
    [InlineData("not snappable")]
    public void RefusedObjectsAreNeverTaken(string why)
    {
        // Each reason leaves the object free to be picked up by hand, so Carry succeeds and the
        // refusal can only be the zone's.
        var zone = AddZone();
        Grabbable? other = null;
        if (why == "must hold another")
        {
            // The left hand has to hold this one before the right hand can pick up an item that
            // requires it.
            other = rig.AddItem("Handle", rig.Left.Transform.Position);
            rig.Step();
            Grip(ControllerHand.Left, true);
            Assert.Same(other, rig.Left.HeldGrabbable);
        }
        var item = Item(configure: g =>
        {
            g.CanBeSnappedToSnapZone = why != "not snappable";
            // Stays null in the other two cases, which sets no such condition.
            g.OtherGrabbableMustBeGrabbed = other;
            if (why == "own zone")
                // A holster worn on the object; holding something, so a hand may take the object.
                g.SceneObject.AddComponent<SnapZone>().StartingItem = rig.AddItem("Badge", Away);
        });
        Carry(item, ZoneAt);
        Grip(ControllerHand.Right, false);
        rig.Step(2);
        Assert.Null(zone.HeldItem);
        // A refused object is not even shown as ready to snap, although it was carried into the
        // volume.
        Assert.Null(zone.ClosestGrabbable);
    }

    [Fact]
    public void OfTwoObjectsLetGoAtTheSameDistanceTheOneThatEnteredFirstIsTaken()
    {
        var zone = AddZone();
        // The left item is created, gripped and released first in this test, so if any of those
        // decided the tie, the left one would win.
        var left = rig.AddItem("Left", rig.Left.Transform.Position, g => g.GrabPhysics = GrabPhysics.Kinematic);
        var right = Item("Right", g => g.GrabPhysics = GrabPhysics.Kinematic);
        rig.Step();
        Grip(ControllerHand.Left, true);
        Grip(ControllerHand.Right, true);
        // The right one enters first.
        rig.MoveHand(ControllerHand.Right, ZoneAt + new Vector3(0.0625f, 0f, 0f));
        // These steps let the zone register the right item before the left one arrives; moved
        // together, they would have no order of entry.
        rig.Step(3);
        rig.MoveHand(ControllerHand.Left, ZoneAt - new Vector3(0.0625f, 0f, 0f));
        rig.Step(10);
        // The comparison is exact. It can hold because 0.0625 is 1/16, which a float stores
        // without rounding, and the zone's X is 0.
        Assert.Equal(Vector3.Distance(ZoneAt, right.Transform.Position), Vector3.Distance(ZoneAt, left.Transform.Position));

        // Both grips open before the next step, so the two releases fall on the same frame and
        // neither object gets a head start.
        rig.SetGrip(ControllerHand.Left, 0f);
        rig.SetGrip(ControllerHand.Right, 0f);
        rig.Step(2);
        Assert.Same(right, zone.HeldItem);
    }

    [Theory]
    [InlineData(HoldType.HoldDown, true)]
    [InlineData(HoldType.Toggle, false)]
    public void AToggleObjectCannotBeTakenOutInTheFirstTenthOfASecond(HoldType hold, bool atOnce)
    {
        var zone = AddZone();
        var item = Item(configure: g => g.Grabtype = hold);
        Carry(item, ZoneAt);
        // A toggle object stays in the hand when the grip opens. Opening it here makes the close
        // that follows a second press, which is the one that drops it.
        if (hold == HoldType.Toggle)
        {
            rig.SetGrip(ControllerHand.Right, 0f);
            rig.Step();
        }
        Grip(ControllerHand.Right, hold == HoldType.Toggle); // a toggle lets go on the next press
        rig.Step();
        AssertHeldBy(zone, item);

        // At once: 0.06 s after the snap.
        TakeFrom(zone);
        Assert.Equal(atOnce, rig.Right.HeldGrabbable == item);
        if (atOnce)
            return;
        Assert.Same(item, zone.HeldItem);
        // Three steps here and three in TakeFrom bring the second try to 0.18 s after the snap,
        // past the tenth of a second.
        rig.Step(3);
        TakeFrom(zone);
        Assert.Same(item, rig.Right.HeldGrabbable);
        Assert.Null(zone.HeldItem);
    }

    [Fact]
    public void AZoneThatMayNotGiveItsObjectAwayKeepsItWhenGrabbed()
    {
        var zone = AddZone(z => z.CanRemoveItem = false);
        var item = Item();
        Carry(item, ZoneAt);
        Grip(ControllerHand.Right, false);
        rig.Step(5);
        TakeFrom(zone);
        // Claims only that the hand did not get the item, and leaves open whether it holds
        // something else, such as the handle.
        Assert.NotSame(item, rig.Right.HeldGrabbable);
        AssertHeldBy(zone, item);
    }

    [Fact]
    public void TheZonesOwnGrabbableIsACandidateOnlyWhileTheZoneHoldsSomething()
    {
        var zone = AddZone();
        var handle = zone.GetComponent<Grabbable>()!;
        rig.MoveHand(ControllerHand.Right, ZoneAt);
        rig.Step(2);
        // The handle is within reach all along; while the zone is empty it is merely passed over
        // as a target. Otherwise a hand could grab an empty zone.
        Assert.True(rig.Right.GrabsInTrigger!.NearbyGrabbables.ContainsValue(handle));
        Assert.Null(rig.Right.GrabsInTrigger.ClosestGrabbable);

        // The right hand is already in the zone, so the item appears there and a close and open of
        // the grip is enough to snap it.
        var item = Item();
        rig.Step();
        Grip(ControllerHand.Right, true);
        Grip(ControllerHand.Right, false);
        rig.Step();
        AssertHeldBy(zone, item);
        Assert.Same(handle, rig.Right.GrabsInTrigger.ClosestGrabbable);
    }

    [Fact]
    public void WithCanDropItemOffAnObjectTakenOutReturnsAsSoonAsNoHandHoldsIt()
    {
        var zone = AddZone(z => z.CanDropItem = false);
        var item = Item();
        Carry(item, ZoneAt);
        Grip(ControllerHand.Right, false);
        rig.Step();
        AssertHeldBy(zone, item);

        TakeFrom(zone);
        Assert.Same(item, rig.Right.HeldGrabbable);
        rig.MoveHand(ControllerHand.Right, Away);
        rig.Step(20);
        // Rules out the ordinary way in: the item is far outside the volume when let go, so only
        // the return rule can bring it back.
        Assert.True(Vector3.Distance(item.Transform.Position, ZoneAt) > 0.5f);
        Grip(ControllerHand.Right, false);
        rig.Step();
        AssertHeldBy(zone, item);
    }

    [Fact]
    public void EachHandOutOfADuplicatingZoneLeavesACopyAndKeepsTheObjectsIdentity()
    {
        var zone = AddZone(z => z.DuplicateItemOnGrab = true);
        var original = Item("Key");
        Carry(original, ZoneAt);
        Grip(ControllerHand.Right, false);
        rig.Step();

        // HashSet.Add returns false for an object already in the set, so a zone that put back an
        // earlier object would fail the check in the loop.
        var seen = new HashSet<Grabbable> { original };
        for (int n = 1; n <= 2; n++)
        {
            // On the first pass this is the original, on the second the copy left by the first.
            // The hand must receive this very object and the zone must keep the new one.
            var inZone = zone.HeldItem!;
            TakeFrom(zone);
            Assert.Same(inZone, rig.Right.HeldGrabbable);
            Assert.NotNull(zone.HeldItem);
            Assert.True(seen.Add(zone.HeldItem!), "a fresh copy stays in the zone");
            AssertHeldBy(zone, zone.HeldItem!);
            rig.MoveHand(ControllerHand.Right, Away);
            rig.Step(5);
            Grip(ControllerHand.Right, false);
            rig.Step(10);
        }
        // Two copies exist by now, yet a lookup by name still has to lead to the original.
        Assert.Same(original, rig.Scene.FindByName("Key")!.GetComponent<Grabbable>());
    }

    [Fact]
    public void AScaledObjectShrinksGraduallyAndIsBackAtOnceWhenTakenOut()
    {
        var zone = AddZone(z => z.ScaleItem = 0.5f);
        var item = Item();
        var original = item.Transform.LocalScale;
        Carry(item, ZoneAt);
        Grip(ControllerHand.Right, false);
        rig.Step();
        AssertHeldBy(zone, item);
        float first = item.Transform.LocalScale.X;
        // Read on the frame of the snap: the scale has left 1 but is not yet at 0.5, so the change
        // is gradual.
        Assert.InRange(first, 0.51f, 0.99f);
        rig.Step(10);
        Assert.Equal(0.5f, item.Transform.LocalScale.X, 2);

        TakeFrom(zone);
        Assert.Same(item, rig.Right.HeldGrabbable);
        // Compared exactly, because leaving the zone restores the stored size in one go instead of
        // easing back.
        Assert.Equal(original, item.Transform.LocalScale);
    }

    [Fact]
    public void ASnapZoneScaleOnTheObjectOverridesTheZonesFactor()
    {
        var zone = AddZone(z => z.ScaleItem = 0.9f);
        var item = Item(configure: g => g.SceneObject.AddComponent<SnapZoneScale>().Scale = 0.25f);
        Carry(item, ZoneAt);
        Grip(ControllerHand.Right, false);
        rig.Step(20);
        // The factors do not multiply: 0.9 * 0.25 = 0.225 would fail at two decimals.
        Assert.Equal(0.25f, item.Transform.LocalScale.X, 2);
    }

    [Fact]
    public void AReturningObjectStopsWhereItIsWhenItsZoneFillsOnTheWay()
    {
        var zone = AddZone();
        var boomerang = Item("Boomerang");
        var back = boomerang.SceneObject.AddComponent<ReturnToSnapZone>();
        back.ReturnTo = zone;
        // Slow enough that the boomerang is still on its way when the stone has been carried in.
        back.LerpSpeed = 1f;
        rig.Step();
        Carry(boomerang, Away);
        Grip(ControllerHand.Right, false);
        // The hand moves aside so that it plays no part in the return.
        rig.MoveHand(ControllerHand.Right, new Vector3(-0.6f, 1.4f, 0f));
        rig.Step(20);
        var body = boomerang.GetComponent<RigidBody>()!;
        Assert.False(body.UseGravity);
        float before = Vector3.Distance(boomerang.Transform.Position, ZoneAt);

        var stone = rig.AddItem("Stone", rig.Left.Transform.Position);
        rig.Step();
        Carry(stone, ZoneAt, ControllerHand.Left);
        Grip(ControllerHand.Left, false);
        rig.Step();
        AssertHeldBy(zone, stone);
        // Read once the stone is held. The position must then be identical 30 steps later, so even
        // a slow drift fails.
        var stopped = boomerang.Transform.Position;
        rig.Step(30);
        Assert.Equal(stopped, boomerang.Transform.Position);
        Assert.False(body.UseGravity);
        // The boomerang was still well outside the 0.15 m radius when measured, so it had not
        // simply arrived.
        Assert.True(before > 0.3f);
    }

    [Fact]
    public void AReturningObjectArrivesAndSnapsWithItsGravityRestored()
    {
        var zone = AddZone();
        var boomerang = Item("Boomerang", g => g.GetComponent<RigidBody>()!.UseGravity = true);
        boomerang.SceneObject.AddComponent<ReturnToSnapZone>().ReturnTo = zone;
        rig.Step();
        Carry(boomerang, Away);
        Grip(ControllerHand.Right, false);
        rig.MoveHand(ControllerHand.Right, new Vector3(-0.6f, 1.4f, 0f));
        rig.StepUntil(() => zone.HeldItem == boomerang, 100);
        // Gravity was switched on when the item was made, so it must be on again once the return
        // flight is over.
        Assert.True(boomerang.GetComponent<RigidBody>()!.UseGravity);
    }

    [Fact]
    public void SnapEventsComeFirstThenEveryBehaviourInComponentOrder()
    {
        var heard = new List<string>();
        var zone = AddZone(z =>
        {
            z.OnSnapEvent = new GrabbableEvent();
            z.OnDetachEvent = new GrabbableEvent();
            z.OnSnapEvent.AddListener(_ => heard.Add("zone snap"));
            z.OnDetachEvent.AddListener(_ => heard.Add("zone detach"));
        });
        var item = Item();
        // Both listeners sit on the same object and write to one list, so the list shows the order
        // in which they were called.
        item.SceneObject.AddComponent<ZoneListener>().Init("a", heard);
        item.SceneObject.AddComponent<ZoneListener>().Init("b", heard);
        Carry(item, ZoneAt);
        Grip(ControllerHand.Right, false);
        rig.Step();
        TakeFrom(zone);
        Assert.Equal(["zone snap", "a enter", "b enter", "zone detach", "a exit", "b exit"], heard);
    }

    /// <summary>
    /// Logs the zone callbacks an object receives under a given name. Init must run before the
    /// first snap, or the entry goes into the private default list and the test never sees it.
    /// </summary>
    private sealed class ZoneListener : GrabbableEvents
    {
        private string name = "";
        private List<string> heard = new();

        public void Init(string n, List<string> log) => (name, heard) = (n, log);

        public override void OnSnapZoneEnter() => heard.Add(name + " enter");

        public override void OnSnapZoneExit() => heard.Add(name + " exit");
    }

    [Fact]
    public void AStartingObjectIsTakenSilentlyAndLaterSnapsAreHeard()
    {
        var clip = AudioClip.Create("snap", new float[100], 1, 1000);
        var knife = rig.AddItem("Knife", Away);
        var zone = AddZone(z => (z.StartingItem, z.SoundOnSnap, z.SoundOnUnsnap) = (knife, clip, clip));
        // The cast needs the rig to run with the headless output, which keeps a list of what was
        // played instead of sounding it.
        var output = (HeadlessAudioOutput)rig.Scene.GetSystem<AudioSystem>().Output;
        rig.Step();
        AssertHeldBy(zone, knife);
        rig.Step(5);
        Assert.Empty(output.Played);

        TakeFrom(zone);
        // Five centimetres off centre but still inside the volume, so the object can snap again
        // from there.
        rig.MoveHand(ControllerHand.Right, ZoneAt + new Vector3(0f, 0.05f, 0f));
        rig.Step(3);
        Grip(ControllerHand.Right, false);
        rig.Step();
        AssertHeldBy(zone, knife);
        // One clip serves both events, so the count of two stands for one removal and one snap,
        // with nothing added by the starting object.
        Assert.Equal(2, output.Played.Count);
        Assert.All(output.Played, p => Assert.Equal((ZoneAt, 0.75f, 1f), (p.Position, p.Volume, p.SpatialBlend)));
    }

    [Fact]
    public void TheZonesRingGrowsAndBrightensWhileAnObjectIsReadyToSnap()
    {
        var zone = AddZone();
        var ring = rig.Scene.CreateObject("Ring", zone.SceneObject);
        // Kept inactive until Snap is assigned, so the helper does not wake without a zone to
        // watch.
        ring.SetActive(false);
        ring.AddComponent<Arvo.Platform.UI.RectTransform>();
        ring.AddComponent<Arvo.Platform.UI.Canvas>();
        var scaler = ring.AddComponent<Arvo.Platform.UI.CanvasScaler>();
        scaler.DynamicPixelsPerUnit = 1000f;
        var text = ring.AddComponent<Arvo.Platform.UI.Text>();
        ring.AddComponent<SnapZoneRingHelper>().Snap = zone;
        ring.SetActive(true);
        rig.Step(2);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), text.Color);
        Assert.Equal(1000f, scaler.DynamicPixelsPerUnit);

        Carry(Item(), ZoneAt);
        Assert.Equal(Color.White, text.Color);
        Assert.Equal(800f, scaler.DynamicPixelsPerUnit, 1); // eased there at 50 x frame time per frame

        Grip(ControllerHand.Right, false);
        // Covers the snap itself, one step after the release, and leaves time for the scaler to
        // ease back to 1000.
        rig.Step(10);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), text.Color); // full: no longer a valid snap
        Assert.Equal(1000f, scaler.DynamicPixelsPerUnit, 1);
    }
}
