using System.Numerics;
using Arvo.Platform;
using Arvo.Platform.Audio;

namespace Arvo.Desktop;

/// <summary>
/// Plays a scene's voices through OpenAL Soft, one library source per voice, heard through its head-related
/// transfer function (HRTF) so a sound is placed around and above the listener as a headset user expects, not
/// only panned left and right. Loudness follows the toolkit's own falloff (<see cref="AudioVoice.HeardAt"/>) so
/// every output agrees; the library places the voice in the direction it comes from, and a voice's spatial blend
/// widens it into the listener's whole field (0 is plain stereo). Clips become library buffers once, spatial
/// ones as mono. Allocates nothing per frame once its voices' clips are loaded.
/// </summary>
internal sealed unsafe class OpenALAudioOutput : IAudioOutput, IDisposable
{
    private readonly IntPtr device;
    private readonly IntPtr context;
    private readonly bool loopback;
    private readonly List<(AudioVoice Voice, uint Source)> playing = new();
    private readonly Stack<uint> idle = new();
    private readonly Dictionary<AudioClip, uint> buffers = new();
    private readonly Dictionary<AudioClip, uint> monoBuffers = new();

    // The listener's pose at the last update; without a listener every voice is heard as plain stereo.
    private bool hearing;
    private Vector3 earsPosition;
    private Quaternion earsRotation = Quaternion.Identity, toEars = Quaternion.Identity;

    private OpenALAudioOutput(IntPtr device, IntPtr context, bool loopback)
    {
        this.device = device;
        this.context = context;
        this.loopback = loopback;
        int status = 0;
        OpenAL.alcGetIntegerv(device, OpenAL.HrtfStatus, 1, &status);
        HrtfOn = status == OpenAL.HrtfEnabled;
    }

    /// <summary>Whether the library renders through an HRTF (it declines for outputs other than stereo).</summary>
    public bool HrtfOn { get; }

    /// <summary>The default sound device, or null when the library or a device is missing.</summary>
    public static OpenALAudioOutput? TryOpen()
    {
        if (!OpenAL.Available)
            return null;
        var device = OpenAL.alcOpenDevice(IntPtr.Zero);
        return device == IntPtr.Zero ? null : Create(device, [OpenAL.Hrtf, 1, 0], loopback: false);
    }

    /// <summary>A device that plays into memory (<see cref="Render"/>) as interleaved stereo floats at <paramref name="rate"/>.</summary>
    public static OpenALAudioOutput? OpenLoopback(int rate)
    {
        if (!OpenAL.Available)
            return null;
        var device = OpenAL.alcLoopbackOpenDeviceSOFT(IntPtr.Zero);
        return device == IntPtr.Zero
            ? null
            : Create(device, [OpenAL.FormatChannels, OpenAL.Stereo, OpenAL.FormatType, OpenAL.FloatSamples, OpenAL.Frequency, rate, OpenAL.Hrtf, 1, 0], loopback: true);
    }

    private static OpenALAudioOutput? Create(IntPtr device, int[] attributes, bool loopback)
    {
        IntPtr context;
        fixed (int* a = attributes)
            context = OpenAL.alcCreateContext(device, a);
        if (context == IntPtr.Zero || !OpenAL.alcMakeContextCurrent(context))
        {
            if (context != IntPtr.Zero)
                OpenAL.alcDestroyContext(context);
            OpenAL.alcCloseDevice(device);
            return null;
        }
        return new OpenALAudioOutput(device, context, loopback);
    }

    /// <summary>Renders the next <c>stereo.Length / 2</c> frames of a loopback device.</summary>
    public void Render(Span<float> stereo)
    {
        if (!loopback)
            throw new InvalidOperationException("only a loopback device renders into memory");
        fixed (float* data = stereo)
            OpenAL.alcRenderSamplesSOFT(device, data, stereo.Length / 2);
    }

    public void Start(AudioVoice voice)
    {
        if (voice.Clip.Samples == 0 || Find(voice) >= 0 || !TakeSource(out uint source))
            return;
        bool spatial = voice.SpatialBlend > 0f;
        OpenAL.alSourcei(source, OpenAL.Buffer, (int)BufferOf(voice.Clip, mono: spatial && voice.Clip.Channels > 1));
        OpenAL.alSourcei(source, OpenAL.SourceRelative, 1);
        // The toolkit works out the falloff; the library only places the voice.
        OpenAL.alSourcef(source, OpenAL.RolloffFactor, 0f);
        playing.Add((voice, source));
        // Placed for the ears of the last frame: the device plays on before this frame's update reaches it.
        Apply(voice, source);
        OpenAL.alSourcef(source, OpenAL.SecOffset, voice.Time);
        if (!voice.Paused)
            OpenAL.alSourcePlay(source);
    }

    public void Stop(AudioVoice voice)
    {
        int i = Find(voice);
        if (i < 0)
            return;
        uint source = playing[i].Source;
        OpenAL.alSourceStop(source);
        OpenAL.alSourcei(source, OpenAL.Buffer, 0);
        idle.Push(source);
        playing.RemoveAt(i);
    }

    public void SetPaused(AudioVoice voice, bool paused)
    {
        int i = Find(voice);
        if (i < 0)
            return;
        if (paused)
            OpenAL.alSourcePause(playing[i].Source);
        else
            OpenAL.alSourcePlay(playing[i].Source);
    }

    public void Seek(AudioVoice voice)
    {
        int i = Find(voice);
        if (i < 0)
            return;
        uint source = playing[i].Source;
        OpenAL.alSourcef(source, OpenAL.SecOffset, voice.Time);
        // A voice sought back after its source ran out plays on from there.
        OpenAL.alGetSourcei(source, OpenAL.SourceState, out int state);
        if (!voice.Paused && state != OpenAL.Playing)
            OpenAL.alSourcePlay(source);
    }

    public void Update(AudioListener? listener, IReadOnlyList<AudioVoice> voices)
    {
        hearing = listener != null;
        if (listener != null)
            (earsPosition, earsRotation) = (listener.Transform.Position, listener.Transform.Rotation);
        toEars = Quaternion.Inverse(earsRotation);
        foreach (var (voice, source) in playing)
            Apply(voice, source);
    }

    private void Apply(AudioVoice voice, uint source)
    {
        float gain = voice.Volume, blend = 0f;
        var direction = Vector3.Zero;
        if (hearing)
        {
            (gain, _) = voice.HeardAt(earsPosition, earsRotation);
            blend = Math.Clamp(voice.SpatialBlend, 0f, 1f);
            var local = Vector3.Transform(voice.Position - earsPosition, toEars);
            float distance = local.Length();
            if (blend > 0f && distance > 1e-5f)
                direction = local / distance;
        }
        OpenAL.alSourcef(source, OpenAL.Gain, Finite(gain));
        OpenAL.alSourcef(source, OpenAL.Pitch, Finite(voice.Pitch));
        OpenAL.alSourcei(source, OpenAL.Looping, voice.Loop ? 1 : 0);
        // The library's listener looks down its -Z: our +Z forward is mirrored. At unit distance a radius of 1
        // spreads the voice all round, 0 makes it a point.
        OpenAL.alSource3f(source, OpenAL.Position, direction.X, direction.Y, -direction.Z);
        OpenAL.alSourcef(source, OpenAL.SourceRadius, 1f - blend);
    }

    private static float Finite(float value) => float.IsFinite(value) ? Math.Max(0f, value) : 0f;

    private bool TakeSource(out uint source)
    {
        if (idle.TryPop(out source))
            return true;
        OpenAL.alGetError();
        uint made;
        OpenAL.alGenSources(1, &made);
        source = made;
        // The library runs out of sources at a few hundred voices: the rest go unheard rather than fail.
        return OpenAL.alGetError() == 0;
    }

    private uint BufferOf(AudioClip clip, bool mono)
    {
        var cache = mono ? monoBuffers : buffers;
        if (cache.TryGetValue(clip, out uint buffer))
            return buffer;
        OpenAL.alGenBuffers(1, &buffer);
        // Clips of more than two channels play their first two.
        ReadOnlySpan<float> data = mono ? Downmix(clip) : clip.Channels > 2 ? FirstTwo(clip) : clip.Data;
        int format = mono || clip.Channels == 1 ? OpenAL.FormatMonoFloat : OpenAL.FormatStereoFloat;
        fixed (float* p = data)
            OpenAL.alBufferData(buffer, format, p, data.Length * sizeof(float), clip.SampleRate);
        cache[clip] = buffer;
        return buffer;
    }

    private static float[] Downmix(AudioClip clip)
    {
        var data = clip.Data;
        int channels = clip.Channels;
        var mono = new float[clip.Samples];
        for (int f = 0; f < mono.Length; f++)
        {
            float sum = 0f;
            for (int c = 0; c < channels; c++)
                sum += data[f * channels + c];
            mono[f] = sum / channels;
        }
        return mono;
    }

    private static float[] FirstTwo(AudioClip clip)
    {
        var data = clip.Data;
        var stereo = new float[clip.Samples * 2];
        for (int f = 0; f < clip.Samples; f++)
        {
            stereo[2 * f] = data[f * clip.Channels];
            stereo[2 * f + 1] = data[f * clip.Channels + 1];
        }
        return stereo;
    }

    private int Find(AudioVoice voice)
    {
        for (int i = 0; i < playing.Count; i++)
            if (playing[i].Voice == voice)
                return i;
        return -1;
    }

    public void Dispose()
    {
        foreach (var (_, source) in playing)
            idle.Push(source);
        playing.Clear();
        foreach (uint source in idle)
        {
            uint s = source;
            OpenAL.alSourceStop(s);
            OpenAL.alDeleteSources(1, &s);
        }
        idle.Clear();
        foreach (var cache in (Dictionary<AudioClip, uint>[])[buffers, monoBuffers])
            foreach (uint buffer in cache.Values)
            {
                uint b = buffer;
                OpenAL.alDeleteBuffers(1, &b);
            }
        OpenAL.alcMakeContextCurrent(IntPtr.Zero);
        OpenAL.alcDestroyContext(context);
        OpenAL.alcCloseDevice(device);
    }
}
