namespace HotDice.Server;

/// <summary>The "HotDice" section of the settings (appsettings.json, HotDice__X environment variables, --HotDice:X=...).</summary>
public sealed class ServerSettings
{
    /// <summary>A StackExchange.Redis connection string; empty keeps matches in this process's memory.</summary>
    public string Redis { get; set; } = "";
    /// <summary>Messages a connection may send a second, after a burst of twice as many.</summary>
    public double MessagesPerSecond { get; set; } = 20;
    /// <summary>Join attempts by code one address may make a minute.</summary>
    public double JoinsPerMinute { get; set; } = 30;
    /// <summary>Seconds of silence after which a connection counts as dropped (the server pings every third of it).</summary>
    public double ClientTimeoutSeconds { get; set; } = 15;
    /// <summary>Reactions a connection may send a minute, after a burst of a tenth of that.</summary>
    public double ReactionsPerMinute { get; set; } = 30;
    /// <summary>Refused messages after which a connection is closed.</summary>
    public int RefusalsBeforeClose { get; set; } = 500;
}
