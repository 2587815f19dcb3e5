using HotDice.Modes.Single;
using HotDice.Modes.TwoPlayer;
using HotDice.Modes.Versus;
using HotDice.Platform;
using HotDice.Shell;
using HotDice.Table;

namespace HotDice.Tests.Monkey;

/// <summary>Faults the random player found, each pinned on every board it could happen on.</summary>
public class MonkeyFindingsTests
{
    [Theory]
    [InlineData(SceneNames.Game, false)]
    [InlineData(SceneNames.AiGame, false)]
    [InlineData(SceneNames.TwoPlayerGame, false)]
    [InlineData(SceneNames.Game, true)]
    [InlineData(SceneNames.AiGame, true)]
    [InlineData(SceneNames.TwoPlayerGame, true)]
    public void Collect_pressed_before_the_throw_is_checked_is_refused_and_the_throw_decides_the_round(string scene, bool landed)
    {
        switch (scene)
        {
            case SceneNames.Game: CollectBeforeTheCheck(new BoardGame<DiceRoll, Dice>(scene), landed); break;
            case SceneNames.AiGame: CollectBeforeTheCheck(new BoardGame<VsAiScript, AiDice>(scene), landed); break;
            default: CollectBeforeTheCheck(new BoardGame<TwoPlayerGameScript, TwoPlayerDice>(scene), landed); break;
        }
    }

    [Theory]
    [InlineData(SceneNames.Game)]
    [InlineData(SceneNames.AiGame)]
    [InlineData(SceneNames.TwoPlayerGame)]
    public void A_die_taken_back_and_roll_pressed_in_one_frame_throws_nothing_without_a_die_set_aside(string scene)
    {
        switch (scene)
        {
            case SceneNames.Game: TakeBackAndRoll(new BoardGame<DiceRoll, Dice>(scene)); break;
            case SceneNames.AiGame: TakeBackAndRoll(new BoardGame<VsAiScript, AiDice>(scene)); break;
            default: TakeBackAndRoll(new BoardGame<TwoPlayerGameScript, TwoPlayerDice>(scene)); break;
        }
    }

    private static void TakeBackAndRoll<TBoard, TDie>(BoardGame<TBoard, TDie> g)
        where TBoard : TableBoard<TBoard>
        where TDie : DieBase<TBoard>
    {
        g.Roll(1, 2, 3, 4, 6, 6);
        g.Select(1);
        Assert.True(g.State.rollEnabled);

        // Both taps land before the next tick of the watch, as a quick double tap or Backspace and Space can.
        g.Game.Click("row1cell1");
        g.Game.Click("rollbtn");
        g.Game.Advance(1.5f);

        Assert.Equal(0, g.Board.currentRow);
        Assert.False(g.State.throwPending);
        Assert.Equal([1, 2, 3, 4, 6, 6], g.State.allDiceNums);
        Assert.Empty(g.State.selectedDiceNums);
    }

    /// <param name="landed">Pressed in the frame the last die landed, before the watch's tick; else while the dice roll.</param>
    private static void CollectBeforeTheCheck<TBoard, TDie>(BoardGame<TBoard, TDie> g, bool landed)
        where TBoard : TableBoard<TBoard>
        where TDie : DieBase<TBoard>
    {
        // Three 1s set aside: 1000 on the table, enough to bank.
        g.Roll(1, 1, 1, 2, 3, 4);
        g.SelectAll(1, 1, 1);
        Assert.True(g.State.collectEnabled);

        // The other three are thrown onto a farkle, and collect is pressed before the watch has seen it.
        g.Script(2, 3, 4);
        g.Press("rollbtn");
        g.Game.Advance(0.25f);
        Assert.Contains(g.Board.dices, d => d.ActiveInHierarchy && d.Require<TDie>().IsRolling);
        if (landed) g.Game.AdvanceUntil(() => g.State.allDiceNums.Count == 3 && !g.Board.farkleChecked, what: "the dice landed, unchecked");
        g.Press("collectbtn");
        Assert.False(g.Board.roundpanel.ActiveSelf, "no round-over panel for a bank before the throw is checked");
        g.Game.Advance(3f);

        // The throw farkled: nothing was banked, and the panel says farkle.
        Assert.Equal(0, g.Board.score);
        var title = g.Board.roundoverfarkle.Text;
        Assert.Contains("farkle", title, StringComparison.OrdinalIgnoreCase);
    }

    [Theory]
    [InlineData("111234")]
    [InlineData("234662")]
    public void A_computers_turn_played_within_the_panels_fade_out_still_shows_its_round_over_panel(string throws)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(PrefKeys.AiPace, ComputerPace.Instant);
        var g = new Tests.Versus.VersusGame(prefs);
        g.HumanBanks([1, 1, 1, 2, 3, 4], [1, 1, 1]);
        g.ScriptThrows(throws);
        g.PressNextRound();
        // At the quickest pace the computer's turn is over before the human's panel has faded out.
        g.Game.AdvanceUntil(() => g.Board.historyAi.Count == 1, limitSeconds: 5, what: "the computer's turn to end");
        g.Game.Advance(1f);

        Assert.True(g.Board.roundpanel.ActiveSelf, "the round-over panel of the computer's turn is up");
        Assert.Equal(1f, g.Board.roundpanel.Require<AlphaGroup>().Alpha);
        Assert.True(g.Board.humanTurn);
        g.NextRound();
        Assert.False(g.Board.roundpanel.ActiveSelf);
        Assert.True(g.ButtonOn("rollbtn"));
    }
}
