using HotDice.Scenes;
using HotDice.Desktop.Ads;
using HotDice.Desktop.Rendering;
using HotDice.Desktop.Services;
using HotDice.Modes.Single;
using HotDice.Platform;
using HotDice.Shell;

namespace HotDice.Desktop.Tests;

/// <summary>
/// What the host makes ready ahead of its first draw, chosen from a headless game with the desktop's ads over
/// it: the pictures and text sizes of what a screen shows or is one step from showing (dice before the first
/// throw, the round-over and game-over panels, the banner before its ad has loaded), not the pages further in,
/// and nothing above the sizes that would weigh on memory for a screen seldom opened.
/// </summary>
public sealed class LookAheadTests
{
    private const float Scale = 0.5f;

    private static (Game Game, HouseAdView Ads) Board(string scene)
    {
        var log = new DesktopLog(false, stderr: new StringWriter());
        var network = new LocalAdNetwork(new BuildSettings(), () => 0.5, log);
        var game = HotDiceApp.Create(new GameServices { Ads = network, Log = log, Random = new ScriptedRandom() }, loadFirstScene: false);
        var view = (HouseAdView)network.Attach(game);
        game.LoadSceneNow(scene);
        game.Step(1f / 60);
        return (game, view);
    }

    private static IEnumerable<ViewObject> Tree(ViewObject node) => node.Children.SelectMany(Tree).Prepend(node);

    private static (bool, int) AtlasOf(TextLabel label) => (label.Bold, FontSet.AtlasSizeFor(label.FontSize * Scale));

    [Fact]
    public void The_single_board_wants_its_dice_its_panels_texts_and_the_banner_not_yet_shown()
    {
        var (game, ads) = Board(SceneNames.Game);
        var (pictures, atlases) = LookAhead.Wanted(game, Scale, 1f);
        var board = game.Require("dices").Require<DiceRoll>();
        Assert.False(board.dices[0].ActiveSelf);
        Assert.False(ads.Banner.ActiveSelf);
        Assert.All(board.dices, d => Assert.Contains(d.Require<Image>().Sprite!, pictures));
        Assert.All(Tree(ads.Banner).Select(o => o.Get<Image>()?.Sprite).OfType<Sprite>(), s => Assert.Contains(s, pictures));
        var texts = Tree(ads.Banner).Concat(Tree(board.roundpanel)).Concat(Tree(board.gameOverPanel))
            .Select(o => o.Get<TextLabel>()).OfType<TextLabel>().Select(AtlasOf).Where(a => a.Item2 <= LookAhead.MaxAtlasSize).ToList();
        Assert.NotEmpty(texts);
        Assert.All(texts, a => Assert.Contains(a, atlases));
    }

    [Theory]
    [InlineData(SceneNames.MainMenu)]
    [InlineData(SceneNames.Game)]
    [InlineData(SceneNames.AiGame)]
    [InlineData(SceneNames.TwoPlayerGame)]
    public void No_scene_holds_pages_further_in_or_pictures_and_atlases_past_the_limits(string scene)
    {
        var (game, _) = Board(scene);
        var (pictures, atlases) = LookAhead.Wanted(game, Scale, 1f);
        Assert.NotEmpty(pictures);
        Assert.DoesNotContain(pictures, s => s.Name.StartsWith("howto_", StringComparison.Ordinal));
        Assert.All(pictures, s => Assert.InRange((long)s.Width * s.Height * 4, 1, LookAhead.MaxPictureBytes));
        Assert.All(atlases, a => Assert.InRange(a.Size, 1, LookAhead.MaxAtlasSize));
    }
}
