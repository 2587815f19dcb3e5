namespace HotDice.Platform;

/// <summary>
/// Keeps a recording list of the headless services to its most recent entries: a test reads the last few,
/// and a long headless loop (the monkey, the benchmarks) must stay flat in memory however long it plays.
/// </summary>
internal static class Recent
{
    /// <summary>Adds an entry; past <paramref name="kept"/> entries the oldest half goes, so each add stays cheap.</summary>
    public static void Add<T>(List<T> list, T item, int kept)
    {
        if (list.Count >= kept) list.RemoveRange(0, kept / 2);
        list.Add(item);
    }
}
