/*
 * Plays seeded games through their own buttons and compares a game left and resumed with one
 * played straight through. Start builds a game over the stores of a Run, Play drives it through
 * the board that Board looks up, and Outcome reads the totals and history to compare. Calling
 * Start twice with one Run stands for closing and reopening, since only the stores pass from one
 * game to the next. The other tests cover what resuming rests on: refusing damaged texts, the
 * written form of a match, and restoring the random source.
 */
using HotDice.Modes.Single;
using HotDice.Modes.TwoPlayer;
using HotDice.Modes.Versus;
using HotDice.Platform;
using HotDice.Rules;
using HotDice.Shell;
using HotDice.Table;

namespace HotDice.Tests.Kept;

/// <summary>
/// A game left in the middle of a turn (the window closed) and carried on from the menu of a new start ends as the
/// same game played through would, on the same dice: the kept turn's start, its random source, its history.
/// </summary>
public sealed class KeptGameTests
{
    /// <summary>
    /// What outlives a single game. Two games given the same Run share preferences and kept games;
    /// a new Run begins with neither.
    /// </summary>
    private sealed class Run
    {
        public readonly MemoryPreferenceStore Prefs = new();
        public readonly MemorySavedGameStore Saved = new();
    }

    /// <summary>
    /// Skips the usual first scene so that the caller's scene is the only one loaded, then steps
    /// one frame before anything is clicked or read.
    /// </summary>
    private static Game Start(Run run, int seed, string scene)
    {
        var game = HotDiceApp.Create(new GameServices
        {
            Preferences = run.Prefs, SavedGames = run.Saved, Random = new SeededRandom(seed),
        }, loadFirstScene: false);
        game.LoadSceneNow(scene);
        game.Step(Harness.Frame);
        return game;
    }

    /// <summary>
    /// Gives the three board types one shape, so Play and Outcome need no case per mode. Any scene
    /// name other than the two listed is taken as the two-player board.
    /// </summary>
    private static (ITableReadout Table, Action TakeAll, Func<string[]> Lines) Board(Game game, string scene)
    {
        var dices = game.Require("dices");
        return scene switch
        {
            SceneNames.Game => Of(dices.Require<DiceRoll>()),
            SceneNames.AiGame => Of(dices.Require<VsAiScript>()),
            _ => Of(dices.Require<TwoPlayerGameScript>()),
        };
    }

    /// <summary>
    /// Each history entry becomes "side:total", side 0 first, so 350 on side 1 reads "1:350". The
    /// leading digit lets the statistics check pick out entries by side.
    /// </summary>
    private static (ITableReadout, Action, Func<string[]>) Of<T>(T board) where T : TableBoard<T> =>
        (board, board.TakeAll, () => Enumerable.Range(0, board.SideCount).SelectMany(s => board.trail.Totals(s).Select(t => $"{s}:{t}")).ToArray());

    /// <summary>
    /// Plays as a steady player does (takes all, banks at 350 or with one die left) until the game is over or
    /// <paramref name="turns"/> turns have begun and the first throw of the next is on the table.
    /// </summary>
    private static bool Play(Game game, string scene, int turns = int.MaxValue)
    {
        int begun = 0;
        // Tells a new turn's ReadyToRoll from the same one seen again before the click has changed
        // the phase; without it, one turn could be counted twice.
        bool thrownThisTurn = false;
        // The step limit turns a stuck game into a failure instead of an endless loop: at 0.1 s a
        // step it allows 40,000 s of game time.
        for (int step = 0; step < 400_000; step++)
        {
            var (table, takeAll, _) = Board(game, scene);
            TablePhase phase;
            bool resting;
            int setAside, thrown, points;
            // One snapshot is copied out inside the scope, so the switch decides on values from
            // the same moment and clicks after the scope has closed.
            using (game.Enter()) (phase, resting, setAside, thrown, points) = (table.Phase, table.RollResting, table.DiceSetAside, table.DiceThrown, table.RoundPoints);
            switch (phase)
            {
                case TablePhase.GameOver:
                    return true;
                case TablePhase.ReadyToRoll when !resting:
                    if (thrownThisTurn || begun == 0) begun++;
                    thrownThisTurn = false;
                    game.Click("rollbtn");
                    break;
                case TablePhase.Choosing when !resting:
                    // With turns = 5 this returns once begun is 6 and dice are there to choose
                    // from, before any is set aside: the game is left in mid-turn. It may be
                    // later, as a sixth turn that goes straight to RoundOver never gets here.
                    if (begun > turns) return false;
                    thrownThisTurn = true;
                    if (setAside == 0)
                    {
                        // Only sets dice aside; the next step sees them counted and then banks or
                        // rolls.
                        using (game.Enter()) takeAll();
                        break;
                    }
                    int left = thrown - setAside;
                    // Banks at 350 or more, or at 300 or more with one or two dice left. Three
                    // thrown and two set aside at 300 points banks; six thrown and two set aside
                    // at 300 rolls on. With no dice left, only the 350 limit applies.
                    game.Click(points >= 350 || left is 1 or 2 && points >= 300 ? "collectbtn" : "rollbtn");
                    break;
                case TablePhase.RoundOver:
                    // A turn lost on its first throw never passes through Choosing, so it is
                    // marked as thrown here for the next one to count.
                    thrownThisTurn = true;
                    // The button may not be active yet, and this click's result is not asserted,
                    // so a miss is simply tried again on the next step.
                    if (game.Require("nextroundbtn").ActiveInHierarchy) game.Click(game.Require("nextroundbtn"));
                    break;
            }
            game.Advance(0.1f);
        }
        throw new InvalidOperationException("the game did not end");
    }

    private static (int[] Totals, string[] Chart) Outcome(Game game, string scene)
    {
        var (table, _, lines) = Board(game, scene);
        using (game.Enter()) return (Enumerable.Range(0, table.SideCount).Select(table.TotalOf).ToArray(), lines());
    }

    /// <summary>
    /// Scene, seed, and the number of turns to play before the game is left.
    /// </summary>
    public static TheoryData<string, int, int> Games => new()
    {
        { SceneNames.Game, 3, 5 },
        { SceneNames.Game, 11, 7 },
        { SceneNames.AiGame, 5, 4 },
        { SceneNames.AiGame, 8, 9 },
        { SceneNames.TwoPlayerGame, 7, 6 },
        { SceneNames.TwoPlayerGame, 21, 10 },
    };

    [Theory]
    [MemberData(nameof(Games))]
    public void A_game_left_mid_turn_and_carried_on_from_the_menu_ends_as_the_game_played_through(string scene, int seed, int leftAfter)
    {
        var through = new Run();
        var whole = Start(through, seed, scene);
        Assert.True(Play(whole, scene));
        var expected = Outcome(whole, scene);
        Assert.Contains(expected.Totals, t => t >= RuleSet.Default.Target);
        Assert.Empty(through.Saved.Slots);
        // The finished game is in the statistics once, its counted turns from its history.
        var group = scene switch { SceneNames.Game => StatGroup.Single, SceneNames.AiGame => StatGroup.Classic, _ => StatGroup.TwoPlayer };
        var stats = Statistics.Read(through.Prefs, group, RuleSet.Default);
        // Both sides count in a two-player game; against the computer only side 0 does, so the
        // other side's entries and total stay out of the sums.
        int counted = scene == SceneNames.TwoPlayerGame ? 2 : 1;
        var turns = expected.Chart.Where(c => c[0] - '0' < counted).ToArray();
        Assert.Equal((1, turns.Length), (stats.Games, stats.Turns));
        Assert.Equal(expected.Totals.Take(counted).Sum(), stats.Points);

        var left = new Run();
        var first = Start(left, seed, scene);
        Assert.False(Play(first, scene, leftAfter), "the game should still be going when it is left");
        // No call here closes or saves the first game, so the slot must have been written during
        // play.
        Assert.Single(left.Saved.Slots);

        // A new start, on another seed: the kept game brings its own dice.
        var again = Start(left, seed + 1000, SceneNames.MainMenu);
        Assert.True(again.Require("continuebtn").ActiveInHierarchy);
        again.Click("continuebtn");
        again.Advance(0.5f);
        Assert.Equal(scene, again.SceneRoot.Name);
        Assert.True(Play(again, scene));
        var outcome = Outcome(again, scene);
        Assert.Equal(expected.Totals, outcome.Totals);
        Assert.Equal(expected.Chart, outcome.Chart);
        Assert.Empty(left.Saved.Slots);
        // Its statistics too, the runs of hot dice before it was left among them.
        Assert.Equal(stats, Statistics.Read(left.Prefs, group, RuleSet.Default));
    }

    /// <summary>
    /// A label, then the kept text. In the inconsistent case the side claims 900 while its history
    /// holds only 300.
    /// </summary>
    public static TheoryData<string, string> Damaged => new()
    {
        { "cut short", SavedMatch.Header + "\nmode versus\nexpert 1\n" },
        { "another version", "hotdice kept game 0\nmode versus\n" },
        { "not one", "{\"HighScore\": 5}" },
        { "a total its history does not make", SavedMatch.Header + "\nmode single\nexpert 0\nrules 00000\nsequence 1\nround 1\nturn 0\nend 0 -1 0 -1\nside 900 - 300\nrandom 1:5\nhints 0,0\nend-of-game\n" },
        { "empty", "" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_or_older_kept_game_is_set_aside_with_one_log_line_and_the_records_stay(string what, string text)
    {
        // The label serves to name the case in the test output.
        _ = what;
        var run = new Run();
        // Records set beforehand, to show that refusing the kept game leaves other preferences
        // alone.
        run.Prefs.SetInt(PrefKeys.HighScore, 4350);
        run.Prefs.SetInt(PrefKeys.Wins, 3);
        run.Saved.Write(SavedMatch.SlotOf(SavedMode.Versus), text);
        var log = new MemoryLog();
        var game = HotDiceApp.Create(new GameServices { Preferences = run.Prefs, SavedGames = run.Saved, Log = log }, loadFirstScene: false);
        game.LoadSceneNow(SceneNames.MainMenu);
        game.Step(Harness.Frame);
        // Inactive objects are searched too, so the button must be absent and not merely hidden.
        Assert.Null(game.SceneRoot.FindDescendant("continuebtn", activeOnly: false));
        Assert.Single(log.Lines, l => l.StartsWith("kept game versus set aside", StringComparison.Ordinal));
        Assert.Empty(run.Saved.Slots);
        // The refused text leaves its slot but is retained among the set-aside ones.
        Assert.Single(run.Saved.SetAsideTexts);
        Assert.Equal((4350, 3), (run.Prefs.GetInt(PrefKeys.HighScore), run.Prefs.GetInt(PrefKeys.Wins)));
    }

    [Fact]
    public void A_kept_game_reads_back_as_written()
    {
        // The sides agree with their own histories: 300 and 10000 make 10300, and the null entry
        // adds nothing.
        var kept = new SavedMatch
        {
            Mode = SavedMode.TwoPlayer, Rules = RuleSet.Default, Sequence = 7, Round = 3, SideOnTurn = 1,
            End = new MatchEnd(EndPhase.LastTurns, 0, 1, -1), Random = "12,3|42:77", Hints = [2, 1], HotRun = 2,
            Sides = [new SavedSide { Total = 10300, Lines = [300, null, 10000], PowerUps = [true, false, true] },
                     new SavedSide { Total = 0, Lines = [null, null], PowerUps = [false, false, false] }],
            Coach = [new HotDice.Strategy.CoachMove(0, 1, 0, 0, 0, [1, 2, 3, 4, 5, 6], [1, 5], false)],
        };
        var back = SavedMatch.Read(kept.Write(), out var why);
        Assert.True(back is not null, why);
        // Comparing the written texts reaches the contents of the arrays, which reference equality
        // would not.
        Assert.Equal(kept.Write(), back.Write());
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(7, 1)]
    [InlineData(-3, 250)]
    public void A_seeded_source_taken_up_again_draws_what_it_would_have(int seed, int drawn)
    {
        var source = new SeededRandom(seed);
        // Alternates two ranges so the saved position follows mixed draws; zero draws covers a
        // fresh source.
        for (int i = 0; i < drawn; i++) source.Range(0, i % 2 == 0 ? 14 : 6);
        // Seeded differently, so the draws can only be expected to match if Restore replaces its
        // state.
        var copy = new SeededRandom(99);
        Assert.True(copy.Restore(source.Save()));
        for (int i = 0; i < 50; i++) Assert.Equal(source.Range(0, 14), copy.Range(0, 14));
    }
}
