namespace HotDice.Platform;

/// <summary>
/// Where online tables are opened and joined: the host's network client. The menu asks, and reads the news one
/// item at a time on the game's thread; a seated match goes on through the <see cref="IRemoteSide"/> it hands back.
/// </summary>
public interface IOnlineTables
{
    /// <summary>The server address the host was given (its command line or settings file), or null.</summary>
    string? GivenServer { get; }

    /// <summary>Opens a table for a friend to join: on <paramref name="server"/>, or with none (empty) on a server of this game's own for the local network.</summary>
    void Host(string name, string server);

    /// <summary>Joins the friend's table by its code: on <paramref name="server"/>, or with none (empty) wherever the local network has it.</summary>
    void Join(string code, string name, string server);

    /// <summary>Starts or stops looking for tables on the local network; what is found comes as <see cref="OnlineNewsKind.Found"/> news.</summary>
    void Look(bool on);

    /// <summary>Opens a table for a friend to join, by the rule set <paramref name="rules"/> (its id), with power-ups or not.</summary>
    void Host(string name, string server, string rules, bool powerUps) => Host(name, server);

    /// <summary>Asks what the friend's table plays before joining it (where <see cref="Join(string, string, string)"/> would find it): the news is <see cref="OnlineNewsKind.Looked"/>.</summary>
    void LookAt(string code, string server);

    /// <summary>Joins the friend's table by its code, accepting the rules and power-ups it was seen to play.</summary>
    void Join(string code, string name, string server, string rules, bool powerUps) => Join(code, name, server);

    /// <summary>Gives up waiting or joining.</summary>
    void Cancel();

    bool TryTake(out OnlineNews news);
}

public enum OnlineNewsKind
{
    /// <summary>The table is open: <see cref="OnlineNews.Code"/> to read to the friend, and where on the local network, if known.</summary>
    Opened,
    /// <summary>Both seats are taken: <see cref="OnlineNews.Match"/> plays the match.</summary>
    Seated,
    /// <summary>It did not work; <see cref="OnlineNews.Text"/> says why, for the log.</summary>
    Failed,
    /// <summary>The tables on the local network changed: <see cref="OnlineNews.Tables"/> is the whole list as it stands.</summary>
    Found,
    /// <summary>The friend's table: <see cref="OnlineNews.Host"/> hosts it by <see cref="OnlineNews.Rules"/>, with <see cref="OnlineNews.PowerUps"/> or not.</summary>
    Looked,
}

public readonly record struct OnlineNews(OnlineNewsKind Kind, string? Code = null, string? Address = null, IRemoteSide? Match = null, string? Text = null,
    IReadOnlyList<FoundTable>? Tables = null, string? Host = null, string? Rules = null, bool PowerUps = false);

/// <summary>A table found on the local network: its code, its host's name (cleaned) and where its server answers ("http://192.168.1.20:5170").</summary>
public sealed record FoundTable(string Code, string Name, string Address);
