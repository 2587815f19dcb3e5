namespace HotDice.Desktop;

/// <summary>
/// Gives the C allocator's spare memory back while the game runs: the graphics driver compiles a shader for each new
/// kind of drawing (new pictures, a panel's first fade) and frees most of what it took, but the pages stay with the
/// process. Looked at once a second; the trim runs only when a megabyte more lies free than after the last one, so
/// free memory too scattered to give back is not tried again and again.
/// </summary>
internal sealed class HeapKeeper(Func<long> freeBytes, Func<bool> trim)
{
    public const double CheckSeconds = 1.0;
    public const long SpareBytes = 1 << 20;

    private double _next;
    private long _freeAfterTrim = -1;

    /// <summary>What the allocator still held free after the last trim.</summary>
    public long FreeAfterTrim => Math.Max(0, _freeAfterTrim);

    /// <summary>Trims made so far, for the debug log.</summary>
    public int Trims { get; private set; }

    /// <summary>Trims now when it is time to look and enough lies free; true when it trimmed.</summary>
    public bool Tend(double now)
    {
        if (now < _next) return false;
        _next = now + CheckSeconds;
        long free = freeBytes();
        // The first look takes the measure: what lies free then is start-up's, given back with its garbage (TrimNow).
        if (_freeAfterTrim < 0)
        {
            _freeAfterTrim = free;
            return false;
        }
        // Less free than after the last trim: the allocator has used some of it again, so that is the new floor.
        if (free < _freeAfterTrim) _freeAfterTrim = free;
        if (free - _freeAfterTrim < SpareBytes) return false;
        trim();
        Trims++;
        _freeAfterTrim = freeBytes();
        return true;
    }

    /// <summary>Trims at once (start-up's garbage just collected), and counts from there.</summary>
    public void TrimNow(double now)
    {
        trim();
        Trims++;
        _freeAfterTrim = freeBytes();
        _next = now + CheckSeconds;
    }
}
