using Arvo.Platform;
using Arvo.Platform.Audio;
using Arvo.Platform.Render;
using Raylib_cs;

namespace Arvo.Desktop;

/// <summary>
/// The window loop: steps the scene in real time, plays its sound and draws it through the scene's draw hook,
/// with overlays and screenshots. Closing the window, or running the asked number of frames, ends it.
/// </summary>
internal sealed class DesktopHost
{
    private const int StartWidth = 1280, StartHeight = 720;

    private readonly DesktopOptions options;
    private readonly IInputSource input;
    private readonly GrabReport? report;
    private Overlays? overlays;
    private SceneRenderer? renderer;
    private DesktopHeadsetEmulator? emulator;
    private bool emulatorSearched;
    private bool cursorHidden;
    private string? captureTo;
    private bool captureAsked;
    private bool saveFailed;
    private bool warnedNoCamera;

    /// <param name="input">the window's keyboard and mouse, or a script played in their place</param>
    /// <param name="report">when given, watched every frame and written to the options' report file at the end</param>
    public DesktopHost(DesktopOptions options, IInputSource input, GrabReport? report = null)
    {
        this.options = options;
        this.input = input;
        this.report = report;
    }

    /// <summary>
    /// Runs the scene until the window closes or the frames are done; the process exit code, which is 1 when the
    /// window could not open or the asked-for screenshot or report could not be saved.
    /// </summary>
    public int Run(Scene scene)
    {
        if (options.NoEmulator)
            foreach (var e in scene.FindAll<DesktopHeadsetEmulator>(includeInactive: true))
                e.Enabled = false;
        if (X11Display.Problem() is { } problem)
            return NoWindow(problem);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.VSyncHint | ConfigFlags.ResizableWindow);
        Raylib.InitWindow(StartWidth, StartHeight, $"Arvo - {scene.Name}");
        if (!Raylib.IsWindowReady())
            return NoWindow("the window library could not open one");
        // Esc first releases a captured cursor (the emulator's key), so the host decides when it quits.
        Raylib.SetExitKey(KeyboardKey.Null);
        var audio = RaylibAudioOutput.TryOpen();
        try
        {
            if (audio == null)
                Log.Info("No audio device: running without sound.");
            else
                scene.GetSystem<AudioSystem>().Output = audio;
            renderer = new SceneRenderer();
            // A run of a set number of frames is scripted: nobody is there to read the help.
            overlays = new Overlays(FindEmulator(scene) != null ? DesktopHeadsetEmulator.Controls : [], helpAtStart: options.Frames == null);
            scene.Draw = () => DrawFrame(scene);
            scene.SceneLoaded += (_, _) => emulatorSearched = false;
            // The opened scene is greeted as a loaded one is (faded in from black), except in a run of a set number
            // of frames: its pictures show the scene from the start.
            if (options.Frames == null)
                scene.AnnounceLoaded(scene.Name);
            RunFrames(scene);
            scene.Quit();
            if (report != null && !report.Write(options.Report!, scene, out var error))
            {
                Log.Error(error!);
                saveFailed = true;
            }
        }
        finally
        {
            scene.Draw = null;
            audio?.Dispose();
            renderer?.Dispose();
            Raylib.CloseWindow();
        }
        return saveFailed ? 1 : 0;
    }

    private static int NoWindow(string reason)
    {
        Console.Error.WriteLine($"Cannot open a window: {reason}. Headless, run the program under xvfb-run -a.");
        return 1;
    }

    private void RunFrames(Scene scene)
    {
        var world = scene.GetSystem<RenderWorld>();
        for (int frame = 0; ; frame++)
        {
            bool closing = Raylib.WindowShouldClose() || (Raylib.IsKeyPressed(KeyboardKey.Escape) && !cursorHidden);
            bool last = closing || frame + 1 == options.Frames;
            if (closing && options.Screenshot == null)
                return;
            if (last && options.Screenshot != null)
                (captureTo, captureAsked) = (options.Screenshot, true);
            else if (Raylib.IsKeyPressed(KeyboardKey.F12))
                captureTo = Screenshot.TimestampedName();
            int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
            world.SetScreenSize(width, height);
            input.Read(scene);
            // A scripted run's input is the script, whoever has the window.
            SmoothLocomotion.ApplicationHasFocus = options.InputScript != null || Raylib.IsWindowFocused();
            var emulated = FindEmulator(scene);
            float seconds = input.FrameSeconds;
            overlays!.Update(scene, seconds);
            scene.Step(seconds);
            report?.Watch(scene);
            ShowCursor(emulated?.CursorCaptured != true);
            if (last)
                return;
        }
    }

    /// <summary>
    /// The scene's running emulator. The scene is searched once, and again only after a scene load or once the
    /// emulator found is gone, so a scene without one is not searched every frame.
    /// </summary>
    private DesktopHeadsetEmulator? FindEmulator(Scene scene)
    {
        if (!emulatorSearched || (emulator != null && emulator.IsDestroyed))
        {
            emulator = scene.FindFirst<DesktopHeadsetEmulator>();
            emulatorSearched = true;
        }
        return emulator != null && emulator.IsActiveAndEnabled ? emulator : null;
    }

    /// <summary>While the emulator looks around with the mouse the cursor is hidden and held in the window.</summary>
    private void ShowCursor(bool show)
    {
        if (show == !cursorHidden)
            return;
        cursorHidden = !show;
        if (show)
            Raylib.EnableCursor();
        else
            Raylib.DisableCursor();
    }

    private void DrawFrame(Scene scene)
    {
        Raylib.BeginDrawing();
        if (!renderer!.Draw(scene) && !warnedNoCamera)
        {
            Log.Warning("No enabled camera on an object tagged \"MainCamera\": nothing to draw the scene from.");
            warnedNoCamera = true;
        }
        overlays!.Draw();
        if (captureTo != null)
        {
            if (Screenshot.Save(captureTo, out var error))
                Console.WriteLine($"Saved screenshot {Path.GetFullPath(captureTo)}");
            else
            {
                Log.Error(error!);
                saveFailed |= captureAsked;
            }
            captureTo = null;
        }
        Raylib.EndDrawing();
    }
}
