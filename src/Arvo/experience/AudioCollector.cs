using Arvo.Platform;
using Arvo.Platform.Audio;

namespace Arvo;

/// <summary>Plays one of a list of sounds by its number, from the start.</summary>
public class AudioCollector : Component
{
    public List<AudioClip?> _list_audio_clips = new();

    public AudioSource? _audSource;

    public void ChooseAudioClip(int index)
    {
        if (_audSource == null || !Catalogue.Entry(_list_audio_clips, index, nameof(_list_audio_clips), nameof(ChooseAudioClip), out var clip))
            return;
        _audSource.Clip = clip;
        _audSource.Play();
    }
}
