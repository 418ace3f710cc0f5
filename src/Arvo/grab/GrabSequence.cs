using System.Numerics;
using Arvo.Platform;
using Arvo.Platform.Physics;

namespace Arvo;

/// <summary>
/// The steps of taking hold of a <see cref="Grabbable"/>: with the first hand (grab point and hand pose chosen,
/// the hand's marker placed, the body set up for its <see cref="GrabPhysics"/> mode, behaviours told), or as a
/// second hand joining the first.
/// </summary>
internal sealed class GrabSequence(Grabbable g)
{
    public void WithFirstHand(Grabber grabbedBy)
    {
        g.ResetGrabbing();
        g.Guard.BeginHold();
        g.Throw.Stop();
        var point = g.primaryGrabOffset = g.GetClosestGrabPoint(grabbedBy);
        g.secondaryGrabOffset = null;
        var active = g.ActiveGrabPoint = point.IsAlive() ? point.GetComponent<GrabPoint>() : null;
        if (active != null)
        {
            g.CustomHandPose = active.HandPose;
            g.SelectedHandPose = active.SelectedHandPose;
            g.handPoseType = active.handPoseType;
        }
        else
            g.RestoreHandPose();
        if (!g.heldByGrabbers!.Contains(grabbedBy))
            g.heldByGrabbers.Add(grabbedBy);

        var marker = g.grabTransform;
        marker.SetParent(grabbedBy.Transform);
        g.HandModel.RotateGrabber(false);
        if (g.GrabMechanic == GrabType.Precise)
            marker.SetPositionAndRotation(g.Transform.Position, g.Transform.Rotation);
        else
            marker.SetLocalPositionAndRotation(-g.GrabPositionOffset, Quaternion.Identity);

        // A projectile stuck in something by a fixed joint (an arrow in a moving target) comes free in the hand.
        if (g.GetComponent<IComesFreeWhenGrabbed>() != null)
            foreach (var joint in g.GetComponents<FixedJoint>())
                g.Scene.Destroy(joint);

        switch (g.GrabPhysics)
        {
            case GrabPhysics.PhysicsJoint: g.setupConfigJointGrab(grabbedBy, g.GrabMechanic); break;
            case GrabPhysics.Kinematic: g.setupKinematicGrab(grabbedBy, g.GrabMechanic); break;
            case GrabPhysics.FixedJoint: g.setupFixedJointGrab(grabbedBy, g.GrabMechanic); break;
            case GrabPhysics.Velocity: g.setupVelocityGrab(grabbedBy, g.GrabMechanic); break;
        }

        if (g.rigid != null)
        {
            g.rigid.Velocity = Vector3.Zero;
            g.rigid.AngularVelocity = Vector3.Zero;
        }

        var events = g.events;
        for (int i = 0; i < events.Count; i++)
            events[i].OnGrab(grabbedBy);
        // A behaviour may have let go of it meanwhile (a grab action, a snap zone handing out what it holds).
        if (!g.BeingHeld || grabbedBy.HeldGrabbable != g)
            return;

        g.HandModel.CheckParentHands(grabbedBy);
        if (g.GrabMechanic == GrabType.Precise && g.SnapHandModel && g.primaryGrabOffset.IsAlive())
            PlaceHandModelOn(grabbedBy, g.primaryGrabOffset);

        g.SubscribeToMoveEvents();
    }

    public void WithSecondHand(Grabber grabbedBy)
    {
        g.secondaryGrabOffset = g.GetClosestGrabPoint(grabbedBy);
        if (!g.heldByGrabbers!.Contains(grabbedBy))
            g.heldByGrabbers.Add(grabbedBy);
        var marker = g.grabTransformSecondary;
        marker.SetParent(grabbedBy.Transform);
        if (g.GrabMechanic == GrabType.Precise)
            marker.SetPositionAndRotation(g.Transform.Position, g.Transform.Rotation);
        else
            marker.SetLocalPositionAndRotation(g.GrabPositionOffset, Quaternion.Identity);

        g.HandModel.CheckParentHands(grabbedBy);
        if (g.GrabMechanic == GrabType.Precise && g.SnapHandModel && g.secondaryGrabOffset.IsAlive())
            PlaceHandModelOn(grabbedBy, g.secondaryGrabOffset);
    }

    private static void PlaceHandModelOn(Grabber grabber, Transform point)
    {
        var model = grabber.HandsGraphics;
        if (!model.IsAlive())
            return;
        model.SetParent(point, worldPositionStays: false);
        model.LocalPosition = grabber.handsGraphicsGrabberOffset;
        model.LocalEulerAngles = grabber.handsGraphicsGrabberOffsetRotation;
    }
}
