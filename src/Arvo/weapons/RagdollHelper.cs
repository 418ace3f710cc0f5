using Arvo.Platform;
using Arvo.Platform.Physics;

namespace Arvo;

/// <summary>Keeps every collider of a ragdoll from colliding with the player's body (the first collider of the object tagged "Player").</summary>
public class RagdollHelper : Component
{
    private Transform? player;
    private readonly List<Collider> colliders = new();
    private Collider? playerCol;

    public override void Start()
    {
        player = Scene.FindWithTag("Player")?.Transform;
        if (player == null)
            return;
        playerCol = player.SceneObject.GetComponentInChildren<Collider>();
        SceneObject.GetComponentsInChildren(colliders);
        if (playerCol == null)
            return;
        foreach (var c in colliders)
            Scene.Physics.IgnoreCollision(c, playerCol);
    }
}
