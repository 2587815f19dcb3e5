namespace HotDice.Table;

/// <summary>
/// How often each face landed for each side in one match, against how often it was expected to. Each landing
/// adds its face to the count and, to the expectation, the chance of every face under the draw that die used
/// (the part of the bias table it drew from), so favoured and fair throws are weighed each by its own odds.
/// </summary>
public sealed class DiceTally
{
    private readonly List<Side> _sides = [];

    /// <summary>Grows with each landing, so a view refreshes only when it must.</summary>
    public int Version { get; private set; }

    public int Sides => _sides.Count;

    /// <summary>Makes room for <paramref name="sides"/> sides, so a side that has not thrown yet still shows.</summary>
    public void EnsureSides(int sides)
    {
        while (_sides.Count < sides) _sides.Add(new Side());
    }

    /// <summary>
    /// A die of <paramref name="side"/> landed on <paramref name="face"/> (1 to 6), drawn uniformly from the first
    /// <paramref name="drawnFrom"/> entries of <paramref name="table"/> (face indices, value − 1).
    /// </summary>
    public void Land(int side, int face, ReadOnlySpan<int> table, int drawnFrom)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(side);
        if (face is < 1 or > 6) throw new ArgumentOutOfRangeException(nameof(face), $"A die shows 1 to 6, not {face}.");
        if (drawnFrom < 1 || drawnFrom > table.Length) throw new ArgumentOutOfRangeException(nameof(drawnFrom));
        EnsureSides(side + 1);
        var s = _sides[side];
        s.Seen[face - 1]++;
        foreach (var entry in table[..drawnFrom]) s.Expected[entry] += 1.0 / drawnFrom;
        s.Dice++;
        if (drawnFrom > 6) s.Favoured++;
        Version++;
    }

    /// <summary>How many dice of the side landed on <paramref name="face"/>.</summary>
    public int Seen(int side, int face) => side < _sides.Count ? _sides[side].Seen[face - 1] : 0;

    /// <summary>How many dice of the side were expected to land on <paramref name="face"/>.</summary>
    public double Expected(int side, int face) => side < _sides.Count ? _sides[side].Expected[face - 1] : 0;

    /// <summary>Dice the side has thrown (landed) this match.</summary>
    public int Dice(int side) => side < _sides.Count ? _sides[side].Dice : 0;

    /// <summary>Of those, the dice drawn while the round's points were low enough to favour 1s and 5s.</summary>
    public int Favoured(int side) => side < _sides.Count ? _sides[side].Favoured : 0;

    private sealed class Side
    {
        public readonly int[] Seen = new int[6];
        public readonly double[] Expected = new double[6];
        public int Dice;
        public int Favoured;
    }
}
