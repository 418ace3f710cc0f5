using System.Numerics;

namespace Arvo.Platform.UI;

/// <summary>
/// A scroll view: its <see cref="Content"/> (a child of the <see cref="Viewport"/>, which defaults to the
/// scroll view's own rect) moves by scroll input and by dragging, and is kept covering the viewport (content
/// smaller than the viewport stays at its top left). Put a <see cref="RectMask"/> on the viewport to clip it.
/// Thumbstick or wheel up (+Y) shows what is above, right (+X) shows what is to the right.
/// </summary>
public sealed class UiScrollRect : Component, IScrollHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public RectTransform? Content;
    public RectTransform? Viewport;
    public bool Horizontal;
    public bool Vertical = true;

    /// <summary>Canvas units moved per unit of scroll delta.</summary>
    public float ScrollSensitivity = 1f;

    /// <summary>Hears the normalised position (0..1; X 0 at the left, Y 1 at the top) after every move.</summary>
    public Vector2Event onValueChanged = new();

    private Vector2 dragStartPointer, dragStartContent;
    private bool dragging;

    private RectTransform? View => Viewport ?? GetComponent<RectTransform>();

    /// <summary>How far the content is scrolled, per axis: X 0 shows its left edge, Y 1 shows its top edge.</summary>
    public Vector2 NormalizedPosition
    {
        get
        {
            if (!TryGetBounds(out var content, out var view))
                return new Vector2(0f, 1f);
            float x = Fraction(view.Min.X - content.Min.X, content.Width - view.Width);
            float y = 1f - Fraction(content.Max.Y - view.Max.Y, content.Height - view.Height);
            return new Vector2(x, y);
        }
        set
        {
            if (!TryGetBounds(out var content, out var view) || Content == null)
                return;
            var offset = Vector2.Zero;
            if (Horizontal && content.Width > view.Width)
                offset.X = view.Min.X - Math.Clamp(value.X, 0f, 1f) * (content.Width - view.Width) - content.Min.X;
            if (Vertical && content.Height > view.Height)
                offset.Y = view.Max.Y + (1f - Math.Clamp(value.Y, 0f, 1f)) * (content.Height - view.Height) - content.Max.Y;
            MoveContent(offset);
        }
    }

    public void OnScroll(PointerEventData eventData)
    {
        var delta = eventData.ScrollDelta * ScrollSensitivity;
        MoveContent(new Vector2(Horizontal ? -delta.X : 0f, Vertical ? -delta.Y : 0f));
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        var view = View;
        dragging = Content != null && view != null && PointerGeometry.TryGetLocalPoint(view, eventData, out dragStartPointer);
        if (dragging)
            dragStartContent = Content!.AnchoredPosition;
    }

    public void OnDrag(PointerEventData eventData)
    {
        var view = View;
        if (!dragging || Content == null || view == null || !PointerGeometry.TryGetLocalPoint(view, eventData, out var pointer))
            return;
        var wanted = dragStartContent + pointer - dragStartPointer;
        var current = Content.AnchoredPosition;
        MoveContent(new Vector2(Horizontal ? wanted.X - current.X : 0f, Vertical ? wanted.Y - current.Y : 0f));
    }

    public void OnEndDrag(PointerEventData eventData) => dragging = false;

    private void MoveContent(Vector2 offset)
    {
        if (Content == null)
            return;
        Content.AnchoredPosition += offset;
        Clamp();
        onValueChanged.Invoke(NormalizedPosition);
    }

    private void Clamp()
    {
        if (Content == null || !TryGetBounds(out var content, out var view))
            return;
        var shift = new Vector2(Horizontal ? ClampAxis(content.Min.X, content.Max.X, view.Min.X, view.Max.X, alignMax: false) : 0f,
            Vertical ? ClampAxis(content.Min.Y, content.Max.Y, view.Min.Y, view.Max.Y, alignMax: true) : 0f);
        Content.AnchoredPosition += shift;
    }

    /// <summary>The shift that keeps [min, max] covering [viewMin, viewMax], or aligns it to one edge when smaller.</summary>
    private static float ClampAxis(float min, float max, float viewMin, float viewMax, bool alignMax)
    {
        if (max - min <= viewMax - viewMin)
            return alignMax ? viewMax - max : viewMin - min;
        if (min > viewMin)
            return viewMin - min;
        return max < viewMax ? viewMax - max : 0f;
    }

    private static float Fraction(float scrolled, float range) => range > 0f ? Math.Clamp(scrolled / range, 0f, 1f) : 0f;

    /// <summary>Content and viewport rectangles in the viewport's local space, from the rects' current layout.</summary>
    private bool TryGetBounds(out UiRect content, out UiRect view)
    {
        content = view = default;
        var viewport = View;
        if (Content?.Transform.Parent is not { } parent || viewport == null || Content.LayoutPosition is not { } pivot)
            return false;
        view = viewport.Rect;
        var r = Content.Rect;
        var scale = new Vector2(Content.Transform.LocalScale.X, Content.Transform.LocalScale.Y);
        var low = ToView(parent, viewport, pivot + r.Min * scale);
        var high = ToView(parent, viewport, pivot + r.Max * scale);
        content = new UiRect(Vector2.Min(low, high), Vector2.Abs(high - low));
        return true;
    }

    private static Vector2 ToView(Transform parent, RectTransform viewport, Vector2 parentLocal)
    {
        var local = viewport.Transform.InverseTransformPoint(parent.TransformPoint(new Vector3(parentLocal, 0f)));
        return new Vector2(local.X, local.Y);
    }
}
