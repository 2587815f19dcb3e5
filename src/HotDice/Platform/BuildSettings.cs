namespace HotDice.Platform;

/// <summary>Values the build supplies (settings file on the desktop), never hard-coded in the game.</summary>
public sealed record BuildSettings
{
    public const double DefaultAdFillRate = 1.0;
    public const double DefaultAdLatencySeconds = 1.0;
    public const double DefaultRewardedVideoSeconds = 5.0;

    public string AdAppKey { get; init; } = "";
    /// <summary>The store's developer page without its query, e.g. "https://store.example/store/apps/dev".</summary>
    public string DeveloperPageUrl { get; init; } = "";
    /// <summary>The maker's developer id, the page's "id" query value.</summary>
    public string DeveloperId { get; init; } = "";
    public string IosStorePageUrl { get; init; } = "";
    public string AndroidStorePageUrl { get; init; } = "";
    /// <summary>The app's store page on the web (https), which a desktop opens: it has no app store of its own to go to.</summary>
    public string DesktopStorePageUrl { get; init; } = "";
    /// <summary>The online server PLAY ONLINE opens and joins tables at; empty lets the player type one.</summary>
    public string OnlineServer { get; init; } = "";
    /// <summary>Share of ad loads that find an ad, 0 to 1 (the desktop's local ad network).</summary>
    public double AdFillRate { get; init; } = DefaultAdFillRate;
    /// <summary>Seconds a load (and the SDK's start) takes before its answer.</summary>
    public double AdLatencySeconds { get; init; } = DefaultAdLatencySeconds;
    /// <summary>Length of a rewarded video.</summary>
    public double RewardedVideoSeconds { get; init; } = DefaultRewardedVideoSeconds;

    /// <summary>
    /// The more-games address: the developer page with the id as its "id" query, escaped so that no id can
    /// change the address's path or add to its query. Empty when either setting is missing.
    /// </summary>
    public string MoreGamesUrl() =>
        DeveloperPageUrl.Length == 0 || DeveloperId.Length == 0
            ? ""
            : DeveloperPageUrl + (DeveloperPageUrl.Contains('?') ? "&" : "?") + "id=" + Escaped(DeveloperId);

    /// <summary>
    /// Every character but the unreserved ones (letters, digits, "-._~") as its UTF-8 bytes in %XX, as the URI
    /// library's data escaping gives; written here so the menu does not load that library to build one address.
    /// </summary>
    internal static string Escaped(string text)
    {
        var sb = new System.Text.StringBuilder(text.Length * 3);
        foreach (byte b in System.Text.Encoding.UTF8.GetBytes(text))
        {
            if (char.IsAsciiLetterOrDigit((char)b) || b is (byte)'-' or (byte)'_' or (byte)'.' or (byte)'~') sb.Append((char)b);
            else sb.Append('%').Append("0123456789ABCDEF"[b >> 4]).Append("0123456789ABCDEF"[b & 15]);
        }
        return sb.ToString();
    }
}
