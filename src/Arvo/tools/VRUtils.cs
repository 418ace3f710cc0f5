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

    // Temporary sound objects: those sounding (until when) and those parked for the next sound, so a gun firing
    // all the time builds none once warm.
    private readonly List<(AudioSource Source, double Until)> sounding = new();
    private readonly Stack<AudioSource> parked = new();

    /// <summary>The active scene's VRUtils, found by type or else created; null only when no scene exists.</summary>
    public static VRUtils? Instance => Scene.Active is { } scene
        ? SceneSingleton<VRUtils>.Of(scene, static s => s.CreateObject(ObjectName).AddComponent<VRUtils>())
        : null;

    /// <summary>
    /// Plays <paramref name="clip"/> once from a temporary object at <paramref name="position"/>, taken away after the
    /// clip's length (parked for a later sound rather than destroyed). The pitch is the time scale plus a random
    /// offset within ±<paramref name="randomizePitch"/>. A missing clip plays nothing and returns null.
    /// </summary>
    public AudioSource? PlaySpatialClipAt(AudioClip? clip, Vector3 position, float volume, float spatialBlend = 1f, float randomizePitch = 0f)
    {
        if (clip == null)
            return null;
        var source = TakeSource(position);
        source.Clip = clip;
        source.Volume = volume;
        source.SpatialBlend = spatialBlend;
        source.Pitch = Scene.Time.TimeScale + PitchOffset(randomizePitch);
        source.Loop = false;
        source.Play();
        sounding.Add((source, Scene.Time.Now + clip.Length));
        return source;
    }

    private AudioSource TakeSource(Vector3 position)
    {
        while (parked.Count > 0)
        {
            var source = parked.Pop();
            if (source.SceneObject.IsDestroyed)
                continue;
            source.Transform.Position = position;
            source.SceneObject.SetActive(true);
            return source;
        }
        var temp = Scene.CreateObject(TempAudioObjectName);
        temp.Transform.Position = position;
        var created = temp.AddComponent<AudioSource>();
        created.PlayOnAwake = false; // it plays when told, not each time it is taken out again
        return created;
    }

    public override void LateUpdate()
    {
        double now = Scene.Time.Now;
        for (int i = sounding.Count - 1; i >= 0; i--)
        {
            var (source, until) = sounding[i];
            if (until > now)
                continue;
            sounding.RemoveAt(i);
            if (source.SceneObject.IsDestroyed)
                continue;
            source.SceneObject.SetActive(false);
            parked.Push(source);
        }
    }

    private float PitchOffset(float randomizePitch) =>
        randomizePitch == 0f ? 0f : (float)(random.NextDouble() * 2.0 - 1.0) * randomizePitch;
}
