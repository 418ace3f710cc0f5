using BenchmarkDotNet.Running;

namespace Arvo.Bench;

public static class Program
{
    /// <summary>Benchmarks by BenchmarkDotNet; <c>held-objects</c> prints the held-object measurements instead.</summary>
    public static void Main(string[] args)
    {
        if (args is ["held-objects"])
            HeldObjectMeasurements.Run();
        else
            BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
