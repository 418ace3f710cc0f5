namespace Arvo.Platform.Physics;

/// <summary>A joint limit: metres for linear limits, degrees for angular ones.</summary>
public struct SoftJointLimit
{
    public float Limit;

    public float Bounciness;

    public float ContactDistance;

    public SoftJointLimit(float limit)
    {
        Limit = limit;
    }
}
