namespace Arvo.Platform.Physics;

/// <summary>
/// A drive toward a target: a spring (N/m, or N·m/rad for turning), a damper (N·s/m, N·m·s/rad) and the largest
/// force it may use. The solver treats it implicitly, so stiff springs stay stable.
/// </summary>
public struct JointDrive
{
    public float PositionSpring;

    public float PositionDamper;

    public float MaximumForce;

    public JointDrive()
    {
        MaximumForce = float.MaxValue;
    }

    public JointDrive(float spring, float damper, float maximumForce = float.MaxValue)
    {
        PositionSpring = spring;
        PositionDamper = damper;
        MaximumForce = maximumForce;
    }

    internal readonly bool IsActive => Valid(PositionSpring) + Valid(PositionDamper) > 0f && Valid(MaximumForce) > 0f;

    internal static float Valid(float v) => float.IsFinite(v) && v > 0f ? v : v == float.PositiveInfinity ? float.MaxValue : 0f;
}
