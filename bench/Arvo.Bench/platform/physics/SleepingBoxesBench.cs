using System.Numerics;
using Arvo.Platform;
using Arvo.Platform.Physics;
using BenchmarkDotNet.Attributes;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using RigidBody = Arvo.Platform.Physics.RigidBody;

namespace Arvo.Bench.Platform.Physics;

/// <summary>
/// N boxes resting side by side on a floor, asleep or (with sleeping off) awake: one physics step of an Arvo
/// scene against the same bodies in a bare Jitter2 world stepped the same way, in one run. Targets: asleep at most
/// 2 times the bare world's step, awake at most 1.1 times.
/// </summary>
[MemoryDiagnoser]
public class SleepingBoxesBench
{
    private const float Step = 0.02f;
    /// <summary>Steps per operation: each world runs a block of steps with its data warm, as it would alone.</summary>
    public const int StepsPerOperation = 20;

    private Scene scene = null!;
    private World bare = null!;

    [Params(1000, 5000)]
    public int Boxes;

    [Params(true, false)]
    public bool Asleep;

    private static Vector3 BoxPosition(int i) => new(i % 100 * 1.5f - 75f, 0.5f, i / 100 * 1.5f - 75f);

    [GlobalSetup]
    public void Setup()
    {
        scene = new Scene("boxes benchmark");
        scene.Time.FixedDeltaTime = Step;
        scene.Physics.AllowSleeping = Asleep;
        var floor = scene.CreateObject("Floor");
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(200f, 1f, 200f);
        for (int i = 0; i < Boxes; i++)
        {
            var box = scene.CreateObject("Box");
            box.Transform.Position = BoxPosition(i);
            box.AddComponent<BoxCollider>();
            box.AddComponent<RigidBody>();
        }

        bare = new World { SubstepCount = scene.Physics.SubstepCount, AllowDeactivation = Asleep };
        var ground = bare.CreateRigidBody();
        ground.AddShape(new BoxShape(200f, 1f, 200f));
        ground.Position = new JVector(0f, -0.5f, 0f);
        ground.MotionType = MotionType.Static;
        for (int i = 0; i < Boxes; i++)
        {
            var b = bare.CreateRigidBody();
            b.AddShape(new BoxShape(1f));
            var p = BoxPosition(i);
            b.Position = new JVector(p.X, p.Y, p.Z);
            b.Friction = 0.6f;
            b.Damping = (0f, 1f - 1f / (1f + 0.05f * Step));
        }

        // Long enough for every box to settle and, when allowed, fall asleep.
        for (int i = 0; i < 300; i++)
        {
            scene.Step(Step);
            bare.Step(Step, multiThread: false);
        }
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = StepsPerOperation, Description = "bare Jitter2 step")]
    public void BareStep()
    {
        for (int i = 0; i < StepsPerOperation; i++)
            bare.Step(Step, multiThread: false);
    }

    [Benchmark(OperationsPerInvoke = StepsPerOperation, Description = "Arvo scene step (physics only)")]
    public void ArvoStep()
    {
        for (int i = 0; i < StepsPerOperation; i++)
            scene.Step(Step);
    }

    [GlobalCleanup]
    public void Cleanup() => bare.Dispose();
}
