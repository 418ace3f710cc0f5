using Arvo.Platform;

namespace Arvo;

/// <summary>An authored landing spot: a teleport arc that hits this object lands the player at <see cref="DestinationTransform"/>.</summary>
public class TeleportDestination : Component
{
    public Transform? DestinationTransform;

    /// <summary>The player also takes <see cref="DestinationTransform"/>'s rotation.</summary>
    public bool ForcePlayerRotation;

    /// <summary>Raised after a teleport onto this destination.</summary>
    public EngineEvent OnPlayerTeleported = new();
}
