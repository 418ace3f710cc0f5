/*
 * Checks how triangle-mesh colliders behave in small scenes that are built in code and stepped for
 * a set time. One test rests a box on a static mesh, one drops a body that carries a mesh, and one
 * feeds in triangle lists that cannot be used. The outcome is read from body positions, raycasts
 * and the warnings in the scene's log.
 */
using System.Numerics;
using Arvo.Platform;
using Arvo.Platform.Physics;

namespace Arvo.Tests.Platform.Physics;

public class MeshColliderTests
{
    private static readonly Vector3[] CubeCorners =
    [
        new(-0.5f, -0.5f, -0.5f), new(0.5f, -0.5f, -0.5f), new(0.5f, 0.5f, -0.5f), new(-0.5f, 0.5f, -0.5f),
        new(-0.5f, -0.5f, 0.5f), new(0.5f, -0.5f, 0.5f), new(0.5f, 0.5f, 0.5f), new(-0.5f, 0.5f, 0.5f),
    ];

    /// <summary>
    /// Wound so that cross(b - a, c - a) points out of the cube: for 0, 2, 1 it is (1,1,0) x
    /// (1,0,0) = (0,0,-1), outward on the z = -0.5 face.
    /// </summary>
    private static readonly int[] CubeTriangles =
    [
        0, 2, 1, 0, 3, 2, 4, 5, 6, 4, 6, 7, 0, 1, 5, 0, 5, 4, 3, 7, 6, 3, 6, 2, 0, 4, 7, 0, 7, 3, 1, 2, 6, 1, 6, 5,
    ];

    private static MeshCollider TriangleFloor(Scene scene)
    {
        var o = scene.CreateObject("Terrain");
        var mesh = o.AddComponent<MeshCollider>();
        // The same winding gives both triangles a +Y normal; swapping two indices would turn the
        // colliding side down.
        mesh.SetMesh([new(-10f, 0f, -10f), new(10f, 0f, -10f), new(10f, 0f, 10f), new(-10f, 0f, 10f)], [0, 2, 1, 0, 3, 2]);
        return mesh;
    }

    [Fact]
    public void BoxSettlesOnATriangleMesh()
    {
        var scene = PhysicsScenes.Create();
        var terrain = TriangleFloor(scene);
        var box = PhysicsScenes.DynamicBox(scene, "Box", new Vector3(0f, 1.5f, 0f));
        PhysicsScenes.Run(scene, PhysicsScenes.StepsFor(2f));
        Assert.Equal(0.5f, box.Position.Y, 0.02f);
        // x = 3, z = -2 is clear of the box, which covers only about -0.5 to 0.5, so the ray
        // reaches the terrain.
        Assert.True(scene.Physics.Raycast(new Vector3(3f, 5f, -2f), -Vector3.UnitY, out var hit));
        Assert.Same(terrain, hit.Collider);
        Assert.Equal(5f, hit.Distance, 1e-3f);
        Assert.Equal(Vector3.UnitY, hit.Normal);
        // Triangles face one way: a ray from below passes.
        Assert.False(scene.Physics.Raycast(new Vector3(3f, -5f, -2f), Vector3.UnitY));
    }

    [Fact]
    public void DynamicMeshUsesItsConvexHull()
    {
        var scene = PhysicsScenes.Create();
        TriangleFloor(scene);
        var o = scene.CreateObject("Crate");
        o.Transform.Position = new Vector3(0f, 2f, 0f);
        o.AddComponent<MeshCollider>().SetMesh(CubeCorners, CubeTriangles);
        var body = o.AddComponent<RigidBody>();
        PhysicsScenes.Run(scene, PhysicsScenes.StepsFor(2f));
        Assert.Equal(0.5f, body.Position.Y, 0.03f);
        Assert.True(scene.LogBook.Contains(LogLevel.Warning, "Crate (MeshCollider): a dynamic body cannot use a triangle mesh; its convex hull is used."));
    }

    [Theory]
    [InlineData(new[] { 0, 1 }, "the triangle list is not a multiple of three")]
    [InlineData(new[] { 0, 1, 9 }, "a triangle index is out of range")]
    [InlineData(new int[0], "the mesh is empty")]
    public void BadMeshesWarnAndDoNotCollide(int[] triangles, string problem)
    {
        // The eight corners allow indices 0 to 7, so 9 is out of range.
        var scene = PhysicsScenes.Create();
        var mesh = scene.CreateObject("Broken").AddComponent<MeshCollider>();
        mesh.SetMesh(CubeCorners, triangles);
        PhysicsScenes.Run(scene, 1);
        Assert.True(scene.LogBook.Contains(LogLevel.Warning, $"Broken (MeshCollider): {problem}; it does not collide."));
        Assert.False(scene.Physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY));
    }
}
