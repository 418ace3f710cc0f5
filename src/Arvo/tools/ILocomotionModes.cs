namespace Arvo;

/// <summary>
/// What a keyboard-and-mouse driver needs to know of a rig's locomotion: its mode, which stick moves it in that mode
/// and which stick turns it, and how to switch modes; so the same keys walk, teleport and turn whatever the rig does.
/// </summary>
public interface ILocomotionModes
{
    /// <summary>True while the rig teleports; false while it walks.</summary>
    bool Teleporting { get; }

    /// <summary>Whether the stick that moves the rig in its current mode is the right hand's.</summary>
    bool MovesWithRightStick { get; }

    /// <summary>Whether the stick that turns the rig is the right hand's.</summary>
    bool TurnsWithRightStick { get; }

    /// <summary>Switches between walking and teleporting.</summary>
    void ToggleMode();
}
