/*
 * Polls the window library's current key and mouse state and writes it into the scene's input
 * objects. Two parallel tables, built once when the type initializes, pair each engine key with
 * its window key, so Read only walks them by index. Mouse buttons are translated by a switch on
 * each read.
 */
using Arvo.Platform;
using Arvo.Platform.XR;
using Raylib_cs;
using MouseButton = Arvo.Platform.XR.MouseButton;

namespace Arvo.Desktop;

/// <summary>Copies the window's keyboard and mouse into the scene's input state before each frame, which lasts as long as it really took.</summary>
internal sealed class RaylibInput : IInputSource
{
    /// <summary>
    /// Enum.GetValues sorts by unsigned value, so the slice drops the lowest-valued member.
    /// </summary>
    private static readonly Key[] keys = Enum.GetValues<Key>()[1..];
    /// <summary>
    /// Shares its indices with keys and must be declared after it. KeyFor runs here once per key:
    /// Digit3 becomes One + 2, which is Three. A name that KeyboardKey lacks makes Enum.Parse
    /// throw, and the type then fails to initialize.
    /// </summary>
    private static readonly KeyboardKey[] windowKeys = Array.ConvertAll(keys, KeyFor);
    private static readonly MouseButton[] buttons = Enum.GetValues<MouseButton>();

    public float FrameSeconds => Raylib.GetFrameTime();

    public void Read(Scene scene)
    {
        var keyboard = scene.Input.Keyboard;
        // Passes on whether a key is held, not whether it was just pressed.
        for (int i = 0; i < keys.Length; i++)
            keyboard.SetKey(keys[i], Raylib.IsKeyDown(windowKeys[i]));
        var mouse = scene.Input.Mouse;
        mouse.Position = Raylib.GetMousePosition();
        mouse.Delta = Raylib.GetMouseDelta();
        mouse.Scroll = Raylib.GetMouseWheelMoveV();
        foreach (var button in buttons)
            mouse.SetButton(button, Raylib.IsMouseButtonDown(ButtonFor(button)));
    }

    /// <summary>
    /// Any value not listed falls through to Back, so a new engine button needs its own case.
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
