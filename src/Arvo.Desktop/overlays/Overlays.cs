using Raylib_cs;

namespace Arvo.Desktop;

/// <summary>
/// The on-screen help (shown for the first seconds of an interactive run, F1 toggles it) listing the scene's
/// controls and the program's keys, the frame-time readout (F3) and the physics debug view's switch (F4).
/// </summary>
internal sealed class Overlays
{
    private const float HelpSecondsAtStart = 6f;
    private const int Margin = 20, ColumnGap = 24, ReadoutWidth = 180;

    private static readonly EmulatorControl[] programControls =
    [
        new("F1", "show or hide this help"),
        new("F3", "frame time and rate"),
        new("F4", "physics debug view"),
        new("F12", "save a screenshot"),
        new("Esc", "quit (first releases a captured cursor)"),
    ];

    private readonly (byte[] Keys, byte[] Action)[] help;
    private readonly int keysWidth, helpWidth;
    private readonly FrameTimer timer = new();
    private bool helpShown;
    private bool helpTouched;
    private bool frameTimeShown;
    private float sinceStart;

    /// <summary>Needs the window open, to measure the text.</summary>
    public Overlays(IReadOnlyList<EmulatorControl> sceneControls, bool helpAtStart)
    {
        helpShown = helpAtStart;
        var controls = sceneControls.Concat(programControls).ToArray();
        help = Array.ConvertAll(controls, c => (OverlayText.Encode(c.Keys), OverlayText.Encode(c.Action)));
        keysWidth = controls.Max(c => OverlayText.Width(c.Keys));
        helpWidth = keysWidth + ColumnGap + controls.Max(c => OverlayText.Width(c.Action));
    }

    public void Update(Platform.Scene scene, float seconds)
    {
        if (Raylib.IsKeyPressed(KeyboardKey.F4) && scene.FindSystem<Platform.Physics.PhysicsWorld>() is { } physics)
            physics.DebugViewEnabled = !physics.DebugViewEnabled;
        timer.Add(seconds);
        sinceStart += seconds;
        if (Raylib.IsKeyPressed(KeyboardKey.F1))
        {
            helpShown = !helpShown;
            helpTouched = true;
        }
        if (Raylib.IsKeyPressed(KeyboardKey.F3))
            frameTimeShown = !frameTimeShown;
        if (!helpTouched && sinceStart > HelpSecondsAtStart)
            helpShown = false;
    }

    public void Draw()
    {
        if (helpShown)
            DrawHelp();
        if (frameTimeShown)
        {
            Span<byte> buffer = stackalloc byte[64];
            int x = Raylib.GetScreenWidth() - ReadoutWidth - Margin;
            OverlayText.Box(x, Margin, ReadoutWidth, OverlayText.Size);
            OverlayText.Draw(OverlayText.FrameTime(buffer, timer), x, Margin);
        }
    }

    private void DrawHelp()
    {
        OverlayText.Box(Margin, Margin, helpWidth, help.Length * OverlayText.LineHeight - 4);
        for (int i = 0; i < help.Length; i++)
        {
            int y = Margin + i * OverlayText.LineHeight;
            OverlayText.Draw(help[i].Keys, Margin, y);
            OverlayText.Draw(help[i].Action, Margin + keysWidth + ColumnGap, y);
        }
    }
}
