using HotDice.Platform;
using System.Globalization;

namespace HotDice.Shell.Words;

/// <summary>
/// One language of the game: the number it is remembered by, its code (as <c>--lang</c> takes it), how it writes numbers,
/// its plural rule and its words by name, read from its catalogue the first time they are asked for. A key it lacks is read in English.
/// </summary>
public sealed class Language : ITextLanguage
{
    private readonly Lazy<Content> _content;

    /// <summary>What the preference stores; never reused for another language.</summary>
    public int Id { get; }
    public string Code { get; }

    /// <summary>A language of fixed texts, one form each, numbers written in <paramref name="culture"/> (tests and probes).</summary>
    public Language(int id, string code, CultureInfo culture, IReadOnlyDictionary<TextKey, string> table)
    {
        (Id, Code) = (id, code);
        _content = new(() => new Content(culture, new NumberStyle(culture, "", 1), PluralRule.Cldr("en")!,
            table, table.ToDictionary(e => e.Key, e => new Counted([e.Value], Counting.Argument(e.Key))), []));
    }

    internal Language(int id, string code, Func<Catalogue> catalogue, Language? reference)
    {
        (Id, Code) = (id, code);
        _content = new(() => Read(code, catalogue(), reference));
    }

    /// <summary>The culture its numbers are formatted in (decimal and group marks).</summary>
    public CultureInfo Culture => _content.Value.Culture;

    /// <summary>Every text by name; a counting text by its last form (CLDR's "other").</summary>
    public IReadOnlyDictionary<TextKey, string> Table => _content.Value.Table;

    /// <summary>The rule that picks a counting text's form.</summary>
    public PluralRule Plural => _content.Value.Rule;

    /// <summary>Every form of <paramref name="key"/> in the order of <see cref="PluralRule.Categories"/>; null when the language lacks it.</summary>
    public IReadOnlyList<string>? Forms(TextKey key) => _content.Value.Counted.GetValueOrDefault(key)?.Forms;

    /// <summary>What was wrong in the catalogue (entries left out, read in English instead); empty for a sound one.</summary>
    public IReadOnlyList<string> Problems => _content.Value.Problems;

    /// <summary>Every text of every form, for the fonts to hold their letters.</summary>
    public IEnumerable<string> AllTexts => _content.Value.Counted.Values.SelectMany(c => c.Forms);

    /// <summary>Numbers as the language writes them: grouped ("10 350") unless a format is given.</summary>
    public IFormatProvider Numbers => _content.Value.Numbers;

    /// <summary>A whole number as the language writes it ("10.350" in German, "10350" in English).</summary>
    public string Number(long value) => ((ICustomFormatter)_content.Value.Numbers).Format(null, value, null);

    /// <summary>The text of <paramref name="key"/> for these arguments: the form its counted number takes. False when the language lacks it.</summary>
    internal bool TryText(TextKey key, object?[] args, out string text)
    {
        if (!_content.Value.Counted.TryGetValue(key, out var c)) { text = ""; return false; }
        text = c.Forms.Count == 1 || c.Argument >= args.Length || args[c.Argument] is not { } n
            ? c.Forms[^1]
            : c.Forms[Math.Min(Plural.Index(PluralOperands.Of(n, c.FormatOf(c.Argument))), c.Forms.Count - 1)];
        return true;
    }

    public override string ToString() => Code;

    private sealed record Content(CultureInfo Culture, NumberStyle Numbers, PluralRule Rule, IReadOnlyDictionary<TextKey, string> Table,
        IReadOnlyDictionary<TextKey, Counted> Counted, IReadOnlyList<string> Problems);

    /// <summary>A text's forms, and which of its numbers picks one.</summary>
    private sealed class Counted(IReadOnlyList<string> forms, int argument)
    {
        public IReadOnlyList<string> Forms { get; } = forms;
        public int Argument { get; } = argument;
        private string? _format;
        private bool _formatKnown;

        /// <summary>The format the counted number is written with ("0.0"): "1.0" and "1" can take different forms.</summary>
        public string? FormatOf(int argument)
        {
            if (_formatKnown) return _format;
            (_format, _formatKnown) = (FormatItems.FormatOf(Forms[^1], argument), true);
            return _format;
        }
    }

    private static Content Read(string code, Catalogue catalogue, Language? reference)
    {
        var problems = new List<string>();
        var rule = PluralRule.Cldr(code);
        if (rule is null && catalogue.Field("Plural-Forms") is { } pf)
        {
            try { rule = PluralRule.FromExpression(PluralExpression.Parse(pf)); }
            catch (FormatException e) { problems.Add(e.Message); }
        }
        rule ??= PluralRule.Cldr("en")!;

        var decimalMark = Mark(catalogue.Field("X-Decimal-Separator"), ".");
        var group = Mark(catalogue.Field("X-Group-Separator"), "");
        int minimum = int.TryParse(catalogue.Field("X-Group-Minimum"), NumberStyles.None, CultureInfo.InvariantCulture, out var g) ? Math.Clamp(g, 1, 4) : 1;
        var culture = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        var nf = culture.NumberFormat;
        nf.NumberDecimalSeparator = nf.PercentDecimalSeparator = nf.CurrencyDecimalSeparator = decimalMark;
        nf.NumberGroupSeparator = nf.PercentGroupSeparator = nf.CurrencyGroupSeparator = group.Length > 0 ? group : decimalMark == "," ? "." : ",";
        culture = CultureInfo.ReadOnly(culture);

        var counted = new Dictionary<TextKey, Counted>();
        foreach (var e in catalogue.Entries)
        {
            if (!Enum.TryParse<TextKey>(e.Context, ignoreCase: false, out var key) || !Enum.IsDefined(key) || int.TryParse(e.Context, out _))
            {
                problems.Add($"line {e.Line}: the game has no text named '{e.Context}'");
                continue;
            }
            if (e.Strings.Count == 0 || e.Strings.All(s => s.Length == 0)) continue; // not translated yet: English
            if (e.Strings.Any(s => s.Length == 0))
            {
                problems.Add($"line {e.Line}: {key} has an empty form; English used");
                continue;
            }
            var forms = e.IdPlural is null ? [e.Strings[0]] : e.Strings;
            if (e.IdPlural is not null && forms.Count != rule.Count)
            {
                problems.Add($"line {e.Line}: {key} has {forms.Count} forms, {code} counts with {rule.Count}; English used");
                continue;
            }
            if (reference is not null && Unfit(forms, reference, key, culture) is { } why)
            {
                problems.Add($"line {e.Line}: {key} {why}; English used");
                continue;
            }
            int argument = Counting.Argument(key);
            if (FormatItems.CountsArgument(e.TranslatorComment) is { } counts) argument = counts;
            counted[key] = new Counted(forms, argument);
        }
        var table = counted.ToDictionary(e => e.Key, e => e.Value.Forms[^1]);
        return new Content(culture, new NumberStyle(culture, group, minimum), rule, table, counted, problems);
    }

    /// <summary>Why a translation cannot stand in for English's text: a number English does not pass, or a brace that would not format.</summary>
    private static string? Unfit(IReadOnlyList<string> forms, Language reference, TextKey key, CultureInfo culture)
    {
        if (!reference.Table.TryGetValue(key, out var english)) return null;
        var allowed = Placeholders(english).ToHashSet();
        foreach (var f in forms)
        {
            if (Placeholders(f).FirstOrDefault(p => !allowed.Contains(p)) is { Length: > 0 } extra) return $"writes {{{extra}}}, which English does not";
            try { _ = string.Format(culture, f, 12, 3, 5, 7); }
            catch (FormatException) { return "has a brace that does not format"; }
        }
        return null;
    }

    internal static IEnumerable<string> Placeholders(string text) => FormatItems.Numbers(text);

    private static string Mark(string? field, string fallback)
    {
        if (field is null) return fallback;
        var v = field.Trim();
        if (v.Equals("none", StringComparison.OrdinalIgnoreCase)) return "";
        if (v.StartsWith("U+", StringComparison.OrdinalIgnoreCase) && int.TryParse(v.AsSpan(2), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var cp)
            && cp is > 0 and < 0x110000 and not (>= 0xD800 and <= 0xDFFF))
            return char.ConvertFromUtf32(cp);
        return v.Length is > 0 and <= 2 ? v : fallback;
    }
}
