using HotDice.Modes.Single;
using HotDice.Modes.TwoPlayer;
using HotDice.Modes.Versus;
using HotDice.Platform;
using HotDice.Shell;

namespace HotDice.Desktop.Tests;

/// <summary>The auto player that long runs and speed figures lean on plays each board it is given to the end, headless.</summary>
public class AutoPlayerTests
{
    private const float Frame = 1f / 60;
    // An hour of game time: a match against the computer, whose steps take a second each, ends well before.
    private const int MaxFrames = 60 * 60 * 60;

    [Theory]
    [InlineData(SceneNames.Game, 1, "00000000")]
    [InlineData(SceneNames.Game, 7, "00000000")]
    [InlineData(SceneNames.AiGame, 1, "00000000")]
    [InlineData(SceneNames.AiGame, 7, "00000000")]
    [InlineData(SceneNames.TwoPlayerGame, 1, "00000000")]
    [InlineData(SceneNames.TwoPlayerGame, 7, "00000000")]
    // An opening score: a bank under it is refused, so the player throws on as the Classic computer does.
    [InlineData(SceneNames.Game, 1, "03000000")]
    [InlineData(SceneNames.AiGame, 7, "01011111")]
    [InlineData(SceneNames.TwoPlayerGame, 1, "11000000")]
    public void ItPlaysAGameToItsEnd_ThenStartsTheSameBoardAgain(string scene, int seed, string rules)
    {
        var prefs = new MemoryPreferenceStore();
        HouseRules.Write(prefs, HotDice.Rules.RuleSet.FromId(rules)!);
        var game = HotDiceApp.Create(new GameServices { Random = new SeededRandom(seed), Preferences = prefs }, loadFirstScene: false);
        game.LoadSceneNow(scene);
        var player = new AutoPlayer();
        int frames = 0;
        while (!player.AtGameOver && frames++ < MaxFrames)
        {
            player.Act(game);
            game.Step(Frame);
        }
        Assert.True(player.AtGameOver, $"{scene}, seed {seed}: no game-over panel in {MaxFrames} frames");
        Assert.Equal(1, player.GamesFinished);
        var table = game.Require("dices");
        // The player's own side banked: the computer's points alone would also end a match.
        int banked = scene switch
        {
            SceneNames.Game => table.Require<DiceRoll>().score,
            SceneNames.AiGame => table.Require<VsAiScript>().score,
            _ => table.Require<TwoPlayerGameScript>().score,
        };
        Assert.True(banked > 0, $"{scene}, seed {seed}: the auto player's side banked nothing");

        player.Restart(game);
        game.Step(Frame);
        Assert.Equal(scene, game.ActiveSceneName);
        Assert.False(player.AtGameOver);
    }
}
