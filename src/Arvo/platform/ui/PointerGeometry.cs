using System.Numerics;

namespace Arvo.Platform.UI;

/// <summary>Where a pointer's ray meets a rect, for controls that follow the pointer (sliders, scroll views).</summary>
public static class PointerGeometry
{
    /// <summary>
    /// The point of <paramref name="rect"/>'s plane under the pointer, in the rect's local space: along the ray of
    /// the camera that produced the current (else the press) raycast, or at the current hit when no camera is known.
    /// </summary>
    public static bool TryGetLocalPoint(RectTransform rect, PointerEventData data, out Vector2 localPoint)
    {
        var camera = data.PointerCurrentRaycast.Module?.EventCamera ?? data.PointerPressRaycast.Module?.EventCamera;
        if (camera != null)
        {
            var (origin, direction) = camera.ScreenPointToRay(data.Position);
            return rect.IntersectRay(origin, direction, out localPoint, out _, out _);
        }
        if (data.PointerCurrentRaycast.IsValid)
        {
            var local = rect.Transform.InverseTransformPoint(data.PointerCurrentRaycast.WorldPosition);
            localPoint = new Vector2(local.X, local.Y);
            return true;
        }
        localPoint = default;
        return false;
    }
}
