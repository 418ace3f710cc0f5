/*
 * Covers two links between a grabbable and the player rig: which controller it picks as its
 * player, and how it locks itself while the rig moves. The locking tests put an item in the right
 * hand, close the grip and step until it is held, because the item listens to the rig's events
 * only during a hold. They then invoke the before and after listeners by hand, so no real
 * teleport, turn or move disturbs the result. A before event should lock the item and its matching
 * after event unlock it.
 */
using System.Numerics;
using Arvo.Tests.Grab;

namespace Arvo.Tests.Player;

/// <summary>How a grabbable finds the player rig and which of the rig's movement events it locks around.</summary>
public class GrabbableRigLinkTests
{
    private const ControllerHand R = ControllerHand.Right;

    [Fact]
    public void The_rig_on_or_below_the_player_tagged_object_is_found_before_any_other_and_then_kept()
    {
        var rig = TestRig.Started();
        var stray = rig.Scene.CreateObject("Stray Rig").AddComponent<ArvoPlayerController>();
        var item = rig.AddItem("Cube", new Vector3(0f, 3f, 3f));
        // No controller sits at or under the player-tagged object here, so the search falls back
        // to the one elsewhere in the scene.
        Assert.Same(stray, item.player);

        var fresh = TestRig.Started();
        fresh.Scene.CreateObject("Stray Rig").AddComponent<ArvoPlayerController>();
        // The stray was created first, so finding this one shows that the player tag outranks
        // creation order.
        var tagged = fresh.TrackingSpace.SceneObject.AddComponent<ArvoPlayerController>();
        var other = fresh.AddItem("Cube", new Vector3(0f, 3f, 3f));
        Assert.Same(tagged, other.GetArvoPlayerController());

        // The first answer is cached while that rig lives.
        fresh.TrackingSpace.Parent!.SceneObject.AddComponent<ArvoPlayerController>();
        Assert.Same(tagged, other.player);
    }

    /// <summary>
    /// The two flags tell which movements lock the item. A fixed joint locks for teleports and
    /// turns but not for smooth moves, and None doesn't lock at all, although the item still counts
    /// as held.
    /// </summary>
    [Theory]
    [InlineData(GrabPhysics.Velocity, true, true)]
    [InlineData(GrabPhysics.PhysicsJoint, true, true)]
    [InlineData(GrabPhysics.Kinematic, true, true)]
    [InlineData(GrabPhysics.FixedJoint, true, false)]
    [InlineData(GrabPhysics.None, false, false)]
    public void A_held_object_locks_around_teleports_turns_and_smooth_moves_by_its_mode(GrabPhysics mode, bool teleportAndTurn, bool smoothMove)
    {
        var rig = TestRig.Started();
        var item = rig.AddItem("Held", rig.Right.Transform.Position, g => g.GrabPhysics = mode);
        rig.PutInReach(rig.Right, item);
        rig.SetGrip(R, 1f);
        rig.Step(2);
        Assert.True(item.BeingHeld);

        // The list is null when nobody listens, hence the conditional call. Each pair ends
        // unlocked, so the next one starts from a known state.
        PlayerTeleport.BeforeTeleportListeners.Listeners?.Invoke();
        Assert.Equal(teleportAndTurn, item.IsLocked);
        PlayerTeleport.AfterTeleportListeners.Listeners?.Invoke();
        Assert.False(item.IsLocked);

        PlayerRotation.BeforeRotateListeners.Listeners?.Invoke();
        Assert.Equal(teleportAndTurn, item.IsLocked);
        PlayerRotation.AfterRotateListeners.Listeners?.Invoke();
        Assert.False(item.IsLocked);

        SmoothLocomotion.BeforeMoveListeners.Listeners?.Invoke();
        Assert.Equal(smoothMove, item.IsLocked);
        SmoothLocomotion.AfterMoveListeners.Listeners?.Invoke();
        Assert.False(item.IsLocked);
    }

    /// <summary>
    /// Checked through the parent: as long as the item stays the hand's child between the two
    /// events, it turns and moves with the hand.
    /// </summary>
    [Fact]
    public void A_kinematic_object_riding_in_the_hand_keeps_its_rotation_through_a_smooth_move()
    {
        var rig = TestRig.Started();
        var item = rig.AddItem("Held", rig.Right.Transform.Position, g =>
        {
            g.GrabPhysics = GrabPhysics.Kinematic;
            g.ParentToHands = true;
        });
        rig.PutInReach(rig.Right, item);
        rig.SetGrip(R, 1f);
        rig.Step(2);

        SmoothLocomotion.BeforeMoveListeners.Listeners?.Invoke();
        // Position and rotation locked together: the object rides along as the hand's child.
        Assert.Same(rig.Right.Transform, item.Transform.Parent);
        SmoothLocomotion.AfterMoveListeners.Listeners?.Invoke();
        Assert.False(item.IsLocked);
    }

    [Fact]
    public void A_turn_in_another_scene_on_the_same_thread_leaves_the_held_object_alone()
    {
        var rig = TestRig.Started();
        var item = rig.AddItem("Held", rig.Right.Transform.Position);
        rig.PutInReach(rig.Right, item);
        rig.SetGrip(R, 1f);
        rig.Step(2);
        Assert.True(item.BeingHeld);

        // The item's own scene is no longer the active one, so the same invocation must pass it
        // by; once its scene is active again, it locks.
        TestRig.Started().Scene.MakeActive();
        PlayerRotation.BeforeRotateListeners.Listeners?.Invoke();
        Assert.False(item.IsLocked);
        rig.Scene.MakeActive();
        PlayerRotation.BeforeRotateListeners.Listeners?.Invoke();
        Assert.True(item.IsLocked);
        PlayerRotation.AfterRotateListeners.Listeners?.Invoke();
    }

    /// <summary>
    /// All six lists have to be clear of the item. A listener left behind would lock an object
    /// nobody holds the next time the player moves.
    /// </summary>
    [Fact]
    public void After_the_drop_the_rig_events_no_longer_reach_the_object()
    {
        var rig = TestRig.Started();
        var item = rig.AddItem("Held", rig.Right.Transform.Position);
        rig.PutInReach(rig.Right, item);
        rig.SetGrip(R, 1f);
        rig.Step(2);
        rig.SetGrip(R, 0f);
        rig.Step();
        Assert.False(item.BeingHeld);

        Assert.False(PlayerTeleport.BeforeTeleportListeners.HasListenerOn(item));
        Assert.False(PlayerTeleport.AfterTeleportListeners.HasListenerOn(item));
        Assert.False(PlayerRotation.BeforeRotateListeners.HasListenerOn(item));
        Assert.False(PlayerRotation.AfterRotateListeners.HasListenerOn(item));
        Assert.False(SmoothLocomotion.BeforeMoveListeners.HasListenerOn(item));
        Assert.False(SmoothLocomotion.AfterMoveListeners.HasListenerOn(item));
    }
}
