using Arvo.Platform;
using Arvo.Platform.Physics;

namespace Arvo;

/// <summary>
/// <see cref="GrabPhysics.Velocity"/>: the body keeps simulating without gravity and is steered to the hands by
/// velocity and angular velocity; with <see cref="Grabbable.ParentToHands"/> it rides in the hand while free of
/// contacts.
/// </summary>
internal sealed class VelocityFollower(Grabbable g)
{
    /// <summary>A hand's joint left over from another mode goes slack: no position spring, a weak rotation drive.</summary>
    private const float SlackDamper = 0.5f;

    private const float SlackSlerp = 5f;

    /// <summary>After a contact the object stays out of the hand's hierarchy this long (s), so it can settle.</summary>
    private const float ReparentAfterContactSeconds = 0.2f;

    public void Setup()
    {
        if (g.rigid != null)
            g.rigid.UseGravity = false;
    }

    public void Follow()
    {
        if (g.connectedJoint != null)
        {
            HoldJoint.SetAllMotions(g.connectedJoint, ConfigurableJointMotion.Free);
            g.setPositionSpring(0f, SlackDamper);
            g.setSlerpDrive(SlackSlerp, SlackDamper);
        }
        var steering = g.Steering;
        steering.SetFollowCollisionMode();
        steering.MoveWithVelocity();
        steering.RotateWithVelocity();

        if (!g.ParentToHands)
            return;
        if (g.collisions.Count > 0 || g.lastNoCollisionSeconds < ReparentAfterContactSeconds)
            g.Transform.SetParent(null);
        else if (g.GetPrimaryGrabber() is { } primary)
            g.Transform.SetParent(primary.Transform);
    }
}
