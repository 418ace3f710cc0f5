/*
 * Checks the decoding of WAV bytes into float samples and the lookup of a clip by name. Wav.Build
 * makes the input in memory, with sound or damaged headers, and AudioClip.FromWav either returns a
 * clip or throws an InvalidDataException whose message starts with the file name.
 */
using Arvo.Platform.Audio;
using Arvo.Platform.Content;
using CsCheck;

namespace Arvo.Tests.Platform.Audio;

public class AudioClipTests
{
    /// <summary>
    /// Each row stores the same four samples, -1, 0, 1 and -0.5. Format 1 is integer PCM, where
    /// 8-bit data is unsigned around 128 and wider data is signed little-endian; format 3 is
    /// floating point.
    /// </summary>
    public static TheoryData<ushort, ushort, byte[], bool> Formats => new()
    {
        { 1, 8, [0, 128, 255, 64], false },
        { 1, 16, [0x00, 0x80, 0x00, 0x00, 0xFF, 0x7F, 0x00, 0xC0], false },
        { 1, 24, [0x00, 0x00, 0x80, 0x00, 0x00, 0x00, 0xFF, 0xFF, 0x7F, 0x00, 0x00, 0xC0], false },
        { 1, 32, [0, 0, 0, 0x80, 0, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0x7F, 0, 0, 0, 0xC0], true },
        { 3, 32, [.. BitConverter.GetBytes(-1f), .. BitConverter.GetBytes(0f), .. BitConverter.GetBytes(1f), .. BitConverter.GetBytes(-0.5f)], false },
        { 3, 64, [.. BitConverter.GetBytes(-1.0), .. BitConverter.GetBytes(0.0), .. BitConverter.GetBytes(1.0), .. BitConverter.GetBytes(-0.5)], true },
    };

    [Theory]
    [MemberData(nameof(Formats))]
    public void EverySampleFormatDecodesToTheSameSignal(ushort format, ushort bits, byte[] data, bool extensible)
    {
        var clip = AudioClip.FromWav(Wav.Build(format, 2, 8000, bits, data, extensible: extensible), "tone");

        // Samples counts per channel: four values in two channels make 2.
        Assert.Equal(("tone", 2, 8000, 2), (clip.Name, clip.Channels, clip.SampleRate, clip.Samples));
        Assert.Equal(2f / 8000f, clip.Length);
        float[] expected = [-1f, 0f, 1f, -0.5f];
        for (int i = 0; i < expected.Length; i++)
            Assert.Equal(expected[i], clip.Data[i], 0.01f);
    }

    [Fact]
    public void SixteenBitSamplesDecodeExactlyForAnyLengthAndChannelCount()
    {
        Gen.Select(Gen.Int[1, 4], Gen.Short.Array[0, 64]).Sample((channels, raw) =>
        {
            // Drops values that do not fill a whole frame: 7 values in 3 channels leave 6.
            var frames = raw.Length / channels * channels;
            var data = raw.Take(frames).SelectMany(BitConverter.GetBytes).ToArray();

            var clip = AudioClip.FromWav(Wav.Build(1, (ushort)channels, 44100, 16, data), "p");

            // Dividing a short by 32768, a power of two, is exact in float, so no tolerance is
            // needed.
            return clip.Samples == frames / channels && clip.Data.ToArray().SequenceEqual(raw.Take(frames).Select(s => s / 32768f));
        });
    }

    [Theory]
    [InlineData("short", "not a WAV file")]
    [InlineData("adpcm", "unsupported sample format 2")]
    [InlineData("12bit", "unsupported sample format 1 with 12 bits")]
    [InlineData("block", "block size 3 does not fit")]
    [InlineData("cut", "the 'data' chunk is cut short")]
    [InlineData("nodata", "no data chunk")]
    [InlineData("rate", "bad format: 1 channels at 0 Hz")]
    public void ABadFileFailsClearly(string kind, string reason)
    {
        // Slicing makes two of the cases. "cut" removes two of the four data bytes while the
        // header still promises four, and "nodata" removes the eight bytes of an empty chunk's id
        // and size.
        byte[] bytes = kind switch
        {
            "short" => "RIFF"u8.ToArray(),
            "adpcm" => Wav.Build(2, 1, 8000, 4, [0, 0]),
            "12bit" => Wav.Build(1, 1, 8000, 12, [0, 0]),
            "block" => Wav.Build(1, 1, 8000, 16, [0, 0], blockAlign: 3),
            "cut" => Wav.Build(1, 1, 8000, 16, [0, 0, 0, 0])[..^2],
            "nodata" => Wav.Build(1, 1, 8000, 16, [])[..^8],
            _ => Wav.Build(1, 1, 0, 16, [0, 0]),
        };

        var e = Assert.Throws<InvalidDataException>(() => AudioClip.FromWav(bytes, "x", "x.wav"));

        Assert.StartsWith("x.wav: ", e.Message);
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void TheBeepInTheContentFolderIsAClipByName()
    {
        var beep = Assets.Find<AudioClip>("beep")!;

        Assert.Equal(("beep", 1), (beep.Name, beep.Channels));
        Assert.InRange(beep.Length, 0.1f, 1f);
        // A second lookup must return the same instance, not decode a new one.
        Assert.Same(beep, Assets.Find<AudioClip>("beep"));
    }
}
