namespace Arvo.Platform.Audio;

/// <summary>An output with no device: it records every voice that starts and keeps the ones still sounding, for tests.</summary>
public sealed class HeadlessAudioOutput(Scene scene) : IAudioOutput
{
    private readonly List<PlayedSound> played = new();
    private readonly List<AudioVoice> sounding = new();

    public IReadOnlyList<PlayedSound> Played => played;

    public IReadOnlyList<AudioVoice> Sounding => sounding;

    public void Start(AudioVoice voice)
    {
        played.Add(new PlayedSound(voice.Clip, voice.Position, voice.Volume, voice.Pitch, voice.SpatialBlend, scene.Time.Now, voice.OneShot));
        sounding.Add(voice);
    }

    public void Stop(AudioVoice voice) => sounding.Remove(voice);

    public void SetPaused(AudioVoice voice, bool paused) { }

    public void Update(AudioListener? listener, IReadOnlyList<AudioVoice> voices) { }
}
