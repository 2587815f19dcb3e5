using System.Globalization;

namespace HotDice.Shell.Words;

/// <summary>The languages the game speaks, in the order the menu's LANGUAGE control steps through them.</summary>
public static class Languages
{
    // English numbers stay as the game always wrote them (no grouping, a point before decimals).
    public static readonly Language English = new("en", CultureInfo.InvariantCulture, Words.English.Table);

    public static IReadOnlyList<Language> All { get; } = [English];

    /// <summary>The language of <paramref name="code"/> ("de", "pt-BR", "pt_br" alike), or null.</summary>
    public static Language? Find(string? code)
    {
        if (string.IsNullOrWhiteSpace(code)) return null;
        var wanted = code.Trim().Replace('_', '-');
        foreach (var l in All)
            if (string.Equals(l.Code, wanted, StringComparison.OrdinalIgnoreCase)) return l;
        return null;
    }
}
