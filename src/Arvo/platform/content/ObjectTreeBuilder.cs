/*
 * Turns the JSON list into live objects in passes over one shared list. Create makes each object
 * or template instance and records it in ids and entries. PlaceInHierarchy then sets parents and
 * poses, AddComponents attaches components, and FillComponents writes their fields. Each pass
 * finishes for the whole list before the next begins, so an entry may refer to one further down.
 * Build ends by setting the flags of child objects and handing the roots to the caller, who passes
 * them to Activate when ready. Both collections only grow, so a builder serves one Build call.
 */
using System.Text.Json;

namespace Arvo.Platform.Content;

/// <summary>
/// Builds the objects of one file's "objects" list into a scene. Every object is created inactive and stays so
/// while parents, poses, components and fields are filled in, so no Awake runs before everything is in place;
/// <see cref="Activate"/> then switches the tree on. Ids are local to the file: a template instantiated by a scene
/// object resolves its own ids with its own builder.
/// </summary>
internal sealed class ObjectTreeBuilder : IObjectScope
{
    /// <summary>
    /// Create reads "id" and "template", ReadHeader reads "name" to "static", PlaceInHierarchy
    /// reads "parent" and the pose, and AddComponents reads "components".
    /// </summary>
    private static readonly HashSet<string> objectKeys =
        ["id", "name", "tag", "layer", "active", "static", "parent", "position", "rotation", "scale", "template", "components"];

    private readonly Scene scene;
    private readonly Func<string, int> layerOf;
    /// <summary>
    /// Names of the templates being built around this one, outermost first; empty for a scene file.
    /// Instantiate uses it to stop recursion.
    /// </summary>
    private readonly IReadOnlyList<string> templateChain;
    private readonly Dictionary<string, SceneObject> ids = new(StringComparer.Ordinal);
    /// <summary>
    /// One entry per item of the list, in file order; the passes after Create work from it instead
    /// of parsing the list again.
    /// </summary>
    private readonly List<Entry> entries = new();
    private readonly ValueReader values;

    public ObjectTreeBuilder(Scene scene, string file, Func<string, int> layerOf, IReadOnlyList<string>? templateChain = null)
    {
        this.scene = scene;
        File = file;
        this.layerOf = layerOf;
        this.templateChain = templateChain ?? [];
        values = new ValueReader(this);
    }

    public string File { get; }

    /// <summary>The object of this id, or with "id/Child/Grandchild" one below it (inside a template instance, say).</summary>
    public SceneObject? FindObject(string id)
    {
        // A full match wins, so an id that itself contains a slash is found before the text is
        // split.
        if (ids.TryGetValue(id, out var found))
            return found;
        int slash = id.IndexOf('/');
        // Rejects text without a slash (-1) and text starting with one (0). "door/Hinge/Pin" looks
        // up the id "door" and then searches for "Hinge/Pin" below its transform.
        if (slash <= 0 || !ids.TryGetValue(id[..slash], out var owner))
            return null;
        return owner.Transform.Find(id[(slash + 1)..])?.SceneObject;
    }

    public int LayerOf(string name) => layerOf(name);

    /// <summary>Builds every object of the list, all inactive; returns the roots with the active flag they asked for.</summary>
    public List<(SceneObject Root, bool Active)> Build(JsonElement objects, string path)
    {
        int i = 0;
        foreach (var item in Json.Array(objects, File, path, "a list of objects"))
            Create(item, Json.Index(path, i++));
        // Starts only once ids is complete, so a child may be listed before its parent.
        foreach (var entry in entries)
            PlaceInHierarchy(entry);
        foreach (var entry in entries)
            AddComponents(entry);
        // Kept apart from adding, so that the components of later objects already exist when a
        // field is read that refers to them.
        foreach (var entry in entries)
            FillComponents(entry);

        var roots = new List<(SceneObject, bool)>();
        foreach (var entry in entries)
        {
            // A child can take its flag now because the root above it is still inactive, so
            // nothing wakes. A root's flag is only reported, since applying it here would wake the
            // tree before the caller has finished its own setup.
            if (entry.Object.Transform.Parent == null)
                roots.Add((entry.Object, entry.Active));
            else
                entry.Object.SetActive(entry.Active);
        }
        return roots;
    }

    /// <summary>Switches built roots on; their components wake now, with every field already filled.</summary>
    public static void Activate(IEnumerable<(SceneObject Root, bool Active)> roots)
    {
        // Roots wake in file order, so while the first one wakes the later ones are still
        // inactive.
        foreach (var (root, active) in roots)
            root.SetActive(active);
    }

    private void Create(JsonElement json, string path)
    {
        var properties = Json.Properties(json, File, path, "an object", objectKeys);
        string? id = Json.Get(properties, "id") is { } idElement ? Json.String(idElement, File, Json.Child(path, "id")) : null;
        // Checked before anything is created for this item; otherwise the second object would take
        // over the id and redirect references meant for the first.
        if (id != null && ids.ContainsKey(id))
            throw new SceneFileException(File, Json.Child(path, "id"), $"duplicate id '{id}'");

        SceneObject created;
        bool active = true;
        // An instance brings its own finished subtree and the active flag its template asked for;
        // an "active" key on this item overrides that flag in ReadHeader.
        if (Json.Get(properties, "template") is { } templateName)
            (created, active) = Instantiate(Json.String(templateName, File, Json.Child(path, "template")), Json.Child(path, "template"));
        else
        {
            created = scene.CreateObject(id ?? "Object");
            created.SetActive(false);
        }
        var entry = new Entry(created, properties, path) { Active = active };
        entries.Add(entry);
        if (id != null)
        {
            ids[id] = created;
            // A template instance without a "name" keeps the name its template gave it, even when
            // it has an id here.
            if (Json.Get(properties, "name") == null && Json.Get(properties, "template") == null)
                created.Name = id;
        }
        ReadHeader(entry);
    }

    private (SceneObject Root, bool Active) Instantiate(string templateName, string path)
    {
        // With A containing B and B containing A, the chain is [A, B] when A comes up again, and
        // the error reads "A -> B -> A". Without this check the builders would nest without end.
        if (templateChain.Contains(templateName))
            throw new SceneFileException(File, path, $"template '{templateName}' contains itself ({string.Join(" -> ", templateChain.Append(templateName))})");
        Template? template;
        try
        {
            template = Assets.Find<Template>(templateName);
        }
        catch (IOException e)
        {
            // Rewrapped because PreparedScene.Read and Template.Instantiate clean up half-built
            // objects only on a SceneFileException.
            throw new SceneFileException(File, path, $"template '{templateName}' could not be read: {e.Message}", e);
        }
        if (template == null)
            throw new SceneFileException(File, path, $"no template named '{templateName}'");
        // The nested builder starts with empty ids but shares layerOf, so layer names defined by
        // the outer scene file also work inside the template.
        return template.Build(scene, layerOf, [.. templateChain, templateName]);
    }

    /// <summary>
    /// Handles the keys that need no other object. The remaining keys pass through the switch
    /// untouched, for the other passes to read.
    /// </summary>
    private void ReadHeader(Entry entry)
    {
        var o = entry.Object;
        foreach (var p in entry.Properties)
        {
            var path = Json.Child(entry.Path, p.Name);
            switch (p.Name)
            {
                case "name":
                    o.Name = Json.String(p.Value, File, path);
                    break;
                case "tag":
                    o.Tag = Json.String(p.Value, File, path);
                    break;
                case "layer":
                    o.Layer = values.ReadLayer(p.Value, path);
                    break;
                case "active":
                    // Only recorded here; Build or Activate applies it after the fields are
                    // filled.
                    entry.Active = (bool)values.Read(p.Value, typeof(bool), path)!;
                    break;
                case "static":
                    o.IsStatic = (bool)values.Read(p.Value, typeof(bool), path)!;
                    break;
            }
        }
    }

    private void PlaceInHierarchy(Entry entry)
    {
        var t = entry.Object.Transform;
        if (Json.Get(entry.Properties, "parent") is { } parentElement)
        {
            var path = Json.Child(entry.Path, "parent");
            var parentId = Json.String(parentElement, File, path);
            // Ids resolve wherever they stand in the list, but a path such as "id/Child" is
            // searched in the hierarchy as placed so far. It finds children inside a template
            // instance, which is already complete, but not a child that a later entry has yet to
            // attach.
            var parent = FindObject(parentId) ?? throw new SceneFileException(File, path, $"no object with id '{parentId}'");
            // Only an object with children can close a cycle; skipping the walk for the rest keeps deep files linear.
            if (parent.Transform == t || t.ChildCount > 0 && parent.Transform.IsChildOf(t))
                throw new SceneFileException(File, path, $"parent '{parentId}' would make a cycle");
            // Keeps the local pose, so an instance under a parent holds its template's position,
            // rotation and scale relative to that parent, except where the keys below replace
            // them.
            t.SetParent(parent.Transform, worldPositionStays: false);
        }
        if (Json.Get(entry.Properties, "position") is { } position)
            t.LocalPosition = values.ReadWorldVector3(position, Json.Child(entry.Path, "position"));
        if (Json.Get(entry.Properties, "rotation") is { } rotation)
            t.LocalRotation = values.ReadRotation(rotation, Json.Child(entry.Path, "rotation"));
        if (Json.Get(entry.Properties, "scale") is { } scale)
            t.LocalScale = values.ReadWorldVector3(scale, Json.Child(entry.Path, "scale"));
    }

    private void AddComponents(Entry entry)
    {
        if (Json.Get(entry.Properties, "components") is not { } list)
            return;
        var listPath = Json.Child(entry.Path, "components");
        int i = 0;
        foreach (var json in Json.Array(list, File, listPath, "a list of components"))
        {
            var path = Json.Index(listPath, i++);
            var properties = Json.Properties(json, File, path, "a component");
            var typePath = Json.Child(path, "type");
            var typeName = Json.Get(properties, "type") is { } t
                ? Json.String(t, File, typePath)
                : throw new SceneFileException(File, path, "a component needs \"type\"");
            var type = ComponentTypes.Find(typeName, out var problem) ?? throw new SceneFileException(File, typePath, problem!);
            if (type == typeof(Transform))
                throw new SceneFileException(File, typePath, "every object has its Transform; give \"position\", \"rotation\" and \"scale\" on the object");
            // The properties and path are kept with the new component so that FillComponents can
            // read the fields later and still report the exact place of an error.
            entry.Components.Add((entry.Object.AddComponent(type), properties, path));
        }
    }

    private void FillComponents(Entry entry)
    {
        // "type" chose the class in AddComponents and is not a field to fill, so it is skipped.
        foreach (var (component, properties, path) in entry.Components)
            values.Fill(component, properties, path, skip: "type");
    }

    private sealed class Entry(SceneObject sceneObject, List<JsonProperty> properties, string path)
    {
        public SceneObject Object { get; } = sceneObject;
        public List<JsonProperty> Properties { get; } = properties;
        public string Path { get; } = path;
        public bool Active { get; set; } = true;
        public List<(Component Component, List<JsonProperty> Properties, string Path)> Components { get; } = new();
    }
}
