/*
 * Measures how long the computer's turn takes at each stored pace and checks that its throws and
 * kept dice still appear on screen. Watch does the measuring: it stores a pace, lets the human
 * bank, scripts the computer's dice, then steps the game one frame at a time until the turn
 * returns, giving a Turn of times and sightings. The timing tests compare those times with At or
 * with an upper limit. The remaining tests cover the round panel after a fast turn, the two
 * switches that change the pace, and reading an unknown stored value.
 */
using HotDice.Modes.Versus;
using HotDice.Platform;
using HotDice.Shell;
using HotDice.Tests.Menu;

namespace HotDice.Tests.Versus;

/// <summary>
/// The computer's pace on the virtual clock, a frame at a time: NORMAL keeps the game's timing exactly (the
/// throw at 0.2 s, the dice pressed at 1 s, the bank at 2 s a roll), FAST takes a third of it, INSTANT a few
/// frames; at every pace each throw and each set of dice kept is on screen for at least a frame.
/// </summary>
public class AiPaceTests
{
    /// <summary>
    /// The length of one step, and also the tolerance of the time checks: an event is noticed only
    /// after the frame in which it happened.
    /// </summary>
    private const float F = Harness.Frame;

    /// <summary>
    /// Times are in seconds from the next-round press, and -1 means the event was not seen. The
    /// lists hold what was visible, in order, without back-to-back repeats.
    /// </summary>
    private sealed record Turn(float Thrown, float Pressed, float Banked, List<string> ThrowsSeen, List<string> KeptSeen);

    /// <summary>Plays the computer's turn a frame at a time and notes what a player would have seen, and when.</summary>
    private static Turn Watch(int pace, params string[] throws)
    {
        // The pace is stored before the game is built, so it is in place from the start of the
        // match.
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(PrefKeys.AiPace, pace);
        var g = new VersusGame(prefs);
        g.HumanBanks([1, 1, 1, 2, 3, 4], [1, 1, 1]);
        g.ScriptThrows(throws);
        g.PressNextRound();
        float t = 0, thrown = -1, pressed = -1;
        var throwsSeen = new List<string>();
        var keptSeen = new List<string>();
        // Both conditions are needed: the human's own round panel can still be up when the
        // computer starts, so the panel alone would end the loop at once. The turn is over when
        // the panel is up and the turn is the human's again.
        while (!(g.Board.roundpanel.ActiveSelf && g.Board.humanTurn))
        {
            g.Game.Step(F);
            t += F;
            // Stops a turn that does not end from looping forever; 30 s is far longer than the
            // longest turn expected here, about 4 s.
            Assert.True(t < 30, "the computer's turn ends");
            var table = g.State.allDiceNumsUnsorted;
            bool anyShown = g.Board.dices.Any(d => d.ActiveSelf);
            if (thrown < 0 && anyShown) thrown = t;
            // A throw counts as landed when the list holds as many values as dice were to be
            // rolled and no visible die is still rolling. After 555 is kept, the old list of six
            // does not match the three dice to roll, so it is not taken for the new throw.
            bool landed = table.Count == g.Board.numberOfDicesToRoll && g.Board.dices.All(d => !d.ActiveSelf || !d.Require<AiDice>().IsRolling);
            if (landed && g.State.selectedDices.Count == 0)
                AddOnce(throwsSeen, string.Concat(table));
            if (g.State.selectedDices.Count > 0)
            {
                if (pressed < 0) pressed = t;
                // The current row is zero-based while RowFaces counts from 1. The last character
                // of a face name is its value, so "dice5" gives 5.
                var row = g.RowFaces(g.Board.currentRow + 1).Where(f => f != "empty").Select(f => f[^1]);
                // Waits until the row has as many filled cells as dice selected, so a half-filled
                // row is not recorded as a set. The row number in front keeps equal sets in
                // different rows apart.
                if (row.Count() == g.State.selectedDices.Count) AddOnce(keptSeen, g.Board.currentRow + ":" + string.Concat(row));
            }
        }
        // Unused scripted dice would mean the computer stopped earlier than the test assumed.
        Assert.Equal(0, g.Random.Remaining);
        return new Turn(thrown, pressed, t, throwsSeen, keptSeen);
    }

    /// <summary>
    /// Compares only with the last entry, so a throw that stays up for many frames is listed once,
    /// while the same faces seen again after something else are listed again.
    /// </summary>
    private static void AddOnce(List<string> seen, string what)
    {
        if (seen.Count == 0 || seen[^1] != what) seen.Add(what);
    }

    /// <summary>Within a frame of the time wanted (the clock moves in frames).</summary>
    private static void At(float expected, float actual, string what) =>
        Assert.True(actual >= expected - 1e-4f && actual <= expected + F + 1e-4f, $"{what} at {actual:0.000} s, wanted {expected:0.000} s");

    [Theory]
    [InlineData(ComputerPace.Normal, 1f)]
    [InlineData(ComputerPace.Fast, 1f / 3)]
    public void Each_step_of_the_turn_takes_its_share_of_the_games_timing(int pace, float share)
    {
        // The computer keeps 1, 1, 5 and 5 for 300 and banks with two dice left, so one roll is
        // the whole turn. At a third of the pace the steps fall at about 0.067, 0.333 and 0.667 s.
        // The throw reads in landing order, the row in sorted order.
        var turn = Watch(pace, "515312");
        At(0.2f * share, turn.Thrown, "the throw");
        At(1f * share, turn.Pressed, "the dice pressed");
        At(2f * share, turn.Banked, "the bank");
        Assert.Equal(["515312"], turn.ThrowsSeen);
        Assert.Equal(["0:1155"], turn.KeptSeen);
    }

    /// <summary>
    /// Only an upper limit is set on the time here; the point is that both throws and both rows are
    /// seen even at INSTANT, where the whole turn has 0.25 s.
    /// </summary>
    [Theory]
    [InlineData(ComputerPace.Normal, 4f)]
    [InlineData(ComputerPace.Fast, 4f / 3)]
    [InlineData(ComputerPace.Instant, 0.25f)]
    public void A_turn_of_two_throws_shows_both_throws_and_both_sets_kept(int pace, float atMost)
    {
        // Three 5s kept, three dice rolled again; then 1 and 5 kept with one left and 650: bank.
        var turn = Watch(pace, "555234", "156");
        Assert.True(turn.Banked <= atMost + F, $"banked at {turn.Banked:0.000} s, wanted by {atMost:0.000} s");
        Assert.Equal(["555234", "156"], turn.ThrowsSeen);
        Assert.Equal(["0:555", "1:15"], turn.KeptSeen);
    }

    [Fact]
    public void Normal_is_the_games_own_turn_exactly_two_seconds_a_roll()
    {
        var turn = Watch(ComputerPace.Normal, "555234", "156");
        // Unlike the limit in the test above, this also fails if the bank comes early: it must
        // fall between 4 s and one frame later.
        At(4f, turn.Banked, "the bank after two rolls");
    }

    [Fact]
    public void Instant_plays_a_turn_in_a_few_frames()
    {
        var turn = Watch(ComputerPace.Instant, "515312");
        Assert.True(turn.Banked <= 8 * F, $"banked after {turn.Banked / F:0} frames");
        Assert.Equal(["515312"], turn.ThrowsSeen);
        Assert.Equal(["0:1155"], turn.KeptSeen);
    }

    /// <summary>
    /// One throw banks 300 and the other farkles, so both ways of ending the turn are tried against
    /// the fade still running.
    /// </summary>
    [Theory]
    [InlineData("515312")]
    [InlineData("223466")]
    public void After_an_instant_turn_the_round_panel_stays_up_for_the_human(string thrown)
    {
        // The human's next-round press starts the panel's fade-out; the computer's turn ends well inside it.
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(PrefKeys.AiPace, ComputerPace.Instant);
        var g = new VersusGame(prefs);
        g.HumanBanks([1, 1, 1, 2, 3, 4], [1, 1, 1]);
        g.AiTurn(thrown);
        // Gives the old fade-out time to finish. If it still acted on the panel, the panel would
        // by now be hidden or partly transparent.
        g.Game.Advance(1f);
        Assert.True(g.Board.roundpanel.ActiveSelf);
        Assert.Equal(1f, g.Board.roundpanel.Require<AlphaGroup>().Alpha);
        g.NextRound();
        Assert.True(g.Board.humanTurn);
        Assert.False(g.Board.protectivePanel.ActiveSelf);
    }

    [Fact]
    public void A_computer_farkle_at_instant_pace_still_shows_the_throw_and_ends_the_turn()
    {
        // No 1, no 5 and only pairs: nothing in 223466 scores, so the throw must be seen but no
        // kept set may be.
        var turn = Watch(ComputerPace.Instant, "223466");
        Assert.Equal(["223466"], turn.ThrowsSeen);
        Assert.Empty(turn.KeptSeen);
    }

    [Fact]
    public void The_pause_menu_switch_cycles_the_pace_and_remembers_it()
    {
        var g = new VersusGame();
        g.Press("pausebtn");
        g.Game.Advance(0.3f);
        string Caption() => g.Game.Require("pacebtn").RequireChild("caption").Require<TextLabel>().Text;
        Assert.Equal("PACE: NORMAL", Caption());
        g.Press("pacebtn");
        Assert.Equal("PACE: FAST", Caption());
        g.Press("pacebtn");
        Assert.Equal("PACE: INSTANT", Caption());
        // The default of -1 is not a pace, so a missing write cannot pass for a stored one.
        Assert.Equal(ComputerPace.Instant, g.Prefs.GetInt(PrefKeys.AiPace, -1));
        g.Press("pacebtn");
        Assert.Equal("PACE: NORMAL", Caption());
        // Each press writes once, in the order 1, 2, 0, so the switch wraps from INSTANT back to
        // NORMAL and the choice is kept without leaving the menu.
        Assert.Equal([(PrefKeys.AiPace, 1), (PrefKeys.AiPace, 2), (PrefKeys.AiPace, 0)], g.Prefs.Writes.Where(w => w.Key == PrefKeys.AiPace));
    }

    [Fact]
    public void The_menu_switch_sits_beside_the_opponent_switch_and_shows_the_stored_pace()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(PrefKeys.AiPace, ComputerPace.Fast);
        var g = new MenuGame(prefs);
        Assert.Equal("PACE\nFAST", g.Game.Require("pacebtn").RequireChild("caption").Require<TextLabel>().Text);
        var opponent = g.Game.Require("opponentbtn");
        var pace = g.Game.Require("pacebtn");
        Assert.Equal(opponent.Position.Y, pace.Position.Y);
        Assert.True(pace.Position.X > opponent.Position.X, "the pace switch is right of the opponent switch");
        // Starting from the stored FAST, one press must move on to INSTANT, which shows that the
        // switch continues from the stored pace and does not start over.
        g.Press("pacebtn");
        Assert.Equal(ComputerPace.Instant, g.Prefs.GetInt(PrefKeys.AiPace, -1));
    }

    [Fact]
    public void A_stored_pace_the_game_never_writes_plays_at_normal()
    {
        var prefs = new MemoryPreferenceStore();
        // The switch writes 0, 1 and 2; 7 lies outside that range and must be read as NORMAL.
        prefs.SetInt(PrefKeys.AiPace, 7);
        Assert.Equal(ComputerPace.Normal, ComputerPace.Read(prefs));
    }
}
