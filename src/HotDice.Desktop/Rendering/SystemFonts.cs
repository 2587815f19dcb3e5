using HotDice.Desktop.Systems;

namespace HotDice.Desktop.Rendering;

/// <summary>
/// A TrueType face for the text, found the way each system keeps its fonts: fontconfig on Linux, the font list
/// in the registry and the Fonts folders on Windows, the system font folders on macOS. The same families are
/// wanted everywhere, in this order, so the game looks alike wherever it can.
/// </summary>
public static class SystemFonts
{
    /// <summary>Families in the order they are wanted; each has a regular and a bold face.</summary>
    public static readonly string[] Families = ["DejaVu Sans", "Segoe UI", "Arial", "Helvetica", "Verdana", "Tahoma", "Liberation Sans", "Noto Sans"];

    /// <summary>The regular and bold faces' files (bold may be the regular one), and where they were looked for.</summary>
    public static (string? Regular, string? Bold, string Where) Find(HostSystem system, Func<string, string?> env)
    {
        switch (system)
        {
            case HostSystem.Windows:
                if (OperatingSystem.IsWindows() && FromRegistry(WindowsFontRegistry.Entries(), WindowsFontsFolder(env)) is ({ } r, var b))
                    return (r, b, "the font list in the registry");
                return FirstThere(Candidates(system, env), "the Fonts folders");
            case HostSystem.MacOS:
                return FirstThere(Candidates(system, env), "the system font folders");
            default:
                var (regular, bold) = FontSet.FindFiles();
                return regular is not null ? (regular, bold, "fontconfig") : FirstThere(Candidates(system, env), "fontconfig and /usr/share/fonts");
        }
    }

    /// <summary>
    /// The faces that write a language the first families cannot (Chinese, Japanese), by the game's language code:
    /// fontconfig's choice for the language on Linux, the system's own faces of it on Windows and macOS. Nulls for
    /// a language the first families write, or when the system has no face for it.
    /// </summary>
    public static (string? Regular, string? Bold) ForLanguage(HostSystem system, string code, Func<string, string?> env)
    {
        if (FontconfigLanguage(code) is not { } lang) return (null, null);
        switch (system)
        {
            case HostSystem.Windows:
                if (OperatingSystem.IsWindows() && FromRegistry(WindowsFontRegistry.Entries(), WindowsFontsFolder(env), FamiliesFor(code)) is ({ } r, var b))
                    return (r, b);
                break;
            case HostSystem.MacOS:
                break;
            default:
                // fontconfig always answers; a face without the language's letters is told apart by its coverage.
                // Both weights asked at once, each a process of its own.
                var boldFace = Task.Run(() => FontSet.FindFontFile(":lang=" + lang + ":weight=bold"));
                var regular = FontSet.FindFontFile(":lang=" + lang);
                if (regular is not null) return (regular, boldFace.Result ?? regular);
                break;
        }
        var (first, bold, _) = FirstThere(LanguageCandidates(system, code, env), "");
        return (first, bold);
    }

    /// <summary>fontconfig's name of a language whose letters the first families lack ("zh-cn" for simplified Chinese), or null.</summary>
    public static string? FontconfigLanguage(string code) => code.ToLowerInvariant() switch
    {
        "zh-hans" or "zh-cn" or "zh" => "zh-cn",
        "zh-hant" or "zh-tw" => "zh-tw",
        "ja" => "ja",
        "ko" => "ko",
        _ => null,
    };

    /// <summary>The system families that write a language, most wanted first, as Windows' font list names them.</summary>
    public static IReadOnlyList<string> FamiliesFor(string code) => FontconfigLanguage(code) switch
    {
        "zh-cn" => ["Microsoft YaHei", "DengXian", "SimHei", "SimSun"],
        "zh-tw" => ["Microsoft JhengHei", "PMingLiU", "MingLiU"],
        "ja" => ["Yu Gothic", "Meiryo", "MS Gothic"],
        "ko" => ["Malgun Gothic", "Gulim"],
        _ => [],
    };

    /// <summary>Files to try for a language's faces where the system has no font list to ask: its own folders' CJK faces.</summary>
    public static IReadOnlyList<(string Regular, string Bold)> LanguageCandidates(HostSystem system, string code, Func<string, string?> env)
    {
        string J(string first, params string[] rest) => HostSystems.Join(system, first, rest);
        var lang = FontconfigLanguage(code);
        switch (system)
        {
            case HostSystem.Windows:
                var fonts = WindowsFontsFolder(env);
                (string, string)[] files = lang switch
                {
                    "zh-cn" => [("msyh.ttc", "msyhbd.ttc"), ("Deng.ttf", "Dengb.ttf"), ("simhei.ttf", "simhei.ttf"), ("simsun.ttc", "simsun.ttc")],
                    "ja" => [("YuGothR.ttc", "YuGothB.ttc"), ("meiryo.ttc", "meiryob.ttc"), ("msgothic.ttc", "msgothic.ttc")],
                    _ => [],
                };
                return [.. files.Select(f => (J(fonts, f.Item1), J(fonts, f.Item2)))];
            case HostSystem.MacOS:
                // Faces picked out of the collections by their PostScript names (the first face, where none has it);
                // Japanese Hiragino keeps each weight in a file of its own.
                return lang switch
                {
                    "zh-cn" => [("/System/Library/Fonts/PingFang.ttc#PingFangSC-Regular", "/System/Library/Fonts/PingFang.ttc#PingFangSC-Semibold"),
                        ("/System/Library/Fonts/Hiragino Sans GB.ttc#HiraginoSansGB-W3", "/System/Library/Fonts/Hiragino Sans GB.ttc#HiraginoSansGB-W6"),
                        ("/System/Library/Fonts/STHeiti Light.ttc#STHeitiSC-Light", "/System/Library/Fonts/STHeiti Medium.ttc#STHeitiSC-Medium"),
                        ("/Library/Fonts/Arial Unicode.ttf", "/Library/Fonts/Arial Unicode.ttf")],
                    "ja" => [("/System/Library/Fonts/ヒラギノ角ゴシック W3.ttc", "/System/Library/Fonts/ヒラギノ角ゴシック W6.ttc"),
                        ("/System/Library/Fonts/Hiragino Sans W3.ttc", "/System/Library/Fonts/Hiragino Sans W6.ttc"),
                        ("/Library/Fonts/Arial Unicode.ttf", "/Library/Fonts/Arial Unicode.ttf")],
                    _ => [],
                };
            default:
                return lang switch
                {
                    "zh-cn" or "ja" => [("/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc#" + (lang == "ja" ? "0" : "2"),
                            "/usr/share/fonts/opentype/noto/NotoSansCJK-Bold.ttc#" + (lang == "ja" ? "0" : "2")),
                        ("/usr/share/fonts/truetype/wqy/wqy-zenhei.ttc", "/usr/share/fonts/truetype/wqy/wqy-zenhei.ttc"),
                        ("/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf", "/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf")],
                    _ => [],
                };
        }
    }

    /// <summary>Files to try where the system has no font list to ask, most wanted first.</summary>
    public static IReadOnlyList<(string Regular, string Bold)> Candidates(HostSystem system, Func<string, string?> env)
    {
        string J(string first, params string[] rest) => HostSystems.Join(system, first, rest);
        switch (system)
        {
            case HostSystem.Windows:
                var folders = new List<string> { WindowsFontsFolder(env) };
                if (env("LOCALAPPDATA") is { } local && HostSystems.IsRooted(system, local)) folders.Add(J(local, "Microsoft", "Windows", "Fonts"));
                (string, string)[] files = [("DejaVuSans.ttf", "DejaVuSans-Bold.ttf"), ("segoeui.ttf", "segoeuib.ttf"), ("arial.ttf", "arialbd.ttf"),
                    ("verdana.ttf", "verdanab.ttf"), ("tahoma.ttf", "tahomabd.ttf")];
                return [.. files.SelectMany(f => folders.Select(d => (J(d, f.Item1), J(d, f.Item2))))];
            case HostSystem.MacOS:
                var home = env("HOME") is { Length: > 0 } h ? h : "/var/empty";
                string[] roots = ["/Library/Fonts", J(home, "Library", "Fonts"), "/System/Library/Fonts/Supplemental", "/System/Library/Fonts"];
                (string, string)[] names = [("DejaVuSans.ttf", "DejaVuSans-Bold.ttf"), ("Arial.ttf", "Arial Bold.ttf"), ("Verdana.ttf", "Verdana Bold.ttf"),
                    ("Tahoma.ttf", "Tahoma Bold.ttf"), ("Arial Unicode.ttf", "Arial Unicode.ttf")];
                return [.. names.SelectMany(n => roots.Select(r => (J(r, n.Item1), J(r, n.Item2))))];
            default:
                return [("/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf"),
                    ("/usr/share/fonts/TTF/DejaVuSans.ttf", "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf"),
                    ("/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf", "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf")];
        }
    }

    /// <summary>
    /// The wanted family's faces from Windows' font list (names like "Arial Bold (TrueType)" to file names, bare
    /// ones inside the Fonts folder). Only files whose faces can be read: .ttf, .otf and collections, whose
    /// entry names their faces in order ("Microsoft YaHei &amp; Microsoft YaHei UI (TrueType)": msyh.ttc#0, #1).
    /// </summary>
    public static (string? Regular, string? Bold) FromRegistry(IEnumerable<KeyValuePair<string, string>> entries, string fontsFolder,
        IReadOnlyList<string>? families = null)
    {
        var byName = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var (name, file) in entries)
        {
            var face = name;
            foreach (var kind in new[] { " (TrueType)", " (OpenType)" })
                if (face.EndsWith(kind, StringComparison.OrdinalIgnoreCase)) face = face[..^kind.Length];
            if (!FontFile.IsReadableKind(file)) continue;
            var path = HostSystems.IsRooted(HostSystem.Windows, file) ? file : HostSystems.Join(HostSystem.Windows, fontsFolder, file);
            var names = face.Split(" & ", StringSplitOptions.TrimEntries);
            for (int i = 0; i < names.Length; i++) byName.TryAdd(names[i], FontFile.Name(path, i));
        }
        foreach (var family in families ?? Families)
            if ((byName.GetValueOrDefault(family) ?? byName.GetValueOrDefault(family + " Regular")) is { } regular)
                return (regular, byName.GetValueOrDefault(family + " Bold") ?? regular);
        return (null, null);
    }

    internal static string WindowsFontsFolder(Func<string, string?> env)
    {
        var windows = env("WINDIR") is { Length: > 0 } w ? w : env("SystemRoot") is { Length: > 0 } r ? r : @"C:\Windows";
        return HostSystems.Join(HostSystem.Windows, windows, "Fonts");
    }

    private static (string?, string?, string) FirstThere(IEnumerable<(string Regular, string Bold)> candidates, string where)
    {
        foreach (var (regular, bold) in candidates)
            if (FontFile.Exists(regular)) return (regular, FontFile.Exists(bold) ? bold : regular, where);
        return (null, null, where);
    }
}
