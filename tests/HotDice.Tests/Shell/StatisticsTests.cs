/*
 * Feeds lists of finished games through Statistics.Record into an in-memory preference store and
 * checks what Statistics.Read adds them up to. Win and Loss build the games, all in the Expert
 * group, and Runs pairs each list with the totals expected of it. The store is the only state
 * between writing and reading, so the tests also look at which keys a record or a reset touches.
 */
using HotDice.Platform;
using HotDice.Rules;
using HotDice.Shell;

namespace HotDice.Tests.Shell;

/// <summary>The statistics: games in, figures out, with streaks, shares and bests over a run of games.</summary>
public sealed class StatisticsTests
{
    /// <summary>
    /// Unless a test says otherwise a game's best is 500, which is why 500 turns up in expected
    /// totals, and a null coach means the game was not weighed.
    /// </summary>
    private static GameFigures Win(int turns, int points, int farkles = 0, int best = 500, int hot = 0, double? coach = null) =>
        new(StatGroup.Expert, true, turns, points, farkles, best, hot, coach);

    private static GameFigures Loss(int turns, int points, int farkles = 0, int best = 500, int hot = 0, double? coach = null) =>
        new(StatGroup.Expert, false, turns, points, farkles, best, hot, coach);

    /// <summary>
    /// Wins of three, a loss, then one win leave a current streak of 1 and a longest of 3. The
    /// coach's marks are summed in thousandths: 0.9 and 0.7 give 1600 over 2 games, while the
    /// unweighed loss counts among the 3 games only.
    /// </summary>
    public static TheoryData<string, GameFigures[], StatFigures> Runs => new()
    {
        { "nothing played", [], new(0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0) },
        { "one win", [Win(20, 10050, 4, 1500, 1)], new(1, 1, 20, 10050, 4, 1500, 1, 1, 1, 0, 0) },
        { "a streak broken and started again", [Win(10, 10000), Win(12, 10200), Win(9, 10100), Loss(15, 7000), Win(11, 10000)],
            new(5, 4, 57, 47300, 0, 500, 0, 1, 3, 0, 0) },
        { "bests are the highest, not the last", [Loss(30, 6000, 10, 2000, 2), Win(25, 10000, 5, 800, 0)], new(2, 1, 55, 16000, 15, 2000, 2, 1, 1, 0, 0) },
        { "the coach averaged over the games it weighed", [Win(10, 10000, coach: 0.9), Loss(10, 5000), Win(10, 10000, coach: 0.7)],
            new(3, 2, 30, 25000, 0, 500, 0, 1, 1, 2, 1600) },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void A_run_of_games_gives_its_figures(string what, GameFigures[] games, StatFigures expected)
    {
        _ = what;
        var prefs = new MemoryPreferenceStore();
        // The order of the games matters, since a loss ends the streak running at that point.
        foreach (var g in games) Statistics.Record(prefs, RuleSet.Default, g);
        Assert.Equal(expected, Statistics.Read(prefs, StatGroup.Expert, RuleSet.Default));
        // The other groups and the records are untouched.
        Assert.Equal(0, Statistics.Read(prefs, StatGroup.Classic, RuleSet.Default).Games);
        Assert.DoesNotContain(prefs.Values.Keys, k => !k.StartsWith(Statistics.Prefix, StringComparison.Ordinal));
    }

    [Fact]
    public void The_shares_are_of_the_games_and_the_turns()
    {
        var f = new StatFigures(4, 3, 40, 14000, 10, 0, 0, 0, 0, 2, 1500);
        // 3 wins of 4 games, 14000 points over 40 turns, 10 farkles in 40 turns, and 1500
        // thousandths over 2 weighed games.
        Assert.Equal((0.75, 350.0, 0.25, 0.75), (f.WinShare, f.PointsPerTurn, f.FarkleShare, f.CoachAccuracy));
        // With no games there is nothing to divide by, so the share is null and not 0.
        Assert.Null(new StatFigures(0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0).WinShare);
    }

    [Fact]
    public void Another_rule_sets_games_go_under_its_own_keys_and_a_reset_leaves_the_records()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(PrefKeys.HighScore, 12000);
        var other = RuleSet.Default.Next(RuleOption.Target);
        Statistics.Record(prefs, other, Win(10, 5000));
        Statistics.Record(prefs, RuleSet.Default, Win(10, 10000));
        Assert.Equal((1, 1), (Statistics.Read(prefs, StatGroup.Expert, RuleSet.Default).Games, Statistics.Read(prefs, StatGroup.Expert, other).Games));
        // The reset names one rule set: the other's game must survive it, and so must the high
        // score, which is kept in the same store.
        Statistics.Reset(prefs, RuleSet.Default);
        Assert.Equal(new StatFigures(0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0), Statistics.Read(prefs, StatGroup.Expert, RuleSet.Default));
        Assert.Equal(1, Statistics.Read(prefs, StatGroup.Expert, other).Games);
        Assert.Equal(12000, prefs.GetInt(PrefKeys.HighScore));
    }
}
