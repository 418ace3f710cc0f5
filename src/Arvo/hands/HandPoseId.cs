namespace Arvo;

/// <summary>The integer "Pose" parameter of hand animators.</summary>
public enum HandPoseId
{
    Default = 0,
    Generic = 1,
    PingPongBall = 2,
    Controller = 3,
    Rock = 4,
    PistolGrip = 50,
}
