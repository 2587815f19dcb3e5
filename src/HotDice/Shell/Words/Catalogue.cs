/*
 * Turns the text of a gettext catalogue into header fields and a list of entries, in one pass over
 * its lines. Parse gathers comments, flags and strings into a Draft, and its local Finish turns
 * that draft into header fields or an Entry, or drops it, then starts a new one. Quoted text goes
 * through Unquote, Start opens a keyword's field and Append adds to it, so a string may run over
 * several lines. Malformed input stops the whole parse with a FormatException.
 */
using System.Text;

namespace HotDice.Shell.Words;

/// <summary>
/// One gettext catalogue as the game reads it: its header's fields and its entries by context (the text's name).
/// Fuzzy and obsolete entries are left out, as gettext leaves them, so a text a translator has not confirmed reads in English.
/// </summary>
public sealed class Catalogue
{
    /// <param name="TranslatorComment">The "# " lines, the translator's own.</param>
    /// <param name="Note">The "#." lines: where the text shows and how wide its box is.</param>
    public sealed record Entry(string Context, string Id, string? IdPlural, IReadOnlyList<string> Strings, string TranslatorComment, string Note, int Line);

    /// <summary>
    /// Looked up without regard to case, so "plural-forms" finds "Plural-Forms".
    /// </summary>
    public IReadOnlyDictionary<string, string> Header { get; }
    /// <summary>
    /// In the order of the text; entries that repeat a context are all kept.
    /// </summary>
    public IReadOnlyList<Entry> Entries { get; }

    private Catalogue(IReadOnlyDictionary<string, string> header, IReadOnlyList<Entry> entries) => (Header, Entries) = (header, entries);

    public string? Field(string name) => Header.GetValueOrDefault(name);

    /// <exception cref="FormatException">The text is not a catalogue; the message names the line.</exception>
    public static Catalogue Parse(string text)
    {
        var header = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        var entries = new List<Entry>();
        var e = new Draft();
        string? field = null; // the keyword the next continuation string belongs to
        int lineNo = 0;

        // Closes the current draft. Calling it on an empty draft does no harm.
        void Finish()
        {
            // Callers inside the loop check for an Id first, so this branch is reached only at the
            // end of the text, where a leftover msgctxt or msgstr is an error.
            if (e.Id is null)
            {
                if (e.Context is not null || e.Strings.Count > 0) throw new FormatException($"line {e.Line}: an entry without msgid");
                e = new Draft();
                return;
            }
            // An empty msgid without a context is the header, read even when flagged fuzzy. Each
            // row splits at its first colon, so a plural rule such as "n==1 ? 0 : 1" stays whole
            // in the value.
            if (e.Id.Length == 0 && e.Context is null)
            {
                foreach (var row in (e.Strings.GetValueOrDefault(0) ?? "").Split('\n'))
                    if (row.IndexOf(':') is var colon and > 0) header[row[..colon].Trim()] = row[(colon + 1)..].Trim();
            }
            else if (!e.Fuzzy && e.Context is not null)
            {
                // The highest index sets the count, so msgstr[0] and msgstr[2] give 3 and the loop
                // throws for the missing 1. Max would throw on an empty set, hence the zero case.
                int count = e.Strings.Count == 0 ? 0 : e.Strings.Keys.Max() + 1;
                var strings = new string[count];
                for (int i = 0; i < count; i++)
                    strings[i] = e.Strings.TryGetValue(i, out var s) ? s : throw new FormatException($"line {e.Line}: msgstr[{i}] missing");
                entries.Add(new Entry(e.Context, e.Id, e.IdPlural, strings, e.Comment.ToString(), e.Note.ToString(), e.Line));
            }
            e = new Draft();
        }

        foreach (var raw in text.Split('\n'))
        {
            lineNo++;
            var line = raw.TrimEnd('\r').Trim();
            // Trim does not remove a byte order mark, which would otherwise hide the first line's
            // '#' or keyword.
            if (lineNo == 1 && line.StartsWith('\uFEFF')) line = line[1..];
            // Before a msgid, a blank line leaves the draft open, so comments above it still
            // belong to the next entry.
            if (line.Length == 0) { if (e.Id is not null) Finish(); field = null; continue; }
            if (line.StartsWith("#~", StringComparison.Ordinal)) continue;
            if (line.StartsWith('#'))
            {
                if (e.Id is not null) Finish();
                // Each comment line moves this on, so an entry reports its last leading comment
                // line, or its first keyword if it has none.
                e.Line = lineNo;
                if (line.StartsWith("#,", StringComparison.Ordinal))
                    e.Fuzzy |= line[2..].Split(',').Any(f => f.Trim() == "fuzzy");
                else if (line.StartsWith("#.", StringComparison.Ordinal))
                    e.Note.Append(line[2..].Trim()).Append('\n');
                else if (line.Length == 1 || line[1] == ' ')
                    e.Comment.Append(line.Length > 2 ? line[2..] : "").Append('\n');
                field = null;
                continue;
            }
            if (line.StartsWith('"'))
            {
                if (field is null) throw new FormatException($"line {lineNo}: a string with no keyword before it");
                Append(e, field, Unquote(line, lineNo), lineNo);
                continue;
            }
            int space = line.IndexOf(' ');
            if (space < 0) throw new FormatException($"line {lineNo}: '{line}' is not a catalogue line");
            var keyword = line[..space];
            var value = Unquote(line[(space + 1)..].Trim(), lineNo);
            // A msgid right after msgctxt continues the same entry; entries that follow without a
            // blank line are split here.
            if (keyword is "msgctxt" or "msgid" && e.Id is not null && (keyword == "msgctxt" || e.Strings.Count > 0)) Finish();
            if (e.Line == 0) e.Line = lineNo;
            field = keyword;
            // Start must come before Append: it makes the field non-null, so an empty msgid
            // differs from a missing one, and creates the msgstr slot Append reads.
            Start(e, keyword, lineNo);
            Append(e, keyword, value, lineNo);
        }
        // The last entry may have no line after it to close it.
        Finish();
        return new Catalogue(header, entries);
    }

    private sealed class Draft
    {
        public string? Context, Id, IdPlural;
        public readonly Dictionary<int, string> Strings = [];
        public readonly StringBuilder Comment = new(), Note = new();
        public bool Fuzzy;
        public int Line;
    }

    private static void Start(Draft e, string keyword, int line)
    {
        switch (keyword)
        {
            case "msgctxt": e.Context = ""; break;
            case "msgid": e.Id = ""; break;
            case "msgid_plural": e.IdPlural = ""; break;
            default:
                int index = StringIndex(keyword, line);
                if (e.Strings.ContainsKey(index)) throw new FormatException($"line {line}: {keyword} twice");
                e.Strings[index] = "";
                break;
        }
    }

    private static void Append(Draft e, string keyword, string value, int line)
    {
        switch (keyword)
        {
            case "msgctxt": e.Context += value; break;
            case "msgid": e.Id += value; break;
            case "msgid_plural": e.IdPlural += value; break;
            default: e.Strings[StringIndex(keyword, line)] += value; break;
        }
    }

    /// <summary>
    /// Plain msgstr shares slot 0 with msgstr[0], so an entry holding both is rejected as a
    /// duplicate. Indexes run from 0 to 15, without signs or spaces.
    /// </summary>
    private static int StringIndex(string keyword, int line)
    {
        if (keyword == "msgstr") return 0;
        if (keyword.StartsWith("msgstr[", StringComparison.Ordinal) && keyword.EndsWith(']')
            && int.TryParse(keyword.AsSpan(7, keyword.Length - 8), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int i) && i < 16)
            return i;
        throw new FormatException($"line {line}: unknown keyword '{keyword}'");
    }

    private static string Unquote(string s, int line)
    {
        if (s.Length < 2 || s[0] != '"' || s[^1] != '"') throw new FormatException($"line {line}: a string must be in double quotes");
        var b = new StringBuilder(s.Length);
        for (int i = 1; i < s.Length - 1; i++)
        {
            char c = s[i];
            if (c == '"') throw new FormatException($"line {line}: a quote inside a string must be written \\\"");
            if (c != '\\') { b.Append(c); continue; }
            // Steps to the escaped character; reaching the closing quote means the backslash had
            // nothing to escape.
            if (++i >= s.Length - 1) throw new FormatException($"line {line}: a string ends in a backslash");
            b.Append(s[i] switch
            {
                'n' => '\n',
                't' => '\t',
                '"' => '"',
                '\\' => '\\',
                _ => throw new FormatException($"line {line}: unknown escape \\{s[i]}"),
            });
        }
        return b.ToString();
    }
}
