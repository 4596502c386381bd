namespace Piper.Tests;

/// <summary>
/// Bytes a piece of work allocates on this thread in its steady state: the quietest of a few
/// rounds, because the JIT's tier-up work can land on the thread during any one of them. Work
/// that allocates every time never reaches 0.
/// </summary>
internal static class AllocationProbe
{
    public static long Quietest(Action round, int rounds = 4)
    {
        var least = long.MaxValue;
        for (var i = 0; i < rounds && least != 0; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            round();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }
}
