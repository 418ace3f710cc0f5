using System.Numerics;
using Arvo.Platform;
using Arvo.Platform.Audio;

namespace Arvo;

/// <summary>
/// Scene-wide helpers, one per scene: <see cref="Instance"/> finds it in the active scene or creates it on a new
/// object named "VRUtils". It plays the framework's one-shot spatial sounds.
/// </summary>
public sealed class VRUtils : Component
{
    public const string ObjectName = "VRUtils";
    public const string TempAudioObjectName = "SpatialAudio - Temp";

    private readonly Random random = new();

    /// <summary>The active scene's VRUtils, found by type or else created; null only when no scene exists.</summary>
    public static VRUtils? Instance => Scene.Active is { } scene
        ? SceneSingleton<VRUtils>.Of(scene, static s => s.CreateObject(ObjectName).AddComponent<VRUtils>())
        : null;

    /// <summary>
    /// Plays <paramref name="clip"/> once from a temporary object at <paramref name="position"/>, destroyed after the
    /// clip's length. The pitch is the time scale plus a random offset within ±<paramref name="randomizePitch"/>.
    /// A missing clip plays nothing and returns null.
    /// </summary>
    public AudioSource? PlaySpatialClipAt(AudioClip? clip, Vector3 position, float volume, float spatialBlend = 1f, float randomizePitch = 0f)
    {
        if (clip == null)
            return null;
        var temp = Scene.CreateObject(TempAudioObjectName);
        temp.Transform.Position = position;
        var source = temp.AddComponent<AudioSource>();
        source.Clip = clip;
        source.Volume = volume;
        source.SpatialBlend = spatialBlend;
        source.Pitch = Scene.Time.TimeScale + PitchOffset(randomizePitch);
        source.Play();
        Destroy(temp, clip.Length);
        return source;
    }

    private float PitchOffset(float randomizePitch) =>
        randomizePitch == 0f ? 0f : (float)(random.NextDouble() * 2.0 - 1.0) * randomizePitch;
}
