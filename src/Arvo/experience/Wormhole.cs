using System.Numerics;
using Arvo.Platform;
using Arvo.Platform.Animations;
using Arvo.Platform.Render;

namespace Arvo;

/// <summary>The portal's tunnel: its texture twists and scrolls with time, and its mesh animation plays at a set speed.</summary>
public class Wormhole : Component
{
    /// <summary>Texture offset per second across the tunnel.</summary>
    public float tunnelTextureTwist = -0.1f;

    /// <summary>Texture offset per second along the tunnel.</summary>
    public float tunnelTextureSpeed = -1f;

    /// <summary>Playback speed of the tunnel's animator.</summary>
    public float tunnelMeshAnimSpeed = 1f;

    /// <summary>The object with the tunnel's animator.</summary>
    public SceneObject? tunnel;

    public Renderer? _myRenderer;

    public bool scroll = true;

    public override void Start()
    {
        _myRenderer = SceneObject.GetComponent<Renderer>();
        if (_myRenderer == null)
        {
            Enabled = false;
            return;
        }
        if (tunnel?.GetComponent<Animator>() is { } animator)
            animator.Speed = tunnelMeshAnimSpeed;
    }

    public override void FixedUpdate()
    {
        if (!scroll || _myRenderer?.Material is not { } material)
            return;
        float time = Scene.Time.Now;
        material.TextureOffset = new Vector2(time * tunnelTextureTwist, time * tunnelTextureSpeed);
    }

    public void DoActivateTrigger() => scroll = !scroll;
}
