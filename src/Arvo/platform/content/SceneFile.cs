namespace Arvo.Platform.Content;

/// <summary>
/// Loads scene files (content/scenes/NAME.json) into a scene. Loading adds the file's objects to whatever the scene
/// holds; <see cref="Scene.LoadScene"/> replaces a scene's content at the start of its next frame. Every object is
/// built inactive and switched on only once all of the file is read, so a bad file (failing with a
/// <see cref="SceneFileException"/>: the file, the JSON path and the reason) wakes nothing and changes no setting.
/// </summary>
public static class SceneFile
{
    public static IReadOnlyList<SceneObject> Load(Scene scene, string name) => LoadFile(scene, Find(name));

    public static IReadOnlyList<SceneObject> LoadFile(Scene scene, string path) => LoadText(scene, File.ReadAllText(path), path);

    /// <summary>Loads a scene file's text; <paramref name="sourceName"/> names it in errors. Returns the created roots.</summary>
    public static IReadOnlyList<SceneObject> LoadText(Scene scene, string json, string sourceName) =>
        PreparedScene.Read(scene, json, sourceName, replacing: false).Commit(replacing: false);

    /// <summary>The names of the scenes in the content folder, sorted.</summary>
    public static IReadOnlyList<string> ListScenes()
    {
        if (!Directory.Exists(ContentRoot.Scenes))
            return [];
        var names = Directory.GetFiles(ContentRoot.Scenes, "*.json").Select(f => Path.GetFileNameWithoutExtension(f)).ToList();
        names.Sort(StringComparer.Ordinal);
        return names;
    }

    /// <summary>The file of the named scene; fails listing the scenes there are.</summary>
    public static string Find(string name) =>
        ContentRoot.FindFile("scenes", name, ".json")
        ?? throw new FileNotFoundException($"No scene named '{name}'. Scenes: {string.Join(", ", ListScenes())}.", name);

    /// <summary>
    /// Replaces (<see cref="LoadSceneMode.Single"/>: every object not kept on load is destroyed) or extends the scene's
    /// content with the named scene. A missing or bad file is logged as an error and leaves the scene as it was.
    /// </summary>
    internal static bool CompleteLoad(Scene scene, string name, LoadSceneMode mode)
    {
        bool replacing = mode == LoadSceneMode.Single;
        PreparedScene prepared;
        try
        {
            var file = Find(name);
            prepared = PreparedScene.Read(scene, File.ReadAllText(file), file, replacing);
        }
        catch (Exception e) when (e is SceneFileException or IOException or UnauthorizedAccessException)
        {
            Log.Error($"Scene '{name}' could not be loaded: {e.Message}");
            return false;
        }
        if (replacing)
        {
            var kept = prepared.Roots;
            foreach (var root in kept)
                root.KeepOnLoad = true;
            scene.DestroyAllNow(all: false);
            foreach (var root in kept)
                root.KeepOnLoad = false;
            scene.Name = name;
        }
        prepared.Commit(replacing);
        return true;
    }

    /// <summary>Destroys the objects created since the scene held <paramref name="firstNew"/> objects (a failed build's leftovers).</summary>
    internal static void DestroyFrom(Scene scene, int firstNew)
    {
        var objects = scene.Objects;
        for (int i = firstNew; i < objects.Count; i++)
            if (objects[i].Transform.Parent == null)
                scene.Destroy(objects[i]);
    }
}
