/*
 * Drives a headless single-player board by key presses and checks the state each press leaves
 * behind. Tests that follow a course of play go through the Key helper, which presses and then
 * runs the virtual clock; tests of reachability call Keys.Press directly, because its result tells
 * whether the key found a control to act on. Dice faces come from Script or Roll, so the expected
 * scores are fixed.
 */
using HotDice.Platform;
using K = HotDice.Platform.Key;

namespace HotDice.Tests.Single;

/// <summary>A key does what a tap on its control does, through the same handler and guards, and nothing when that control is out of reach.</summary>
public class KeyboardTests
{
    /// <summary>
    /// Drops the result of Press, so a refused key shows only in the state checked later. In
    /// expressions the name Key means this method, which is why the key type goes by its alias K.
    /// </summary>
    private static void Key(SingleGame g, K key)
    {
        g.Game.Keys.Press(key);
        g.Game.Advance(0.05f);
    }

    [Fact]
    public void A_round_can_be_played_with_the_keyboard_alone()
    {
        var g = new SingleGame();
        g.Script(1, 5, 3, 1, 1, 2);
        Key(g, K.Space);
        g.WaitForThrow(6);
        // Digits pick dice by place on the table, not by face: places 1, 4 and 5 hold 1s and place
        // 2 holds the 5.
        Key(g, K.D1);
        Key(g, K.D4);
        Key(g, K.D5);
        Key(g, K.D2);
        Assert.Equal([1, 1, 1, 5], g.State.selectedDiceNums);
        Key(g, K.Backspace);
        Assert.Equal([1, 1, 1], g.State.selectedDiceNums);
        Key(g, K.Enter);
        Assert.Equal(1000, g.Board.score);
        Assert.True(g.Board.roundpanel.ActiveSelf);
        Key(g, K.N);
        g.Game.Advance(0.5f);
        Assert.False(g.Board.roundpanel.ActiveSelf);
        Assert.Equal(["ROUND 1=1000"], g.History());
    }

    public static TheoryData<string, K> KeysThatMustDoNothing => new()
    {
        { "a die key before any throw", K.D3 },
        { "backspace with nothing set aside", K.Backspace },
        { "roll under the round panel", K.Space },
        { "a die key under the round panel", K.D1 },
        { "collect under the round panel", K.Enter },
        { "next round with no panel", K.N },
    };

    [Theory]
    [MemberData(nameof(KeysThatMustDoNothing))]
    public void A_key_whose_control_is_hidden_covered_or_disabled_does_nothing(string situation, K key)
    {
        var g = new SingleGame();
        // The wording of the data row chooses the setup: a text with this phrase banks 1000 first,
        // the others press the key on an untouched board.
        if (situation.Contains("under the round panel"))
        {
            g.Roll(1, 1, 1, 2, 3, 4);
            g.SelectAll(1, 1, 1);
            g.Collect();
        }
        // The sound count is part of the snapshot, so a refused key may not even click.
        var before = (g.Board.score, g.State.selectedDiceNums.Count, g.State.throwPending, g.Board.roundpanel.ActiveSelf, g.Audio.OneShots.Count);
        Assert.False(g.Game.Keys.Press(key), situation);
        g.Game.Advance(0.5f);
        Assert.Equal(before, (g.Board.score, g.State.selectedDiceNums.Count, g.State.throwPending, g.Board.roundpanel.ActiveSelf, g.Audio.OneShots.Count));
    }

    [Fact]
    public void Music_and_effects_keys_switch_like_their_buttons()
    {
        var g = new SingleGame();
        Key(g, K.M);
        Key(g, K.S);
        Assert.Equal(0, g.Prefs.GetInt("bgm", 1));
        Assert.Equal(0, g.Prefs.GetInt("sfx", 1));
    }

    [Fact]
    public void Arrows_move_a_focus_between_reachable_buttons_and_enter_presses_it()
    {
        var g = new SingleGame();
        g.Roll(1, 1, 1, 2, 3, 4);
        g.SelectAll(1, 1, 1);
        g.Collect();
        // Under the round panel only its own button and the pause button above it can take focus.
        Assert.True(g.Game.Keys.Press(K.Down));
        Assert.Equal("pausebtn", g.Game.Keys.Focused!.Name);
        Assert.True(g.Game.Keys.Press(K.Down));
        Assert.Equal("nextroundbtn", g.Game.Keys.Focused!.Name);
        // Nothing reachable lies below the button, so Press reports false, yet the focus stays
        // there for Enter.
        Assert.False(g.Game.Keys.Press(K.Down));
        Key(g, K.Enter);
        g.Game.Advance(0.5f);
        Assert.False(g.Board.roundpanel.ActiveSelf);
    }

    [Fact]
    public void Escape_opens_the_pause_panel_and_closes_it_again_and_the_table_keys_wait_meanwhile()
    {
        var g = new SingleGame();
        var panel = g.Game.SceneRoot.SelfAndDescendants().Select(o => o.Get<HotDice.Shell.PauseMenuScript>()).First(p => p is not null)!.pauseMenuPanel;
        Key(g, K.Escape);
        g.Game.Advance(0.3f);
        Assert.True(panel.ActiveSelf);
        Assert.False(g.Game.Keys.Press(K.Space), "the roll key is covered by the pause panel");
        Key(g, K.Escape);
        g.Game.Advance(0.3f);
        Assert.False(panel.ActiveSelf);
        Assert.True(g.Game.Keys.Press(K.Space));
    }
}
