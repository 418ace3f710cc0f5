namespace Arvo.Platform.Audio;

/// <summary>
/// Where a scene's sound goes: the desktop's audio device, or <see cref="HeadlessAudioOutput"/> which records it.
/// The scene's <see cref="AudioSystem"/> calls these on its main thread.
/// </summary>
public interface IAudioOutput
{
    /// <summary>A voice starts sounding from its current <see cref="AudioVoice.Time"/>.</summary>
    void Start(AudioVoice voice);

    /// <summary>A voice ends: stopped, run out or its source gone. It is never started again.</summary>
    void Stop(AudioVoice voice);

    void SetPaused(AudioVoice voice, bool paused);

    /// <summary>A voice jumped to a new <see cref="AudioVoice.Time"/>.</summary>
    void Seek(AudioVoice voice);

    /// <summary>Once a frame before drawing: every live voice with its current values, and the listener (null when none).</summary>
    void Update(AudioListener? listener, IReadOnlyList<AudioVoice> voices);
}
