using Arvo.Platform.Render;

namespace Arvo.Platform.Video;

/// <summary>
/// Decoded pictures handed from the decoding thread to the main thread: a few frame buffers with their
/// presentation times, filled in order and taken by time. A seek starts a new generation, which drops what the
/// old one decoded and wakes a decoder waiting for room.
/// </summary>
internal sealed class FrameRing
{
    private readonly object gate = new();
    private readonly byte[][] slots;
    private readonly double[] times;
    private int head, count, generation;
    private bool ended;

    public FrameRing(int frameBytes, int capacity = 4)
    {
        slots = new byte[capacity][];
        for (int i = 0; i < capacity; i++)
            slots[i] = new byte[frameBytes];
        times = new double[capacity];
    }

    public int FrameBytes => slots[0].Length;

    /// <summary>Drops every frame and starts a new generation; its number, for the decoder that fills it.</summary>
    public int Restart()
    {
        lock (gate)
        {
            generation++;
            head = count = 0;
            ended = false;
            Monitor.PulseAll(gate);
            return generation;
        }
    }

    /// <summary>A free buffer to decode the next frame into, waiting for room; null once the generation is over.</summary>
    public byte[]? NextFree(int forGeneration, CancellationToken cancel)
    {
        lock (gate)
        {
            while (count == slots.Length && generation == forGeneration && !cancel.IsCancellationRequested)
                Monitor.Wait(gate, 50);
            return generation == forGeneration && !cancel.IsCancellationRequested ? slots[(head + count) % slots.Length] : null;
        }
    }

    /// <summary>Publishes the buffer <see cref="NextFree"/> gave, as the frame shown at <paramref name="time"/> seconds.</summary>
    public void Publish(int forGeneration, double time)
    {
        lock (gate)
        {
            if (generation != forGeneration || count == slots.Length)
                return;
            times[(head + count) % slots.Length] = time;
            count++;
        }
    }

    public void MarkEnded(int forGeneration)
    {
        lock (gate)
            if (generation == forGeneration)
                ended = true;
    }

    /// <summary>The decoder reached the end and every frame was taken.</summary>
    public bool Ended
    {
        get { lock (gate) return ended && count == 0; }
    }

    /// <summary>
    /// Takes every frame due by <paramref name="upTo"/> seconds and makes the newest of them <paramref name="into"/>'s
    /// picture, swapping buffers rather than copying 4 bytes a pixel on the main thread; false when none is due yet.
    /// </summary>
    public bool TakeDue(double upTo, Texture into, out double time)
    {
        lock (gate)
        {
            time = 0;
            int newest = -1;
            while (count > 0 && times[head] <= upTo)
            {
                newest = head;
                head = (head + 1) % slots.Length;
                count--;
            }
            if (newest < 0)
                return false;
            slots[newest] = into.SwapPixels(slots[newest]);
            time = times[newest];
            Monitor.PulseAll(gate);
            return true;
        }
    }
}
