using System.Numerics;

namespace Arvo;

/// <summary>
/// One hand's view of the input bridge's snapshot: the left controls (X and Y as buttons 1 and 2) for
/// <see cref="ControllerHand.Left"/>, the right ones (A and B) for <see cref="ControllerHand.Right"/>, and
/// nothing pressed for <see cref="ControllerHand.None"/>. A value type over the bridge, so reading it allocates
/// nothing; take a fresh one each frame (<see cref="InputBridge.Hand"/>) rather than keeping one.
/// </summary>
public readonly struct HandInput
{
    private readonly InputBridge bridge;
    private readonly ControllerHand hand;

    public HandInput(InputBridge bridge, ControllerHand hand)
    {
        this.bridge = bridge;
        this.hand = hand;
    }

    private bool Left => hand == ControllerHand.Left;

    private bool Right => hand == ControllerHand.Right;

    /// <summary>Grip, 0..1.</summary>
    public float Grip => Left ? bridge.LeftGrip : Right ? bridge.RightGrip : 0f;

    public bool GripDown => Left ? bridge.LeftGripDown : Right && bridge.RightGripDown;

    /// <summary>Trigger, 0..1.</summary>
    public float Trigger => Left ? bridge.LeftTrigger : Right ? bridge.RightTrigger : 0f;

    public bool TriggerDown => Left ? bridge.LeftTriggerDown : Right && bridge.RightTriggerDown;

    public bool TriggerUp => Left ? bridge.LeftTriggerUp : Right && bridge.RightTriggerUp;

    public bool TriggerNear => Left ? bridge.LeftTriggerNear : Right && bridge.RightTriggerNear;

    public bool ThumbNear => Left ? bridge.LeftThumbNear : Right && bridge.RightThumbNear;

    /// <summary>The lower face button held: X on the left controller, A on the right.</summary>
    public bool Button1 => Left ? bridge.XButton : Right && bridge.AButton;

    public bool Button1Down => Left ? bridge.XButtonDown : Right && bridge.AButtonDown;

    public bool Button1Up => Left ? bridge.XButtonUp : Right && bridge.AButtonUp;

    /// <summary>The upper face button held: Y on the left controller, B on the right.</summary>
    public bool Button2 => Left ? bridge.YButton : Right && bridge.BButton;

    public bool Button2Down => Left ? bridge.YButtonDown : Right && bridge.BButtonDown;

    public bool Button2Up => Left ? bridge.YButtonUp : Right && bridge.BButtonUp;

    /// <summary>The thumbstick pressed in (held).</summary>
    public bool ThumbstickClick => Left ? bridge.LeftThumbstick : Right && bridge.RightThumbstick;

    public bool ThumbstickClickDown => Left ? bridge.LeftThumbstickDown : Right && bridge.RightThumbstickDown;

    public bool ThumbstickClickUp => Left ? bridge.LeftThumbstickUp : Right && bridge.RightThumbstickUp;

    /// <summary>Thumbstick deflection, each axis -1..1 after the dead zone.</summary>
    public Vector2 ThumbstickAxis => Left ? bridge.LeftThumbstickAxis : Right ? bridge.RightThumbstickAxis : Vector2.Zero;

    /// <summary>Touch-pad position, each axis -1..1.</summary>
    public Vector2 TouchPadAxis => Left ? bridge.LeftTouchPadAxis : Right ? bridge.RightTouchPadAxis : Vector2.Zero;
}
