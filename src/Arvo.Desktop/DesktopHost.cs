using Arvo.Platform;
using Arvo.Platform.Render;
using Raylib_cs;

namespace Arvo.Desktop;

/// <summary>
/// The window loop: steps the scene in real time and draws it through the scene's draw hook, with overlays and
/// screenshots. Closing the window, or running the asked number of frames, ends it.
/// </summary>
internal sealed class DesktopHost
{
    private const int StartWidth = 1280, StartHeight = 720;

    private readonly DesktopOptions options;
    private readonly Overlays overlays = new();
    private SceneRenderer? renderer;
    private string? captureTo;
    private bool captureAsked;
    private string? captureError;
    private bool warnedNoCamera;

    public DesktopHost(DesktopOptions options) => this.options = options;

    /// <summary>Runs the scene until the window closes or the frames are done; the process exit code.</summary>
    public int Run(Scene scene)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.VSyncHint | ConfigFlags.ResizableWindow);
        Raylib.InitWindow(StartWidth, StartHeight, $"Arvo - {scene.Name}");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("Could not open a window: is a display available? (Headless, run it under xvfb-run -a.)");
            return 1;
        }
        try
        {
            renderer = new SceneRenderer();
            scene.Draw = () => DrawFrame(scene);
            RunFrames(scene);
            scene.Quit();
        }
        finally
        {
            scene.Draw = null;
            renderer?.Dispose();
            Raylib.CloseWindow();
        }
        if (captureError != null)
        {
            Console.Error.WriteLine(captureError);
            return 1;
        }
        return 0;
    }

    private void RunFrames(Scene scene)
    {
        var world = scene.GetSystem<RenderWorld>();
        for (int frame = 0; ; frame++)
        {
            bool closing = Raylib.WindowShouldClose();
            bool last = closing || frame + 1 == options.Frames;
            if (closing && options.Screenshot == null)
                return;
            if (last && options.Screenshot != null)
                (captureTo, captureAsked) = (options.Screenshot, true);
            else if (Raylib.IsKeyPressed(KeyboardKey.F12))
                captureTo = Screenshot.TimestampedName();
            world.SetScreenSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            float seconds = Raylib.GetFrameTime();
            overlays.Update(seconds);
            scene.Step(seconds);
            if (last)
                return;
        }
    }

    private void DrawFrame(Scene scene)
    {
        Raylib.BeginDrawing();
        if (!renderer!.Draw(scene) && !warnedNoCamera)
        {
            Log.Warning("No enabled camera on an object tagged \"MainCamera\": nothing to draw the scene from.");
            warnedNoCamera = true;
        }
        overlays.Draw();
        if (captureTo != null)
        {
            if (Screenshot.Save(captureTo, out var error))
                Console.WriteLine($"Saved screenshot {Path.GetFullPath(captureTo)}");
            else
            {
                Log.Error(error!);
                if (captureAsked)
                    captureError = error;
            }
            captureTo = null;
        }
        Raylib.EndDrawing();
    }
}
