using System.Numerics;

namespace Arvo.Platform.XR;

/// <summary>
/// The mouse: pointer position in window pixels, this frame's movement and scroll, and its buttons. The window
/// (or a test) sets them before a frame; movement and scroll are per frame and go back to zero after it.
/// </summary>
public sealed class Mouse
{
    private const int ButtonCount = 5;

    private readonly bool[] down = new bool[ButtonCount];
    private readonly bool[] downLastFrame = new bool[ButtonCount];

    public Vector2 Position { get; set; }

    public Vector2 Delta { get; set; }

    public Vector2 Scroll { get; set; }

    public void SetButton(MouseButton button, bool isDown) => down[(int)button] = isDown;

    public bool IsDown(MouseButton button) => down[(int)button];

    public bool WasPressedThisFrame(MouseButton button) => down[(int)button] && !downLastFrame[(int)button];

    /// <summary>Whether any button went down this frame.</summary>
    public bool AnyPressedThisFrame()
    {
        for (int i = 0; i < down.Length; i++)
            if (down[i] && !downLastFrame[i])
                return true;
        return false;
    }

    public bool WasReleasedThisFrame(MouseButton button) => !down[(int)button] && downLastFrame[(int)button];

    internal void EndFrame()
    {
        Array.Copy(down, downLastFrame, ButtonCount);
        Delta = Vector2.Zero;
        Scroll = Vector2.Zero;
    }
}
