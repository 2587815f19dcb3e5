using HotDice.Platform;
using HotDice.Shell.Words;

namespace HotDice.Shell;

/// <summary>
/// PLAY ONLINE on the main menu: the player's name (kept), HOST A TABLE (the code to read to the friend, where on
/// the local network, the wait), the tables the local network answers with (a tap joins one) and JOIN (the
/// friend's code). The server's address comes from the host when it was given one, else it is typed once and
/// kept; with none the table is this game's own on the local network, and a code is looked for there. The network
/// is the host's (<see cref="IOnlineTables"/>); a seated match opens the online table. A hosted table plays the
/// player's house rules with the power-ups, fixed as it opens and shown; a joiner first sees who hosts the table and
/// what it plays, and joins only by accepting.
/// </summary>
public sealed class OnlineMenuScript : Controller
{
    public const string NameKey = "onlinename";
    public const string ServerKey = "onlineserver";

    public ViewObject panel = null!;
    public TypedLine nameLine = null!, codeLine = null!, serverLine = null!;
    public TextLabel status = null!, tableCode = null!, address = null!, foundNote = null!, tableRules = null!;
    public ViewObject hostbtn = null!, joinbtn = null!;
    /// <summary>The rows of the tables found on the local network, hidden while there are none to fill them.</summary>
    public ViewObject[] found = [];

    /// <summary>Every online table this game opens has the power-ups, as the two-player board does.</summary>
    public const bool HostsPowerUps = true;

    private bool _asked;
    /// <summary>The friend's table as looked at (and where it answered): joining it accepts these rules.</summary>
    private (string Code, string Rules, bool PowerUps, string Server)? _looked;
    private string _lookServer = "";
    private IReadOnlyList<FoundTable> _found = [];

    private IOnlineTables? Tables => Game.Services.Online;

    protected internal override void Start()
    {
        nameLine.maxLength = PlayerNames.MaxLength * 2;
        codeLine.filter = TableCodeLetters.Filter;
        codeLine.maxLength = TableCodeLetters.Length;
        serverLine.maxLength = PreferenceText.MaxLength;
        foreach (var line in Lines)
        {
            var self = line;
            line.switchTo = step => SwitchLine(self, step);
        }
    }

    public void Open()
    {
        var prefs = Game.Preferences;
        nameLine.Text = PreferenceText.Read(prefs, NameKey);
        serverLine.Text = Tables?.GivenServer is { Length: > 0 } given ? given : PreferenceText.Read(prefs, ServerKey);
        codeLine.Text = "";
        tableCode.Text = "";
        address.Text = "";
        Forget();
        status.Text = Tables is null ? Texts.Get(TextKey.OnlineUnavailable) : "";
        SetButtons(true);
        ShowFound([]);
        Tables?.Look(true);
        panel.Require<AlphaGroup>().Alpha = 1;
        panel.SetActive(true);
    }

    public void Close()
    {
        if (_asked) Tables?.Cancel();
        Tables?.Look(false);
        _asked = false;
        Game.Keys.Typing = null;
        panel.SetActive(false);
    }

    /// <summary>The handlers of the found tables' rows, by row.</summary>
    public static readonly string[] FoundHandlers = [nameof(JoinFound0), nameof(JoinFound1), nameof(JoinFound2)];

    public void JoinFound0() => JoinFound(0);
    public void JoinFound1() => JoinFound(1);
    public void JoinFound2() => JoinFound(2);

    /// <summary>A tap on a found table looks at it where it answered from: its rules first, then ACCEPT AND JOIN.</summary>
    private void JoinFound(int row)
    {
        if (row >= _found.Count || Ready() is null) return;
        var table = _found[row];
        codeLine.Text = table.Code;
        Forget();
        address.Text = "";
        _lookServer = table.Address;
        Tables!.LookAt(table.Code, table.Address);
        Asked();
    }

    private void ShowFound(IReadOnlyList<FoundTable> tables)
    {
        _found = tables;
        // While a table is hosted or joined, the list gives way: it is news for a player still choosing.
        int shownCount = _asked ? 0 : tables.Count;
        for (int i = 0; i < found.Length; i++)
        {
            bool shown = i < shownCount;
            found[i].SetActive(shown);
            if (shown) found[i].RequireChild("caption").Require<TextLabel>().Text = Texts.Format(TextKey.FoundTableRow, tables[i].Name, tables[i].Code);
        }
        foundNote.Text = Tables is null || _asked ? "" : Texts.Get(tables.Count > 0 ? TextKey.OnlineFoundCaption : TextKey.OnlineLooking);
    }

    public void HostTable()
    {
        if (Ready() is not { } ask) return;
        tableCode.Text = "";
        Forget();
        var rules = HouseRules.Read(Game.Preferences);
        tableRules.Text = TableWords(Game, rules.Id, HostsPowerUps);
        Tables!.Host(ask.Name, ask.Server, rules.Id, HostsPowerUps);
        Asked();
    }

    /// <summary>What a table plays, in a line: the set's name and target, and whether it has the power-ups.</summary>
    public static string TableWords(Game game, string rulesId, bool powerUps)
    {
        var rules = HotDice.Rules.RuleSet.FromId(rulesId) ?? HotDice.Rules.RuleSet.Default;
        return Texts.Format(game, powerUps ? TextKey.OnlineWithPowerUps : TextKey.OnlineNoPowerUps, RuleWords.Caption(game, rules));
    }

    /// <summary>The table looked at is forgotten: JOIN looks again.</summary>
    private void Forget()
    {
        _looked = null;
        tableRules.Text = "";
        joinbtn.RequireChild("caption").Require<TextLabel>().Text = Texts.Get(TextKey.JoinTable);
    }

    public void JoinTable()
    {
        if (Ready() is not { } ask) return;
        if (codeLine.Text.Length != TableCodeLetters.Length)
        {
            status.Text = Texts.Get(TextKey.OnlineBadCode);
            codeLine.Focus();
            return;
        }
        if (_looked is { } seen && seen.Code == codeLine.Text)
            Tables!.Join(codeLine.Text, ask.Name, seen.Server, seen.Rules, seen.PowerUps);
        else
        {
            Forget();
            address.Text = "";
            _lookServer = ask.Server;
            Tables!.LookAt(codeLine.Text, ask.Server);
        }
        Asked();
    }

    private TypedLine[] Lines => [nameLine, codeLine, serverLine];

    /// <summary>Up and Down while typing move to the line above or below.</summary>
    private void SwitchLine(TypedLine from, int step)
    {
        var lines = Lines;
        int at = Array.IndexOf(lines, from);
        lines[(at + step + lines.Length) % lines.Length].Focus();
    }

    public void FocusName() => nameLine.Focus();
    public void FocusCode() => codeLine.Focus();
    public void FocusServer() => serverLine.Focus();

    /// <summary>The name and the server as they stand (none: this network), kept; null (and a line saying why) when the name is missing.</summary>
    private (string Name, string Server)? Ready()
    {
        if (Tables is null || _asked) return null;
        // The game's own name filter, then the wire's bound, which the server applies too.
        var name = PlayerName.Clean(PlayerNames.Clean(nameLine.Text));
        nameLine.Text = name;
        if (name.Length == 0)
        {
            status.Text = Texts.Get(TextKey.OnlineNeedName);
            nameLine.Focus();
            return null;
        }
        PreferenceText.Write(Game.Preferences, NameKey, name);
        var server = serverLine.Text.Trim();
        if (Tables.GivenServer != server) PreferenceText.Write(Game.Preferences, ServerKey, server);
        Game.Keys.Typing = null;
        return (name, server);
    }

    private void Asked()
    {
        _asked = true;
        ShowFound(_found);
        status.Text = Texts.Get(TextKey.OnlineConnecting);
        SetButtons(false);
    }

    private void SetButtons(bool on)
    {
        hostbtn.Require<Button>().Interactable = on;
        joinbtn.Require<Button>().Interactable = on;
    }

    protected internal override void Update()
    {
        if (Tables is not { } tables) return;
        // A code changed after the look is another table: its rules are not yet seen.
        if (_looked is { } seen && seen.Code != codeLine.Text && !_asked)
        {
            Forget();
            address.Text = "";
        }
        // A few a frame: the news is a handful of lines, never a stream.
        for (int n = 0; n < 8 && tables.TryTake(out var news); n++)
        {
            switch (news.Kind)
            {
                case OnlineNewsKind.Opened:
                    tableCode.Text = news.Code ?? "";
                    address.Text = news.Address is { Length: > 0 } a ? Texts.Format(TextKey.OnlineAddress, a) : "";
                    status.Text = Texts.Get(TextKey.OnlineWaitingForFriend);
                    break;
                case OnlineNewsKind.Found:
                    ShowFound(news.Tables ?? []);
                    break;
                case OnlineNewsKind.Seated when news.Match is { } match:
                    _asked = false;
                    tables.Look(false);
                    OnlineSeat.Seat(Game, match);
                    Game.LoadScene(SceneNames.OnlineGame);
                    return;
                case OnlineNewsKind.Looked when news.Code is { } code && news.Rules is { } rules:
                    _asked = false;
                    _looked = (code, rules, news.PowerUps, _lookServer);
                    Game.Log.Log($"online: table {code} plays rules {rules}{(news.PowerUps ? " with power-ups" : "")}");
                    address.Text = Texts.Format(TextKey.OnlineHostedBy, news.Host ?? "");
                    tableRules.Text = TableWords(Game, rules, news.PowerUps);
                    joinbtn.RequireChild("caption").Require<TextLabel>().Text = Texts.Get(TextKey.OnlineAcceptJoin);
                    status.Text = "";
                    SetButtons(true);
                    break;
                case OnlineNewsKind.Failed:
                    Game.Log.Log("online: " + news.Text);
                    _asked = false;
                    Forget();
                    ShowFound(_found);
                    status.Text = Texts.Get(TextKey.OnlineFailed);
                    SetButtons(true);
                    break;
            }
        }
    }
}
