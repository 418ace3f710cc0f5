using System.Globalization;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Running;
using Arvo.Desktop;

namespace Arvo.Bench;

public static class Program
{
    /// <summary>
    /// Benchmarks by BenchmarkDotNet; <c>held-objects</c> prints the held-object measurements, <c>scale</c> the scale
    /// table, <c>paced</c> the paced runs of the grab scene, <c>frame-ratio</c> the grab scene's frame against the bare
    /// Raylib loop, interleaved, <c>shadow-cost</c> our drawing with the sun's shadows against it without them,
    /// <c>video-ratio</c> the video room's frame against the bare loop, instead.
    /// </summary>
    public static int Main(string[] args)
    {
        switch (args.Length > 0 ? args[0] : "")
        {
            case "held-objects":
                HeldObjectMeasurements.Run();
                return 0;
            case "scale":
                return ScaleReport.Run(args[1..]);
            case "shadow-cost":
                return GrabSceneFrameBench.ShadowCost(args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 600);
            case "frame-ratio":
                return GrabSceneFrameBench.Interleaved(args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 600);
            case "video-ratio":
                return VideoRoomFrameBench.Interleaved(args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 1200);
            case "paced":
                return PacedRun.RunAll(args);
            case "paced-once":
                return PacedRun.Once(args.Length > 1 ? double.Parse(args[1], CultureInfo.InvariantCulture) : 20.0);
            default:
                BenchmarkSwitcher.FromTypes(Runnable()).Run(args);
                return 0;
        }
    }

    /// <summary>The benchmarks that open a window: skipped, with a note, where no window can be opened.</summary>
    private static readonly Type[] windowBenchmarks = [typeof(GrabSceneFrameBench), typeof(DesktopFrameBench)];

    private static Type[] Runnable()
    {
        var all = typeof(Program).Assembly.GetTypes()
            .Where(t => !t.IsAbstract && t.GetMethods().Any(m => m.IsDefined(typeof(BenchmarkAttribute), false))).ToArray();
        if (X11Display.Problem() is not { } problem)
            return all;
        Console.WriteLine($"Skipping the window benchmarks ({string.Join(", ", windowBenchmarks.Select(t => t.Name))}): {problem}; run them under xvfb-run -a.");
        return all.Except(windowBenchmarks).ToArray();
    }
}
