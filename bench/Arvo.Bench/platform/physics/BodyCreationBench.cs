using System.Numerics;
using Arvo.Platform;
using Arvo.Platform.Physics;
using BenchmarkDotNet.Attributes;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using RigidBody = Arvo.Platform.Physics.RigidBody;

namespace Arvo.Bench.Platform.Physics;

/// <summary>
/// Creating 10,000 boxes with a rigid body each and taking the first physics step: a scene's objects and
/// components against the same bodies made and stepped in a bare Jitter2 world, in one run. Target: under 100 ms.
/// </summary>
[MemoryDiagnoser]
public class BodyCreationBench
{
    private const float Step = 0.02f;

    [Params(10_000)]
    public int Bodies;

    private static Vector3 BoxPosition(int i) => new(i % 100 * 1.5f - 75f, 0.5f + i / 10_000 * 1.5f, i / 100 % 100 * 1.5f - 75f);

    [Benchmark(Baseline = true, Description = "bare Jitter2: create bodies, first step")]
    public void Bare()
    {
        using var world = new World();
        for (int i = 0; i < Bodies; i++)
        {
            var b = world.CreateRigidBody();
            b.AddShape(new BoxShape(1f));
            var p = BoxPosition(i);
            b.Position = new JVector(p.X, p.Y, p.Z);
        }
        world.Step(Step, multiThread: false);
    }

    [Benchmark(Description = "Arvo: create objects with collider and rigid body, first step")]
    public void Arvo()
    {
        var scene = new Scene("creation benchmark");
        scene.Time.FixedDeltaTime = Step;
        for (int i = 0; i < Bodies; i++)
        {
            var box = scene.CreateObject("Box");
            box.Transform.Position = BoxPosition(i);
            box.AddComponent<BoxCollider>();
            box.AddComponent<RigidBody>();
        }
        scene.Step(Step);
    }
}
