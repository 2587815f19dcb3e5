/*
 * Checks how the game settles on its language and how the menu's list changes it. The first
 * theories call Languages.FromSystem with a made-up environment or culture; the next starts a
 * whole app through HotDiceApp.Create with an in-memory preference store and reads the outcome
 * from Texts.Current, the log and the store. The rest drive a MenuGame, where OpenList opens the
 * panel and entries are pressed by name, "language" plus the index in Languages.All, so button
 * names and list order must stay in step. What the store holds is a language's Id, neither its
 * code nor its index.
 */
using HotDice.Platform;
using HotDice.Scenes;
using HotDice.Shell;
using HotDice.Shell.Words;
using HotDice.Tests.Menu;

namespace HotDice.Tests.Words;

/// <summary>Which language the game speaks: the system's at first, the player's pick once made, --lang over both.</summary>
public class LanguageChoiceTests
{
    /// <summary>Environment settings as "NAME=value;NAME=value".</summary>
    private static Func<string, string?> Env(string settings)
    {
        // The limit of 2 keeps any later '=' inside the value. An empty string gives no entries,
        // so every lookup returns null as for an unset variable, while "LANGUAGE=" gives a
        // variable that is set but empty. A setting without '=' or a name given twice throws here.
        var vars = settings.Split(';', StringSplitOptions.RemoveEmptyEntries).Select(p => p.Split('=', 2)).ToDictionary(p => p[0], p => p[1]);
        return name => vars.GetValueOrDefault(name);
    }

    /// <summary>
    /// The rows fix the precedence: LC_ALL over LC_MESSAGES over LANG, with LANGUAGE over the
    /// German LANG unless it is empty or the locale is C. LANGUAGE is a list tried in order:
    /// "xx:en_GB:de" passes over the unknown xx and stops at en_GB, giving "en". The culture handed
    /// in is ko-KR, which the next theory maps to null, so a language found here can only come from
    /// the environment.
    /// </summary>
    [Theory]
    [InlineData("LANG=de_DE.UTF-8", "de")]
    [InlineData("LANG=de_AT.UTF-8", "de")]
    [InlineData("LANG=en_US.UTF-8", "en")]
    [InlineData("LANG=de_DE.UTF-8;LC_MESSAGES=en_GB.UTF-8", "en")]
    [InlineData("LANG=en_US.UTF-8;LC_MESSAGES=de_CH", "de")]
    [InlineData("LC_ALL=de_DE;LC_MESSAGES=en_GB.UTF-8;LANG=en_US", "de")]
    [InlineData("LANG=de_DE.UTF-8;LANGUAGE=xx:en_GB:de", "en")]
    [InlineData("LANG=de_DE.UTF-8;LANGUAGE=", "de")]
    [InlineData("LANG=C;LANGUAGE=de", null)]
    [InlineData("LANG=C.UTF-8", null)]
    [InlineData("LANG=POSIX", null)]
    [InlineData("LANG=ko_KR.UTF-8", null)]
    [InlineData("LANG=ja_JP.UTF-8", "ja")]
    [InlineData("LANG=zh_CN.UTF-8", "zh-Hans")]
    [InlineData("LANG=en_US.UTF-8;LANGUAGE=zh_Hans:en", "zh-Hans")]
    [InlineData("LANG=it_IT.UTF-8", "it")]
    [InlineData("LANG=de_DE@euro", "de")]
    [InlineData("", null)]
    public void On_Linux_the_locale_messages_follow_picks_the_language(string env, string? expected) =>
        Assert.Equal(expected, Languages.FromSystem(posix: true, Env(env), uiCulture: "ko-KR")?.Code);

    /// <summary>
    /// The environment says German in every row, so the nulls for "ko-KR" and "" show that it is
    /// not even a fallback here. The region is dropped when matching: it-CH gives "it", and zh-CN
    /// reaches the same entry as zh-Hans.
    /// </summary>
    [Theory]
    [InlineData("de-DE", "de")]
    [InlineData("de", "de")]
    [InlineData("en-US", "en")]
    [InlineData("ko-KR", null)]
    [InlineData("ja-JP", "ja")]
    [InlineData("zh-CN", "zh-Hans")]
    [InlineData("zh-Hans", "zh-Hans")]
    [InlineData("it-CH", "it")]
    [InlineData("", null)]
    public void Elsewhere_the_user_interface_culture_picks_it_and_the_environment_is_not_asked(string culture, string? expected) =>
        Assert.Equal(expected, Languages.FromSystem(posix: false, Env("LANG=de_DE.UTF-8;LC_ALL=de_DE"), culture)?.Code);

    /// <summary>
    /// Id 1 is English and 2 is German. An id that matches no language, 999, is passed over in
    /// favour of the system's, and a system language the game lacks, or none at all, ends in
    /// English.
    /// </summary>
    [Theory]
    // forced, stored id, system → spoken
    [InlineData("de", 1, "en", "de")]
    [InlineData(null, 2, "en", "de")]
    [InlineData(null, 1, "de", "en")]
    [InlineData(null, null, "de_DE.UTF-8", "de")]
    [InlineData(null, null, "ko_KR", "en")]
    [InlineData(null, null, "ja_JP", "ja")]
    [InlineData(null, null, null, "en")]
    [InlineData(null, 999, "de", "de")]
    public void The_game_starts_in_the_forced_then_the_chosen_then_the_system_language(string? forced, int? stored, string? system, string expected)
    {
        var prefs = new MemoryPreferenceStore();
        // A null leaves the key out of the store altogether, which the last assertion tells apart
        // from a stored number by asking HasKey first.
        if (stored is { } id) prefs.SetInt(PrefKeys.Language, id);
        var log = new MemoryLog();
        var game = HotDiceApp.Create(new GameServices { Preferences = prefs, Log = log, ForcedLanguage = forced, SystemLanguage = system });
        Assert.Equal(expected, Texts.Current(game).Code);
        // The comma after the code makes the match exact: a logged code that merely begins with
        // the expected one does not pass.
        Assert.Contains(log.Lines, l => l.StartsWith("language: " + expected + ", ", StringComparison.Ordinal));
        // Starting never writes the choice: only the player's pick is remembered.
        Assert.Equal(stored, prefs.HasKey(PrefKeys.Language) ? prefs.GetInt(PrefKeys.Language) : null);
    }

    private static string Caption(MenuGame g, string button) => g.Game.Require(button).RequireChild("caption").Require<TextLabel>().Text;

    /// <summary>
    /// The search includes inactive objects because the tests also ask about the list while it is
    /// closed.
    /// </summary>
    private static ViewObject ListPanel(MenuGame g) => g.Game.SceneRoot.FindDescendant("languagePanel", activeOnly: false)!;

    /// <summary>
    /// Expects the list to be closed. The half second lets the opening finish: the panel must be
    /// active and at an alpha of exactly 1, so one still fading in fails.
    /// </summary>
    private static ViewObject OpenList(MenuGame g)
    {
        g.Press("languagebtn");
        g.Game.Advance(0.5f);
        var panel = ListPanel(g);
        Assert.True(panel.ActiveSelf && g.Alpha(panel) == 1, "the list did not open");
        return panel;
    }

    [Fact]
    public void A_language_picked_from_the_list_redraws_the_menu_in_it_at_once_and_is_remembered()
    {
        var g = new MenuGame();
        Assert.Equal("LANGUAGE\nENGLISH", Caption(g, "languagebtn"));
        // The menu starts in English, so English comes last: each pick is then a real change, and
        // the loop ends back where it began.
        foreach (var expected in Languages.All.Skip(1).Append(Languages.English))
        {
            OpenList(g);
            // Every language in its own words, whatever the menu's; the one in use gold, as the game buttons are.
            for (int i = 0; i < Languages.All.Count; i++)
            {
                // A name the catalogue breaks over two lines stands on one line in the list,
                // though the menu's own button keeps the break.
                Assert.Equal(Languages.All[i].Table[TextKey.Language].Replace('\n', ' '), Caption(g, "language" + i));
                bool inUse = Languages.All[i] == Texts.Current(g.Game);
                Assert.Equal(inUse ? Palette.Gold : Palette.WoodDark, g.Game.Require("language" + i).Require<Image>().Color);
            }
            g.Press("language" + Languages.All.ToList().IndexOf(expected));
            // One frame is all the redraw gets; the assertions below read the new menu straight
            // after it.
            g.Game.Step(Harness.Frame);
            Assert.Equal(expected, Texts.Current(g.Game));
            Assert.Equal(expected.Id, g.Prefs.GetInt(PrefKeys.Language));
            Assert.Equal(Texts.Get(g.Game, TextKey.SinglePlayer), Caption(g, "singleplayer"));
            Assert.Equal(expected.Table[TextKey.LanguageCaption] + "\n" + expected.Table[TextKey.Language], Caption(g, "languagebtn"));
            Assert.False(ListPanel(g).ActiveSelf, "the new menu opens with the list closed");
        }

        // Picked once, kept by the next start over the system's language.
        OpenList(g);
        g.Press("language" + Languages.All.ToList().IndexOf(Languages.Russian));
        g.Game.Step(Harness.Frame);
        // The new app shares only the preference store with the old one and is told the system
        // speaks English, so Russian can only come from the stored Id.
        var next = HotDiceApp.Create(new GameServices { Preferences = g.Prefs, SystemLanguage = "en_US.UTF-8" });
        Assert.Equal(Languages.Russian, Texts.Current(next));
        Assert.Equal(Languages.Russian.Table[TextKey.SinglePlayer], next.Require("singleplayer").RequireChild("caption").Require<TextLabel>().Text);
    }

    /// <summary>
    /// The first Down lands on English and the second on German, so nine reach zh-Hans, at index 8.
    /// Eleven Downs and Enter close the list with English kept. Escape and PadB close it without a
    /// choice and give the focus back to the LANGUAGE control, as the rows that reopen the list
    /// show.
    /// </summary>
    [Theory]
    // Presses from the ring on the LANGUAGE control, each followed by half a second; the language then, and whether the list is open.
    [InlineData("Enter", "en", true)]
    [InlineData("Enter Down Down Enter", "de", false)]
    [InlineData("Enter Down Down Down Down Down Down Down Down Down Enter", "zh-Hans", false)]
    [InlineData("Enter Down Down Down Down Down Down Down Down Down Down Down Enter", "en", false)]
    [InlineData("Enter Down Down Escape", "en", false)]
    [InlineData("Enter Down Enter", "en", false)]
    [InlineData("Enter Down Down Down Up Enter", "de", false)]
    [InlineData("Enter Escape Enter", "en", true)]
    [InlineData("PadA PadDown PadDown PadDown PadA", "fr", false)]
    [InlineData("PadA PadDown PadB", "en", false)]
    [InlineData("PadA PadB PadA", "en", true)]
    public void The_list_is_worked_by_keys_and_pad_as_every_menu_is(string presses, string language, bool open)
    {
        var g = new MenuGame();
        g.Game.Keys.FocusOn(g.Game.Require("languagebtn"));
        foreach (var press in presses.Split(' '))
        {
            // "PadDown" loses its first three letters and is read as PadButton.Down; any other
            // word is read as a Key. A misspelt name throws in Enum.Parse.
            bool taken = press.StartsWith("Pad", StringComparison.Ordinal)
                ? g.Game.Keys.Press(Enum.Parse<PadButton>(press[3..]))
                : g.Game.Keys.Press(Enum.Parse<Key>(press));
            Assert.True(taken, $"{press} did nothing");
            g.Game.Advance(0.5f);
        }
        Assert.Equal(language, Texts.Current(g.Game).Code);
        Assert.Equal(open, ListPanel(g).ActiveSelf);
        int? stored = g.Prefs.HasKey(PrefKeys.Language) ? g.Prefs.GetInt(PrefKeys.Language) : null;
        // Rows ending in English expect nothing stored, "Enter Down Enter" among them: choosing
        // the language already in use writes no preference.
        Assert.Equal(language == "en" ? null : Languages.Find(language)!.Id, stored);
    }

    [Theory]
    [InlineData("en")]
    [InlineData("ru")]
    [InlineData("pt-BR")]
    [InlineData("zh-Hans")]
    [InlineData("ja")]
    public void Every_name_has_room_at_its_full_size_by_the_headless_measure(string code)
    {
        // The choice has to be in the store before the MenuGame is built, because the language is
        // settled at the start.
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(PrefKeys.Language, Languages.Find(code)!.Id);
        var g = new MenuGame(prefs);
        OpenList(g);
        var measure = new EstimatedTextMeasure();
        for (int i = 0; i < Languages.All.Count; i++)
        {
            var entry = g.Game.Require("language" + i);
            var label = entry.RequireChild("caption").Require<TextLabel>();
            float width = measure.Width(label.Text, label.FontSize, label.Bold, 1);
            // A tenth of the button kept clear at each end, as the renderer keeps a caption off a button's rounded ends.
            Assert.True(width <= entry.Size.X * 0.8f, $"'{label.Text}' needs {width:0} of its {entry.Size.X:0} in the {code} list");
        }
    }

    /// <summary>
    /// ClickAt may report a hit on something else, so a tap fails the test only when it lands and
    /// the object clicked is the button underneath. The panel must still be open and the scene
    /// unchanged half a second later.
    /// </summary>
    [Fact]
    public void Taps_beside_the_list_reach_nothing_under_it_and_the_ring_stays_in_the_list()
    {
        var g = new MenuGame();
        var panel = OpenList(g);
        // Beside the box, over SINGLE PLAYER's row and the sound switches.
        Assert.False(g.Game.ClickAt(new System.Numerics.Vector2(60, 760)) && g.Game.LastClicked?.Name == "singleplayer");
        Assert.False(g.Game.ClickAt(new System.Numerics.Vector2(60, 1750)) && g.Game.LastClicked?.Name == "musicbtn");
        g.Game.Advance(0.5f);
        Assert.True(panel.ActiveSelf);
        Assert.Equal(SceneNames.MainMenu, g.Game.ActiveSceneName);
        // Every arrow keeps to the list's own buttons.
        foreach (var arrow in new[] { Key.Down, Key.Down, Key.Right, Key.Left, Key.Up, Key.Up, Key.Up })
        {
            // The result of the press is not asserted, as an arrow may have nowhere to go; what
            // counts is that the focus afterwards is on an entry or the close button.
            g.Game.Keys.Press(arrow);
            Assert.True(g.Game.Keys.Focused is { } f && (LanguageList.IndexOf(f.Name) is not null || f.Name == "closelanguages"), $"{arrow}: {g.Game.Keys.Focused?.Name}");
        }
    }
}
