/*
 * Checks loading scenes by name from the content folder, and that a load requested through the
 * scene takes effect at its next Step. Tests write scene files into a TempContent, call LoadScene,
 * step once, and then inspect objects, settings, events or the log. A failed load does not throw
 * out of Step; it is logged, and the scene keeps what it had.
 */
using Arvo.Platform;
using Arvo.Platform.Content;

namespace Arvo.Tests.Platform.Content;

public class SceneLoadingTests
{
    public SceneLoadingTests() => LoaderComponents.Ensure();

    [Fact]
    public void SingleLoadReplacesAllButKeptObjectsAtTheNextFrame()
    {
        using var content = new TempContent();
        content.Write("scenes/first.json", """{ "layers": { "8": "Grabbable" }, "settings": { "gravity": [0, -1, 0] }, "objects": [ { "id": "old" } ] }""");
        content.Write("scenes/second.json", """{ "objects": [ { "id": "new", "components": [ { "type": "LoaderTarget" } ] } ] }""");
        var scene = new Scene();
        // Loads directly, without waiting for a step, to give the scene a layer name and a gravity
        // that the second scene must clear.
        SceneFile.Load(scene, "first");
        var keeper = scene.CreateObject("keeper");
        keeper.KeepOnLoad = true;
        var loaded = new List<(string, LoadSceneMode)>();
        scene.SceneLoaded += (name, mode) => loaded.Add((name, mode));
        scene.Step(0.5f);

        scene.LoadScene("second");
        // The old object is still there and no event has fired, because LoadScene only queues the
        // change.
        Assert.NotNull(scene.FindByName("old"));
        Assert.Empty(loaded);
        scene.Step(0.25f);

        Assert.Null(scene.FindByName("old"));
        Assert.NotNull(scene.FindByName("new"));
        Assert.Same(keeper, scene.FindByName("keeper"));
        Assert.Equal([("second", LoadSceneMode.Single)], loaded);
        Assert.Equal("second", scene.Name);
        // The load happens within this 0.25 second step, yet the time since loading starts at 0.
        Assert.Equal(0f, scene.Time.SinceSceneLoad);
        // The second file sets neither layers nor gravity, so a single load must reset both to
        // their defaults rather than carry them over.
        Assert.Equal(-1, scene.Layers.NameToLayer("Grabbable"));
        Assert.Equal(new SceneSettings().Gravity, scene.Settings.Gravity);
    }

    [Fact]
    public void AdditiveLoadKeepsWhatIsThere()
    {
        using var content = new TempContent();
        content.Write("scenes/extra.json", """{ "objects": [ { "id": "extra" } ] }""");
        var scene = new Scene("main");
        scene.CreateObject("existing");

        scene.LoadScene("extra", LoadSceneMode.Additive);
        scene.Step(0.1f);

        Assert.NotNull(scene.FindByName("existing"));
        Assert.NotNull(scene.FindByName("extra"));
        // An additive load keeps the scene's own name, where a single load takes the new one.
        Assert.Equal("main", scene.Name);
    }

    /// <summary>
    /// The last row points at a file that exists, scenes/good.json, but names are matched against
    /// the known scenes and not followed as paths.
    /// </summary>
    [Theory]
    [InlineData("missing", "No scene named 'missing'. Scenes: broken, good.")]
    [InlineData("broken", "$.objects[0].colour: unknown key 'colour'")]
    [InlineData("../scenes/good", "No scene named '../scenes/good'")]
    public void AFailedLoadIsLoggedAndTheSceneStaysAsItWas(string name, string logged)
    {
        using var content = new TempContent();
        content.Write("scenes/good.json", """{ "objects": [ { "id": "g" } ] }""");
        content.Write("scenes/broken.json", """{ "objects": [ { "id": "b", "colour": "red" } ] }""");
        var scene = new Scene();
        scene.CreateObject("existing");
        bool raised = false;
        scene.SceneLoaded += (_, _) => raised = true;

        scene.LoadScene(name);
        scene.Step(0.1f);

        Assert.False(raised);
        Assert.NotNull(scene.FindByName("existing"));
        Assert.Single(scene.Objects);
        Assert.Contains(scene.LogBook.Entries, e => e.Level == LogLevel.Error && e.Text.StartsWith($"Scene '{name}' could not be loaded: ") && e.Text.Contains(logged));
    }

    [Fact]
    public void ListScenesNamesTheSceneFilesSorted()
    {
        using var content = new TempContent();
        // Written out of order, with a text file beside them, so both the sorting and the filter
        // on .json are tested.
        content.Write("scenes/b.json", "{}");
        content.Write("scenes/a.json", "{}");
        content.Write("scenes/notes.txt", "");

        Assert.Equal(["a", "b"], SceneFile.ListScenes());
    }
}
