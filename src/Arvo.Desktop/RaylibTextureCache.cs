/*
 * Maps engine textures to GPU textures on demand. Get returns the stored one while its version
 * matches, and otherwise uploads the pixels again and records the new version. Dispose unloads
 * what is left, and needs the window's OpenGL context still open.
 */
using Arvo.Platform.Render;
using Raylib_cs;
using Texture = Arvo.Platform.Render.Texture;

namespace Arvo.Desktop;

/// <summary>Uploads each engine texture to the GPU once (again only when its pixels change), repeating and filtered.</summary>
internal sealed unsafe class RaylibTextureCache : IDisposable
{
    /// <summary>
    /// Keyed by object identity: two textures with equal contents get separate uploads.
    /// </summary>
    private readonly Dictionary<Texture, (Texture2D Gpu, int Version)> uploaded = new(ReferenceEqualityComparer.Instance);

    public Texture2D Get(Texture texture)
    {
        if (uploaded.TryGetValue(texture, out var entry))
        {
            if (entry.Version == texture.Version)
                return entry.Gpu;
            // Frees the outdated copy, so a Texture2D kept from an earlier Get is no longer valid
            // after this.
            Raylib.UnloadTexture(entry.Gpu);
        }
        var gpu = Upload(texture);
        uploaded[texture] = (gpu, texture.Version);
        return gpu;
    }

    private static Texture2D Upload(Texture texture)
    {
        // The pixels stay pinned only for the upload, which copies them to the GPU.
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
            Raylib.SetTextureFilter(gpu, TextureFilter.Bilinear);
            return gpu;
        }
    }

    public void Dispose()
    {
        foreach (var (gpu, _) in uploaded.Values)
            Raylib.UnloadTexture(gpu);
        uploaded.Clear();
    }
}
