namespace HotDice.Tests;

/// <summary>Bytes a piece of code allocates on this thread, measured so that the runtime's own slack does not count.</summary>
public static class Allocations
{
    /// <summary>
    /// The fewest bytes any of a few passes allocated. The thread's allocation counter can move by a few KB when a
    /// collection runs during a pass (seen under a loaded machine), but code that really allocates does so on every pass.
    /// </summary>
    public static long Fewest(Action pass, int passes = 3)
    {
        long fewest = long.MaxValue;
        for (int i = 0; i < passes; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            pass();
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return fewest;
    }
}
