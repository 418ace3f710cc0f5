using Arvo.Platform.Render;

namespace Arvo.Platform.UI;

/// <summary>A filled rectangle in its colour, optionally textured (scene files name an image of content/textures).</summary>
public sealed class Image : Graphic
{
    public Texture? Texture;
}
