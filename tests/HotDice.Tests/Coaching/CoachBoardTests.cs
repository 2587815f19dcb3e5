/*
 * Plays the single-player, versus and two-player boards through scripted throws, taps and a
 * stepped clock, and compares what the coach writes on them with figures worked out in the test.
 * Each test builds its own game, and its steps must follow the order of play: throw, select, then
 * roll on or bank, then next round. Labels are read by object name through Text and Shown, mostly
 * after a few frames have let them catch up. Expected figures come from Coach and ExpertPolicy,
 * and in the scripted match from IndependentTurn, which weighs the same choices separately.
 * Recorded decisions are read from the CoachWatch on the "coach" object.
 */
using HotDice.Platform;
using HotDice.Rules;
using HotDice.Shell;
using HotDice.Strategy;
using HotDice.Tests.Single;
using HotDice.Tests.Strategy;
using HotDice.Tests.TwoPlayer;
using HotDice.Tests.Versus;
using K = HotDice.Platform.Key;

namespace HotDice.Tests.Coaching;

/// <summary>The coach on the boards: the win chance as the turn goes, the hint on request, the review at game over.</summary>
public class CoachBoardTests
{
    /// <summary>
    /// A name that finds nothing counts as not shown, so a false answer does not tell a missing
    /// object from a hidden one.
    /// </summary>
    private static bool Shown<TB, TD>(BoardGame<TB, TD> g, string name)
        where TB : Table.TableBoard<TB> where TD : Table.DieBase<TB> =>
        g.Game.Find(name) is { } o && o.ActiveInHierarchy;

    /// <summary>
    /// The search takes in inactive objects, so the text of a hidden label can be read too. Where
    /// visibility matters, Shown has to be asserted as well.
    /// </summary>
    private static string Text<TB, TD>(BoardGame<TB, TD> g, string name)
        where TB : Table.TableBoard<TB> where TD : Table.DieBase<TB> =>
        g.Game.SceneRoot.FindDescendant(name, activeOnly: false)!.Require<TextLabel>().Text;

    [Fact]
    public void The_versus_line_follows_the_turn_throw_by_throw_and_die_by_die()
    {
        var g = new VersusGame();
        g.Game.Advance(0.05f);
        // The opening figure is written out rather than computed, so a change to the strategy
        // tables that moves the first thrower's chance has to be followed here and in the 54/46
        // split of the two-player test.
        Assert.Equal("YOUR WIN CHANCE 54%", Text(g, "winchancetext"));
        var coach = Coach.ForMatch();

        // A throw of four 1s: far better than the start.
        g.Roll(1, 1, 1, 1, 4, 6);
        var best = coach.Advise(0, 0, 0, [1, 1, 1, 1, 4, 6]).Value;
        Assert.Equal($"YOUR WIN CHANCE {Table.CoachWatch<Modes.Versus.VsAiScript>.Percent(best)}%", Text(g, "winchancetext"));
        // This bound keeps the test from passing on a line that never left the opening 54%.
        Assert.True(best > 0.6);

        // Two 1s set aside of four: the line shows what keeping just those is worth.
        g.SelectAll(1, 1);
        // Two of the four 1s make only 200 points, so the choice must be worth less than the best
        // one. The value is nullable, and a selection without one fails the test here.
        var two = coach.Choice(0, 0, 0, 6, [1, 1])!.Value;
        Assert.Equal($"YOUR WIN CHANCE {Table.CoachWatch<Modes.Versus.VsAiScript>.Percent(two)}%", Text(g, "winchancetext"));
        Assert.True(two < best);
    }

    [Fact]
    public void A_winning_bank_shows_a_certain_win_and_the_computers_turn_shows_its_own_chance()
    {
        var g = new VersusGame();
        // 9700 plus 300 for three 3s is exactly 10000, the winning score, so the bank itself
        // settles the match and the line must read 100%.
        g.Board.score = 9700;
        g.HumanBanks([3, 3, 3, 2, 4, 6], [3, 3, 3]);
        Assert.Equal("YOUR WIN CHANCE 100%", Text(g, "winchancetext"));

        var h = new VersusGame();
        h.HumanBanks([1, 1, 1, 2, 3, 4], [1, 1, 1]);
        // The computer's throw is queued before the press that starts its turn.
        h.ScriptThrows("515312");
        h.PressNextRound();
        h.Game.Advance(0.05f);
        // The scores are given from the side about to throw: the computer has 0, and the human has
        // the 1000 just banked with three 1s.
        var ai = Coach.ForMatch().TurnStart(0, 1000);
        Assert.Equal($"AI'S WIN CHANCE {Table.CoachWatch<Modes.Versus.VsAiScript>.Percent(ai)}%", Text(h, "winchancetext"));
    }

    [Fact]
    public void The_two_player_line_gives_both_figures_and_a_farkle_lowers_the_throwers()
    {
        var g = new TwoPlayerGame();
        g.Game.Advance(0.05f);
        Assert.Equal("WIN CHANCE  P1 54% · P2 46%", Text(g, "winchancetext"));
        // No 1, no 5 and nothing three alike: the throw has no scoring die and ends the turn.
        g.Farkle(2, 2, 3, 4, 6, 6);
        var after = Coach.ForMatch().AfterFarkle(0, 0);
        var p1 = Table.CoachWatch<Modes.TwoPlayer.TwoPlayerGameScript>.Percent(after);
        // The second figure is 100 less the rounded first one, not a rounding of its own, so the
        // two add up to 100 whatever the chance is.
        Assert.Equal($"WIN CHANCE  P1 {p1}% · P2 {100 - p1}%", Text(g, "winchancetext"));
        Assert.True(p1 < 54);
    }

    [Fact]
    public void The_switch_hides_the_line_and_is_remembered()
    {
        var g = new VersusGame();
        g.Game.Advance(0.05f);
        Assert.True(Shown(g, "winchance"));
        g.Press("pausebtn");
        g.Game.Advance(0.5f);
        Assert.Equal("WIN CHANCE: ON", g.Game.Require("winchancebtn").RequireChild("caption").Require<TextLabel>().Text);
        g.Press("winchancebtn");
        // The fallback passed here is 1, so a 0 can only come from a stored choice.
        Assert.Equal(0, g.Prefs.GetInt(PrefKeys.WinChance, 1));
        Assert.Equal("WIN CHANCE: OFF", g.Game.Require("winchancebtn").RequireChild("caption").Require<TextLabel>().Text);
        g.Press("resumebtn");
        g.Game.Advance(0.5f);
        // A throw would normally update the line, so this checks that the switch holds during play
        // and not just while the panel is open.
        g.Roll(1, 1, 1, 1, 4, 6);
        Assert.False(Shown(g, "winchance"));

        // A new visit reads the stored choice: still off, and nothing of the line shows.
        var again = new VersusGame(g.Prefs);
        again.Game.Advance(0.05f);
        Assert.False(Shown(again, "winchance"));
        // The pause panel has not been opened on this visit, so the button is looked up among
        // inactive objects too.
        Assert.Equal("WIN CHANCE: OFF", again.Game.SceneRoot.FindDescendant("winchancebtn", activeOnly: false)!.RequireChild("caption").Require<TextLabel>().Text);
    }

    /// <summary>
    /// The second case is close to the end, where three 1s lift 9000 to 10000. Its faces are also
    /// out of order, so a mix-up between a die's place on the table and its place in the sorted
    /// throw would show.
    /// </summary>
    [Theory]
    [InlineData(0, 0, new[] { 1, 2, 2, 4, 5, 6 })]
    [InlineData(9000, 9500, new[] { 1, 1, 1, 5, 2, 3 })]
    public void H_lights_the_Experts_dice_and_says_what_it_would_do(int own, int other, int[] faces)
    {
        var g = new VersusGame();
        g.Board.score = own;
        g.Board.scoreAI = other;
        g.Roll(faces);
        Assert.True(Shown(g, "hintbtn"));
        Assert.False(Shown(g, "hintbox"));
        Assert.True(g.Game.Keys.Press(K.H));
        g.Game.Advance(0.05f);
        // The policy and the coach are both handed the throw in ascending order, while the board
        // keeps the dice as they fell.
        var expert = ExpertPolicy.Decide(own, other, 0, [.. faces.Order()]);
        var value = Coach.ForMatch().Advise(own, other, 0, [.. faces.Order()]).Value;
        Assert.Equal($"EXPERT: {(expert.Bank ? "BANK" : "ROLL ON")} ({Table.CoachWatch<Modes.Versus.VsAiScript>.Percent(value)}%)", Text(g, "hinttext"));
        // Rings are numbered by die position from 1, so each lit ring is turned back into its
        // die's face and the faces are sorted to match Keep. With 1 1 1 5 2 3 on the table, rings
        // 1 to 3 would give 1, 1, 1; equal faces are counted separately.
        var lit = Enumerable.Range(0, 6).Where(i => Shown(g, "hintring" + (i + 1))).Select(i => faces[i]).Order();
        Assert.Equal(expert.Keep, lit);
        // A hint changes nothing on the table, and a lit die still takes a player's tap.
        Assert.Empty(g.State.selectedDiceNums);
        Assert.False(g.State.throwPending);
        Assert.False(g.Board.roundpanel.ActiveSelf);
        var litDie = Enumerable.Range(0, 6).First(i => Shown(g, "hintring" + (i + 1)));
        // The tap goes to the die under the ring, and the selection below must hold just that
        // die's face.
        Assert.True(g.Tap("die" + (litDie + 1)));
        g.Game.Advance(0.05f);
        Assert.Equal([faces[litDie]], g.State.selectedDiceNums);
    }

    [Fact]
    public void The_hint_names_a_poorer_selections_chance_beside_the_Experts()
    {
        var g = new VersusGame();
        g.Roll(1, 2, 2, 4, 5, 6);
        g.SelectAll(1, 5);
        g.Press("hintbtn");
        g.Game.Advance(0.05f);
        var coach = Coach.ForMatch();
        // The player's selection is weighed as a choice from the whole six-dice throw, although
        // its dice have already been set aside.
        var mine = Table.CoachWatch<Modes.Versus.VsAiScript>.Percent(coach.Choice(0, 0, 0, 6, [1, 5])!.Value);
        Assert.EndsWith($" · YOURS {mine}%", Text(g, "hinttext"));
        // The 1 is set aside already: only what the Expert keeps beyond it lights, and the 5 it would not keep stays dark.
        Assert.DoesNotContain(Enumerable.Range(1, 6), i => Shown(g, "hintring" + i) && !g.Board.dices[i - 1].ActiveInHierarchy);
    }

    [Fact]
    public void H_does_nothing_under_a_panel_or_on_the_computers_turn_or_before_a_throw()
    {
        var g = new VersusGame();
        g.Game.Advance(0.05f);
        Assert.False(g.Game.Keys.Press(K.H), "no throw on the table");
        g.HumanBanks([1, 1, 1, 2, 3, 4], [1, 1, 1]);
        Assert.False(g.Game.Keys.Press(K.H), "under the round panel");
        g.ScriptThrows("515312");
        g.PressNextRound();
        // Ninety frames are a second and a half of the computer's turn. The key is tried after
        // each one, so a single frame that let it through would fail.
        for (int i = 0; i < 90; i++)
        {
            g.Game.Step(Harness.Frame);
            Assert.False(g.Game.Keys.Press(K.H), $"frame {i} of the computer's turn");
            Assert.False(Shown(g, "hintbox"));
        }
        // The refused presses must not count as hints used either, since the review reports that
        // number.
        Assert.Equal(0, g.Game.Require("coach").Require<Table.CoachWatch<Modes.Versus.VsAiScript>>().review.TotalHints);
    }

    [Fact]
    public void Following_a_still_table_with_a_hint_up_allocates_nothing()
    {
        var g = new VersusGame();
        g.Roll(1, 2, 2, 4, 5, 6);
        g.SelectAll(5);
        Assert.True(g.Game.Keys.Press(K.H));
        g.Game.Advance(0.05f);
        var watch = g.Game.Require("coach").Require<Table.CoachWatch<Modes.Versus.VsAiScript>>();
        // Update is called a hundred times by hand while nothing on the table changes, so even one
        // small allocation per call adds up to a figure above zero.
        using (g.Game.Enter())
            Assert.Equal(0, Allocations.Fewest(() =>
            {
                for (int i = 0; i < 100; i++) watch.Update();
            }));
        // The hint must still be up at the end; otherwise the zero could come from a watch with
        // nothing to follow.
        Assert.True(Shown(g, "hintbox"));
    }

    [Fact]
    public void The_single_player_review_weighs_every_turn_in_turns_left()
    {
        var g = new SingleGame();
        g.Roll(1, 1, 1, 1, 4, 6);
        g.SelectAll(1, 1);
        g.Press("rollbtn");
        // Two of six dice were set aside, so the next throw has four.
        g.WaitForThrowOf(1, 5, 3, 4);
        g.Game.Advance(1f);
        g.SelectAll(1);
        g.Collect();
        g.NextRound();
        g.BankRound([1, 1, 1, 2, 3, 4], [1, 1, 1]);
        g.BankRound([5, 5, 5, 2, 3, 4], [5, 5, 5]);
        var review = g.Game.Require("coach").Require<Table.CoachWatch<Modes.Single.DiceRoll>>().review;
        // Round 1 appears twice because it held two decisions: rolling on with two 1s, then
        // banking with the third. The later rounds were banked from their first throw.
        Assert.Equal([1, 1, 2, 3], review.Decisions.Select(d => d.Round));
        Assert.Equal([false, true, true, true], review.Decisions.Select(d => d.Banked));
        var solo = Coach.ForSolo();
        // Index 3 is the fourth decision, the one taken in round 3. The score before it is 300
        // from round 1 plus 1000 from round 2, hence the 1300 below.
        var third = review.Decisions[3];
        Assert.Equal(solo.Loss(solo.Advise(1300, 0, 0, [2, 3, 4, 5, 5, 5]).Value, solo.Choice(1300, 0, 0, 6, [5, 5, 5], bank: true)!.Value), third.Loss, 12);
        Assert.Equal(CoachMeasure.TurnsLeft, review.Measure);
    }

    [Fact]
    public void The_single_player_hint_counts_turns_left()
    {
        var g = new SingleGame();
        g.Board.score = 5000;
        g.Roll(1, 2, 2, 4, 5, 6);
        // With no opponent there is no win chance to show, even with a throw on the table.
        Assert.False(Shown(g, "winchance"));
        Assert.True(g.Game.Keys.Press(K.H));
        g.Game.Advance(0.05f);
        var advice = Coach.ForSolo().Advise(5000, 0, 0, [1, 2, 2, 4, 5, 6]);
        Assert.Equal($"EXPERT: {(advice.Bank ? "BANK" : "ROLL ON")} ({advice.Value:0.0} TURNS LEFT)", Text(g, "hinttext"));
    }

    /// <summary>
    /// Plays a short match with three human decisions, recomputes what each one cost by trying
    /// every legal alternative, and then checks that the game-over pages report the same decisions.
    /// </summary>
    [Fact]
    public void The_review_of_a_scripted_match_weighs_every_human_decision_as_a_first_principles_turn_does()
    {
        var prefs = new MemoryPreferenceStore();
        var g = new VersusGame(prefs);
        // Round 1: four 1s, two kept and rolled on; then 1 and 5, banked with three dice left.
        g.Roll(1, 1, 1, 1, 4, 6);
        g.SelectAll(1, 1);
        Assert.True(g.Game.Keys.Press(K.H));
        g.Press("rollbtn");
        g.WaitForThrowOf(1, 5, 3, 4);
        g.Game.Advance(1f);
        g.SelectAll(1);
        g.Collect();
        // The computer chooses for itself what to keep from this throw, so its score is read from
        // the board when the expected rows are built instead of being written in.
        g.AiTurn("515312");
        g.NextRound();
        // Round 2 from 9700: three 3s bank the match.
        g.Board.score = 9700;
        g.HumanBanks([3, 3, 3, 2, 4, 6], [3, 3, 3]);
        g.NextRound();
        Assert.True(g.Board.gameOverPanel.ActiveSelf);

        var review = g.Game.Require("coach").Require<Table.CoachWatch<Modes.Versus.VsAiScript>>().review;
        (int Own, int Other, int Round, int[] Throw, int[] Kept, bool Bank)[] expected =
        [
            (0, 0, 0, [1, 1, 1, 1, 4, 6], [1, 1], false),
            (0, 0, 200, [1, 3, 4, 5], [1], true),
            (9700, g.Board.scoreAI, 0, [2, 3, 3, 3, 4, 6], [3, 3, 3], true),
        ];
        Assert.Equal(expected.Length, review.Decisions.Count);
        var table = ExpertTableStore.Current;
        for (int i = 0; i < expected.Length; i++)
        {
            var (own, other, round, thrown, kept, bank) = expected[i];
            var d = review.Decisions[i];
            // RoundPoints is what the round held before the throw. The second decision therefore
            // carries 200, although its bank brings in 300.
            Assert.Equal((round, bank), (d.RoundPoints, d.Banked));
            Assert.Equal(kept, d.Kept);
            // The first argument gives the human's chance after banking p points, the second the
            // chance after a farkle. Both are 1 minus the computer's chance with the computer to
            // throw. The table is indexed in steps of 50 points, so 9700 is entry 194. The last
            // argument is the points still needed, 300 in the third decision.
            var check = new IndependentTurn(p => 1 - table.WinChance(other / 50, (own + p) / 50), 1 - table.WinChance(other / 50, own / 50), Scoring.WinningScore - own);
            var chosen = check.Choice(round, thrown.Length, kept, bank);
            // Each bit of m picks one die, so six dice give 63 selections and four give 15. Only
            // those that may be rolled on count, and banking joins as a second option once the
            // round reaches the threshold: 200 plus a single 1 makes 300 and allows both. Equal
            // dice repeat some selections, which leaves the maximum unchanged.
            var best = Enumerable.Range(1, (1 << thrown.Length) - 1)
                .Select(m => Enumerable.Range(0, thrown.Length).Where(j => (m & (1 << j)) != 0).Select(j => thrown[j]).Order().ToArray())
                .Where(k => Scoring.CanRoll(Scoring.Score(k)))
                .SelectMany(k => round + Scoring.Score(k).Points >= Scoring.BankThreshold
                    ? new[] { check.Choice(round, thrown.Length, k, false), check.Choice(round, thrown.Length, k, true) }
                    : [check.Choice(round, thrown.Length, k, false)])
                .Max();
            Assert.Equal(best - chosen, d.Loss, 1e-9);
        }

        // The panel says hints were used; the review page names the costliest and gives the accuracy.
        Assert.Equal("HINTS USED IN THIS MATCH: 1", Text(g, "hintsused"));
        Assert.False(Shown(g, "reviewpage"));
        g.Press("reviewbtn");
        Assert.True(Shown(g, "reviewpage"));
        var good = review.Decisions.Count(d => d.Loss <= review.Tolerance);
        // One decision short of the Expert's would make 2 of 3, shown as 67%.
        Assert.Equal($"ACCURACY {Math.Round(100.0 * good / expected.Length):0}%", Text(g, "reviewaccuracy"));
        Assert.Equal($"{good} OF 3 DECISIONS AS GOOD AS THE EXPERT'S", Text(g, "reviewaccuracynote"));
        Assert.Equal("HINTS USED: 1", Text(g, "reviewhints"));
        var worst = review.Costliest(3)[0];
        Assert.StartsWith("1. ROUND 1: ", Text(g, "reviewcostliest1"));
        // A description may run over two labels, so they are joined with a space; the trim covers
        // an empty second label.
        Assert.Equal("1. " + Table.CoachWords.Describe(HotDice.Shell.Words.Languages.English, review.Measure, worst), (Text(g, "reviewcostliest1") + " " + Text(g, "reviewcostliest2")).Trim());
        // Two of six dice kept leaves four to throw, and two 1s make the 200.
        Assert.Equal("R1 ROLLED 4 DICE ON 200", Text(g, "reviewline1"));
        Assert.Equal("R2 BANKED 300, 3 DICE LEFT", Text(g, "reviewline3"));
        // The winning bank cost nothing, so its line carries a word in place of a figure.
        Assert.Equal("BEST", Text(g, "reviewcost3"));
        Assert.Equal("EVERY DECISION", Text(g, "reviewlistcaption"));
        // Back to the first page, the chart and the buttons.
        Assert.True(g.Game.Keys.Press(K.Escape));
        Assert.False(Shown(g, "reviewpage"));
        Assert.True(Shown(g, "chartbox"));
    }

    [Fact]
    public void A_review_without_a_decision_says_so_and_shows_no_empty_headings()
    {
        // The human farkles on the first throw, then the computer banks past 10000: nothing to weigh.
        var g = new VersusGame();
        g.Board.scoreAI = 9800;
        g.Roll(2, 3, 4, 6, 6, 2);
        g.AiTurn("515312");
        g.NextRound();
        Assert.True(g.Board.gameOverPanel.ActiveInHierarchy);
        // A farkle leaves no selection to make, so the human's only throw adds nothing to the
        // review.
        Assert.Empty(g.Game.Require("coach").Require<Table.CoachWatch<Modes.Versus.VsAiScript>>().review.Decisions);

        g.Press("reviewbtn");
        Assert.Equal("NO DECISIONS TO WEIGH", Text(g, "reviewaccuracy"));
        Assert.Equal("", Text(g, "reviewcostliestcaption"));
        Assert.Equal("", Text(g, "reviewlistcaption"));
    }

    [Fact]
    public void A_long_review_is_turned_page_by_page_and_its_heading_names_the_page()
    {
        var g = new VersusGame();
        // The shortest way to a finished match with an empty review, so the decisions recorded
        // below are the only ones.
        g.Board.scoreAI = 9800;
        g.Roll(2, 3, 4, 6, 6, 2);
        g.AiTurn("515312");
        g.NextRound();
        var review = g.Game.Require("coach").Require<Table.CoachWatch<Modes.Versus.VsAiScript>>().review;
        // Each decision carries its own round number, so a line's text tells which record it
        // shows. The null check makes sure all thirty were accepted, since the page arithmetic
        // relies on that count.
        for (int round = 1; round <= 30; round++) Assert.NotNull(review.Record(0, round, 0, 0, 0, [1, 2, 3, 4, 6, 6], [1], false));

        g.Press("reviewbtn");
        // The page size is counted from the line labels in the scene, so a layout with more or
        // fewer lines needs no change here.
        int perPage = g.Game.SceneRoot.SelfAndDescendants().Count(o => o.Name.StartsWith("reviewline", StringComparison.Ordinal));
        // Division rounded up: with 12 lines a page, 30 decisions would need (30 + 11) / 12 = 3
        // pages.
        int pages = (30 + perPage - 1) / perPage;
        Assert.True(pages > 1, $"{perPage} lines a page");
        Assert.Equal($"EVERY DECISION · PAGE 1 OF {pages}", Text(g, "reviewlistcaption"));
        g.Press("reviewnext");
        Assert.Equal($"EVERY DECISION · PAGE 2 OF {pages}", Text(g, "reviewlistcaption"));
        // The second page starts right after the first page's last record. Keeping one 1 of six
        // dice leaves five to throw on 100 points.
        Assert.Equal($"R{perPage + 1} ROLLED 5 DICE ON 100", Text(g, "reviewline1"));
    }
}
