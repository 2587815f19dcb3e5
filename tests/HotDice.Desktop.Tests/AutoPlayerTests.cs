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
    [InlineData(SceneNames.Game, 1)]
    [InlineData(SceneNames.Game, 7)]
    [InlineData(SceneNames.AiGame, 1)]
    [InlineData(SceneNames.AiGame, 7)]
    [InlineData(SceneNames.TwoPlayerGame, 1)]
    [InlineData(SceneNames.TwoPlayerGame, 7)]
    public void ItPlaysAGameToItsEnd_ThenStartsTheSameBoardAgain(string scene, int seed)
    {
        var game = HotDiceApp.Create(new GameServices { Random = new SeededRandom(seed) }, loadFirstScene: false);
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
