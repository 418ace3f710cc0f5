using System.Globalization;
using BenchmarkDotNet.Running;

namespace Arvo.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "scale")
            return ScaleReport.Run(args[1..]);
        if (args.Length > 0 && args[0] == "paced")
            return PacedRun.RunAll(args);
        if (args.Length > 0 && args[0] == "paced-once")
            return PacedRun.Once(args.Length > 1 ? double.Parse(args[1], CultureInfo.InvariantCulture) : 20.0);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
