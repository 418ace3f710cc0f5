using System.Numerics;

namespace Arvo.Platform.UI;

/// <summary>
/// The rectangle of a user-interface element, kept next to the object's <see cref="Platform.Transform"/>.
/// Sizes and positions are in canvas units (pixels), in the plane of the transform (X right, Y up).
/// <para>
/// Under a parent rect, the anchors pick a reference area of the parent's rectangle (fractions 0..1 of its
/// width and height), <see cref="SizeDelta"/> is how much larger the element is than that area and
/// <see cref="AnchoredPosition"/> is how far its pivot sits from the pivot-weighted anchor point. The canvas's
/// layout pass writes the resulting point into the transform's local X and Y (local Z, rotation and scale stay
/// the transform's own). A rect without a parent rect (a canvas root) is not moved; its size is its
/// <see cref="SizeDelta"/>.
/// </para>
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 anchorMin = new(0.5f, 0.5f), anchorMax = new(0.5f, 0.5f), pivot = new(0.5f, 0.5f);
    private Vector2 sizeDelta = new(100f, 100f), anchoredPosition;

    // Each value is a layout input: setting one tells the scene, so canvases lay out again only after a change.
    [Cloned] public Vector2 AnchorMin { get => anchorMin; set => Set(ref anchorMin, value); }
    [Cloned] public Vector2 AnchorMax { get => anchorMax; set => Set(ref anchorMax, value); }
    [Cloned] public Vector2 Pivot { get => pivot; set => Set(ref pivot, value); }
    [Cloned] public Vector2 SizeDelta { get => sizeDelta; set => Set(ref sizeDelta, value); }
    [Cloned] public Vector2 AnchoredPosition { get => anchoredPosition; set => Set(ref anchoredPosition, value); }

    private void Set(ref Vector2 field, Vector2 value)
    {
        if (field == value)
            return;
        field = value;
        NoteLayoutChange();
    }

    /// <summary>The nearest rect transform above this one, or null at a canvas root.</summary>
    public RectTransform? ParentRect
    {
        get
        {
            var p = Transform.Parent;
            return p?.SceneObject.GetComponent<RectTransform>();
        }
    }

    /// <summary>Width and height in canvas units: the anchor area of the parent plus <see cref="SizeDelta"/>.</summary>
    public Vector2 Size
    {
        get
        {
            var parent = ParentRect;
            return parent == null ? SizeDelta : SizeWithin(parent.Size);
        }
    }

    /// <summary>The rectangle in the element's own local space (the pivot is the origin).</summary>
    public UiRect Rect
    {
        get
        {
            var size = Size;
            return RectOfSize(size);
        }
    }

    /// <summary>Lower-left corner relative to the anchors (the same as Unity-style "offsetMin").</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - SizeDelta * Pivot;
        set
        {
            var delta = value - OffsetMin;
            SizeDelta -= delta;
            AnchoredPosition += delta * (Vector2.One - Pivot);
        }
    }

    /// <summary>Upper-right corner relative to the anchors.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + SizeDelta * (Vector2.One - Pivot);
        set
        {
            var delta = value - OffsetMax;
            SizeDelta += delta;
            AnchoredPosition += delta * Pivot;
        }
    }

    /// <summary>Anchors the element to fill its parent exactly.</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
    }

    /// <summary>The local position (X, Y) this rect's pivot takes inside its parent rect; null at a root.</summary>
    public Vector2? LayoutPosition
    {
        get
        {
            var parent = ParentRect;
            if (parent == null)
                return null;
            return PositionWithin(parent.Rect);
        }
    }

    /// <summary>Writes <see cref="LayoutPosition"/> into the transform when it differs.</summary>
    public void ApplyLayout()
    {
        if (LayoutPosition is { } p)
            MoveTo(p);
    }

    private Vector2 SizeWithin(Vector2 parentSize) => (AnchorMax - AnchorMin) * parentSize + SizeDelta;

    private UiRect RectOfSize(Vector2 size) => new(-Pivot * size, size);

    private Vector2 PositionWithin(UiRect parentRect)
    {
        var anchorLow = parentRect.Min + AnchorMin * parentRect.Size;
        var anchorHigh = parentRect.Min + AnchorMax * parentRect.Size;
        return Vector2.Lerp(anchorLow, anchorHigh, Pivot) + AnchoredPosition;
    }

    /// <summary>
    /// Lays this rect out inside its parent's rect, given by a walk from the top that has it already (null when the
    /// parent has none), and returns this rect: one step per level instead of asking up the tree each time.
    /// </summary>
    internal UiRect ApplyLayout(UiRect? parentRect)
    {
        if (parentRect is not { } parent)
            return Rect;
        MoveTo(PositionWithin(parent));
        return RectOfSize(SizeWithin(parent.Size));
    }

    private void MoveTo(Vector2 p)
    {
        var local = Transform.LocalPosition;
        if (local.X != p.X || local.Y != p.Y)
            Transform.LocalPosition = new Vector3(p.X, p.Y, local.Z);
    }

    /// <summary>The world position of a point given in this rect's local space.</summary>
    public Vector3 LocalToWorld(Vector2 local) => Transform.TransformPoint(new Vector3(local, 0f));

    /// <summary>Corners in world space: lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        var r = Rect;
        corners[0] = LocalToWorld(r.Min);
        corners[1] = LocalToWorld(new Vector2(r.Min.X, r.Max.Y));
        corners[2] = LocalToWorld(r.Max);
        corners[3] = LocalToWorld(new Vector2(r.Max.X, r.Min.Y));
    }

    /// <summary>
    /// Where a world ray meets the plane of this rect, in the rect's local space; false when the ray is parallel
    /// to the plane or the plane is behind the ray's origin. <paramref name="facing"/> tells whether the ray
    /// hits the front (the side the element's -Z faces, where a viewer looking along +Z stands).
    /// </summary>
    public bool IntersectRay(Vector3 origin, Vector3 direction, out Vector2 localPoint, out float distance, out bool facing) =>
        IntersectRay(origin, direction, out localPoint, out distance, out facing, out _);

    /// <summary>As above, also giving the rect's world forward (+Z), which the hit's normal is made from.</summary>
    internal bool IntersectRay(Vector3 origin, Vector3 direction, out Vector2 localPoint, out float distance, out bool facing, out Vector3 forward)
    {
        localPoint = default;
        distance = 0f;
        forward = Transform.Forward;
        float denominator = Vector3.Dot(direction, forward);
        facing = denominator > 0f;
        if (MathF.Abs(denominator) < 1e-8f)
            return false;
        distance = Vector3.Dot(Transform.Position - origin, forward) / denominator;
        if (distance < 0f)
            return false;
        var local = Transform.InverseTransformPoint(origin + direction * distance);
        localPoint = new Vector2(local.X, local.Y);
        return true;
    }
}
