/*
 * Uploads RGBA pixels and, for streamed textures, rewrites them in place while the size holds.
 * Upload picks the filtering by whether the texture is streamed, and TryUpdate relies on that
 * choice, since it refreshes no mipmaps.
 */
using Raylib_cs;
using Texture = Arvo.Platform.Render.Texture;

namespace Arvo.Desktop;

/// <summary>Engine textures on the GPU: repeating, with mipmaps so distant surfaces do not shimmer (video pictures without).</summary>
internal sealed unsafe class RaylibTextureCache : GpuCache<Texture, Texture2D>
{
    protected override int VersionOf(Texture texture) => texture.Version;

    protected override void Unload(Texture2D gpu) => Raylib.UnloadTexture(gpu);

    protected override Texture2D Upload(Texture texture)
    {
        // The image borrows this pinned array, so it must not go to UnloadImage, which would free
        // managed memory.
        fixed (byte* pixels = texture.Pixels)
        {
            var image = new Image
            {
                Data = pixels,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            var gpu = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureWrap(gpu, TextureWrap.Repeat);
            // Returns before mipmaps are made: later updates write only the base level and would
            // leave smaller ones stale.
            if (texture.IsStreamed)
            {
                Raylib.SetTextureFilter(gpu, TextureFilter.Bilinear);
                return gpu;
            }
            Raylib.GenTextureMipmaps(ref gpu);
            Raylib.SetTextureFilter(gpu, TextureFilter.Trilinear);
            return gpu;
        }
    }

    /// <summary>A video's next picture goes into the texture it already has.</summary>
    protected override bool TryUpdate(Texture texture, Texture2D gpu)
    {
        // A change from 640x360 to 1280x720 returns false, leaving the old texture untouched.
        if (!texture.IsStreamed || gpu.Width != texture.Width || gpu.Height != texture.Height)
            return false;
        fixed (byte* pixels = texture.Pixels)
            Raylib.UpdateTexture(gpu, pixels);
        return true;
    }
}
