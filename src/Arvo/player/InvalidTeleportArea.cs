using Arvo.Platform;

namespace Arvo;

/// <summary>Marks a surface the player can never teleport onto.</summary>
public class InvalidTeleportArea : Component;
