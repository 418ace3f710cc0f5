using System.Numerics;
using Arvo.Platform;
using Arvo.Platform.Physics;

namespace Arvo;

/// <summary>
/// <see cref="GrabPhysics.PhysicsJoint"/>: the hand's own configurable joint takes the object's body and its
/// springs pull it to the hand, loose (with the authored motions) while the object touches something and firm
/// (limited) once it is free.
/// </summary>
internal sealed class PhysicsJointFollower(Grabbable g)
{
    /// <summary>Damper of the drives while in contact: low, so the object gives way to what it touches.</summary>
    private const float ContactDamper = 5f;

    /// <summary>Damper of the drives while free: firmer, so the object settles in the hand.</summary>
    private const float HeldDamper = 10f;

    /// <summary>While two hands aim it at the second, the rotation drive is stiff and lightly damped so it turns with them.</summary>
    private const float LookSlerpSpring = 1000f;

    private const float LookSlerpDamper = 2f;

    public void Setup(Grabber grabbedBy, GrabType grabType)
    {
        var joint = g.connectedJoint = grabbedBy.GetComponent<ConfigurableJoint>();
        var rigid = g.rigid;
        if (joint == null || rigid == null)
            return;
        joint.ConnectedBody = rigid;
        if (grabType == GrabType.Snap)
        {
            g.Transform.Rotation = g.grabTransform.Rotation;
            joint.AutoConfigureConnectedAnchor = false;
            joint.Anchor = Vector3.Zero;
            joint.ConnectedAnchor = g.GrabPositionOffset;
            rigid.Rotation = g.grabTransform.Rotation;
        }
        else
            joint.AutoConfigureConnectedAnchor = true;
    }

    public void Follow()
    {
        var joint = g.connectedJoint;
        if (joint == null || g.rigid == null)
            return;
        g.Steering.SetFollowCollisionMode();
        if (g.GrabMechanic == GrabType.Snap)
        {
            joint.AutoConfigureConnectedAnchor = false;
            joint.Anchor = Vector3.Zero;
            joint.ConnectedAnchor = g.GrabPositionOffset;
        }
        joint.RotationDriveMode = RotationDriveMode.Slerp;

        // Settled: no contacts for a moment, and no wall or table top between the object and the hand.
        bool settled = !g.Guard.Touching;
        bool oneHand = g.heldByGrabbers != null && g.heldByGrabbers.Count == 1;
        if (g.Scene.Time.Now < g.requestSpringTime || (oneHand && !settled))
        {
            HoldJoint.SetMotions(joint, g.CollisionLinearMotionX, g.CollisionLinearMotionY, g.CollisionLinearMotionZ,
                g.CollisionAngularMotionX, g.CollisionAngularMotionY, g.CollisionAngularMotionZ);
            g.setPositionSpring(g.CollisionSpring, ContactDamper);
            g.setSlerpDrive(g.CollisionSlerp, ContactDamper);
            AimDrive(joint, contact: true);
        }
        else
        {
            AimDrive(joint, contact: false);
            HoldJoint.SetAllMotions(joint, ConfigurableJointMotion.Limited);
            g.setPositionSpring(g.CollisionSpring, HeldDamper);
            g.setSlerpDrive(g.CollisionSlerp, HeldDamper);
            if (g.ApplyCorrectiveForce)
                g.Steering.MoveWithVelocity();
        }

        if (g.BeingHeldWithTwoHands && g.SecondaryLookAtTransform.IsAlive())
        {
            joint.AngularXMotion = ConfigurableJointMotion.Free;
            g.setSlerpDrive(LookSlerpSpring, LookSlerpDamper);
            joint.AngularYMotion = ConfigurableJointMotion.Limited;
            joint.AngularZMotion = ConfigurableJointMotion.Limited;
            if (g.TwoHandedRotation == TwoHandedRotationType.LookAtSecondary)
                g.SecondHandLook.Check();
        }
    }

    /// <summary>
    /// In contact mode the joint's drive aims in front of a wall or table top between the object and the hand,
    /// so the spring rests the object against it instead of forcing it through; otherwise at the hand.
    /// </summary>
    private void AimDrive(ConfigurableJoint joint, bool contact)
    {
        var offset = Vector3.Zero;
        var hand = g.GetPrimaryGrabber();
        if (contact && hand != null)
        {
            var position = g.Transform.Position;
            var worldOffset = g.Steering.HeldTarget(position) - g.GetGrabbersAveragedPosition();
            var local = Vector3.Transform(worldOffset, Quaternion.Inverse(hand.Transform.Rotation));
            // The drive's axes: the joint's axis, its secondary axis made square to it, and their cross product.
            var x = joint.Axis.LengthSquared() > 1e-12f ? Vector3.Normalize(joint.Axis) : Vector3.UnitX;
            var y = joint.SecondaryAxis - Vector3.Dot(joint.SecondaryAxis, x) * x;
            y = y.LengthSquared() > 1e-12f ? Vector3.Normalize(y) : (MathF.Abs(x.Y) < 0.9f ? Vector3.Normalize(Vector3.UnitY - x.Y * x) : Vector3.Normalize(Vector3.UnitZ - x.Z * x));
            var z = Vector3.Cross(x, y);
            offset = new Vector3(Vector3.Dot(local, x), Vector3.Dot(local, y), Vector3.Dot(local, z));
        }
        joint.TargetPosition = offset;
    }
}
