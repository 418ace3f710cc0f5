using Arvo.Platform.Audio;

namespace Arvo;

/// <summary>Plays one stretch of a clip that holds several sounds (a bow's draw and release, an arrow's impact).</summary>
internal static class AudioIntervals
{
    public static void Play(AudioSource? source, float from, float to, float volume, float timeScale)
    {
        if (source == null || source.Clip == null)
            return;
        if (source.IsPlaying)
            source.Stop();
        source.Pitch = timeScale;
        source.Volume = volume;
        source.PlayInterval(from, to);
    }
}
