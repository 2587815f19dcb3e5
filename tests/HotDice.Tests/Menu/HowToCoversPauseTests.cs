using System.Numerics;
using HotDice.Platform;
using HotDice.Scenes;
using HotDice.Shell;

namespace HotDice.Tests.Menu;

/// <summary>
/// A how-to page opened from the pause panel lies wholly over it: nothing of the pause panel shows around the
/// page, on every board, in either shape of window, however many buttons the pause panel has gathered.
/// </summary>
public class HowToCoversPauseTests
{
    public static TheoryData<string, bool, int> Boards()
    {
        var data = new TheoryData<string, bool, int>();
        foreach (var scene in new[] { SceneNames.Game, SceneNames.AiGame, SceneNames.TwoPlayerGame })
            foreach (bool landscape in new[] { false, true })
                foreach (int extra in new[] { 0, 1, 3, 6 })
                    data.Add(scene, landscape, extra);
        return data;
    }

    [Theory]
    [MemberData(nameof(Boards))]
    public void The_how_to_page_covers_every_piece_of_the_pause_panel(string scene, bool landscape, int extraButtons)
    {
        var game = HotDiceApp.Create(new GameServices { Random = new ScriptedRandom(new SeededRandom(3)) }, loadFirstScene: false);
        game.LoadSceneNow(scene);
        var root = game.SceneRoot;
        var pause = game.Require("pausemenu").Require<PauseMenuScript>();
        for (int i = 0; i < extraButtons; i++)
            PauseMenuLayout.AddButton(root, "extra" + i, "EXTRA " + i, Palette.WoodDark, pause, nameof(PauseMenuScript.ResumeButton));
        if (landscape) game.SetCanvasSize(Canvas.For(1600, 900));
        game.Step(Harness.Frame);

        game.Click("pausebtn");
        game.Advance(0.3f);
        game.Click("howtobtn");
        game.Advance(0.3f);
        Assert.True(pause.howToPanel.ActiveSelf);

        var shown = game.BuildDrawList();
        var page = shown.Single(i => i.Object == pause.howToPanel.RequireChild("box")).Bounds;
        var pausePieces = pause.pauseMenuPanel.SelfAndDescendants().Where(o => o != pause.pauseMenuPanel).ToHashSet();
        foreach (var item in shown.Where(i => pausePieces.Contains(i.Object) && i.Alpha > 0 && i.Bounds.Width > 0 && i.Bounds.Height > 0))
        {
            var b = item.Bounds;
            Assert.True(b.X >= page.X - 0.5f && b.Y >= page.Y - 0.5f && b.Right <= page.Right + 0.5f && b.Bottom <= page.Bottom + 0.5f,
                $"{scene}{(landscape ? " landscape" : "")} +{extraButtons}: the pause panel's '{item.Object.Name}' at {b} shows outside the how-to page at {page}");
        }
    }
}
