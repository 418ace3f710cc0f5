using System.Numerics;
using BenchmarkDotNet.Attributes;

namespace Arvo.Bench.Player;

/// <summary>One frame of aiming: the arc traced through its full budget of 1,000 points without a hit.</summary>
[MemoryDiagnoser]
public class TeleportArcBenchmark
{
    private struct OpenSky : ITeleportArcCaster
    {
        public readonly bool Cast(Vector3 origin, Vector3 direction, float length, out float distance)
        {
            distance = 0f;
            return false;
        }
    }

    private readonly Vector3[] points = new Vector3[1000];

    [Benchmark]
    public int TraceThousandSegments()
    {
        var caster = new OpenSky();
        var launch = TeleportArc.LaunchVelocity(Vector3.UnitZ, 500f, 0.02f);
        return TeleportArc.Trace(ref caster, Vector3.Zero, launch, new Vector3(0f, -9.81f, 0f), 0.01f, points, 1000).PointCount;
    }
}
