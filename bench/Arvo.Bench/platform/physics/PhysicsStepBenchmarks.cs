using System.Numerics;
using Arvo.Platform;
using Arvo.Platform.Physics;
using BenchmarkDotNet.Attributes;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;
using RigidBody = Arvo.Platform.Physics.RigidBody;

namespace Arvo.Bench.Platform.Physics;

/// <summary>
/// 500 dynamic boxes on a floor, pushed around by 20 kinematic movers: one physics step of an Arvo scene against
/// the same bodies in a bare Jitter2 world stepped the same way (same step, substeps and solver, one thread).
/// Sleeping is off in both, so every box is simulated every step and the cost does not depend on history; each
/// operation is <see cref="StepsPerOperation"/> steps and the reported time is per step.
/// </summary>
[MemoryDiagnoser]
public class PhysicsStepBenchmarks
{
    private const float Step = 0.02f;
    private const int Boxes = 500, Movers = 20, WarmUpSteps = 250, StepsPerOperation = 10;

    private Scene scene = null!;
    private World bare = null!;
    private readonly List<JBody> bareMovers = new();
    private int bareSteps;

    /// <summary>Mover i sweeps along X through the field; its velocity at a given step.</summary>
    private static Vector3 MoverVelocity(int i, int step) =>
        new(3f * MathF.Cos(step * Step * 0.8f + i), 0f, 0f);

    private static Vector3 BoxPosition(int i) => new(i % 10 * 1.2f - 6f, 0.5f + i / 100 * 1.1f, i / 10 % 10 * 1.2f - 6f);

    private static Vector3 MoverPosition(int i) => new(0f, 0.5f, i * 0.6f - 6f);

    private sealed class SweepMover : Component
    {
        public int Index;
        private RigidBody body = null!;
        private int steps;

        public override void Start() => body = GetComponent<RigidBody>()!;

        public override void FixedUpdate() => body.MovePosition(body.Position + MoverVelocity(Index, steps++) * Step);
    }

    [GlobalSetup]
    public void Setup()
    {
        scene = new Scene("physics benchmark");
        scene.Time.FixedDeltaTime = Step;
        scene.Physics.AllowSleeping = false;
        BoxField.AddTo(scene, 60f, Boxes, BoxPosition);
        for (int i = 0; i < Movers; i++)
        {
            var mover = scene.CreateObject($"Mover {i}");
            mover.Transform.Position = MoverPosition(i);
            mover.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 1f, 0.3f);
            mover.AddComponent<RigidBody>().IsKinematic = true;
            mover.AddComponent<SweepMover>().Index = i;
        }

        bare = new World { SubstepCount = scene.Physics.SubstepCount, AllowDeactivation = false };
        BoxField.AddTo(bare, 60f, Boxes, BoxPosition, Step).Friction = 0.6f;
        for (int i = 0; i < Movers; i++)
        {
            var m = bare.CreateRigidBody();
            m.AddShape(new BoxShape(0.5f, 1f, 0.3f));
            var p = MoverPosition(i);
            m.Position = new JVector(p.X, p.Y, p.Z);
            m.MotionType = MotionType.Kinematic;
            bareMovers.Add(m);
        }

        for (int i = 0; i < WarmUpSteps; i++)
        {
            scene.Step(Step);
            StepBare();
        }
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = StepsPerOperation)]
    public void BareStep()
    {
        for (int i = 0; i < StepsPerOperation; i++)
            StepBare();
    }

    [Benchmark(OperationsPerInvoke = StepsPerOperation)]
    public void ArvoStep()
    {
        for (int i = 0; i < StepsPerOperation; i++)
            scene.Step(Step);
    }

    private void StepBare()
    {
        for (int i = 0; i < bareMovers.Count; i++)
        {
            var v = MoverVelocity(i, bareSteps);
            bareMovers[i].Velocity = new JVector(v.X, v.Y, v.Z);
        }
        bareSteps++;
        bare.Step(Step, multiThread: false);
    }

    [GlobalCleanup]
    public void Cleanup() => bare.Dispose();
}
