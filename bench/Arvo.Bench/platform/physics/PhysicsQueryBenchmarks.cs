/*
 * Builds one physics scene, lets it settle, then runs single queries against its physics world. No
 * benchmark steps the scene, so each query meets the same resting boxes. The list-filling queries
 * reuse buffers held in fields, which keeps the creation of a list out of the measured call.
 */
using System.Numerics;
using Arvo.Platform;
using Arvo.Platform.Physics;
using BenchmarkDotNet.Attributes;

namespace Arvo.Bench.Platform.Physics;

/// <summary>Cost of one query against 500 boxes resting on a floor.</summary>
[MemoryDiagnoser]
public class PhysicsQueryBenchmarks
{
    private Scene scene = null!;
    private PhysicsWorld physics = null!;
    private readonly List<Collider> found = new();
    private readonly List<RaycastHit> hits = new();

    [GlobalSetup]
    public void Setup()
    {
        scene = new Scene("query benchmark");
        var floor = scene.CreateObject("Floor");
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(60f, 1f, 60f);
        for (int i = 0; i < 500; i++)
        {
            var box = scene.CreateObject($"Box {i}");
            // Lays 25 columns by 20 rows at 1.5 spacing: box 26 lands at x = -16.5, z = -13.5. Row
            // 10 lies at z = 0, so the rays at z = 0.3 run along a whole row.
            box.Transform.Position = new Vector3(i % 25 * 1.5f - 18f, 0.5f, i / 25 * 1.5f - 15f);
            box.AddComponent<BoxCollider>();
            box.AddComponent<RigidBody>();
        }
        // Two simulated seconds for the boxes to settle before measuring.
        for (int i = 0; i < 100; i++)
            scene.Step(0.02f);
        physics = scene.Physics;
    }

    [Benchmark]
    public bool Raycast() => physics.Raycast(new Vector3(-20f, 0.5f, 0.3f), Vector3.UnitX, out _, 100f, LayerMask.All);

    [Benchmark]
    public int RaycastAll() => physics.RaycastAll(new Vector3(-20f, 0.5f, 0.3f), Vector3.UnitX, hits, 100f);

    [Benchmark]
    public bool SphereCast() => physics.SphereCast(new Vector3(-20f, 0.5f, 0.3f), 0.2f, Vector3.UnitX, out _, 100f);

    [Benchmark]
    public int OverlapSphere() => physics.OverlapSphere(new Vector3(0f, 0.5f, 0f), 2f, found);

    [Benchmark]
    public int OverlapBox() => physics.OverlapBox(new Vector3(0f, 0.5f, 0f), new Vector3(2f, 1f, 2f), Quaternion.Identity, found);
}
