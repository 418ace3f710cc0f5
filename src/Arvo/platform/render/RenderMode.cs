namespace Arvo.Platform.Render;

/// <summary>How a material's surface is drawn: solid, or blended over what is behind it by its alpha.</summary>
public enum RenderMode
{
    Opaque,
    Transparent,
}
