using HotDice.Modes.Versus;
using HotDice.Platform;
using HotDice.Shell;

namespace HotDice.Tests.Versus;

/// <summary>
/// The computer's turn at any frame rate and across a long frame: a die takes a face a frame, so below about
/// 13 frames a second its dice are still in the air when its step is due. The turn keeps its pace's timing
/// whenever the dice have landed by then, and otherwise acts as soon as they have (the watch tests them on the
/// next fixed tick); it always ends, showing every throw and every set kept.
/// </summary>
public class AiFrameRateTests
{
    /// <summary>One roll of the computer: when it began, when all its dice were down, when it pressed its choice.</summary>
    private sealed record Roll(double Started, double Down, double Pressed);

    private sealed record Turn(List<Roll> Rolls, double Ended, List<string> ThrowsSeen, List<string> KeptSeen);

    /// <summary>
    /// Plays the computer's turn on frames of <paramref name="frame"/> seconds, with one frame of
    /// <paramref name="hitch"/> seconds at <paramref name="hitchAt"/> seconds into the turn, and notes when each
    /// step came and what a player would have seen.
    /// </summary>
    private static Turn Play(int pace, float frame, string[] throws, float hitchAt = -1, float hitch = 0)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(PrefKeys.AiPace, pace);
        var g = new VersusGame(prefs);
        g.HumanBanks([1, 1, 1, 2, 3, 4], [1, 1, 1]);
        g.ScriptThrows(throws);
        int logged = g.Log.Lines.Count;
        double start = g.Game.Clock.Time;
        g.PressNextRound();
        var rolls = new List<Roll>();
        var throwsSeen = new List<string>();
        var keptSeen = new List<string>();
        double down = -1, started = -1;
        bool hitched = hitchAt < 0;
        while (true)
        {
            double now = g.Game.Clock.Time - start;
            for (; logged < g.Log.Lines.Count; logged++)
                if (g.Log.Lines[logged] == "AI TURN") (started, down) = (now, -1);
            if (g.Board.roundpanel.ActiveSelf && g.Board.humanTurn) break;
            var table = g.State.allDiceNumsUnsorted;
            bool landed = table.Count == g.Board.numberOfDicesToRoll && g.Board.dices.All(d => !d.ActiveSelf || !d.Require<AiDice>().IsRolling);
            if (landed && g.State.selectedDices.Count == 0)
            {
                AddOnce(throwsSeen, string.Concat(table));
                if (down < 0) down = now;
            }
            if (g.State.selectedDices.Count > 0)
            {
                // Until this roll's throw the table still holds the last roll's choice.
                if (down >= 0 && (rolls.Count == 0 || rolls[^1].Started != started)) rolls.Add(new Roll(started, down, now));
                var row = g.RowFaces(g.Board.currentRow + 1).Where(f => f != "empty").Select(f => f[^1]);
                if (row.Count() == g.State.selectedDices.Count) AddOnce(keptSeen, g.Board.currentRow + ":" + string.Concat(row));
            }
            Assert.True(now < 60, $"the computer's turn ends (at {1 / frame:0} frames a second, {now:0.0} s in)");
            if (!hitched && now + frame > hitchAt)
            {
                hitched = true;
                g.Game.Step(hitch);
            }
            else g.Game.Step(frame);
        }
        Assert.Equal(0, g.Random.Remaining);
        return new Turn(rolls, g.Game.Clock.Time - start, throwsSeen, keptSeen);
    }

    private static void AddOnce(List<string> seen, string what)
    {
        if (seen.Count == 0 || seen[^1] != what) seen.Add(what);
    }

    public static TheoryData<int, int> PacesAndRates()
    {
        var data = new TheoryData<int, int>();
        foreach (int pace in new[] { ComputerPace.Normal, ComputerPace.Fast, ComputerPace.Instant })
            foreach (int fps in new[] { 5, 8, 10, 13, 30, 60, 144 })
                data.Add(pace, fps);
        return data;
    }

    [Theory]
    [MemberData(nameof(PacesAndRates))]
    public void Each_roll_acts_at_its_step_or_in_the_frame_its_dice_are_down_whichever_is_later(int pace, int fps)
    {
        float frame = 1f / fps, step = ComputerPace.Factor(pace);
        // Three 5s kept and three dice rolled again; then 1 and 5 kept with one die left and 650: bank.
        var turn = Play(pace, frame, ["555234", "156"]);
        Assert.Equal(["555234", "156"], turn.ThrowsSeen);
        Assert.Equal(["0:555", "1:15"], turn.KeptSeen);
        Assert.Equal(2, turn.Rolls.Count);
        foreach (var roll in turn.Rolls)
        {
            Assert.True(roll.Down > roll.Started, "the dice were seen down before the choice");
            // Down in one frame, tested on the next fixed tick and chosen in the same frame.
            Within(Math.Max(roll.Started + step, roll.Down), frame + GameClock.FixedStep, roll.Pressed, "the dice pressed");
        }
        Within(turn.Rolls[1].Pressed + step, frame, turn.Ended, "the bank");
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void At_a_normal_frame_rate_normal_keeps_the_games_timing_of_two_seconds_a_roll(int fps)
    {
        float frame = 1f / fps;
        var turn = Play(ComputerPace.Normal, frame, ["555234", "156"]);
        Within(1, frame, turn.Rolls[0].Pressed, "the first dice pressed");
        Within(2, 2 * frame, turn.Rolls[1].Started, "the second roll");
        Within(4, 3 * frame, turn.Ended, "the bank after two rolls");
    }

    [Theory]
    // In the frame after the press (the first after an idle sleep), with the dice in the air, as the choice is
    // due, between the choice and the next roll, and across the second roll's throw.
    [InlineData(ComputerPace.Normal, 0f)]
    [InlineData(ComputerPace.Normal, 0.3f)]
    [InlineData(ComputerPace.Normal, 0.95f)]
    [InlineData(ComputerPace.Normal, 1.5f)]
    [InlineData(ComputerPace.Normal, 2.1f)]
    [InlineData(ComputerPace.Fast, 0f)]
    [InlineData(ComputerPace.Fast, 0.4f)]
    [InlineData(ComputerPace.Instant, 0f)]
    public void A_two_second_frame_anywhere_in_the_turn_leaves_it_to_end_showing_every_throw_and_keep(int pace, float at)
    {
        var turn = Play(pace, Harness.Frame, ["555234", "156"], hitchAt: at, hitch: 2f);
        Assert.Equal(["555234", "156"], turn.ThrowsSeen);
        Assert.Equal(["0:555", "1:15"], turn.KeptSeen);
        Assert.All(turn.Rolls, r => Assert.True(r.Pressed > r.Down && r.Down > r.Started, $"pressed at {r.Pressed:0.00} s, down at {r.Down:0.00} s"));
    }

    [Theory]
    [InlineData(5)]
    [InlineData(60)]
    public void A_computer_farkle_ends_the_turn_at_any_frame_rate(int fps)
    {
        var turn = Play(ComputerPace.Normal, 1f / fps, ["223466"]);
        Assert.Equal(["223466"], turn.ThrowsSeen);
        Assert.Empty(turn.KeptSeen);
    }

    /// <summary>At the time wanted or up to <paramref name="late"/> after it (the clock moves in frames).</summary>
    private static void Within(double expected, float late, double actual, string what) =>
        Assert.True(actual >= expected - 1e-4 && actual <= expected + late + 1e-4,
            $"{what} at {actual:0.000} s, wanted {expected:0.000} s (up to {late:0.000} s later)");
}
