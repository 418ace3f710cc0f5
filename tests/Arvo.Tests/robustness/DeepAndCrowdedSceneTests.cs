/*
 * Pushes scene loading and collider pairing to extremes: a parent chain 20,000 objects long, a
 * parent cycle, and fifty boxes in one place. Each test builds its own scene, so none depends on
 * another. The pairing test steps the scene once before it reads the pair counts, then adds a body
 * and steps again.
 */
using System.Numerics;
using Arvo.Platform;
using Arvo.Platform.Content;
using Arvo.Platform.Physics;
using Arvo.Soak;

namespace Arvo.Tests.Robustness;

public class DeepAndCrowdedSceneTests
{
    [Fact]
    public void A_file_whose_objects_hang_in_one_deep_chain_loads_with_every_pose_in_place()
    {
        const int depth = 20_000;
        var scene = new Scene("deep");
        SceneFile.LoadText(scene, DepthLoad.Chain(depth, nested: true), "deep.json");
        scene.Step(0.02f);

        var deepest = scene.FindByName($"o{depth - 1}")!.Transform;
        // 20,000 links of 0.001 m give 20 m; the tolerance takes up rounding that builds along the
        // chain.
        Assert.Equal(depth * 0.001f, deepest.Position.Y, 0.05f);
        int levels = 0;
        for (var t = deepest; t.Parent != null; t = t.Parent)
            levels++;
        Assert.Equal(depth - 1, levels);
    }

    [Fact]
    public void A_file_that_parents_an_object_under_its_own_child_is_still_refused()
    {
        var e = Assert.Throws<SceneFileException>(() => SceneFile.LoadText(new Scene(),
            """{ "objects": [ { "id": "b", "parent": "c" }, { "id": "a", "parent": "b" }, { "id": "c", "parent": "a" } ] }""", "cycle.json"));
        // "b" under "c" and "a" under "b" can stand; "c" under "a" closes the loop, so index 2 is
        // blamed.
        Assert.Equal("$.objects[2].parent", e.JsonPath);
        Assert.Contains("would make a cycle", e.Reason);
    }

    [Fact]
    public void Overlapping_static_colliders_make_no_pairs_while_a_body_among_them_still_does()
    {
        var scene = new Scene("statics");
        for (int i = 0; i < 50; i++)
            scene.CreateObject($"Static {i}").AddComponent<BoxCollider>().Size = new Vector3(1f + i * 0.01f);
        scene.Step(0.02f);
        Assert.Equal(0, scene.Physics.Jitter.DynamicTree.HashSetInfo.Count);

        var body = scene.CreateObject("Body");
        body.AddComponent<BoxCollider>();
        body.AddComponent<RigidBody>().UseGravity = false;
        scene.Step(0.02f);
        // One pair per static box.
        Assert.Equal(50, scene.Physics.Jitter.DynamicTree.HashSetInfo.Count);
        Assert.Equal(50, scene.Physics.ContactPairCount);
    }
}
