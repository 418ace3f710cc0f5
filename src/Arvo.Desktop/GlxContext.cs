/*
 * Collects the native GLX handles of the OpenGL context current on the calling thread, so that an
 * OpenXR session can share it. The context and its drawable come straight from GLX, but the
 * context reports its frame-buffer configuration only as a number, so the handle is found by
 * searching the screen's configurations. It must run after the window is open and on the thread
 * that draws; a null result makes the host try headless tracking.
 */
using System.Runtime.InteropServices;
using Arvo.Platform.XR.OpenXR;

namespace Arvo.Desktop;

/// <summary>The window's current OpenGL context as GLX knows it, for handing to an OpenXR runtime.</summary>
internal static class GlxContext
{
    private const string LibGL = "libGL.so.1";
    private const int FBConfigId = 0x8013, Screen = 0x800C, VisualId = 0x800B;

    [DllImport(LibGL)] private static extern IntPtr glXGetCurrentDisplay();
    [DllImport(LibGL)] private static extern ulong glXGetCurrentDrawable();
    [DllImport(LibGL)] private static extern IntPtr glXGetCurrentContext();
    [DllImport(LibGL)] private static extern int glXQueryContext(IntPtr display, IntPtr context, int attribute, out int value);
    [DllImport(LibGL)] private static extern IntPtr glXGetFBConfigs(IntPtr display, int screen, out int count);
    [DllImport(LibGL)] private static extern int glXGetFBConfigAttrib(IntPtr display, IntPtr config, int attribute, out int value);
    [DllImport("libX11.so.6")] private static extern int XFree(IntPtr data);

    /// <summary>The current context with its display, drawable, frame-buffer configuration and visual; null without GLX.</summary>
    public static OpenXRGraphicsBinding? Current()
    {
        try
        {
            IntPtr display = glXGetCurrentDisplay(), context = glXGetCurrentContext();
            ulong drawable = glXGetCurrentDrawable();
            // GLX queries return 0 on success; the handles are tested first, so no query runs
            // without a current context.
            if (display == IntPtr.Zero || context == IntPtr.Zero || drawable == 0
                || glXQueryContext(display, context, FBConfigId, out int configId) != 0
                || glXQueryContext(display, context, Screen, out int screen) != 0)
                return null;
            IntPtr configs = glXGetFBConfigs(display, screen, out int count);
            try
            {
                for (int i = 0; i < count; i++)
                {
                    // The array holds pointers: entry 3 sits at byte 24 in a 64-bit process.
                    IntPtr config = Marshal.ReadIntPtr(configs, i * IntPtr.Size);
                    if (glXGetFBConfigAttrib(display, config, FBConfigId, out int id) == 0 && id == configId)
                    {
                        glXGetFBConfigAttrib(display, config, VisualId, out int visual);
                        return new OpenXRGraphicsBinding(display, (uint)visual, config, drawable, context);
                    }
                }
            }
            finally
            {
                // Runs on the return inside the loop too; XFree releases only the array, so the
                // chosen configuration handle stays usable.
                if (configs != IntPtr.Zero)
                    XFree(configs);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
        // Reached when no configuration matches or a library or entry point is missing.
        return null;
    }
}
