namespace Arvo.Platform.Physics;

/// <summary>How a rigid body is checked for contacts; every continuous mode sweeps the body so fast bodies do not tunnel.</summary>
public enum CollisionDetectionMode
{
    Discrete,
    Continuous,
    ContinuousDynamic,
    ContinuousSpeculative,
}
