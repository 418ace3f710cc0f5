/*
 * Checks the geometry of the built-in meshes and the validation done by Mesh. The theories run the
 * same table of names and sizes through PrimitiveMeshes.TryGet, first for bounds and then for
 * winding and normals. The remaining tests cover the facing of the flat shapes, an unknown name,
 * and the arrays a Mesh refuses.
 */
using System.Numerics;
using Arvo.Platform.Render;

namespace Arvo.Tests.Platform.Render;

public class PrimitiveMeshTests
{
    /// <summary>
    /// Full extents by name, not half extents. A zero marks the axis in which a shape is flat.
    /// </summary>
    public static TheoryData<string, Vector3> Shapes => new()
    {
        { "Cube", new Vector3(1f, 1f, 1f) },
        { "Sphere", new Vector3(1f, 1f, 1f) },
        { "Capsule", new Vector3(1f, 2f, 1f) },
        { "Cylinder", new Vector3(1f, 2f, 1f) },
        { "Plane", new Vector3(10f, 0f, 10f) },
        { "Quad", new Vector3(1f, 1f, 0f) },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Each_shape_has_its_size_centred_on_the_origin(string name, Vector3 size)
    {
        Assert.True(PrimitiveMeshes.TryGet(name, out var mesh));
        Assert.Equal(name, mesh.Name);
        Assert.Equal(Vector3.Zero, mesh.Bounds.Center);
        Assert.True(Vector3.Distance(size, mesh.Bounds.Size) < 1e-4f, $"{name}: size {mesh.Bounds.Size}");
        // A second lookup must return the same instance, so callers share one mesh per shape.
        Assert.Same(mesh, PrimitiveMeshes.TryGet(name, out var again) ? again : null);
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_triangle_faces_out_along_its_normals_and_normals_point_away_from_the_centre(string name, Vector3 size)
    {
        Assert.True(PrimitiveMeshes.TryGet(name, out var mesh));
        Assert.True(mesh.TriangleCount > 0);
        var v = mesh.Vertices;
        var n = mesh.Normals;
        for (int i = 0; i < mesh.Indices.Length; i += 3)
        {
            int a = mesh.Indices[i], b = mesh.Indices[i + 1], c = mesh.Indices[i + 2];
            var cross = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
            // The cross product of two edges points to the side the winding faces; a positive dot
            // product with the summed corner normals means both agree.
            Assert.True(Vector3.Dot(cross, n[a] + n[b] + n[c]) > 0f, $"{name}: triangle {i / 3} is wound inward");
        }
        for (int i = 0; i < v.Length; i++)
        {
            Assert.Equal(1f, n[i].Length(), 3);
            // Flat shapes are skipped because their vertices lie in a plane through the origin,
            // where the dot product with the normal is 0.
            if (size.X > 0 && size.Y > 0 && size.Z > 0)
                Assert.True(Vector3.Dot(n[i], v[i]) > 0f, $"{name}: vertex {i} normal points inward");
        }
    }

    [Fact]
    public void Flat_shapes_face_their_documented_way()
    {
        Assert.All(PrimitiveMeshes.Plane.Normals, normal => Assert.Equal(Vector3.UnitY, normal));
        Assert.All(PrimitiveMeshes.Quad.Normals, normal => Assert.Equal(-Vector3.UnitZ, normal));
        Assert.False(PrimitiveMeshes.TryGet("Teapot", out _));
    }

    [Fact]
    public void Mesh_rejects_data_that_does_not_fit_together()
    {
        Vector3[] three = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY];
        Vector2[] uvs = [Vector2.Zero, Vector2.Zero, Vector2.Zero];
        // The three refusals in turn: two normals for three vertices, an index count that is not a
        // multiple of three, and index 3 where the last vertex is 2.
        Assert.Throws<ArgumentException>(() => new Mesh("m", three, three[..2], uvs, [0, 1, 2]));
        Assert.Throws<ArgumentException>(() => new Mesh("m", three, three, uvs, [0, 1]));
        Assert.Throws<ArgumentException>(() => new Mesh("m", three, three, uvs, [0, 1, 3]));
        var mesh = new Mesh("m", three, three, uvs, [0, 1, 2]);
        int version = mesh.Version;
        mesh.SetData(three, three, uvs, [0, 2, 1]);
        // The version has to change with the data, so that a holder of the mesh can notice new
        // contents in the same object.
        Assert.NotEqual(version, mesh.Version);
    }
}
