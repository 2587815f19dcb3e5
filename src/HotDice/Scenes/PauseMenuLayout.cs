using System.Numerics;
using HotDice.Platform;
using HotDice.Rules;
using HotDice.Shell;
using HotDice.Shell.Art;
using HotDice.Shell.Words;

namespace HotDice.Scenes;

/// <summary>
/// The pause button at the left of a game screen's header, the pause panel and the how-to pages. Built last,
/// so both panels lie over everything else of the screen and take its taps while shown.
/// </summary>
public static class PauseMenuLayout
{
    public const float PictureLeft = 70, PictureTop = 330;
    public const float TextLeft = 500, TextWidth = 510;
    public const float RowFont = 40, FooterFont = 38;
    public const float FooterTop = 1300, FooterHeight = 220, FooterLeft = 70, FooterWidth = 940;
    // The panel's buttons: a column from ButtonTop, one every ButtonPitch; the box ends BoxMargin under the last,
    // and never lower than the how-to page's box, which opens over it and must hide it whole.
    public const float BoxTop = 480, ButtonTop = 690, ButtonPitch = 170, ButtonHeight = 130, BoxMargin = 90;

    /// <summary>The pause button, its panel and the how-to pages, which read as <paramref name="rules"/> gives the set the screen plays by.</summary>
    public static void Build(ViewObject root, Func<RuleSet> rules)
    {
        var a = GameAssets.Instance;
        var pause = root.AddChild("pausemenu").Add(new PauseMenuScript
        {
            howToSprites = a.HowToPages.Select(p => p.Picture).ToArray(),
            _androidGameId = "pause menu: " + root.Name,
        });
        // Esc opens the pause panel and, on the panel, resumes; on a how-to page it closes the page.
        var pauseButton = Ui.IconButton(root, "pausebtn", 40, 125, 110, 110, a.Pause, pause, nameof(PauseMenuScript.PauseButton), Palette.WoodDark);
        pauseButton.Add(new KeyShortcut(Key.Escape));
        // A pad's Start pauses and resumes; its B goes back as Esc does.
        pauseButton.Add(new KeyShortcut(Key.Pause));
        // Drawn over the board's panels: in landscape it goes where none of them reaches.
        pauseButton.Add(new TableRegion(TableShape.Region.Pause));

        var panel = Panels.Modal(root, "pauseMenuPanel");
        // Opened by the pause button, it covers it and the table whole.
        panel.Add(new TableRegion(TableShape.Region.OverPause));
        pause.pauseMenuPanel = panel;
        Ui.Panel(panel, "box", 170, BoxTop, 740, 940, Palette.Cream, 44);
        Ui.Label(panel, "title", 190, 520, 700, 120, Texts.Get(TextKey.Paused), 96, Palette.Ink, bold: true);
        (string Name, string Caption, Rgba Color, string Handler)[] buttons =
        [
            ("resumebtn", Texts.Get(TextKey.Resume), Palette.Blue, nameof(PauseMenuScript.ResumeButton)),
            ("howtobtn", Texts.Get(TextKey.HowToPlay), Palette.WoodDark, nameof(PauseMenuScript.HowToPlay)),
            ("howto2btn", Texts.Get(TextKey.FarkleAndHotDice), Palette.WoodDark, nameof(PauseMenuScript.HowToPlay2)),
            ("homebtn", Texts.Get(TextKey.Home), Palette.Red, nameof(PauseMenuScript.HomeButton)),
        ];
        for (int i = 0; i < buttons.Length; i++)
        {
            var (name, caption, color, handler) = buttons[i];
            var button = Ui.TextButton(panel, name, 240, ButtonTop + i * ButtonPitch, 600, ButtonHeight, color, caption, 48, pause, handler);
            if (name == "resumebtn")
            {
                button.Add(new KeyShortcut(Key.Escape));
                button.Add(new KeyShortcut(Key.Pause));
            }
        }
        // Kept outside the hidden panel, so the switch reads its setting when the screen starts.
        var odds = root.AddChild("oddsswitch").Add(new OddsMeterSwitch());
        var oddsButton = AddButton(root, "oddsbtn", Texts.Get(TextKey.OddsMeterOn), Palette.WoodDark, odds, nameof(OddsMeterSwitch.Toggle));
        odds.caption = oddsButton.RequireChild("caption").Require<TextLabel>();

        BuildHowTo(root, pause, a.HowToPages).rules = rules;
        BindScoringCards(root, pause);
    }

    /// <summary>
    /// Adds a button under the pause panel's others, bound to <paramref name="target"/>'s handler, and lengthens
    /// the box to hold it. The buttons already there keep their places until the column is full; then the last
    /// rows are shared, two half-width buttons a row, from the bottom up.
    /// </summary>
    public static ViewObject AddButton(ViewObject root, string name, string caption, Rgba color, Controller target, string handler)
    {
        var panel = root.RequireChild("pauseMenuPanel");
        var button = Ui.TextButton(panel, name, 240, ButtonTop, 600, ButtonHeight, color, caption, 48, target, handler);
        var buttons = panel.Children.Where(c => c.Get<Button>() is not null).ToList();
        int rows = MaxRows, count = buttons.Count;
        float pitch = ButtonPitch, height = ButtonHeight;
        // One row more than fits at the usual pitch: the rows close up (a narrower gap, slightly lower buttons)
        // rather than share a row, whose half-width captions would be drawn much smaller than the others.
        float tight = MathF.Floor((HowToBoxBottom - 40 - ButtonTop + TightGap) / count);
        if (count > rows && tight - TightGap >= MinTightHeight) (rows, pitch, height) = (count, tight, tight - TightGap);
        int shared = Math.Max(0, count - rows);
        if (shared > rows)
            throw new InvalidOperationException($"The pause panel holds at most {2 * rows} buttons; '{name}' is one too many.");
        int whole = count - 2 * shared;
        for (int i = 0; i < count; i++)
        {
            if (i < whole) Place(buttons[i], 240, ButtonTop + i * pitch, 600, height, 48);
            else
            {
                int row = whole + (i - whole) / 2;
                Place(buttons[i], (i - whole) % 2 == 0 ? 240 : 550, ButtonTop + row * pitch, 290, height, 34);
            }
        }
        int used = whole + shared;
        var box = panel.RequireChild("box");
        // A long column keeps a narrower margin under its last button rather than run past the how-to page.
        float bottom = Math.Min(ButtonTop + (used - 1) * pitch + height + BoxMargin, HowToBoxBottom);
        float boxHeight = bottom - BoxTop;
        box.Size = box.Size with { Y = boxHeight };
        box.Position = box.Position with { Y = Canvas.Height - (BoxTop + boxHeight / 2) };
        return button;
    }

    private const float TightGap = 26, MinTightHeight = 110;

    // Rows of the column at the usual pitch that end 40 units above the how-to page's foot.
    private static int MaxRows => (int)((HowToBoxBottom - 40 - ButtonTop - ButtonHeight) / ButtonPitch) + 1;

    private static void Place(ViewObject button, float left, float top, float width, float height, float font)
    {
        button.Size = button.Size with { X = width, Y = height };
        button.Position = button.Position with { X = left + width / 2, Y = Canvas.Height - (top + height / 2) };
        var caption = button.RequireChild("caption");
        caption.Size = button.Size;
        caption.Position = button.Position;
        caption.Require<TextLabel>().FontSize = font;
    }

    /// <summary>The computer's pace in the pause menu of a board where the computer plays; outside the hidden panel, like the odds switch.</summary>
    public static void PaceButton(ViewObject root)
    {
        var pace = root.AddChild("paceswitch").Add(new PaceSwitch());
        var button = AddButton(root, "pacebtn", Texts.Get(TextKey.Pace) + ": " + Texts.Get(TextKey.PaceNormal), Palette.WoodDark, pace, nameof(PaceSwitch.Toggle));
        pace.caption = button.RequireChild("caption").Require<TextLabel>();
    }

    /// <summary>
    /// The paged how-to on a screen without a pause panel (the main menu): the same viewer, its pause panel an
    /// empty stand-in that nothing opens. Its panel is built by <see cref="HowToPanel"/>, after what it covers.
    /// </summary>
    public static PauseMenuScript HowToViewer(ViewObject root)
    {
        var a = GameAssets.Instance;
        var pause = root.AddChild("pausemenu").Add(new PauseMenuScript
        {
            howToSprites = a.HowToPages.Select(p => p.Picture).ToArray(),
            _androidGameId = "how to play: " + root.Name,
        });
        pause.pauseMenuPanel = root.AddChild("pauseMenuPanel");
        pause.pauseMenuPanel.Add(new AlphaGroup { Alpha = 0 });
        return pause;
    }

    /// <summary>The how-to panel of <paramref name="pause"/>'s viewer, over everything built before it.</summary>
    public static void HowToPanel(ViewObject root, PauseMenuScript pause) => BuildHowTo(root, pause, GameAssets.Instance.HowToPages);

    /// <summary>The key legend at the foot of every how-to page: lines short enough to keep the text at its size.</summary>
    public static string KeyLegend => Texts.Get(TextKey.KeyLegend);

    // Under the footer: the key legend, then the pad's two lines (shown with a pad), then the buttons; every
    // line short enough to keep its size (see TextFit: text is never drawn under 12 px).
    public const float KeysTop = 1528, KeysHeight = 127, PadTop = 1655, PadHeight = 62, HowToButtonTop = 1722, HowToButtonHeight = 130;
    public const float HowToBoxTop = 110, HowToBoxBottom = HowToButtonTop + HowToButtonHeight + 30;

    private static HowToPageLook BuildHowTo(ViewObject root, PauseMenuScript pause, IReadOnlyList<HowToPage> pages)
    {
        var panel = Panels.Modal(root, "howToPanel");
        // Opened from the pause panel, over it.
        panel.Add(new TableRegion(TableShape.Region.OverPause));
        pause.howToPanel = panel;
        Ui.Panel(panel, "box", 40, HowToBoxTop, 1000, HowToBoxBottom - HowToBoxTop, Palette.Felt, 44).Outline = Palette.Cream;
        // The landscape page's box, under every other piece too.
        var wide = Ui.Panel(panel, "widebox", 0, 0, WideHowToSize.X, WideHowToSize.Y, Palette.Felt, 44);
        wide.Outline = Palette.Cream;
        wide.Owner.SetActive(false);
        var look = panel.Add(new HowToPageLook { pages = pages });
        look.title = Ui.Label(panel, "title", 60, 140, 960, 110, "", 76, Palette.Gold, bold: true);
        look.pageNumber = Ui.Label(panel, "pagenumber", 60, 250, 960, 50, "", 32, Palette.Cream.WithAlpha(0.8f), bold: true);
        pause.howToImage = Ui.Picture(panel, "howToImage", PictureLeft, PictureTop, HowToArt.PictureWidth, HowToArt.PictureHeight, pages[0].Picture);
        look.picture = pause.howToImage;
        look.rows = new TextLabel[HowToArt.MaxRows];
        for (int r = 0; r < HowToArt.MaxRows; r++)
            look.rows[r] = Ui.Label(panel, "row" + (r + 1), TextLeft, PictureTop, TextWidth, HowToArt.MaxPitch, "", RowFont,
                Palette.Cream, align: TextAlign.Left);
        look.footer = Ui.Label(panel, "footer", FooterLeft, FooterTop, FooterWidth, FooterHeight, "", FooterFont, Palette.Cream, bold: true);

        // The keyboard, on every page: each key does what a tap on its control does.
        var keys = Ui.Label(panel, "keys", 60, KeysTop, 960, KeysHeight, KeyLegend, 28, Palette.Gold, bold: true).Owner;
        var withPad = (keys.Position, keys.Size);
        // Without a pad the key legend is centred in the room of both.
        float aloneHeight = PadTop + PadHeight - KeysTop;
        var alone = (keys.Position with { Y = Canvas.Height - (KeysTop + aloneHeight / 2) }, keys.Size with { Y = aloneHeight });
        // With a pad connected, its buttons too: the same rule, a button does what the tap on its control does.
        var pad = Ui.Label(panel, "padkeys", 60, PadTop, 960, PadHeight, PadLegend.Text, 28, Palette.Gold, bold: true).Owner;
        panel.Add(new PadLegend { line = pad, keys = keys, keysWithPad = withPad, keysAlone = alone });

        Ui.TextButton(panel, "howtoprevious", 70, HowToButtonTop, 280, HowToButtonHeight, Palette.WoodDark, Texts.Get(TextKey.Back), 48, pause, nameof(PauseMenuScript.HowToPlayPrevious))
            .Add(new KeyShortcut(Key.PageUp));
        var close = Ui.TextButton(panel, "howtoclose", 400, HowToButtonTop, 280, HowToButtonHeight, Palette.Red, Texts.Get(TextKey.Close), 48, pause, nameof(PauseMenuScript.HowToClose));
        close.Add(new KeyShortcut(Key.Escape));
        // The scoring card's key toggles it: F1 closes the card F1 (or the "?") opened.
        close.Add(new KeyShortcut(Key.F1, when: () => pause.ShowingCard));
        Ui.TextButton(panel, "howtonext", 730, HowToButtonTop, 280, HowToButtonHeight, Palette.Blue, Texts.Get(TextKey.Next), 48, pause, nameof(PauseMenuScript.HowToPlayNext))
            .Add(new KeyShortcut(Key.PageDown));
        WideHowTo(panel);
        return look;
    }

    // The landscape how-to page: the picture and its sentences on the left; on the right the title over the
    // footer and the legends, the buttons at the foot, level with the picture's.
    public const float WidePad = 40, WideGap = 60, WideRightLeft = WidePad + HowToArt.PictureWidth + 30 + TextWidth + WideGap;
    private const float RightFrom = 60, TitleFrom = 140, NotesFrom = FooterTop, NotesHeight = PadTop + PadHeight - FooterTop;
    private const float TitleHeight = 300 - TitleFrom, ButtonsTo = WidePad + HowToArt.PictureHeight - HowToButtonHeight;
    public static readonly Vector2 WideHowToSize = new(WideRightLeft + 960 + WidePad, HowToArt.PictureHeight + 2 * WidePad);

    public static readonly PanelShape.Block WidePicture = new(new Vector2(PictureLeft, PictureTop), new Vector2(WidePad, WidePad));
    public static readonly PanelShape.Block WideTitle = new(new Vector2(RightFrom, TitleFrom), new Vector2(WideRightLeft, WidePad));
    public static readonly PanelShape.Block WideNotes = new(new Vector2(RightFrom, NotesFrom),
        new Vector2(WideRightLeft, WidePad + TitleHeight + (ButtonsTo - WidePad - TitleHeight - NotesHeight) / 2));
    public static readonly PanelShape.Block WideButtons = new(new Vector2(RightFrom, HowToButtonTop), new Vector2(WideRightLeft, ButtonsTo));

    private static void WideHowTo(ViewObject panel)
    {
        var box = panel.RequireChild("box");
        var wide = panel.RequireChild("widebox").Require<Image>();
        var shape = panel.Add(new PanelShape { portraitBox = box, wideBox = wide.Owner, Size = WideHowToSize, coversFitted = true });
        var (picture, title, notes, buttons) = (WidePicture, WideTitle, WideNotes, WideButtons);
        foreach (var piece in panel.Children)
        {
            if (piece == box || piece == wide.Owner) continue;
            float top = Canvas.Height - piece.Position.Y - piece.Size.Y / 2;
            var block = piece.Name == "howToImage" || piece.Name.StartsWith("row", StringComparison.Ordinal) ? picture
                : top < PictureTop ? title : top < HowToButtonTop ? notes : buttons;
            shape.Place(piece, block);
        }
    }

    /// <summary>Hands the screen's "?" controls the pause menu whose viewer shows the scoring card.</summary>
    private static void BindScoringCards(ViewObject root, PauseMenuScript pause)
    {
        foreach (var node in root.SelfAndDescendants())
            if (node.Get<ScoringCardScript>() is { } card) card.pause = pause;
    }
}
