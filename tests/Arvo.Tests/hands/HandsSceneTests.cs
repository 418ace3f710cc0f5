/*
 * Loads the hands scene into a bare Scene, steps it for two simulated seconds, then checks the
 * objects it contains, the state its animators reached and the log.
 */
using System.Numerics;
using Arvo.Platform;
using Arvo.Platform.Animations;
using Arvo.Platform.Content;
using Arvo.Platform.Prefs;
using Arvo.Platform.Render;

namespace Arvo.Tests.Hands;

public class HandsSceneTests
{
    [Fact]
    public void TheHandsSceneCarriesSkinnedAnimatedHandsAndPlaysItsTurntableClip()
    {
        // preferences of its own, so the skinned hands are the look whatever this machine chose
        using var preferences = Preferences.Use(new Preferences(Path.Combine(Path.GetTempPath(), $"arvo-prefs-{Guid.NewGuid():N}.json")));
        // The preferences must be in use before the scene loads, since the look of the hands
        // depends on them.
        var scene = new Scene();
        SceneFile.Load(scene, "hands");
        for (int i = 0; i < 100; i++) // 2 s
            scene.Step(0.02f);

        Assert.Equal(2, scene.FindAll<HandController>().Count);
        Assert.Equal(2, scene.FindAll<SkinnedMesh>().Count);
        foreach (var animator in scene.FindAll<Animator>())
            Assert.Equal("Grip", animator.CurrentStateName());
        var top = scene.FindByName("Top")!.Transform;
        // Precision 0 compares whole degrees, so a turn of 89.6 still counts as the quarter turn.
        Assert.Equal(90f, MathX.Angle(Quaternion.Identity, top.LocalRotation), 0);
        Assert.DoesNotContain(scene.LogBook.Entries, e => e.Level >= LogLevel.Warning);
    }
}
