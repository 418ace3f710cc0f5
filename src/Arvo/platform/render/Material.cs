using System.Numerics;

namespace Arvo.Platform.Render;

/// <summary>
/// How a surface looks: a colour, an optional main texture with offset and tiling, and a render mode. Plain data,
/// so a scene file can give one inline; an instantiated copy of an object gets copies of its materials.
/// </summary>
[Serializable]
public sealed class Material
{
    public string Name = "Material";
    public Color Color = Color.White;
    public Texture? MainTexture;
    public Vector2 TextureOffset;
    public Vector2 TextureScale = Vector2.One;
    public RenderMode RenderMode = RenderMode.Opaque;

    /// <summary>Shown at its own colour and texture whatever the lights (a video screen, a 360-degree sphere).</summary>
    public bool Unlit;

    /// <summary>How glossy the surface is, 0 (no highlight) to 1: the strength of its highlights.</summary>
    public float Smoothness = 0.5f;

    /// <summary>How metallic the surface is, 0 to 1: a metal's highlights take its colour and it takes less diffuse light.</summary>
    public float Metallic;

    /// <summary>A tangent-space normal map (glTF's convention: +Y up the picture), read with the main texture's offset and tiling.</summary>
    public Texture? NormalTexture;

    /// <summary>How strongly the normal map bends the surface: 1 as painted, 0 flat.</summary>
    public float NormalScale = 1f;

    /// <summary>glTF's metal-roughness map: green scales the roughness (1 - <see cref="Smoothness"/>), blue <see cref="Metallic"/>.</summary>
    public Texture? MetallicRoughnessTexture;

    public Material() { }

    public Material(Color color) => Color = color;

    /// <summary>A copy with the same values; the texture data is shared.</summary>
    public Material(Material source)
    {
        Name = source.Name;
        Color = source.Color;
        MainTexture = source.MainTexture;
        TextureOffset = source.TextureOffset;
        TextureScale = source.TextureScale;
        RenderMode = source.RenderMode;
        Unlit = source.Unlit;
        Smoothness = source.Smoothness;
        Metallic = source.Metallic;
        NormalTexture = source.NormalTexture;
        NormalScale = source.NormalScale;
        MetallicRoughnessTexture = source.MetallicRoughnessTexture;
    }

    public bool IsTransparent => RenderMode == RenderMode.Transparent;

    public override string ToString() => Name;
}
