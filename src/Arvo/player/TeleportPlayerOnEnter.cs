using Arvo.Platform;
using Arvo.Platform.Physics;

namespace Arvo;

/// <summary>A trigger volume that teleports the player who walks into it to <see cref="TeleportDestination"/>.</summary>
public class TeleportPlayerOnEnter : Component
{
    public Transform? TeleportDestination;

    public override void OnTriggerEnter(Collider other)
    {
        if (TeleportDestination == null || other.GetComponent<CharacterController>() == null)
            return;
        other.GetComponentInParent<PlayerTeleport>()?.TeleportPlayerToTransform(TeleportDestination);
    }
}
