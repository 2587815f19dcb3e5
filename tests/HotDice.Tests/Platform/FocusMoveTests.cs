/*
 * Checks keyboard focus on whole scenes instead of made-up rectangles, so moving a button in a
 * layout can change a result here. The two tables share one pattern: put the ring on a named
 * button, press one arrow, and compare the name of the button that holds the focus afterwards. The
 * first table runs on freshly loaded scenes, the second on a board with dice thrown. The last test
 * separates holding the focus from showing it.
 */
using HotDice.Platform;
using HotDice.Shell;
using HotDice.Tests.Single;
using K = HotDice.Platform.Key;

namespace HotDice.Tests.Platform;

/// <summary>
/// The arrows move the ring to the next row's button in line with the current one (the first in reading order
/// among several) before one further ahead; with none in line, to the nearest ahead, straight on before aside.
/// </summary>
public class FocusMoveTests
{
    /// <summary>
    /// Each row gives scene, starting button, arrow and expected button. Moves need not reverse: Up
    /// from pacebtn reaches singleplayer, but Down from there goes to versusai, the first of the
    /// row of three.
    /// </summary>
    public static TheoryData<string, string, K, string> Moves => new()
    {
        // The main menu: a wide button over a row of three, then wide ones again.
        { SceneNames.MainMenu, "singleplayer", K.Down, "versusai" },
        { SceneNames.MainMenu, "versushuman", K.Up, "versusai" },
        { SceneNames.MainMenu, "versusai", K.Up, "singleplayer" },
        { SceneNames.MainMenu, "versusai", K.Down, "versushuman" },
        { SceneNames.MainMenu, "opponentbtn", K.Down, "onlinebtn" },
        { SceneNames.MainMenu, "pacebtn", K.Up, "singleplayer" },
        { SceneNames.MainMenu, "pacebtn", K.Down, "onlinebtn" },
        { SceneNames.MainMenu, "versusai", K.Right, "opponentbtn" },
        { SceneNames.MainMenu, "opponentbtn", K.Right, "pacebtn" },
        { SceneNames.MainMenu, "pacebtn", K.Left, "opponentbtn" },
        { SceneNames.MainMenu, "opponentbtn", K.Left, "versusai" },
        { SceneNames.MainMenu, "versushuman", K.Down, "howtoplaybtn" },
        { SceneNames.MainMenu, "howtoplaybtn", K.Up, "versushuman" },
        { SceneNames.MainMenu, "storebtn", K.Down, "musicbtn" },
        { SceneNames.MainMenu, "musicbtn", K.Up, "storebtn" },
        { SceneNames.MainMenu, "moreGamesbtn", K.Up, "storebtn" },
        { SceneNames.MainMenu, "musicbtn", K.Right, "sfxbtn" },
        { SceneNames.MainMenu, "languagebtn", K.Right, "moreGamesbtn" },
        { SceneNames.MainMenu, "moreGamesbtn", K.Left, "languagebtn" },
        // A board before the first throw: the header's buttons, the "?", ROLL and COLLECT.
        { SceneNames.Game, "pausebtn", K.Right, "musicbtn" },
        { SceneNames.Game, "musicbtn", K.Right, "sfxbtn" },
        { SceneNames.Game, "rollbtn", K.Up, "pausebtn" },
        { SceneNames.Game, "rollbtn", K.Right, "collectbtn" },
        { SceneNames.Game, "collectbtn", K.Left, "rollbtn" },
        { SceneNames.Game, "collectbtn", K.Up, "scoringbtn" },
        { SceneNames.Game, "scoringbtn", K.Up, "sfxbtn" },
        { SceneNames.Game, "scoringbtn", K.Down, "collectbtn" },
        { SceneNames.AiGame, "rollbtn", K.Up, "pausebtn" },
        { SceneNames.AiGame, "rollbtn", K.Right, "collectbtn" },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void An_arrow_moves_the_ring_to_the_button_a_player_expects(string scene, string from, K arrow, string to)
    {
        // The first scene is not loaded here because each row names its own, and the fixed seed
        // keeps the runs alike.
        var game = HotDiceApp.Create(new GameServices { Random = new ScriptedRandom(new SeededRandom(3)), Settings = new BuildSettings { DeveloperPageUrl = "https://example.test/dev", DeveloperId = "hotdice" } }, loadFirstScene: false);
        game.LoadSceneNow(scene);
        game.Step(Harness.Frame);
        game.Keys.FocusOn(game.Require(from));
        // Press must report that it moved the ring before the target is compared, so a dead arrow
        // fails with its own message and not as a wrong button.
        Assert.True(game.Keys.Press(arrow), $"{arrow} from {from} moves");
        Assert.Equal(to, game.Keys.Focused!.Name);
    }

    /// <summary>
    /// The dice form two rows, die1 to die3 above die4 to die6. Once thrown they lie between header
    /// and footer: Up from rollbtn now stops at die4, where the table above has it reach pausebtn.
    /// </summary>
    public static TheoryData<string, K, string> DiceMoves => new()
    {
        { "die1", K.Right, "die2" },
        { "die2", K.Right, "die3" },
        { "die3", K.Left, "die2" },
        { "die1", K.Down, "die4" },
        { "die5", K.Up, "die2" },
        { "die6", K.Down, "collectbtn" },
        { "die4", K.Down, "rollbtn" },
        { "pausebtn", K.Down, "hintbtn" },
        { "hintbtn", K.Down, "die1" },
        { "rollbtn", K.Up, "die4" },
    };

    [Theory]
    [MemberData(nameof(DiceMoves))]
    public void Over_thrown_dice_the_arrows_walk_the_grid(string from, K arrow, string to)
    {
        var g = new SingleGame();
        // The 1s and the 5 score, so this throw is no farkle and the turn stays open.
        g.Roll(1, 5, 3, 1, 1, 2);
        g.Game.Keys.FocusOn(g.Game.Require(from));
        Assert.True(g.Game.Keys.Press(arrow), $"{arrow} from {from} moves");
        Assert.Equal(to, g.Game.Keys.Focused!.Name);
    }

    [Fact]
    public void The_ring_shows_only_while_a_tap_could_reach_its_button()
    {
        // Pause, arrows to HOW TO PLAY, Enter: the page covers the pause menu and its button.
        var g = new SingleGame();
        Assert.True(g.Game.Keys.Press(K.Escape));
        g.Game.Advance(0.5f);
        g.Game.Keys.FocusOn(g.Game.Require("howtobtn"));
        Assert.Same(g.Game.Require("howtobtn"), g.Game.Keys.ShownFocus(g.Game.BuildDrawList()));

        Assert.True(g.Game.Keys.Press(K.Enter));
        g.Game.Advance(0.5f);
        // Covering the button does not take the focus from it. Focused still returns the same
        // object, while ShownFocus, which is given the current draw list, returns null and so no
        // ring is due.
        Assert.Same(g.Game.Require("howtobtn"), g.Game.Keys.Focused);
        Assert.Null(g.Game.Keys.ShownFocus(g.Game.BuildDrawList()));
    }
}
