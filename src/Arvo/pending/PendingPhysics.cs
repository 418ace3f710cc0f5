// Stand-ins for the physics service until their branches land; removed at that merge.
using System.Numerics;

namespace Arvo.Platform.Physics
{
    public enum CollisionDetectionMode { Discrete, Continuous, ContinuousDynamic, ContinuousSpeculative }
    public enum RigidbodyInterpolation { None, Interpolate }
    [Flags] public enum RigidbodyConstraints { None = 0, FreezePositionX = 2, FreezePositionY = 4, FreezePositionZ = 8, FreezeRotationX = 16, FreezeRotationY = 32, FreezeRotationZ = 64, FreezePosition = 14, FreezeRotation = 112, FreezeAll = 126 }
    public enum ConfigurableJointMotion { Locked, Limited, Free }
    public enum RotationDriveMode { XYAndZ, Slerp }

    public class RigidBody : Component
    {
        public bool IsKinematic;
        public bool UseGravity = true;
        public RigidbodyInterpolation Interpolation;
        public CollisionDetectionMode CollisionDetection;
        public RigidbodyConstraints Constraints;
        public float MaxAngularVelocity = 7f;
        public Vector3 Velocity;
        public Vector3 AngularVelocity;
        public Vector3 Position { get => Transform.Position; set => Transform.Position = value; }
        public Quaternion Rotation { get => Transform.Rotation; set => Transform.Rotation = value; }
        public void MovePosition(Vector3 p) => Transform.Position = p;
        public void MoveRotation(Quaternion q) => Transform.Rotation = q;
    }

    public struct JointDrive
    {
        public float PositionSpring;
        public float PositionDamper;
        public float MaximumForce;
    }

    public abstract class Joint : Component
    {
        public RigidBody? ConnectedBody;
        public Vector3 Anchor;
        public Vector3 ConnectedAnchor;
        public bool AutoConfigureConnectedAnchor = true;
    }

    public class FixedJoint : Joint { }

    public class ConfigurableJoint : Joint
    {
        public ConfigurableJointMotion XMotion, YMotion, ZMotion, AngularXMotion, AngularYMotion, AngularZMotion;
        public JointDrive XDrive, YDrive, ZDrive, SlerpDrive;
        public RotationDriveMode RotationDriveMode;
    }

    public class CharacterController : Collider { }
    public class BoxCollider : Collider { }
    public class SphereCollider : Collider { public float Radius = 0.5f; }

    public struct RaycastHit
    {
        public Collider Collider;
        public Vector3 Point;
        public float Distance;
    }

    public sealed class PhysicsWorld : SceneSystem
    {
        public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, LayerMask mask) { hit = default; return false; }
        public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance, LayerMask mask) { hit = default; return false; }
        public void IgnoreCollision(Collider a, Collider b, bool ignore = true) { }
        public Vector3 Gravity = new(0, -9.81f, 0);
    }
}

namespace Arvo.Platform.Physics
{
    public static class PendingSceneExtensions
    {
        extension(Scene scene)
        {
            public PhysicsWorld Physics => scene.GetSystem<PhysicsWorld>();
        }
    }
}
