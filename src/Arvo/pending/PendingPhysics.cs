// Stand-ins for the joints and the character controller until the physics branch provides them; removed at that merge.
using System.Numerics;

namespace Arvo.Platform.Physics
{
    public enum ConfigurableJointMotion { Locked, Limited, Free }
    public enum RotationDriveMode { XYAndZ, Slerp }

    public struct JointDrive
    {
        public float PositionSpring;
        public float PositionDamper;
        public float MaximumForce;
    }

    public class FixedJoint : Component
    {
        public RigidBody? ConnectedBody;
        public Vector3 Anchor;
        public Vector3 ConnectedAnchor;
        public bool AutoConfigureConnectedAnchor = true;
    }

    public class ConfigurableJoint : Component
    {
        public RigidBody? ConnectedBody;
        public Vector3 Anchor;
        public Vector3 ConnectedAnchor;
        public bool AutoConfigureConnectedAnchor = true;
        public ConfigurableJointMotion XMotion, YMotion, ZMotion, AngularXMotion, AngularYMotion, AngularZMotion;
        public JointDrive XDrive, YDrive, ZDrive, SlerpDrive;
        public RotationDriveMode RotationDriveMode;
    }

    public class CharacterController : Component { }
}
