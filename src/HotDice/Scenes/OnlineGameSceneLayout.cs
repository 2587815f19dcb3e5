using HotDice.Modes.Online;
using HotDice.Platform;
using HotDice.Shell;
using HotDice.Shell.Words;

namespace HotDice.Scenes;

/// <summary>
/// The online match: the two-player table with the players' names over their totals and their history columns,
/// the other seat's turn watched under the dimming panel as the computer's is, a line of fixed reactions on the
/// felt's edge, and the waiting line and the claim button while the other seat is away.
/// </summary>
public sealed class OnlineGameSceneLayout : ISceneLayout
{
    public string Name => SceneNames.OnlineGame;

    public void Build(Game game, ViewObject root)
    {
        Managers.Place(root);
        var board = root.AddChild("dices").Add(new OnlineGameScript());
        TableLayout.Backdrop(root);
        var p1 = TwoPlayerGameSceneLayout.P1Color;
        var p2 = TwoPlayerGameSceneLayout.P2Color;
        float left1 = TwoPlayerGameSceneLayout.P1Left, left2 = TwoPlayerGameSceneLayout.P2Left, plate = TwoPlayerGameSceneLayout.PlateWidth;
        board.totalScore = TableLayout.Total(root, "", left1, plate, "", p1);
        board.totalScoreAI = TableLayout.Total(root, "AI", left2, plate, "", p2);
        TableLayout.SoundButtons(root, board);
        TableLayout.Felt<OnlineGameScript, OnlineDice>(root, board);
        TableLayout.Rows(root, board);

        var (numberTemplate, scoreTemplate) = TableLayout.Templates(root, board, numberWidth: 140, scoreWidth: 100);
        numberTemplate.Require<TextLabel>().FontSize = 28;
        scoreTemplate.Require<TextLabel>().FontSize = 28;
        float h1 = TwoPlayerGameSceneLayout.P1HistoryLeft, h2 = TwoPlayerGameSceneLayout.P2HistoryLeft, hw = TwoPlayerGameSceneLayout.HistoryColumnWidth;
        var history1 = Ui.Label(root, "historycaption", h1, 995, hw, 50, "", 36, p1, bold: true);
        var history2 = Ui.Label(root, "historycaptionp2", h2, 995, hw, 50, "", 36, p2, bold: true);
        Ui.Panel(root, "historydivider", h2 - 1, 1005, 2, TableLayout.HistoryTop - 1005 + TableLayout.HistoryHeight, Palette.Cream.WithAlpha(0.2f));
        board.history = TableLayout.HistoryColumn(root, "", h1, TableLayout.HistoryTop, hw, TableLayout.HistoryHeight, numberTemplate, scoreTemplate);
        board.secondSide.history = TableLayout.HistoryColumn(root, "p2", h2, TableLayout.HistoryTop, hw, TableLayout.HistoryHeight, numberTemplate, scoreTemplate);
        board.nameCaptions0 = [root.FindDescendant("scorecaption")!.Require<TextLabel>(), history1];
        board.nameCaptions1 = [root.FindDescendant("scorecaptionAI")!.Require<TextLabel>(), history2];
        var (roll, collect) = TableLayout.RollAndCollect(root, board);
        (board.roll, board.collect) = (roll, collect);

        board.protectivePanel = AiGameSceneLayout.ProtectivePanel(root);
        board.turnLabel = Ui.Label(root, "turnbanner", 60, 276, 960, 76, Texts.Get(TextKey.YourTurn), 52, Palette.Gold, bold: true);
        Reactions(root, board);
        board.reactionLine = Ui.Label(root, "reactionline", 60, 770, 960, 60, "", 44, Palette.Cream, bold: true);
        board.waitingLine = Ui.Label(root, "waitingline", 60, 470, 960, 80, "", 56, Palette.Gold, bold: true);
        board.claimbtn = Ui.TextButton(root, "claimbtn", 290, 570, 500, 120, Palette.Red, Texts.Get(TextKey.ClaimWin), 44, board,
            nameof(OnlineGameScript.ClaimWin));
        TableLayout.Shapes(root);

        TableLayout.RoundPanel(root, board, nameof(OnlineGameScript.NextRound), null);
        PowerUps(board);
        (board.player1Score, board.player2Score) = TableLayout.TwoSideGameOver(root, board, "player1Score", "player2Score", Palette.Ink,
            [new RecordSide("", p1), new RecordSide("", p2)]);
        TableLayout.BuildReview(root, board);
        PauseMenuLayout.Build(root, () => OnlineGameScript.Rules);
    }

    /// <summary>
    /// The power-ups under the round-over panel's next-round button, in the place the panel keeps for its extra
    /// row: un-farkle on a farkle, extra six and double on a bank, only those this seat still owns.
    /// </summary>
    private static void PowerUps(OnlineGameScript board)
    {
        var row = board.unFarkleBtn;
        var panel = row.Parent!;
        board.nextRoundButton = panel.FindDescendant("nextroundbtn");
        row.Size = panel.Size;
        row.Position = panel.Position;
        board.unFarklebtn = Ui.TextButton(row, "unFarklebtn", 240, 1050, 600, 130, Palette.Amber, Texts.Get(TextKey.UnFarkle), 48, board,
            nameof(OnlineGameScript.UnFarkle), Palette.Ink);
        board.plusSixbtn = Ui.TextButton(row, "plusSixbtn", 240, 1050, 290, 130, Palette.Amber, Texts.Get(TextKey.ExtraSix), 40, board,
            nameof(OnlineGameScript.ExtraSix), Palette.Ink);
        board.x2btn = Ui.TextButton(row, "x2btn", 550, 1050, 290, 130, Palette.Amber, Texts.Get(TextKey.Double), 40, board,
            nameof(OnlineGameScript.DoubleIt), Palette.Ink);
        foreach (var b in new[] { board.unFarklebtn, board.plusSixbtn, board.x2btn }) b.SetActive(false);
    }

    /// <summary>Four fixed reactions in a strip along the felt's foot; no free text crosses the line.</summary>
    private static void Reactions(ViewObject root, OnlineGameScript board)
    {
        (string Name, TextKey Text, string Handler)[] buttons =
        [
            ("reactnice", TextKey.ReactNice, nameof(OnlineGameScript.ReactNice)),
            ("reactluck", TextKey.ReactGoodLuck, nameof(OnlineGameScript.ReactGoodLuck)),
            ("reactwow", TextKey.ReactWow, nameof(OnlineGameScript.ReactWow)),
            ("reactoops", TextKey.ReactOops, nameof(OnlineGameScript.ReactOops)),
        ];
        for (int i = 0; i < buttons.Length; i++)
            Ui.TextButton(root, buttons[i].Name, 40 + i * 255, 840, 235, 60, Palette.WoodDark, Texts.Get(buttons[i].Text), 30, board, buttons[i].Handler);
    }
}
