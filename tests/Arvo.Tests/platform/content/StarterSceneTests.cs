/*
 * Checks the scene named "starter" in two ways: by reading its JSON directly, and by loading it
 * into a Scene. The JSON test uses no component types, so it also runs when the render components
 * are absent, while the loading test returns early in that case.
 */
using System.Text.Json;
using Arvo.Platform;
using Arvo.Platform.Content;

namespace Arvo.Tests.Platform.Content;

public class StarterSceneTests
{
    [Fact]
    public void TheStarterSceneHasAMainCameraALightAndShapesOnAFloor()
    {
        Assert.Contains("starter", SceneFile.ListScenes());
        using var json = JsonDocument.Parse(File.ReadAllText(SceneFile.Find("starter")));
        var objects = json.RootElement.GetProperty("objects").EnumerateArray().ToList();
        string[] TypesOf(JsonElement o) => o.TryGetProperty("components", out var cs) ? cs.EnumerateArray().Select(c => c.GetProperty("type").GetString()!).ToArray() : [];

        var camera = Assert.Single(objects, o => o.TryGetProperty("tag", out var tag) && tag.GetString() == "MainCamera");
        Assert.Contains("Camera", TypesOf(camera));
        Assert.Contains(objects, o => TypesOf(o).Contains("Light"));
        // GetProperty throws when a key is missing, so this query also requires every object in
        // the file to have a components array, unlike TypesOf, which treats a missing one as
        // empty.
        var meshes = objects.SelectMany(o => o.GetProperty("components").EnumerateArray())
            .Where(c => c.GetProperty("type").GetString() == "MeshRenderer")
            .Select(c => c.GetProperty("Mesh").GetString()).ToList();
        // The list is compared in file order, so reordering the shapes fails too.
        Assert.Equal(["Plane", "Cube", "Sphere", "Capsule", "Cylinder"], meshes);
    }

    [Fact]
    public void TheStarterSceneLoadsWhenTheRenderComponentsArePresent()
    {
        if (ComponentTypes.Find("MeshRenderer", out _) == null)
            return; // the render components are built on another branch; this test turns on once they are merged

        var scene = new Scene();
        SceneFile.Load(scene, "starter");

        Assert.NotNull(scene.FindWithTag("MainCamera"));
        Assert.Equal(7, scene.Objects.Count);
    }
}
