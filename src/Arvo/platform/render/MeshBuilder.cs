using System.Numerics;

namespace Arvo.Platform.Render;

/// <summary>
/// Collects vertices and triangles for the primitive shapes. Triangles are wound from their normals, so each
/// shape only says where its surface is and which way it faces.
/// </summary>
internal sealed class MeshBuilder
{
    private readonly List<Vector3> vertices = new();
    private readonly List<Vector3> normals = new();
    private readonly List<Vector2> uvs = new();
    private readonly List<int> indices = new();

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        vertices.Add(position);
        normals.Add(Vector3.Normalize(normal));
        uvs.Add(uv);
        return vertices.Count - 1;
    }

    /// <summary>Adds the triangle front-facing toward its vertices' normals; a degenerate one is left out.</summary>
    public void AddTriangle(int a, int b, int c)
    {
        var cross = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
        if (cross.LengthSquared() < 1e-14f)
            return;
        bool facesNormals = Vector3.Dot(cross, normals[a] + normals[b] + normals[c]) > 0f;
        indices.Add(a);
        indices.Add(facesNormals ? b : c);
        indices.Add(facesNormals ? c : b);
    }

    public void AddQuad(int a, int b, int c, int d)
    {
        AddTriangle(a, b, c);
        AddTriangle(a, c, d);
    }

    /// <summary>A flat grid of <paramref name="cells"/> x <paramref name="cells"/> quads spanning <c>origin + s*u + t*v</c> for s, t in 0..1.</summary>
    public void AddGrid(Vector3 origin, Vector3 u, Vector3 v, Vector3 normal, int cells)
    {
        int first = vertices.Count;
        for (int j = 0; j <= cells; j++)
            for (int i = 0; i <= cells; i++)
            {
                float s = (float)i / cells, t = (float)j / cells;
                AddVertex(origin + s * u + t * v, normal, new Vector2(s, t));
            }
        int row = cells + 1;
        for (int j = 0; j < cells; j++)
            for (int i = 0; i < cells; i++)
            {
                int k = first + j * row + i;
                AddQuad(k, k + 1, k + row + 1, k + row);
            }
    }

    /// <summary>
    /// A surface of revolution about +Y: each profile point gives a radius, a height and the profile's outward
    /// normal (radial, vertical).
    /// </summary>
    public void AddLathe(IReadOnlyList<(float Radius, float Y, Vector2 Normal)> profile, int segments)
    {
        int first = vertices.Count;
        for (int p = 0; p < profile.Count; p++)
        {
            var (radius, y, n) = profile[p];
            for (int s = 0; s <= segments; s++)
            {
                float angle = MathF.Tau * s / segments;
                var radial = new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle));
                AddVertex(radial * radius + new Vector3(0f, y, 0f), radial * n.X + new Vector3(0f, n.Y, 0f),
                    new Vector2((float)s / segments, (float)p / (profile.Count - 1)));
            }
        }
        int row = segments + 1;
        for (int p = 0; p < profile.Count - 1; p++)
            for (int s = 0; s < segments; s++)
            {
                int k = first + p * row + s;
                AddQuad(k, k + 1, k + row + 1, k + row);
            }
    }

    /// <summary>A flat disc at height <paramref name="y"/> facing up or down, as a fan around its centre.</summary>
    public void AddDisc(float y, float radius, bool facingUp, int segments)
    {
        var normal = facingUp ? Vector3.UnitY : -Vector3.UnitY;
        int centre = AddVertex(new Vector3(0f, y, 0f), normal, new Vector2(0.5f, 0.5f));
        for (int s = 0; s <= segments; s++)
        {
            float angle = MathF.Tau * s / segments;
            float x = MathF.Sin(angle), z = MathF.Cos(angle);
            AddVertex(new Vector3(x * radius, y, z * radius), normal, new Vector2(0.5f + x * 0.5f, 0.5f + z * 0.5f));
        }
        for (int s = 0; s < segments; s++)
            AddTriangle(centre, centre + 1 + s, centre + 2 + s);
    }

    public Mesh Build(string name) => new(name, vertices.ToArray(), normals.ToArray(), uvs.ToArray(), indices.ToArray());
}
