/*
 * Sums voices into one output block. Mix clears the block, lets Add lay each audible voice over
 * it, then clamps the total. Each voice's Cursor and Finished carry over between calls, so
 * consecutive blocks join without a gap. The span must hold whole left-right pairs.
 */
namespace Arvo.Desktop;

/// <summary>
/// Mixes voices into interleaved stereo float frames: each voice read from its clip at its pitch (linear
/// interpolation between clip frames), scaled by its gain and panned left or right. Allocates nothing.
/// </summary>
internal static class AudioMixer
{
    public static void Mix(Span<float> stereo, List<MixedVoice> voices, int outputRate)
    {
        stereo.Clear();
        foreach (var v in voices)
            if (!v.Paused && !v.Finished && v.Gain > 0f)
                Add(stereo, v, outputRate);
        // Clamped only after all voices are in, so loud voices of opposite sign can still cancel
        // out.
        for (int i = 0; i < stereo.Length; i++)
            stereo[i] = Math.Clamp(stereo[i], -1f, 1f);
    }

    private static void Add(Span<float> stereo, MixedVoice v, int outputRate)
    {
        var clip = v.Voice.Clip;
        var data = clip.Data;
        int channels = clip.Channels;
        int frames = clip.Samples;
        // An empty clip has no frame to read, and would make the wrap below a remainder by zero.
        if (frames == 0)
        {
            v.Finished = true;
            return;
        }
        // Clip frames per output frame: a 22050 Hz clip at pitch 1 into 44100 Hz steps 0.5. A
        // negative pitch counts as 0 and holds the cursor still.
        double step = Math.Max(0f, v.Voice.Pitch) * clip.SampleRate / outputRate;
        // Panning only turns down the far side: Pan 0.5 gives left 0.5 and right 1 times the gain.
        float left = v.Gain * Math.Min(1f, 1f - v.Pan);
        float right = v.Gain * Math.Min(1f, 1f + v.Pan);
        bool loop = v.Voice.Loop;
        for (int i = 0; i < stereo.Length; i += 2)
        {
            if (v.Cursor >= frames)
            {
                if (!loop)
                {
                    v.Finished = true;
                    return;
                }
                // The remainder keeps the fraction: in a 100-frame clip, 100.5 wraps to 0.5.
                v.Cursor %= frames;
            }
            int a = (int)v.Cursor;
            // The last frame blends into frame 0 when looping, else into itself.
            int b = a + 1 < frames ? a + 1 : loop ? 0 : a;
            float t = (float)(v.Cursor - a);
            float l = Sample(data, a, b, t, 0, channels);
            float r = channels > 1 ? Sample(data, a, b, t, 1, channels) : l;
            stereo[i] += l * left;
            stereo[i + 1] += r * right;
            v.Cursor += step;
        }
    }

    private static float Sample(ReadOnlySpan<float> data, int a, int b, float t, int channel, int channels)
    {
        float x = data[a * channels + channel];
        return x + (data[b * channels + channel] - x) * t;
    }
}
