namespace HotDice.Online;

/// <summary>
/// When a seat counts as away: from the moment its line dropped, or from when the match began waiting on a
/// reveal or move it owes. After <see cref="ClaimAfterMs"/> the other seat may claim the win.
/// </summary>
public static class Presence
{
    public const long ClaimAfterMs = 120_000;

    /// <summary>Since when <paramref name="seat"/> has been away at this point of the match, or null.</summary>
    public static long? AwaySince(OnlineMatch match, int seat, long? goneSince)
    {
        long? owing = match.SeatToAct == seat && match.Log.Count > 0 ? match.Log[^1].At : null;
        if (goneSince is null) return owing;
        return owing is null ? goneSince : Math.Min(goneSince.Value, owing.Value);
    }

    /// <summary>Why <paramref name="claimer"/> may not claim the win now, or null when it may.</summary>
    public static string? ClaimRefusal(OnlineMatch match, int claimer, long?[] goneSince, long now)
    {
        if (match.Phase == Phase.Over) return "the match is over";
        var other = 1 - claimer;
        var since = AwaySince(match, other, goneSince[other]);
        if (since is null) return "the other side is here";
        var left = ClaimAfterMs - (now - since.Value);
        return left > 0 ? $"the other side has been away {(now - since.Value) / 1000} s; a claim needs {ClaimAfterMs / 1000} s" : null;
    }
}

/// <summary>A bucket of tokens refilled at a steady rate: a burst up to its size, then the rate.</summary>
public sealed class TokenBucket(double perSecond, double size, long nowMs)
{
    private readonly double _size = size;
    private double _tokens = size;
    private long _at = nowMs;

    public bool Take(long nowMs)
    {
        if (nowMs > _at)
        {
            _tokens = Math.Min(_size, _tokens + (nowMs - _at) * perSecond / 1000.0);
            _at = nowMs;
        }
        if (_tokens < 1) return false;
        _tokens -= 1;
        return true;
    }
}
