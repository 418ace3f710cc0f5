using Arvo.Platform;
using Arvo.Platform.Physics;

namespace Arvo;

/// <summary>
/// A grabbable knob that slides along its local x on a configurable joint, reporting a whole-number percentage of
/// its travel (rounded up) whenever that number changes.
/// </summary>
public class Slider : Component
{
    private float _slidePercentage;
    public FloatEvent? onSliderChange;
    private float lastSliderPercentage;
    private float slideRangeLow = -0.15f;
    private float slideRangeHigh = 0.15f;
    private float slideRange;

    public float SlidePercentage => _slidePercentage;

    public override void Start()
    {
        var joint = GetComponent<ConfigurableJoint>();
        if (joint != null)
        {
            slideRangeLow = -joint.LinearLimit.Limit;
            slideRangeHigh = joint.LinearLimit.Limit;
        }
        slideRange = slideRangeHigh - slideRangeLow;
    }

    public override void Update()
    {
        // The 1 mm taken off keeps the centre (fraction 0.49667) from reading 51 after rounding up.
        float fraction = (Transform.LocalPosition.X - 0.001f + slideRangeHigh) / slideRange;
        _slidePercentage = MathF.Ceiling(fraction * 100f);
        if (_slidePercentage != lastSliderPercentage)
            OnSliderChange(_slidePercentage);
        lastSliderPercentage = _slidePercentage;
    }

    public virtual void OnSliderChange(float percentage) => onSliderChange?.Invoke(percentage);
}
