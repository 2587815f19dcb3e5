using System.Numerics;
using HotDice.Platform;
using HotDice.Shell;
using HotDice.Shell.Art;
using HotDice.Shell.Words;

namespace HotDice.Scenes;

/// <summary>The first screen: the title, the three modes, records, dice skins, sound switches and more games.</summary>
public sealed class MainMenuLayout : ISceneLayout
{
    public const float ButtonLeft = 140, ButtonWidth = 800, ButtonHeight = 140;
    /// <summary>Two buttons may share a row, each this wide with <see cref="SwitchGap"/> between them.</summary>
    public const float HalfWidth = (ButtonWidth - SwitchGap) / 2;
    /// <summary>The two switches of the versus row: which computer, and how fast it plays.</summary>
    public const float SwitchWidth = 190, SwitchGap = 20;
    /// <summary>Tops of the six big buttons, one every 160 units.</summary>
    public static readonly float[] ButtonTops = [690, 850, 1010, 1170, 1330, 1490];
    public const float SoundTop = 1690, MoreGamesTop = 1660;
    public const float LanguageLeft = 360, LanguageWidth = 230;
    public const float StoreEntryTop = 290, StoreEntryPitch = 240, StoreEntryHeight = 220;
    public const float StoreEntryWidth = 900, StoreWidePad = 40, StoreWideGap = 60, StoreWideEntriesTo = 150;

    public string Name => SceneNames.MainMenu;

    public void Build(Game game, ViewObject root)
    {
        var a = GameAssets.Instance;
        Managers.Place(root);
        Ui.Panel(root, "background", 0, 0, Canvas.Width, Canvas.Height, Palette.Background);
        Ui.Panel(root, "banner", 0, 0, Canvas.Width, BannerBand.Height, Palette.Banner);
        var menu = root.AddChild("menu").Add(new MainMenuScript());

        Ui.Label(root, "title", 90, 230, 900, 160, Texts.Get(TextKey.GameTitle), 130, Palette.Gold, bold: true);
        var faces = a.Skins[0].Faces;
        var die5 = Ui.Picture(root, "die5", 300, 430, 200, 200, faces[4]);
        var die1 = Ui.Picture(root, "die1", 580, 430, 200, 200, faces[0]);
        // A game left in progress stands where the dice do, offered first.
        if (SavedMatch.Newest(game.Services.SavedGames, game.Log) is { } kept)
        {
            die5.Owner.SetActive(false);
            die1.Owner.SetActive(false);
            menu.kept = kept;
            Ui.TextButton(root, "continuebtn", ButtonLeft, 440, ButtonWidth, 150, Palette.Gold,
                Texts.Get(TextKey.Continue) + "\n" + MainMenuScript.Describe(game, kept), 40, menu, nameof(MainMenuScript.Continue), Palette.Ink);
            Ui.Label(root, "continuenote", ButtonLeft, 596, ButtonWidth, 50, Texts.Get(TextKey.ContinueNote), 26, Palette.Cream);
        }

        // The rules from the menu: the pause menu's paged how-to, its panel built over the menu with the others.
        var howTo = PauseMenuLayout.HowToViewer(root);
        var rulesPage = root.AddChild("rulespage").Add(new RulesPage());
        var online = root.AddChild("onlinemenu");
        // A button marked as the right half shares the row of the one before it, which takes the left half.
        (string Name, string Caption, Rgba Color, Controller Target, string Handler, bool RightHalf)[] buttons =
        [
            ("singleplayer", Texts.Get(TextKey.SinglePlayer), Palette.Gold, menu, nameof(MainMenuScript.SinglePlayer), false),
            ("versusai", Texts.Get(TextKey.VsComputer), Palette.Gold, menu, nameof(MainMenuScript.VersusAi), false),
            ("versushuman", Texts.Get(TextKey.TwoPlayers), Palette.Gold, menu, nameof(MainMenuScript.VersusHuman), false),
            ("onlinebtn", Texts.Get(TextKey.PlayOnline), Palette.Gold, online.Add(new OnlineOpener()), nameof(OnlineOpener.Open), true),
            ("howtoplaybtn", Texts.Get(TextKey.HowToPlay), Palette.WoodDark, howTo, nameof(PauseMenuScript.HowToPlay), false),
            ("rulesbtn", Texts.Get(TextKey.Rules), Palette.WoodDark, rulesPage, nameof(RulesPage.Open), true),
            ("recordsbtn", Texts.Get(TextKey.Records), Palette.WoodDark, menu, nameof(MainMenuScript.OpenRecordsPanel), false),
            ("storebtn", Texts.Get(TextKey.DiceSkins), Palette.WoodDark, menu, nameof(MainMenuScript.OpenStorePanel), false),
        ];
        int row = -1;
        for (int i = 0; i < buttons.Length; i++)
        {
            var (name, caption, color, target, handler, rightHalf) = buttons[i];
            if (!rightHalf) row++;
            bool halved = rightHalf || (i + 1 < buttons.Length && buttons[i + 1].RightHalf);
            // The versus button shares its row with the switches of the computer it plays.
            bool shared = name == "versusai";
            float width = shared ? ButtonWidth - 2 * (SwitchWidth + SwitchGap) : halved ? HalfWidth : ButtonWidth;
            float left = rightHalf ? ButtonLeft + HalfWidth + SwitchGap : ButtonLeft;
            // The shorter button keeps a margin round its caption rather than fill it edge to edge.
            // The game buttons are gold with dark captions: cream on red read poorly at a glance (about 4:1).
            Rgba? ink = color.Equals(Palette.Gold) ? Palette.Ink : null;
            Ui.TextButton(root, name, left, ButtonTops[row], width, ButtonHeight, color, caption, shared || halved ? 44 : 52, target, handler, ink);
        }
        float switchLeft = ButtonLeft + ButtonWidth - 2 * SwitchWidth - SwitchGap;
        var opponent = Ui.TextButton(root, "opponentbtn", switchLeft, ButtonTops[1], SwitchWidth, ButtonHeight,
            Palette.Blue, Texts.Get(TextKey.Classic), 36, menu, nameof(MainMenuScript.ToggleOpponent));
        menu.opponentCaption = opponent.RequireChild("caption").Require<TextLabel>();
        var pace = root.AddChild("paceswitch").Add(new PaceSwitch { separator = "\n" });
        var paceButton = Ui.TextButton(root, "pacebtn", switchLeft + SwitchWidth + SwitchGap, ButtonTops[1], SwitchWidth, ButtonHeight,
            Palette.Blue, Texts.Get(TextKey.Pace) + "\n" + Texts.Get(TextKey.PaceNormal), 32, pace, nameof(PaceSwitch.Toggle));
        pace.caption = paceButton.RequireChild("caption").Require<TextLabel>();

        menu.musicbtn = Ui.IconButton(root, "musicbtn", 60, SoundTop, 120, 120, a.MusicIcons[0], menu, nameof(MainMenuScript.MusicBtn), Palette.WoodDark);
        menu.sfxbtn = Ui.IconButton(root, "sfxbtn", 210, SoundTop, 120, 120, a.SfxIcons[0], menu, nameof(MainMenuScript.SfxBtn), Palette.WoodDark);
        menu.musicbtn.Add(new KeyShortcut(Key.M));
        menu.sfxbtn.Add(new KeyShortcut(Key.S));
        menu.musicIcon = Ui.IconOf(menu.musicbtn);
        menu.sfxIcon = Ui.IconOf(menu.sfxbtn);
        menu.musicbtnsprites = a.MusicIcons;
        menu.sfxbtnsprites = a.SfxIcons;
        // Between the sound switches and more games, in the words of the language it names; it opens the list of them.
        var languages = root.AddChild("languagelist").Add(new LanguageList());
        Ui.TextButton(root, "languagebtn", LanguageLeft, SoundTop, LanguageWidth, 120, Palette.WoodDark,
            Texts.Get(TextKey.LanguageCaption) + "\n" + Texts.Get(TextKey.Language), 30, languages, nameof(LanguageList.Open));
        menu.moreGamesbtn = Ui.IconButton(root, "moreGamesbtn", 620, MoreGamesTop, MenuArt.MoreGamesWidth, MenuArt.MoreGamesHeight, a.Captioned(game, a.MoreGames, TextKey.MoreGames), menu, nameof(MainMenuScript.ShowMoreGames));
        // A build that names no developer page has nowhere to send the player: no button that does nothing.
        if (game.Services.Settings.MoreGamesUrl().Length == 0) menu.moreGamesbtn.SetActive(false);

        BuildRecords(root, menu);
        BuildStatistics(root, menu);
        BuildStore(root, menu);
        RulesPageLayout.Build(root, rulesPage);
        LanguageListLayout.Build(root, languages);
        online.Require<OnlineOpener>().menu = OnlineMenuLayout.Build(root);
        PauseMenuLayout.HowToPanel(root, howTo);
        root.AddChild("menushape").Add(new MenuShape { root = root });
    }

    private static void BuildRecords(ViewObject root, MainMenuScript menu)
    {
        var panel = Panels.Modal(root, "recordsPanel");
        menu.recordsPanel = panel;
        Ui.Panel(panel, "box", 100, 420, 880, 1060, Palette.Cream, 44);
        Ui.Label(panel, "title", 120, 460, 840, 110, Texts.Get(TextKey.Records), 84, Palette.Ink, bold: true);

        TextLabel Row(string name, float top, string caption, string note, Rgba valueColor)
        {
            Ui.Label(panel, name + "caption", 160, top, 520, 70, caption, 44, Palette.Ink, bold: true, align: TextAlign.Left);
            Ui.Label(panel, name + "note", 160, top + 66, 520, 46, note, 32, Palette.Ink.WithAlpha(0.75f), align: TextAlign.Left);
            return Ui.Label(panel, name, 660, top, 260, 112, "0", 72, valueColor, bold: true, align: TextAlign.Right);
        }
        menu.highScoreai = Row("highScoreai", 610, Texts.Get(TextKey.BestScore), Texts.Get(TextKey.BestScoreNote), Palette.BankedInk);
        menu.highScore2p = Row("highScore2p", 740, Texts.Get(TextKey.BestTwoPlayers), Texts.Get(TextKey.BestTwoPlayersNote), Palette.BankedInk);
        menu.wins = Row("wins", 870, Texts.Get(TextKey.Wins), Texts.Get(TextKey.AgainstComputer), Palette.Blue);
        menu.losses = Row("losses", 1000, Texts.Get(TextKey.Losses), Texts.Get(TextKey.AgainstComputer), Palette.Red);
        // Online matches under their own keys: the wins as the figure, the losses and the best total as the note.
        menu.onlineWins = Row("onlinewins", 1130, Texts.Get(TextKey.OnlineRecord), "", Palette.Blue);
        menu.onlineNote = panel.RequireChild("onlinewinsnote").Require<TextLabel>();
        // The records are the chosen rule set's: its name under the title.
        menu.recordsRules = Ui.Label(panel, "recordsrules", 120, 560, 840, 50, "", 32, Palette.Ink.WithAlpha(0.75f), bold: true);
        Ui.TextButton(panel, "statsbtn", 130, 1270, 400, 130, Palette.Blue, Texts.Get(TextKey.Statistics), 40, menu, nameof(MainMenuScript.OpenStatistics));
        Ui.TextButton(panel, "closerecords", 550, 1270, 400, 130, Palette.WoodDark, Texts.Get(TextKey.Close), 52, menu, nameof(MainMenuScript.CloseRecordsPanel))
            .Add(new KeyShortcut(Key.Escape));
        // Which build keeps these records: what a player quotes when something is wrong.
        Ui.Label(panel, "version", 120, 1412, 840, 48, Texts.Get(TextKey.GameTitle) + " " + GameVersion.Text, 30, Palette.Ink.WithAlpha(0.6f));
    }

    /// <summary>Where the statistics' rows stand, one every <see cref="StatPitch"/> under the column heads.</summary>
    public const float StatTop = 470, StatPitch = 76, StatLabelLeft = 70, StatColumnLeft = 410, StatColumnWidth = 150;

    /// <summary>The statistics: a column a group, a row a figure, RESET STATISTICS asking first.</summary>
    private static void BuildStatistics(ViewObject root, MainMenuScript menu)
    {
        var panel = Panels.Modal(root, "statsPanel");
        menu.statsPanel = panel;
        Ui.Panel(panel, "box", 40, 250, 1000, 1180, Palette.Cream, 44);
        Ui.Label(panel, "title", 70, 280, 940, 90, Texts.Get(TextKey.Statistics), 64, Palette.Ink, bold: true);
        TextKey[] heads = [TextKey.StatsSingle, TextKey.Classic, TextKey.Expert, TextKey.StatsTwo];
        for (int c = 0; c < heads.Length; c++)
            Ui.Label(panel, "stathead" + c, StatColumnLeft + c * StatColumnWidth, 390, StatColumnWidth, 60, Texts.Get(heads[c]), 26, Palette.Ink, bold: true);
        TextKey[] rows = [TextKey.StatGames, TextKey.StatWins, TextKey.StatWinShare, TextKey.StatPointsPerTurn, TextKey.StatFarkles,
            TextKey.StatBestTurn, TextKey.StatHotRun, TextKey.StatStreak, TextKey.StatBestStreak, TextKey.StatCoach];
        menu.statCells = new TextLabel[rows.Length][];
        for (int r = 0; r < rows.Length; r++)
        {
            float top = StatTop + r * StatPitch;
            if (r % 2 == 0) Ui.Panel(panel, "statband" + r, 60, top - 6, 960, StatPitch, Palette.Ink.WithAlpha(0.06f), 12);
            menu.statCells[r] = new TextLabel[heads.Length];
            Ui.Label(panel, "statrow" + r, StatLabelLeft, top, 330, 64, Texts.Get(rows[r]), 28, Palette.Ink, bold: true, align: TextAlign.Left);
            for (int c = 0; c < heads.Length; c++)
                menu.statCells[r][c] = Ui.Label(panel, $"stat{r}_{c}", StatColumnLeft + c * StatColumnWidth, top, StatColumnWidth, 64, "", 30, Palette.Ink);
        }
        float buttons = StatTop + rows.Length * StatPitch + 30;
        Ui.TextButton(panel, "resetstats", 90, buttons, 440, 110, Palette.Red, Texts.Get(TextKey.ResetStatistics), 34, menu, nameof(MainMenuScript.AskResetStatistics));
        Ui.TextButton(panel, "closestats", 550, buttons, 440, 110, Palette.WoodDark, Texts.Get(TextKey.Close), 48, menu, nameof(MainMenuScript.CloseStatistics))
            .Add(new KeyShortcut(Key.Escape));

        var confirm = Panels.Modal(root, "statsConfirm");
        menu.statsConfirm = confirm;
        Ui.Panel(confirm, "box", 140, 700, 800, 420, Palette.Cream, 44);
        Ui.Label(confirm, "question", 160, 740, 760, 160, Texts.Get(TextKey.ResetStatisticsAsk), 40, Palette.Ink, bold: true);
        Ui.TextButton(confirm, "confirmreset", 180, 950, 350, 120, Palette.Red, Texts.Get(TextKey.ResetStatistics), 30, menu, nameof(MainMenuScript.ResetStatistics));
        Ui.TextButton(confirm, "cancelreset", 550, 950, 350, 120, Palette.WoodDark, Texts.Get(TextKey.Back), 44, menu, nameof(MainMenuScript.CancelResetStatistics))
            .Add(new KeyShortcut(Key.Escape, order: 1));
    }

    // In the skins' order; a name of two words takes two lines, so it keeps the size of the others beside the faces.
    private static readonly TextKey[] SkinNames =
        [TextKey.SkinClassic, TextKey.SkinRuby, TextKey.SkinMidnight, TextKey.SkinJade, TextKey.SkinCandy, TextKey.SkinHighContrast];

    /// <summary>
    /// Sizes follow the number of skins, so another skin lengthens the portrait box and, on every
    /// second one, adds a landscape row.
    /// </summary>
    private static void BuildStore(ViewObject root, MainMenuScript menu)
    {
        var skins = GameAssets.Instance.Skins;
        var panel = Panels.Modal(root, "storePanel");
        menu.storePanel = panel;
        // The box ends a margin below the close button, inside the canvas.
        float closeTop = StoreEntryTop + skins.Count * StoreEntryPitch + 20;
        // Bottom of the close button plus a 30-unit margin, less the box's top at 140. Six skins
        // give closeTop 1750 and a height of 1770.
        float boxHeight = closeTop + 130 + 30 - 140;
        var box = Ui.Panel(panel, "box", 50, 140, 980, boxHeight, Palette.Cream, 44).Owner;
        // On a landscape canvas the skins stand in two columns, the title over them and the close button under.
        int rows = (skins.Count + 1) / 2;
        // Six skins make three rows, so the box is 80 + 1800 + 60 = 1940 wide and 150 + 720 + 160
        // = 1030 high.
        var wideSize = new Vector2(2 * StoreWidePad + 2 * StoreEntryWidth + StoreWideGap, StoreWideEntriesTo + rows * StoreEntryPitch + 130 + 30);
        var wide = Ui.Panel(panel, "widebox", 0, 0, wideSize.X, wideSize.Y, Palette.Cream, 44).Owner;
        wide.SetActive(false);
        var shape = panel.Add(new PanelShape { portraitBox = box, wideBox = wide, Size = wideSize });
        Ui.Label(panel, "title", 70, 165, 940, 100, Texts.Get(TextKey.DiceSkins), 76, Palette.Ink, bold: true);
        for (int i = 0; i < skins.Count; i++)
        {
            float top = StoreEntryTop + i * StoreEntryPitch;
            var entryImage = Ui.Panel(panel, "skin" + (i + 1), 90, top, 900, StoreEntryHeight, Palette.Felt, 30);
            // diceNumber counts from 0 like the skins list, while the node names count from 1.
            var entry = entryImage.Owner.Add(new SelectableDiceScript { diceNumber = i, frame = entryImage, inUseOutline = Palette.Gold });
            var faces = skins[i].Faces;
            int[] shown = [0, 4, 5];
            for (int k = 0; k < shown.Length; k++)
                Ui.Picture(entry.Owner, "face" + (k + 1), 115 + k * 140, top + 45, 130, 130, faces[shown[k]]);
            // SkinNames must have an entry for each skin, in the same order, or this index fails
            // or shows the wrong name.
            Ui.Label(entry.Owner, "name", 550, top, 220, StoreEntryHeight, Texts.Get(SkinNames[i]), 42, Palette.Cream, bold: true, align: TextAlign.Left);
            Ui.TextButton(entry.Owner, "use", 780, top + 50, 180, 120, Palette.Red, Texts.Get(TextKey.Use), 48, entry, nameof(SelectableDiceScript.BuyOrActivateDice));
        }
        var close = Ui.TextButton(panel, "closestore", 290, closeTop, 500, 130, Palette.WoodDark, Texts.Get(TextKey.Close), 52, menu, nameof(MainMenuScript.CloseStorePanel));
        close.Add(new KeyShortcut(Key.Escape));
        // Each Place pairs a piece's portrait corner with its landscape one; the portrait corner
        // repeats where the piece was built.
        shape.Place(panel.RequireChild("title"), new(new Vector2(70, 165), new Vector2((wideSize.X - 940) / 2, 25)));
        // Cards fill the left column first: with three rows, index 4 gives column 1, row 1, hence
        // x = 40 + 960 = 1000 and y = 150 + 240 = 390.
        for (int i = 0; i < skins.Count; i++)
            shape.Place(panel.RequireChild("skin" + (i + 1)), new(new Vector2(90, StoreEntryTop + i * StoreEntryPitch),
                new Vector2(StoreWidePad + i / rows * (StoreEntryWidth + StoreWideGap), StoreWideEntriesTo + i % rows * StoreEntryPitch)));
        shape.Place(close, new(new Vector2(290, closeTop), new Vector2((wideSize.X - 500) / 2, StoreWideEntriesTo + rows * StoreEntryPitch)));
    }
}
