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
    [InlineData(SceneNames.Game)]
    [InlineData(SceneNames.AiGame)]
    [InlineData(SceneNames.TwoPlayerGame)]
    public void Collect_pressed_while_the_thrown_dice_still_roll_is_refused_and_the_throw_decides_the_round(string scene)
    {
        switch (scene)
        {
            case SceneNames.Game: CollectDuringTheRoll(new BoardGame<DiceRoll, Dice>(scene)); break;
            case SceneNames.AiGame: CollectDuringTheRoll(new BoardGame<VsAiScript, AiDice>(scene)); break;
            default: CollectDuringTheRoll(new BoardGame<TwoPlayerGameScript, TwoPlayerDice>(scene)); break;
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

    private static void CollectDuringTheRoll<TBoard, TDie>(BoardGame<TBoard, TDie> g)
        where TBoard : TableBoard<TBoard>
        where TDie : DieBase<TBoard>
    {
        // Three 1s set aside: 1000 on the table, enough to bank.
        g.Roll(1, 1, 1, 2, 3, 4);
        g.SelectAll(1, 1, 1);
        Assert.True(g.State.collectEnabled);

        // The other three are thrown onto a farkle, and collect is pressed while they tumble.
        g.Script(2, 3, 4);
        g.Press("rollbtn");
        g.Game.Advance(0.25f);
        Assert.Contains(g.Board.dices, d => d.ActiveInHierarchy && d.Require<TDie>().IsRolling);
        g.Press("collectbtn");
        g.Game.Advance(0.1f);
        Assert.False(g.Board.roundpanel.ActiveSelf, "no round-over panel for a bank while the throw is in the air");
        g.Game.Advance(3f);

        // The throw farkled: nothing was banked, and the panel says farkle.
        Assert.Equal(0, g.Board.score);
        var title = g.Board.roundoverfarkle.Text;
        Assert.Contains("farkle", title, StringComparison.OrdinalIgnoreCase);
    }
}
