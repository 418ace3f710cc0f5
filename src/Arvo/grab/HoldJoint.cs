using Arvo.Platform.Physics;

namespace Arvo;

/// <summary>Settings of the joint that holds a <see cref="Grabbable"/> to a hand: its motions and its drives.</summary>
internal static class HoldJoint
{
    public static void SetAllMotions(ConfigurableJoint joint, ConfigurableJointMotion motion) =>
        SetMotions(joint, motion, motion, motion, motion, motion, motion);

    public static void SetMotions(ConfigurableJoint joint, ConfigurableJointMotion x, ConfigurableJointMotion y, ConfigurableJointMotion z,
        ConfigurableJointMotion angularX, ConfigurableJointMotion angularY, ConfigurableJointMotion angularZ)
    {
        joint.XMotion = x;
        joint.YMotion = y;
        joint.ZMotion = z;
        joint.AngularXMotion = angularX;
        joint.AngularYMotion = angularY;
        joint.AngularZMotion = angularZ;
    }

    /// <summary>The same spring and damper on the X, Y and Z position drives.</summary>
    public static void SetPositionSpring(ConfigurableJoint joint, float spring, float damper)
    {
        joint.XDrive = WithSpring(joint.XDrive, spring, damper);
        joint.YDrive = WithSpring(joint.YDrive, spring, damper);
        joint.ZDrive = WithSpring(joint.ZDrive, spring, damper);
    }

    public static void SetSlerpDrive(ConfigurableJoint joint, float slerp, float damper) =>
        joint.SlerpDrive = WithSpring(joint.SlerpDrive, slerp, damper);

    private static JointDrive WithSpring(JointDrive drive, float spring, float damper)
    {
        drive.PositionSpring = spring;
        drive.PositionDamper = damper;
        return drive;
    }
}
