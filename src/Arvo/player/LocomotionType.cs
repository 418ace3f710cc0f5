namespace Arvo;

/// <summary>The ways the player can move through the scene.</summary>
public enum LocomotionType
{
    Teleport = 0,
    SmoothLocomotion = 1,
    None = 2,
}
