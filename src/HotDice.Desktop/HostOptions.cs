using System.Globalization;
using System.Numerics;

namespace HotDice.Desktop;

/// <summary>A click injected at a canvas point just before a given frame (1 = the first).</summary>
public readonly record struct ScriptedClick(Vector2 CanvasPoint, int Frame);

public sealed class OptionsException(string message) : Exception(message);

/// <summary>The command line of the desktop host.</summary>
public sealed record HostOptions
{
    public const int DefaultWidth = (int)(HotDice.Platform.Canvas.Width * Rendering.TextFit.DefaultScale);
    public const int DefaultHeight = (int)(HotDice.Platform.Canvas.Height * Rendering.TextFit.DefaultScale);
    public const int DefaultScreenshotFrames = 30;

    public int Width { get; init; } = DefaultWidth;
    public int Height { get; init; } = DefaultHeight;
    /// <summary>The size was asked for; else a player's window opens fitted to the screen or as it was left.</summary>
    public bool SizeGiven { get; init; }
    public string? ScreenshotPath { get; init; }
    public int? Frames { get; init; }
    public int? QuitAfterFrames { get; init; }
    public string? PrefsPath { get; init; }
    public string? LogPath { get; init; }
    /// <summary>Build settings to read instead of the file beside the executable.</summary>
    public string? SettingsPath { get; init; }
    public int? Seed { get; init; }
    public string? Scene { get; init; }
    /// <summary>The language to speak (<c>--lang de</c>), over the player's choice and the system's.</summary>
    public string? Language { get; init; }
    /// <summary>Throws the dice land on first, e.g. "111111,1113", then the seeded dice take over.</summary>
    public IReadOnlyList<int[]> Faces { get; init; } = [];
    public IReadOnlyList<ScriptedClick> Clicks { get; init; } = [];
    public bool ShowHelp { get; init; }
    public bool ShowVersion { get; init; }
    /// <summary>Not for players: the computer's policy plays the single-player board, game after game (long benchmark runs).</summary>
    public bool AutoPlay { get; init; }
    /// <summary>Draws every changed frame whole and swaps it in, never only the regions that changed: the reference the partial redraw is checked against.</summary>
    public bool WholeFrames { get; init; }
    /// <summary>The screenshot is read back from the X server (what the window shows), not from the back buffer; only while no other window covers it.</summary>
    public bool ScreenshotFromWindow { get; init; }
    /// <summary>
    /// Not for players: write preferences under keys of this prefix in a loop, with no window, then exit. Tests
    /// kill it mid-write and start two at once on one file.
    /// </summary>
    public string? PrefWriter { get; init; }

    /// <summary>Not for players: keep a game in progress beside the preferences in a loop, with no window, then exit. Tests kill it mid-write.</summary>
    public bool SaveWriter { get; init; }

    /// <summary>A saved online match log to check (every throw against its commitments, every move against the rules), then exit.</summary>
    public string? VerifyMatch { get; init; }
    /// <summary>The online server to open and join tables at (<c>--server URL</c>), before the settings file's.</summary>
    public string? Server { get; init; }
    /// <summary>
    /// Not for players: make a finished game's record writes (records offered, a win and a loss counted) in a
    /// loop from this seed, with no window, then exit. Tests run two at once on one file.
    /// </summary>
    public int? RecordWriter { get; init; }
    /// <summary>Not for players: show this text alone, large, in the language's fonts (tests read its letters' pixels).</summary>
    public string? SampleText { get; init; }
    /// <summary>Not for players: with the screenshot, write where every label of that frame was drawn and how large.</summary>
    public string? TextReport { get; init; }
    /// <summary>How many rounds the preference writer makes; null goes on until it is killed.</summary>
    public int? PrefWrites { get; init; }

    /// <summary>The frame after which the host exits by itself; null runs until the window closes.</summary>
    public int? LastFrame => Frames ?? QuitAfterFrames ?? (ScreenshotPath is not null ? DefaultScreenshotFrames : null);

    /// <summary>Scripted runs step a fixed 1/60 s per frame, so they play the same on any machine.</summary>
    public bool Scripted => ScreenshotPath is not null || LastFrame is not null || Clicks.Count > 0;

    /// <summary>
    /// A player's window: fitted to the screen or put back as it was left, and remembered. A given size and a
    /// scripted run (the same picture on any machine) open at their size and leave the remembered window alone.
    /// </summary>
    public bool KeepsWindow => !SizeGiven && !Scripted;

    /// <summary>The help, naming the program as it was started (<paramref name="program"/>, from <see cref="ProgramName"/>).</summary>
    public static string Usage(string program) => $$"""
        Usage: {{program}} [options]
          --size WxH            window size in pixels (default: fitted to the screen, or as last left;
                                540x960 for scripted runs)
          --prefs PATH          preferences file (default: $HOTDICE_PREFS, else HotDice/preferences.json in the
                                system's application data: $XDG_CONFIG_HOME or ~/.config, %APPDATA%,
                                ~/Library/Application Support)
          --seed N              seed of the dice, for a repeatable game
          --faces T1,T2,...     the first throws land on these faces (digits 1-6, one group a throw)
          --log PATH            also append the debug log to a file
          --settings PATH       build settings to read instead of hotdice.settings.json beside the program
          --scene NAME          start on another scene than the main menu
          --lang CODE           speak this language (en, de, fr, es, pt-BR, it, pl, ru, zh-Hans, ja),
                                or the nearest to a locale such as de_AT, pt_PT or zh_CN, instead
                                of the player's choice or the system's
          --screenshot PATH     save a PNG of the window after the last frame, then exit
          --frames N            frames to run before the screenshot (default 30)
          --quit-after-frames N exit after N frames
          --click X,Y@FRAME     click at canvas point X,Y (1080x1920 canvas) before that frame; repeatable
          --server URL          the online server for PLAY ONLINE (else the settings file's onlineServer,
                                else the address typed once on the online panel)
          --verify-match FILE   check a saved online match: every throw against the players' and the server's
                                commitments, every move against the rules; exit 0 if it holds, 1 if not
          --help                show this help
          --version             show the version and the commit it was built from
        Environment: HOTDICE_DEBUG=1 prints the debug log to stderr; HOTDICE_PREFS sets the preferences file.
        HOTDICE_TABLES_PORT sets the UDP port tables on the local network are found on (default 5171).
        """;

    public static HostOptions Parse(IReadOnlyList<string> args)
    {
        var o = new HostOptions();
        var clicks = new List<ScriptedClick>();
        for (int i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string name = arg;
            string? inline = null;
            int eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2) { name = arg[..eq]; inline = arg[(eq + 1)..]; }
            string Value()
            {
                if (inline is not null) return inline;
                if (i + 1 >= args.Count) throw new OptionsException($"option {name} needs a value");
                return args[++i];
            }
            switch (name)
            {
                case "--help" or "-h":
                    o = o with { ShowHelp = true };
                    break;
                case "--version":
                    o = o with { ShowVersion = true };
                    break;
                case "--size":
                    var (w, h) = ParseSize(Value());
                    o = o with { Width = w, Height = h, SizeGiven = true };
                    break;
                case "--prefs":
                    o = o with { PrefsPath = NonEmpty(name, Value()) };
                    break;
                case "--log":
                    o = o with { LogPath = NonEmpty(name, Value()) };
                    break;
                case "--settings":
                    o = o with { SettingsPath = NonEmpty(name, Value()) };
                    break;
                case "--scene":
                    o = o with { Scene = NonEmpty(name, Value()) };
                    break;
                case "--lang":
                    var code = NonEmpty(name, Value());
                    if (HotDiceApp.LanguageForLocale(code) is not { } language)
                        throw new OptionsException($"option --lang: no language '{code}' (one of {string.Join(", ", HotDiceApp.LanguageCodes)})");
                    o = o with { Language = language };
                    break;
                case "--screenshot":
                    o = o with { ScreenshotPath = NonEmpty(name, Value()) };
                    break;
                case "--seed":
                    o = o with { Seed = ParseInt(name, Value(), int.MinValue) };
                    break;
                case "--frames":
                    o = o with { Frames = ParseInt(name, Value(), 1) };
                    break;
                case "--quit-after-frames":
                    o = o with { QuitAfterFrames = ParseInt(name, Value(), 1) };
                    break;
                case "--faces":
                    try { o = o with { Faces = HotDiceApp.ParseThrows(Value()) }; }
                    catch (FormatException e) { throw new OptionsException($"option --faces: {e.Message}"); }
                    break;
                case "--text-report":
                    o = o with { TextReport = NonEmpty(name, Value()) };
                    break;
                case "--sample-text":
                    o = o with { SampleText = NonEmpty(name, Value()) };
                    break;
                case "--autoplay":
                    o = o with { AutoPlay = true };
                    break;
                case "--whole-frames":
                    o = o with { WholeFrames = true };
                    break;
                case "--screenshot-from-window":
                    o = o with { ScreenshotFromWindow = true };
                    break;
                case "--verify-match":
                    o = o with { VerifyMatch = NonEmpty(name, Value()) };
                    break;
                case "--server":
                    o = o with { Server = NonEmpty(name, Value()) };
                    break;
                case "--pref-writer":
                    o = o with { PrefWriter = NonEmpty(name, Value()) };
                    break;
                case "--save-writer":
                    o = o with { SaveWriter = true };
                    break;
                case "--record-writer":
                    o = o with { RecordWriter = ParseInt(name, Value(), int.MinValue) };
                    break;
                case "--pref-writes":
                    o = o with { PrefWrites = ParseInt(name, Value(), 1) };
                    break;
                case "--click":
                    clicks.Add(ParseClick(Value()));
                    break;
                default:
                    throw new OptionsException($"unknown option '{arg}'");
            }
        }
        if (o.Frames is { } f && o.QuitAfterFrames is { } q && f != q)
            throw new OptionsException("--frames and --quit-after-frames disagree; give one of them");
        if (o.TextReport is not null && o.ScreenshotPath is null)
            throw new OptionsException("--text-report describes a screenshot's frame; give --screenshot with it");
        return o with { Clicks = clicks };
    }

    /// <summary>
    /// The program as the player starts it: the file's own name (hotdice, HotDice.exe), or inside a macOS app the
    /// whole path into the bundle, since only that starts it from a terminal.
    /// </summary>
    public static string ProgramName(string? processPath)
    {
        if (string.IsNullOrEmpty(processPath)) return "hotdice";
        if (processPath.Contains(".app/Contents/MacOS/", StringComparison.Ordinal))
            return processPath.Contains(' ', StringComparison.Ordinal) ? $"\"{processPath}\"" : processPath;
        var name = processPath.Split('/', '\\')[^1];
        return name is "dotnet" or "dotnet.exe" ? "dotnet HotDice.Desktop.dll" : name;
    }

    private static string NonEmpty(string name, string value) =>
        string.IsNullOrWhiteSpace(value) ? throw new OptionsException($"option {name} needs a non-empty value") : value;

    private static int ParseInt(string name, string s, int min) =>
        int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) && v >= min
            ? v
            : throw new OptionsException($"option {name} wants a whole number{(min > int.MinValue ? $" of at least {min}" : "")}, not '{s}'");

    internal static (int W, int H) ParseSize(string s)
    {
        var parts = s.Split('x', 'X');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
            && w is >= 64 and <= 16384 && h is >= 64 and <= 16384)
            return (w, h);
        throw new OptionsException($"option --size wants WxH between 64 and 16384 pixels, like 540x960, not '{s}'");
    }

    internal static ScriptedClick ParseClick(string s)
    {
        var at = s.Split('@');
        var xy = at[0].Split(',');
        if (at.Length == 2 && xy.Length == 2
            && float.TryParse(xy[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var x)
            && float.TryParse(xy[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var y)
            && float.IsFinite(x) && float.IsFinite(y)
            && int.TryParse(at[1], NumberStyles.None, CultureInfo.InvariantCulture, out var frame) && frame >= 1)
            return new ScriptedClick(new Vector2(x, y), frame);
        throw new OptionsException($"option --click wants X,Y@FRAME, like 540,810@30, not '{s}'");
    }
}
