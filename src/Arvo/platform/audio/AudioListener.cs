namespace Arvo.Platform.Audio;

/// <summary>The ears of the scene, usually on the camera; the first enabled one is heard from.</summary>
public sealed class AudioListener : Component
{
    public override void OnEnable() => Scene.GetSystem<AudioSystem>().AddListener(this);

    public override void OnDisable() => Scene.GetSystem<AudioSystem>().RemoveListener(this);
}
