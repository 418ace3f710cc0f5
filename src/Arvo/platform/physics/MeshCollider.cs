using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Arvo.Platform.Physics;

/// <summary>
/// A collider made of a triangle mesh in the object's local space. Static and kinematic colliders use the
/// triangles themselves; with <see cref="Convex"/> (and always on a dynamic body) the mesh's convex hull is used.
/// Assign new arrays to change the mesh; edits inside the same arrays are not noticed.
/// </summary>
public sealed class MeshCollider : Collider
{
    public Vector3[]? Vertices;

    /// <summary>Three vertex indices per triangle.</summary>
    public int[]? Triangles;

    public bool Convex;

    private bool usesTriangles;

    internal override bool IsTriangleMesh => usesTriangles;

    public void SetMesh(Vector3[] vertices, int[] triangles)
    {
        Vertices = vertices;
        Triangles = triangles;
    }

    internal override GeometryKey ReadGeometry() =>
        new(new Vector4(Convex ? 1f : 0f, Body is { IsDynamic: true } ? 1f : 0f, 0f, 0f), default, Transform.LossyScale, Vertices, Triangles);

    internal override void CreateShapes(Vector3 scale, List<RigidBodyShape> into)
    {
        usesTriangles = false;
        if (!Valid(out var vertices, out var triangles))
            return;
        var scaled = new JVector[vertices.Length];
        for (int i = 0; i < vertices.Length; i++)
            scaled[i] = (vertices[i] * scale).ToJ();
        bool dynamic = Body != null && Body.IsDynamic;
        if (!Convex && dynamic)
            Log.Warning($"{this}: a dynamic body cannot use a triangle mesh; its convex hull is used.");
        try
        {
            if (Convex || dynamic)
            {
                into.Add(new PointCloudShape(scaled));
                return;
            }
            var mesh = new TriangleMesh(scaled, triangles, true);
            foreach (var shape in TriangleShape.CreateAllShapes(mesh))
                into.Add(shape);
            usesTriangles = true;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            Log.Warning($"{this}: the mesh has no usable volume or triangles ({e.Message}); it does not collide.");
        }
    }

    private bool Valid(out Vector3[] vertices, out int[] triangles)
    {
        vertices = Vertices ?? [];
        triangles = Triangles ?? [];
        int count = vertices.Length;
        string? problem = null;
        if (vertices.Length == 0 || triangles.Length == 0)
            problem = "the mesh is empty";
        else if (triangles.Length % 3 != 0)
            problem = "the triangle list is not a multiple of three";
        else if (Array.Exists(triangles, i => i < 0 || i >= count))
            problem = "a triangle index is out of range";
        else if (Array.Exists(vertices, v => !JitterMath.IsFinite(v)))
            problem = "a vertex is not a finite number";
        if (problem == null)
            return true;
        Log.Warning($"{this}: {problem}; it does not collide.");
        return false;
    }
}
