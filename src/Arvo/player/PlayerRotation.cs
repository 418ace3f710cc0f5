using Arvo.Platform;
using Arvo.Platform.XR;

namespace Arvo;

/// <summary>
/// Turns its object about the vertical axis from a thumbstick's horizontal axis (or an input action): one snap of
/// <see cref="SnapRotationAmount"/> degrees per flick past ±0.1, or smoothly at up to <see cref="SmoothTurnSpeed"/>
/// degrees per second. Each snap is announced before and after, so held objects can turn with the player.
/// </summary>
public class PlayerRotation : Component
{
    /// <summary>The stick must cross this value (either sign) to snap; crossing back resets the flick.</summary>
    private const float SnapThreshold = 0.1f;

    public delegate void OnBeforeRotateAction();

    public delegate void OnAfterRotateAction();

    /// <summary>When false the component does nothing.</summary>
    public bool AllowInput = true;
    /// <summary>Bridge axes whose X value steers the turn.</summary>
    public List<InputAxis> inputAxis = new() { InputAxis.RightThumbStickAxis };
    /// <summary>Optional two-axis action whose X value also steers.</summary>
    public InputActionReference? RotateAction;
    /// <summary>Snap turns in steps, or smooth turning.</summary>
    public RotationMechanic RotationType = RotationMechanic.Snap;
    /// <summary>Degrees per snap turn.</summary>
    public float SnapRotationAmount = 45f;

    /// <summary>Kept for configuration; the snap threshold is fixed at 0.1.</summary>
    public float SnapInputAmount = 0.75f;

    /// <summary>Smooth turning speed at full deflection (degrees/s).</summary>
    public float SmoothTurnSpeed = 40f;
    /// <summary>Smooth-turn dead zone (stick units 0..1).</summary>
    public float SmoothTurnMinInput = 0.1f;

    protected float recentSnapTurnTime;
    protected float rotationAmount;
    protected float xAxis;
    protected float previousXInput;

    internal static readonly ClassWideEvent<OnBeforeRotateAction> BeforeRotateListeners = new();
    internal static readonly ClassWideEvent<OnAfterRotateAction> AfterRotateListeners = new();

    /// <summary>Raised before each snap turn (not for smooth turning). Listeners are kept per thread (see <see cref="ClassWideEvent{T}"/>).</summary>
    public static event OnBeforeRotateAction OnBeforeRotate
    {
        add => BeforeRotateListeners.Add(value);
        remove => BeforeRotateListeners.Remove(value);
    }

    /// <summary>Raised after each snap turn.</summary>
    public static event OnAfterRotateAction OnAfterRotate
    {
        add => AfterRotateListeners.Add(value);
        remove => AfterRotateListeners.Remove(value);
    }

    /// <summary>Degrees turned in this frame.</summary>
    public float RotationAmount => rotationAmount;

    public override void Update()
    {
        if (!AllowInput)
            return;
        xAxis = GetAxisInput();
        if (RotationType == RotationMechanic.Smooth)
            DoSmoothRotation(xAxis);
        else
            DoSnapRotation(xAxis);
        previousXInput = xAxis;
    }

    /// <summary>
    /// The steering value: each configured axis's x in order, then the action's; a later value replaces the one
    /// so far when that is 0, or when it is non-zero and greater (signed: left does not override right).
    /// </summary>
    public virtual float GetAxisInput()
    {
        float result = 0f;
        var bridge = InputBridge.Instance;
        for (int i = 0; i < inputAxis.Count; i++)
            result = Stronger(result, bridge.GetInputAxisValue(inputAxis[i]).X);
        var action = RotateAction?.Resolve(Scene);
        if (action != null)
            result = Stronger(result, action.ReadVector2().X);
        return result;
    }

    private static float Stronger(float current, float candidate) =>
        current == 0f || (candidate != 0f && candidate > current) ? candidate : current;

    public virtual void DoSnapRotation(float xInput)
    {
        rotationAmount = 0f;
        if (xInput >= SnapThreshold && previousXInput < SnapThreshold)
            rotationAmount = SnapRotationAmount;
        else if (xInput <= -SnapThreshold && previousXInput > -SnapThreshold)
            rotationAmount = -SnapRotationAmount;
        if (rotationAmount == 0f)
            return;

        BeforeRotateListeners.Listeners?.Invoke();
        TurnBy(rotationAmount);
        recentSnapTurnTime = Scene.Time.Now;
        AfterRotateListeners.Listeners?.Invoke();
    }

    /// <summary>Whether a snap turn happened within the last 0.1 s.</summary>
    public virtual bool RecentlySnapTurned() => Scene.Time.Now - recentSnapTurnTime <= 0.1f;

    public virtual void DoSmoothRotation(float xInput)
    {
        rotationAmount = MathF.Abs(xInput) >= SmoothTurnMinInput ? SmoothTurnSpeed * xInput * Scene.Time.DeltaTime : 0f;
        TurnBy(rotationAmount);
    }

    private void TurnBy(float degrees)
    {
        var euler = Transform.EulerAngles;
        Transform.EulerAngles = euler with { Y = euler.Y + degrees };
    }
}
