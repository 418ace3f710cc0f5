/*
 * Opens each scene that SceneFile.ListScenes returns as a test case of its own and steps it 30
 * times at 1/60 s, half a second in all, before judging its log and its view.
 */
using Arvo.Desktop;
using Arvo.Platform;
using Arvo.Platform.Content;
using Arvo.Platform.Render;

namespace Arvo.Tests.Desktop;

public class ShippedScenesTests
{
    public static TheoryData<string> Scenes => new(SceneFile.ListScenes());

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Every_shipped_scene_opens_runs_and_has_a_main_camera_that_sees_something(string name)
    {
        var scene = SceneOpener.Open(name, out var error);
        Assert.True(scene != null, error);
        for (int i = 0; i < 30; i++)
            scene.Step(1f / 60f);

        // Any level but Info fails the scene, not errors alone.
        Assert.DoesNotContain(scene.LogBook.Entries, e => e.Level != LogLevel.Info);
        var world = scene.GetSystem<RenderWorld>();
        Assert.NotNull(world.MainCamera);
        Assert.Contains(world.Renderers, r => r.IsVisible);
    }
}
