using System.Text.Json;
using Arvo.Platform;

namespace Arvo.Desktop;

/// <summary>
/// Watches the scene's grabbers after every frame and notes each grab and each release: when, which hand, which
/// object and, for a release, how fast the object was moving as the hand let go (a throw's speed). Written as
/// JSON when the run ends, with where the player and every grabbable object ended up, so a scripted run can be
/// checked from outside the program.
/// </summary>
internal sealed class GrabReport
{
    private readonly List<Grabber> grabbers = new();
    private readonly Dictionary<Grabber, Grabbable?> held = new();
    private readonly List<(string Kind, int Frame, float Time, string Hand, string Object, float Speed)> events = new();

    public void Watch(Scene scene)
    {
        scene.FindAll(grabbers);
        foreach (var grabber in grabbers)
        {
            var now = grabber.HeldGrabbable;
            held.TryGetValue(grabber, out var before);
            if (now == before)
                continue;
            if (before != null)
                Note("release", scene, grabber, before, before.Rigidbody?.Velocity.Length() ?? 0f);
            if (now != null)
                Note("grab", scene, grabber, now, 0f);
            held[grabber] = now;
        }
    }

    private void Note(string kind, Scene scene, Grabber grabber, Grabbable item, float speed) =>
        events.Add((kind, scene.Time.FrameCount, scene.Time.Now, grabber.HandSide.ToString(), item.SceneObject.Name, speed));

    private static void Position(Utf8JsonWriter json, string name, System.Numerics.Vector3 position)
    {
        json.WriteStartArray(name);
        json.WriteNumberValue(MathF.Round(position.X, 4));
        json.WriteNumberValue(MathF.Round(position.Y, 4));
        json.WriteNumberValue(MathF.Round(position.Z, 4));
        json.WriteEndArray();
    }

    /// <summary>Writes the report; false (with the reason) when the file cannot be written.</summary>
    public bool Write(string file, Scene scene, out string? error)
    {
        error = null;
        try
        {
            if (Path.GetDirectoryName(Path.GetFullPath(file)) is { } folder)
                Directory.CreateDirectory(folder);
            using var stream = File.Create(file);
            using var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
            json.WriteStartObject();
            json.WriteString("scene", scene.Name);
            json.WriteNumber("frames", scene.Time.FrameCount);
            json.WriteNumber("seconds", MathF.Round(scene.Time.Now, 3));
            json.WriteStartArray("events");
            foreach (var e in events)
            {
                json.WriteStartObject();
                json.WriteString("kind", e.Kind);
                json.WriteNumber("frame", e.Frame);
                json.WriteNumber("time", MathF.Round(e.Time, 3));
                json.WriteString("hand", e.Hand);
                json.WriteString("object", e.Object);
                if (e.Kind == "release")
                    json.WriteNumber("speed", MathF.Round(e.Speed, 3));
                json.WriteEndObject();
            }
            json.WriteEndArray();
            if (scene.FindWithTag("Player") is { } player)
                Position(json, "player", player.Transform.Position);
            json.WriteStartObject("objects");
            foreach (var item in scene.FindAll<Grabbable>())
                Position(json, item.SceneObject.Name, item.Transform.Position);
            json.WriteEndObject();
            json.WriteEndObject();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"The report could not be written to {file}: {e.Message}";
            return false;
        }
    }
}
