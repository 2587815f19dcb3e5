using HotDice.Modes.TwoPlayer;
using HotDice.Platform;
using HotDice.Shell;
using HotDice.Shell.Words;

namespace HotDice.Scenes;

/// <summary>
/// The two-player screen: the shared table with both totals in the header, a column of history per
/// player, the turn shown at a glance, and a round-over panel that carries the power-ups.
/// </summary>
public sealed class TwoPlayerGameSceneLayout : ISceneLayout
{
    public string Name => SceneNames.TwoPlayerGame;

    /// <summary>Each player's colour, bright on the dark table.</summary>
    public static readonly Rgba P1Color = Palette.Gold;
    public static readonly Rgba P2Color = Rgba.FromBytes(0x6c, 0xcf, 0xf6);
    /// <summary>The player who waits: still readable, clearly not the one to play.</summary>
    public static readonly Rgba IdleColor = Palette.Cream.WithAlpha(0.45f);

    // Header plates, one per player, between the pause button's place and the sound switches.
    public const float P1Left = 170, P2Left = 490, PlateWidth = 300;
    // Two history columns side by side right of the rows.
    public const float P1HistoryLeft = 524, P2HistoryLeft = 782, HistoryColumnWidth = 258;

    public void Build(Game game, ViewObject root)
    {
        Managers.Place(root);
        var board = root.AddChild("dices").Add(new TwoPlayerGameScript());
        TableLayout.Backdrop(root);
        var look = root.AddChild("turnlook").Add(new TwoPlayerTurnLook { board = board, p1Color = P1Color, p2Color = P2Color, idleColor = IdleColor });
        look.p1Plate = Plate(root, "p1plate", P1Left, P1Color);
        look.p2Plate = Plate(root, "p2plate", P2Left, P2Color);
        board.totalScore = TableLayout.Total(root, "", P1Left, PlateWidth, Texts.Get(TextKey.P1), P1Color);
        board.totalScoreAI = TableLayout.Total(root, "AI", P2Left, PlateWidth, Texts.Get(TextKey.P2), P2Color);
        (look.p1Caption, look.p1Total) = (root.FindDescendant("scorecaption")!.Require<TextLabel>(), board.totalScore);
        (look.p2Caption, look.p2Total) = (root.FindDescendant("scorecaptionAI")!.Require<TextLabel>(), board.totalScoreAI);
        TableLayout.SoundButtons(root, board);
        TableLayout.Felt<TwoPlayerGameScript, TwoPlayerDice>(root, board);
        TableLayout.Rows(root, board);
        look.turnLabel = Ui.Label(root, "turnlabel", 640, 918, 400, 70, Texts.Get(TextKey.P1sTurn), 52, P1Color, bold: true, align: TextAlign.Right);

        var (numberTemplate, scoreTemplate) = TableLayout.Templates(root, board, numberWidth: 140, scoreWidth: 100);
        // Half a column each: a little smaller than the single column's lines, so "ROUND 12" and a doubled
        // five-digit turn still stand apart.
        numberTemplate.Require<TextLabel>().FontSize = 28;
        scoreTemplate.Require<TextLabel>().FontSize = 28;
        look.p1History = Ui.Label(root, "historycaption", P1HistoryLeft, 995, HistoryColumnWidth, 50, Texts.Get(TextKey.P1), 36, P1Color, bold: true);
        look.p2History = Ui.Label(root, "historycaptionp2", P2HistoryLeft, 995, HistoryColumnWidth, 50, Texts.Get(TextKey.P2), 36, P2Color, bold: true);
        Ui.Panel(root, "historydivider", P2HistoryLeft - 1, 1005, 2, TableLayout.HistoryTop - 1005 + TableLayout.HistoryHeight, Palette.Cream.WithAlpha(0.2f));
        board.history = TableLayout.HistoryColumn(root, "", P1HistoryLeft, TableLayout.HistoryTop, HistoryColumnWidth, TableLayout.HistoryHeight,
            numberTemplate, scoreTemplate);
        board.historyp2 = TableLayout.HistoryColumn(root, "p2", P2HistoryLeft, TableLayout.HistoryTop, HistoryColumnWidth, TableLayout.HistoryHeight,
            numberTemplate, scoreTemplate);
        TableLayout.RollAndCollect(root, board);
        // Under the panels: the scoring reference of the landscape table is built here.
        TableLayout.Shapes(root);
        var coach = CoachLayout.Table(root, board, [true, true], RecordSides(), winChance: true, bothSides: true);
        board.NamesShown += coach.Rename;

        RoundPanel(root, board);
        GameOver(root, board);
        Names(root, board);
        CoachLayout.Review(board, coach);
        TableLayout.BuildReview(root, board);
        PauseMenuLayout.Build(root, () => TwoPlayerGameScript.Rules);
        MatchRecordLayout.DiceStats(root, board, RecordSides());
        CoachLayout.Switch(root);
    }

    /// <summary>The two players as the chart and the dice statistics name and colour them, as in the header.</summary>
    private static RecordSide[] RecordSides() => [new(Texts.Get(TextKey.P1), P1Color), new(Texts.Get(TextKey.P2), P2Color)];

    private static ViewObject Plate(ViewObject root, string name, float left, Rgba color)
    {
        var plate = Ui.Panel(root, name, left, 106, PlateWidth, 156, color.WithAlpha(0.16f), 26);
        plate.Outline = color;
        return plate.Owner;
    }

    /// <summary>
    /// The round-over panel: the player and what became of the turn, the round's points, the next-round
    /// button, and under it the power-ups the player still owns.
    /// </summary>
    private static void RoundPanel(ViewObject root, TwoPlayerGameScript board)
    {
        const float top = 540;
        var panel = TableLayout.Modal(root, "roundpanel");
        board.roundpanel = panel;
        var box = Ui.Panel(panel, "box", 140, top, 800, 655, Palette.Cream, 44).Owner;
        var caption = Ui.Label(panel, "caption", 160, 562, 760, 50, Texts.Get(TextKey.RoundOver), 36, Palette.Ink.WithAlpha(0.6f), bold: true);
        board.roundoverfarkle = Ui.Label(panel, "roundoverfarkle", 160, 612, 760, 110, "", 88, Palette.Ink, bold: true);
        board.roundoverscore = Ui.Label(panel, "roundoverscore", 160, 726, 760, 70, "", 50, Palette.Ink);
        Ui.TextButton(panel, "nextroundbtn", 240, 830, 600, 130, Palette.Blue, Texts.Get(TextKey.NextRound), 52, board, nameof(TwoPlayerGameScript.FinalizeScore))
            .Add(new KeyShortcut(Key.N));
        board.unFarklebtn = Ui.TextButton(panel, "unFarklebtn", 240, 990, 600, 130, Palette.Amber, Texts.Get(TextKey.UnFarkle), 48, board,
            nameof(TwoPlayerGameScript.UnFarkleKarde), Palette.Ink);
        board.plusSixbtn = Ui.TextButton(panel, "plusSixbtn", 240, 990, 290, 130, Palette.Amber, Texts.Get(TextKey.ExtraSix), 40, board,
            nameof(TwoPlayerGameScript.ExtraSixDede), Palette.Ink);
        board.x2btn = Ui.TextButton(panel, "x2btn", 550, 990, 290, 130, Palette.Amber, Texts.Get(TextKey.Double), 40, board,
            nameof(TwoPlayerGameScript.TwoXKarde), Palette.Ink);
        var hint = Ui.Label(panel, "powerhint", 160, 1132, 760, 40, Texts.Get(TextKey.PowerUpHint), 30, Palette.Ink.WithAlpha(0.7f)).Owner;
        foreach (var b in new[] { board.unFarklebtn, board.plusSixbtn, board.x2btn }) b.SetActive(false);
        // This board has no rewarded-video un-farkle; the shared field gets an empty stand-in.
        board.unFarkleBtn = panel.AddChild("noRewardedUnFarkle");
        board.unFarkleBtn.SetActive(false);
        panel.Add(new TwoPlayerPanelLook
        {
            title = board.roundoverfarkle, caption = caption, unFarkle = board.unFarklebtn, plusSix = board.plusSixbtn, x2 = board.x2btn,
            hint = hint, box = box, top = top, shortHeight = 450, tallHeight = 655,
            leftX = 240, rightX = 550, halfWidth = 290, wholeX = 240, wholeWidth = 600,
        });
    }

    /// <summary>The start's names: a field a side, in the side's colour, and PLAY.</summary>
    private static void Names(ViewObject root, TwoPlayerGameScript board)
    {
        var panel = Panels.Modal(root, "namesPanel");
        Ui.Panel(panel, "box", 140, 560, 800, 700, Palette.Cream, 44);
        Ui.Label(panel, "title", 160, 590, 760, 100, Texts.Get(TextKey.NamesTitle), 72, Palette.Ink, bold: true);
        Ui.Label(panel, "note", 160, 690, 760, 60, Texts.Format(TextKey.NamesNote, PlayerNames.MaxLength), 30, Palette.Ink.WithAlpha(0.75f));
        var entry = panel.Add(new NameEntry { board = board, panel = panel, focusColor = Palette.Ink, restColor = Palette.Ink.WithAlpha(0) });
        var fields = new TextLabel[2];
        var frames = new ViewObject[2];
        for (int s = 0; s < 2; s++)
        {
            var button = Ui.TextButton(panel, s == 0 ? "name1" : "name2", 200, 780 + s * 170, 680, 140, s == 0 ? P1Color : P2Color, "", 50, entry,
                s == 0 ? nameof(NameEntry.PickFirst) : nameof(NameEntry.PickSecond), Palette.Ink);
            frames[s] = button;
            fields[s] = button.RequireChild("caption").Require<TextLabel>();
        }
        (entry.fields, entry.frames) = (fields, frames);
        Ui.TextButton(panel, "playbtn", 290, 1110, 500, 120, Palette.Blue, Texts.Get(TextKey.Play), 52, entry, nameof(NameEntry.Play))
            .Add(new KeyShortcut(Key.Enter));
        board.nameEntry = entry;
    }

    /// <summary>The game-over panel: who won, the record line, both totals, home and play again.</summary>
    private static void GameOver(ViewObject root, TwoPlayerGameScript board)
    {
        (board.player1Score, board.player2Score) = TableLayout.TwoSideGameOver(root, board, "player1Score", "player2Score", Palette.BankedInk, RecordSides());
    }
}
