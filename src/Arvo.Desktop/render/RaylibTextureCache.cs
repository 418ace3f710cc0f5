using Raylib_cs;
using Texture = Arvo.Platform.Render.Texture;

namespace Arvo.Desktop;

/// <summary>Engine textures on the GPU: repeating, with mipmaps so distant surfaces do not shimmer.</summary>
internal sealed unsafe class RaylibTextureCache : GpuCache<Texture, Texture2D>
{
    protected override int VersionOf(Texture texture) => texture.Version;

    protected override void Unload(Texture2D gpu) => Raylib.UnloadTexture(gpu);

    protected override Texture2D Upload(Texture texture)
    {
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
            Raylib.GenTextureMipmaps(ref gpu);
            Raylib.SetTextureWrap(gpu, TextureWrap.Repeat);
            Raylib.SetTextureFilter(gpu, TextureFilter.Trilinear);
            return gpu;
        }
    }
}
