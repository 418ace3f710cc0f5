using System.Numerics;
using System.Text.Json;

namespace Arvo.Platform.Content;

/// <summary>
/// One object tree kept as data (content/templates/NAME.json: <c>{"objects": [...]}</c> in the scene-file object
/// format, with exactly one root), instantiated as often as needed. Look one up with <see cref="Assets.Find{T}"/>.
/// </summary>
public sealed class Template
{
    private static readonly HashSet<string> fileKeys = ["objects"];

    private readonly JsonElement objects;

    private Template(string name, string file, JsonElement objects)
    {
        Name = name;
        File = file;
        this.objects = objects;
    }

    public string Name { get; }

    /// <summary>Where the template came from, as its errors name it.</summary>
    public string File { get; }

    /// <summary>Reads a template, checking its shape; type and field errors surface when it is instantiated.</summary>
    public static Template Parse(string json, string name, string? file = null)
    {
        file ??= name;
        var root = Json.Parse(json, file);
        var properties = Json.Properties(root, file, "$", "a template", fileKeys);
        var objects = Json.Get(properties, "objects") ?? throw new SceneFileException(file, "$", "a template needs \"objects\"");
        int roots = 0, i = 0;
        foreach (var o in Json.Array(objects, file, "$.objects", "a list of objects"))
        {
            var path = Json.Index("$.objects", i++);
            if (o.ValueKind != JsonValueKind.Object)
                throw new SceneFileException(file, path, $"expected an object, got {Json.Kind(o)}");
            if (!o.TryGetProperty("parent", out _))
                roots++;
        }
        if (roots != 1)
            throw new SceneFileException(file, "$.objects", $"a template has exactly one root object (one without \"parent\"), found {roots}");
        return new Template(name, file, objects);
    }

    /// <summary>The resolver behind <see cref="Assets"/>: content/templates/NAME.json, or null when there is no such file.</summary>
    public static Template? FromContent(string name)
    {
        var file = ContentRoot.FindFile("templates", name, ".json");
        return file == null ? null : Parse(System.IO.File.ReadAllText(file), name, file);
    }

    /// <summary>Creates the tree at a world pose, under <paramref name="parent"/> when given.</summary>
    public SceneObject Instantiate(Scene scene, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var root = Instantiate(scene, parent, activate: false, out bool active);
        root.Transform.SetPositionAndRotation(position, rotation);
        root.SetActive(active);
        return root;
    }

    /// <summary>Creates the tree at the pose the template gives its root, relative to <paramref name="parent"/>.</summary>
    public SceneObject Instantiate(Scene scene, Transform? parent = null) => Instantiate(scene, parent, activate: true, out _);

    private SceneObject Instantiate(Scene scene, Transform? parent, bool activate, out bool active)
    {
        int firstNew = scene.Objects.Count;
        SceneObject root;
        try
        {
            (root, active) = Build(scene, scene.Layers.NameToLayer, [Name]);
        }
        catch (SceneFileException)
        {
            SceneFile.DestroyFrom(scene, firstNew);
            throw;
        }
        root.Name += "(Clone)";
        if (parent != null)
            root.Transform.SetParent(parent, worldPositionStays: false);
        if (activate)
            root.SetActive(active);
        return root;
    }

    /// <summary>Builds the tree, inactive, with every field filled; returns its root and the active flag the root asks for.</summary>
    internal (SceneObject Root, bool Active) Build(Scene scene, Func<string, int> layerOf, IReadOnlyList<string> templateChain)
    {
        var builder = new ObjectTreeBuilder(scene, File, layerOf, templateChain);
        return builder.Build(objects, "$.objects")[0];
    }

    public override string ToString() => Name;
}
