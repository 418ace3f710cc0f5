/*
 * Splits loading into a Read that can fail and a Commit that applies the result. Read copies the
 * layer names, then ReadFile takes layers, settings and objects in that order, keeping what it
 * learns in this object's fields while the tree builder creates inactive objects. Between the two
 * calls SceneFile.CompleteLoad may destroy the old content, sparing the new roots. Commit then
 * writes layers and settings to the scene and wakes the roots last. Both calls must be given the
 * same replacing value, since it decides which layer names the file is checked against.
 */
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Arvo.Platform.Content;

/// <summary>
/// A scene file read and built into a scene but not yet switched on: its objects exist inactive, its layer names
/// and settings are held back. <see cref="Commit"/> applies them and activates the objects; a file that fails to
/// read changes nothing in the scene but some inactive objects queued for destruction.
/// </summary>
internal sealed class PreparedScene
{
    private static readonly HashSet<string> fileKeys = ["settings", "layers", "objects"];
    private static readonly HashSet<string> settingKeys = ["fixedDeltaTime", "gravity", "fog", "ambientLight"];

    private readonly Scene scene;
    /// <summary>
    /// Working copy indexed by layer number, with an empty string for an unnamed layer. ReadLayers
    /// adds the file's names here, so objects can use them before the scene knows them.
    /// </summary>
    private readonly string[] layerNames = new string[LayerNames.Count];
    private readonly List<(int Layer, string Name)> definedLayers = new();
    private List<(SceneObject Root, bool Active)> roots = new();
    /// <summary>
    /// Null in this and the next three fields means the file gave no value, and Commit then leaves
    /// the scene's own.
    /// </summary>
    private float? fixedDeltaTime;
    private Vector3? gravity;
    private FogSettings? fog;
    private Color? ambientLight;

    private PreparedScene(Scene scene, bool replacing)
    {
        this.scene = scene;
        // When replacing, the old names are dropped at Commit, so the check starts from a fresh
        // set; otherwise a name used by the outgoing scene could cause a false conflict.
        var current = replacing ? new LayerNames() : scene.Layers;
        for (int i = 0; i < LayerNames.Count; i++)
            layerNames[i] = current[i];
    }

    public IReadOnlyList<SceneObject> Roots => roots.Select(r => r.Root).ToList();

    /// <summary>Reads and builds a file. With <paramref name="replacing"/> the file's layers are checked against a fresh scene's.</summary>
    public static PreparedScene Read(Scene scene, string json, string file, bool replacing)
    {
        var prepared = new PreparedScene(scene, replacing);
        // Marks where this file's objects begin. If the scene held 5 objects and the build fails
        // after 3 more, DestroyFrom looks at indices 5 to 7 and destroys those without a parent.
        int firstNew = scene.Objects.Count;
        try
        {
            prepared.ReadFile(Json.Parse(json, file), file);
        }
        catch (SceneFileException)
        {
            SceneFile.DestroyFrom(scene, firstNew);
            throw;
        }
        return prepared;
    }

    /// <summary>Applies layers and settings (after resetting them to a fresh scene's when <paramref name="replacing"/>), then activates the objects.</summary>
    public IReadOnlyList<SceneObject> Commit(bool replacing)
    {
        // Resetting comes first so that the file's own values, applied below, override the
        // defaults.
        if (replacing)
        {
            scene.Layers.Reset();
            // Copies into the existing settings object instead of swapping it, so references to it
            // stay valid.
            CopyFields(new SceneSettings(), scene.Settings);
            scene.Time.FixedDeltaTime = Clock.DefaultFixedDeltaTime;
        }
        foreach (var (layer, name) in definedLayers)
            scene.Layers.Define(layer, name);
        if (fixedDeltaTime is { } step)
            scene.Time.FixedDeltaTime = step;
        if (gravity is { } g)
            scene.Settings.Gravity = g;
        if (fog != null)
            scene.Settings.Fog = fog;
        if (ambientLight is { } ambient)
            scene.Settings.AmbientLight = ambient;
        // Comes after layers and settings and before activation, because components waking in
        // Activate can already read all of these.
        scene.MakeActive();
        ObjectTreeBuilder.Activate(roots);
        return Roots;
    }

    private void ReadFile(JsonElement root, string file)
    {
        var properties = Json.Properties(root, file, "$", "a scene", fileKeys);
        // Read first wherever the key stands in the file, because objects look up their layer
        // names through LayerOf.
        if (Json.Get(properties, "layers") is { } layers)
            ReadLayers(layers, file);
        var builder = new ObjectTreeBuilder(scene, file, LayerOf);
        // Settings precede objects, so a bad setting fails before an object has been created. The
        // builder serves as scope here while its ids are still empty.
        if (Json.Get(properties, "settings") is { } settings)
            ReadSettings(settings, file, new ValueReader(builder));
        if (Json.Get(properties, "objects") is { } objects)
            roots = builder.Build(objects, "$.objects");
    }

    /// <summary>
    /// Unnamed layers are stored as empty strings, so without the length test an empty name would
    /// match the first of them. Unknown names also give -1.
    /// </summary>
    private int LayerOf(string name) => name.Length == 0 ? -1 : Array.IndexOf(layerNames, name);

    private void ReadLayers(JsonElement layers, string file)
    {
        foreach (var p in Json.Properties(layers, file, "$.layers", "a map of layer numbers to names"))
        {
            var path = Json.Child("$.layers", p.Name);
            // Comparing the text with the number's own spelling refuses "07", "+7" and " 7", which
            // TryParse accepts, so one layer cannot appear under two keys.
            if (!int.TryParse(p.Name, out int layer) || layer is < 0 or >= LayerNames.Count || layer.ToString() != p.Name)
                throw new SceneFileException(file, path, $"'{p.Name}' is not a layer number 0..31");
            var name = Json.String(p.Value, file, path);
            if (name.Length == 0)
                throw new SceneFileException(file, path, "a layer name cannot be empty");
            // Repeating the current name is allowed: if layer 8 is "Water", the file may say
            // "Water" again but not "Lava".
            if (layerNames[layer].Length > 0 && layerNames[layer] != name)
                throw new SceneFileException(file, path, $"layer {layer} is already named '{layerNames[layer]}'");
            // A name must belong to one layer, since LayerOf returns only the first match.
            int other = LayerOf(name);
            if (other >= 0 && other != layer)
                throw new SceneFileException(file, path, $"the name '{name}' is already layer {other}");
            // Stored at once, so later entries of the same map are checked against it too.
            layerNames[layer] = name;
            definedLayers.Add((layer, name));
        }
    }

    private void ReadSettings(JsonElement settings, string file, ValueReader values)
    {
        foreach (var p in Json.Properties(settings, file, "$.settings", "the scene settings", settingKeys))
        {
            var path = Json.Child("$.settings", p.Name);
            switch (p.Name)
            {
                case "fixedDeltaTime":
                    float step = (float)values.Read(p.Value, typeof(float), path)!;
                    // Written as a test for more than zero, so NaN is refused along with zero and
                    // negative steps.
                    fixedDeltaTime = step > 0f ? step : throw new SceneFileException(file, path, "the fixed step must be more than 0 seconds");
                    break;
                case "gravity":
                    gravity = values.ReadVector3(p.Value, path);
                    break;
                case "fog":
                    fog = (FogSettings)values.Read(p.Value, typeof(FogSettings), path)!;
                    break;
                case "ambientLight":
                    ambientLight = (Color)values.Read(p.Value, typeof(Color), path)!;
                    break;
            }
        }
    }

    /// <summary>
    /// Copies public instance fields only, and shallowly: a field holding a reference ends up
    /// sharing its object with the source.
    /// </summary>
    private static void CopyFields<T>(T from, T to) where T : class
    {
        foreach (var f in typeof(T).GetFields(BindingFlags.Public | BindingFlags.Instance))
            f.SetValue(to, f.GetValue(from));
    }
}
