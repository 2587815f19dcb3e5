using System.Globalization;

namespace HotDice.Shell.Words;

/// <summary>The languages the game speaks, in the order the menu's LANGUAGE control steps through them.</summary>
public static class Languages
{
    // English numbers stay as the game always wrote them (no grouping, a point before decimals).
    public static readonly Language English = new(1, "en", CultureInfo.InvariantCulture, Words.English.Table);

    public static readonly Language German = new(2, "de", DecimalComma(), Words.German.Table);
    public static readonly Language French = new(3, "fr", DecimalComma(), Words.French.Table);
    public static readonly Language Spanish = new(4, "es", DecimalComma(), Words.Spanish.Table);
    public static readonly Language Portuguese = new(5, "pt-BR", DecimalComma(), Words.Portuguese.Table);
    public static readonly Language Polish = new(6, "pl", DecimalComma(), Words.Polish.Table);
    public static readonly Language Russian = new(7, "ru", DecimalComma(), Words.Russian.Table);

    public static IReadOnlyList<Language> All { get; } = [English, German, French, Spanish, Portuguese, Polish, Russian];

    /// <summary>
    /// Numbers with a decimal comma and no grouping: built from the invariant culture, as the desktop program
    /// runs without the system's culture data.
    /// </summary>
    private static CultureInfo DecimalComma()
    {
        var c = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        c.NumberFormat.NumberDecimalSeparator = ",";
        c.NumberFormat.PercentDecimalSeparator = ",";
        return CultureInfo.ReadOnly(c);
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

    /// <summary>The language after <paramref name="language"/> on the menu's control, back to the first after the last.</summary>
    public static Language After(Language language)
    {
        for (int i = 0; i < All.Count; i++)
            if (All[i] == language) return All[(i + 1) % All.Count];
        return All[0];
    }

    /// <summary>
    /// The language a locale or culture name asks for ("de_AT.UTF-8", "pt-BR", "fr_CA@euro", "ru"): the exact one,
    /// else the one of its language ("pt_PT" reads Brazilian Portuguese, the only Portuguese here), else null
    /// ("C", "POSIX", a language the game does not speak).
    /// </summary>
    public static Language? FromLocale(string? locale)
    {
        if (string.IsNullOrWhiteSpace(locale)) return null;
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
