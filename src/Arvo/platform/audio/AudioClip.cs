using System.Buffers.Binary;
using Arvo.Platform.Content;

namespace Arvo.Platform.Audio;

/// <summary>
/// A sound as samples: interleaved floats in -1..1, per-channel frames at a sample rate. Loaded from WAV files
/// (PCM 8, 16, 24 and 32 bit, 32 and 64-bit float) or made from samples; scene files name clips in content/sounds.
/// </summary>
public sealed class AudioClip
{
    /// <summary>Scene files name clips by their file in content/sounds; the asset registry runs this before its first look-up.</summary>
    static AudioClip() => Assets.RegisterResolver(FromContent);

    private const ushort FormatPcm = 1, FormatFloat = 3, FormatExtensible = 0xFFFE;

    private readonly float[] data;

    private AudioClip(string name, float[] data, int channels, int sampleRate)
    {
        Name = name;
        this.data = data;
        Channels = channels;
        SampleRate = sampleRate;
    }

    public string Name { get; }

    public int Channels { get; }

    /// <summary>Sample frames per second.</summary>
    public int SampleRate { get; }

    /// <summary>Sample frames (one sample per channel each).</summary>
    public int Samples => data.Length / Channels;

    /// <summary>Seconds.</summary>
    public float Length => (float)Samples / SampleRate;

    /// <summary>The interleaved samples (frame by frame, channel by channel).</summary>
    public ReadOnlySpan<float> Data => data;

    public static AudioClip Create(string name, float[] interleaved, int channels, int sampleRate)
    {
        if (channels < 1)
            throw new ArgumentOutOfRangeException(nameof(channels), channels, "a clip has at least one channel");
        if (sampleRate < 1)
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "the sample rate must be positive");
        if (interleaved.Length % channels != 0)
            throw new ArgumentException("the sample count is not a whole number of frames", nameof(interleaved));
        return new AudioClip(name, interleaved, channels, sampleRate);
    }

    /// <summary>Reads a WAV file; the clip is named after the file without its extension.</summary>
    public static AudioClip Load(string path) => FromWav(File.ReadAllBytes(path), Path.GetFileNameWithoutExtension(path), path);

    /// <summary>Decodes WAV bytes; a file that is not a WAV file this reader understands fails with <see cref="InvalidDataException"/>.</summary>
    public static AudioClip FromWav(ReadOnlySpan<byte> bytes, string name, string? source = null)
    {
        source ??= name;
        if (bytes.Length < 12 || !bytes[..4].SequenceEqual("RIFF"u8) || !bytes.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw Bad(source, "not a WAV file (no RIFF/WAVE header)");
        ushort format = 0, channels = 0, bits = 0, blockAlign = 0;
        int rate = 0;
        bool haveFormat = false;
        for (int at = 12; at + 8 <= bytes.Length;)
        {
            var id = bytes.Slice(at, 4);
            long size = BinaryPrimitives.ReadUInt32LittleEndian(bytes.Slice(at + 4, 4));
            int body = at + 8;
            if (body + size > bytes.Length)
                throw Bad(source, $"the '{System.Text.Encoding.ASCII.GetString(id)}' chunk is cut short");
            var chunk = bytes.Slice(body, (int)size);
            if (id.SequenceEqual("fmt "u8))
            {
                if (chunk.Length < 16)
                    throw Bad(source, "the format chunk is too short");
                format = BinaryPrimitives.ReadUInt16LittleEndian(chunk);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(chunk[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(chunk[4..]);
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(chunk[12..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(chunk[14..]);
                if (format == FormatExtensible && chunk.Length >= 26)
                    format = BinaryPrimitives.ReadUInt16LittleEndian(chunk[24..]);
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!haveFormat)
                    throw Bad(source, "the data chunk comes before the format chunk");
                return new AudioClip(name, Decode(chunk, format, channels, rate, bits, blockAlign, source), channels, rate);
            }
            at = body + (int)size + (int)(size & 1);
        }
        throw Bad(source, haveFormat ? "no data chunk" : "no format chunk");
    }

    /// <summary>The resolver behind <see cref="Assets"/>: content/sounds/NAME.wav, or null when there is no such file.</summary>
    public static AudioClip? FromContent(string name)
    {
        var file = ContentRoot.FindFile("sounds", name, ".wav");
        return file == null ? null : Load(file);
    }

    private static float[] Decode(ReadOnlySpan<byte> chunk, ushort format, ushort channels, int rate, ushort bits, ushort blockAlign, string source)
    {
        if (channels == 0 || rate <= 0)
            throw Bad(source, $"bad format: {channels} channels at {rate} Hz");
        bool pcm = format == FormatPcm && bits is 8 or 16 or 24 or 32;
        bool floating = format == FormatFloat && bits is 32 or 64;
        if (!pcm && !floating)
            throw Bad(source, $"unsupported sample format {format} with {bits} bits (PCM 8/16/24/32-bit and 32/64-bit float are read)");
        int bytesPerSample = bits / 8;
        if (blockAlign != bytesPerSample * channels)
            throw Bad(source, $"block size {blockAlign} does not fit {channels} channels of {bits} bits");
        int count = chunk.Length / blockAlign * channels;
        var samples = new float[count];
        for (int i = 0; i < count; i++)
        {
            var s = chunk.Slice(i * bytesPerSample, bytesPerSample);
            samples[i] = (floating, bits) switch
            {
                (true, 32) => BinaryPrimitives.ReadSingleLittleEndian(s),
                (true, _) => (float)BinaryPrimitives.ReadDoubleLittleEndian(s),
                (_, 8) => (s[0] - 128) / 128f,
                (_, 16) => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                (_, 24) => ((s[0] | (s[1] << 8) | (s[2] << 16)) << 8 >> 8) / 8388608f,
                _ => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
            };
        }
        return samples;
    }

    private static InvalidDataException Bad(string source, string reason) => new($"{source}: {reason}");

    public override string ToString() => Name;
}
