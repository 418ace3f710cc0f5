/*
 * Checks skinning and joint parenting on the hand-right model. Instantiating it gives scene
 * objects for the joints and a SkinnedMesh that writes a deformed mesh when the scene steps,
 * leaving the shared rest mesh alone. The second test uses BoneChains to nest joints that start
 * out side by side, after which a turned joint carries those beyond it.
 */
using System.Numerics;
using Arvo.Platform;
using Arvo.Platform.Content;
using Arvo.Platform.Render;

namespace Arvo.Tests.Platform.Render;

public class SkinnedMeshTests
{
    [Fact]
    public void ASkinnedModelsJointsAreSceneObjectsAndTheMeshFollowsThem()
    {
        var scene = new Scene();
        var hand = Assets.Load<Model>("hand-right").Instantiate(scene);
        var skin = hand.GetComponentInChildren<SkinnedMesh>()!;
        Assert.Equal(25, skin.Bones.Length);
        Assert.Equal(["wrist", "thumb-metacarpal", "pinky-finger-tip"], new[] { skin.Bones[0].Name, skin.Bones[1].Name, skin.Bones[^1].Name });
        var rest = skin.SharedMesh!.Vertices;
        var deformed = skin.DeformedMesh!;
        Assert.NotSame(skin.SharedMesh, deformed);
        // The renderer on the same object draws the deformed mesh, so later deformation reaches it
        // without reassigning anything.
        Assert.Same(deformed, skin.GetComponent<MeshRenderer>()!.Mesh);

        // every joint 10 cm to the side: the whole skin goes with them
        foreach (var bone in skin.Bones)
            bone.Position += new Vector3(0.1f, 0f, 0f);
        int version = deformed.Version;
        scene.Step(0.02f);
        Assert.NotEqual(version, deformed.Version);
        for (int i = 0; i < rest.Length; i += 97)
            Assert.True(Vector3.Distance(rest[i] + new Vector3(0.1f, 0f, 0f), deformed.Vertices[i]) < 1e-4f, $"vertex {i}");

        // bending one finger joint moves only the skin near it
        var tip = skin.Bones.First(b => b.Name == "index-finger-phalanx-distal");
        // Multiplying on the left turns the joint about the world Z axis, not its own.
        tip.Rotation = MathX.FromEuler(0, 0, 60) * tip.Rotation;
        scene.Step(0.02f);
        int moved = 0;
        for (int i = 0; i < rest.Length; i++)
            if (Vector3.Distance(rest[i] + new Vector3(0.1f, 0f, 0f), deformed.Vertices[i]) > 1e-3f)
                moved++;
        Assert.InRange(moved, 1, rest.Length / 10);
    }

    [Fact]
    public void BoneChainsGiveAFlatSkeletonItsFingersKeepingEveryJointWhereItWas()
    {
        var scene = new Scene();
        var hand = Assets.Load<Model>("hand-right").Instantiate(scene);
        var distal = hand.Transform.Find("index-finger-phalanx-distal")!;
        var before = distal.Position;
        var chains = hand.AddComponent<BoneChains>();
        chains.Chains = ["wrist/index-finger-metacarpal/index-finger-phalanx-proximal/index-finger-phalanx-intermediate/index-finger-phalanx-distal", "wrist/no-such-joint"];
        // Called by hand once Chains is set, because Awake is where the paths are applied.
        chains.Awake();

        Assert.Equal("index-finger-phalanx-intermediate", distal.Parent!.Name);
        Assert.True(Vector3.Distance(before, distal.Position) < 1e-5f);
        // An unknown joint is logged by name and does not stop the other chain from being built.
        Assert.True(scene.LogBook.Contains("hand-right (BoneChains): no joint named \"no-such-joint\" below it."));
        hand.Transform.Find("index-finger-phalanx-proximal")!.LocalRotation *= MathX.FromEuler(45, 0, 0);
        Assert.True(Vector3.Distance(before, distal.Position) > 0.01f); // the finger beyond the turned joint goes with it
    }
}
