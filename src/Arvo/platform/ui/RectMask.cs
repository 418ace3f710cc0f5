namespace Arvo.Platform.UI;

/// <summary>Clips the graphics below it to its own rectangle, for drawing and for raycasts (a scroll view's viewport).</summary>
public sealed class RectMask : Component
{
    /// <summary>
    /// False when an enabled mask on or above <paramref name="t"/> does not contain the world point.
    /// </summary>
    public static bool ContainsAt(Transform t, System.Numerics.Vector3 worldPoint)
    {
        for (var at = t; at != null; at = at.Parent)
        {
            var o = at.SceneObject;
            var mask = o.GetComponent<RectMask>();
            if (mask is not { IsActiveAndEnabled: true })
                continue;
            var rect = o.GetComponent<RectTransform>();
            if (rect == null)
                continue;
            var local = at.InverseTransformPoint(worldPoint);
            if (!rect.Rect.Contains(new System.Numerics.Vector2(local.X, local.Y)))
                return false;
        }
        return true;
    }
}
