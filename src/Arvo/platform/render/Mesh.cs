using System.Numerics;

namespace Arvo.Platform.Render;

/// <summary>
/// Triangle geometry in the engine's left-handed frame: a triangle is front-facing when its corners run
/// clockwise seen from the front, so <c>cross(b - a, c - a)</c> points out of the surface.
/// <see cref="Version"/> changes whenever the data does, so a host knows to upload it again.
/// </summary>
public sealed class Mesh
{
    static Mesh() => RenderAssets.RegisterMeshes();

    public Mesh(string name, Vector3[] vertices, Vector3[] normals, Vector2[] uvs, int[] indices)
    {
        Name = name;
        SetData(vertices, normals, uvs, indices);
    }

    public string Name { get; }

    public Vector3[] Vertices { get; private set; } = [];

    public Vector3[] Normals { get; private set; } = [];

    public Vector2[] Uvs { get; private set; } = [];

    /// <summary>Three per triangle.</summary>
    public int[] Indices { get; private set; } = [];

    public Bounds Bounds { get; private set; }

    public int Version { get; private set; }

    public int TriangleCount => Indices.Length / 3;

    /// <summary>Replaces the geometry; normals and uvs are one per vertex, indices three per triangle and in range.</summary>
    public void SetData(Vector3[] vertices, Vector3[] normals, Vector2[] uvs, int[] indices)
    {
        if (normals.Length != vertices.Length || uvs.Length != vertices.Length)
            throw new ArgumentException($"Mesh '{Name}': {vertices.Length} vertices need as many normals and uvs (got {normals.Length} and {uvs.Length}).");
        if (indices.Length % 3 != 0)
            throw new ArgumentException($"Mesh '{Name}': {indices.Length} indices is not a whole number of triangles.");
        foreach (int i in indices)
            if ((uint)i >= (uint)vertices.Length)
                throw new ArgumentException($"Mesh '{Name}': index {i} is outside its {vertices.Length} vertices.");
        Vertices = vertices;
        Normals = normals;
        Uvs = uvs;
        Indices = indices;
        RecalculateBounds();
        Version++;
    }

    /// <summary>After writing into <see cref="Vertices"/> or <see cref="Normals"/> in place (a skinned mesh): new bounds and version, no allocation.</summary>
    public void VerticesChanged()
    {
        RecalculateBounds();
        Version++;
    }

    private void RecalculateBounds()
    {
        if (Vertices.Length == 0)
        {
            Bounds = default;
            return;
        }
        var min = Vertices[0];
        var max = Vertices[0];
        for (int i = 0; i < Vertices.Length; i++)
        {
            var v = Vertices[i];
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        Bounds = Bounds.FromMinMax(min, max);
    }

    public override string ToString() => $"{Name} ({Vertices.Length} vertices, {TriangleCount} triangles)";
}
