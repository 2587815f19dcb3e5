/*
 * Runs the coach on real boards with scripted dice and checks its three outputs: the win-chance
 * line during a turn, the hint on request and the review at game over. Most tests play a position
 * through the board, ask a Coach for the value of the same position, and compare the label's text
 * with that value put through the watch's own rounding. A few fixed percentages pin the opening
 * figures, and one test recomputes the review's losses with a separate turn calculation. Position
 * arguments run in the order own score, other score, points in the round, then dice.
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
    /// A missing object counts as not shown, the same as an inactive one.
    /// </summary>
    private static bool Shown<TB, TD>(BoardGame<TB, TD> g, string name)
        where TB : Table.TableBoard<TB> where TD : Table.DieBase<TB> =>
        g.Game.Find(name) is { } o && o.ActiveInHierarchy;

    /// <summary>
    /// Looks among inactive objects too, so it can read a label that is hidden. A matching text
    /// therefore doesn't prove that the line is on screen; tests that care about that call Shown as
    /// well.
    /// </summary>
    private static string Text<TB, TD>(BoardGame<TB, TD> g, string name)
        where TB : Table.TableBoard<TB> where TD : Table.DieBase<TB> =>
        g.Game.SceneRoot.FindDescendant(name, activeOnly: false)!.Require<TextLabel>().Text;

    /// <summary>A versus match against the computer named, and the coach that weighs it, as the line words it.</summary>
    internal static (VersusGame Game, Coach Coach, string Line) Versus(bool expert, MemoryPreferenceStore? prefs = null)
    {
        // The opponent is stored before the game is built on the same preferences, and the coach
        // is picked to match it. A mismatched pair would compare the line with figures for another
        // opponent.
        prefs ??= new MemoryPreferenceStore();
        prefs.SetInt(PrefKeys.AiOpponent, expert ? PrefKeys.AiOpponentExpert : PrefKeys.AiOpponentClassic);
        return (new VersusGame(prefs), expert ? Coach.ForMatch() : Coach.ForMatchAgainstClassic(), expert ? "YOUR WIN CHANCE {0}%" : "YOUR BEST: WIN CHANCE {0}%");
    }

    /// <summary>
    /// Uses the watch's own conversion, so expected figures round exactly as the label does.
    /// </summary>
    private static int Percent(double chance) => Table.CoachWatch<Modes.Versus.VsAiScript>.Percent(chance);

    [Theory]
    [InlineData(true, 54)]
    [InlineData(false, 73)]
    public void The_versus_line_follows_the_turn_throw_by_throw_and_die_by_die(bool expert, int atStart)
    {
        // Against the Expert both play their best; against Classic the player plays its best answer to Classic's fixed play.
        var (g, coach, line) = Versus(expert);
        g.Game.Advance(0.05f);
        Assert.Equal(string.Format(line, atStart), Text(g, "winchancetext"));

        // A throw of four 1s: far better than the start.
        g.Roll(1, 1, 1, 1, 4, 6);
        var best = coach.Advise(0, 0, 0, [1, 1, 1, 1, 4, 6]).Value;
        Assert.Equal(string.Format(line, Percent(best)), Text(g, "winchancetext"));
        // At least five points above the opening figure, so a line stuck at its starting value
        // can't pass.
        Assert.True(best > atStart / 100.0 + 0.05);

        // Two 1s set aside of four: the line shows what keeping just those is worth.
        g.SelectAll(1, 1);
        // Choice takes the number of dice thrown, 6, and the faces kept; here two 1s are kept and
        // four dice are left to roll. No bank argument is given, so it is the value of rolling on.
        var two = coach.Choice(0, 0, 0, 6, [1, 1])!.Value;
        Assert.Equal(string.Format(line, Percent(two)), Text(g, "winchancetext"));
        Assert.True(two < best);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_selection_that_cannot_be_rolled_shows_no_figure_not_the_best_keeps(bool expert)
    {
        var (g, coach, line) = Versus(expert);
        // Only the two 5s score in this throw, which makes them a valid selection and any addition
        // to them an invalid one.
        g.Roll(2, 3, 3, 5, 5, 6);
        g.SelectAll(5, 5);
        Assert.Equal(string.Format(line, Percent(coach.Choice(0, 0, 0, 6, [5, 5])!.Value)), Text(g, "winchancetext"));
        // The 2 scores nothing: ROLL refuses this selection, so it has no figure of its own.
        g.Select(2);
        g.Game.Advance(0.05f);
        Assert.Null(coach.Choice(0, 0, 0, 6, [2, 5, 5]));
        // The line is hidden altogether; falling back to the best keep's chance would credit the
        // player with a selection not made.
        Assert.False(Shown(g, "winchance"));
        // Put back (the row holds its dice in order: the 2 first), the line comes back with the selection's own figure.
        g.Game.Click("row1cell1");
        g.Game.Advance(0.05f);
        Assert.True(Shown(g, "winchance"));
        Assert.Equal(string.Format(line, Percent(coach.Choice(0, 0, 0, 6, [5, 5])!.Value)), Text(g, "winchancetext"));
    }

    [Fact]
    public void A_winning_bank_shows_a_certain_win_and_the_computers_turn_shows_its_own_chance()
    {
        var (g, _, line) = Versus(expert: false);
        // Three 3s add 300 to 9700 and reach exactly 10000, so the bank wins and the line must
        // read 100.
        g.Board.score = 9700;
        g.HumanBanks([3, 3, 3, 2, 4, 6], [3, 3, 3]);
        Assert.Equal(string.Format(line, 100), Text(g, "winchancetext"));

        foreach (var expert in new[] { true, false })
        {
            var (h, coach, _) = Versus(expert);
            h.HumanBanks([1, 1, 1, 2, 3, 4], [1, 1, 1]);
            // The computer's throws are scripted before its turn begins, because after the press
            // it rolls without waiting for the test.
            h.ScriptThrows("515312");
            h.PressNextRound();
            h.Game.Advance(0.05f);
            // Classic's own chance comes from its fixed play, not from best play on its side.
            var ai = expert ? coach.TurnStart(0, 1000) : coach.ClassicTurnStart(0, 1000);
            // The scores are given from the computer's side: its own 0 first, then the 1000 the
            // human has just banked.
            Assert.Equal($"AI'S WIN CHANCE {Percent(ai)}%", Text(h, "winchancetext"));
        }
    }

    [Fact]
    public void Against_Classic_at_nil_all_the_line_gives_the_player_73_and_Classic_34_not_the_both_best_54()
    {
        // Three figures for 0-0 that are easily confused: 73 with the player to move against
        // Classic's fixed play, 34 with Classic to move, and 54 for the side to move when both
        // play their best.
        var (g, _, _) = Versus(expert: false);
        g.Game.Advance(0.05f);
        Assert.Equal("YOUR BEST: WIN CHANCE 73%", Text(g, "winchancetext"));
        // The player farkles at once: Classic to move at 0-0.
        g.Roll(2, 2, 3, 4, 6, 6);
        g.Game.Advance(0.5f);
        Assert.True(g.Board.roundpanel.ActiveSelf, "the farkle panel is up");
        // The farkle already passes the turn in the coach's reckoning, so the computer's chance
        // shows under the panel and must stay the same once its turn starts.
        Assert.Equal("AI'S WIN CHANCE 34%", Text(g, "winchancetext"));
        g.ScriptThrows("223466");
        g.PressNextRound();
        g.Game.Advance(0.05f);
        Assert.Equal("AI'S WIN CHANCE 34%", Text(g, "winchancetext"));
    }

    [Fact]
    public void The_two_player_line_gives_both_figures_and_a_farkle_lowers_the_throwers()
    {
        var g = new TwoPlayerGame();
        g.Game.Advance(0.05f);
        Assert.Equal("WIN CHANCE  P1 54% · P2 46%", Text(g, "winchancetext"));
        g.Farkle(2, 2, 3, 4, 6, 6);
        var after = Coach.ForMatch().AfterFarkle(0, 0);
        var p1 = Table.CoachWatch<Modes.TwoPlayer.TwoPlayerGameScript>.Percent(after);
        // The second figure is 100 minus the rounded first one, not rounded by itself, so the two
        // add up to 100.
        Assert.Equal($"WIN CHANCE  P1 {p1}% · P2 {100 - p1}%", Text(g, "winchancetext"));
        Assert.True(p1 < 54);
    }

    [Theory]
    [InlineData("plusSixbtn")]
    [InlineData("unFarklebtn")]
    public void After_a_power_up_the_two_player_line_gives_the_round_going_on_while_the_panel_fades(string button)
    {
        var g = new TwoPlayerGame();
        // The round the power-up carries on with: its points and the number of dice about to be
        // thrown. Both scores stay 0 in the expected value, because the points are back at risk in
        // the round.
        int points, dice;
        if (button == "plusSixbtn")
        {
            // 1000 collected; extra six throws six fresh dice with the 1000 in the round.
            g.CollectOnPanel([1, 1, 1, 2, 3, 4], [1, 1, 1]);
            (points, dice) = (1000, 6);
            // Scripted only, without Roll, since the loop below has to step through the fade frame
            // by frame.
            g.Script(5, 2, 3, 4, 6, 6);
        }
        else
        {
            // 400 set aside, then a farkle of three; un-farkle throws the three again with the 400.
            g.Roll(4, 4, 4, 2, 3, 6);
            g.SelectAll(4, 4, 4);
            g.Farkle(2, 3, 6);
            (points, dice) = (400, 3);
            g.Script(1, 5, 2);
        }
        var p1 = Percent(Coach.ForMatch().BeforeThrow(0, 0, points, dice));
        var expected = $"WIN CHANCE  P1 {p1}% · P2 {100 - p1}%";
        // Before the press the line must show something else, or the checks in the loop could pass
        // without the line ever having changed.
        Assert.NotEqual(expected, Text(g, "winchancetext"));
        g.Press(button);
        int fading = 0;
        for (var frame = 0; frame < 60; frame++)
        {
            // All three conditions are needed to tell that the new throw has landed. With
            // un-farkle the table still holds the three farkled dice, so the count of 3 matches
            // before the throw has even left.
            g.Game.Step(Harness.Frame);
            // Until the new throw lands, the line holds the round going on, fade or not.
            if (!g.State.throwPending && g.State.allDiceNums.Count == dice && g.Board.farkleChecked) break;
            if (g.Board.roundpanel.ActiveSelf) fading++;
            Assert.Equal(expected, Text(g, "winchancetext"));
        }
        // Guards against a loop that ends early or a panel that vanishes at once, either of which
        // would leave the fade untested.
        Assert.True(fading > 3, "the line was read while the panel faded");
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
        // The default passed here is 1, so reading 0 shows that the choice was really stored.
        Assert.Equal(0, g.Prefs.GetInt(PrefKeys.WinChance, 1));
        Assert.Equal("WIN CHANCE: OFF", g.Game.Require("winchancebtn").RequireChild("caption").Require<TextLabel>().Text);
        g.Press("resumebtn");
        g.Game.Advance(0.5f);
        g.Roll(1, 1, 1, 1, 4, 6);
        // A throw would normally refresh the line, so this checks that the refresh respects the
        // switch.
        Assert.False(Shown(g, "winchance"));

        // A new visit reads the stored choice: still off, and nothing of the line shows.
        var again = new VersusGame(g.Prefs);
        again.Game.Advance(0.05f);
        Assert.False(Shown(again, "winchance"));
        // The pause panel isn't open in this game, so the button is looked up among inactive
        // objects.
        Assert.Equal("WIN CHANCE: OFF", again.Game.SceneRoot.FindDescendant("winchancebtn", activeOnly: false)!.RequireChild("caption").Require<TextLabel>().Text);
    }

    [Theory]
    [InlineData(true, 0, 0, new[] { 1, 2, 2, 4, 5, 6 })]
    [InlineData(true, 9000, 9500, new[] { 1, 1, 1, 5, 2, 3 })]
    [InlineData(false, 0, 0, new[] { 1, 2, 2, 4, 5, 6 })]
    [InlineData(false, 9000, 9500, new[] { 1, 1, 1, 5, 2, 3 })]
    [InlineData(false, 3000, 1000, new[] { 1, 2, 3, 3, 4, 6 })]
    public void H_lights_the_best_plays_dice_and_says_what_it_would_do(bool expert, int own, int other, int[] faces)
    {
        var (g, coach, _) = Versus(expert);
        // Scores are written straight to the board before the roll, so the advice can be checked
        // near the end of a match, where the best play may differ from the one at nil-all.
        g.Board.score = own;
        g.Board.scoreAI = other;
        g.Roll(faces);
        Assert.True(Shown(g, "hintbtn"));
        Assert.False(Shown(g, "hintbox"));
        // Press returns whether the key was taken, which here means that a hint was given.
        Assert.True(g.Game.Keys.Press(K.H));
        g.Game.Advance(0.05f);
        // Against the Expert the hint is the Expert's own choice; against Classic, the best answer to Classic's play.
        var advice = coach.Advise(own, other, 0, [.. faces.Order()]);
        if (expert)
        {
            // The policy the Expert plays by is asked separately, so the coach's advice is held to
            // the computer's real choice of dice and of banking.
            var decision = ExpertPolicy.Decide(own, other, 0, [.. faces.Order()]);
            Assert.Equal((decision.Keep, decision.Bank), (advice.Keep, advice.Bank));
        }
        Assert.Equal($"{(expert ? "EXPERT" : "BEST VS CLASSIC")}: {(advice.Bank ? "BANK" : "ROLL ON")} ({Percent(advice.Value)}%)", Text(g, "hinttext"));
        // Ring n belongs to die n in table order. The lit faces are sorted and compared by value,
        // so when two dice show the same face it doesn't matter which of them is lit.
        var lit = Enumerable.Range(0, 6).Where(i => Shown(g, "hintring" + (i + 1))).Select(i => faces[i]).Order();
        Assert.Equal(advice.Keep, lit);
        // A hint changes nothing on the table, and a lit die still takes a player's tap.
        Assert.Empty(g.State.selectedDiceNums);
        Assert.False(g.State.throwPending);
        Assert.False(g.Board.roundpanel.ActiveSelf);
        var litDie = Enumerable.Range(0, 6).First(i => Shown(g, "hintring" + (i + 1)));
        Assert.True(g.Tap("die" + (litDie + 1)));
        g.Game.Advance(0.05f);
        Assert.Equal([faces[litDie]], g.State.selectedDiceNums);
    }

    [Fact]
    public void The_hint_names_a_poorer_selections_chance_beside_the_Experts()
    {
        // No opponent is stored here, and the expected figure comes from the coach against
        // Classic, so the test also relies on that being the default.
        var g = new VersusGame();
        g.Roll(1, 2, 2, 4, 5, 6);
        g.SelectAll(1, 5);
        g.Press("hintbtn");
        g.Game.Advance(0.05f);
        var coach = Coach.ForMatchAgainstClassic();
        var mine = Percent(coach.Choice(0, 0, 0, 6, [1, 5])!.Value);
        Assert.EndsWith($" · YOURS {mine}%", Text(g, "hinttext"));
        // The 1 is set aside already: only what the Expert keeps beyond it lights, and the 5 it would not keep stays dark.
        Assert.DoesNotContain(Enumerable.Range(1, 6), i => Shown(g, "hintring" + i) && !g.Board.dices[i - 1].ActiveInHierarchy);
    }

    [Fact]
    public void H_does_nothing_under_a_panel_or_on_the_computers_turn_or_before_a_throw()
    {
        var g = new VersusGame();
        g.Game.Advance(0.05f);
        // Each refusal is read from the return value: false means that the key wasn't taken.
        Assert.False(g.Game.Keys.Press(K.H), "no throw on the table");
        g.HumanBanks([1, 1, 1, 2, 3, 4], [1, 1, 1]);
        Assert.False(g.Game.Keys.Press(K.H), "under the round panel");
        g.ScriptThrows("515312");
        g.PressNextRound();
        // Checked after every frame, because the computer's turn passes through rolling and
        // choosing, and a hint must be refused in both.
        for (int i = 0; i < 90; i++)
        {
            g.Game.Step(Harness.Frame);
            Assert.False(g.Game.Keys.Press(K.H), $"frame {i} of the computer's turn");
            Assert.False(Shown(g, "hintbox"));
        }
        // Refused presses must not count as hints used, since the review reports that total to the
        // player.
        Assert.Equal(0, g.Game.Require("coach").Require<Table.CoachWatch<Modes.Versus.VsAiScript>>().review.TotalHints);
    }

    [Fact]
    public void Following_a_still_table_with_a_hint_up_allocates_nothing()
    {
        var g = new VersusGame();
        g.Roll(1, 2, 2, 4, 5, 6);
        g.SelectAll(5);
        Assert.True(g.Game.Keys.Press(K.H));
        // Lets the hint and the line settle first; building their texts may allocate and isn't
        // what is measured.
        g.Game.Advance(0.05f);
        var watch = g.Game.Require("coach").Require<Table.CoachWatch<Modes.Versus.VsAiScript>>();
        // Update is called directly inside Enter, so the count covers the coach's watch alone and
        // not the rest of a frame.
        using (g.Game.Enter())
            Assert.Equal(0, Allocations.Fewest(() =>
            {
                for (int i = 0; i < 100; i++) watch.Update();
            }));
        // Shows that the hint was still up, so the measured updates were those with a hint to
        // follow.
        Assert.True(Shown(g, "hintbox"));
    }

    [Fact]
    public void The_single_player_review_weighs_every_turn_in_turns_left()
    {
        var g = new SingleGame();
        g.Roll(1, 1, 1, 1, 4, 6);
        g.SelectAll(1, 1);
        g.Press("rollbtn");
        // Four faces, as two of the six dice were set aside. Scripting them after the press works
        // because the throw leaves 0.2 s later.
        g.WaitForThrowOf(1, 5, 3, 4);
        g.Game.Advance(1f);
        g.SelectAll(1);
        g.Collect();
        g.NextRound();
        g.BankRound([1, 1, 1, 2, 3, 4], [1, 1, 1]);
        g.BankRound([5, 5, 5, 2, 3, 4], [5, 5, 5]);
        var review = g.Game.Require("coach").Require<Table.CoachWatch<Modes.Single.DiceRoll>>().review;
        // Round 1 gives two decisions, rolling on with 200 and then banking, so three rounds leave
        // four entries and only the first is not a bank.
        Assert.Equal([1, 1, 2, 3], review.Decisions.Select(d => d.Round));
        Assert.Equal([false, true, true, true], review.Decisions.Select(d => d.Banked));
        var solo = Coach.ForSolo();
        // Index 3 is the fourth decision, the one made in round 3. The score before it is 1300:
        // 200 + 100 from round 1 and 1000 from round 2.
        var third = review.Decisions[3];
        // The loss goes through the coach instead of a plain subtraction, because this measure
        // counts turns left, where a smaller value is the better one.
        Assert.Equal(solo.Loss(solo.Advise(1300, 0, 0, [2, 3, 4, 5, 5, 5]).Value, solo.Choice(1300, 0, 0, 6, [5, 5, 5], bank: true)!.Value), third.Loss, 12);
        Assert.Equal(CoachMeasure.TurnsLeft, review.Measure);
    }

    [Fact]
    public void The_single_player_hint_counts_turns_left()
    {
        var g = new SingleGame();
        g.Board.score = 5000;
        g.Roll(1, 2, 2, 4, 5, 6);
        // The single board has no win-chance line, yet the hint still works and gives its value in
        // turns.
        Assert.False(Shown(g, "winchance"));
        Assert.True(g.Game.Keys.Press(K.H));
        g.Game.Advance(0.05f);
        var advice = Coach.ForSolo().Advise(5000, 0, 0, [1, 2, 2, 4, 5, 6]);
        Assert.Equal($"EXPERT: {(advice.Bank ? "BANK" : "ROLL ON")} ({advice.Value:0.0} TURNS LEFT)", Text(g, "hinttext"));
    }

    [Fact]
    public void The_review_of_a_scripted_match_weighs_every_human_decision_as_a_first_principles_turn_does()
    {
        var prefs = new MemoryPreferenceStore();
        var g = new VersusGame(prefs);
        // Round 1: four 1s, two kept and rolled on; then 1 and 5, banked with three dice left.
        g.Roll(1, 1, 1, 1, 4, 6);
        g.SelectAll(1, 1);
        // The one hint of the match; the panel and the review page must both report 1 further
        // down.
        Assert.True(g.Game.Keys.Press(K.H));
        g.Press("rollbtn");
        g.WaitForThrowOf(1, 5, 3, 4);
        g.Game.Advance(1f);
        g.SelectAll(1);
        g.Collect();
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
        // Against Classic each turn ends with Classic to move: its turn's banks, then the player's table again.
        var table = ExpertTableStore.AgainstClassic;
        var classic = ExpertTable.ClassicTurn(table.TargetUnits);
        // The player's chance when Classic is to move, summed over what Classic may bank in units
        // of 50 points: with other at 1000, a gain of 6 means 1300. The loop stops short of the
        // target, since from there on Classic has won and adds nothing to the player's chance.
        double ClassicToMove(int own, int other)
        {
            double v = 0;
            for (var gain = 0; other / 50 + gain < table.TargetUnits; gain++) v += classic[gain] * table.WinChance(own / 50, other / 50 + gain);
            return v;
        }
        for (int i = 0; i < expected.Length; i++)
        {
            var (own, other, round, thrown, kept, bank) = expected[i];
            var d = review.Decisions[i];
            Assert.Equal((round, bank), (d.RoundPoints, d.Banked));
            Assert.Equal(kept, d.Kept);
            // Built from the value after banking p points, the value after a farkle and the points
            // still needed, which is 300 for the third decision.
            var check = new IndependentTurn(p => ClassicToMove(own + p, other), ClassicToMove(own, other), Scoring.WinningScore - own);
            var chosen = check.Choice(round, thrown.Length, kept, bank);
            // Tries each non-empty set of dice through a bit mask, 15 sets for four dice and 63
            // for six, and drops those that can't be rolled. Rolling on is weighed for each set
            // left, banking only when the round's points with the set reach the threshold. The
            // highest value is the best play.
            var best = Enumerable.Range(1, (1 << thrown.Length) - 1)
                .Select(m => Enumerable.Range(0, thrown.Length).Where(j => (m & (1 << j)) != 0).Select(j => thrown[j]).Order().ToArray())
                .Where(k => Scoring.CanRoll(Scoring.Score(k)))
                .SelectMany(k => round + Scoring.Score(k).Points >= Scoring.BankThreshold
                    ? new[] { check.Choice(round, thrown.Length, k, false), check.Choice(round, thrown.Length, k, true) }
                    : [check.Choice(round, thrown.Length, k, false)])
                .Max();
            // The recorded loss is how far the chosen play falls below the best one, so a best
            // play must come out at zero within the tolerance.
            Assert.Equal(best - chosen, d.Loss, 1e-9);
        }

        // The panel says hints were used; the review page names the costliest and gives the accuracy.
        Assert.Equal("HINTS USED IN THIS MATCH: 1", Text(g, "hintsused"));
        Assert.False(Shown(g, "reviewpage"));
        g.Press("reviewbtn");
        Assert.True(Shown(g, "reviewpage"));
        // A decision counts as good when its loss is within the review's tolerance, not only when
        // it is exactly zero; two good ones of three would read 67%.
        var good = review.Decisions.Count(d => d.Loss <= review.Tolerance);
        Assert.Equal($"ACCURACY {Math.Round(100.0 * good / expected.Length):0}%", Text(g, "reviewaccuracy"));
        Assert.Equal($"{good} OF 3 DECISIONS AS GOOD AS THE BEST VS CLASSIC", Text(g, "reviewaccuracynote"));
        Assert.Equal("HINTS USED: 1", Text(g, "reviewhints"));
        var worst = review.Costliest(3)[0];
        Assert.StartsWith("1. ROUND 1: ", Text(g, "reviewcostliest1"));
        // The sentence may wrap over two labels, so they are joined with a space, and Trim removes
        // that space when the second is empty.
        Assert.Equal("1. " + Table.CoachWords.Describe(HotDice.Shell.Words.Languages.English, review.Measure, worst, againstClassic: true), (Text(g, "reviewcostliest1") + " " + Text(g, "reviewcostliest2")).Trim());
        Assert.Contains(" — BEST VS CLASSIC: ", Text(g, "reviewcostliest1") + " " + Text(g, "reviewcostliest2"));
        Assert.Equal("R1 ROLLED 4 DICE ON 200", Text(g, "reviewline1"));
        // The third line belongs to round 2 because round 1 took two lines.
        Assert.Equal("R2 BANKED 300, 3 DICE LEFT", Text(g, "reviewline3"));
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
        // The farkle leaves no dice to choose between, so this throw adds nothing to the review
        // although the human did roll.
        g.Roll(2, 3, 4, 6, 6, 2);
        g.AiTurn("515312");
        g.NextRound();
        Assert.True(g.Board.gameOverPanel.ActiveInHierarchy);
        Assert.Empty(g.Game.Require("coach").Require<Table.CoachWatch<Modes.Versus.VsAiScript>>().review.Decisions);

        g.Press("reviewbtn");
        Assert.Equal("NO DECISIONS TO WEIGH", Text(g, "reviewaccuracy"));
        // Both captions are blank rather than missing, so no heading stands over an empty list.
        Assert.Equal("", Text(g, "reviewcostliestcaption"));
        Assert.Equal("", Text(g, "reviewlistcaption"));
    }

    [Fact]
    public void A_long_review_is_turned_page_by_page_and_its_heading_names_the_page()
    {
        var g = new VersusGame();
        g.Board.scoreAI = 9800;
        g.Roll(2, 3, 4, 6, 6, 2);
        g.AiTurn("515312");
        g.NextRound();
        var review = g.Game.Require("coach").Require<Table.CoachWatch<Modes.Versus.VsAiScript>>().review;
        // The match itself leaves the review empty, so these 30 entries are the whole list, one a
        // round. They are recorded before the page is opened.
        for (int round = 1; round <= 30; round++) Assert.NotNull(review.Record(0, round, 0, 0, 0, [1, 2, 3, 4, 6, 6], [1], false));

        g.Press("reviewbtn");
        // The lines a page holds are counted from the scene instead of written as a number, so a
        // change of layout doesn't break the test.
        int perPage = g.Game.SceneRoot.SelfAndDescendants().Count(o => o.Name.StartsWith("reviewline", StringComparison.Ordinal));
        // Division rounded up: with 8 lines a page, for instance, (30 + 7) / 8 gives 4 pages, the
        // last one partly filled.
        int pages = (30 + perPage - 1) / perPage;
        Assert.True(pages > 1, $"{perPage} lines a page");
        Assert.Equal($"EVERY DECISION · PAGE 1 OF {pages}", Text(g, "reviewlistcaption"));
        g.Press("reviewnext");
        Assert.Equal($"EVERY DECISION · PAGE 2 OF {pages}", Text(g, "reviewlistcaption"));
        // With one decision a round, the first line of page 2 is round perPage + 1. Keeping the 1
        // out of six dice leaves 5 to roll, with 100 in the round.
        Assert.Equal($"R{perPage + 1} ROLLED 5 DICE ON 100", Text(g, "reviewline1"));
    }
}
