using System.Runtime.InteropServices;

namespace Arvo.Desktop;

/// <summary>
/// Checks that the X display can be opened, and can give an OpenGL context (GLX), before Raylib tries: its window
/// library crashes the process when it cannot, where this gives a reason to show instead.
/// </summary>
internal static partial class X11Display
{
    /// <summary>Null when a window can be opened here, else why not.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux())
            return null;
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name))
            return "there is no display (DISPLAY is not set)";
        try
        {
            var display = XOpenDisplay(name);
            if (display == IntPtr.Zero)
                return $"the display {name} cannot be opened";
            bool glx = XQueryExtension(display, "GLX", out _, out _, out _) != 0;
            XCloseDisplay(display);
            return glx ? null : $"the display {name} has no GLX extension, so no OpenGL context can be made on it";
        }
        catch (DllNotFoundException)
        {
            return "the X11 client library (libX11.so.6) is not installed";
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(IntPtr display, string name, out int majorOpcode, out int firstEvent, out int firstError);
}
