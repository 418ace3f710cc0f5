/*
 * Loads the right-hand model, sets up bone chains for its thumb and index finger, and prints the
 * transform tree and mesh bounds to the test output; it asserts nothing, so it fails only when
 * something throws.
 */
using System.Numerics;
using Arvo.Platform;
using Arvo.Platform.Render;
using Arvo.Platform.Content;
using Xunit.Abstractions;
namespace Arvo.Tests;
public class Scratch(ITestOutputHelper o)
{
    [Fact]
    public void Dump()
    {
        using var _ = ContentRoot.Use("/work/i19/content");
        var scene = new Scene();
        var model = GltfImporter.Load("/work/i19/content/models/hand-right.glb");
        var root = model.Instantiate(scene);
        var chains = root.AddComponent<BoneChains>();
        var f = new[]{"thumb-metacarpal/thumb-phalanx-proximal/thumb-phalanx-distal/thumb-tip","index-finger-metacarpal/index-finger-phalanx-proximal/index-finger-phalanx-intermediate/index-finger-phalanx-distal/index-finger-tip"};
        // The paths start at the wrist and are assigned before the explicit Awake call, so that
        // call sees them.
        chains.Chains = f.Select(c => "wrist/" + c).ToArray();
        chains.Awake();
        void Dump(Transform t, string ind)
        {
            o.WriteLine($"{ind}{t.Name} pos {t.Position} fwd {t.Forward} up {t.Up} right {t.Right} comps {string.Join(",", t.SceneObject.Components.Select(c=>c.GetType().Name))}");
            foreach (var c in t.Children) Dump(c, ind + "  ");
        }
        Dump(root.Transform, "");
        var sk = root.GetComponentInChildren<SkinnedMesh>()!;
        // Deformed and rest bounds are printed side by side, so a skinning error shows as a
        // difference.
        var b = sk.DeformedMesh!.Bounds; o.WriteLine($"bounds {b.Center} {b.Size} rest {sk.SharedMesh!.Bounds.Center} {sk.SharedMesh.Bounds.Size}");
    }
}
