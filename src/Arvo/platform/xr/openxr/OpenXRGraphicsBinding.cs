namespace Arvo.Platform.XR.OpenXR;

/// <summary>
/// The host's OpenGL context on X11 (GLX), handed to the runtime so it can share the eye images the host draws.
/// </summary>
public sealed record OpenXRGraphicsBinding(IntPtr XDisplay, uint VisualId, IntPtr FBConfig, ulong Drawable, IntPtr Context);
