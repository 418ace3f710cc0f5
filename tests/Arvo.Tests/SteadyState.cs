using Arvo.Platform;

namespace Arvo.Tests;

/// <summary>
/// Managed bytes a run of frames allocates on the test thread. The fewest of a few runs counts: code that
/// allocates per frame shows in every run, while the runtime was seen to add a few stray kilobytes to a run now
/// and then when many tests run in parallel.
/// </summary>
public static class SteadyState
{
    public static long AllocatedBytes(Scene scene, int frames, float seconds = 0.02f, int runs = 3)
    {
        long fewest = long.MaxValue;
        for (int run = 0; run < runs && fewest > 0; run++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < frames; i++)
                scene.Step(seconds);
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return fewest;
    }
}
