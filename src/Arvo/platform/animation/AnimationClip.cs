/*
 * Turns a clip name into keyframe data and checks the JSON form of that data as it is read.
 * FromContent tries a registered source for the prefix, then a glTF model; a name without a prefix
 * leads to a JSON file, which goes to Parse. Parse hands each element to a Read method, and these
 * share Keys, Number and Interpolation and carry the JSON path down, so that an error can point to
 * its place. Seal comes last, because the length and the event order depend on everything read.
 * AnimationBindings later resolves the clip's paths, and Animator decides the play time.
 */
using System.Text.Json;
using Arvo.Platform.Content;

namespace Arvo.Platform.Animations;

/// <summary>
/// Keyframed curves of transforms (local position, rotation, scale per path) and of component fields, with
/// events, over <see cref="Length"/> seconds. Scene files and controllers name clips: content/animations/NAME.json,
/// "MODEL:ANIMATION" for an animation inside the glTF model content/models/MODEL.glb, or "SOURCE:NAME" for a clip
/// made by a source added with <see cref="AddSource"/>.
/// </summary>
public sealed class AnimationClip
{
    /// <summary>
    /// Names handed to Json.Properties for each kind of object. A new key needs an entry here as
    /// well as code that reads it.
    /// </summary>
    private static readonly HashSet<string> fileKeys = ["length", "loop", "transforms", "fields", "events"];
    private static readonly HashSet<string> transformKeys = ["path", "position", "rotation", "scale", "interpolation"];
    private static readonly HashSet<string> fieldKeys = ["path", "component", "field", "keys", "interpolation"];
    private static readonly HashSet<string> eventKeys = ["time", "operation"];

    /// <summary>
    /// The concurrent dictionary lets AddSource run while another thread resolves a name; adding a
    /// prefix again replaces its source.
    /// </summary>
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Func<string, AnimationClip?>> sources = new();

    /// <summary>
    /// Runs when the type is first used, after the static fields above are set, so FromContent
    /// finds sources ready.
    /// </summary>
    static AnimationClip() => Assets.RegisterResolver(FromContent);

    /// <summary>Lets names "PREFIX:NAME" make clips from other assets (hand poses, for instance) rather than from a model's animations.</summary>
    public static void AddSource(string prefix, Func<string, AnimationClip?> source) => sources[prefix] = source;

    public AnimationClip(string name) => Name = name;

    public string Name { get; }

    /// <summary>Seconds of one run; at least the last key's time unless set longer.</summary>
    public float Length;

    /// <summary>
    /// When set, Animator wraps the play time and events repeat on each run; otherwise the last
    /// pose is held.
    /// </summary>
    public bool Loop;

    public List<TransformCurve> Transforms { get; } = new();

    public List<FieldCurve> Fields { get; } = new();

    /// <summary>In rising time order once <see cref="Seal"/> ran (loaders call it).</summary>
    public List<AnimationEvent> Events { get; } = new();

    /// <summary>Stretches the length over every key and orders the events; call after filling the curves in code.</summary>
    public AnimationClip Seal()
    {
        // Length only grows, and a missing curve counts as 0: a Length of 1 with a last key at 1.5
        // becomes 1.5, while a Length of 2 stays 2. Event times are not counted.
        foreach (var c in Transforms)
            Length = Math.Max(Length, Math.Max(c.LocalPosition?.EndTime ?? 0f, Math.Max(c.LocalRotation?.EndTime ?? 0f, c.LocalScale?.EndTime ?? 0f)));
        foreach (var f in Fields)
            Length = Math.Max(Length, f.Curve.EndTime);
        // AnimationEvents.Fire walks the list in this order. List.Sort is not stable, so events
        // with equal times may change places.
        Events.Sort(static (a, b) => a.Time.CompareTo(b.Time));
        return this;
    }

    /// <summary>The resolver behind <see cref="Assets"/>.</summary>
    public static AnimationClip? FromContent(string name)
    {
        // Splits at the first colon: "a:b:c" gives the prefix "a" and the name "b:c". A name that
        // starts with a colon counts as having no prefix and is looked up as a file.
        int colon = name.IndexOf(':');
        // A registered prefix wins over a model of the same name, and a null from the source is
        // final: the model is not tried.
        if (colon > 0 && sources.TryGetValue(name[..colon], out var source))
            return source(name[(colon + 1)..]);
        if (colon > 0)
        {
            var model = ContentRoot.FindFile("models", name[..colon], ".glb") ?? ContentRoot.FindFile("models", name[..colon], ".gltf");
            if (model == null)
                return null;
            // Names must match exactly, and the first match is returned.
            foreach (var clip in GltfAnimations.Load(model))
                if (clip.Name == name[(colon + 1)..])
                    return clip;
            return null;
        }
        var file = ContentRoot.FindFile("animations", name, ".json");
        return file == null ? null : Parse(File.ReadAllText(file), name, file);
    }

    /// <summary>Reads a clip file; a bad one fails with the file, the JSON path and the reason.</summary>
    public static AnimationClip Parse(string json, string name, string? file = null)
    {
        // The file name serves error messages only, so JSON without a file is reported under the
        // clip's name.
        file ??= name;
        var root = Json.Parse(json, file);
        var clip = new AnimationClip(name);
        foreach (var p in Json.Properties(root, file, "$", "an animation clip", fileKeys))
        {
            var path = Json.Child("$", p.Name);
            switch (p.Name)
            {
                // Only a lower bound: Seal raises it if a key lies later, wherever the property
                // stands in the file.
                case "length": clip.Length = Number(p.Value, file, path); break;
                case "loop": clip.Loop = Bool(p.Value, file, path); break;
                case "transforms":
                    int i = 0;
                    foreach (var t in Json.Array(p.Value, file, path, "a list of transform curves"))
                        clip.Transforms.Add(ReadTransform(t, file, Json.Index(path, i++)));
                    break;
                case "fields":
                    int j = 0;
                    foreach (var f in Json.Array(p.Value, file, path, "a list of field curves"))
                        clip.Fields.Add(ReadField(f, file, Json.Index(path, j++)));
                    break;
                case "events":
                    int k = 0;
                    foreach (var e in Json.Array(p.Value, file, path, "a list of events"))
                        clip.Events.Add(ReadEvent(e, file, Json.Index(path, k++)));
                    break;
            }
        }
        return clip.Seal();
    }

    /// <summary>
    /// Only the path is required, and it may be empty, which means the animated object itself. A
    /// channel left out stays null, and AnimationBindings.Sample fills it with the bound default.
    /// One interpolation mode serves all three channels.
    /// </summary>
    private static TransformCurve ReadTransform(JsonElement e, string file, string path)
    {
        var properties = Json.Properties(e, file, path, "a transform curve", transformKeys);
        var interpolation = Interpolation(properties, file, path);
        var target = Json.Get(properties, "path") ?? throw new SceneFileException(file, path, "a transform curve needs \"path\"");
        return new TransformCurve
        {
            Path = Json.String(target, file, Json.Child(path, "path")),
            LocalPosition = Keys(Json.Get(properties, "position"), file, Json.Child(path, "position"), 3, 3, interpolation),
            LocalRotation = Keys(Json.Get(properties, "rotation"), file, Json.Child(path, "rotation"), 3, 4, interpolation),
            LocalScale = Keys(Json.Get(properties, "scale"), file, Json.Child(path, "scale"), 3, 3, interpolation),
        };
    }

    /// <summary>
    /// Unlike in a transform curve, the path may be missing and then means the object itself.
    /// Component and field are only read as text here; AnimationBindings.Bind looks them up, and
    /// warns and skips the curve if that fails.
    /// </summary>
    private static FieldCurve ReadField(JsonElement e, string file, string path)
    {
        var properties = Json.Properties(e, file, path, "a field curve", fieldKeys);
        // Reports the path of the enclosing object, as a missing key has none of its own.
        string Text(string key) => Json.Get(properties, key) is { } v ? Json.String(v, file, Json.Child(path, key))
            : throw new SceneFileException(file, path, $"a field curve needs \"{key}\"");
        return new FieldCurve
        {
            Path = Json.Get(properties, "path") is { } p ? Json.String(p, file, Json.Child(path, "path")) : "",
            Component = Text("component"),
            Field = Text("field"),
            Curve = Keys(Json.Get(properties, "keys"), file, Json.Child(path, "keys"), 1, 1, Interpolation(properties, file, path))
                ?? throw new SceneFileException(file, path, "a field curve needs \"keys\""),
        };
    }

    /// <summary>
    /// The operation stays a plain name until playback, when AnimationEvents calls it on the
    /// receiver's components.
    /// </summary>
    private static AnimationEvent ReadEvent(JsonElement e, string file, string path)
    {
        var properties = Json.Properties(e, file, path, "an event", eventKeys);
        var operation = Json.Get(properties, "operation") ?? throw new SceneFileException(file, path, "an event needs \"operation\"");
        var time = Json.Get(properties, "time") ?? throw new SceneFileException(file, path, "an event needs \"time\"");
        return new AnimationEvent { Time = Number(time, file, Json.Child(path, "time")), Operation = Json.String(operation, file, Json.Child(path, "operation")) };
    }

    private static CurveInterpolation Interpolation(List<JsonProperty> properties, string file, string path)
    {
        if (Json.Get(properties, "interpolation") is not { } v)
            return CurveInterpolation.Linear;
        var text = Json.String(v, file, Json.Child(path, "interpolation"));
        // Enum.TryParse also accepts numbers as text, even ones that match no member, so IsDefined
        // is needed to refuse those. Case matters: "linear" fails.
        return Enum.TryParse<CurveInterpolation>(text, out var mode) && Enum.IsDefined(mode) ? mode
            : throw new SceneFileException(file, Json.Child(path, "interpolation"), $"expected Linear or Step, got \"{text}\"");
    }

    /// <summary>
    /// Keys written as [time, value...]; rotations take [t, x, y, z, w] or Euler degrees [t, x, y, z]
    /// (<paramref name="stride"/> 4 with <paramref name="minValues"/> 3).
    /// </summary>
    private static AnimationCurve? Keys(JsonElement? element, string file, string path, int minValues, int stride, CurveInterpolation interpolation)
    {
        // Null means that the property is absent. ReadTransform accepts that for any channel,
        // while ReadField turns it into an error.
        if (element is not { } e)
            return null;
        var times = new List<float>();
        var values = new List<float>();
        int i = 0;
        foreach (var key in Json.Array(e, file, path, "a list of keys"))
        {
            var keyPath = Json.Index(path, i++);
            var numbers = new List<float>();
            foreach (var n in Json.Array(key, file, keyPath, "a key [time, value...]"))
                numbers.Add(Number(n, file, keyPath));
            // The first number is the time. For a rotation, [0, 0, 90, 0] has count 3 and is read
            // as Euler degrees, while five numbers have count 4 and form a quaternion; the choice
            // is made per key, so one list can mix both. An empty key gives -1 and is refused.
            int count = numbers.Count - 1;
            if (count != stride && count != minValues)
                throw new SceneFileException(file, keyPath, $"a key is [time, {(stride == minValues ? $"{stride} value(s)" : $"{minValues} or {stride} values")}], got {numbers.Count} numbers");
            // Equal times pass and make a jump: with keys at 0, 1, 1 and 2, time 1 evaluates to
            // the second of the two keys at 1. AnimationCurve checks the order too, but cannot
            // name the place in the file.
            if (times.Count > 0 && numbers[0] < times[^1])
                throw new SceneFileException(file, keyPath, $"key times must rise: {numbers[0]} follows {times[^1]}");
            times.Add(numbers[0]);
            // Both rotation forms end as four floats, since AnimationCurve demands exactly stride
            // values per key.
            if (stride == 4 && count == 3)
            {
                var q = MathX.FromEuler(numbers[1], numbers[2], numbers[3]);
                values.AddRange([q.X, q.Y, q.Z, q.W]);
            }
            else if (stride == 4)
            {
                // Values written by hand or rounded may be off unit length, which spherical
                // interpolation expects.
                var q = System.Numerics.Quaternion.Normalize(new(numbers[1], numbers[2], numbers[3], numbers[4]));
                values.AddRange([q.X, q.Y, q.Z, q.W]);
            }
            else
                values.AddRange(numbers.GetRange(1, count));
        }
        // An empty list is an error, unlike an absent one, because AnimationCurve needs a key to
        // evaluate.
        if (times.Count == 0)
            throw new SceneFileException(file, path, "a curve needs at least one key");
        return new AnimationCurve(times.ToArray(), values.ToArray(), stride, interpolation);
    }

    /// <summary>
    /// The kind is tested first because TryGetSingle throws on an element that is not a number.
    /// IsFinite stops literals such as 1e999, which can parse to infinity.
    /// </summary>
    private static float Number(JsonElement e, string file, string path) =>
        e.ValueKind == JsonValueKind.Number && e.TryGetSingle(out var v) && float.IsFinite(v) ? v
            : throw new SceneFileException(file, path, $"expected a finite number, got {Json.Kind(e)}");

    /// <summary>
    /// GetBoolean throws on other kinds, so testing first gives an error that carries the file and
    /// path instead.
    /// </summary>
    private static bool Bool(JsonElement e, string file, string path) =>
        e.ValueKind is JsonValueKind.True or JsonValueKind.False ? e.GetBoolean()
            : throw new SceneFileException(file, path, $"expected true or false, got {Json.Kind(e)}");

    public override string ToString() => Name;
}
