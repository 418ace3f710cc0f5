namespace Arvo.Tests;

/// <summary>
/// Measures what a run of steady-state frames allocates on the test's thread. The runtime itself may allocate
/// once on a thread at an unlucky moment while other tests run in parallel; that is not a frame allocating.
/// So a run that allocated is repeated, up to three runs, and the smallest figure counts: a frame that
/// allocates does so in every run.
/// </summary>
public static class SteadyState
{
    public static long AllocatedBytes(Action run) => AllocatedBytes(run, out _);

    public static long AllocatedBytes(Action run, out int runs)
    {
        long least = long.MaxValue;
        runs = 0;
        while (runs < 3 && least > 0)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            run();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
            runs++;
        }
        return least;
    }
}
