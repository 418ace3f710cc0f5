/*
 * Polls the window library once per frame and writes the results into the scene's input objects.
 * The static tables pair each engine key and gamepad button with its window counterpart up front,
 * so Read only walks arrays by index; mouse buttons are translated on each call instead. Read
 * handles keyboard and mouse itself, then passes the gamepad to ReadGamepad, which picks a slot
 * and converts its axes to the engine's ranges.
 */
using System.Numerics;
using Arvo.Platform;
using Arvo.Platform.XR;
using Raylib_cs;
using GamepadButton = Arvo.Platform.XR.GamepadButton;
using MouseButton = Arvo.Platform.XR.MouseButton;

namespace Arvo.Desktop;

/// <summary>
/// Copies the window's keyboard, mouse and first connected gamepad into the scene's input state before each frame,
/// which lasts as long as it really took.
/// </summary>
internal sealed class RaylibInput : IInputSource
{
    /// <summary>
    /// GetValues sorts by value, so the slice drops the lowest one.
    /// </summary>
    private static readonly Key[] keys = Enum.GetValues<Key>()[1..];
    /// <summary>
    /// Index i here matches index i in keys. Static fields initialize in textual order, so keys
    /// must stay declared above. KeyFor parses names it has no case for, so an engine key without a
    /// window key of the same name throws while this type initializes.
    /// </summary>
    private static readonly KeyboardKey[] windowKeys = Array.ConvertAll(keys, KeyFor);
    private static readonly MouseButton[] buttons = Enum.GetValues<MouseButton>();
    private static readonly GamepadButton[] padButtons = Enum.GetValues<GamepadButton>();
    /// <summary>
    /// Runs parallel to padButtons and must stay below it, for the same initialization order.
    /// </summary>
    private static readonly Raylib_cs.GamepadButton[] windowPadButtons = Array.ConvertAll(padButtons, PadButtonFor);

    /// <summary>The window library watches this many gamepads.</summary>
    private const int GamepadSlots = 4;

    /// <summary>
    /// The library reports how long the last frame took, and that stands in for the coming one.
    /// </summary>
    public float FrameSeconds => Raylib.GetFrameTime();

    public void Read(Scene scene)
    {
        var keyboard = scene.Input.Keyboard;
        // Writes the held state of every listed key, released ones included, so a key let go is
        // cleared on the next call.
        for (int i = 0; i < keys.Length; i++)
            keyboard.SetKey(keys[i], Raylib.IsKeyDown(windowKeys[i]));
        var mouse = scene.Input.Mouse;
        mouse.Position = Raylib.GetMousePosition();
        mouse.Delta = Raylib.GetMouseDelta();
        mouse.Scroll = Raylib.GetMouseWheelMoveV();
        foreach (var button in buttons)
            mouse.SetButton(button, Raylib.IsMouseButtonDown(ButtonFor(button)));
        ReadGamepad(scene.Input.Gamepad);
    }

    private static void ReadGamepad(Gamepad pad)
    {
        // Takes the lowest connected slot: with pads in 1 and 3, slot ends at 1. With none, it
        // ends at GamepadSlots, which the next step reads as disconnected.
        int slot = 0;
        while (slot < GamepadSlots && !Raylib.IsGamepadAvailable(slot))
            slot++;
        pad.Connected = slot < GamepadSlots;
        if (!pad.Connected)
            return;
        // The window library's sticks point down for positive Y, and its triggers go from -1 (released) to 1.
        pad.LeftStick = new Vector2(Raylib.GetGamepadAxisMovement(slot, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(slot, GamepadAxis.LeftY));
        pad.RightStick = new Vector2(Raylib.GetGamepadAxisMovement(slot, GamepadAxis.RightX), -Raylib.GetGamepadAxisMovement(slot, GamepadAxis.RightY));
        // Maps -1..1 onto 0..1: released -1 gives 0, halfway 0 gives 0.5, fully pulled 1 gives 1.
        pad.LeftTrigger = (Raylib.GetGamepadAxisMovement(slot, GamepadAxis.LeftTrigger) + 1f) * 0.5f;
        pad.RightTrigger = (Raylib.GetGamepadAxisMovement(slot, GamepadAxis.RightTrigger) + 1f) * 0.5f;
        for (int i = 0; i < padButtons.Length; i++)
            pad.SetButton(padButtons[i], Raylib.IsGamepadButtonDown(slot, windowPadButtons[i]));
    }

    /// <summary>The window library's button for an engine gamepad button, by position (A is the lower face button).</summary>
    public static Raylib_cs.GamepadButton PadButtonFor(GamepadButton button) => button switch
    {
        GamepadButton.A => Raylib_cs.GamepadButton.RightFaceDown,
        GamepadButton.B => Raylib_cs.GamepadButton.RightFaceRight,
        GamepadButton.X => Raylib_cs.GamepadButton.RightFaceLeft,
        GamepadButton.Y => Raylib_cs.GamepadButton.RightFaceUp,
        GamepadButton.LeftBumper => Raylib_cs.GamepadButton.LeftTrigger1,
        GamepadButton.RightBumper => Raylib_cs.GamepadButton.RightTrigger1,
        GamepadButton.Start => Raylib_cs.GamepadButton.MiddleRight,
        GamepadButton.Select => Raylib_cs.GamepadButton.MiddleLeft,
        GamepadButton.LeftStick => Raylib_cs.GamepadButton.LeftThumb,
        _ => Raylib_cs.GamepadButton.RightThumb,
    };

    /// <summary>
    /// Any value without its own case, not just Back, falls through to the window's Back button.
    /// </summary>
    private static Raylib_cs.MouseButton ButtonFor(MouseButton button) => button switch
    {
        MouseButton.Left => Raylib_cs.MouseButton.Left,
        MouseButton.Right => Raylib_cs.MouseButton.Right,
        MouseButton.Middle => Raylib_cs.MouseButton.Middle,
        MouseButton.Forward => Raylib_cs.MouseButton.Forward,
        _ => Raylib_cs.MouseButton.Back,
    };

    /// <summary>The window library's key for an engine key; the names differ only for a few.</summary>
    public static KeyboardKey KeyFor(Key key) => key switch
    {
        Key.Backquote => KeyboardKey.Grave,
        Key.Quote => KeyboardKey.Apostrophe,
        Key.Equals => KeyboardKey.Equal,
        Key.Digit0 => KeyboardKey.Zero,
        >= Key.Digit1 and <= Key.Digit9 => KeyboardKey.One + (key - Key.Digit1),
        Key.LeftCtrl => KeyboardKey.LeftControl,
        Key.RightCtrl => KeyboardKey.RightControl,
        Key.LeftArrow => KeyboardKey.Left,
        Key.RightArrow => KeyboardKey.Right,
        Key.UpArrow => KeyboardKey.Up,
        Key.DownArrow => KeyboardKey.Down,
        Key.None => KeyboardKey.Null,
        _ => Enum.Parse<KeyboardKey>(key.ToString()),
    };
}
