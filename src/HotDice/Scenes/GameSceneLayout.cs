using HotDice.Modes.Single;
using HotDice.Platform;
using HotDice.Shell;
using HotDice.Table;

namespace HotDice.Scenes;

/// <summary>The single-player screen.</summary>
public sealed class GameSceneLayout : ISceneLayout
{
    public string Name => SceneNames.Game;

    public void Build(Game game, ViewObject root)
    {
        Managers.Place(root);
        var board = root.AddChild("dices").Add(new DiceRoll());
        TableLayout.Build<DiceRoll, Dice>(root, board);

        var panel = TableLayout.Modal(root, "roundpanel");
        board.roundpanel = panel;
        var box = Ui.Panel(panel, "box", 140, 560, 800, 720, Palette.Cream, 44).Owner;
        Ui.Label(panel, "caption", 160, 585, 760, 50, "ROUND OVER", 36, Palette.Ink.WithAlpha(0.6f), bold: true);
        var banked = Ui.Label(panel, "banked", 160, 635, 760, 120, "BANKED!", 92, Palette.BankedInk, bold: true).Owner;
        board.roundoverfarkle = Ui.Label(panel, "roundoverfarkle", 160, 635, 760, 120, "", 92, Palette.Red, bold: true);
        board.roundoverscore = Ui.Label(panel, "roundoverscore", 160, 765, 760, 70, "", 50, Palette.Ink);
        Ui.TextButton(panel, "nextroundbtn", 240, 880, 600, 130, Palette.Blue, "NEXT ROUND", 52, board, nameof(DiceRoll.NextRound));
        board.unFarkleBtn = Ui.TextButton(panel, "unFarkleBtn", 240, 1050, 600, 130, Palette.Amber, "UN-FARKLE (watch video)", 40, board,
            nameof(DiceRoll.UnFarkleBtnPressed), Palette.Ink);
        board.unFarkleBtn.SetActive(false);
        var look = panel.Add(new RoundPanelLook { farkle = board.roundoverfarkle, banked = banked, unFarkle = board.unFarkleBtn, box = box });
        (look.top, look.shortHeight, look.tallHeight) = (560, 520, 690);

        TableLayout.BuildGameOver(root, board);
        TableLayout.BuildReview(root, board);
        PauseMenuLayout.Build(root);
    }
}
