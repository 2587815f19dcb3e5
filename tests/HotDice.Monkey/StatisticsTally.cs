using HotDice.Platform;
using HotDice.Rules;
using HotDice.Shell;
using HotDice.Shell.Words;

namespace HotDice.Monkey;

/// <summary>
/// The monkey's own count of the games it finished, per rule set and statistics group, worked out from what the
/// board showed (its history lines, the winner, the hot dice it watched thrown), never from the statistics
/// themselves: the summary the game keeps and the STATISTICS page must agree with it.
/// </summary>
public sealed class StatisticsTally
{
    public sealed class Figures
    {
        public int Games, Wins, Turns, Points, Farkles, BestTurn, HotRun, Streak, BestStreak, CoachGames, CoachSum;
    }

    private readonly Dictionary<(RuleSet Rules, StatGroup Group), Figures> _figures = [];

    public IEnumerable<(RuleSet Rules, StatGroup Group, Figures Figures)> All => _figures.Select(p => (p.Key.Rules, p.Key.Group, p.Value));

    public Figures Of(RuleSet rules, StatGroup group) =>
        _figures.TryGetValue((rules, group), out var f) ? f : _figures[(rules, group)] = new Figures();

    /// <summary>A finished game: each counted side's history lines are its turns, a line of nothing a farkle.</summary>
    public void Add(RuleSet rules, StatGroup group, IEnumerable<IEnumerable<int>> turnsOfCountedSides, bool? won, int hotRun, double? coach)
    {
        var f = Of(rules, group);
        f.Games++;
        foreach (var side in turnsOfCountedSides)
            foreach (var turn in side)
            {
                f.Turns++;
                f.Points += turn;
                if (turn == 0) f.Farkles++;
                f.BestTurn = Math.Max(f.BestTurn, turn);
            }
        f.HotRun = Math.Max(f.HotRun, hotRun);
        if (won == true)
        {
            f.Wins++;
            f.BestStreak = Math.Max(f.BestStreak, ++f.Streak);
        }
        else if (won == false) f.Streak = 0;
        if (coach is { } a)
        {
            f.CoachGames++;
            f.CoachSum += (int)Math.Round(Math.Clamp(a, 0, 1) * 1000);
        }
    }

    /// <summary>RESET STATISTICS: the game's own rules' figures start again; other rule sets' stay, as in the game.</summary>
    public void Reset()
    {
        foreach (var key in _figures.Keys.Where(k => k.Rules.IsDefault).ToArray()) _figures.Remove(key);
    }

    private static (string Name, int Want, int Kept, bool Adds)[] Pairs(Figures f, StatFigures k) =>
    [
        ("games", f.Games, k.Games, true), ("wins", f.Wins, k.Wins, true), ("turns", f.Turns, k.Turns, true),
        ("points", f.Points, k.Points, true), ("farkles", f.Farkles, k.Farkles, true), ("best turn", f.BestTurn, k.BestTurn, false),
        ("hot-dice run", f.HotRun, k.HotRun, false), ("streak", f.Streak, k.Streak, false), ("best streak", f.BestStreak, k.BestStreak, false),
        ("coach games", f.CoachGames, k.CoachGames, true), ("coach sum", f.CoachSum, k.CoachSum, true),
    ];

    /// <summary>
    /// The summary kept in the preferences against this count. With another player on the same file the kept
    /// figures may only be more (its games count too), and a streak is anyone's.
    /// </summary>
    public string? Compare(IPreferenceStore prefs, bool shared)
    {
        foreach (var ((rules, group), f) in _figures)
        {
            var kept = Statistics.Read(prefs, group, rules);
            foreach (var (name, want, have, _) in Pairs(f, kept))
            {
                if (shared && name.Contains("streak", StringComparison.Ordinal)) continue;
                if (shared ? have < want : have != want)
                    return $"the statistics of {group}{(rules.IsDefault ? "" : " under " + rules)} hold {have} {name}; the games played make it {want}";
            }
        }
        return null;
    }

    /// <summary>Two players' counts on one file: the sums and bests of both against what the file holds (streaks are either's).</summary>
    public static string? CompareShared(IPreferenceStore prefs, IReadOnlyList<StatisticsTally> tallies)
    {
        var keys = tallies.SelectMany(t => t._figures.Keys).Distinct();
        var wrong = new List<string>();
        foreach (var (rules, group) in keys)
        {
            var kept = Statistics.Read(prefs, group, rules);
            var each = tallies.Select(t => t._figures.GetValueOrDefault((rules, group)) ?? new Figures()).Select(f => Pairs(f, kept)).ToArray();
            for (int i = 0; i < each[0].Length; i++)
            {
                var (name, _, have, adds) = each[0][i];
                if (name.Contains("streak", StringComparison.Ordinal)) continue;
                int want = adds ? each.Sum(p => p[i].Want) : each.Max(p => p[i].Want);
                if (have != want) wrong.Add($"{group}{(rules.IsDefault ? "" : " under " + rules)} {name} {have}, the games played make it {want}");
            }
        }
        return wrong.Count == 0 ? null : "the file's statistics: " + string.Join("; ", wrong);
    }

    /// <summary>The STATISTICS page's cells as the page must draw this count of the game's own rules: a row a figure, a column a group.</summary>
    public string[][] Page(Game game)
    {
        var groups = Enum.GetValues<StatGroup>();
        string none = Texts.Get(game, TextKey.StatNone);
        string Share(int part, int whole) => whole == 0 ? none : Texts.Format(game, TextKey.Percent, (int)Math.Round(100 * ((double)part / whole)));
        var cells = new string[10][];
        for (int r = 0; r < cells.Length; r++) cells[r] = new string[groups.Length];
        for (int c = 0; c < groups.Length; c++)
        {
            var f = _figures.GetValueOrDefault((RuleSet.Default, groups[c])) ?? new Figures();
            // Only a match against a computer is won or lost by the person.
            bool winnable = groups[c] is StatGroup.Classic or StatGroup.Expert;
            string N(int n) => Texts.Number(game, n);
            cells[0][c] = N(f.Games);
            cells[1][c] = winnable ? N(f.Wins) : none;
            cells[2][c] = winnable ? Share(f.Wins, f.Games) : none;
            cells[3][c] = f.Turns == 0 ? none : N((int)Math.Round((double)f.Points / f.Turns));
            cells[4][c] = Share(f.Farkles, f.Turns);
            cells[5][c] = f.Games > 0 ? N(f.BestTurn) : none;
            cells[6][c] = f.Games > 0 ? N(f.HotRun) : none;
            cells[7][c] = winnable ? N(f.Streak) : none;
            cells[8][c] = winnable ? N(f.BestStreak) : none;
            cells[9][c] = f.CoachGames == 0 ? none : Texts.Format(game, TextKey.Percent, (int)Math.Round(100 * (f.CoachSum / 1000.0 / f.CoachGames)));
        }
        return cells;
    }

    /// <summary>What the open STATISTICS page draws against this count; null when they agree.</summary>
    public string? ComparePage(Game game, TextLabel[][] drawn)
    {
        var want = Page(game);
        if (drawn.Length != want.Length) return $"the statistics page has {drawn.Length} rows of figures, not {want.Length}";
        var groups = Enum.GetValues<StatGroup>();
        for (int r = 0; r < want.Length; r++)
        {
            if (drawn[r].Length != groups.Length) return $"the statistics page's row {r + 1} has {drawn[r].Length} groups, not {groups.Length}";
            for (int c = 0; c < groups.Length; c++)
                if (drawn[r][c].Text != want[r][c])
                    return $"the statistics page shows '{drawn[r][c].Text}' in row {r + 1} for {groups[c]}; the games played make it '{want[r][c]}'";
        }
        return null;
    }
}
