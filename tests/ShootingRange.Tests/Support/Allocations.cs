namespace ShootingRange.Tests.Support;

/// <summary>Measures what a piece of work allocates once it is in its steady state.</summary>
internal static class Allocations
{
    /// <summary>
    /// Bytes allocated by <paramref name="frames"/> runs of the work, taking the best of a few windows:
    /// under a loaded test run the runtime may still be recompiling the code in the first one.
    /// </summary>
    public static long Steady(Action work, int frames = 100, int windows = 4)
    {
        long best = long.MaxValue;
        for (int w = 0; w < windows && best > 0; w++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < frames; i++) work();
            best = Math.Min(best, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return best;
    }
}
