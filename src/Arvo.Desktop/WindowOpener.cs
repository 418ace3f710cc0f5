using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Arvo.Desktop;

/// <summary>
/// Opens the window, listening to the window library while it does: when it reports that it cannot make the
/// window or its OpenGL context (no GLX, a display that refuses the connection), it would go on and crash the
/// process, so the program says what failed and how to get a display, and exits with 1 there and then.
/// </summary>
internal static unsafe class WindowOpener
{
    public const string HowToGetADisplay =
        "Headless, run the program under xvfb-run -a (Xvfb with Mesa's software OpenGL: apt-get install xvfb xauth libgl1-mesa-dri libglx-mesa0).";

    /// <summary>Opens the window; false when the library gave up without a crash.</summary>
    public static bool Open(int width, int height, string title)
    {
        Raylib.SetTraceLogCallback(&Listen);
        try
        {
            Raylib.InitWindow(width, height, title);
        }
        finally
        {
            Raylib.SetTraceLogCallback(null);
        }
        return Raylib.IsWindowReady();
    }

    public static void Fail(string reason) => Console.Error.WriteLine($"Cannot open a window: {reason}. {HowToGetADisplay}");

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Listen(int level, sbyte* text, sbyte* args)
    {
        string message = Logging.GetLogMessage((nint)text, (nint)args);
        if (level < (int)TraceLogLevel.Warning)
            return;
        // Any error of the window library's while it makes the window is fatal to it.
        if (message.StartsWith("GLFW: Error", StringComparison.Ordinal) || message.Contains("Failed to", StringComparison.Ordinal))
        {
            Fail($"the window library failed ({message})");
            Console.Error.Flush();
            Environment.Exit(1);
        }
        Console.Error.WriteLine($"WARNING: {message}");
    }
}
