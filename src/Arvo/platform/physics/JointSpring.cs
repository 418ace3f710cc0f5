namespace Arvo.Platform.Physics;

/// <summary>A hinge spring: torque per radian, damping, and the target angle in degrees.</summary>
public struct JointSpring
{
    public float Spring;

    public float Damper;

    public float TargetPosition;

    public JointSpring(float spring, float damper, float targetPosition = 0f)
    {
        Spring = spring;
        Damper = damper;
        TargetPosition = targetPosition;
    }
}
