namespace Arvo.Platform.Render;

/// <summary>
/// A model file as data (glTF 2.0 through <see cref="GltfImporter"/>): its node tree with meshes and materials.
/// <see cref="Instantiate"/> builds the tree as scene objects with mesh renderers.
/// </summary>
public sealed class Model
{
    static Model() => RenderAssets.RegisterModels();

    public Model(string name, IReadOnlyList<ModelNode> roots)
    {
        Name = name;
        Roots = roots;
    }

    public string Name { get; }

    public IReadOnlyList<ModelNode> Roots { get; }

    /// <summary>
    /// Creates an object named after the model holding one object per node. A node's first part is drawn by its
    /// own mesh renderer, any further parts by child objects named "NODE (part N)".
    /// </summary>
    public SceneObject Instantiate(Scene scene, Transform? parent = null)
    {
        var root = scene.CreateObject(Name, parent);
        var built = new Dictionary<ModelNode, SceneObject>();
        foreach (var node in Roots)
            Build(scene, node, root.Transform, built);
        foreach (var (node, o) in built)
            if (node.Skin is { } skin && node.Parts.Count == 1)
            {
                var bones = new Transform[skin.Joints.Length];
                for (int i = 0; i < bones.Length; i++)
                    bones[i] = built[skin.Joints[i]].Transform;
                var skinned = o.AddComponent<SkinnedMesh>();
                skinned.SharedMesh = node.Parts[0].Mesh;
                skinned.Skin = skin;
                skinned.Bones = bones;
                skinned.Awake(); // fields came after it woke on an active object; waking again is harmless
            }
        return root;
    }

    private static void Build(Scene scene, ModelNode node, Transform parent, Dictionary<ModelNode, SceneObject> built)
    {
        var o = scene.CreateObject(node.Name, parent);
        built[node] = o;
        o.Transform.SetLocalPositionAndRotation(node.LocalPosition, node.LocalRotation);
        o.Transform.LocalScale = node.LocalScale;
        for (int i = 0; i < node.Parts.Count; i++)
        {
            var holder = i == 0 ? o : scene.CreateObject($"{node.Name} (part {i + 1})", o);
            var renderer = holder.AddComponent<MeshRenderer>();
            renderer.Mesh = node.Parts[i].Mesh;
            renderer.Materials = [node.Parts[i].Material];
        }
        foreach (var child in node.Children)
            Build(scene, child, o.Transform, built);
    }
}
