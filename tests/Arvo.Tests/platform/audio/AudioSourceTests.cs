/*
 * Checks how an audio source plays, seeks, loops, pauses and stops, and how a scene file can start
 * one or fail to. A test builds its source through the Source helper, drives the scene clock with
 * Step, and then reads what the headless output recorded: Played is the log of started sounds,
 * Sounding is what is still audible. xUnit creates a new instance per test case, so the scene and
 * its output start fresh, while the one-second clip is shared by the whole class. The last test
 * skips the output and asks a voice directly for gain and pan.
 */
using System.Numerics;
using Arvo.Platform;
using Arvo.Platform.Audio;
using Arvo.Platform.Content;

namespace Arvo.Tests.Platform.Audio;

public class AudioSourceTests
{
    /// <summary>
    /// 100 mono samples at 100 Hz last exactly one second, so Time in these tests also reads as the
    /// fraction of the clip played.
    /// </summary>
    private static readonly AudioClip second = AudioClip.Create("second", new float[100], 1, 100);

    private readonly Scene scene = new();

    /// <summary>
    /// The cast throws if the scene's audio system runs on another kind of output, so these tests
    /// depend on a plain new Scene being headless.
    /// </summary>
    private HeadlessAudioOutput Output => (HeadlessAudioOutput)scene.GetSystem<AudioSystem>().Output;

    private AudioSource Source(Vector3 position = default)
    {
        var o = scene.CreateObject("speaker");
        o.Transform.Position = position;
        var source = o.AddComponent<AudioSource>();
        source.Clip = second;
        return source;
    }

    [Fact]
    public void PlayingIsRecordedWithWhereHowLoudAndWhen()
    {
        // Moves the clock off zero first, so the 0.25 expected in the record below can't be a
        // default value.
        scene.Step(0.25f);
        var source = Source(new Vector3(1, 2, 3));
        (source.Volume, source.Pitch, source.SpatialBlend) = (0.8f, 1.5f, 1f);

        source.Play();

        Assert.True(source.IsPlaying);
        Assert.Equal(new PlayedSound(second, new Vector3(1, 2, 3), 0.8f, 1.5f, 1f, 0.25f, false), Assert.Single(Output.Played));
    }

    [Fact]
    public void TimeMovesWithTheGameClockTimesPitchAndTheClipEnds()
    {
        var source = Source();
        source.Pitch = 2f;
        source.Play();

        scene.Step(0.1f);
        Assert.Equal(0.2f, source.Time, 1e-4f);
        scene.Time.TimeScale = 0f;
        scene.Step(0.1f);
        Assert.Equal(0.2f, source.Time, 1e-4f);
        scene.Time.TimeScale = 1f;
        // Four more steps add 4 × 0.1 × pitch 2 = 0.8 to the 0.2 already played, which reaches the
        // end of the one-second clip.
        for (int i = 0; i < 4; i++)
            scene.Step(0.1f);

        Assert.False(source.IsPlaying);
        Assert.Empty(Output.Sounding);
    }

    [Fact]
    public void SettingTheTimeMovesThePlayingClip()
    {
        var source = Source();
        source.Play();

        // 0.95 plus one step of 0.1 passes the end at 1.0. The single entry in Played shows that
        // seeking does not count as a new start.
        source.Time = 0.95f;
        scene.Step(0.1f);

        Assert.False(source.IsPlaying);
        Assert.Single(Output.Played);
    }

    [Fact]
    public void ALoopingClipWrapsAround()
    {
        var source = Source();
        source.Loop = true;
        source.Play();

        // 13 × 0.1 = 1.3 seconds, which wraps to 0.3; the tolerance is wider here because rounding
        // errors add up over the steps.
        for (int i = 0; i < 13; i++)
            scene.Step(0.1f);

        Assert.True(source.IsPlaying);
        Assert.Equal(0.3f, source.Time, 1e-3f);
    }

    [Fact]
    public void PauseHoldsStopEndsAndOneShotsLayerOver()
    {
        var source = Source();
        source.Play();
        scene.Step(0.1f);

        source.Pause();
        scene.Step(0.1f);
        Assert.False(source.IsPlaying);
        Assert.Equal(0.1f, source.Time, 1e-4f);
        source.UnPause();
        source.PlayOneShot(second, 0.5f);
        // The two are the resumed clip and the one-shot over it; Stop below has to silence both.
        Assert.Equal(2, Output.Sounding.Count);
        Assert.Equal(0.5f, Output.Played[^1].Volume);

        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Empty(Output.Sounding);
    }

    [Fact]
    public void DestroyingTheObjectStopsItsSound()
    {
        var source = Source();
        source.Play();

        // The output is checked after a step, so the sound need not end inside Destroy itself.
        scene.Destroy(source.SceneObject);
        scene.Step(0.1f);

        Assert.Empty(Output.Sounding);
    }

    [Fact]
    public void ASourceFromASceneFilePlaysOnAwakeWithItsClip()
    {
        // Nothing calls Play or Step here, so the load itself must wake the source and start the
        // clip.
        SceneFile.LoadText(scene, """{ "objects": [ { "id": "radio", "components": [ { "type": "AudioSource", "Clip": "beep", "Volume": 0.25 } ] } ] }""", "radio.json");

        var played = Assert.Single(Output.Played);
        Assert.Equal(("beep", 0.25f), (played.Clip.Name, played.Volume));
    }

    [Fact]
    public void ABrokenSoundFileNamedInASceneFileFailsTheLoadWithItsPath()
    {
        using var content = new Tests.Platform.Content.TempContent();
        content.Write("sounds/AudioSourceTests.Broken.wav", "not audio");

        var e = Assert.Throws<SceneFileException>(() => SceneFile.LoadText(scene,
            """{ "objects": [ { "components": [ { "type": "AudioSource", "Clip": "AudioSourceTests.Broken" } ] } ] }""", "radio.json"));

        Assert.Equal("$.objects[0].components[0].Clip", e.JsonPath);
        Assert.Contains("AudioClip 'AudioSourceTests.Broken' could not be loaded: ", e.Reason);
        Assert.Contains("not a WAV file", e.Reason);
    }

    [Fact]
    public void SteadyFramesOfPlayingSourcesAllocateNothing()
    {
        for (int i = 0; i < 20; i++)
        {
            var source = Source(new Vector3(i, 0, 0));
            source.Loop = true;
            source.Play();
        }
        var listener = scene.CreateObject("ears").AddComponent<AudioListener>();
        // Warm-up frames let one-time allocations happen before the measurement, which demands
        // exactly zero bytes.
        for (int i = 0; i < 10; i++)
            scene.Step(0.016f);

        Assert.Equal(0, SteadyState.AllocatedBytes(() =>
        {
            for (int i = 0; i < 1000; i++)
                scene.Step(0.016f);
        }));
        Assert.Same(listener, scene.GetSystem<AudioSystem>().Listener);
    }

    /// <summary>
    /// The listener sits at the origin looking along +Z. Full 3D gain falls as MinDistance over
    /// distance, so 4 gives 0.25, and it stops falling at 0.002. A blend of 0.5 averages the 2D and
    /// 3D gains: (1 + 0.25) / 2 = 0.625.
    /// </summary>
    [Theory]
    [InlineData(0f, 4f, 0f, 1f, 0f)]      // 2D: heard as is wherever it is
    [InlineData(1f, 0.5f, 0f, 1f, 0f)]    // 3D within MinDistance
    [InlineData(1f, 4f, 0f, 0.25f, 0f)]   // 3D at four times MinDistance, straight ahead
    [InlineData(1f, 0f, 2f, 0.5f, 1f)]    // 3D to the right
    [InlineData(1f, 0f, 1000f, 0.002f, 1f)] // 3D beyond MaxDistance falls off no further
    [InlineData(0.5f, 4f, 0f, 0.625f, 0f)]
    public void AVoiceIsHeardByDistanceAndDirection(float blend, float ahead, float right, float gain, float pan)
    {
        var source = Source(new Vector3(right, 0, ahead));
        source.SpatialBlend = blend;
        source.Play();

        var heard = scene.GetSystem<AudioSystem>().Voices[0].HeardAt(Vector3.Zero, Quaternion.Identity);

        Assert.Equal(gain, heard.Gain, 1e-4f);
        Assert.Equal(pan * blend, heard.Pan, 1e-4f);
    }
}
