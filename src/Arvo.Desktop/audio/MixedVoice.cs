using Arvo.Platform.Audio;

namespace Arvo.Desktop;

/// <summary>The mixer's side of a sounding voice: where it reads in its clip and how loud and where it is heard.</summary>
internal sealed class MixedVoice(AudioVoice voice)
{
    public AudioVoice Voice { get; } = voice;

    /// <summary>Read position in clip frames; fractional, as pitch and sample rates step it unevenly.</summary>
    public double Cursor = voice.Time * voice.Clip.SampleRate;

    public float Gain;
    public float Pan;
    public bool Paused = voice.Paused;

    /// <summary>A non-looping voice that has read its whole clip.</summary>
    public bool Finished;
}
