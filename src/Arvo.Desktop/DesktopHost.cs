using System.Diagnostics;
using Arvo.Platform;
using Arvo.Platform.XR;
using Arvo.Platform.Audio;
using Arvo.Platform.Render;
using Arvo.Platform.XR.OpenXR;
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
    private readonly HeadsetEyes eyes = new();
    private Overlays? overlays;
    private SceneRenderer? renderer;
    private DesktopHeadsetEmulator? emulator;
    private bool emulatorSearched;
    private bool cursorHidden;
    private string? captureTo;
    private bool captureAsked;
    private bool saveFailed;
    private bool warnedNoCamera;
    private float drawSeconds;
    private readonly SessionReplay? replay;
    private SessionRecorder? recorder;
    /// <summary>Pictures the window library has numbered so far (it counts F12 presses from 0).</summary>
    private int libraryScreenshots;

    /// <param name="input">the window's keyboard and mouse, or a script played in their place</param>
    /// <param name="report">when given, watched every frame and written to the options' report file at the end</param>
    public DesktopHost(DesktopOptions options, IInputSource input, GrabReport? report = null)
    {
        this.options = options;
        this.input = input;
        this.report = report;
        replay = input as SessionReplay;
    }

    /// <summary>
    /// Runs the scene until the window closes or the frames are done; the process exit code, which is 1 when the
    /// window could not open or the asked-for screenshot or report could not be saved.
    /// </summary>
    public int Run(Scene scene)
    {
        if (options.NoEmulator && !options.XR && scene.FindFirst<DesktopHeadsetEmulator>() != null)
            Log.Warning("--no-emulator: this scene's view and hands are driven by its desktop headset emulator, now switched off, so the view stays where the rig puts an untracked headset (often at floor level) and the hands do not move.");
        if (options.NoEmulator)
            SwitchOffEmulators(scene);
        if (X11Display.Problem() is { } problem)
            return NoWindow(problem);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Four samples a pixel smooth the edges of every mesh, line and panel; asked for, as software OpenGL pays
        // for them with most of its frame rate.
        Raylib.SetConfigFlags(ConfigFlags.VSyncHint | ConfigFlags.ResizableWindow | (options.Msaa ? ConfigFlags.Msaa4xHint : 0));
        if (!WindowOpener.Open(StartWidth, StartHeight, $"Arvo - {scene.Name}"))
            return NoWindow("the window library could not open one");
        // Esc first releases a captured cursor (the emulator's key), so the host decides when it quits.
        Raylib.SetExitKey(KeyboardKey.Null);
        // The runtime is handed the window's OpenGL context, so it starts once the window is open.
        bool headset = options.XR && StartOpenXR(scene);
        if (headset)
            SwitchOffEmulators(scene);
        var audio = SoundDevice.Open();
        try
        {
            if (audio == null)
                Log.Info("No audio device: running without sound.");
            else
                scene.GetSystem<AudioSystem>().Output = audio;
            renderer = new SceneRenderer { Shadows = options.Shadows };
            // A run of a set number of frames is scripted: nobody is there to read the help.
            overlays = new Overlays(FindEmulator(scene) != null ? DesktopHeadsetEmulator.Controls : [], helpAtStart: options.Frames == null && replay == null);
            scene.Draw = () => DrawFrame(scene);
            scene.SceneLoaded += (_, _) =>
            {
                emulatorSearched = false;
                if (options.NoEmulator || headset)
                    SwitchOffEmulators(scene);
            };
            // The opened scene is greeted as a loaded one is (faded in from black), except in a run of a set number
            // of frames: its pictures show the scene from the start.
            bool greet = replay?.Greeted ?? options.Frames == null;
            if (greet)
                scene.AnnounceLoaded(scene.Name);
            if (options.Record != null)
                recorder = new SessionRecorder(options.Record, greet);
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
            recorder?.Dispose();
            // The runtime shares the window's OpenGL context: it lets go of it before the window closes.
            scene.Devices.StopOpenXR();
            eyes.Dispose();
            (audio as IDisposable)?.Dispose();
            renderer?.Dispose();
            Raylib.CloseWindow();
        }
        return saveFailed ? 1 : 0;
    }

    private static void SwitchOffEmulators(Scene scene)
    {
        foreach (var e in scene.FindAll<DesktopHeadsetEmulator>(includeInactive: true))
            e.Enabled = false;
    }

    /// <summary>
    /// The runtime's headset drives the rig and is drawn into through the window's OpenGL context, the window
    /// mirroring its view. A runtime that cannot take the context may still track headless (drawn in the window
    /// only); without a runtime the emulator stays.
    /// </summary>
    private static bool StartOpenXR(Scene scene)
    {
        if (!OpenXRBackend.IsRuntimeAvailable(out string reason))
        {
            Log.Warning($"OpenXR: {reason}. Using the desktop headset emulator instead.");
            return false;
        }
        reason = "the window has no GLX context to share";
        if (GlxContext.Current() is { } context && scene.Devices.UseOpenXR(out reason, context))
        {
            var xr = scene.Devices.OpenXR!;
            Log.Info($"OpenXR: \"{xr.SystemName}\" on {xr.RuntimeName} drives the view and the hands; both eyes are drawn into the headset and the window mirrors its view.");
            return true;
        }
        if (scene.Devices.UseOpenXR(out string headless))
        {
            var xr = scene.Devices.OpenXR!;
            Log.Info($"OpenXR: \"{xr.SystemName}\" on {xr.RuntimeName} drives the view and the hands; the headset cannot be drawn into ({reason}), so the view is shown in the window only.");
            return true;
        }
        Log.Warning($"OpenXR: {headless}. Using the desktop headset emulator instead.");
        return false;
    }

    private static int NoWindow(string reason)
    {
        WindowOpener.Fail(reason);
        return 1;
    }

    private void RunFrames(Scene scene)
    {
        var world = scene.GetSystem<RenderWorld>();
        var keys = scene.Input.Keyboard;
        long frameStart = Stopwatch.GetTimestamp();
        float stepSeconds = 0f, physicsSeconds = 0f;
        for (int frame = 0; ; frame++)
        {
            int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
            world.SetScreenSize(width, height);
            input.Read(scene);
            bool closing = Raylib.WindowShouldClose() || (keys.WasPressedThisFrame(Key.Escape) && !cursorHidden) || scene.QuitRequested;
            bool last = closing || frame + 1 == (replay != null ? Math.Min(options.Frames ?? replay.Frames, replay.Frames) : options.Frames);
            if (closing && options.Screenshot == null)
                return;
            if (last && options.Screenshot != null)
                (captureTo, captureAsked) = (options.Screenshot, true);
            else if (keys.WasPressedThisFrame(Key.F12))
                captureTo = Screenshot.TimestampedName();
            // A scripted run's input is the script, whoever has the window.
            SmoothLocomotion.ApplicationHasFocus = options.InputScript != null || replay != null || Raylib.IsWindowFocused();
            var emulated = FindEmulator(scene);
            long now = Stopwatch.GetTimestamp();
            overlays!.Update(scene, emulated, (float)Stopwatch.GetElapsedTime(frameStart, now).TotalSeconds, stepSeconds, physicsSeconds, drawSeconds);
            frameStart = now;
            float seconds = input.FrameSeconds;
            recorder?.Read(scene, emulated != null);
            scene.Step(seconds);
            stepSeconds = (float)Stopwatch.GetElapsedTime(now).TotalSeconds - drawSeconds;
            physicsSeconds = (float)scene.FixedStepsDuration.TotalSeconds;
            recorder?.Write(scene, seconds);
            replay?.Stepped(scene);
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
        long start = Stopwatch.GetTimestamp();
        if (scene.Devices.OpenXR is { ShouldDrawEyes: true } xr)
            eyes.Draw(scene, xr, renderer!);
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
        EndDrawing();
        drawSeconds = (float)Stopwatch.GetElapsedTime(start).TotalSeconds;
    }

    /// <summary>
    /// Ends the frame. The window library saves a picture of its own (screenshotNNN.png in the working directory)
    /// when F12 is pressed on the window, beside ours; a file of its that was not there before is removed.
    /// </summary>
    private void EndDrawing()
    {
        if (!Raylib.IsKeyPressed(KeyboardKey.F12) || Raylib.IsKeyDown(KeyboardKey.LeftControl))
        {
            Raylib.EndDrawing();
            return;
        }
        string theirs = Path.GetFullPath($"screenshot{libraryScreenshots:000}.png");
        bool existed = File.Exists(theirs);
        Raylib.EndDrawing();
        libraryScreenshots++;
        if (!existed && File.Exists(theirs))
        {
            try { File.Delete(theirs); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }
}
