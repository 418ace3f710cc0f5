using System.Numerics;

namespace Arvo.Platform.Render;

/// <summary>A directional light shining along its object's +Z.</summary>
public sealed class Light : Component
{
    public Color Color = Color.White;
    public float Intensity = 1f;

    public Vector3 Direction => Transform.Forward;

    public override void OnEnable() => Scene.GetSystem<RenderWorld>().Add(this);

    public override void OnDisable() => Scene.GetSystem<RenderWorld>().Remove(this);
}
