using Arvo.Platform.Render;
using RlMesh = Raylib_cs.Mesh;

namespace Arvo.Desktop;

/// <summary>
/// Engine meshes on the GPU, in the engine's own frame: the model matrix mirrors them. Triangles are re-wound on
/// the way, as the engine's front faces run clockwise on screen and GL's run counter-clockwise.
/// </summary>
internal sealed unsafe class RaylibMeshCache : GpuCache<Mesh, RlMesh>
{
    protected override int VersionOf(Mesh mesh) => mesh.Version;

    protected override void Unload(RlMesh gpu) => Raylib_cs.Raylib.UnloadMesh(gpu);

    protected override RlMesh Upload(Mesh mesh)
    {
        // 16-bit indices reach 65,535 vertices; a bigger mesh is drawn as a plain triangle list.
        bool indexed = mesh.Vertices.Length <= ushort.MaxValue;
        int count = indexed ? mesh.Vertices.Length : mesh.Indices.Length;
        var gpu = new RlMesh
        {
            VertexCount = count,
            TriangleCount = mesh.TriangleCount,
            Vertices = Raylib_cs.Raylib.New<float>((uint)count * 3),
            Normals = Raylib_cs.Raylib.New<float>((uint)count * 3),
            TexCoords = Raylib_cs.Raylib.New<float>((uint)count * 2),
        };
        for (int i = 0; i < count; i++)
            Write(gpu, i, mesh, indexed ? i : mesh.Indices[Rewound(i)]);
        if (indexed)
        {
            gpu.Indices = Raylib_cs.Raylib.New<ushort>((uint)mesh.Indices.Length);
            for (int i = 0; i < mesh.Indices.Length; i++)
                gpu.Indices[i] = (ushort)mesh.Indices[Rewound(i)];
        }
        Raylib_cs.Raylib.UploadMesh(ref gpu, false);
        return gpu;
    }

    /// <summary>
    /// A mesh whose vertices moved in place (a skinned mesh, every frame) keeps its buffers: positions and normals
    /// are rewritten into them. Only indexed meshes map vertices one to one.
    /// </summary>
    protected override bool TryUpdate(Mesh mesh, RlMesh gpu)
    {
        if (gpu.Indices == null || gpu.VertexCount != mesh.Vertices.Length || gpu.TriangleCount != mesh.TriangleCount)
            return false;
        for (int i = 0; i < mesh.Vertices.Length; i++)
            Write(gpu, i, mesh, i);
        Raylib_cs.Raylib.UpdateMeshBuffer(gpu, 0, gpu.Vertices, gpu.VertexCount * 3 * sizeof(float), 0);
        Raylib_cs.Raylib.UpdateMeshBuffer(gpu, 2, gpu.Normals, gpu.VertexCount * 3 * sizeof(float), 0);
        return true;
    }

    /// <summary>Swaps the second and third corner of every triangle.</summary>
    private static int Rewound(int i) => (i % 3) switch { 1 => i + 1, 2 => i - 1, _ => i };

    private static void Write(RlMesh gpu, int slot, Mesh mesh, int vertex)
    {
        var p = mesh.Vertices[vertex];
        var n = mesh.Normals[vertex];
        var uv = mesh.Uvs[vertex];
        gpu.Vertices[slot * 3] = p.X;
        gpu.Vertices[slot * 3 + 1] = p.Y;
        gpu.Vertices[slot * 3 + 2] = p.Z;
        gpu.Normals[slot * 3] = n.X;
        gpu.Normals[slot * 3 + 1] = n.Y;
        gpu.Normals[slot * 3 + 2] = n.Z;
        gpu.TexCoords[slot * 2] = uv.X;
        gpu.TexCoords[slot * 2 + 1] = uv.Y;
    }
}
