using System.Numerics;

namespace Arvo.Platform.Render;

/// <summary>One node of an imported model: its local pose, what it draws and its children.</summary>
public sealed class ModelNode
{
    public ModelNode(string name, Vector3 localPosition, Quaternion localRotation, Vector3 localScale)
    {
        Name = name;
        LocalPosition = localPosition;
        LocalRotation = localRotation;
        LocalScale = localScale;
    }

    public string Name { get; }

    public Vector3 LocalPosition { get; }

    public Quaternion LocalRotation { get; }

    public Vector3 LocalScale { get; }

    /// <summary>A mesh with its material for each part the node draws; usually one.</summary>
    public List<(Mesh Mesh, Material Material)> Parts { get; } = new();

    public List<ModelNode> Children { get; } = new();

    /// <summary>For a skinned node: how its one part follows the skeleton.</summary>
    public ModelSkin? Skin { get; set; }
}
