using Arvo.Platform.XR;
using Scene = Arvo.Platform.Scene;
using Color = Raylib_cs.Color;
using Raylib_cs;

namespace Arvo.Desktop;

/// <summary>
/// The on-screen help (shown for the first seconds of an interactive run, F1 toggles it) listing the scene's
/// controls, the program's keys and the rig's locomotion mode; the frame panel (F3: time and rate, where the frame
/// went, a graph of the last seconds against a 90 Hz headset's 11.1 ms); the physics debug view's switch (F4);
/// the behaviour graphs' panel (F6).
/// The keys are read from the scene's keyboard, so an input script presses them as a user does.
/// </summary>
internal sealed class Overlays
{
    private const float HelpSecondsAtStart = 6f;
    private const int Margin = 20, ColumnGap = 24, PanelWidth = FrameTimer.Samples, GraphHeight = 90;
    /// <summary>The graph's top, in milliseconds: two frames of a 60 Hz display.</summary>
    private const float GraphMilliseconds = 33.3f;
    /// <summary>A 90 Hz headset's frame.</summary>
    private const float HeadsetFrameMilliseconds = 1000f / 90f;

    private static readonly EmulatorControl[] programControls =
    [
        new("F1", "show or hide this help"),
        new("F3", "frame time, its split and graph"),
        new("F4", "physics debug view"),
        new("F6", "behaviour graphs: where each stands"),
        new("F12", "save a screenshot"),
        new("Esc", "quit (first releases a captured cursor)"),
    ];

    private static readonly byte[] walkingMode = OverlayText.Encode("Locomotion: walking (L: teleport)");
    private static readonly byte[] teleportMode = OverlayText.Encode("Locomotion: teleport (L: walking)");

    private readonly (byte[] Keys, byte[] Action)[] help;
    private readonly int keysWidth, helpWidth;
    private readonly FrameTimer timer = new();
    private readonly GraphOverlay graphs = new();
    private bool helpShown;
    private bool helpTouched;
    private bool frameTimeShown;
    private float sinceStart;
    private byte[]? mode;

    /// <summary>Needs the window open, to measure the text.</summary>
    public Overlays(IReadOnlyList<EmulatorControl> sceneControls, bool helpAtStart)
    {
        helpShown = helpAtStart;
        var controls = sceneControls.Concat(programControls).ToArray();
        help = Array.ConvertAll(controls, c => (OverlayText.Encode(c.Keys), OverlayText.Encode(c.Action)));
        keysWidth = controls.Max(c => OverlayText.Width(c.Keys));
        helpWidth = Math.Max(keysWidth + ColumnGap + controls.Max(c => OverlayText.Width(c.Action)), OverlayText.Width("Locomotion: teleport (L: walking)"));
    }

    public bool HelpShown => helpShown;

    public bool FrameTimeShown => frameTimeShown;

    /// <param name="emulator">the running emulator, whose rig's locomotion mode is shown; null shows none</param>
    /// <param name="seconds">the last frame's wall time, and its split</param>
    public void Update(Scene scene, DesktopHeadsetEmulator? emulator, float seconds, float stepSeconds, float physicsSeconds, float drawSeconds)
    {
        var keys = scene.Input.Keyboard;
        if (keys.WasPressedThisFrame(Key.F4) && scene.FindSystem<Platform.Physics.PhysicsWorld>() is { } physics)
            physics.DebugViewEnabled = !physics.DebugViewEnabled;
        timer.Add(seconds, stepSeconds, physicsSeconds, drawSeconds);
        sinceStart += seconds;
        if (keys.WasPressedThisFrame(Key.F1))
        {
            helpShown = !helpShown;
            helpTouched = true;
        }
        if (keys.WasPressedThisFrame(Key.F3))
            frameTimeShown = !frameTimeShown;
        graphs.Update(scene, seconds);
        if (!helpTouched && sinceStart > HelpSecondsAtStart)
            helpShown = false;
        mode = emulator?.LocomotionMode switch { "walking" => walkingMode, "teleport" => teleportMode, _ => null };
    }

    public void Draw()
    {
        if (helpShown)
            DrawHelp();
        if (frameTimeShown)
            DrawFramePanel();
        graphs.Draw();
    }

    private void DrawFramePanel()
    {
        Span<byte> buffer = stackalloc byte[96];
        int x = Raylib.GetScreenWidth() - PanelWidth - Margin, y = Margin;
        int lines = mode == null ? 2 : 3;
        OverlayText.Box(x, y, PanelWidth, lines * OverlayText.LineHeight + 6 + GraphHeight);
        OverlayText.Draw(OverlayText.FrameTime(buffer, timer), x, y);
        y += OverlayText.LineHeight;
        OverlayText.Draw(OverlayText.FrameSplit(buffer, timer), x, y);
        y += OverlayText.LineHeight;
        if (mode != null)
        {
            OverlayText.Draw(mode, x, y);
            y += OverlayText.LineHeight;
        }
        y += 6;
        int bottom = y + GraphHeight;
        // Newest on the right; a bar per frame, red past the headset's frame.
        for (int age = 0; age < FrameTimer.Samples; age++)
        {
            float ms = timer.Ago(age);
            if (ms <= 0f)
                continue;
            int height = (int)MathF.Ceiling(Math.Min(ms, GraphMilliseconds) / GraphMilliseconds * GraphHeight);
            var color = ms > HeadsetFrameMilliseconds ? new Color(235, 90, 70, 255) : new Color(120, 210, 120, 255);
            Raylib.DrawLine(x + PanelWidth - 1 - age, bottom, x + PanelWidth - 1 - age, bottom - height, color);
        }
        int line = bottom - (int)(HeadsetFrameMilliseconds / GraphMilliseconds * GraphHeight);
        Raylib.DrawLine(x, line, x + PanelWidth, line, new Color(255, 220, 80, 255));
        OverlayText.DrawSmall("11.1 ms"u8, x + 2, line - 12);
    }

    private void DrawHelp()
    {
        int rows = help.Length + (mode == null ? 0 : 1);
        OverlayText.Box(Margin, Margin, helpWidth, rows * OverlayText.LineHeight - 4);
        for (int i = 0; i < help.Length; i++)
        {
            int y = Margin + i * OverlayText.LineHeight;
            OverlayText.Draw(help[i].Keys, Margin, y);
            OverlayText.Draw(help[i].Action, Margin + keysWidth + ColumnGap, y);
        }
        if (mode != null)
            OverlayText.Draw(mode, Margin, Margin + help.Length * OverlayText.LineHeight);
    }
}
