namespace HotDice.Platform;

/// <summary>
/// Actions due at times on a clock of their owner's (an ad network's real time, say): run by time, then
/// in the order they were added; an action added while others run waits for the next call if not yet due.
/// </summary>
public sealed class TimedQueue
{
    private readonly List<(double Due, long Order, Action Run)> _items = [];
    private long _order;

    public int Count => _items.Count;

    public void Add(double due, Action run) => _items.Add((due, _order++, run));

    /// <summary>The earliest due time, or +infinity when nothing waits.</summary>
    public double NextDue()
    {
        double next = double.PositiveInfinity;
        foreach (var t in _items) next = Math.Min(next, t.Due);
        return next;
    }

    /// <summary>Runs every action due at <paramref name="now"/>, earliest first, ties in the order added.</summary>
    public void RunDue(double now)
    {
        while (true)
        {
            int next = -1;
            for (int i = 0; i < _items.Count; i++)
            {
                var t = _items[i];
                if (t.Due > now + 1e-9) continue;
                if (next < 0 || t.Due < _items[next].Due || (t.Due == _items[next].Due && t.Order < _items[next].Order)) next = i;
            }
            if (next < 0) return;
            var run = _items[next].Run;
            _items.RemoveAt(next);
            run();
        }
    }
}
