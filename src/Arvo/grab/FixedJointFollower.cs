using System.Numerics;
using Arvo.Platform;
using Arvo.Platform.Physics;

namespace Arvo;

/// <summary>
/// <see cref="GrabPhysics.FixedJoint"/>: a fixed joint added to the hand holds the object. A fixed joint cannot
/// give way to a wall or table: while the object touches something, or a wall or table top lies between it and
/// the hand, the joint lets go and the object is steered by velocity (without gravity), resting against what it
/// meets; once it has been free of contacts for a moment it is put back on its place in the hand and the joint
/// holds again.
/// </summary>
internal sealed class FixedJointFollower(Grabbable g)
{
    private FixedJoint? heldJoint;

    public void Setup(Grabber grabbedBy, GrabType grabType)
    {
        if (g.rigid == null)
            return;
        var joint = grabbedBy.SceneObject.AddComponent<FixedJoint>();
        heldJoint = joint;
        joint.ConnectedBody = g.rigid;
        if (grabType == GrabType.Snap)
        {
            joint.AutoConfigureConnectedAnchor = false;
            joint.Anchor = Vector3.Zero;
            joint.ConnectedAnchor = g.GrabPositionOffset;
        }
        else
            joint.AutoConfigureConnectedAnchor = true;
    }

    public void Follow()
    {
        var rigid = g.rigid;
        if (rigid == null)
            return;
        g.Steering.SetFollowCollisionMode();
        var joint = heldJoint.IsAlive() ? heldJoint : null;
        bool touching = g.Guard.Touching;
        if (joint != null && touching && joint.Enabled)
            joint.Enabled = false;
        else if (joint != null && !touching && !joint.Enabled)
            Reattach(joint);
        bool steered = joint != null && !joint.Enabled;
        // Steered, the body floats as a velocity-held one does; the joint carries its weight otherwise.
        rigid.UseGravity = !steered && g.usedGravity;
        if (g.ApplyCorrectiveForce || steered)
            g.Steering.MoveWithVelocity();
        if (steered)
            g.Steering.RotateWithVelocity();
    }

    private void Reattach(FixedJoint joint)
    {
        var position = g.GetGrabbersAveragedPosition();
        if (StaticSweep.Crosses(g.Scene.Physics, g.Transform.Position, position))
            return;
        g.Transform.SetPositionAndRotation(position, g.GetGrabbersAveragedRotation());
        g.rigid!.Velocity = g.rigid.AngularVelocity = Vector3.Zero;
        joint.Enabled = true;
    }
}
