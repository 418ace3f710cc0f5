/*
 * Checks the samples AudioMixer writes for small hand-made clips: panning, summing, pitch,
 * looping, pausing and stereo. Voice wraps a clip in a MixedVoice at full gain, and Mix renders
 * voices into a new interleaved left-right buffer. Mixing also advances each voice's Cursor, so
 * tests can check the position afterwards as well as the sound.
 */
using Arvo.Desktop;
using Arvo.Platform;
using Arvo.Platform.Audio;

namespace Arvo.Tests.Desktop;

public class AudioMixerTests
{
    /// <summary>
    /// Used for both clips and output, so at pitch 1 each output frame consumes exactly one clip
    /// frame.
    /// </summary>
    private const int Rate = 1000;

    private static MixedVoice Voice(float[] samples, int channels = 1, float pitch = 1f, bool loop = false)
    {
        var source = new Scene().CreateObject("Speaker").AddComponent<AudioSource>();
        source.Pitch = pitch;
        source.Loop = loop;
        var clip = AudioClip.Create("clip", samples, channels, Rate);
        return new MixedVoice(new AudioVoice(source, clip, 1f, oneShot: false)) { Gain = 1f };
    }

    private static float[] Mix(int frames, params MixedVoice[] voices)
    {
        var stereo = new float[frames * 2];
        AudioMixer.Mix(stereo, [.. voices], Rate);
        return stereo;
    }

    /// <summary>
    /// Panning only lowers the far channel, linearly: at 0.5 the left gets 0.5 * (1 - 0.5) = 0.25
    /// and the right keeps 0.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.5f, 0.5f)]
    [InlineData(1f, 0f, 0.5f)]
    [InlineData(-1f, 0.5f, 0f)]
    [InlineData(0.5f, 0.25f, 0.5f)]
    public void A_mono_voice_is_panned_between_the_channels(float pan, float left, float right)
    {
        var voice = Voice([0.5f, 0.5f, 0.5f, 0.5f]);
        voice.Pan = pan;
        var stereo = Mix(2, voice);
        Assert.Equal([left, right, left, right], stereo);
    }

    [Fact]
    public void Voices_add_up_and_the_sum_is_clipped()
    {
        var a = Voice([0.7f, 0.7f]);
        var b = Voice([0.7f, -0.2f]);
        var stereo = Mix(2, a, b);
        // 0.7 + 0.7 = 1.4 is cut to 1, while 0.7 - 0.2 = 0.5 passes.
        Assert.Equal([1f, 1f, 0.5f, 0.5f], stereo, (x, y) => Math.Abs(x - y) < 1e-6f);
    }

    [Fact]
    public void Pitch_reads_the_clip_faster_with_linear_interpolation()
    {
        var voice = Voice([0f, 1f, 2f, 3f, 4f, 5f, 6f, 7f], pitch: 1.5f);
        // Keeps the samples, which go up to 7, below the clipping level.
        voice.Gain = 0.1f;
        var stereo = Mix(4, voice);
        // Reads at 0, 1.5, 3 and 4.5, times the gain; the filter takes the left channel. Four
        // frames at 1.5 leave the cursor at 6.
        Assert.Equal([0f, 0.15f, 0.3f, 0.45f], stereo.Where((_, i) => i % 2 == 0), (x, y) => Math.Abs(x - y) < 1e-6f);
        Assert.Equal(6.0, voice.Cursor, 6);
    }

    [Fact]
    public void A_voice_that_runs_out_goes_silent_and_a_looping_one_wraps()
    {
        var once = Voice([0.25f, 0.25f, 0.25f]);
        var looping = Voice([0.5f, 0.5f, 0.5f], loop: true);

        Assert.Equal([0.25f, 0.25f, 0.25f, 0.25f, 0.25f, 0.25f, 0f, 0f, 0f, 0f], Mix(5, once));
        Assert.True(once.Finished);
        Assert.All(Mix(5, looping), s => Assert.Equal(0.5f, s));
        Assert.False(looping.Finished);
        // Five frames through a clip of three wrap once, leaving 5 - 3 = 2.
        Assert.Equal(2.0, looping.Cursor, 6);
    }

    [Fact]
    public void A_paused_voice_is_silent_and_keeps_its_place()
    {
        var voice = Voice([0.5f, 0.5f]);
        voice.Paused = true;
        Assert.All(Mix(2, voice), s => Assert.Equal(0f, s));
        Assert.Equal(0.0, voice.Cursor);
    }

    [Fact]
    public void Stereo_clips_keep_their_channels()
    {
        var voice = Voice([0.1f, 0.9f, 0.2f, 0.8f], channels: 2);
        Assert.Equal([0.1f, 0.9f, 0.2f, 0.8f], Mix(2, voice));
    }

    [Fact]
    public void Mixing_allocates_nothing()
    {
        var voices = new List<MixedVoice> { Voice(new float[4000], loop: true), Voice(new float[300], pitch: 0.7f, loop: true) };
        var stereo = new float[4096];
        // A first call outside the measurement keeps one-time start-up allocations out of it. The
        // list is passed directly because the Mix helper allocates.
        AudioMixer.Mix(stereo, voices, Rate);
        Assert.Equal(0, SteadyState.AllocatedBytes(() =>
        {
            for (int i = 0; i < 100; i++)
                AudioMixer.Mix(stereo, voices, Rate);
        }));
    }
}
