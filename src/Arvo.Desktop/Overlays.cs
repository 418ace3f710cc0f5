/*
 * Keeps a help box and a frame-time line as flags that Update changes and Draw reads. Update
 * expects one call per frame with that frame's seconds, because it feeds the timer and the
 * start-up clock and reads key presses that last a single frame.
 */
using Raylib_cs;

namespace Arvo.Desktop;

/// <summary>
/// The on-screen help (shown for the first seconds, F1 toggles it) and the frame-time readout (F3).
/// </summary>
internal sealed class Overlays
{
    private const float HelpSecondsAtStart = 6f;

    private static readonly string[] helpLines =
    [
        "F1    show or hide this help",
        "F3    frame time and rate",
        "F12   save a screenshot",
        "Esc   quit",
    ];

    /// <summary>
    /// Static fields initialize in the order written, so this must stay below helpLines.
    /// </summary>
    private static readonly byte[] helpText = OverlayText.Encode(string.Join('\n', helpLines));

    private readonly FrameTimer timer = new();
    private bool helpShown = true;
    private bool helpTouched;
    private bool frameTimeShown;
    private float sinceStart;

    public void Update(float seconds)
    {
        timer.Add(seconds);
        sinceStart += seconds;
        if (Raylib.IsKeyPressed(KeyboardKey.F1))
        {
            helpShown = !helpShown;
            helpTouched = true;
        }
        if (Raylib.IsKeyPressed(KeyboardKey.F3))
            frameTimeShown = !frameTimeShown;
        // The first F1 press ends this timeout for good: help reopened at 10 s stays open until F1
        // is pressed again.
        if (!helpTouched && sinceStart > HelpSecondsAtStart)
            helpShown = false;
    }

    public void Draw()
    {
        if (helpShown)
            OverlayText.Draw(helpText, 20, 20, 300, helpLines.Length * (OverlayText.Size + 2));
        if (frameTimeShown)
        {
            Span<byte> buffer = stackalloc byte[64];
            OverlayText.Draw(OverlayText.FrameTime(buffer, timer), Raylib.GetScreenWidth() - 200, 20, 180, OverlayText.Size);
        }
    }
}
