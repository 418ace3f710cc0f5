using System.Diagnostics;
using System.Numerics;
using Arvo.Bench.Grab;
using Arvo.Platform;
using Arvo.Platform.XR;

namespace Arvo.Bench;

/// <summary>
/// Runs the grab scene headless for a number of seconds at 90 frames a second in real time, in a fresh process
/// each run (so the compiler starts cold, as the program does), with the head looking around and the right hand
/// sweeping over the table. Reports the slowest frame after the scene's first second against the 11.1 ms budget.
/// Run: dotnet run -c Release --project bench/Arvo.Bench -- paced [seconds] [runs]
/// </summary>
public static class PacedRun
{
    private const double Budget = 1000.0 / 90.0;
    private const float Frame = 1f / 90f;

    /// <summary>Starts <paramref name="runs"/> runs one after another, each in its own process, and prints one line per run.</summary>
    public static int RunAll(string[] args)
    {
        double seconds = args.Length > 1 ? double.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 20.0;
        int runs = args.Length > 2 ? int.Parse(args[2]) : 3;
        int failed = 0;
        Console.WriteLine($"paced grab scene, {seconds} s at 90 Hz, budget {Budget:0.0} ms, {runs} runs in fresh processes");
        for (int r = 0; r < runs; r++)
        {
            var start = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true };
            // Started as "dotnet Arvo.Bench.dll", the child needs the assembly named again.
            if (Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet")
                start.ArgumentList.Add(typeof(PacedRun).Assembly.Location);
            start.ArgumentList.Add("paced-once");
            start.ArgumentList.Add(seconds.ToString(System.Globalization.CultureInfo.InvariantCulture));
            using var child = Process.Start(start)!;
            string line = child.StandardOutput.ReadToEnd().Trim();
            child.WaitForExit();
            Console.WriteLine($"run {r + 1}: {line}");
            if (child.ExitCode != 0)
                failed++;
        }
        Console.WriteLine(failed == 0 ? "every run stayed within the budget after its first second" : $"{failed} of {runs} runs had a frame over the budget after the first second");
        return failed == 0 ? 0 : 1;
    }

    /// <summary>One run in this process: exit code 0 when no frame after the first second went over the budget.</summary>
    public static int Once(double seconds)
    {
        var clock = Stopwatch.StartNew();
        var scene = GrabFloorBench.CreateScene(0);
        var xr = scene.Devices.Simulate();
        double loadMs = clock.Elapsed.TotalMilliseconds;
        int frames = (int)(seconds * 90);
        var times = new double[frames];
        long tick = Stopwatch.Frequency / 90;
        long next = Stopwatch.GetTimestamp();
        for (int f = 0; f < frames; f++)
        {
            float t = f * Frame;
            xr.Headset.SetPose(new Vector3(0f, 1.65f, 0f), Quaternion.CreateFromYawPitchRoll(0.6f * MathF.Sin(t * 0.7f), 0.2f * MathF.Sin(t * 1.3f), 0f));
            xr.RightController.SetPose(new Vector3(0.25f + 0.2f * MathF.Sin(t * 1.1f), 1.1f, 0.4f + 0.15f * MathF.Cos(t * 0.9f)), Quaternion.Identity);
            long before = Stopwatch.GetTimestamp();
            scene.Step(Frame);
            times[f] = Stopwatch.GetElapsedTime(before).TotalMilliseconds;
            next += tick;
            while (Stopwatch.GetTimestamp() < next)
            {
                if (next - Stopwatch.GetTimestamp() > Stopwatch.Frequency / 1000)
                    Thread.Sleep(1);
                else
                    Thread.SpinWait(20);
            }
        }
        int firstSecond = Math.Min(90, frames);
        double worstEarly = 0, worstLate = 0;
        int worstAt = -1, over = 0;
        for (int f = 0; f < frames; f++)
        {
            if (f < firstSecond)
            {
                worstEarly = Math.Max(worstEarly, times[f]);
                continue;
            }
            if (times[f] > worstLate)
                (worstLate, worstAt) = (times[f], f);
            if (times[f] > Budget)
                over++;
        }
        var sorted = times[firstSecond..];
        Array.Sort(sorted);
        double median = sorted.Length > 0 ? sorted[sorted.Length / 2] : 0;
        Console.WriteLine($"load {loadMs:0} ms, first frame {times[0]:0.0} ms, worst in first second {worstEarly:0.0} ms; after it: median {median:0.000} ms, " +
            $"worst {worstLate:0.00} ms (at {worstAt / 90.0:0.00} s), {over} frames over {Budget:0.0} ms");
        return over == 0 ? 0 : 1;
    }
}
