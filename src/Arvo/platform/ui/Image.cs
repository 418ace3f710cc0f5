namespace Arvo.Platform.UI;

/// <summary>A filled rectangle, optionally textured with the named texture (a file name under content/textures).</summary>
public sealed class Image : Graphic
{
    public string? TextureName;
}
