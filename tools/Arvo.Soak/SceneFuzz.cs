using System.Numerics;
using System.Text.Json.Nodes;
using Arvo.Platform;
using Arvo.Platform.Content;
using CsCheck;

namespace Arvo.Soak;

/// <summary>What became of one mutated scene file.</summary>
public enum FuzzOutcome
{
    /// <summary>Loaded and ran its frames with every pose finite and nothing thrown.</summary>
    Loaded,
    /// <summary>Refused by the loader with the file, a JSON path and a reason.</summary>
    Rejected,
    /// <summary>An exception other than a clear scene-file error escaped the load or a frame.</summary>
    Crashed,
    /// <summary>Loaded, but some object had a non-finite pose after the frames.</summary>
    NonFinite,
    /// <summary>Loaded and ran, but an exception was caught and logged on the way (a part of the scene silently missing).</summary>
    Logged,
}

/// <summary>One shipped scene file with one change made to it.</summary>
public sealed record SceneMutation(string Scene, string Change, string Text)
{
    public override string ToString() => $"{Scene}: {Change}";
}

/// <summary>
/// Mutations of the shipped scene files (a value replaced by an extreme number, another kind of value, or nothing;
/// a key or element dropped or repeated; the text cut short), and what loading and running each one gives.
/// </summary>
public static class SceneFuzz
{
    public const int Frames = 30;

    private static readonly double[] numbers =
        [1e19, -1e19, 3e38, -3e38, 1e39, 1e16, -1e16, 2e6, 1e7, 0, -0.0, -1, 1e-30, 0.5, 1e-7, 2147483648, -7, 90, 360, 1e300];

    private static readonly Lazy<(string Name, string Text, JsonNode Root, int Count)[]> scenes = new(() =>
        SceneFile.ListScenes().Select(name =>
        {
            var text = File.ReadAllText(SceneFile.Find(name));
            var root = JsonNode.Parse(text, documentOptions: new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true })!;
            return (name, text, root, Nodes(root).Count());
        }).ToArray());

    /// <summary>A random mutation of a random shipped scene.</summary>
    public static readonly Gen<SceneMutation> Mutations =
        Gen.Select(Gen.Int[0, 1 << 20], Gen.Int[0, 1 << 20], Gen.Int[0, 11], Gen.Int[0, 1 << 20], Mutate);

    /// <summary>The same mutations drawn from a plain random source, for long runs outside a property test.</summary>
    public static SceneMutation Draw(Random random) => Mutate(random.Next(1 << 20), random.Next(1 << 20), random.Next(12), random.Next(1 << 20));

    private static SceneMutation Mutate(int sceneChoice, int nodeChoice, int kind, int valueChoice)
    {
        var all = scenes.Value;
        var (name, text, root, count) = all[sceneChoice % all.Length];
        if (kind == 11)
        {
            int cut = valueChoice % text.Length;
            return new SceneMutation(name, $"text cut at {cut}", text[..cut]);
        }
        var copy = root.DeepClone();
        var node = Nodes(copy).ElementAt(nodeChoice % count);
        string where = node.GetPath();
        JsonNode? replacement = kind switch
        {
            <= 4 => JsonValue.Create(numbers[valueChoice % numbers.Length]),
            5 => JsonValue.Create("x"),
            6 => null,
            7 => JsonValue.Create(true),
            // Every element of a list extreme, or a list of another length (a fourth number makes Euler angles a quaternion).
            8 => Numbers(node is JsonArray same && valueChoice % 2 == 0 ? same.Count : valueChoice % 6, valueChoice),
            9 => node is JsonArray { Count: 3 } euler ? Numbers(4, valueChoice, euler) : new JsonObject(),
            _ => node,
        };
        string change;
        if (kind == 10)
        {
            change = valueChoice % 2 == 0 ? $"{where} removed" : $"{where} repeated";
            if (!Remove(node, repeat: valueChoice % 2 == 1))
                change = "nothing changed";
        }
        else if (node.Parent == null)
        {
            copy = replacement ?? JsonValue.Create(0);
            change = $"the whole file replaced by {copy.ToJsonString()}";
        }
        else
        {
            Replace(node, replacement);
            change = $"{where} = {replacement?.ToJsonString() ?? "null"}";
        }
        return new SceneMutation(name, change, copy.ToJsonString());
    }

    private static JsonArray Numbers(int count, int choice, JsonArray? keep = null)
    {
        var list = new JsonArray();
        for (int i = 0; i < count; i++)
            list.Add(keep != null && i < keep.Count ? keep[i]!.DeepClone() : JsonValue.Create(numbers[(choice / 7 + i) % numbers.Length]));
        return list;
    }

    private static IEnumerable<JsonNode> Nodes(JsonNode root)
    {
        yield return root;
        var children = root switch
        {
            JsonObject o => o.Select(p => p.Value),
            JsonArray a => a.AsEnumerable(),
            _ => [],
        };
        foreach (var child in children)
            if (child != null)
                foreach (var n in Nodes(child))
                    yield return n;
    }

    private static void Replace(JsonNode node, JsonNode? replacement)
    {
        switch (node.Parent)
        {
            case JsonObject o:
                o[node.GetPropertyName()] = replacement;
                break;
            case JsonArray a:
                a[node.GetElementIndex()] = replacement;
                break;
        }
    }

    private static bool Remove(JsonNode node, bool repeat)
    {
        switch (node.Parent)
        {
            case JsonObject o when !repeat:
                o.Remove(node.GetPropertyName());
                return true;
            case JsonArray a:
                int index = node.GetElementIndex();
                if (repeat)
                    a.Insert(index, node.DeepClone());
                else
                    a.RemoveAt(index);
                return true;
            default:
                return false;
        }
    }

    /// <summary>Loads the mutated text into a new scene and runs <see cref="Frames"/> frames; <paramref name="detail"/> says why it is not Loaded.</summary>
    public static FuzzOutcome Try(SceneMutation mutation, out string? detail, out int loggedExceptions)
    {
        detail = null;
        int logged = 0;
        var scene = new Scene(mutation.Scene);
        scene.LogBook.Written += entry =>
        {
            if (entry.Level == LogLevel.Error && entry.Text.Contains("Exception", StringComparison.Ordinal))
                logged++;
        };
        var file = $"{mutation.Scene}.json";
        try
        {
            SceneFile.LoadText(scene, mutation.Text, file);
        }
        catch (SceneFileException e)
        {
            loggedExceptions = logged;
            detail = e.Message;
            return e.File.Length > 0 && e.JsonPath.StartsWith('$') && e.Reason.Length > 0 ? FuzzOutcome.Rejected : FuzzOutcome.Crashed;
        }
        catch (Exception e)
        {
            loggedExceptions = logged;
            detail = $"load: {e.GetType().Name}: {e.Message}";
            return FuzzOutcome.Crashed;
        }
        try
        {
            for (int i = 0; i < Frames; i++)
                scene.Step(1f / 60f);
        }
        catch (Exception e)
        {
            loggedExceptions = logged;
            detail = $"frame: {e.GetType().Name}: {e.Message}";
            return FuzzOutcome.Crashed;
        }
        loggedExceptions = logged;
        if (logged > 0)
            detail = scene.LogBook.Entries.First(e => e.Level == LogLevel.Error && e.Text.Contains("Exception", StringComparison.Ordinal)).Text.Split('\n')[0];
        foreach (var o in scene.Objects)
        {
            var t = o.Transform;
            if (!Finite(t.Position) || !Finite(t.Rotation.X, t.Rotation.Y, t.Rotation.Z, t.Rotation.W))
            {
                detail = $"'{o.Name}' is at {t.Position} turned {t.Rotation}";
                return FuzzOutcome.NonFinite;
            }
        }
        return logged > 0 ? FuzzOutcome.Logged : FuzzOutcome.Loaded;
    }

    private static bool Finite(Vector3 v) => Finite(v.X, v.Y, v.Z, 0f);

    private static bool Finite(float x, float y, float z, float w) => float.IsFinite(x) && float.IsFinite(y) && float.IsFinite(z) && float.IsFinite(w);
}
