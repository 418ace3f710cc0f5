using System.Numerics;

namespace Arvo.Platform.UI;

/// <summary>
/// Something a canvas draws in the rectangle of its <see cref="RectTransform"/>: an image or text. A graphic
/// with <see cref="RaycastTarget"/> is what the graphic raycaster can hit.
/// </summary>
public abstract class Graphic : Component
{
    public Color Color = Color.White;
    public bool RaycastTarget = true;

    /// <summary>The colour a selectable's transition multiplies in; it leaves <see cref="Color"/> alone.</summary>
    public Color Tint { get; set; } = Color.White;

    /// <summary>Drawing order within the canvas, numbered by the canvas's last refresh (later is on top).</summary>
    public int Depth { get; internal set; } = -1;

    public RectTransform? RectTransform => GetComponent<RectTransform>();

    /// <summary>Whether a canvas group or rect mask sits on or above the graphic, as of its canvas's last refresh.</summary>
    internal bool UnderGroupOrMask = true;

    /// <summary>The graphic's rect transform as its canvas's last refresh found it, saving a lookup per raycast.</summary>
    internal RectTransform? VisitedRect;

    /// <summary>The rect of <see cref="VisitedRect"/> as laid out by that refresh.</summary>
    internal UiRect VisitedBounds;

    /// <summary>The nearest enabled canvas on or above this graphic.</summary>
    public Canvas? Canvas
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
                if (t.SceneObject.GetComponent<Canvas>() is { IsActiveAndEnabled: true } c)
                    return c;
            return null;
        }
    }

    /// <summary>The colour to draw with: colour times tint, the alpha also times the canvas groups' alpha.</summary>
    public Color DrawColor
    {
        get
        {
            var c = Color * Tint;
            c.A *= CanvasGroup.AlphaAt(Transform);
            return c;
        }
    }

    /// <summary>
    /// Whether a world ray hits this graphic: its rectangle is in front of the ray's origin, seen from the front
    /// unless <paramref name="allowReversed"/>, inside every rect mask above it and not under a canvas group
    /// that lets raycasts through.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, bool allowReversed, out float distance, out Vector3 worldPoint) =>
        Raycast(origin, direction, allowReversed, out distance, out worldPoint, out _);

    /// <summary>As above, also giving the normal at the hit, facing the ray's side of the rect (the rect's -Z).</summary>
    internal bool Raycast(Vector3 origin, Vector3 direction, bool allowReversed, out float distance, out Vector3 worldPoint, out Vector3 normal)
    {
        worldPoint = default;
        distance = 0f;
        normal = default;
        if (!RaycastTarget || (VisitedRect ?? RectTransform) is not { } rect)
            return false;
        if (!rect.IntersectRay(origin, direction, out var local, out distance, out bool facing, out var forward))
            return false;
        if (!facing && !allowReversed)
            return false;
        if (!(rect == VisitedRect ? VisitedBounds : rect.Rect).Contains(local))
            return false;
        worldPoint = origin + direction * distance;
        normal = -forward;
        return !UnderGroupOrMask || CanvasGroup.BlocksRaycastsAt(Transform) && RectMask.ContainsAt(Transform, worldPoint);
    }
}
