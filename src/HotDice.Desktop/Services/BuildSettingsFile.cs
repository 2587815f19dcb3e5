using System.Text.Json;
using HotDice.Platform;

namespace HotDice.Desktop.Services;

/// <summary>
/// Reads the build's settings (hotdice.settings.json beside the executable, or in a macOS app its Resources). Never throws and never blocks: what is
/// not a regular file of a sensible size (a FIFO, /dev/zero, a huge file) is not read, and a field that is wrong
/// keeps its default without costing the good fields theirs.
/// </summary>
public static class BuildSettingsFile
{
    public const string FileName = "hotdice.settings.json";
    /// <summary>The settings are a few hundred bytes; anything far bigger is not them, and is not read whole.</summary>
    public const int MaxFileBytes = 64 * 1024;

    public static string DefaultPath => Path.Combine(ProgramFiles.DataFolder(), FileName);

    public static BuildSettings Load(string path, DesktopLog? log = null) => Load(path, log, PreferenceDisk.Real);

    internal static BuildSettings Load(string path, DesktopLog? log, PreferenceDisk disk)
    {
        byte[] bytes;
        try
        {
            bytes = disk.ReadAtMost(path, MaxFileBytes + 1);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            log?.Notice($"Hot Dice found no build settings at {path}; using defaults.");
            return new BuildSettings();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Notice($"Hot Dice cannot read build settings from {path} ({e.Message.TrimEnd('.')}); using defaults.");
            return new BuildSettings();
        }
        if (bytes.Length > MaxFileBytes)
        {
            log?.Notice($"Hot Dice build settings at {path} are larger than {MaxFileBytes} bytes; using defaults.");
            return new BuildSettings();
        }
        var (settings, problems) = Parse(bytes);
        if (settings is null) log?.Notice($"Hot Dice build settings at {path} could not be read (not a JSON object); using defaults.");
        else if (problems.Count > 0) log?.Notice($"Hot Dice build settings at {path}: {string.Join(", ", problems)}; using defaults for {(problems.Count == 1 ? "it" : "these")}.");
        return settings ?? new BuildSettings();
    }

    /// <summary>The numeric settings with the range each must lie in.</summary>
    public static readonly IReadOnlyDictionary<string, (double Min, double Max)> NumberRanges = new Dictionary<string, (double, double)>
    {
        ["adFillRate"] = (0, 1),
        ["adLatencySeconds"] = (0, 30),
        ["rewardedVideoSeconds"] = (1, 60),
    };

    private static readonly Dictionary<string, Func<BuildSettings, double, BuildSettings>> Numbers = new()
    {
        ["adFillRate"] = (s, n) => s with { AdFillRate = n },
        ["adLatencySeconds"] = (s, n) => s with { AdLatencySeconds = n },
        ["rewardedVideoSeconds"] = (s, n) => s with { RewardedVideoSeconds = n },
    };

    private static readonly Dictionary<string, Func<BuildSettings, string, BuildSettings>> Texts = new()
    {
        ["adAppKey"] = (s, v) => s with { AdAppKey = v },
        ["developerPageUrl"] = (s, v) => s with { DeveloperPageUrl = v },
        ["developerId"] = (s, v) => s with { DeveloperId = v },
        ["iosStorePageUrl"] = (s, v) => s with { IosStorePageUrl = v },
        ["androidStorePageUrl"] = (s, v) => s with { AndroidStorePageUrl = v },
        ["desktopStorePageUrl"] = (s, v) => s with { DesktopStorePageUrl = v },
        ["onlineServer"] = (s, v) => s with { OnlineServer = v },
    };

    /// <summary>
    /// The settings of a JSON object, or null for anything else. Known keys hold strings, or numbers in range for
    /// the numeric ones; a known key that does not keeps its default and is named in the problems. Unknown keys
    /// are ignored.
    /// </summary>
    internal static (BuildSettings? Settings, List<string> Problems) Parse(ReadOnlyMemory<byte> bytes)
    {
        var problems = new List<string>();
        if (bytes.Span.StartsWith("\uFEFF"u8)) bytes = bytes[3..];
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return (null, problems);
            var s = new BuildSettings();
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (Numbers.TryGetValue(p.Name, out var setNumber))
                {
                    var (min, max) = NumberRanges[p.Name];
                    if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetDouble(out var n) && double.IsFinite(n) && n >= min && n <= max)
                        s = setNumber(s, n);
                    else
                        problems.Add($"{p.Name} is not a number from {min} to {max} ({Shown(p.Value)})");
                }
                else if (Texts.TryGetValue(p.Name, out var setText))
                {
                    if (p.Value.ValueKind == JsonValueKind.String) s = setText(s, p.Value.GetString()!);
                    else problems.Add($"{p.Name} is not text ({Shown(p.Value)})");
                }
            }
            return (s, problems);
        }
        catch (JsonException)
        {
            return (null, problems);
        }
    }

    /// <summary>The wrong value as written, cut short: the line says what is wrong, not the whole file.</summary>
    private static string Shown(JsonElement value)
    {
        var raw = value.GetRawText().ReplaceLineEndings(" ");
        return raw.Length <= 40 ? raw : raw[..40] + "…";
    }
}
