/*
 * Checks that SceneOpener.Open returns a scene for a known name, and null with an error listing
 * the available scenes otherwise.
 */
using Arvo.Desktop;

namespace Arvo.Tests.Desktop;

public class SceneOpenerTests
{
    [Fact]
    public void A_scene_opens_by_name()
    {
        var scene = SceneOpener.Open("starter", out var error);
        Assert.Null(error);
        Assert.Equal("starter", scene!.Name);
        Assert.NotNull(scene.FindWithTag("MainCamera"));
    }

    [Theory]
    [InlineData("no-such-scene")]
    [InlineData("../scenes/starter")]
    public void An_unknown_name_is_refused_listing_the_scenes_found(string name)
    {
        // A path ending in a real scene's name is refused just like an unknown name.
        Assert.Null(SceneOpener.Open(name, out var error));
        Assert.StartsWith($"No scene named '{name}'. Scenes found in ", error);
        Assert.Contains("starter", error);
    }
}
