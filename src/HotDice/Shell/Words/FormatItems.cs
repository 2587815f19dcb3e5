namespace HotDice.Shell.Words;

/// <summary>
/// The format items of a text ("{0}", "{1:0.0}", "{2,5}") and a catalogue entry's "counts {n}" comment, read
/// by hand: the regular-expression engine would be loaded, and its patterns built, for these alone at start.
/// </summary>
internal static class FormatItems
{
    /// <summary>The numbers of the items, each once, in order of first appearance: "{0} of {1:N0}, {0}" gives 0 and 1.</summary>
    public static List<string> Numbers(string text)
    {
        var found = new List<string>();
        for (int i = 0; i < text.Length; i++)
        {
            if (text[i] != '{') continue;
            int j = i + 1;
            while (j < text.Length && char.IsDigit(text[j])) j++;
            if (j == i + 1 || j == text.Length || text[j] is not (':' or ',' or '}')) continue;
            var number = text[(i + 1)..j];
            if (!found.Contains(number)) found.Add(number);
            i = j;
        }
        return found;
    }

    /// <summary>
    /// The format item <paramref name="argument"/> is written with ("0.0" of "{1:0.0}", "" of "{1:}"), from its
    /// first item; null when it has none or the text has no such item.
    /// </summary>
    public static string? FormatOf(string text, int argument)
    {
        var head = "{" + argument.ToString(System.Globalization.CultureInfo.InvariantCulture);
        for (int at = text.IndexOf(head, StringComparison.Ordinal); at >= 0; at = text.IndexOf(head, at + 1, StringComparison.Ordinal))
        {
            int j = at + head.Length;
            if (j < text.Length && text[j] == ',')
                while (j < text.Length && text[j] is not (':' or '}')) j++;
            int format = -1;
            if (j < text.Length && text[j] == ':')
            {
                format = j + 1;
                j = text.IndexOf('}', format);
                if (j < 0) continue;
            }
            if (j < text.Length && text[j] == '}') return format < 0 ? null : text[format..j];
        }
        return null;
    }

    /// <summary>The argument a translator's comment says picks the plural form: a line "counts {n}" of its own; null if none.</summary>
    public static int? CountsArgument(string comment)
    {
        foreach (var line in comment.Split('\n'))
            if (line.Trim() is { Length: 10 } t && t.StartsWith("counts {", StringComparison.Ordinal) && t[9] == '}' && char.IsAsciiDigit(t[8]))
                return t[8] - '0';
        return null;
    }
}
