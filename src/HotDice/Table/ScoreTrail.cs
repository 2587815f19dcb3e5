namespace HotDice.Table;

/// <summary>
/// Each side's total after each of its rounds in one match, line for line with the side's history: the
/// board writes an entry where it writes a history line, and takes it back where a line is taken back.
/// </summary>
public sealed class ScoreTrail
{
    private readonly List<List<int>> _totals = [];

    /// <summary>Grows each time an entry changes, so a view redraws only when it must.</summary>
    public int Version { get; private set; }

    public int Sides => _totals.Count;

    /// <summary>The side's totals after its rounds 1, 2, …; empty before its first round.</summary>
    public IReadOnlyList<int> Totals(int side) => side < _totals.Count ? _totals[side] : [];

    /// <summary>The most rounds any side has played.</summary>
    public int Rounds => _totals.Count == 0 ? 0 : _totals.Max(t => t.Count);

    /// <summary>The highest total any side has reached.</summary>
    public int Highest => _totals.Count == 0 ? 0 : _totals.Max(t => t.Count == 0 ? 0 : t.Max());

    /// <summary>Makes room for <paramref name="sides"/> sides, so a side that has not played yet still counts.</summary>
    public void EnsureSides(int sides)
    {
        while (_totals.Count < sides) _totals.Add([]);
    }

    /// <summary>Sets the side's total after its round <paramref name="index"/> + 1 (a new round or a rewritten line).</summary>
    public void Set(int side, int index, int total)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(side);
        EnsureSides(side + 1);
        var list = _totals[side];
        if (index < 0 || index > list.Count)
            throw new ArgumentOutOfRangeException(nameof(index), $"Round {index + 1} of side {side} follows no recorded round {index}.");
        if (index == list.Count) list.Add(total);
        else list[index] = total;
        Version++;
    }

    /// <summary>Keeps the side's first <paramref name="rounds"/> rounds: a history line was taken back.</summary>
    public void TrimTo(int side, int rounds)
    {
        if (side >= _totals.Count) return;
        var list = _totals[side];
        if (rounds >= list.Count) return;
        list.RemoveRange(rounds, list.Count - rounds);
        Version++;
    }
}
