using Arvo.Desktop;
using Arvo.Platform;
using Raylib_cs;

namespace Arvo.Bench;

/// <summary>The window the drawing benchmarks draw into, and our frame drawn in it.</summary>
internal static class BenchWindow
{
    public static void Open(string title)
    {
        if (X11Display.Problem() is { } problem)
            throw new InvalidOperationException($"This benchmark opens a window, but {problem}: run it under xvfb-run -a.");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, title);
        if (!Raylib.IsWindowReady())
            throw new InvalidOperationException($"This benchmark could not open its window on display {Environment.GetEnvironmentVariable("DISPLAY")}: see the warning above.");
    }

    /// <summary>One frame of the scene through our renderer, as the program's draw hook does it.</summary>
    public static void Draw(SceneRenderer renderer, Scene scene)
    {
        Raylib.BeginDrawing();
        renderer.Draw(scene);
        Raylib.EndDrawing();
    }
}
