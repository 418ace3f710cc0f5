using System.Numerics;
using Arvo.Platform.Render;

namespace Arvo.Platform.UI;

/// <summary>
/// Hits the raycast-target graphics of the canvas on its object, along the ray from the canvas's event camera
/// through the pointer's screen position (or along any world ray). Graphics seen from behind are skipped
/// unless <see cref="IgnoreReversedGraphics"/> is off; canvas groups that let raycasts through and rect masks
/// that clip the hit point hide graphics from it.
/// </summary>
public sealed class GraphicRaycaster : BaseRaycaster
{
    public bool IgnoreReversedGraphics = true;

    public Canvas? Canvas => GetComponent<Canvas>();

    public override Camera? EventCamera => Canvas?.WorldCamera;

    public override void Raycast(PointerEventData eventData, List<RaycastResult> results)
    {
        var camera = EventCamera;
        if (camera == null)
            return;
        var (origin, direction) = camera.ScreenPointToRay(eventData.Position);
        Raycast(origin, direction, camera.FarClip, eventData.Position, results);
    }

    /// <summary>Adds the graphics hit by a world ray within <paramref name="maxDistance"/> metres, in drawing order.</summary>
    public void Raycast(Vector3 origin, Vector3 direction, float maxDistance, Vector2 screenPosition, List<RaycastResult> results)
    {
        var canvas = Canvas;
        if (canvas is not { IsActiveAndEnabled: true } || direction.LengthSquared() == 0f)
            return;
        direction = Vector3.Normalize(direction);
        canvas.Refresh();
        if (!canvas.MayBeHit(origin, direction))
            return;
        var graphics = canvas.Graphics;
        int first = results.Count;
        for (int i = 0; i < graphics.Count; i++)
        {
            var g = graphics[i];
            if (!g.Raycast(origin, direction, !IgnoreReversedGraphics, out float distance, out var point, out var normal) || distance > maxDistance)
                continue;
            results.Add(new RaycastResult
            {
                Object = g.SceneObject,
                Module = this,
                Distance = distance,
                WorldPosition = point,
                WorldNormal = normal,
                ScreenPosition = screenPosition,
                SortingOrder = canvas.SortingOrder,
                Depth = g.Depth,
                Index = results.Count - first,
            });
        }
    }
}
