using System.Numerics;
using HotDice.Platform;
using HotDice.Scenes;
using HotDice.Shell;

namespace HotDice.Tests.Shape;

/// <summary>Whether a panel over the whole screen lies over the pause button or under it is what the panel declares, not where it was built.</summary>
public class PanelsOverPauseTests
{
    [Theory]
    [InlineData(SceneNames.Game)]
    [InlineData(SceneNames.AiGame)]
    [InlineData(SceneNames.TwoPlayerGame)]
    public void The_pause_panel_and_what_opens_from_it_lie_over_the_pause_button_and_the_boards_panels_under_it(string scene)
    {
        var game = HotDiceApp.Create(new GameServices { Random = new ScriptedRandom(new SeededRandom(5)) }, loadFirstScene: false);
        game.LoadSceneNow(scene);
        using (game.Enter())
        {
            // Built last, after the pause button, yet one of the board's own panels: it stays under the button.
            Panels.Modal(game.SceneRoot, "latepanel");
            // Built last too, and declared to open from the pause panel: it lies over the button.
            Panels.Modal(game.SceneRoot, "latepausepage").Add(new TableRegion(TableShape.Region.OverPause));
        }
        game.Step(Harness.Frame);
        game.SetCanvasSize(new Vector2(2560, 1080) * (Canvas.LandscapeHeight / 1080f));
        game.Step(Harness.Frame);
        var shape = game.Require("tableshape").Require<TableShape>();
        Assert.Equal(["diceStatsPanel", "howToPanel", "latepausepage", "pauseMenuPanel"], shape.PanelsOverPause.Select(p => p.Name).Order(StringComparer.Ordinal));
        Assert.Contains("latepanel", shape.PanelsUnderPause.Select(p => p.Name));
        Assert.Contains("roundpanel", shape.PanelsUnderPause.Select(p => p.Name));
        Assert.Contains("gameOverPanel", shape.PanelsUnderPause.Select(p => p.Name));
    }
}
