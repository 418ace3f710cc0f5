using System.Numerics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Arvo.Platform.Physics;

/// <summary>
/// The two bodies of a joint being built, their real orientations (restored afterwards), the anchors in world space
/// and the joint frame (x = axis, y = secondary axis), all in the rest pose.
/// </summary>
internal readonly record struct JointBuild(JBody Body1, JBody Body2, bool ToWorld, Quaternion Rotation1, Quaternion Rotation2,
    Vector3 Anchor1, Vector3 Anchor2, Quaternion Frame)
{
    public Vector3 AxisX => Vector3.Transform(Vector3.UnitX, Frame);

    public Vector3 AxisY => Vector3.Transform(Vector3.UnitY, Frame);

    public Vector3 AxisZ => Vector3.Transform(Vector3.UnitZ, Frame);

    public Vector3 Axis(int i) => i == 0 ? AxisX : i == 1 ? AxisY : AxisZ;
}
