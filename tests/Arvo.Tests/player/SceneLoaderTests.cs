/*
 * Checks how a scene change is timed against the screen fade: the loader covers the view, waits,
 * loads, and the fader then clears the new scene. The constructor writes a small scene file to a
 * temporary folder, makes that folder the content root and builds a camera with a fader and a host
 * with the loader. Both objects are kept on load because the tests go on using them after the
 * scene is replaced. Each load adds its name to a list.
 */
using Arvo.Platform;
using Arvo.Platform.Content;
using Arvo.Platform.Render;

namespace Arvo.Tests.Player;

public sealed class SceneLoaderTests : IDisposable
{
    private const float Frame = 0.02f;

    private readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("arvo-loader");
    private readonly IDisposable content;
    private readonly Scene scene = new("loader");
    private readonly ScreenFader fader;
    private readonly SceneLoader loader;
    private readonly List<string> loaded = new();

    public SceneLoaderTests()
    {
        Directory.CreateDirectory(Path.Combine(folder.FullName, "scenes"));
        File.WriteAllText(Path.Combine(folder.FullName, "scenes", "next.json"), """{ "objects": [ { "id": "marker", "name": "Next Scene Marker" } ] }""");
        content = ContentRoot.Use(folder.FullName);
        var camera = scene.CreateObject("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.KeepOnLoad = true;
        camera.AddComponent<Camera>();
        fader = camera.AddComponent<ScreenFader>();
        var host = scene.CreateObject("Loader");
        host.KeepOnLoad = true;
        loader = host.AddComponent<SceneLoader>();
        scene.SceneLoaded += (name, _) => loaded.Add(name);
        scene.Step(Frame);
    }

    public void Dispose()
    {
        // The content root is released before the folder it points to is deleted.
        content.Dispose();
        folder.Delete(recursive: true);
    }

    private void Frames(int count)
    {
        for (int i = 0; i < count; i++)
            scene.Step(Frame);
    }

    [Fact]
    public void Loading_fades_to_the_colour_first_and_loads_after_half_a_second()
    {
        loader.LoadScene("next");
        // 24 frames are 0.48 s, just short of the half second; the two that follow bring it to
        // 0.52 s.
        Frames(24);
        Assert.Empty(loaded);
        Assert.Equal(1f, fader.CurrentFade);

        Frames(2);
        Assert.Equal(["next"], loaded);
        Assert.NotNull(scene.FindByName("Next Scene Marker"));
    }

    [Fact]
    public void A_loader_that_knows_its_fader_does_not_fade_again()
    {
        loader.LoadScene("next");
        Frames(26);
        fader.SetFadeLevel(0f);
        // 1.6 s outlast the cover and the clearing after the first load, so a fade seen later
        // could only come from the second one.
        Frames(80);
        Assert.Equal(0f, fader.CurrentFade);

        loader.LoadScene("next");
        Frames(5);
        Assert.Equal(0f, fader.CurrentFade);
    }

    [Fact]
    public void Without_the_fader_the_scene_loads_at_once_and_is_faded_in()
    {
        loader.UseSceenFader = false;
        loader.LoadScene("next");
        Frames(1);
        Assert.Equal(["next"], loaded);
        Assert.NotNull(scene.FindByName("Next Scene Marker"));
        Assert.Equal(1f, fader.CurrentFade);
    }

    [Fact]
    public void A_scene_a_host_filled_itself_is_faded_in_like_a_loaded_one_when_announced()
    {
        scene.AnnounceLoaded("loader");
        Assert.Equal(["loader"], loaded);
        Assert.Equal(1f, fader.CurrentFade);
        // 0.9 s still fall within the second of full cover. The next 15 frames reach 1.2 s, just
        // past the cover plus a sixth of a second for clearing.
        Frames(45);
        Assert.Equal(1f, fader.CurrentFade);
        Frames(15);
        Assert.Equal(0f, fader.CurrentFade);
    }
}
