using Arvo.Platform.Physics;
using Arvo.Platform.Render;

namespace Arvo.Platform.UI;

/// <summary>
/// Lets pointers hit 3D colliders: casts the ray of the camera on its own object through the pointer's screen
/// position against the layers of <see cref="EventMask"/>, as far as the camera sees. The hit collider's
/// object receives the pointer events.
/// </summary>
public sealed class PhysicsRaycaster : BaseRaycaster
{
    public LayerMask EventMask = LayerMask.All;

    private readonly List<RaycastHit> hits = new();

    public override Camera? EventCamera => GetComponent<Camera>();

    public override void Raycast(PointerEventData eventData, List<RaycastResult> results)
    {
        var camera = EventCamera;
        if (camera == null)
            return;
        var (origin, direction) = camera.ScreenPointToRay(eventData.Position);
        Scene.Physics.RaycastAll(origin, direction, hits, camera.FarClip, EventMask);
        for (int i = 0; i < hits.Count; i++)
        {
            var hit = hits[i];
            results.Add(new RaycastResult
            {
                Object = hit.Collider.SceneObject,
                Module = this,
                Distance = hit.Distance,
                WorldPosition = hit.Point,
                WorldNormal = hit.Normal,
                ScreenPosition = eventData.Position,
                Index = i,
            });
        }
        hits.Clear();
    }
}
