namespace Arvo;

/// <summary>The joints of a hand pose, grouped by finger; each list runs from the finger's root toward its tip.</summary>
[Serializable]
public sealed class HandPoseDefinition
{
    public FingerJoint WristJoint = new();
    public List<FingerJoint> ThumbJoints = new();
    public List<FingerJoint> IndexJoints = new();
    public List<FingerJoint> MiddleJoints = new();
    public List<FingerJoint> RingJoints = new();
    public List<FingerJoint> PinkyJoints = new();
    public List<FingerJoint> OtherJoints = new();
}
