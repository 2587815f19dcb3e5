using HotDice.Platform;
using HotDice.Shell;
using HotDice.Shell.Words;
using HotDice.Table;

namespace HotDice.Scenes;

/// <summary>
/// The coach's pieces, placed by each board's layout from the same parts: the win-chance line and bar on the
/// felt under the dice, the HINT control and its line on the felt's top edge with rings over the dice, the REVIEW
/// page of the game-over panel, and the win-chance switch of the pause panel.
/// </summary>
public static class CoachLayout
{
    // The strip of felt under the second row of dice, and the felt's top edge (the "?" holds its right end).
    // The line's words take most of the strip: a 624-pixel window holds them at the smallest size, where the
    // two players' figures in Polish need about 660 units; the bar beside them reads as well short.
    public const float WinTop = 832, WinHeight = 56, WinTextLeft = 64, BarWidth = 220, BarLeft = 1010 - BarWidth, WinTextWidth = BarLeft - 16 - WinTextLeft, BarHeight = 22;
    public const float HintTop = 288, HintHeight = 62, HintButtonLeft = 58, HintButtonWidth = 150, HintLineRight = 938, HintFont = 34;
    /// <summary>
    /// The hint line's top on the portrait canvas: two lines tall, up to just under the header's totals and their
    /// turn marks. A portrait window fitted to a 720-pixel screen draws the canvas at a third, where the line at its
    /// smallest size takes two lines; a landscape canvas is drawn larger, and its felt lies right under the band.
    /// </summary>
    public const float HintTallTop = 262, HintTextInset = 10;

    /// <summary>Bold capitals, Latin and Cyrillic, are at most this share of the size wide on average.</summary>
    public const float CapitalWidth = 0.66f;

    /// <summary>
    /// The HINT button holds its caption at its own size: as wide as a long word needs (Russian, Polish), never
    /// narrower than the English one. Shrunk to fit instead, a long word came out at the smallest readable size.
    /// </summary>
    public static float HintButtonWidthFor(string caption) =>
        Math.Max(HintButtonWidth, MathF.Ceiling(caption.Length * CapitalWidth * HintFont) + 32);

    /// <summary>
    /// The felt's coach pieces for a board: build after the table's buttons and any cover over them, before the
    /// panels, so the line stays readable over the cover and the panels dim it. <paramref name="winChance"/> is
    /// false for the single-player board, which weighs turns, not a match.
    /// </summary>
    public static CoachWatch<TBoard> Table<TBoard>(ViewObject root, TBoard board, bool[] coached, IReadOnlyList<RecordSide> sides,
        bool winChance, bool bothSides, ViewObject? coveredByHint = null) where TBoard : TableBoard<TBoard>
    {
        var node = root.AddChild("coach");
        var watch = new CoachWatch<TBoard>
        {
            board = board, coached = coached, sideNames = [.. sides.Select(s => s.Name)], bothSides = bothSides, coveredByHint = coveredByHint,
        };
        if (winChance)
        {
            var line = Ui.Node(node, "winchance", 0, WinTop, Canvas.Width, WinHeight);
            watch.winLine = line;
            watch.winText = Ui.Label(line, "winchancetext", WinTextLeft, WinTop, WinTextWidth, WinHeight, "", 34, Palette.Cream, bold: true, align: TextAlign.Left);
            float barTop = WinTop + (WinHeight - BarHeight) / 2;
            // The bar reads like the totals: the first side's colour from the left, the second's from the right.
            Ui.Panel(line, "winbarsecond", BarLeft, barTop, BarWidth, BarHeight, sides.Count > 1 ? sides[1].Color : Palette.FeltDark, BarHeight / 2);
            watch.winBarFirst = Ui.Panel(line, "winbarfirst", BarLeft, barTop, BarWidth / 2, BarHeight, sides[0].Color, BarHeight / 2).Owner;
            watch.winBarWidth = BarWidth;
            var mid = Ui.Panel(line, "winbarmid", BarLeft + BarWidth / 2 - 1.5f, barTop - 6, 3, BarHeight + 12, Palette.Cream.WithAlpha(0.7f)).Owner;
            line.Add(new WinLineShape
            {
                text = watch.winText, first = watch.winBarFirst, second = line.RequireChild("winbarsecond"), mid = mid,
                barWidth = w => watch.winBarWidth = w,
            });
        }

        // Where a match waits for another rule set's tables: a bar over the win-chance line, shown only while they are computed.
        var waitBar = Ui.Node(node, "tableswait", 0, WinTop, Canvas.Width, WinHeight);
        float waitTop = WinTop + (WinHeight - BarHeight) / 2;
        Ui.Panel(waitBar, "tableswaitback", WinTextLeft, waitTop, Canvas.Width - 2 * WinTextLeft, BarHeight, Palette.FeltDark, BarHeight / 2);
        watch.tablesFill = Ui.Panel(waitBar, "tableswaitfill", WinTextLeft, waitTop, 1, BarHeight, Palette.Gold, BarHeight / 2).Owner;
        watch.tablesBarWidth = Canvas.Width - 2 * WinTextLeft;
        waitBar.SetActive(false);
        watch.tablesBar = waitBar;

        watch.hintRings = new ViewObject[6];
        for (int i = 0; i < 6; i++)
        {
            var p = TableLayout.DieTopLeft(i);
            var ring = Ui.Panel(node, "hintring" + (i + 1), p.X - 12, p.Y - 12, TableLayout.DieSize + 24, TableLayout.DieSize + 24, Palette.Gold.WithAlpha(0.28f), 40);
            ring.Outline = Palette.Gold;
            ring.Owner.SetActive(false);
            watch.hintRings[i] = ring.Owner;
        }
        var caption = Texts.Get(TextKey.Hint);
        float buttonWidth = HintButtonWidthFor(caption), lineLeft = HintButtonLeft + buttonWidth + 14, lineWidth = HintLineRight - lineLeft;
        var box = Ui.Panel(node, "hintbox", lineLeft, HintTop, lineWidth, HintHeight, Palette.Banner.WithAlpha(0.85f), HintHeight / 2);
        box.Outline = Palette.Gold;
        watch.hintBox = box.Owner;
        watch.hintText = Ui.Label(box.Owner, "hinttext", lineLeft + HintTextInset, HintTop, lineWidth - 2 * HintTextInset, HintHeight, "", 32, Palette.Gold, bold: true);
        node.Add(new HintLineShape { box = box.Owner, text = watch.hintText.Owner, left = lineLeft, width = lineWidth });
        watch.hintBox.SetActive(false);
        var button = Ui.TextButton(node, "hintbtn", HintButtonLeft, HintTop, buttonWidth, HintHeight, Palette.WoodDark, caption, HintFont, watch, nameof(CoachWatch<TBoard>.ShowHint));
        button.Require<Image>().Outline = Palette.Gold;
        button.Add(new KeyShortcut(Key.H));
        button.SetActive(false);
        watch.hintButton = button;
        node.Add(watch);
        return watch;
    }

    /// <summary>
    /// The REVIEW page of a board's game-over panel: its button under the panel's others (the box grows to hold it,
    /// with a line saying whether hints were used), and the page itself over the first, the same size.
    /// </summary>
    public static CoachReviewPage Review<TBoard>(TBoard board, CoachWatch<TBoard> watch) where TBoard : TableBoard<TBoard>
    {
        var panel = board.gameOverPanel;
        var box = panel.RequireChild("box");
        var again = panel.RequireChild("playagainbtn");
        float boxTop = Canvas.Height - box.Position.Y - box.Size.Y / 2;
        float rowTop = Canvas.Height - again.Position.Y + again.Size.Y / 2 + 14;
        float boxHeight = rowTop + 40 + 110 + 34 - boxTop;
        box.Size = box.Size with { Y = boxHeight };
        box.Position = box.Position with { Y = Canvas.Height - (boxTop + boxHeight / 2) };
        float left = box.Position.X - box.Size.X / 2, width = box.Size.X;

        var page = new CoachReviewPage { source = () => watch.review, sideNames = watch.sideNames, coached = watch.coached, goodInk = Palette.BankedInk, badInk = Palette.Red };
        panel.Add(page);
        page.firstPageHints = Ui.Label(panel, "hintsused", left + 20, rowTop, width - 40, 40, "", 30, Palette.Amber, bold: true);
        Ui.TextButton(panel, "reviewbtn", 200, rowTop + 40, 680, 110, Palette.Blue, Texts.Get(TextKey.Review), 48, page, nameof(CoachReviewPage.Open));

        // The second page: an opaque box over the first that takes its taps.
        var second = Ui.Node(panel, "reviewpage", left, boxTop, width, boxHeight);
        page.page = second;
        Ui.Panel(second, "reviewbox", left, boxTop, width, boxHeight, Palette.Cream, 44, blocksInput: true);
        float x = left + 30, w = width - 60, y = boxTop + 26;
        Ui.Label(second, "reviewtitle", x, y, w, 90, Texts.Get(TextKey.Review), 72, Palette.Red, bold: true);
        y += 96;
        page.accuracy = Ui.Label(second, "reviewaccuracy", x, y, w, 64, "", 52, Palette.Ink, bold: true);
        y += 66;
        page.accuracyNote = Ui.Label(second, "reviewaccuracynote", x, y, w, 38, "", 28, Palette.Ink.WithAlpha(0.75f), bold: true);
        y += 36;
        // A small window's readable floor breaks the note in two.
        page.accuracyNoteMore = Ui.Label(second, "reviewaccuracynote2", x, y, w, 38, "", 28, Palette.Ink.WithAlpha(0.75f), bold: true);
        y += 42;
        page.hints = Ui.Label(second, "reviewhints", x, y, w, 40, "", 30, Palette.Amber, bold: true);
        y += 56;
        page.costliestCaption = Ui.Label(second, "reviewcostliestcaption", x, y, w, 44, Texts.Get(TextKey.CostliestCaption), 34, Palette.Ink.WithAlpha(0.6f), bold: true, align: TextAlign.Left);
        y += 46;
        page.costliest = new TextLabel[6];
        for (int i = 0; i < 6; i++)
        {
            page.costliest[i] = Ui.Label(second, "reviewcostliest" + (i + 1), x, y, w, 38, "", 29, Palette.Ink, bold: i % 2 == 0, align: TextAlign.Left);
            y += i % 2 == 0 ? 36 : 46;
        }
        y += 6;
        page.listCaption = Ui.Label(second, "reviewlistcaption", x, y, w - 180, 44, "", 34, Palette.Ink.WithAlpha(0.6f), bold: true, align: TextAlign.Left);
        page.previous = Ui.TextButton(second, "reviewprevious", x + w - 170, y - 6, 80, 56, Palette.WoodDark, Texts.Get(TextKey.LinesBack), 40, page, nameof(CoachReviewPage.PreviousLines));
        page.next = Ui.TextButton(second, "reviewnext", x + w - 80, y - 6, 80, 56, Palette.WoodDark, Texts.Get(TextKey.LinesNext), 40, page, nameof(CoachReviewPage.NextLines));
        y += 54;
        float backTop = boxTop + boxHeight - 34 - 110;
        int lines = (int)((backTop - 16 - y) / 40);
        page.listLeft = x;
        page.listWidth = w;
        page.lineLeft = new TextLabel[lines];
        page.lineRight = new TextLabel[lines];
        for (int i = 0; i < lines; i++)
        {
            page.lineLeft[i] = Ui.Label(second, "reviewline" + (i + 1), x, y, w - 170, 40, "", 29, Palette.Ink, align: TextAlign.Left);
            page.lineRight[i] = Ui.Label(second, "reviewcost" + (i + 1), x + w - 170, y, 170, 40, "", 29, Palette.Ink, bold: true, align: TextAlign.Right);
            y += 40;
        }
        Ui.TextButton(second, "reviewback", 200, backTop, 680, 110, Palette.WoodDark, Texts.Get(TextKey.ReviewBack), 48, page, nameof(CoachReviewPage.Close))
            .Add(new KeyShortcut(Key.Escape));
        second.SetActive(false);
        return page;
    }

    /// <summary>The pause panel's switch for the win chance: call after the pause menu is built.</summary>
    public static void Switch(ViewObject root)
    {
        var toggle = root.AddChild("winchanceswitch").Add(new WinChanceSwitch());
        var button = PauseMenuLayout.AddButton(root, "winchancebtn", Texts.Get(TextKey.WinChanceOn), Palette.WoodDark, toggle, nameof(WinChanceSwitch.Toggle));
        toggle.caption = button.RequireChild("caption").Require<TextLabel>();
    }
}

/// <summary>
/// The win-chance line beside its bar: where a small window's readable floor draws the words wider than their
/// room, the bar gives up width to them (down to half its own), as the window measures the words.
/// </summary>
public sealed class WinLineShape : Controller
{
    public TextLabel text = null!;
    public ViewObject first = null!, second = null!, mid = null!;
    /// <summary>Tells the watch the bar's width, which it fills by the chance.</summary>
    public Action<float> barWidth = null!;
    private (string? Text, int Revision, float Scale)? _placed;
    private float _barLeft = CoachLayout.BarLeft, _barWidth = CoachLayout.BarWidth;

    private const float BarRight = CoachLayout.BarLeft + CoachLayout.BarWidth, Gap = 16, Pad = 8;

    protected internal override void Update()
    {
        var measure = Game.Services.TextMeasure;
        float scale = Views.ScaleOf(text.Owner, Game);
        if (_placed is { } p && p.Text == text.Text && p.Revision == measure.Revision && p.Scale == scale) return;
        _placed = (text.Text, measure.Revision, scale);
        float need = text.Text.Length == 0 ? 0 : measure.Width(text.Text, text.FontSize, text.Bold, scale) + Pad;
        float words = Math.Clamp(need, CoachLayout.WinTextWidth, BarRight - CoachLayout.BarWidth / 2 - Gap - CoachLayout.WinTextLeft);
        float left = CoachLayout.WinTextLeft + words + Gap, width = BarRight - left;
        if (left == _barLeft) return;
        Span(text.Owner, CoachLayout.WinTextLeft, words);
        Span(second, left, width);
        // The filled part keeps its share of the bar.
        Span(first, left, first.Size.X * width / _barWidth);
        Span(mid, left + width / 2 - mid.Size.X / 2, mid.Size.X);
        (_barLeft, _barWidth) = (left, width);
        barWidth(width);
    }

    private static void Span(ViewObject node, float x, float w)
    {
        node.Size = node.Size with { X = w };
        node.Position = node.Position with { X = x + w / 2 };
    }
}

/// <summary>
/// The hint line's box for the canvas in use: two lines tall on the portrait canvas, one on a landscape one. In a
/// small portrait window the readable floor draws the words larger than the canvas holds them; there the box takes
/// the height the hint needs as the window measures it, reaching down over the felt's top (its top stays under the
/// totals and their turn marks), so the wrapper can lay the words out inside it.
/// </summary>
public sealed class HintLineShape : Controller
{
    public ViewObject box = null!, text = null!;
    public float left, width;
    private (bool Landscape, string? Text, int Revision, float Scale, float Height)? _placed;

    /// <summary>The box's lowest bottom (over the top row of dice) when it must grow.</summary>
    public const float RoomBottom = 420;

    protected internal override void Start()
    {
        Game.CanvasChanged += Apply;
        Apply();
    }

    protected internal override void OnDestroy()
    {
        if (IsAttached) Game.CanvasChanged -= Apply;
    }

    protected internal override void Update() => Apply();

    private void Apply()
    {
        bool landscape = Game.Landscape;
        var label = text.Require<TextLabel>();
        var measure = Game.Services.TextMeasure;
        float scale = Views.ScaleOf(text, Game);
        if (_placed is { } p && p.Landscape == landscape && p.Text == label.Text && p.Revision == measure.Revision && p.Scale == scale) return;
        float top = landscape ? CoachLayout.HintTop : CoachLayout.HintTallTop, bottom = CoachLayout.HintTop + CoachLayout.HintHeight;
        if (!landscape && label.Text.Length > 0)
        {
            float need = Needed(label, measure, scale);
            if (need > bottom - top) bottom = Math.Min(RoomBottom, top + need);
        }
        _placed = (landscape, label.Text, measure.Revision, scale, bottom - top);
        Place(box, left, top, width, bottom - top);
        Place(text, left + CoachLayout.HintTextInset, top, width - 2 * CoachLayout.HintTextInset, bottom - top);
        // A pill of one line; taller, the ends are rounded less, so the lines keep their width.
        box.Require<Image>().CornerRadius = Math.Min(CoachLayout.HintHeight, bottom - top) / 2;
    }

    /// <summary>
    /// The height, in canvas units, of the fewest lines (up to three) whose words fit the box's width at the size the
    /// window draws them; a little room is kept for words that do not break evenly.
    /// </summary>
    private float Needed(TextLabel label, ITextMeasure measure, float scale)
    {
        float drawn = measure.Width(label.Text, label.FontSize, label.Bold, scale);
        // The size the words are drawn at, in canvas units: larger than authored where the floor holds them.
        float natural = measure.Width(label.Text, label.FontSize, label.Bold, 100f);
        float size = natural > 0 ? label.FontSize * drawn / natural : label.FontSize;
        float room = width - 2 * CoachLayout.HintTextInset;
        int lines = 1;
        while (lines < 3 && drawn * (lines == 1 ? 1f : 1.15f) / lines > room) lines++;
        // Lines are drawn 1.15 of their size apart.
        return size * (1 + 1.15f * (lines - 1)) + size * 0.3f;
    }

    private static void Place(ViewObject node, float x, float y, float w, float h)
    {
        node.Size = new System.Numerics.Vector2(w, h);
        node.Position = new System.Numerics.Vector3(x + w / 2, Canvas.Height - (y + h / 2), 0);
    }
}
