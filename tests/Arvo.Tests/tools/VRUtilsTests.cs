/*
 * Checks how a shared helper is found or created and how it plays one-off spatial sounds. Each
 * sound comes from a temporary object, which is switched off once the clip's length has passed and
 * used again for the next sound. The tests step the scene in tenths of a second to move through
 * that cycle.
 */
using System.Numerics;
using Arvo.Platform;
using Arvo.Platform.Audio;

namespace Arvo.Tests.Tools;

public class VRUtilsTests
{
    /// <summary>
    /// 50 samples at 100 per second on one channel last 0.5 s, which the step counts below rely on.
    /// </summary>
    private static readonly AudioClip halfSecond = AudioClip.Create("half", new float[50], 1, 100);

    private readonly Scene scene = new();

    [Fact]
    public void TheInstanceIsFoundByTypeOrCreatedAsVRUtils()
    {
        var created = VRUtils.Instance!;
        Assert.Equal("VRUtils", created.Name);
        Assert.Same(created, VRUtils.Instance);

        // Creating a scene moves the lookup to it, so Instance now finds the component placed
        // there and not the one from the first scene.
        var other = new Scene();
        var placed = other.CreateObject("Helpers").AddComponent<VRUtils>();
        Assert.Same(placed, VRUtils.Instance);
        Assert.Single(other.Objects);
    }

    [Fact]
    public void TheClipPlaysOnceFromATemporaryObjectTakenAwayAfterItsLengthAndReusedForTheNextSound()
    {
        var source = VRUtils.Instance!.PlaySpatialClipAt(halfSecond, new Vector3(1, 0, 2), 0.7f)!;

        var temp = source.SceneObject;
        Assert.Equal("SpatialAudio - Temp", temp.Name);
        Assert.Equal(new Vector3(1, 0, 2), temp.Transform.Position);
        Assert.Equal((0.7f, 1f, 1f, false), (source.Volume, source.SpatialBlend, source.Pitch, source.Loop));
        var played = Assert.Single(((HeadlessAudioOutput)scene.GetSystem<AudioSystem>().Output).Played);
        Assert.Equal((halfSecond, new Vector3(1, 0, 2)), (played.Clip, played.Position));

        // Four steps reach 0.4 s, short of the clip's 0.5 s, so the object must still be active;
        // the fifth step ends it.
        for (int i = 0; i < 4; i++)
            scene.Step(0.1f);
        Assert.True(temp.ActiveSelf);
        scene.Step(0.1f);
        Assert.False(temp.ActiveSelf);
        Assert.Null(scene.FindByName("SpatialAudio - Temp"));

        var next = VRUtils.Instance!.PlaySpatialClipAt(halfSecond, new Vector3(3, 0, 0), 1f)!;
        Assert.Same(source, next);
        Assert.Equal(new Vector3(3, 0, 0), temp.Transform.Position);
        Assert.Equal(2, ((HeadlessAudioOutput)scene.GetSystem<AudioSystem>().Output).Played.Count);
        // A new sound starts every sixth step, 0.6 s apart, so the previous 0.5 s clip has ended
        // each time and one object serves them all.
        for (int i = 0; i < 30; i++)
        {
            scene.Step(0.1f);
            if (i % 6 == 5)
                VRUtils.Instance!.PlaySpatialClipAt(halfSecond, Vector3.Zero, 1f);
        }
        Assert.Single(scene.Objects, o => o.Name == "SpatialAudio - Temp");
    }

    [Fact]
    public void WithoutRandomnessThePitchIsTheTimeScale()
    {
        scene.Time.TimeScale = 0.5f;

        var source = VRUtils.Instance!.PlaySpatialClipAt(halfSecond, Vector3.Zero, 1f, spatialBlend: 0.25f)!;

        Assert.Equal((0.5f, 0.25f), (source.Pitch, source.SpatialBlend));
    }

    [Fact]
    public void ARandomisedPitchStaysWithinTheRangeAroundTheTimeScale()
    {
        scene.Time.TimeScale = 0.5f;
        var pitches = new List<float>();

        // No frame runs between the calls, so time cannot end any of these sounds.
        for (int i = 0; i < 50; i++)
            pitches.Add(VRUtils.Instance!.PlaySpatialClipAt(halfSecond, Vector3.Zero, 1f, 1f, randomizePitch: 0.2f)!.Pitch);

        // A time scale of 0.5 with a spread of 0.2 either way gives 0.3 to 0.7.
        Assert.All(pitches, p => Assert.InRange(p, 0.3f, 0.7f));
        Assert.True(pitches.Distinct().Count() > 1);
    }

    [Fact]
    public void AMissingClipPlaysNothing()
    {
        Assert.Null(VRUtils.Instance!.PlaySpatialClipAt(null, Vector3.Zero, 1f));
        Assert.Null(scene.FindByName("SpatialAudio - Temp"));
    }
}
