using System.Numerics;
using Arvo.Platform;
using BenchmarkDotNet.Attributes;
using Jitter2;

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
        BoxField.AddTo(scene, 200f, Boxes, BoxPosition);

        bare = new World { SubstepCount = scene.Physics.SubstepCount, AllowDeactivation = Asleep };
        BoxField.AddTo(bare, 200f, Boxes, BoxPosition, Step);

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
