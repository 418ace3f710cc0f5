namespace Arvo;

/// <summary>How a holding hand is posed.</summary>
public enum HandPoseType
{
    AnimatorID = 0,
    HandPose = 1,
    AutoPoseOnce = 2,
    AutoPoseContinuous = 3,
    None = 4,
}
