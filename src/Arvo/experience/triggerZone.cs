using Arvo.Platform;
using Arvo.Platform.Physics;

namespace Arvo;

/// <summary>Raises its action when the player (a collider tagged "Player") enters its trigger volume.</summary>
public class triggerZone : Component
{
    public EngineEvent triggerAction = new();

    public override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.Tag == "Player")
            triggerAction.Invoke();
    }
}
