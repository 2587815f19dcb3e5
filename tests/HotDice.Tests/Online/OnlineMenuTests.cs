/*
 * Drives the menu's online panel by clicks and typed keys while ScriptedTables takes the place of
 * the network client. What the panel asks for is written to Asked as one line of text, and what
 * the network would answer is put in News, which the panel takes up as the game advances. Menu
 * opens the panel and hands back the game, the script and the preferences. Passing the same
 * preferences to a second Menu stands for starting the game again.
 */
using HotDice.Platform;
using HotDice.Shell;

namespace HotDice.Tests.Online;

/// <summary>PLAY ONLINE on the menu against a scripted network: the name kept, the code read, the match opened.</summary>
public class OnlineMenuTests
{
    /// <summary>
    /// Answers nothing by itself: a request is only written down, and news comes only when a test
    /// queues it. That lets a test look at the panel between the request and the reply.
    /// </summary>
    private sealed class ScriptedTables(string? given = null) : IOnlineTables
    {
        public readonly Queue<OnlineNews> News = new();
        public readonly List<string> Asked = [];
        /// <summary>
        /// The server the client was started with, or null. With null the tests work through the
        /// panel's own server line.
        /// </summary>
        public string? GivenServer => given;
        public void Host(string name, string server) => Asked.Add($"host {name} at {server}");
        public void Host(string name, string server, string rules, bool powerUps) => Asked.Add($"host {name} at {server} by {rules}{(powerUps ? " with power-ups" : "")}");
        public void LookAt(string code, string server) => Asked.Add($"look {code} at {server}");
        public void Join(string code, string name, string server) => Asked.Add($"join {code} as {name} at {server}");
        public void Join(string code, string name, string server, string rules, bool powerUps) =>
            Asked.Add($"join {code} as {name} at {server} by {rules}{(powerUps ? " with power-ups" : "")}");
        public void Cancel() => Asked.Add("cancel");
        public bool Looking;
        /// <summary>
        /// Keeps only the latest state, so a test can tell whether the search is on now, not how
        /// often it was switched.
        /// </summary>
        public void Look(bool on) => Looking = on;
        public bool TryTake(out OnlineNews news) => News.TryDequeue(out news);
    }

    /// <summary>
    /// The first advance lets the menu come up before the button is clicked, and the second lets
    /// the panel open. Requests made after that are what Asked holds.
    /// </summary>
    private static (Game Game, ScriptedTables Tables, MemoryPreferenceStore Prefs) Menu(string? given = "127.0.0.1:5000", MemoryPreferenceStore? prefs = null)
    {
        var tables = new ScriptedTables(given);
        prefs ??= new MemoryPreferenceStore();
        var game = HotDiceApp.Create(new GameServices { Online = tables, Preferences = prefs });
        game.Advance(0.1f);
        game.Click("onlinebtn");
        game.Advance(0.1f);
        return (game, tables, prefs);
    }

    private static string Label(Game game, string path) => game.SceneRoot.FindDescendant(path)!.Require<TextLabel>().Text;

    private static string Row(Game game, int row) => game.SceneRoot.FindDescendant("found" + row)!.RequireChild("caption").Require<TextLabel>().Text;

    /// <summary>
    /// The click gives the line the keyboard; without it the keys would not go to that line. The
    /// short advance lets the panel take up the text before the test goes on.
    /// </summary>
    private static void TypeInto(Game game, string line, string text)
    {
        game.Click(line);
        game.Keys.Type(text);
        game.Advance(0.05f);
    }

    [Fact]
    public void Hosting_keeps_the_cleaned_name_shows_the_code_and_the_seated_match_opens_the_online_table()
    {
        var (game, tables, prefs) = Menu();
        // A direction override and a control character never reach the other side.
        TypeInto(game, "nameline", "\u202EAnna\u0007");
        game.Click("hostbtn");
        // With fresh preferences the host asks for the game's own rule set and for power-ups, so
        // both are the defaults of the panel.
        Assert.Equal(["host Anna at 127.0.0.1:5000 by 00000000 with power-ups"], tables.Asked);
        Assert.Equal("HOT DICE · TARGET 10000 · POWER-UPS", Label(game, "tablerules"));
        Assert.Equal("Anna", PreferenceText.Read(prefs, OnlineMenuScript.NameKey));
        Assert.Equal("CONNECTING…", Label(game, "onlinestatus"));

        tables.News.Enqueue(new(OnlineNewsKind.Opened, Code: "QWERTY", Address: "192.168.1.20"));
        game.Advance(0.05f);
        Assert.Equal("QWERTY", Label(game, "tablecode"));
        Assert.Equal("ON THIS NETWORK: 192.168.1.20", Label(game, "address"));
        Assert.Equal("WAITING FOR YOUR FRIEND…", Label(game, "onlinestatus"));

        // The news carries the match itself, in which Anna has seat 0. The panel hands it to the
        // online table, where the other player's name must stand over the second score.
        tables.News.Enqueue(new(OnlineNewsKind.Seated, Match: new ScriptedRemoteSide(0, "Anna", "Ben")));
        game.Advance(0.2f);
        Assert.Equal(SceneNames.OnlineGame, game.ActiveSceneName);
        Assert.Equal("Ben", Label(game, "scorecaptionAI"));
    }

    /// <summary>
    /// The first row has a whole code but no name, the second a name but only three letters of
    /// code. In both the panel must answer by itself, with no request reaching the network.
    /// </summary>
    [Theory]
    [InlineData("", "QWERTY", "TYPE YOUR NAME FIRST")]
    [InlineData("Ben", "QWE", "A CODE IS SIX LETTERS")]
    public void Join_asks_nothing_until_the_name_and_a_whole_code_are_there(string name, string code, string line)
    {
        var (game, tables, _) = Menu();
        if (name.Length > 0) TypeInto(game, "nameline", name);
        TypeInto(game, "codeline", code);
        game.Click("joinbtn");
        Assert.Empty(tables.Asked);
        Assert.Equal(line, Label(game, "onlinestatus"));
    }

    [Fact]
    public void A_typed_code_keeps_only_the_code_s_letters_and_letters_typed_are_not_shortcuts()
    {
        var (game, tables, _) = Menu();
        TypeInto(game, "nameline", "Ben");
        // M and S are the sound switches' keys elsewhere on the menu; here they are letters.
        TypeInto(game, "codeline", "m s-ilo1qwxyzab");
        Assert.True(game.Keys.Press(Key.M));
        // The key press was taken by the code line, so the music setting still has its default.
        Assert.Equal(1, game.Preferences.GetInt(PrefKeys.Bgm, PrefKeys.BgmDefault));
        // Six letters at most: the rest of what was typed is not kept. Backspace takes the last back.
        game.Keys.Press(Key.Backspace);
        game.Keys.Type("z");
        game.Click("joinbtn");
        Assert.Equal(["look MSQWXZ at 127.0.0.1:5000"], tables.Asked);
    }

    [Fact]
    public void Join_shows_who_hosts_and_the_table_s_rules_first_and_joins_only_by_accepting_them()
    {
        var prefs = new MemoryPreferenceStore();
        // The joiner's own house rules do not matter: the host's table decides.
        HouseRules.Write(prefs, HotDice.Rules.RuleSet.Table);
        var (game, tables, _) = Menu(prefs: prefs);
        TypeInto(game, "nameline", "Ben");
        TypeInto(game, "codeline", "qwerty");
        game.Click("joinbtn");
        var house = HotDice.Rules.RuleSet.Default with { Target = 5000 };
        // The reply to the look. It brings the host's name, rule set and power-ups, which are
        // shown before anything is joined, and the button's caption changes to say what the next
        // press does.
        tables.News.Enqueue(new(OnlineNewsKind.Looked, Code: "QWERTY", Host: "Anna", Rules: house.Id, PowerUps: true));
        game.Advance(0.05f);
        Assert.Equal("HOSTED BY Anna", Label(game, "address"));
        Assert.Equal("HOUSE RULES · TARGET 5000 · POWER-UPS", Label(game, "tablerules"));
        Assert.Equal("ACCEPT AND JOIN", game.SceneRoot.FindDescendant("joinbtn")!.RequireChild("caption").Require<TextLabel>().Text);
        game.Click("joinbtn");
        // The join repeats the rules and power-ups that were shown, so the request states what the
        // player accepted.
        Assert.Equal(["look QWERTY at 127.0.0.1:5000", $"join QWERTY as Ben at 127.0.0.1:5000 by {house.Id} with power-ups"], tables.Asked);

        // Another code is another table: its rules are looked at again before any join.
        var (again, tables2, _) = Menu(prefs: prefs);
        TypeInto(again, "nameline", "Ben");
        TypeInto(again, "codeline", "qwerty");
        again.Click("joinbtn");
        tables2.News.Enqueue(new(OnlineNewsKind.Looked, Code: "QWERTY", Host: "Anna", Rules: house.Id, PowerUps: true));
        again.Advance(0.05f);
        again.Click("codeline");
        // One letter changed makes QWERTZ, so the answer about QWERTY no longer applies. The rules
        // shown are cleared, and the next press is a look again, not a join.
        again.Keys.Press(Key.Backspace);
        again.Keys.Type("z");
        again.Advance(0.05f);
        Assert.Equal("", Label(again, "tablerules"));
        again.Click("joinbtn");
        Assert.Equal(["look QWERTY at 127.0.0.1:5000", "look QWERTZ at 127.0.0.1:5000"], tables2.Asked);
    }

    [Fact]
    public void A_server_typed_once_is_remembered_and_a_failure_lets_the_player_try_again()
    {
        var prefs = new MemoryPreferenceStore();
        var (game, tables, _) = Menu(given: null, prefs: prefs);
        TypeInto(game, "nameline", "Ben");
        TypeInto(game, "serverline", "dice.example.net");
        game.Click("hostbtn");
        // The panel shows its own wording for a failure; the text that came with the news does not
        // appear in the status line.
        tables.News.Enqueue(new(OnlineNewsKind.Failed, Text: "no such host"));
        game.Advance(0.05f);
        Assert.Equal("NO TABLE: TRY AGAIN", Label(game, "onlinestatus"));

        var (again, tables2, _) = Menu(given: null, prefs: prefs);
        Assert.Equal("Ben", again.SceneRoot.FindDescendant("nameline")!.RequireChild("text").Require<TextLabel>().Text);
        again.Click("hostbtn");
        // Nothing is typed in the second menu, so the name and the server can only come from the
        // preferences. Skip(1) drops the first menu's request and leaves the second's to be
        // compared.
        Assert.Equal(["host Ben at dice.example.net by 00000000 with power-ups"], tables.Asked.Concat(tables2.Asked).Skip(1));
    }

    [Fact]
    public void With_no_server_the_table_is_hosted_and_a_code_joined_on_this_network()
    {
        var (game, tables, _) = Menu(given: null);
        Assert.Equal("EMPTY: THIS NETWORK", game.SceneRoot.FindDescendant("serverline")!.RequireChild("text").Require<TextLabel>().Text);
        TypeInto(game, "nameline", "Ben");
        game.Click("hostbtn");
        // The failure ends the hosting, which leaves the same panel free to go on and join a
        // table.
        tables.News.Enqueue(new(OnlineNewsKind.Failed, Text: "stopped"));
        game.Advance(0.05f);
        TypeInto(game, "codeline", "QWERTY");
        game.Click("joinbtn");
        // The gap after "at" is where a server would be named. The panel passes on that none was
        // given and leaves it to the client to use this network.
        Assert.Equal(["host Ben at  by 00000000 with power-ups", "look QWERTY at "], tables.Asked);
        tables.News.Enqueue(new(OnlineNewsKind.Looked, Code: "QWERTY", Host: "Anna", Rules: "00000000", PowerUps: true));
        game.Advance(0.05f);
        game.Click("joinbtn");
        Assert.Equal("join QWERTY as Ben at  by 00000000 with power-ups", tables.Asked[^1]);
    }

    [Fact]
    public void The_tables_found_here_are_listed_while_the_panel_is_open_and_a_tap_joins_one_where_it_answered()
    {
        var (game, tables, _) = Menu();
        Assert.True(tables.Looking);
        Assert.Equal("LOOKING FOR TABLES HERE…", Label(game, "foundnote"));
        Assert.False(game.SceneRoot.FindDescendant("found0")!.ActiveInHierarchy);

        // Two tables fill the first two rows and leave the third hidden. Each entry has its own
        // address, which the requests below must use in place of the server the client was given.
        tables.News.Enqueue(new(OnlineNewsKind.Found, Tables: [new("QWERTY", "Anna", "10.0.0.7:5170"), new("ZXCVBN", "Cleo", "10.0.0.9:5170")]));
        game.Advance(0.05f);
        Assert.Equal("TABLES ON THIS NETWORK", Label(game, "foundnote"));
        Assert.Equal("Anna · QWERTY", Row(game, 0));
        Assert.Equal("Cleo · ZXCVBN", Row(game, 1));
        Assert.False(game.SceneRoot.FindDescendant("found2")!.ActiveInHierarchy);

        // A tap with no name asks for the name first; then it looks at that table where it answered from, and
        // ACCEPT AND JOIN joins it there.
        game.Click("found1");
        Assert.Equal("TYPE YOUR NAME FIRST", Label(game, "onlinestatus"));
        TypeInto(game, "nameline", "Ben");
        game.Click("found1");
        Assert.Equal(["look ZXCVBN at 10.0.0.9:5170"], tables.Asked);
        tables.News.Enqueue(new(OnlineNewsKind.Looked, Code: "ZXCVBN", Host: "Cleo", Rules: "00000000", PowerUps: true));
        game.Advance(0.05f);
        game.Click("joinbtn");
        // The address of the tapped row has to last from the look to the join, though the button
        // pressed now is the ordinary join button.
        Assert.Equal("join ZXCVBN as Ben at 10.0.0.9:5170 by 00000000 with power-ups", tables.Asked[^1]);

        tables.News.Enqueue(new(OnlineNewsKind.Seated, Match: new ScriptedRemoteSide(1, "Cleo", "Ben")));
        game.Advance(0.2f);
        // Being seated ends the search as closing the panel does; otherwise it would go on behind
        // the match.
        Assert.False(tables.Looking);
    }

    [Fact]
    public void Closing_the_panel_stops_looking_and_the_list_is_gone_when_it_opens_again()
    {
        var (game, tables, _) = Menu();
        tables.News.Enqueue(new(OnlineNewsKind.Found, Tables: [new("QWERTY", "Anna", "10.0.0.7:5170")]));
        game.Advance(0.05f);
        game.Click("closeonline");
        Assert.False(tables.Looking);
        game.Advance(0.5f);
        game.Click("onlinebtn");
        game.Advance(0.1f);
        Assert.True(tables.Looking);
        // The one table found before was dropped on closing. A row appears again only when new
        // news lists it.
        Assert.False(game.SceneRoot.FindDescendant("found0")!.ActiveInHierarchy);
    }

    [Fact]
    public void Without_a_network_client_the_panel_says_so()
    {
        // No services are passed, so there is no client at all. The panel must still open and must
        // not fail for the lack of one.
        var game = HotDiceApp.Create();
        game.Advance(0.1f);
        game.Click("onlinebtn");
        game.Advance(0.1f);
        Assert.Equal("NO ONLINE PLAY IN THIS BUILD", Label(game, "onlinestatus"));
    }
}
