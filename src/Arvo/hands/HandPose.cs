namespace Arvo;

/// <summary>
/// A named hand pose asset. <see cref="Name"/> is the asset name that identifies it (pose changes are
/// detected by comparing asset names); <see cref="PoseName"/> is the name stored in the pose itself.
/// </summary>
[Serializable]
public sealed class HandPose
{
    public string Name = "";
    public string PoseName = "";
    public HandPoseDefinition Joints = new();
}
