using System.Numerics;

namespace Arvo;

/// <summary>One joint of a stored hand pose: the joint transform's name and its pose relative to its parent.</summary>
[Serializable]
public sealed class FingerJoint
{
    public string TransformName = "";
    public Vector3 LocalPosition;
    public Quaternion LocalRotation = Quaternion.Identity;
}
