namespace NearMiss.Testing;

/// <summary>
/// Managed bytes a piece of code allocates on the test thread in steady state. Now and then the runtime itself
/// allocates a little on the thread in the middle of a measured stretch (seen a few times in whole-suite runs,
/// never when the same test runs alone), so the stretch is measured up to three times and the smallest count is
/// returned: code that really allocates does so every time and still shows, a one-off of the runtime does not.
/// </summary>
internal static class AllocationMeter
{
    public static long SteadyBytes(Action stretch, int attempts = 3)
    {
        long least = long.MaxValue;
        for (int i = 0; i < attempts && least != 0; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            stretch();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }
}
