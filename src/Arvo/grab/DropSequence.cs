using System.Numerics;
using Arvo.Platform;
using Arvo.Platform.Physics;

namespace Arvo;

/// <summary>
/// The steps of the first hand letting go of a <see cref="Grabbable"/>: the hold undone, the other hand dropping
/// it too or taking it over, the body restored, behaviours told, and the throw.
/// </summary>
internal sealed class DropSequence(Grabbable g)
{
    /// <summary>The first hand lets go. Returns true when the other hand took the object over (transfer).</summary>
    public bool FromPrimary(Grabber droppedBy, bool resetVelocity, bool resetParent)
    {
        bool twoHanded = g.BeingHeldWithTwoHands;
        if (resetParent)
            g.ResetParent();

        var joint = g.connectedJoint;
        if (joint != null)
        {
            joint.Anchor = Vector3.Zero;
            joint.ConnectedAnchor = Vector3.Zero;
            joint.TargetPosition = Vector3.Zero;
            joint.ConnectedBody = null;
            g.connectedJoint = null;
        }
        if (g.GrabPhysics == GrabPhysics.FixedJoint)
        {
            var fixedJoint = droppedBy.GetComponent<FixedJoint>();
            if (fixedJoint != null)
                g.Scene.Destroy(fixedJoint);
        }

        droppedBy.DidDrop();
        g.UnsubscribeFromMoveEvents();
        g.primaryGrabOffset = null;
        g.SecondHandLook.Remove();
        var holders = g.heldByGrabbers!;
        holders.Remove(droppedBy);
        for (int i = holders.Count - 1; i >= 0; i--)
            if (holders[i].HeldGrabbable != g)
            {
                holders.RemoveAt(i);
                break;
            }
        g.didParentHands = false;

        if (twoHanded)
        {
            switch (g.TwoHandedDropBehavior)
            {
                case TwoHandedDropMechanic.Transfer:
                    TransferToRemainingHand();
                    return true;
                case TwoHandedDropMechanic.Drop:
                    if (g.SecondaryGrabbable.IsAlive() && g.SecondaryGrabbable.BeingHeld)
                        g.SecondaryGrabbable.DropItem(false, false);
                    else
                        LetGoOfRemainingHands();
                    break;
            }
        }

        g.LastDropTime = g.Scene.Time.Now;
        var rigid = g.rigid;
        if (rigid != null && g.GrabPhysics != GrabPhysics.None)
        {
            rigid.IsKinematic = g.wasKinematic;
            rigid.UseGravity = g.usedGravity;
            rigid.Interpolation = g.initialInterpolationMode;
            rigid.CollisionDetection = g.initialCollisionMode;
        }
        if (g.ForceDisableKinematicOnDrop && rigid != null)
        {
            rigid.IsKinematic = false;
            if (rigid.Constraints == RigidbodyConstraints.FreezeAll)
                rigid.Constraints = RigidbodyConstraints.None;
        }

        var events = g.events;
        for (int i = 0; i < events.Count; i++)
            events[i].OnRelease();
        g.RestoreHandPose();

        if (rigid != null && resetVelocity && g.AddControllerVelocityOnDrop && g.GrabPhysics != GrabPhysics.None && g.SceneObject.ActiveInHierarchy)
        {
            var handBody = droppedBy.GetComponent<RigidBody>();
            var velocity = droppedBy.GetGrabberAveragedVelocity() + (handBody?.Velocity ?? Vector3.Zero);
            var angular = droppedBy.GetGrabberAveragedAngularVelocity() + (handBody?.AngularVelocity ?? Vector3.Zero);
            g.Release(velocity, angular);
        }
        g.Throw.Start();
        return false;
    }

    /// <summary>
    /// The other hands let go as part of this one release: they are told and forgotten, and the release below runs
    /// once (one <c>OnRelease</c>, one throw), where dropping from each hand in turn would run it for each.
    /// </summary>
    private void LetGoOfRemainingHands()
    {
        var holders = g.heldByGrabbers!;
        while (holders.Count > 0)
        {
            var hand = holders[^1];
            holders.RemoveAt(holders.Count - 1);
            if (hand.HeldGrabbable == g)
                hand.DidDrop();
        }
        g.secondaryGrabOffset = null;
    }

    /// <summary>The remaining hand becomes the only holder, keeping its hand model where it was on the object.</summary>
    private void TransferToRemainingHand()
    {
        var holders = g.heldByGrabbers!;
        if (holders.Count == 0)
        {
            g.BeingHeld = false;
            return;
        }
        var remaining = holders[0];
        var model = remaining.HandsGraphics;
        var transform = g.Transform;
        bool keepModelPose = model.IsAlive() && g.GrabMechanic == GrabType.Precise && g.ParentHandModel;
        Vector3 modelPosition = default;
        Quaternion modelRotation = Quaternion.Identity;
        if (model.IsAlive())
        {
            modelPosition = transform.InverseTransformPoint(model.Position);
            modelRotation = MathX.Combine(Quaternion.Inverse(transform.Rotation), model.Rotation);
        }
        g.DropItem(remaining, true, true);
        remaining.GrabGrabbable(g);
        if (keepModelPose && model.IsAlive())
        {
            model.Position = transform.TransformPoint(modelPosition);
            model.Rotation = MathX.Combine(transform.Rotation, modelRotation);
        }
    }
}
