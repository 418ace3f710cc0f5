using System.Numerics;

namespace Arvo.Platform.Render;

/// <summary>
/// Deforms the mesh of the mesh renderer on its object to follow joint transforms, just before each drawing:
/// every vertex of <see cref="SharedMesh"/> (the rest shape) moves with its joints by their weights, and lands in
/// this object's space. The deformed copy is this object's own; steady frames allocate nothing.
/// </summary>
public sealed class SkinnedMesh : Component
{
    public Mesh? SharedMesh;
    public ModelSkin? Skin;

    /// <summary>The scene objects of <see cref="ModelSkin.Joints"/>, in the same order.</summary>
    public Transform[] Bones = [];

    private Mesh? deformed;
    private Matrix4x4[] matrices = [];
    private MeshRenderer? output;

    public Mesh? DeformedMesh => deformed;

    public override void Awake()
    {
        output = GetComponent<MeshRenderer>();
        if (deformed != null || SharedMesh == null || Skin == null || output == null)
            return;
        deformed = new Mesh(SharedMesh.Name + " (Skinned)", (Vector3[])SharedMesh.Vertices.Clone(), (Vector3[])SharedMesh.Normals.Clone(),
            SharedMesh.Uvs, SharedMesh.Indices);
        matrices = new Matrix4x4[Bones.Length];
        output.Mesh = deformed;
        Deform();
    }

    public override void OnBeforeRender() => Deform();

    /// <summary>Moves the vertices to the joints' current poses.</summary>
    public void Deform()
    {
        if (deformed == null || SharedMesh == null || Skin == null || !Matrix4x4.Invert(Transform.LocalToWorldMatrix, out var worldToMesh))
            return;
        for (int i = 0; i < matrices.Length; i++)
            matrices[i] = Bones[i] == null || Bones[i].IsDestroyed
                ? Matrix4x4.Identity
                : Skin.InverseBindMatrices[i] * Bones[i].LocalToWorldMatrix * worldToMesh;
        var rest = SharedMesh.Vertices;
        var restNormals = SharedMesh.Normals;
        var vertices = deformed.Vertices;
        var normals = deformed.Normals;
        var joints = Skin.VertexJoints;
        var weights = Skin.VertexWeights;
        for (int v = 0; v < rest.Length; v++)
        {
            Vector3 p = default, n = default;
            for (int k = v * 4; k < v * 4 + 4; k++)
            {
                float w = weights[k];
                if (w <= 0f)
                    continue;
                ref readonly var m = ref matrices[joints[k]];
                p += Vector3.Transform(rest[v], m) * w;
                n += Vector3.TransformNormal(restNormals[v], m) * w;
            }
            vertices[v] = p;
            float length = n.Length();
            normals[v] = length > 0f ? n / length : restNormals[v];
        }
        deformed.VerticesChanged();
    }
}
