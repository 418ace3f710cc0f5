/*
 * Keeps the list of voices that have started and not yet ended, and passes each change on to the
 * current output. Audio sources add and end voices through the internal methods, FrameStart moves
 * them on and drops those that run out, and BeforeRender hands the rest to the output with the
 * listener. A voice leaves the list before End marks it and stops it on the output.
 */
namespace Arvo.Platform.Audio;

/// <summary>
/// A scene's sound: the live voices of its audio sources, moved on each frame by the scene clock times each voice's
/// pitch, and the output they play through (a <see cref="HeadlessAudioOutput"/> until a host sets its device).
/// Reach it with <c>scene.GetSystem&lt;AudioSystem&gt;()</c>.
/// </summary>
public sealed class AudioSystem : SceneSystem
{
    private readonly List<AudioVoice> voices = new();
    private readonly List<AudioListener> listeners = new();
    private IAudioOutput? output;

    public IAudioOutput Output
    {
        // Created on first use, so setting a device beforehand means no headless output is made.
        get => output ??= new HeadlessAudioOutput(Scene);
        set
        {
            if (ReferenceEquals(output, value))
                return;
            // Live voices move across: each is stopped on the old output, if there was one, then
            // started on the new one with its Time unchanged.
            foreach (var voice in voices)
                output?.Stop(voice);
            output = value;
            foreach (var voice in voices)
                output.Start(voice);
        }
    }

    public IReadOnlyList<AudioVoice> Voices => voices;

    public AudioListener? Listener => listeners.Count > 0 ? listeners[0] : null;

    internal void AddListener(AudioListener listener) => listeners.Add(listener);

    internal void RemoveListener(AudioListener listener) => listeners.Remove(listener);

    internal AudioVoice Start(AudioSource source, AudioClip clip, float volumeScale, bool oneShot)
    {
        var voice = new AudioVoice(source, clip, volumeScale, oneShot);
        voices.Add(voice);
        Output.Start(voice);
        return voice;
    }

    internal void Stop(AudioVoice voice)
    {
        // Remove returns false for a voice that already ran out, so a late stop from its source
        // does not reach the output again.
        if (voices.Remove(voice))
            End(voice);
    }

    internal void Seek(AudioVoice voice, float time)
    {
        voice.Time = Math.Clamp(time, 0f, voice.Clip.Length);
        Output.Seek(voice);
    }

    internal void SetPaused(AudioVoice voice, bool paused)
    {
        if (voice.Paused == paused)
            return;
        voice.Paused = paused;
        Output.SetPaused(voice, paused);
    }

    protected internal override void FrameStart()
    {
        float dt = Scene.Time.DeltaTime;
        // Runs backwards so that RemoveAt does not shift voices still to be visited. With a delta
        // of 0.02 and a pitch of 1.5, a voice moves on 0.03 seconds of clip time.
        for (int i = voices.Count - 1; i >= 0; i--)
        {
            var voice = voices[i];
            if (voice.Advance(dt * voice.Pitch))
                continue;
            voices.RemoveAt(i);
            End(voice);
        }
    }

    private void End(AudioVoice voice)
    {
        voice.Ended = true;
        Output.Stop(voice);
    }

    protected internal override void BeforeRender() => Output.Update(Listener, voices);
}
