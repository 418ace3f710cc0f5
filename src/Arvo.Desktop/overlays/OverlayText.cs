using System.Globalization;
using System.Text;
using Raylib_cs;

namespace Arvo.Desktop;

/// <summary>Draws overlay text from zero-terminated UTF-8 bytes, so a per-frame readout allocates nothing.</summary>
internal static unsafe class OverlayText
{
    public const int Size = 18;
    public const int LineHeight = Size + 3;

    public static byte[] Encode(string text) => Encoding.UTF8.GetBytes(text + "\0");

    public static int Width(string text) => Raylib.MeasureText(text, Size);

    /// <summary>A dark box behind overlay text, for contrast against any scene.</summary>
    public static void Box(int x, int y, int width, int height) =>
        Raylib.DrawRectangle(x - 8, y - 6, width + 16, height + 12, new Color(0, 0, 0, 170));

    public static void Draw(ReadOnlySpan<byte> zeroTerminated, int x, int y)
    {
        fixed (byte* text = zeroTerminated)
            Raylib.DrawText((sbyte*)text, x, y, Size, Color.RayWhite);
    }

    /// <summary>A small label, such as a graph's mark; a terminating zero is added.</summary>
    public static void DrawSmall(ReadOnlySpan<byte> text, int x, int y)
    {
        Span<byte> zeroTerminated = stackalloc byte[text.Length + 1];
        text.CopyTo(zeroTerminated);
        fixed (byte* p = zeroTerminated)
            Raylib.DrawText((sbyte*)p, x, y, 10, new Color(255, 220, 80, 255));
    }

    /// <summary>The frame readout, e.g. "16.7 ms  60 fps", formatted into <paramref name="buffer"/>.</summary>
    public static ReadOnlySpan<byte> FrameTime(Span<byte> buffer, FrameTimer timer)
    {
        int n = 0;
        timer.Milliseconds.TryFormat(buffer, out int written, "0.0", CultureInfo.InvariantCulture);
        n += written;
        n += Append(buffer[n..], " ms  "u8);
        timer.FramesPerSecond.TryFormat(buffer[n..], out written, "0", CultureInfo.InvariantCulture);
        n += written;
        n += Append(buffer[n..], " fps\0"u8);
        return buffer[..n];
    }

    /// <summary>Where the frame went, e.g. "step 0.9  physics 0.4  draw 1.8 ms"; the step's time includes physics.</summary>
    public static ReadOnlySpan<byte> FrameSplit(Span<byte> buffer, FrameTimer timer)
    {
        int n = Append(buffer, "step "u8);
        n += Milliseconds(buffer[n..], timer.StepMilliseconds);
        n += Append(buffer[n..], "  physics "u8);
        n += Milliseconds(buffer[n..], timer.PhysicsMilliseconds);
        n += Append(buffer[n..], "  draw "u8);
        n += Milliseconds(buffer[n..], timer.DrawMilliseconds);
        n += Append(buffer[n..], " ms\0"u8);
        return buffer[..n];
    }

    private static int Milliseconds(Span<byte> buffer, float value)
    {
        value.TryFormat(buffer, out int written, "0.0", CultureInfo.InvariantCulture);
        return written;
    }

    private static int Append(Span<byte> buffer, ReadOnlySpan<byte> text)
    {
        text.CopyTo(buffer);
        return text.Length;
    }
}
