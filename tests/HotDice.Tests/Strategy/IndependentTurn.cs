using HotDice.Rules;

namespace HotDice.Tests.Strategy;

/// <summary>
/// A turn valued from first principles, for checking the coach: every ordered throw of the dice with the faces'
/// own weights; a bank from <paramref name="winFrom"/> round points is worth 1, (1s and 5s favoured while the round is under 500), every subset the scoring rules let a player roll
/// on from, a recursion with a memo. It shares nothing with the solver but the scoring of a selection.
/// </summary>
internal sealed class IndependentTurn(Func<int, double> bankValue, double farkleValue, int winFrom, int bankFrom = Scoring.BankThreshold)
{
    private static readonly int[] FavouredWeights = [3, 2, 2, 2, 3, 2];
    private readonly Dictionary<(int, int), double> _memo = [];
    private static readonly Dictionary<(int Dice, bool Favoured), List<(double Chance, List<(int Points, int Used)> Keeps)>> Throws = [];

    /// <summary>Best play once <paramref name="points"/> are in the round and <paramref name="dice"/> are to be thrown: bank or throw.</summary>
    public double Best(int points, int dice) =>
        points >= Math.Max(winFrom, bankFrom) ? 1 : Math.Max(points >= bankFrom ? bankValue(points) : double.NegativeInfinity, Throw(points, dice));

    /// <summary>The value of throwing <paramref name="dice"/> dice with <paramref name="points"/> in the round, best play after.</summary>
    public double Throw(int points, int dice)
    {
        if (_memo.TryGetValue((points, dice), out var v)) return v;
        v = 0;
        foreach (var (chance, keeps) in ThrowsOf(dice, points < 500))
        {
            if (keeps.Count == 0)
            {
                v += chance * farkleValue;
                continue;
            }
            if (points >= Math.Max(winFrom, bankFrom))
            {
                // Every keep reaches the target and can be banked: banking it wins (near the target a round still needs 300).
                v += chance;
                continue;
            }
            var best = double.NegativeInfinity;
            foreach (var (p, used) in keeps) best = Math.Max(best, Best(points + p, used == dice ? 6 : dice - used));
            v += chance * best;
        }
        _memo[(points, dice)] = v;
        return v;
    }

    /// <summary>What keeping <paramref name="keep"/> of a throw of <paramref name="dice"/> dice is worth, then banking or rolling on.</summary>
    public double Choice(int points, int dice, IReadOnlyList<int> keep, bool bank)
    {
        var after = points + Scoring.Score([.. keep.Order()]).Points;
        return bank ? (after >= winFrom ? 1 : bankValue(after)) : Throw(after, keep.Count == dice ? 6 : dice - keep.Count);
    }

    private static List<(double, List<(int, int)>)> ThrowsOf(int dice, bool favoured)
    {
        lock (Throws)
        {
            if (Throws.TryGetValue((dice, favoured), out var list)) return list;
            var grouped = new Dictionary<string, (double Chance, List<(int, int)> Keeps)>();
            var faces = new int[dice];
            var total = (int)Math.Pow(6, dice);
            for (var code = 0; code < total; code++)
            {
                var c = code;
                double chance = 1;
                for (var i = 0; i < dice; i++)
                {
                    faces[i] = c % 6 + 1;
                    c /= 6;
                    chance *= favoured ? FavouredWeights[faces[i] - 1] / 14.0 : 1 / 6.0;
                }
                var sorted = faces.Order().ToArray();
                var key = string.Concat(sorted);
                if (grouped.TryGetValue(key, out var g))
                {
                    grouped[key] = (g.Chance + chance, g.Keeps);
                    continue;
                }
                var keeps = new List<(int, int)>();
                for (var mask = 1; mask < 1 << dice; mask++)
                {
                    var subset = Enumerable.Range(0, dice).Where(i => (mask & (1 << i)) != 0).Select(i => sorted[i]).ToArray();
                    var s = Scoring.Score(subset);
                    if (Scoring.CanRoll(s)) keeps.Add((s.Points, subset.Length));
                }
                grouped[key] = (chance, keeps);
            }
            list = [.. grouped.Values.Select(g => (g.Chance, g.Keeps))];
            Throws[(dice, favoured)] = list;
            return list;
        }
    }
}
