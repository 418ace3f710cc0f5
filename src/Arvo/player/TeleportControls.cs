namespace Arvo;

/// <summary>How aiming a teleport starts and ends.</summary>
public enum TeleportControls
{
    /// <summary>Aim while the stick is pushed past 0.75 and until it is back within 0.25 on both axes.</summary>
    ThumbstickRotate = 0,

    /// <summary>Aim while the teleport hand's stick is clicked.</summary>
    ThumbstickDown = 1,

    /// <summary>Aim while the B button is held.</summary>
    BButton = 2,

    /// <summary>Aim only through the input action.</summary>
    None = 3,
}
