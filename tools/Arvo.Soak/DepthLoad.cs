using System.Diagnostics;
using System.Text;
using Arvo.Platform;
using Arvo.Platform.Content;

namespace Arvo.Soak;

/// <summary>Load time of a scene file whose objects hang in one chain (each the child of the one before), against a flat one of as many objects.</summary>
public static class DepthLoad
{
    public static string Chain(int count, bool nested)
    {
        var text = new StringBuilder("{ \"objects\": [\n");
        for (int i = 0; i < count; i++)
        {
            text.Append($"  {{ \"id\": \"o{i}\"");
            if (nested && i > 0)
                text.Append($", \"parent\": \"o{i - 1}\"");
            text.Append(", \"position\": [0, 0.001, 0] }");
            text.Append(i + 1 < count ? ",\n" : "\n");
        }
        return text.Append("] }").ToString();
    }

    /// <summary>Milliseconds per frame of a scene of <paramref name="count"/> static boxes all overlapping one another.</summary>
    public static double OverlappingStatics(int count, int frames = 60)
    {
        var scene = new Scene("statics");
        for (int i = 0; i < count; i++)
            scene.CreateObject($"Box {i}").AddComponent<Arvo.Platform.Physics.BoxCollider>().Size = new System.Numerics.Vector3(1f + i * 1e-3f);
        scene.Step(1f / 50f);
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++)
            scene.Step(1f / 50f);
        return clock.Elapsed.TotalMilliseconds / frames;
    }

    public static double Seconds(int count, bool nested)
    {
        var json = Chain(count, nested);
        var clock = Stopwatch.StartNew();
        var scene = new Scene("depth");
        SceneFile.LoadText(scene, json, "depth.json");
        scene.Step(1f / 60f);
        return clock.Elapsed.TotalSeconds;
    }
}
