using Arvo.Platform;
using Arvo.Platform.XR.OpenXR;
using Raylib_cs;

namespace Arvo.Desktop;

/// <summary>
/// Draws both eyes of an OpenXR frame into the runtime's images: each image gets a frame buffer with a depth
/// buffer of its own the first time it comes round, and the scene is drawn into it from that eye.
/// </summary>
internal sealed class HeadsetEyes : IDisposable
{
    private readonly Dictionary<uint, uint> targets = new();

    public void Draw(Scene scene, OpenXRBackend xr, SceneRenderer renderer)
    {
        renderer.DrawShadowMap(scene);
        for (int i = 0; i < xr.EyeCount; i++)
        {
            var eye = xr.Eye(i);
            uint image = xr.AcquireEyeImage(i);
            if (image == 0)
                continue;
            var framebuffer = TargetFor(image, eye.Width, eye.Height);
            Raylib.BeginTextureMode(new RenderTexture2D
            {
                Id = framebuffer,
                Texture = new Texture2D { Id = image, Width = eye.Width, Height = eye.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
            });
            renderer.Draw(scene, eye);
            Raylib.EndTextureMode();
            xr.ReleaseEyeImage(i);
        }
    }

    private uint TargetFor(uint image, int width, int height)
    {
        if (targets.TryGetValue(image, out var target))
            return target;
        uint framebuffer = Rlgl.LoadFramebuffer();
        uint depth = Rlgl.LoadTextureDepth(width, height, true);
        Rlgl.FramebufferAttach(framebuffer, image, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.FramebufferAttach(framebuffer, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Renderbuffer, 0);
        if (!Rlgl.FramebufferComplete(framebuffer))
            Log.Warning("OpenXR: an eye's frame buffer is incomplete; that eye may stay dark.");
        targets[image] = framebuffer;
        return framebuffer;
    }

    public void Dispose()
    {
        // Unloading a frame buffer deletes its depth buffer too; the colour images are the runtime's.
        foreach (var framebuffer in targets.Values)
            Rlgl.UnloadFramebuffer(framebuffer);
        targets.Clear();
    }
}
