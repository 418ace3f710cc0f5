/*
 * Loads a shipped scene, notes how many input actions and ignored collider pairs are registered,
 * reloads it five times and expects the same numbers. Two frames run before each count, so both
 * are taken at the same point after loading.
 */
using Arvo.Platform;
using Arvo.Platform.Content;

namespace Arvo.Tests.Robustness;

/// <summary>Loading a scene again and again in one scene leaves no registrations of the objects it replaced.</summary>
public class SceneReloadTests
{
    [Theory]
    [InlineData("grab")]
    [InlineData("ui_demo")]
    public void Reloading_a_scene_keeps_live_input_actions_and_ignored_collider_pairs_flat(string name)
    {
        var scene = new Scene(name);
        SceneFile.Load(scene, name);
        scene.Step(0.02f);
        scene.Step(0.02f);
        int live = scene.Input.EnabledActionCount;
        int ignored = scene.Physics.Rules.IgnoredPairCount;
        // With no live actions, the comparison below could not show a leak.
        Assert.True(live > 0);
        for (int i = 0; i < 5; i++)
        {
            scene.LoadScene(name);
            scene.Step(0.02f);
            scene.Step(0.02f);
        }
        Assert.Equal((live, ignored), (scene.Input.EnabledActionCount, scene.Physics.Rules.IgnoredPairCount));
    }
}
