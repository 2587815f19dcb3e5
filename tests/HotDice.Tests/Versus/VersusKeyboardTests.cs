using K = HotDice.Platform.Key;

namespace HotDice.Tests.Versus;

public class VersusKeyboardTests
{
    [Theory]
    [InlineData(K.Space)]
    [InlineData(K.Enter)]
    [InlineData(K.D1)]
    [InlineData(K.Backspace)]
    public void Table_keys_do_nothing_during_the_computers_turn(K key)
    {
        var g = new VersusGame();
        g.HumanBanks([1, 1, 1, 2, 3, 4], [1, 1, 1]);
        g.ScriptThrows("515312");
        g.PressNextRound();
        g.Game.Advance(1.2f);
        Assert.True(g.Board.aiTurn);
        var before = (g.State.selectedDiceNums.Count, g.Board.scoreAI, g.Board.score);
        Assert.False(g.Game.Keys.Press(key));
        Assert.Equal(before, (g.State.selectedDiceNums.Count, g.Board.scoreAI, g.Board.score));
    }

    [Fact]
    public void N_leaves_the_round_panel_and_hands_the_turn_on()
    {
        var g = new VersusGame();
        g.HumanBanks([1, 1, 1, 2, 3, 4], [1, 1, 1]);
        g.ScriptThrows("515312");
        Assert.True(g.Game.Keys.Press(K.N));
        g.Game.Advance(0.5f);
        Assert.True(g.Board.aiTurn);
        Assert.False(g.Board.roundpanel.ActiveSelf);
    }
}
