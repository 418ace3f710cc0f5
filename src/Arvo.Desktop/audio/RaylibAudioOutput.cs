using Arvo.Platform.Audio;
using Raylib_cs;

namespace Arvo.Desktop;

/// <summary>
/// Plays a scene's voices on the audio device: one stereo stream that <see cref="AudioMixer"/> fills ahead of the
/// device from the main thread, each voice with its volume, pitch and looping, and with distance attenuation and
/// left-right panning heard from the listener's pose.
/// </summary>
internal sealed unsafe class RaylibAudioOutput : IAudioOutput, IDisposable
{
    private const int SampleRate = 44100;
    private const int BufferFrames = 2048;

    private readonly AudioStream stream;
    private readonly List<MixedVoice> mixed = new();
    private readonly float[] buffer = new float[BufferFrames * 2];

    private RaylibAudioOutput()
    {
        Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
        stream = Raylib.LoadAudioStream(SampleRate, 32, 2);
        Raylib.PlayAudioStream(stream);
    }

    /// <summary>The device's output, or null when there is no audio device.</summary>
    public static RaylibAudioOutput? TryOpen()
    {
        Raylib.InitAudioDevice();
        return Raylib.IsAudioDeviceReady() ? new RaylibAudioOutput() : null;
    }

    public void Start(AudioVoice voice) => mixed.Add(new MixedVoice(voice));

    public void Stop(AudioVoice voice)
    {
        int i = Find(voice);
        if (i >= 0)
            mixed.RemoveAt(i);
    }

    public void SetPaused(AudioVoice voice, bool paused)
    {
        int i = Find(voice);
        if (i >= 0)
            mixed[i].Paused = paused;
    }

    public void Seek(AudioVoice voice)
    {
        int i = Find(voice);
        if (i >= 0)
        {
            mixed[i].Cursor = voice.Time * voice.Clip.SampleRate;
            mixed[i].Finished = false;
        }
    }

    public void Update(AudioListener? listener, IReadOnlyList<AudioVoice> voices)
    {
        foreach (var v in mixed)
        {
            // Without a listener every voice is heard as plain stereo.
            (v.Gain, v.Pan) = listener == null
                ? (v.Voice.Volume, 0f)
                : v.Voice.HeardAt(listener.Transform.Position, listener.Transform.Rotation);
        }
        while (Raylib.IsAudioStreamProcessed(stream))
        {
            AudioMixer.Mix(buffer, mixed, SampleRate);
            fixed (float* data = buffer)
                Raylib.UpdateAudioStream(stream, data, BufferFrames);
        }
    }

    private int Find(AudioVoice voice)
    {
        for (int i = 0; i < mixed.Count; i++)
            if (mixed[i].Voice == voice)
                return i;
        return -1;
    }

    public void Dispose()
    {
        Raylib.UnloadAudioStream(stream);
        Raylib.CloseAudioDevice();
    }
}
