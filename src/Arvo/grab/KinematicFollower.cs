using System.Numerics;
using Arvo.Platform;
using Arvo.Platform.Physics;

namespace Arvo;

/// <summary>
/// <see cref="GrabPhysics.Kinematic"/>: the body turns kinematic and is moved to the hand (or rides in it as its
/// child with <see cref="Grabbable.ParentToHands"/>), easing in over the grab's journey.
/// </summary>
internal sealed class KinematicFollower(Grabbable g)
{
    /// <summary>Share of the remaining turn closed per second while riding in the hand (1/s).</summary>
    private const float ParentedTurnRate = 10f;

    /// <summary>Share of the remaining turn closed per second while moved to the hand (1/s).</summary>
    private const float TurnRate = 20f;

    public void Setup(Grabber grabbedBy)
    {
        if (g.ParentToHands)
            g.Transform.SetParent(grabbedBy.Transform);
        var rigid = g.rigid;
        if (rigid == null)
            return;
        rigid.IsKinematic = true;
        if (rigid.CollisionDetection is CollisionDetectionMode.Continuous or CollisionDetectionMode.ContinuousDynamic)
            rigid.CollisionDetection = CollisionDetectionMode.ContinuousSpeculative;
    }

    public void Follow()
    {
        var steering = g.Steering;
        var transform = g.Transform;
        var marker = g.grabTransform;
        var primary = g.GetPrimaryGrabber();
        if (g.GrabMechanic == GrabType.Precise)
        {
            steering.MoveKinematic(marker.Position, marker.Rotation);
            return;
        }
        if (primary == null)
        {
            steering.MoveKinematic(g.GetGrabbersAveragedPosition(), transform.Rotation);
            transform.LocalRotation = marker.LocalRotation;
            return;
        }

        float dt = g.Scene.Time.FixedDeltaTime;
        float t = g.journeyLength > 0f ? MathX.Clamp01((g.Scene.Time.Now - g.LastGrabTime) * g.GrabSpeed / g.journeyLength) : 1f;
        if (g.ParentToHands)
        {
            transform.LocalPosition = MathX.Lerp(transform.LocalPosition, -g.GrabPositionOffset, t);
            transform.LocalRotation = Quaternion.Normalize(Quaternion.Lerp(transform.LocalRotation, marker.LocalRotation, MathX.Clamp01(dt * ParentedTurnRate)));
            if (g.rigid != null)
                steering.MoveKinematic(transform.Position, transform.Rotation);
        }
        else
        {
            var position = MathX.Lerp(transform.Position, g.GetGrabbersAveragedPosition(), t);
            var rotation = Quaternion.Normalize(Quaternion.Lerp(transform.Rotation, marker.Rotation, MathX.Clamp01(dt * TurnRate)));
            steering.MoveKinematic(position, rotation);
        }
    }
}
