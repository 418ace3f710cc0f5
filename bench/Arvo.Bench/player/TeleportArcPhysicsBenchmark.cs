/*
 * Traces a teleport arc through a real physics scene that holds only a floor. Setup steps the
 * scene once, and the benchmark then only queries it, writing into one reused point buffer.
 */
using System.Numerics;
using Arvo.Platform;
using Arvo.Platform.Physics;
using BenchmarkDotNet.Attributes;

namespace Arvo.Bench.Player;

/// <summary>The teleport arc against the physics world: 999 ray casts over a floor too far below to reach.</summary>
[MemoryDiagnoser]
public class TeleportArcPhysicsBenchmark
{
    private readonly Vector3[] points = new Vector3[1000];
    private Scene scene = null!;

    [GlobalSetup]
    public void Setup()
    {
        scene = new Scene("arc");
        var floor = scene.CreateObject("Floor");
        // At 1 thick, the floor has its top at y = -99.5, far below the arc's start at 1.2.
        floor.Transform.Position = new Vector3(0f, -100f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(200f, 1f, 200f);
        scene.Step(0.02f);
    }

    [Benchmark]
    public int TraceThousandSegmentsThroughPhysics()
    {
        // Kept in a local because Trace takes the caster by reference.
        var caster = new PhysicsArcCaster(scene.Physics, LayerMask.Of(0));
        var launch = TeleportArc.LaunchVelocity(Vector3.UnitZ, 500f, 0.02f);
        return TeleportArc.Trace(ref caster, new Vector3(0f, 1.2f, 0f), launch, new Vector3(0f, -9.81f, 0f), 0.01f, points, 1000).PointCount;
    }
}
