using System.Numerics;

namespace Arvo.Platform.Render;

/// <summary>
/// A light: directional (the sun, shining along its object's +Z) or a point (a lamp or a flash, shining out from
/// its object's position and fading to nothing at <see cref="Range"/> metres).
/// </summary>
public sealed class Light : Component
{
    public LightType Type = LightType.Directional;
    public Color Color = Color.White;
    public float Intensity = 1f;

    /// <summary>For a point light: the distance in metres at which its light has faded out.</summary>
    public float Range = 10f;

    public Vector3 Direction => Transform.Forward;

    public override void OnEnable() => Scene.GetSystem<RenderWorld>().Add(this);

    public override void OnDisable() => Scene.GetSystem<RenderWorld>().Remove(this);
}
