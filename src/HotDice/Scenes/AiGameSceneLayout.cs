using HotDice.Modes.Versus;
using HotDice.Platform;
using HotDice.Shell;
using HotDice.Shell.Words;

namespace HotDice.Scenes;

/// <summary>
/// The match against the computer: both totals in the header with the side on turn marked, the shared
/// table, the history as one table with a column a side, and a cover over the table while the computer plays.
/// </summary>
public sealed class AiGameSceneLayout : ISceneLayout
{
    // The history table: round numbers, then the human's points, then the computer's.
    private const float HistoryLeft = 540, HistoryWidth = 510;
    private const float NumberWidth = 200, ScoreWidth = 130;
    private const float YouScoreLeft = 760, AiScoreLeft = 900;

    public string Name => SceneNames.AiGame;

    public void Build(Game game, ViewObject root)
    {
        Managers.Place(root);
        var board = root.AddChild("dices").Add(new VsAiScript());
        TableLayout.Backdrop(root);

        // Header: a total a side; the box behind the side on turn lights up. The left end is left for pause.
        var youMark = TurnMark(root, "youmark", 168);
        var aiMark = TurnMark(root, "aimark", 484);
        board.totalScore = TableLayout.Total(root, "", 176, 300, Texts.Get(TextKey.You));
        board.totalScoreAI = TableLayout.Total(root, "Ai", 492, 300, Texts.Get(TextKey.Ai));
        TableLayout.SoundButtons(root, board);

        TableLayout.Felt<VsAiScript, AiDice>(root, board);
        TableLayout.Rows(root, board);
        var (numberTemplate, scoreTemplate) = TableLayout.Templates(root, board, NumberWidth, ScoreWidth);
        History(root, board, numberTemplate, scoreTemplate);
        var (roll, collect) = TableLayout.RollAndCollect(root, board);
        (board.roll, board.collect) = (roll, collect);

        board.protectivePanel = ProtectivePanel(root);
        var banner = Ui.Label(root, "turnbanner", 60, 276, 960, 76, Texts.Get(TextKey.YourTurn), 52, Palette.Gold, bold: true);
        root.AddChild("turnlook").Add(new VersusTurnLook { board = board, banner = banner, youMark = youMark, aiMark = aiMark });
        // Under the panels: the scoring reference of the landscape table is built here.
        TableLayout.Shapes(root);
        var coach = CoachLayout.Table(root, board, [true, false], Sides(), winChance: true, bothSides: false, coveredByHint: banner.Owner);

        TableLayout.RoundPanel(root, board, nameof(VsAiScript.NextRound), nameof(VsAiScript.UnFarkleBtnPressed));
        var panel = board.roundpanel;
        panel.Add(new VersusRoundPanelLook
        {
            board = board,
            caption = panel.RequireChild("caption").Require<TextLabel>(),
            nextRound = panel.RequireChild("nextroundbtn/caption").Require<TextLabel>(),
        });
        GameOver(root, board);
        CoachLayout.Review(board, coach);
        TableLayout.BuildReview(root, board);
        PauseMenuLayout.Build(root, () => VsAiScript.Rules);
        MatchRecordLayout.DiceStats(root, board, Sides());
        CoachLayout.Switch(root);
        PauseMenuLayout.PaceButton(root);
        TableLayout.OwnName(root, board, ("scorecaption", TextKey.You), ("youcaption", TextKey.You), ("statsside0", TextKey.You));
    }

    /// <summary>The two sides as the chart and the dice statistics name and colour them.</summary>
    private static RecordSide[] Sides() => [new(Texts.Get(TextKey.You), Palette.Gold), new(Texts.Get(TextKey.Ai), MatchRecordLayout.SecondSide)];

    /// <summary>
    /// Over the table, under the header and the panels: the computer's turn is watched, not touched. It dims
    /// and takes the taps on the felt, the rows and the buttons; the history beside the rows stays bright to read.
    /// </summary>
    internal static ViewObject ProtectivePanel(ViewObject root)
    {
        var dim = new Rgba(0, 0, 0, 0.38f);
        var panel = root.AddChild("protectivePanel");
        const float top = 262, feltBottom = 910, historyTop = 975, rowsBottom = TableShape.RowsBottom, buttonsTop = 1625;
        // Cut along the table's regions, so each piece covers what it covers in both layouts and none lies over another.
        Ui.Panel(panel, "overtable", 0, top, Canvas.Width, feltBottom - top, dim, blocksInput: true);
        Ui.Panel(panel, "overround", 0, feltBottom, HistoryLeft, historyTop - feltBottom, dim, blocksInput: true);
        Ui.Panel(panel, "overroundside", HistoryLeft, feltBottom, Canvas.Width - HistoryLeft, historyTop - feltBottom, dim, blocksInput: true)
            .Owner.Add(new TableRegion(TableShape.Region.Table));
        Ui.Panel(panel, "overrows", 0, historyTop, HistoryLeft, rowsBottom - historyTop, dim, blocksInput: true);
        Ui.Panel(panel, "belowrows", 0, rowsBottom, HistoryLeft, buttonsTop - rowsBottom, dim, blocksInput: true)
            .Owner.Add(new TableRegion(TableShape.Region.Table));
        // The strip right of the history is only beside it in portrait.
        Ui.Panel(panel, "beside", HistoryLeft + HistoryWidth, historyTop, Canvas.Width - HistoryLeft - HistoryWidth, buttonsTop - historyTop, dim, blocksInput: true)
            .Owner.Add(new TableRegion(TableShape.Region.PortraitOnly));
        // Over both buttons: beside each other in portrait; in landscape one piece over both, right of the rows.
        Ui.Panel(panel, "overbuttons", 0, buttonsTop, Canvas.Width, Canvas.Height - buttonsTop, dim, blocksInput: true)
            .Owner.Add(new TableRegion(TableShape.Region.PortraitOnly));
        Ui.Panel(panel, "besiderows", HistoryLeft, historyTop, Canvas.Width - HistoryLeft, buttonsTop - historyTop, dim, blocksInput: true)
            .Owner.Add(new TableRegion(TableShape.Region.LandscapeTable));
        panel.SetActive(false);
        return panel;
    }

    private static Image TurnMark(ViewObject root, string name, float left)
    {
        var mark = Ui.Panel(root, name, left, 106, 316, 150, Palette.FeltDark, 26);
        mark.Outline = Palette.Gold;
        return mark;
    }

    /// <summary>One table: "ROUND n", the human's points, the computer's points, a row a round, scrolling as one.</summary>
    private static void History(ViewObject root, VsAiScript board, ViewObject numberTemplate, ViewObject scoreTemplate)
    {
        float top = TableLayout.HistoryTop;
        Ui.Label(root, "roundcaption2", HistoryLeft + 20, 990, NumberWidth, 52, Texts.Get(TextKey.Round), 36, Palette.Gold, bold: true, align: TextAlign.Left);
        Ui.Label(root, "youcaption", YouScoreLeft, 990, ScoreWidth, 52, Texts.Get(TextKey.You), 36, Palette.Gold, bold: true, align: TextAlign.Right);
        Ui.Label(root, "aicaption", AiScoreLeft, 990, ScoreWidth, 52, Texts.Get(TextKey.Ai), 36, Palette.Gold, bold: true, align: TextAlign.Right);
        Ui.Panel(root, "historydivider", YouScoreLeft + ScoreWidth + 5, top, 3, TableLayout.HistoryHeight, Palette.Gold.WithAlpha(0.35f));

        board.history = TableLayout.HistoryColumn(root, "", HistoryLeft, top, HistoryWidth, TableLayout.HistoryHeight, numberTemplate, scoreTemplate);
        var youPoints = board.history.roundscorespawner;
        youPoints.Position = youPoints.Position with { X = YouScoreLeft + ScoreWidth / 2 };

        // Both lines of a round carry the same number, so the row shows it once: the computer's number
        // labels are made from a template drawn clear.
        var templates = numberTemplate.Parent!;
        var hiddenNumber = templates.AddChild("roundnumberAi");
        hiddenNumber.Size = numberTemplate.Size;
        hiddenNumber.Add(new TextLabel { FontSize = 30, Color = Rgba.Clear, Align = TextAlign.Left });
        board.historyAi = TableLayout.HistoryColumnBeside(board.history, "Ai", HistoryLeft + 20, AiScoreLeft, hiddenNumber, scoreTemplate);
    }

    private static void GameOver(ViewObject root, VsAiScript board)
    {
        (board.playerScore, board.aiScore) = TableLayout.TwoSideGameOver(root, board, "playerScore", "aiScore", Palette.Ink, Sides());
        board.playerScore.Text = Texts.Format(TextKey.PlayerScore, 0);
        board.aiScore.Text = Texts.Format(TextKey.AiScore, 0);
    }
}
