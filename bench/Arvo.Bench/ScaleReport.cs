using System.Diagnostics;
using Arvo.Bench.Grab;
using Arvo.Bench.Platform.Physics;
using Arvo.Bench.UI;
using Arvo.Platform;
using Arvo.Platform.Physics;

namespace Arvo.Bench;

/// <summary>
/// A quick table of the scale benchmarks in one process: each figure beside its reference, timed alternately in
/// the same run, medians of many operations. For a fuller statistical run use BenchmarkDotNet's --filter on the
/// same classes. Run: dotnet run -c Release --project bench/Arvo.Bench -- scale
/// </summary>
public static class ScaleReport
{
    /// <summary>Runs the named parts (floor, boxes, creation, ui, reach), or all of them when none is named.</summary>
    public static int Run(string[] parts)
    {
        bool Wanted(string part) => parts.Length == 0 || parts.Contains(part);
        Console.WriteLine("| figure | ours | reference | ratio |");
        Console.WriteLine("|---|---|---|---|");
        if (Wanted("floor"))
            GrabFloor();
        if (Wanted("boxes"))
            foreach (int boxes in new[] { 1000, 5000 })
                foreach (bool asleep in new[] { true, false })
                    Boxes(boxes, asleep);
        if (Wanted("creation"))
            Creation();
        if (Wanted("ui"))
            StackedUi();
        if (Wanted("reach"))
            Reach();
        return 0;
    }

    private static void GrabFloor()
    {
        var shipped = new GrabFloorBench { Cubes = 0 };
        var full = new GrabFloorBench { Cubes = 5000 };
        shipped.Setup();
        full.Setup();
        var (ours, reference) = Alternate(full.WholeFrame, shipped.WholeFrame, 600);
        Row("5,000 cubes on the grab scene's floor, whole headless frame (reference: the scene as shipped)", ours, reference);
    }

    private static void Boxes(int boxes, bool asleep)
    {
        var bench = new SleepingBoxesBench { Boxes = boxes, Asleep = asleep };
        bench.Setup();
        // Blocks of steps, alternately, many rounds: a load that comes and goes on the machine falls on both alike.
        var (ours, reference) = Alternate(bench.ArvoStep, bench.BareStep, asleep ? 100 : boxes == 1000 ? 40 : 16);
        const int steps = SleepingBoxesBench.StepsPerOperation;
        Row($"{boxes:N0} boxes {(asleep ? "asleep" : "awake")}, one step (reference: bare Jitter2)", ours / steps, reference / steps);
        bench.Cleanup();
    }

    private static void Creation()
    {
        var bench = new BodyCreationBench { Bodies = 10_000 };
        var (ours, reference) = Alternate(bench.Arvo, bench.Bare, 9, collectFirst: true);
        Row("10,000 bodies created and the first step (reference: bare Jitter2)", ours, reference);
    }

    private static void StackedUi()
    {
        var small = new StackedUIHitsBench { Buttons = 200 };
        var large = new StackedUIHitsBench { Buttons = 2000 };
        small.Setup();
        large.Setup();
        var (ours, reference) = Alternate(large.Frame, small.Frame, 300);
        Row("2,000 stacked UI hits, whole frame (reference: 200)", ours, reference);
    }

    /// <summary>
    /// The step in which N grabbables enter a hand's reach volume at once (its trigger sphere grown over the cubes on
    /// the floor), against the same with a tenth as many: in proportion, the ratio is about 10.
    /// </summary>
    private static void Reach()
    {
        var many = new ReachEntry(1000);
        var few = new ReachEntry(100);
        var (ours, reference) = Alternate(many.EnterAndLeave, few.EnterAndLeave, 15);
        Row("1,000 grabbables entering a hand's reach at once, that step (reference: 100)", ours, reference);
    }

    private sealed class ReachEntry
    {
        private const float Frame = 1f / 90f;
        private readonly Scene scene;
        private readonly SphereCollider reach;

        public ReachEntry(int cubes)
        {
            scene = GrabFloorBench.CreateScene(cubes);
            reach = scene.FindByName("RightGrabber")!.GetComponent<SphereCollider>()!;
            for (int i = 0; i < 400; i++)
                scene.Step(Frame);
        }

        /// <summary>Times the frame in which everything enters; untimed, lets it all leave again.</summary>
        public double EnterAndLeave()
        {
            // The hand rests in a headless run: woken, it takes the new size in the next step.
            reach.Radius = 12f;
            reach.AttachedRigidbody!.WakeUp();
            double ms = Time(() => scene.Step(Frame));
            reach.Radius = 0.1f;
            reach.AttachedRigidbody!.WakeUp();
            for (int i = 0; i < 3; i++)
                scene.Step(Frame);
            return ms;
        }
    }

    /// <summary>
    /// Times the two alternately, <paramref name="rounds"/> times each after a warm-up; medians in milliseconds.
    /// With <paramref name="collectFirst"/> the garbage of the last round is collected before each, untimed.
    /// </summary>
    private static (double Ours, double Reference) Alternate(Action ours, Action reference, int rounds, bool collectFirst = false) =>
        Alternate(() => Time(ours), () => Time(reference), rounds, collectFirst);

    /// <summary>As above, for two that time themselves (the milliseconds of what they measure).</summary>
    private static (double Ours, double Reference) Alternate(Func<double> ours, Func<double> reference, int rounds, bool collectFirst = false)
    {
        // Warm up for a few seconds, so both run fully compiled code when timed: the runtime compiles hot methods
        // again only after a quiet spell, which a busy setup can put off.
        long warmUntil = Stopwatch.GetTimestamp() + 3 * Stopwatch.Frequency;
        for (int i = 0; i < 3 || Stopwatch.GetTimestamp() < warmUntil; i++)
        {
            ours();
            reference();
        }
        var a = new double[rounds];
        var b = new double[rounds];
        for (int i = 0; i < rounds; i++)
        {
            if (collectFirst)
                GC.Collect();
            a[i] = ours();
            if (collectFirst)
                GC.Collect();
            b[i] = reference();
        }
        return (Median(a), Median(b));
    }

    private static double Time(Action action)
    {
        long start = Stopwatch.GetTimestamp();
        action();
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    private static double Median(double[] values)
    {
        Array.Sort(values);
        return values[values.Length / 2];
    }

    private static void Row(string figure, double ours, double reference) =>
        Console.WriteLine($"| {figure} | {ours:0.000} ms | {reference:0.000} ms | {ours / reference:0.00} |");
}
