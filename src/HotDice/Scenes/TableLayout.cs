using System.Numerics;
using HotDice.Platform;
using HotDice.Shell;
using HotDice.Table;
using HotDice.Shell.Words;

namespace HotDice.Scenes;

/// <summary>
/// The authored layout of a board's table, shared by the game scenes: header, felt with six dice,
/// set-aside rows, history, roll and collect buttons, and the round-over, game-over and rating panels.
/// </summary>
public static class TableLayout
{
    public const float DieSize = 200;
    public const float CellSize = 72;
    public const float CellPitch = 80;
    public const float RowsLeft = 40;
    public const float RowsTop = 1000;
    public const float HistoryLeft = 560;
    public const float HistoryTop = 1050;
    public const float HistoryWidth = 480;
    public const float HistoryHeight = 560;
    public const float LineHeight = 40;

    /// <summary>Die centres on the felt, table order: two rows of three.</summary>
    public static Vector2 DieTopLeft(int i) => new(145 + (i % 3) * 295, 357 + (i / 3) * 266);

    /// <summary>
    /// The single player's table: every shared piece with one total and one history column. The other
    /// boards compose the same pieces with their own header and columns.
    /// </summary>
    public static void Build<TBoard, TDie>(ViewObject root, TBoard board)
        where TBoard : TableBoard<TBoard>
        where TDie : DieBase<TBoard>, new()
    {
        Backdrop(root);
        board.totalScore = Total(root, "", 290, 500, Texts.Get(TextKey.YourScore));
        SoundButtons(root, board);
        Felt<TBoard, TDie>(root, board);
        Rows(root, board);
        var (numberTemplate, scoreTemplate) = Templates(root, board);
        // History: a scrolling column, one line a round.
        Ui.Label(root, "historycaption", HistoryLeft, 990, HistoryWidth, 52, Texts.Get(TextKey.History), 36, Palette.Gold, bold: true);
        board.history = HistoryColumn(root, "", HistoryLeft, HistoryTop, HistoryWidth, HistoryHeight, numberTemplate, scoreTemplate);
        RollAndCollect(root, board);
    }

    /// <summary>
    /// Lays the board out for the window's shape (see <see cref="TableShape"/>). Called after the table's pieces
    /// and before the panels, which lie over them; every piece is sorted into its region when the screen starts.
    /// </summary>
    public static TableShape Shapes(ViewObject root)
    {
        var reference = ScoringReference.Build(root);
        return root.AddChild("tableshape").Add(new TableShape { root = root, reference = reference });
    }

    /// <summary>The background and the banner band at the very top.</summary>
    public static void Backdrop(ViewObject root)
    {
        Ui.Panel(root, "background", 0, 0, Canvas.Width, Canvas.Height, Palette.Background);
        // The band is the banner ad's room: it lies under the ad, which is fitted as the menus are, in both shapes.
        Ui.Panel(root, "banner", 0, 0, Canvas.Width, BannerBand.Height, Palette.Banner).Owner.Add(new TableRegion(TableShape.Region.Screen));
    }

    /// <summary>A total in the header: a caption over its number, in a column from <paramref name="left"/>.</summary>
    /// <summary>
    /// The labels that name the person, which a name the person types rewrites, and over all the start's name entry:
    /// a field and PLAY (Enter), as the two-player start has for its two.
    /// </summary>
    public static void OwnName<TBoard>(ViewObject root, TBoard board, params (string Name, TextKey Text)[] labels) where TBoard : TableBoard<TBoard>
    {
        foreach (var o in root.SelfAndDescendants())
            foreach (var (name, text) in labels)
                if (o.Name == name && o.Get<TextLabel>() is { } label) board.ownNameLabels.Add((label, text, null));
        var panel = Panels.Modal(root, "ownNamePanel");
        Ui.Panel(panel, "box", 140, 620, 800, 560, Palette.Cream, 44);
        Ui.Label(panel, "title", 160, 650, 760, 100, Texts.Get(TextKey.YourName), 72, Palette.Ink, bold: true);
        var entry = panel.Add(new OwnNameEntry { panel = panel });
        var field = Ui.Panel(panel, "ownname", 200, 800, 680, 140, Palette.Gold, 30);
        field.Outline = Palette.Ink;
        entry.field = Ui.Label(panel, "ownnamecaption", 200, 800, 680, 140, "", 50, Palette.Ink, bold: true);
        Ui.TextButton(panel, "playbtn", 290, 1010, 500, 120, Palette.Blue, Texts.Get(TextKey.Play), 52, entry, nameof(OwnNameEntry.Play))
            .Add(new KeyShortcut(Key.Enter));
        board.ownNameEntry = entry;
    }

    public static TextLabel Total(ViewObject root, string suffix, float left, float width, string caption, Rgba? captionColor = null)
    {
        Ui.Label(root, "scorecaption" + suffix, left, 112, width, 52, caption, 40, captionColor ?? Palette.Gold, bold: true);
        return Ui.Label(root, "totalScore" + suffix, left, 162, width, 84, "0", 68, Palette.Cream, bold: true);
    }

    /// <summary>The music and effects switches at the right of the header.</summary>
    public static void SoundButtons<TBoard>(ViewObject root, TBoard board) where TBoard : TableBoard<TBoard>
    {
        var a = GameAssets.Instance;
        board.musicbtn = Ui.IconButton(root, "musicbtn", 800, 125, 110, 110, a.MusicIcons[0], board, nameof(TableBoard<TBoard>.MusicBtn), Palette.WoodDark);
        board.sfxbtn = Ui.IconButton(root, "sfxbtn", 930, 125, 110, 110, a.SfxIcons[0], board, nameof(TableBoard<TBoard>.SfxBtn), Palette.WoodDark);
        board.musicbtn.Add(new KeyShortcut(Key.M));
        board.sfxbtn.Add(new KeyShortcut(Key.S));
        board.musicIcon = Ui.IconOf(board.musicbtn);
        board.sfxIcon = Ui.IconOf(board.sfxbtn);
        board.musicbtnsprites = a.MusicIcons;
        board.sfxbtnsprites = a.SfxIcons;
    }

    /// <summary>The felt with its six dice, the hint and the refusal picture.</summary>
    public static void Felt<TBoard, TDie>(ViewObject root, TBoard board)
        where TBoard : TableBoard<TBoard>
        where TDie : DieBase<TBoard>, new()
    {
        var a = GameAssets.Instance;
        Ui.Picture(root, "felt", 30, 270, 1020, 640, a.Felt);
        for (int i = 0; i < 6; i++)
        {
            var p = DieTopLeft(i);
            Ui.Panel(root, "slot" + (i + 1), p.X, p.Y, DieSize, DieSize, Palette.FeltDark.WithAlpha(0.45f), 30);
        }
        var boardObject = board.Owner;
        for (int i = 0; i < 6; i++)
        {
            var p = DieTopLeft(i);
            var die = Ui.Node(root, "die" + (i + 1), p.X, p.Y, DieSize, DieSize);
            die.Add(new Image { Sprite = a.Skins[0].Faces[i] });
            var script = die.Add(new TDie());
            script.dicerollscriptobject = boardObject;
            die.Add(new Button()).Bind(script, nameof(DieBase<TBoard>.DiceSelect));
            die.Add(new KeyShortcut(Key.D1 + i));
            // A is the double tap's key: it reaches the board through any die a tap could reach.
            die.Add(new KeyShortcut(Key.A, press: board.TakeAll));
            die.SetActive(false);
            board.dices[i] = die;
        }
        ScoringCard(root);
        board.clickhere = Ui.Label(root, "clickhere", 90, 545, 900, 90, Texts.Get(TextKey.TapRoll), 48, Palette.Cream, bold: true).Owner;
        board.popup = Ui.Picture(root, "popup", 180, 515, 720, 150, a.Captioned(root.Game, a.NoDiceSelected, TextKey.RefusalNoDiceSelected));
        board.popup.Owner.SetActive(false);
        board.rolldisabled = a.Captioned(root.Game, a.RollDisabled, TextKey.RefusalRollDisabled);
        board.nodiceselected = a.Captioned(root.Game, a.NoDiceSelected, TextKey.RefusalNoDiceSelected);
        board.collectdisabled = a.Captioned(root.Game, a.CollectDisabled, TextKey.RefusalCollectDisabled);
    }

    /// <summary>The "?" in the felt's top-right corner, clear of the dice: F1 or a tap opens the scoring page over the game.</summary>
    public static ViewObject ScoringCard(ViewObject root)
    {
        var node = Ui.Node(root, "scoringcard", ScoringCardLeft, ScoringCardTop, ScoringCardSize, ScoringCardSize);
        var card = node.Add(new ScoringCardScript());
        var button = Ui.TextButton(node, "scoringbtn", ScoringCardLeft, ScoringCardTop, ScoringCardSize, ScoringCardSize, Palette.WoodDark, "?", 52,
            card, nameof(ScoringCardScript.Open));
        button.Require<Image>().Outline = Palette.Gold;
        button.Add(new KeyShortcut(Key.F1));
        return button;
    }

    public const float ScoringCardLeft = 952, ScoringCardTop = 298, ScoringCardSize = 70;
    /// <summary>The round's caption and, after it, its points.</summary>
    public const float RoundCaptionWidth = 300, RoundScoreLeft = 330;

    /// <summary>The round's points and the six set-aside rows at the left.</summary>
    public static void Rows<TBoard>(ViewObject root, TBoard board) where TBoard : TableBoard<TBoard>
    {
        var a = GameAssets.Instance;
        var caption = Ui.Label(root, "roundcaption", RowsLeft, 922, RoundCaptionWidth, 64, Texts.Get(TextKey.RoundScoreCaption), 40, Palette.Gold, bold: true, align: TextAlign.Left);
        board.currentRoundScore = Ui.Label(root, "currentRoundScore", RoundScoreLeft, 918, 300, 70, "0", 56, Palette.Cream, bold: true, align: TextAlign.Left);
        root.AddChild("roundline").Add(new RoundLineShape { caption = caption, score = board.currentRoundScore });
        board.emptySprite = a.EmptyCell;
        var rows = new ViewObject[6][];
        for (int r = 0; r < 6; r++)
        {
            rows[r] = new ViewObject[6];
            for (int c = 0; c < 6; c++)
            {
                var cell = Ui.Node(root, $"row{r + 1}cell{c + 1}", RowsLeft + c * CellPitch, RowsTop + r * CellPitch, CellSize, CellSize);
                cell.Add(new Image { Sprite = a.EmptyCell });
                cell.Add(new Button { Interactable = false }).Bind(board, nameof(TableBoard<TBoard>.emptyClicked));
                // Backspace takes back the last die of the row: only filled cells of the current row take taps.
                cell.Add(new KeyShortcut(Key.Backspace, order: c));
                rows[r][c] = cell;
            }
        }
        (board.row1, board.row2, board.row3, board.row4, board.row5, board.row6) = (rows[0], rows[1], rows[2], rows[3], rows[4], rows[5]);
    }

    /// <summary>Templates copied at run time, under a hidden node: the marker and a history line's two labels.</summary>
    public static (ViewObject Number, ViewObject Score) Templates<TBoard>(ViewObject root, TBoard board, float numberWidth = 260, float scoreWidth = 200)
        where TBoard : TableBoard<TBoard>
    {
        var a = GameAssets.Instance;
        var templates = root.AddChild("templates");
        templates.SetActive(false);
        // A badge in the cell's top-right corner, so the face it marks stays readable.
        board.qmPrefab = templates.AddChild("qm");
        board.qmPrefab.Size = new Vector2(46, 46);
        board.qmPrefab.LocalPosition = new Vector3(20, 20, 0);
        board.qmPrefab.Add(new Image { Sprite = a.QuestionMark });
        var numberTemplate = templates.AddChild("roundnumber");
        numberTemplate.Size = new Vector2(numberWidth, LineHeight);
        numberTemplate.Add(new TextLabel { FontSize = 30, Color = Palette.Cream, Align = TextAlign.Left });
        var scoreTemplate = templates.AddChild("roundscore");
        scoreTemplate.Size = new Vector2(scoreWidth, LineHeight);
        scoreTemplate.Add(new TextLabel { FontSize = 30, Color = Palette.Cream, Bold = true, Align = TextAlign.Right });
        return (numberTemplate, scoreTemplate);
    }

    /// <summary>The farkle risk's two lines (the chance, then the dice it is for), over the roll button.</summary>
    public const float OddsTop = 1562, OddsHeight = 86, OddsLeft = 40, OddsWidth = 480;
    /// <summary>The rule set's caption, level with the risk's first line.</summary>
    public const float RulesCaptionTop = 1583;

    /// <summary>Roll and collect, within thumb reach.</summary>
    public static (ViewObject Roll, ViewObject Collect) RollAndCollect<TBoard>(ViewObject root, TBoard board) where TBoard : TableBoard<TBoard>
    {
        var roll = Ui.TextButton(root, "rollbtn", 40, 1650, 480, 200, Palette.Red, Texts.Get(TextKey.Roll), 84, board, nameof(TableBoard<TBoard>.RollDice));
        board.rollbtn = roll.Add(new Animator { PressedLook = TableBoard<TBoard>.RollClicked });
        roll.Add(new KeyShortcut(Key.Space));
        var collect = Ui.TextButton(root, "collectbtn", 560, 1650, 480, 200, Palette.Blue, Texts.Get(TextKey.Collect), 76, board, nameof(TableBoard<TBoard>.CollectScore));
        collect.Add(new KeyShortcut(Key.Enter));
        // The farkle odds of the next throw, just above the roll button.
        var odds = Ui.Label(root, "oddsmeter", OddsLeft, OddsTop, OddsWidth, OddsHeight, "", 32, Palette.Cream, bold: true);
        odds.Owner.SetActive(false);
        root.AddChild("oddswatch").Add(new OddsMeter<TBoard> { board = board, label = odds, roll = roll.Require<Button>() });
        // The rule set the game is played by, when it is not the game's own, on the odds meter's line; it ends
        // where the how-to page's box does, so nothing of it shows beside an open page.
        var caption = Ui.Label(root, "rulescaption", 560, RulesCaptionTop, 480, 44, "", 26, Palette.Cream, bold: true, align: TextAlign.Right);
        caption.Owner.SetActive(false);
        root.AddChild("rulescaptionwatch").Add(new RulesCaption<TBoard>
        {
            board = board, label = caption, plain = Palette.Cream.WithAlpha(0.8f), urgent = Palette.Gold,
        });
        root.AddChild("oddsline").Add(new OddsLineShape { meter = odds, caption = caption });
        return (roll, collect);
    }

    /// <summary>
    /// A scrolling history column at a rectangle, its lines made from the two templates. Objects are
    /// named with <paramref name="suffix"/> ("Ai", "2") so that two columns on one screen stay apart.
    /// </summary>
    public static HistoryColumn HistoryColumn(ViewObject root, string suffix, float left, float top, float width, float height,
        ViewObject numberTemplate, ViewObject scoreTemplate)
    {
        var column = new HistoryColumn { roundnumberprefab = numberTemplate, rounscoreprefab = scoreTemplate };
        var scroll = Ui.Node(root, "scroller" + suffix, left, top, width, height);
        column.scroller = scroll.Add(new ScrollView());
        var content = Ui.Node(scroll, "scoreparent" + suffix, left, top, width, height);
        column.scroller.Content = content;
        column.scoreparent = content;
        var spacer = content.AddChild("add200object" + suffix);
        // The lines in view and the margins: from the next line on, each line lengthens the content by one line.
        column.add200object = spacer.Add(new LayoutElement { MinHeight = Table.HistoryColumn.LinesInView * LineHeight + 20 });
        // The round number from the left margin, the points to the right one.
        float numberWidth = numberTemplate.Size.X, scoreWidth = scoreTemplate.Size.X;
        column.roundnumberspawner = Ui.Node(content, "roundnumberspawner" + suffix, left + 20, top + 10, numberWidth, LineHeight);
        column.roundscorespawner = Ui.Node(content, "roundscorespawner" + suffix, left + width - 20 - scoreWidth, top + 10, scoreWidth, LineHeight);
        return column;
    }

    /// <summary>
    /// A second history column inside the scroll view of <paramref name="first"/>: its lines sit on the rows
    /// of the first's and scroll with them, so two sides read as one table. Its number labels are placed
    /// from <paramref name="numberLeft"/>, its points from <paramref name="scoreLeft"/>. Its spacer stays
    /// out of the content's length, which the first column sets: it must never have fewer lines.
    /// </summary>
    public static HistoryColumn HistoryColumnBeside(HistoryColumn first, string suffix, float numberLeft, float scoreLeft,
        ViewObject numberTemplate, ViewObject scoreTemplate)
    {
        var column = new HistoryColumn { roundnumberprefab = numberTemplate, rounscoreprefab = scoreTemplate, scroller = first.scroller };
        // A child of the content without a layout element of its own: the scroll view counts only direct ones.
        column.scoreparent = first.scoreparent.AddChild("scoreparent" + suffix);
        column.add200object = column.scoreparent.AddChild("add200object" + suffix)
            .Add(new LayoutElement { MinHeight = first.add200object.MinHeight });
        var numberAnchor = first.roundnumberspawner;
        float top = Canvas.Height - numberAnchor.Position.Y - LineHeight / 2;
        column.roundnumberspawner = Ui.Node(column.scoreparent, "roundnumberspawner" + suffix, numberLeft, top, numberTemplate.Size.X, LineHeight);
        column.roundscorespawner = Ui.Node(column.scoreparent, "roundscorespawner" + suffix, scoreLeft, top, scoreTemplate.Size.X, LineHeight);
        return column;
    }

    /// <summary>
    /// The round-over panel: a title (a farkle's, or Texts.Get(TextKey.Banked) for a bank), the round's points, the next-round
    /// button bound to <paramref name="nextRound"/> and, below, an optional un-farkle button. Returns the box,
    /// so a board can add its own buttons to it.
    /// </summary>
    public static ViewObject RoundPanel<TBoard>(ViewObject root, TBoard board, string nextRound, string? unFarkle)
        where TBoard : TableBoard<TBoard>
    {
        var panel = Modal(root, "roundpanel");
        board.roundpanel = panel;
        var box = Ui.Panel(panel, "box", 140, 560, 800, 720, Palette.Cream, 44).Owner;
        Ui.Label(panel, "caption", 160, 585, 760, 50, Texts.Get(TextKey.RoundOver), 36, Palette.Ink.WithAlpha(0.6f), bold: true);
        var banked = Ui.Label(panel, "banked", 160, 635, 760, 120, Texts.Get(TextKey.Banked), 92, Palette.BankedInk, bold: true).Owner;
        board.roundoverfarkle = Ui.Label(panel, "roundoverfarkle", 160, 635, 760, 120, "", 92, Palette.Red, bold: true);
        board.roundoverscore = Ui.Label(panel, "roundoverscore", 160, 765, 760, 70, "", 50, Palette.Ink);
        Ui.TextButton(panel, "nextroundbtn", 240, 880, 600, 130, Palette.Blue, Texts.Get(TextKey.NextRound), 52, board, nextRound).Add(new KeyShortcut(Key.N));
        var unFarkleButton = unFarkle is null
            ? panel.AddChild("unFarkleBtn")
            : Ui.TextButton(panel, "unFarkleBtn", 240, 1050, 600, 130, Palette.Amber, Texts.Get(TextKey.UnFarkleVideo), 40, board, unFarkle, Palette.Ink);
        board.unFarkleBtn = unFarkleButton;
        board.unFarkleBtn.SetActive(false);
        var look = panel.Add(new RoundPanelLook { farkle = board.roundoverfarkle, banked = banked, unFarkle = board.unFarkleBtn, box = box });
        (look.top, look.shortHeight, look.tallHeight) = (560, 520, 690);
        return box;
    }

    /// <summary>A full-screen dimmer that fades as one and takes every click beneath it.</summary>
    public static ViewObject Modal(ViewObject root, string name)
    {
        var panel = Ui.Panel(root, name, 0, 0, Canvas.Width, Canvas.Height, Palette.Dim, blocksInput: true).Owner;
        panel.Add(new AlphaGroup { Alpha = 0 });
        panel.SetActive(false);
        return panel;
    }

    public static void BuildGameOver<TBoard>(ViewObject root, TBoard board) where TBoard : TableBoard<TBoard>
    {
        var panel = Modal(root, "gameOverPanel");
        board.gameOverPanel = panel;
        // Taller than the round panel: the chart of the match sits between the result and the buttons.
        Ui.Panel(panel, "box", 120, 380, 840, 1090, Palette.Cream, 44);
        Ui.Label(panel, "title", 140, 410, 800, 110, Texts.Get(TextKey.GameOver), 84, Palette.Red, bold: true);
        board.highscoremade = Ui.Label(panel, "highscoremade", 140, 530, 800, 70, Texts.Get(TextKey.NewHighScore), 54, Palette.Amber, bold: true);
        board.scoreText = Ui.Label(panel, "scoreText", 140, 610, 800, 80, Texts.Format(TextKey.YourScoreIs, 0), 54, Palette.Ink, bold: true);
        MatchRecordLayout.Chart(panel, board, 715, [new RecordSide(Texts.Get(TextKey.You), Palette.Gold)]);
        Ui.TextButton(panel, "homebtn", 200, 1145, 680, 130, Palette.WoodDark, Texts.Get(TextKey.Home), 52, board, nameof(TableBoard<TBoard>.CloseScoreHomeButton));
        Ui.TextButton(panel, "playagainbtn", 200, 1300, 680, 130, Palette.Red, Texts.Get(TextKey.PlayAgain), 52, board, nameof(TableBoard<TBoard>.CloseScorePlayAgainButton));
        board.confetti = Ui.Node(panel, "confetti", 0, 0, Canvas.Width, Canvas.Height).Add(new ParticleEffect { Duration = 4f });
    }

    /// <summary>
    /// The game-over panel of a match of two sides: the result, the record line, one line per side, the chart
    /// of the match, home and play again. Returns the two sides' lines for the board to fill.
    /// </summary>
    public static (TextLabel First, TextLabel Second) TwoSideGameOver<TBoard>(ViewObject root, TBoard board, string firstName, string secondName,
        Rgba resultColor, IReadOnlyList<RecordSide> sides) where TBoard : TableBoard<TBoard>
    {
        var panel = Modal(root, "gameOverPanel");
        board.gameOverPanel = panel;
        // Tall enough for the chart of the match between the totals and the buttons.
        Ui.Panel(panel, "box", 120, 300, 840, 1230, Palette.Cream, 44);
        Ui.Label(panel, "title", 140, 330, 800, 100, Texts.Get(TextKey.GameOver), 80, Palette.Red, bold: true);
        board.scoreText = Ui.Label(panel, "scoreText", 140, 440, 800, 100, "", 76, resultColor, bold: true);
        board.highscoremade = Ui.Label(panel, "highscoremade", 140, 545, 800, 64, Texts.Get(TextKey.NewHighScore), 48, Palette.Amber, bold: true);
        var first = Ui.Label(panel, firstName, 140, 615, 800, 60, "", 44, Palette.Ink, bold: true);
        var second = Ui.Label(panel, secondName, 140, 680, 800, 60, "", 44, Palette.Ink, bold: true);
        MatchRecordLayout.Chart(panel, board, 770, sides);
        Ui.TextButton(panel, "homebtn", 200, 1200, 680, 130, Palette.WoodDark, Texts.Get(TextKey.Home), 52, board, nameof(TableBoard<TBoard>.CloseScoreHomeButton));
        Ui.TextButton(panel, "playagainbtn", 200, 1360, 680, 130, Palette.Red, Texts.Get(TextKey.PlayAgain), 52, board, nameof(TableBoard<TBoard>.CloseScorePlayAgainButton));
        board.confetti = Ui.Node(panel, "confetti", 0, 0, Canvas.Width, Canvas.Height).Add(new ParticleEffect { Duration = 4f });
        return (first, second);
    }

    public static void BuildReview<TBoard>(ViewObject root, TBoard board) where TBoard : TableBoard<TBoard>
    {
        var a = GameAssets.Instance;
        var panel = Modal(root, "reviewPanel");
        board.reviewPanel = panel;
        var review = panel.Add(new InAppReview { starcolored = a.StarFilled });
        Ui.Panel(panel, "box", 100, 560, 880, 720, Palette.Cream, 44);
        Ui.Label(panel, "title", 120, 600, 840, 90, Texts.Get(TextKey.EnjoyingHotDice), 60, Palette.Ink, bold: true);
        Ui.Label(panel, "subtitle", 120, 700, 840, 60, Texts.Get(TextKey.TapAStar), 40, Palette.Ink);
        var stars = new Image[5];
        for (int i = 0; i < 5; i++)
        {
            var star = Ui.IconButton(panel, "star" + (i + 1), 155 + i * 160, 800, 130, 130, a.StarEmpty, review, "starSelected" + (i + 1));
            stars[i] = star.Require<Image>();
        }
        review.stars = stars;
        Ui.TextButton(panel, "skipbtn", 290, 1050, 500, 130, Palette.WoodDark, Texts.Get(TextKey.NotNow), 48, review, nameof(InAppReview.Skip));
    }
}

/// <summary>
/// The odds meter's line on the portrait canvas. Where a small window's readable floor draws the chance (or the rule
/// set's caption) wider than its box, the box widens to the words as the window measures them: the meter about the
/// roll button's middle, the caption leftwards from its right end. Where the two would then meet, the caption steps
/// down level with the meter's second, shorter line.
/// </summary>
public sealed class OddsLineShape : Controller
{
    public TextLabel meter = null!, caption = null!;
    private (string? Meter, string? Caption, bool Captioned, int Revision, float Scale, bool Landscape)? _placed;

    private const float Middle = 280, CaptionRight = 1040, CaptionWidth = 480, CaptionHeight = 44, CaptionDown = 22, Edge = 10, Gap = 16, Pad = 8;

    protected internal override void Update()
    {
        if (!meter.Owner.ActiveSelf) return;
        var measure = Game.Services.TextMeasure;
        float scale = Views.ScaleOf(meter.Owner, Game);
        bool landscape = Game.Landscape, captioned = caption.Owner.ActiveSelf;
        var key = (meter.Text, caption.Text, captioned, measure.Revision, scale, landscape);
        if (_placed == key) return;
        _placed = key;
        float first = 0, rest = 0, capNeed = 0;
        if (!landscape)
        {
            var (risk, dice) = OddsMeterLines.Of.TryGetValue(meter.Text, out var known) ? known : (meter.Text, "");
            first = measure.Width(risk, meter.FontSize, meter.Bold, scale) + Pad;
            rest = dice.Length > 0 ? measure.Width(dice, meter.FontSize, meter.Bold, scale) + Pad : 0;
            if (captioned) capNeed = measure.Width(caption.Text, caption.FontSize, caption.Bold, scale) + Pad;
        }
        float width = Math.Clamp(Math.Max(first, rest), TableLayout.OddsWidth, Canvas.Width - 2 * Edge);
        float middle = Math.Max(Middle, Edge + width / 2);
        Span(meter.Owner, middle - width / 2, width);
        float capWidth = Math.Clamp(capNeed, CaptionWidth, CaptionRight - Edge);
        Span(caption.Owner, CaptionRight - capWidth, capWidth);
        // Beside the landscape table the caption keeps to the history's width: words too long for it take a second line below.
        bool twoLines = landscape && captioned && measure.Width(caption.Text, caption.FontSize, caption.Bold, scale) + Pad > CaptionWidth;
        caption.Owner.Size = caption.Owner.Size with { Y = twoLines ? 2 * CaptionHeight : CaptionHeight };
        // The caption's words start where its right-aligned text does; the meter's first line ends half its width past the middle.
        bool meet = captioned && middle + first / 2 + Gap > CaptionRight - capNeed;
        float top = TableLayout.RulesCaptionTop + (meet ? CaptionDown : 0);
        caption.Owner.Position = caption.Owner.Position with { Y = Canvas.Height - (top + caption.Owner.Size.Y / 2) };
    }

    private static void Span(ViewObject node, float x, float w)
    {
        node.Size = node.Size with { X = w };
        node.Position = node.Position with { X = x + w / 2 };
    }
}

/// <summary>
/// The round's caption and its points on the portrait canvas. Where a small window's readable floor draws the caption
/// wider than its box (or would wrap it onto a second line its box has no room for), the box widens to the words as
/// the window measures them and the points move right after them.
/// </summary>
public sealed class RoundLineShape : Controller
{
    public TextLabel caption = null!, score = null!;
    private (string Text, int Revision, float Scale, bool Landscape)? _placed;

    private const float Gap = 16, Pad = 8, ScoreWidth = 300, RowsRight = TableLayout.HistoryLeft - 20;

    protected internal override void Update()
    {
        var measure = Game.Services.TextMeasure;
        float scale = Views.ScaleOf(caption.Owner, Game);
        bool landscape = Game.Landscape;
        var key = (caption.Text, measure.Revision, scale, landscape);
        if (_placed == key) return;
        _placed = key;
        float need = landscape ? 0 : measure.Width(caption.Text, caption.FontSize, caption.Bold, scale) + Pad;
        float width = Math.Clamp(need, TableLayout.RoundCaptionWidth, RowsRight - TableLayout.RowsLeft);
        Span(caption.Owner, TableLayout.RowsLeft, width);
        float left = Math.Max(TableLayout.RoundScoreLeft, TableLayout.RowsLeft + need + Gap);
        Span(score.Owner, left, ScoreWidth);
    }

    private static void Span(ViewObject node, float x, float w)
    {
        node.Size = node.Size with { X = w };
        node.Position = node.Position with { X = x + w / 2 };
    }
}
