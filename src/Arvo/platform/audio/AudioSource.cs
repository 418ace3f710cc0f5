namespace Arvo.Platform.Audio;

/// <summary>
/// Plays clips from its object's position. <see cref="Play"/> plays <see cref="Clip"/> (restarting it if it plays);
/// <see cref="PlayOneShot"/> lays a clip over whatever plays. Playback time moves with the scene's game clock times
/// <see cref="Pitch"/>, so a time scale of 0 holds it. Disabling or destroying the source stops its sound.
/// </summary>
public sealed class AudioSource : Component
{
    public AudioClip? Clip;
    public float Volume = 1f;
    public float Pitch = 1f;
    public bool Loop;

    /// <summary>0 is heard the same everywhere (2D), 1 fully from its position (3D).</summary>
    public float SpatialBlend;

    public bool PlayOnAwake = true;
    public float MinDistance = 1f;
    public float MaxDistance = 500f;

    private readonly List<AudioVoice> oneShots = new();
    private AudioVoice? voice;

    /// <summary>True while the clip or a one-shot sounds (not while paused).</summary>
    public bool IsPlaying
    {
        get
        {
            if (voice is { Ended: false, Paused: false })
                return true;
            foreach (var shot in oneShots)
                if (!shot.Ended)
                    return true;
            return false;
        }
    }

    /// <summary>Seconds into <see cref="Clip"/>; setting it moves a playing clip there.</summary>
    public float Time
    {
        get => voice is { Ended: false } ? voice.Time : 0f;
        set
        {
            if (voice is { Ended: false })
                Scene.GetSystem<AudioSystem>().Seek(voice, value);
        }
    }

    public void Play()
    {
        if (Clip == null || !IsActiveAndEnabled)
            return;
        var system = Scene.GetSystem<AudioSystem>();
        if (voice != null)
            system.Stop(voice);
        voice = system.Start(this, Clip, 1f, oneShot: false);
    }

    /// <summary>Plays <see cref="Clip"/> from <paramref name="from"/> to <paramref name="to"/> seconds of clip time, then stops.</summary>
    public void PlayInterval(float from, float to)
    {
        Play();
        if (voice == null)
            return;
        Time = from;
        voice.EndAt = to;
    }

    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null || !IsActiveAndEnabled)
            return;
        oneShots.RemoveAll(static v => v.Ended);
        oneShots.Add(Scene.GetSystem<AudioSystem>().Start(this, clip, volumeScale, oneShot: true));
    }

    /// <summary>Stops the clip and every one-shot.</summary>
    public void Stop()
    {
        var system = Scene.FindSystem<AudioSystem>();
        if (system == null)
            return;
        if (voice != null)
            system.Stop(voice);
        voice = null;
        foreach (var shot in oneShots)
            system.Stop(shot);
        oneShots.Clear();
    }

    public void Pause()
    {
        if (voice is { Ended: false })
            Scene.GetSystem<AudioSystem>().SetPaused(voice, true);
    }

    public void UnPause()
    {
        if (voice is { Ended: false })
            Scene.GetSystem<AudioSystem>().SetPaused(voice, false);
    }

    /// <summary>With <see cref="PlayOnAwake"/>, the clip starts whenever the source becomes active and enabled.</summary>
    public override void OnEnable()
    {
        if (PlayOnAwake)
            Play();
    }

    public override void OnDisable() => Stop();
}
