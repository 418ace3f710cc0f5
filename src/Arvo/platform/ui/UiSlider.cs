using System.Numerics;

namespace Arvo.Platform.UI;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> set by pressing, beginning a drag or dragging along the
/// slider's own rectangle. The <see cref="FillRect"/> is anchored to cover the part up to the value and the
/// <see cref="HandleRect"/> is anchored at the value, both along <see cref="Direction"/>.
/// </summary>
public sealed class UiSlider : Selectable, IBeginDragHandler, IDragHandler
{
    public float MinValue;
    public float MaxValue = 1f;
    public float Value;
    public bool WholeNumbers;
    public SliderDirection Direction = SliderDirection.LeftToRight;
    public RectTransform? FillRect;
    public RectTransform? HandleRect;
    public FloatEvent onValueChanged = new();

    /// <summary>The value as a fraction 0..1 of the range.</summary>
    public float NormalizedValue
    {
        get => MinValue == MaxValue ? 0f : Math.Clamp((Value - MinValue) / (MaxValue - MinValue), 0f, 1f);
        set => Set(MinValue + (MaxValue - MinValue) * Math.Clamp(value, 0f, 1f));
    }

    public override void OnEnable()
    {
        base.OnEnable();
        Value = Clamp(Value);
        UpdateVisuals();
    }

    /// <summary>Sets the value (clamped, rounded when <see cref="WholeNumbers"/>); <see cref="onValueChanged"/> hears of real changes only.</summary>
    public void Set(float value)
    {
        value = Clamp(value);
        if (value == Value)
            return;
        Value = value;
        UpdateVisuals();
        onValueChanged.Invoke(value);
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        FollowPointer(eventData);
    }

    public void OnBeginDrag(PointerEventData eventData) => FollowPointer(eventData);

    public void OnDrag(PointerEventData eventData) => FollowPointer(eventData);

    private float Clamp(float value)
    {
        float low = MathF.Min(MinValue, MaxValue), high = MathF.Max(MinValue, MaxValue);
        value = Math.Clamp(value, low, high);
        return WholeNumbers ? MathF.Round(value) : value;
    }

    private bool Vertical => Direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;

    private bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    private void FollowPointer(PointerEventData eventData)
    {
        if (!IsInteractable || GetComponent<RectTransform>() is not { } rect || !PointerGeometry.TryGetLocalPoint(rect, eventData, out var local))
            return;
        var r = rect.Rect;
        float t = Vertical ? MathX.InverseLerp(r.Min.Y, r.Max.Y, local.Y) : MathX.InverseLerp(r.Min.X, r.Max.X, local.X);
        NormalizedValue = Reversed ? 1f - t : t;
    }

    private void UpdateVisuals()
    {
        float n = NormalizedValue;
        int axis = Vertical ? 1 : 0;
        if (FillRect != null)
        {
            FillRect.AnchorMin = Reversed ? WithAxis(Vector2.Zero, axis, 1f - n) : Vector2.Zero;
            FillRect.AnchorMax = Reversed ? Vector2.One : WithAxis(Vector2.One, axis, n);
        }
        if (HandleRect != null)
        {
            float at = Reversed ? 1f - n : n;
            HandleRect.AnchorMin = WithAxis(Vector2.Zero, axis, at);
            HandleRect.AnchorMax = WithAxis(Vector2.One, axis, at);
        }
    }

    private static Vector2 WithAxis(Vector2 v, int axis, float value) => axis == 0 ? v with { X = value } : v with { Y = value };
}
