using System.Numerics;

namespace Arvo.Platform.Render;

/// <summary>
/// The built-in shapes by name, each built once and shared: "Cube" (1 m), "Sphere" (0.5 m radius),
/// "Capsule" and "Cylinder" (0.5 m radius, 2 m tall), "Plane" (10 x 10 m, facing up) and "Quad" (1 x 1 m,
/// facing -Z, toward a camera that looks along +Z) and "InsideSphere" (0.5 m radius, seen from inside, mapped
/// for equirectangular pictures: the picture's centre straight ahead along +Z, its top overhead).
/// </summary>
public static class PrimitiveMeshes
{
    private const int Segments = 32;
    private const int Rings = 16;

    private static readonly Dictionary<string, Lazy<Mesh>> meshes = new(StringComparer.Ordinal)
    {
        ["Cube"] = new(BuildCube),
        ["Sphere"] = new(BuildSphere),
        ["Capsule"] = new(BuildCapsule),
        ["Cylinder"] = new(BuildCylinder),
        ["Plane"] = new(BuildPlane),
        ["Quad"] = new(BuildQuad),
        ["InsideSphere"] = new(BuildInsideSphere),
    };

    public static IEnumerable<string> Names => meshes.Keys;

    public static Mesh Cube => meshes["Cube"].Value;
    public static Mesh Sphere => meshes["Sphere"].Value;
    public static Mesh Capsule => meshes["Capsule"].Value;
    public static Mesh Cylinder => meshes["Cylinder"].Value;
    public static Mesh Plane => meshes["Plane"].Value;
    public static Mesh Quad => meshes["Quad"].Value;
    public static Mesh InsideSphere => meshes["InsideSphere"].Value;

    public static bool TryGet(string name, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out Mesh? mesh)
    {
        mesh = meshes.TryGetValue(name, out var lazy) ? lazy.Value : null;
        return mesh != null;
    }

    private static Mesh BuildCube()
    {
        var b = new MeshBuilder();
        Vector3[] axes = [Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ];
        foreach (var n in axes)
            foreach (float sign in (ReadOnlySpan<float>)[1f, -1f])
            {
                var normal = n * sign;
                var u = n == Vector3.UnitY ? Vector3.UnitX : Vector3.UnitY;
                var v = Vector3.Cross(normal, u);
                b.AddGrid(normal * 0.5f - (u + v) * 0.5f, u, v, normal, 1);
            }
        return b.Build("Cube");
    }

    private static Mesh BuildSphere()
    {
        var b = new MeshBuilder();
        b.AddLathe(Arc(0.5f, 0f, -MathF.PI / 2, MathF.PI / 2, Rings), Segments);
        return b.Build("Sphere");
    }

    private static Mesh BuildCapsule()
    {
        var b = new MeshBuilder();
        var profile = Arc(0.5f, -0.5f, -MathF.PI / 2, 0f, Rings / 2);
        profile.AddRange(Arc(0.5f, 0.5f, 0f, MathF.PI / 2, Rings / 2));
        b.AddLathe(profile, Segments);
        return b.Build("Capsule");
    }

    private static Mesh BuildCylinder()
    {
        var b = new MeshBuilder();
        b.AddLathe([(0.5f, -1f, Vector2.UnitX), (0.5f, 1f, Vector2.UnitX)], Segments);
        b.AddDisc(1f, 0.5f, facingUp: true, Segments);
        b.AddDisc(-1f, 0.5f, facingUp: false, Segments);
        return b.Build("Cylinder");
    }

    private static Mesh BuildPlane()
    {
        var b = new MeshBuilder();
        b.AddGrid(new Vector3(-5f, 0f, -5f), new Vector3(10f, 0f, 0f), new Vector3(0f, 0f, 10f), Vector3.UnitY, 10);
        return b.Build("Plane");
    }

    private static Mesh BuildQuad()
    {
        var b = new MeshBuilder();
        b.AddGrid(new Vector3(-0.5f, -0.5f, 0f), Vector3.UnitX, Vector3.UnitY, -Vector3.UnitZ, 1);
        return b.Build("Quad");
    }

    /// <summary>
    /// A sphere for 360-degree pictures around a viewer at its centre: normals and faces point inward; u runs
    /// with the heading (0.5 straight ahead, growing to the right), v from the bottom (0) to the top (1).
    /// </summary>
    private static Mesh BuildInsideSphere()
    {
        const int segments = Segments * 2, rings = Rings * 2;
        var b = new MeshBuilder();
        for (int r = 0; r <= rings; r++)
        {
            float latitude = MathF.PI / 2 - MathF.PI * r / rings;
            for (int s = 0; s <= segments; s++)
            {
                float heading = MathF.Tau * s / segments - MathF.PI;
                var outward = new Vector3(MathF.Cos(latitude) * MathF.Sin(heading), MathF.Sin(latitude), MathF.Cos(latitude) * MathF.Cos(heading));
                b.AddVertex(outward * 0.5f, -outward, new Vector2((float)s / segments, 1f - (float)r / rings));
            }
        }
        int row = segments + 1;
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                int k = r * row + s;
                b.AddQuad(k, k + row, k + row + 1, k + 1);
            }
        return b.Build("InsideSphere");
    }

    /// <summary>Profile points of a circular arc of <paramref name="radius"/> centred at height <paramref name="centreY"/>, by latitude.</summary>
    private static List<(float, float, Vector2)> Arc(float radius, float centreY, float fromLatitude, float toLatitude, int steps)
    {
        var points = new List<(float, float, Vector2)>(steps + 1);
        for (int i = 0; i <= steps; i++)
        {
            float lat = fromLatitude + (toLatitude - fromLatitude) * i / steps;
            var n = new Vector2(MathF.Cos(lat), MathF.Sin(lat));
            points.Add((radius * n.X, centreY + radius * n.Y, n));
        }
        return points;
    }
}
