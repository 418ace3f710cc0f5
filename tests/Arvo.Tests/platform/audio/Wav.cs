/*
 * Assembles a RIFF file chunk by chunk, with parameters that let a test describe odd or
 * inconsistent formats. The total size is known only at the end, so it is patched into the
 * finished bytes.
 */
using System.Buffers.Binary;

namespace Arvo.Tests.Platform.Audio;

/// <summary>Writes small WAV files in memory for the decoder tests.</summary>
public static class Wav
{
    public static byte[] Build(ushort format, ushort channels, int rate, ushort bits, byte[] data, ushort? blockAlign = null, bool extensible = false)
    {
        using var stream = new MemoryStream();
        var w = new BinaryWriter(stream);
        w.Write("RIFF"u8);
        w.Write(0);
        w.Write("WAVE"u8);
        w.Write("LIST"u8); // a chunk the reader must skip, odd-sized to test the pad byte
        w.Write(3);
        w.Write(new byte[] { 1, 2, 3, 0 });
        w.Write("fmt "u8);
        // The extensible form adds 24 bytes to the basic 16: 2 for the extension size, 2 valid
        // bits, 4 channel mask and 16 for the subformat, which starts with the real format code.
        w.Write(extensible ? 40 : 16);
        w.Write(extensible ? (ushort)0xFFFE : format);
        w.Write(channels);
        w.Write(rate);
        w.Write(rate * channels * bits / 8);
        w.Write(blockAlign ?? (ushort)(channels * bits / 8));
        w.Write(bits);
        if (extensible)
        {
            w.Write((ushort)22);
            w.Write(bits);
            w.Write(0);
            w.Write(format);
            w.Write(new byte[14]);
        }
        w.Write("data"u8);
        w.Write(data.Length);
        w.Write(data);
        var bytes = stream.ToArray();
        // The RIFF size leaves out the first 8 bytes, the tag and the size field itself.
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), bytes.Length - 8);
        return bytes;
    }
}
