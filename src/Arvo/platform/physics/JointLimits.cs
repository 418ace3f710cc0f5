namespace Arvo.Platform.Physics;

/// <summary>A hinge's angle range in degrees.</summary>
public struct JointLimits
{
    public float Min;

    public float Max;

    public float Bounciness;

    public JointLimits(float min, float max)
    {
        Min = min;
        Max = max;
    }
}
