namespace Arvo.Platform.Audio;

/// <summary>
/// An output with no device: it records every voice that starts (the latest <see cref="Capacity"/> of them, so a
/// long headless run stays bounded) and keeps the ones still sounding, for tests.
/// </summary>
public sealed class HeadlessAudioOutput(Scene scene) : IAudioOutput
{
    public const int Capacity = 4096;

    private readonly List<PlayedSound> played = new();
    private readonly List<AudioVoice> sounding = new();

    public IReadOnlyList<PlayedSound> Played => played;

    public IReadOnlyList<AudioVoice> Sounding => sounding;

    public void Start(AudioVoice voice)
    {
        if (played.Count == Capacity)
            played.RemoveAt(0);
        played.Add(new PlayedSound(voice.Clip, voice.Position, voice.Volume, voice.Pitch, voice.SpatialBlend, scene.Time.Now, voice.OneShot));
        sounding.Add(voice);
    }

    public void Stop(AudioVoice voice) => sounding.Remove(voice);

    public void SetPaused(AudioVoice voice, bool paused) { }

    public void Seek(AudioVoice voice) { }

    public void Update(AudioListener? listener, IReadOnlyList<AudioVoice> voices) { }

    public void Clear() => played.Clear();
}
