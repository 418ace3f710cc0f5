/*
 * Checks the OpenAL output by rendering its loopback device into arrays and measuring the samples.
 * The constructor builds a scene with a listener and a looping-friendly tone and plugs the output
 * into its AudioSystem. Speaker then starts a source, and Listen passes the scene's voices to
 * Update before Render produces the sound to measure. xUnit makes a new instance for each test
 * case, so no device, scene or voice is carried from one to the next.
 */
using System.Numerics;
using Arvo.Desktop;
using Arvo.Platform;
using Arvo.Platform.Audio;

namespace Arvo.Tests.Desktop;

/// <summary>OpenAL Soft rendering into memory through its loopback device, heard with its HRTF.</summary>
[Collection("OpenAL")]
public sealed class OpenALAudioOutputTests : IDisposable
{
    private const int Rate = 44100;

    /// <summary>
    /// Without the library or its loopback device the tests fail with this message; they are not
    /// skipped.
    /// </summary>
    private readonly OpenALAudioOutput output = OpenALAudioOutput.OpenLoopback(Rate)
        ?? throw new InvalidOperationException("OpenAL Soft (libopenal1) with its loopback device is needed");
    private readonly Scene scene = new();
    private readonly AudioListener ears;
    private readonly AudioClip tone;

    public OpenALAudioOutputTests()
    {
        ears = scene.CreateObject("Ears").AddComponent<AudioListener>();
        scene.GetSystem<AudioSystem>().Output = output;
        // Rate samples at Rate per second make one second, which holds 440 whole cycles, so a
        // looping source joins end to start without a jump.
        var samples = new float[Rate];
        for (int i = 0; i < samples.Length; i++)
            samples[i] = 0.5f * MathF.Sin(2f * MathF.PI * 440f * i / Rate);
        tone = AudioClip.Create("tone", samples, 1, Rate);
    }

    public void Dispose() => output.Dispose();

    private AudioSource Speaker(Vector3 position, float spatialBlend = 1f)
    {
        var source = scene.CreateObject("Speaker").AddComponent<AudioSource>();
        source.Transform.Position = position;
        source.Clip = tone;
        source.Loop = true;
        source.SpatialBlend = spatialBlend;
        source.Play();
        return source;
    }

    /// <summary>Loudness of each ear over a stretch, after the library's gain and filter changes have settled.</summary>
    private (float Left, float Right) Listen()
    {
        // Changes made to sources or ears since the last update have to reach the output before it
        // renders.
        output.Update(ears, scene.GetSystem<AudioSystem>().Voices);
        var stereo = new float[8192 * 2];
        output.Render(stereo);
        double left = 0, right = 0;
        // Samples alternate left and right. Of the 16384 floats the first 8192 are skipped, which
        // is 4096 frames or about 93 ms; the start index is even, so stereo[i] is still a left
        // sample.
        for (int i = stereo.Length / 2; i < stereo.Length; i += 2)
        {
            left += stereo[i] * stereo[i];
            right += stereo[i + 1] * stereo[i + 1];
        }
        // The measured half holds 16384 / 4 = 4096 samples for each ear, the divisor for the root
        // mean square.
        int n = stereo.Length / 4;
        return ((float)Math.Sqrt(left / n), (float)Math.Sqrt(right / n));
    }

    [Fact]
    public void Hrtf_is_on_for_the_stereo_output() => Assert.True(output.HrtfOn);

    [Theory]
    [InlineData(2f, 0f, 0f, 0f, 1)]     // on the right: the right ear hears more
    [InlineData(-2f, 0f, 0f, 0f, -1)]   // on the left
    [InlineData(2f, 0f, 0f, 180f, -1)]  // the listener turned round: the same speaker is now on the left
    [InlineData(0f, 0f, 2f, 0f, 0)]     // ahead: both alike
    public void A_spatial_voice_is_heard_from_its_side(float x, float y, float z, float listenerYaw, int louder)
    {
        ears.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, listenerYaw * MathF.PI / 180f);
        Speaker(new Vector3(x, y, z));
        var (left, right) = Listen();
        Assert.True(left + right > 0.05f, $"silent: {left} {right}");
        // Balance runs from -1 (left only) to 1 (right only): 0.1 left and 0.2 right give 0.33.
        // The check for silence above keeps the divisor away from zero.
        float balance = (right - left) / (right + left);
        // Multiplying by louder, 1 or -1, turns the expected side positive, so one threshold
        // serves both.
        if (louder == 0)
            Assert.InRange(balance, -0.1f, 0.1f);
        else
            Assert.True(balance * louder > 0.15f, $"balance {balance}");
    }

    [Fact]
    public void A_plain_stereo_voice_is_not_placed_and_a_far_voice_falls_off()
    {
        var plain = Speaker(new Vector3(3f, 0f, 0f), spatialBlend: 0f);
        var (left, right) = Listen();
        Assert.Equal(left, right, 0.01f);
        // A voice left playing would add to the next measurement.
        plain.Stop();

        // Both distances lie straight ahead, so direction does not affect the ratio of the left
        // ear's levels.
        var near = Speaker(new Vector3(0f, 0f, 1f));
        float atOne = Listen().Left;
        near.Stop();
        Speaker(new Vector3(0f, 0f, 4f));
        float atFour = Listen().Left;
        // MinDistance 1 over 4 m: a quarter as loud, the toolkit's falloff.
        Assert.Equal(0.25f, atFour / atOne, 0.03f);
    }

    [Fact]
    public void A_voice_started_between_updates_is_placed_for_the_last_ears()
    {
        // This update tells the output where the ears are before any speaker exists. None follows
        // Play, so the voice has to be placed from what the output already knows.
        output.Update(ears, scene.GetSystem<AudioSystem>().Voices);
        Speaker(new Vector3(4f, 0f, 0f));
        var stereo = new float[4096 * 2];
        output.Render(stereo);
        double left = 0, right = 0;
        for (int i = 0; i < stereo.Length; i += 2)
            (left, right) = (left + Math.Abs(stereo[i]), right + Math.Abs(stereo[i + 1]));
        Assert.True(right > left * 1.2, $"left {left}, right {right}");
        // About a quarter of the volume at 4 m: the tone's mean level is 0.5 x 2/pi (0.32) at full volume.
        Assert.InRange((left + right) / stereo.Length, 0.02, 0.1);
    }

    [Fact]
    public void Pause_stop_and_the_end_of_a_clip_silence_a_voice()
    {
        var speaker = Speaker(new Vector3(0f, 0f, 1f));
        Assert.True(Listen().Left > 0.05f);
        speaker.Pause();
        Assert.True(Listen().Left < 1e-3f);
        speaker.UnPause();
        Assert.True(Listen().Left > 0.05f);
        speaker.Stop();
        Assert.True(Listen().Left < 1e-3f);

        speaker.Loop = false;
        speaker.Play();
        // Starting 0.05 s before the end leaves about 2205 frames. The first Listen renders 8192
        // and so runs past the end, and the second should hear nothing.
        speaker.Time = tone.Length - 0.05f;
        Listen();
        Assert.True(Listen().Left < 1e-3f);
    }

    [Fact]
    public void Following_the_voices_each_frame_allocates_nothing()
    {
        for (int i = 0; i < 8; i++)
            Speaker(new Vector3(i - 4f, 0f, 2f), spatialBlend: i / 8f);
        var voices = scene.GetSystem<AudioSystem>().Voices;
        // A first update outside the measurement lets one-time allocations for the eight voices
        // happen before counting.
        output.Update(ears, voices);
        // The counter covers the current thread only, so allocations by tests running elsewhere do
        // not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int frame = 0; frame < 100; frame++)
            output.Update(ears, voices);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
