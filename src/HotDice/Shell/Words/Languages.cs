namespace HotDice.Shell.Words;

/// <summary>
/// The languages the game speaks, in the order the menu's LANGUAGE list shows them: the built-in catalogues,
/// then any a <c>languages</c> folder beside the program holds. A catalogue there for a built-in language stands in for it.
/// </summary>
public static class Languages
{
    /// <summary>The folder beside the program an extra catalogue is dropped into.</summary>
    public const string FolderName = "languages";

    private static readonly Dictionary<string, Catalogue> Dropped = new(StringComparer.OrdinalIgnoreCase);
    private static readonly List<string> FolderNotes = [];
    private static readonly List<Language> AllLanguages = [];
    private static readonly bool FolderRead = ReadFolder(Path.Combine(AppContext.BaseDirectory, FolderName), Dropped, FolderNotes);

    public static readonly Language English = BuiltIn(1, "en");
    public static readonly Language German = BuiltIn(2, "de");
    public static readonly Language French = BuiltIn(3, "fr");
    public static readonly Language Spanish = BuiltIn(4, "es");
    public static readonly Language Portuguese = BuiltIn(5, "pt-BR");
    public static readonly Language Polish = BuiltIn(6, "pl");
    public static readonly Language Russian = BuiltIn(7, "ru");
    public static readonly Language Italian = BuiltIn(8, "it");
    public static readonly Language Chinese = BuiltIn(9, "zh-Hans");
    public static readonly Language Japanese = BuiltIn(10, "ja");

    static Languages()
    {
        AllLanguages.AddRange([English, German, French, Spanish, Portuguese, Italian, Polish, Russian, Chinese, Japanese]);
        foreach (var extra in Extra(Dropped)) AllLanguages.Add(extra);
    }

    public static IReadOnlyList<Language> All => AllLanguages;

    /// <summary>What was read from the languages folder, a line each (none without the folder).</summary>
    public static IReadOnlyList<string> Notes => FolderNotes;

    private static Language BuiltIn(int id, string code)
    {
        _ = FolderRead;
        return new Language(id, code, () => Dropped.GetValueOrDefault(code) ?? Embedded(code), id == 1 ? null : EnglishOrNull());
    }

    // English is built first, so every other language can weigh its texts against it.
    private static Language? EnglishOrNull() => English;

    internal static Catalogue Embedded(string code)
    {
        using var s = typeof(Languages).Assembly.GetManifestResourceStream("HotDice.Words." + code + ".po")
            ?? throw new InvalidOperationException($"the catalogue of {code} is not built into the game");
        using var r = new StreamReader(s);
        return Catalogue.Parse(r.ReadToEnd());
    }

    /// <summary>
    /// Reads every catalogue (<c>*.po</c>) of <paramref name="folder"/> into <paramref name="into"/> by its language code, saying in
    /// <paramref name="notes"/> what each was and why any was left out. A missing folder reads as none. True when it was there.
    /// </summary>
    public static bool ReadFolder(string folder, IDictionary<string, Catalogue> into, IList<string> notes)
    {
        const long Largest = 1 << 20;
        string[] files;
        try
        {
            if (!Directory.Exists(folder)) return false;
            files = [.. Directory.EnumerateFiles(folder, "*.po").Order(StringComparer.Ordinal).Take(64)];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { notes.Add($"languages: {folder} cannot be read ({e.Message})"); return false; }
        foreach (var file in files)
        {
            var name = Path.GetFileName(file);
            try
            {
                // Only a plain file of a sane size: a pipe or a device reads as empty here, and is never opened.
                var info = new FileInfo(file);
                if (info.LinkTarget is null && (info.Length == 0 || info.Length > Largest)) { notes.Add($"languages: {name} left out (empty or over 1 MB)"); continue; }
                if (info.LinkTarget is not null && new FileInfo(info.ResolveLinkTarget(true)?.FullName ?? file) is var target && (!target.Exists || target.Length == 0 || target.Length > Largest))
                { notes.Add($"languages: {name} left out (a link to nothing readable)"); continue; }
                var catalogue = Catalogue.Parse(File.ReadAllText(file));
                var code = catalogue.Field("Language") is { Length: > 0 } c ? c.Trim().Replace('_', '-') : Path.GetFileNameWithoutExtension(file);
                if (!ValidCode(code)) { notes.Add($"languages: {name} left out (its Language '{code}' is not a language code)"); continue; }
                if (into.ContainsKey(code)) { notes.Add($"languages: {name} left out ({code} is read from another file already)"); continue; }
                into[code] = catalogue;
                notes.Add($"languages: {name} read ({code}, {catalogue.Entries.Count} texts)");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or System.Text.DecoderFallbackException)
            {
                notes.Add($"languages: {name} left out ({e.Message})");
            }
        }
        return true;
    }

    private static bool ValidCode(string code) =>
        code.Length is >= 2 and <= 16 && code.All(ch => char.IsAsciiLetterOrDigit(ch) || ch == '-') && char.IsAsciiLetter(code[0]);

    /// <summary>The languages <paramref name="catalogues"/> add to the built-in ones (those for a built-in language stand in for it instead).</summary>
    public static IEnumerable<Language> Extra(IReadOnlyDictionary<string, Catalogue> catalogues)
    {
        foreach (var (code, catalogue) in catalogues.OrderBy(e => e.Key, StringComparer.Ordinal))
            if (!AllLanguages.Any(l => string.Equals(l.Code, code, StringComparison.OrdinalIgnoreCase)))
                yield return new Language(IdOf(code), code, () => catalogue, English);
    }

    /// <summary>A dropped-in language's remembered number: the same every start for the same code, clear of the built-in ones.</summary>
    public static int IdOf(string code)
    {
        uint h = 2166136261;
        foreach (var ch in code.ToLowerInvariant()) h = (h ^ ch) * 16777619;
        return 1000 + (int)(h % 1_000_000);
    }

    /// <summary>The language of <paramref name="code"/> ("de", "pt-BR", "pt_br" alike), or null.</summary>
    public static Language? Find(string? code)
    {
        if (string.IsNullOrWhiteSpace(code)) return null;
        var wanted = code.Trim().Replace('_', '-');
        foreach (var l in All)
            if (string.Equals(l.Code, wanted, StringComparison.OrdinalIgnoreCase)) return l;
        return null;
    }

    /// <summary>The language remembered as <paramref name="id"/>, or null.</summary>
    public static Language? ById(int id)
    {
        foreach (var l in All)
            if (l.Id == id) return l;
        return null;
    }

    /// <summary>The language's name in its own words, on one line, as the language list shows it ("日本語", "PORTUGUÊS (BRASIL)").</summary>
    public static string OwnName(Language language) =>
        language.Table.TryGetValue(TextKey.Language, out var name) ? name.Replace('\n', ' ') : language.Code;

    /// <summary>
    /// The language a locale or culture name asks for ("de_AT.UTF-8", "pt-BR", "fr_CA@euro", "ru", "zh_Hans"): the exact
    /// one, else the one of its language ("pt_PT" reads Brazilian Portuguese when it is the only Portuguese), else null
    /// ("C", "POSIX", a language the game does not speak).
    /// </summary>
    public static Language? FromLocale(string? locale)
    {
        if (string.IsNullOrWhiteSpace(locale) || locale.Length > 64) return null;
        var name = locale.Trim();
        int cut = name.IndexOfAny(['.', '@']);
        if (cut >= 0) name = name[..cut];
        if (name.Length == 0 || name is "C" or "POSIX") return null;
        if (Find(name) is { } exact) return exact;
        var lang = name.Split('-', '_')[0];
        foreach (var l in All)
            if (string.Equals(l.Code.Split('-')[0], lang, StringComparison.OrdinalIgnoreCase)) return l;
        return null;
    }

    /// <summary>
    /// The player's language as the system gives it. On Linux and other POSIX systems the locale that messages
    /// follow (LC_ALL, else LC_MESSAGES, else LANG), with LANGUAGE's list of preferences first unless that
    /// locale is C; elsewhere the user interface culture's name. Null: nothing the game speaks (English then).
    /// </summary>
    public static Language? FromSystem(bool posix, Func<string, string?> env, string? uiCulture)
    {
        if (!posix) return FromLocale(uiCulture);
        string? locale = null;
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
            if (env(name) is { Length: > 0 } v) { locale = v; break; }
        if (locale is null || IsC(locale)) return null;
        if (env("LANGUAGE") is { Length: > 0 } list)
            foreach (var entry in list.Split(':'))
                if (FromLocale(entry) is { } l) return l;
        return FromLocale(locale);
    }

    private static bool IsC(string locale)
    {
        var name = locale.Trim();
        int cut = name.IndexOfAny(['.', '@']);
        if (cut >= 0) name = name[..cut];
        return name is "C" or "POSIX" or "";
    }
}
