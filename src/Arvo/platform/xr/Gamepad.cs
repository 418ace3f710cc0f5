using System.Numerics;

namespace Arvo.Platform.XR;

/// <summary>
/// The first gamepad, if one is plugged in: its sticks (up and right positive, each within the unit circle),
/// analog triggers from 0 (released) to 1 and its buttons. The window (or a test) sets them before a frame; they
/// hold until set again. With none connected every control reads as at rest.
/// </summary>
public sealed class Gamepad
{
    private static readonly int ButtonCount = Enum.GetValues<GamepadButton>().Length;

    private readonly bool[] down = new bool[ButtonCount];
    private readonly bool[] downLastFrame = new bool[ButtonCount];
    private Vector2 leftStick, rightStick;
    private float leftTrigger, rightTrigger;

    public bool Connected { get; set; }

    public Vector2 LeftStick
    {
        get => Connected ? leftStick : Vector2.Zero;
        set => leftStick = Stick(value);
    }

    public Vector2 RightStick
    {
        get => Connected ? rightStick : Vector2.Zero;
        set => rightStick = Stick(value);
    }

    public float LeftTrigger
    {
        get => Connected ? leftTrigger : 0f;
        set => leftTrigger = Pull(value);
    }

    public float RightTrigger
    {
        get => Connected ? rightTrigger : 0f;
        set => rightTrigger = Pull(value);
    }

    public void SetButton(GamepadButton button, bool isDown) => down[(int)button] = isDown;

    public bool IsDown(GamepadButton button) => Connected && down[(int)button];

    public bool WasPressedThisFrame(GamepadButton button) => IsDown(button) && !downLastFrame[(int)button];

    /// <summary>Whether any button went down this frame.</summary>
    public bool AnyPressedThisFrame()
    {
        for (int i = 0; i < downLastFrame.Length; i++)
            if (WasPressedThisFrame((GamepadButton)i))
                return true;
        return false;
    }

    public bool WasReleasedThisFrame(GamepadButton button) => !IsDown(button) && downLastFrame[(int)button];

    internal void EndFrame()
    {
        for (int i = 0; i < ButtonCount; i++)
            downLastFrame[i] = Connected && down[i];
    }

    private static Vector2 Stick(Vector2 v)
    {
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y))
            return Vector2.Zero;
        float length = v.Length();
        return length > 1f ? v / length : v;
    }

    private static float Pull(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;
}
