using System.Text.Json;
using HotDice.Platform;

namespace HotDice.Desktop.Services;

/// <summary>Reads the build's settings (hotdice.settings.json beside the executable). Never throws.</summary>
public static class BuildSettingsFile
{
    public const string FileName = "hotdice.settings.json";

    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, FileName);

    public static BuildSettings Load(string path, DesktopLog? log = null)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Notice($"Hot Dice found no build settings at {path} ({e.Message.TrimEnd('.')}); using defaults.");
            return new BuildSettings();
        }
        if (Parse(text) is { } settings) return settings;
        log?.Notice($"Hot Dice build settings at {path} could not be read; using defaults.");
        return new BuildSettings();
    }

    /// <summary>The numeric settings with the range each must lie in.</summary>
    public static readonly IReadOnlyDictionary<string, (double Min, double Max)> NumberRanges = new Dictionary<string, (double, double)>
    {
        ["adFillRate"] = (0, 1),
        ["adLatencySeconds"] = (0, 30),
        ["rewardedVideoSeconds"] = (1, 60),
    };

    /// <summary>
    /// Null unless the text is an object whose known keys hold strings, or numbers in range for the numeric
    /// ones; unknown keys are ignored.
    /// </summary>
    internal static BuildSettings? Parse(string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return null;
            var s = new BuildSettings();
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (NumberRanges.TryGetValue(p.Name, out var range))
                {
                    if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetDouble(out var n)
                        || !double.IsFinite(n) || n < range.Min || n > range.Max) return null;
                    s = p.Name switch
                    {
                        "adFillRate" => s with { AdFillRate = n },
                        "adLatencySeconds" => s with { AdLatencySeconds = n },
                        _ => s with { RewardedVideoSeconds = n },
                    };
                    continue;
                }
                if (p.Name is not ("adAppKey" or "developerPageUrl" or "developerId" or "iosStorePageUrl" or "androidStorePageUrl" or "desktopStorePageUrl")) continue;
                if (p.Value.ValueKind != JsonValueKind.String) return null;
                var v = p.Value.GetString()!;
                s = p.Name switch
                {
                    "adAppKey" => s with { AdAppKey = v },
                    "developerPageUrl" => s with { DeveloperPageUrl = v },
                    "developerId" => s with { DeveloperId = v },
                    "iosStorePageUrl" => s with { IosStorePageUrl = v },
                    "desktopStorePageUrl" => s with { DesktopStorePageUrl = v },
                    _ => s with { AndroidStorePageUrl = v },
                };
            }
            return s;
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
