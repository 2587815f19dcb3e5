using HotDice.Rules;

namespace HotDice.Strategy;

/// <summary>
/// The game's own throws (<see cref="RollSet.Default"/>) and the units and shapes every rule set shares.
/// Every sorted throw of one to six dice with its chance under fair and favoured dice, and every distinct way
/// to keep scoring dice from it and roll on, worked out once with the game's own scoring. The expert's
/// tables and its choices at play time both read these, so they can never disagree about what is legal.
/// </summary>
internal static class ExpertRolls
{
    /// <summary>Points are counted in steps of 50, the smallest score the rules hand out.</summary>
    public const int Unit = 50;

    public const int MaxDice = 6;

    /// <summary>While the round holds fewer than this many units the dice favour 1s and 5s.</summary>
    public const int FavouredBelowUnits = 500 / Unit;

    /// <summary>Banking needs this many units in the round by the game's own rules.</summary>
    public const int BankUnits = Scoring.BankThreshold / Unit;

    internal static readonly int[] FavouredWeights = [3, 2, 2, 2, 3, 2];
    internal const int FavouredEntries = 14;

    /// <summary>One way to keep dice: its points in units, the dice it uses and the sorted values to press.</summary>
    public readonly record struct Keep(int Units, int Used, int[] Values)
    {
        /// <summary>Dice the next throw has: what is left, or all six after hot dice.</summary>
        public int NextDice(int thrown) => Used == thrown ? MaxDice : thrown - Used;
    }

    /// <summary>A sorted throw, its chances, and its keeps (none for a farkle).</summary>
    public sealed record Roll(int[] Values, double FairChance, double FavouredChance, Keep[] Keeps);

    /// <summary>
    /// Throws of one size grouped by the keeps they offer (points and dice used), since the value of a throw
    /// depends on nothing else; flat arrays keep the table builder's inner loop tight.
    /// </summary>
    public sealed class Profiles
    {
        public required int Dice { get; init; }
        public required double FarkleFair { get; init; }
        public required double FarkleFavoured { get; init; }
        public required double[] Fair { get; init; }
        public required double[] Favoured { get; init; }
        /// <summary>Keeps of profile i are OptionUnits/OptionNext[Start[i] .. Start[i + 1]).</summary>
        public required int[] Start { get; init; }
        public required int[] OptionUnits { get; init; }
        public required int[] OptionNext { get; init; }
        /// <summary>Where keep j lands in a (units, dice) table of rows of 7, relative to the current row.</summary>
        public required int[] OptionOffset { get; init; }
        /// <summary>
        /// As <see cref="Start"/> and <see cref="OptionOffset"/> without the keeps another keep of the same throw
        /// outdoes: as many dice to throw next and more points. Where a turn's value never falls as the round grows,
        /// such a keep is never the best, and it comes after the one that outdoes it, so dropping it changes nothing.
        /// </summary>
        public required int[] BestStart { get; init; }
        public required int[] BestOffset { get; init; }
    }

    /// <summary>The game's own throws, keeps and chances.</summary>
    public static RollSet Default => RollSet.Default;

    public static Profiles[] ProfilesBySize => RollSet.Default.ProfilesBySize;

    /// <summary>The largest points one keep can add, in units (six 1s).</summary>
    public static int MaxKeepUnits => RollSet.Default.MaxKeepUnits;

    public static IReadOnlyList<Roll> RollsOf(int dice) => RollSet.Default.RollsOf(dice);

    /// <summary>The throw with these sorted values; null when the list is not 1 to 6 sorted faces.</summary>
    public static Roll? Find(IReadOnlyList<int> sortedValues) => RollSet.Default.Find(sortedValues);

    internal static int KeyOf(IReadOnlyList<int> values)
    {
        var key = 0;
        for (var i = 0; i < values.Count; i++) key = key * 7 + values[i];
        return key;
    }

    internal static IEnumerable<int[]> SortedRolls(int n)
    {
        var v = new int[n];
        Array.Fill(v, 1);
        while (true)
        {
            yield return (int[])v.Clone();
            var i = n - 1;
            while (i >= 0 && v[i] == 6) i--;
            if (i < 0) yield break;
            v[i]++;
            for (var j = i + 1; j < n; j++) v[j] = v[i];
        }
    }

    /// <summary>Multinomial chance of a sorted throw: orderings times the chance of one ordering.</summary>
    internal static double Chance(int[] values, bool favoured)
    {
        Span<int> counts = stackalloc int[7];
        foreach (var v in values) counts[v]++;
        double orderings = Factorial(values.Length);
        double p = 1;
        for (var v = 1; v <= 6; v++)
        {
            orderings /= Factorial(counts[v]);
            var w = favoured ? (double)FavouredWeights[v - 1] / FavouredEntries : 1.0 / 6;
            for (var c = 0; c < counts[v]; c++) p *= w;
        }
        return orderings * p;
    }

    internal static double Factorial(int n)
    {
        double f = 1;
        for (var i = 2; i <= n; i++) f *= i;
        return f;
    }

    /// <summary>Every distinct (points, dice used) keep that the rules let a player roll on from.</summary>
    internal static Keep[] KeepsOf(RuleSet rules, int[] values)
    {
        if (!Farkle.IsPlayable(rules, values)) return [];
        var n = values.Length;
        var seen = new Dictionary<(int, int), Keep>();
        var subset = new List<int>(n);
        for (var mask = 1; mask < 1 << n; mask++)
        {
            subset.Clear();
            for (var i = 0; i < n; i++)
                if ((mask & (1 << i)) != 0) subset.Add(values[i]);
            var score = Scoring.Score(rules, subset);
            if (!Scoring.CanRoll(score)) continue;
            var key = (score.Points / Unit, subset.Count);
            seen.TryAdd(key, new Keep(key.Item1, key.Item2, [.. subset]));
        }
        // Highest points first, then fewer dice used, so ties at play time settle the same way every time.
        return [.. seen.Values.OrderByDescending(k => k.Units).ThenBy(k => k.Used)];
    }

    internal static Profiles Group(int n, Roll[] rolls)
    {
        var groups = new Dictionary<string, (double Fair, double Favoured, Keep[] Keeps)>();
        double farkleFair = 0, farkleFavoured = 0;
        foreach (var r in rolls)
        {
            if (r.Keeps.Length == 0)
            {
                farkleFair += r.FairChance;
                farkleFavoured += r.FavouredChance;
                continue;
            }
            var key = string.Join(';', r.Keeps.Select(k => $"{k.Units},{k.Used}"));
            groups[key] = groups.TryGetValue(key, out var g)
                ? (g.Fair + r.FairChance, g.Favoured + r.FavouredChance, g.Keeps)
                : (r.FairChance, r.FavouredChance, r.Keeps);
        }

        var ordered = groups.OrderBy(g => g.Key, StringComparer.Ordinal).Select(g => g.Value).ToArray();
        var start = new int[ordered.Length + 1];
        var units = new List<int>();
        var next = new List<int>();
        for (var i = 0; i < ordered.Length; i++)
        {
            start[i] = units.Count;
            foreach (var k in ordered[i].Keeps)
            {
                units.Add(k.Units);
                next.Add(k.NextDice(n));
            }
        }
        start[^1] = units.Count;
        var bestStart = new int[ordered.Length + 1];
        var bestOffset = new List<int>();
        for (var i = 0; i < ordered.Length; i++)
        {
            bestStart[i] = bestOffset.Count;
            for (var j = start[i]; j < start[i + 1]; j++)
            {
                var outdone = false;
                for (var o = start[i]; o < start[i + 1]; o++)
                    outdone |= next[o] == next[j] && units[o] > units[j];
                if (!outdone) bestOffset.Add(units[j] * (MaxDice + 1) + next[j]);
            }
        }
        bestStart[^1] = bestOffset.Count;
        return new Profiles
        {
            BestStart = bestStart,
            BestOffset = [.. bestOffset],
            Dice = n,
            FarkleFair = farkleFair,
            FarkleFavoured = farkleFavoured,
            Fair = [.. ordered.Select(g => g.Fair)],
            Favoured = [.. ordered.Select(g => g.Favoured)],
            Start = start,
            OptionUnits = [.. units],
            OptionNext = [.. next],
            OptionOffset = [.. units.Zip(next, (u, d) => u * (MaxDice + 1) + d)],
        };
    }
}
