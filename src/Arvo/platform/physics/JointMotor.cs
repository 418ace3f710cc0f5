namespace Arvo.Platform.Physics;

/// <summary>
/// A hinge motor: it turns the joint toward <see cref="TargetVelocity"/> (degrees per second) using at most
/// <see cref="Force"/> (newton-metres). With <see cref="FreeSpin"/> it only drives, never brakes: a hinge already
/// turning faster than the target in the target's direction is left to coast.
/// </summary>
public struct JointMotor
{
    public float TargetVelocity;

    public float Force;

    public bool FreeSpin;

    public JointMotor(float targetVelocity, float force, bool freeSpin = false)
    {
        TargetVelocity = targetVelocity;
        Force = force;
        FreeSpin = freeSpin;
    }
}
