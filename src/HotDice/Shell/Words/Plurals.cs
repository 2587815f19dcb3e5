using System.Globalization;

namespace HotDice.Shell.Words;

/// <summary>The plural categories of CLDR, in the order a catalogue's msgstr[0], msgstr[1] … give a language's forms.</summary>
public enum PluralCategory { Zero, One, Two, Few, Many, Other }

/// <summary>
/// A number as CLDR's plural rules see it, read from the number as it is written: "1.0" is not "1" (v = 1).
/// n absolute value, i integer digits, v visible fraction digits, f those digits, t them without trailing zeros, e the exponent.
/// </summary>
public readonly record struct PluralOperands(decimal N, long I, int V, long F, long T, int E = 0)
{
    /// <summary>The operands of a number written with '.' before its decimals ("12.40", "-3", "1000000").</summary>
    public static PluralOperands Parse(string written)
    {
        var s = written.Trim().TrimStart('-', '+', '\u2212');
        int dot = s.IndexOf('.');
        var whole = dot < 0 ? s : s[..dot];
        var fraction = dot < 0 ? "" : s[(dot + 1)..];
        long i = whole.Length == 0 ? 0 : long.Parse(whole, NumberStyles.None, CultureInfo.InvariantCulture);
        long f = fraction.Length == 0 ? 0 : long.Parse(fraction, NumberStyles.None, CultureInfo.InvariantCulture);
        var trimmed = fraction.TrimEnd('0');
        long t = trimmed.Length == 0 ? 0 : long.Parse(trimmed, NumberStyles.None, CultureInfo.InvariantCulture);
        var n = decimal.Parse(whole.Length == 0 ? "0" : whole + (fraction.Length > 0 ? "." + fraction : ""), NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture);
        return new PluralOperands(n, i, fraction.Length, f, t);
    }

    /// <summary>The operands of <paramref name="value"/> as <paramref name="format"/> writes it ("0.0" makes 1 read "1.0").</summary>
    public static PluralOperands Of(object value, string? format)
    {
        var written = value is IFormattable f ? f.ToString(format, CultureInfo.InvariantCulture) : Convert.ToString(value, CultureInfo.InvariantCulture) ?? "0";
        try { return Parse(written); }
        catch (Exception e) when (e is FormatException or OverflowException) { return new PluralOperands(0, 0, 0, 0, 0); }
    }
}

/// <summary>
/// Which of a language's plural forms a number takes. The built-in rules are CLDR's (decimals included); a catalogue of
/// a language the game has no rule for is read by its Plural-Forms expression, whole numbers only, a fraction taking the last form.
/// </summary>
public sealed class PluralRule
{
    private readonly Func<PluralOperands, PluralCategory>? _cldr;
    private readonly PluralExpression? _expression;

    /// <summary>The categories the language has, in the order its catalogue lists their forms; empty for a rule read from an expression.</summary>
    public IReadOnlyList<PluralCategory> Categories { get; }

    /// <summary>How many forms a counting text has in the language.</summary>
    public int Count => _expression?.Count ?? Categories.Count;

    private PluralRule(IReadOnlyList<PluralCategory> categories, Func<PluralOperands, PluralCategory>? cldr, PluralExpression? expression) =>
        (Categories, _cldr, _expression) = (categories, cldr, expression);

    public static PluralRule FromExpression(PluralExpression expression) => new([], null, expression);

    /// <summary>The CLDR category of a number (a rule read from an expression knows none: Other).</summary>
    public PluralCategory Category(PluralOperands o) => _cldr?.Invoke(o) ?? PluralCategory.Other;

    /// <summary>Which form (msgstr index) a number takes.</summary>
    public int Index(PluralOperands o)
    {
        if (_cldr is not null)
        {
            int at = IndexOf(_cldr(o));
            return at >= 0 ? at : Categories.Count - 1;
        }
        if (o.V > 0 || o.I > uint.MaxValue) return _expression!.Count - 1;
        return Math.Clamp((int)_expression!.Evaluate(o.I), 0, _expression.Count - 1);
    }

    private int IndexOf(PluralCategory c)
    {
        for (int i = 0; i < Categories.Count; i++)
            if (Categories[i] == c) return i;
        return -1;
    }

    /// <summary>CLDR's rule for a language ("pt-BR" reads "pt"), or null when the game has none for it.</summary>
    public static PluralRule? Cldr(string code)
    {
        var lang = code.Split('-', '_')[0].ToLowerInvariant();
        var region = code.Length > lang.Length ? code[(lang.Length + 1)..].ToUpperInvariant() : "";
        return lang switch
        {
            "en" or "de" or "nl" or "sv" => OneOther(o => o.I == 1 && o.V == 0),
            "it" => OneManyOther(o => o.I == 1 && o.V == 0),
            "pt" when region == "PT" => OneManyOther(o => o.I == 1 && o.V == 0),
            "es" => OneManyOther(o => o.N == 1),
            "fr" or "pt" => OneManyOther(o => o.I is 0 or 1),
            "pl" => new([PluralCategory.One, PluralCategory.Few, PluralCategory.Many, PluralCategory.Other], Polish, null),
            "ru" or "uk" => new([PluralCategory.One, PluralCategory.Few, PluralCategory.Many, PluralCategory.Other], Russian, null),
            "zh" or "ja" or "ko" => new([PluralCategory.Other], _ => PluralCategory.Other, null),
            _ => null,
        };
    }

    private static PluralRule OneOther(Func<PluralOperands, bool> one) =>
        new([PluralCategory.One, PluralCategory.Other], o => one(o) ? PluralCategory.One : PluralCategory.Other, null);

    // The "many" of French, Spanish, Italian and Portuguese: a whole million and more ("1 000 000 DE DÉS").
    private static PluralRule OneManyOther(Func<PluralOperands, bool> one) =>
        new([PluralCategory.One, PluralCategory.Many, PluralCategory.Other],
            o => one(o) ? PluralCategory.One
                : (o.E == 0 && o.I != 0 && o.I % 1000000 == 0 && o.V == 0) || o.E is < 0 or > 5 ? PluralCategory.Many
                : PluralCategory.Other, null);

    private static PluralCategory Polish(PluralOperands o)
    {
        if (o.V != 0) return PluralCategory.Other;
        long i10 = o.I % 10, i100 = o.I % 100;
        if (o.I == 1) return PluralCategory.One;
        if (i10 is >= 2 and <= 4 && i100 is not (>= 12 and <= 14)) return PluralCategory.Few;
        return PluralCategory.Many;
    }

    private static PluralCategory Russian(PluralOperands o)
    {
        if (o.V != 0) return PluralCategory.Other;
        long i10 = o.I % 10, i100 = o.I % 100;
        if (i10 == 1 && i100 != 11) return PluralCategory.One;
        if (i10 is >= 2 and <= 4 && i100 is not (>= 12 and <= 14)) return PluralCategory.Few;
        return PluralCategory.Many;
    }
}
