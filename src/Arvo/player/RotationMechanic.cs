namespace Arvo;

/// <summary>How <see cref="PlayerRotation"/> turns the player: in fixed steps per flick, or continuously.</summary>
public enum RotationMechanic
{
    Snap = 0,
    Smooth = 1,
}
