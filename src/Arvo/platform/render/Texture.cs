using StbImageSharp;

namespace Arvo.Platform.Render;

/// <summary>
/// An image as data: 8-bit RGBA pixels, rows from the top. Headless, so tests and the desktop program read the
/// same pixels; <see cref="Version"/> changes when they do, so a host knows to upload them again.
/// </summary>
public sealed class Texture
{
    static Texture() => RenderAssets.RegisterTextures();

    public Texture(string name, int width, int height, byte[] pixels)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentException($"Texture '{name}': size {width} x {height} is empty.");
        if (pixels.Length != width * height * 4)
            throw new ArgumentException($"Texture '{name}': {width} x {height} RGBA needs {width * height * 4} bytes, got {pixels.Length}.");
        Name = name;
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    public byte[] Pixels { get; private set; }

    public int Version { get; private set; }

    /// <summary>Changes often (a video's picture): hosts update it in place and make no mipmaps for it.</summary>
    public bool IsStreamed { get; set; }

    /// <summary>Call after changing <see cref="Pixels"/> in place.</summary>
    public void MarkChanged() => Version++;

    /// <summary>Takes <paramref name="pixels"/> (of the same size) as the new picture and gives back the old buffer.</summary>
    internal byte[] SwapPixels(byte[] pixels)
    {
        if (pixels.Length != Pixels.Length)
            throw new ArgumentException($"Texture '{Name}': a new picture needs {Pixels.Length} bytes, got {pixels.Length}.");
        var old = Pixels;
        Pixels = pixels;
        Version++;
        return old;
    }

    /// <summary>Decodes a PNG or JPEG file; a file that is not one fails naming the file.</summary>
    public static Texture Load(string path) => Decode(Path.GetFileNameWithoutExtension(path), File.ReadAllBytes(path), path);

    /// <summary>Decodes PNG or JPEG bytes.</summary>
    public static Texture Decode(string name, byte[] encoded, string? source = null)
    {
        ImageResult image;
        try
        {
            image = ImageResult.FromMemory(encoded, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new InvalidDataException($"{source ?? name}: not a PNG or JPEG image ({e.Message}).", e);
        }
        return new Texture(name, image.Width, image.Height, image.Data);
    }

    /// <summary>The pixel at column <paramref name="x"/> and row <paramref name="y"/> counted from the top.</summary>
    public Color GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return new Color(Pixels[i] / 255f, Pixels[i + 1] / 255f, Pixels[i + 2] / 255f, Pixels[i + 3] / 255f);
    }
}
