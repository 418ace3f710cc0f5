using Arvo.Platform;

namespace Arvo;

/// <summary>
/// Locks every held grabbable that follows the rig's movement to its hand around each smooth move, snap turn and
/// teleport of its scene, and unlocks it afterwards, so it keeps its place in the hand while the rig jumps:
/// teleports and turns lock position and rotation (the object rides along as the hand's child); smooth moves lock
/// the position, and kinematic objects parented to the hands ride along with their rotation too. Fixed-joint objects
/// follow the hand through their joint and take no part in smooth moves.
/// </summary>
internal sealed class HeldGrabbableMoveLocks : SceneSystem
{
    private readonly List<Grabbable> scratch = new();
    private readonly SmoothLocomotion.OnBeforeMoveAction beforeMove;
    private readonly SmoothLocomotion.OnAfterMoveAction afterMove;
    private readonly PlayerRotation.OnBeforeRotateAction beforeRotate;
    private readonly PlayerRotation.OnAfterRotateAction afterRotate;
    private readonly PlayerTeleport.OnBeforeTeleportAction beforeTeleport;
    private readonly PlayerTeleport.OnAfterTeleportAction afterTeleport;

    public HeldGrabbableMoveLocks()
    {
        beforeMove = () => Lock(forMove: true);
        afterMove = () => Unlock(forMove: true);
        beforeRotate = () => Lock(forMove: false);
        afterRotate = () => Unlock(forMove: false);
        beforeTeleport = () => Lock(forMove: false);
        afterTeleport = () => Unlock(forMove: false);
    }

    /// <summary>Makes sure the scene's held grabbables follow the rig's movement events.</summary>
    public static void EnsureFor(Scene scene) => scene.GetSystem<HeldGrabbableMoveLocks>();

    protected internal override void Attached()
    {
        var events = PlayerMovementEvents.Of(Scene);
        InputBridgeRegistry.Update(ref events.BeforeMove, beforeMove, add: true);
        InputBridgeRegistry.Update(ref events.AfterMove, afterMove, add: true);
        InputBridgeRegistry.Update(ref events.BeforeRotate, beforeRotate, add: true);
        InputBridgeRegistry.Update(ref events.AfterRotate, afterRotate, add: true);
        InputBridgeRegistry.Update(ref events.BeforeTeleport, beforeTeleport, add: true);
        InputBridgeRegistry.Update(ref events.AfterTeleport, afterTeleport, add: true);
    }

    /// <summary>The scene's grabbables into <see cref="scratch"/>, by index so that a frame of moves allocates nothing.</summary>
    private void CollectGrabbables()
    {
        scratch.Clear();
        var objects = Scene.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.IsDestroyed || !o.ActiveInHierarchy)
                continue;
            var components = o.Components;
            for (int j = 0; j < components.Count; j++)
                if (components[j] is Grabbable { IsDestroyed: false } g)
                    scratch.Add(g);
        }
    }

    private void Lock(bool forMove)
    {
        CollectGrabbables();
        for (int i = 0; i < scratch.Count; i++)
        {
            var g = scratch[i];
            if (!Follows(g, forMove))
                continue;
            bool withRotation = !forMove || (g.GrabPhysics == GrabPhysics.Kinematic && g.ParentToHands);
            if (withRotation)
                g.LockGrabbableWithRotation();
            else
                g.LockGrabbable();
        }
        scratch.Clear();
    }

    private void Unlock(bool forMove)
    {
        CollectGrabbables();
        for (int i = 0; i < scratch.Count; i++)
            if (Follows(scratch[i], forMove))
                scratch[i].UnlockGrabbable();
        scratch.Clear();
    }

    private static bool Follows(Grabbable g, bool forMove) =>
        g.BeingHeld && g.SubscribedToMoveEvents && !(forMove && g.GrabPhysics == GrabPhysics.FixedJoint);
}
