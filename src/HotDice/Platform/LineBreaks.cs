namespace HotDice.Platform;

/// <summary>
/// Where a line of text may be broken. At every space, as words are; and, in Chinese and Japanese, which put no
/// spaces between words, between any two characters, except before closing punctuation and small kana
/// (。、！？）」』ゃ…: they never start a line) and after an opening bracket (（「『: never ends one). A number is
/// never split from what touches it, nor a no-break space from its neighbours.
/// </summary>
public static class LineBreaks
{
    private const string NoStart =
        ")]}）］｝〕〉》」』】〙〗〟’”｠»›" +
        "、。，．,.:;：；!?！？‼⁇⁈⁉・･…‥〜～" +
        "ーヽヾゝゞ々〻ぁぃぅぇぉっゃゅょゎゕゖァィゥェォッャュョヮヵヶㇰㇱㇲㇳㇴㇵㇶㇷㇸㇹㇺㇻㇼㇽㇾㇿ" +
        "%％‰°℃";

    private const string NoEnd = "([{（［｛〔〈《「『【〘〖〝‘“｟«‹";

    /// <summary>Whether the line may be broken between <paramref name="before"/> and <paramref name="after"/> (a space is not a break there: it has its own).</summary>
    public static bool BreaksBetween(char before, char after)
    {
        if (before == ' ') return true;
        if (after == ' ' || IsGlue(before) || IsGlue(after)) return false;
        if (!IsWide(before) && !IsWide(after)) return false;
        if (NoStart.Contains(after) || NoEnd.Contains(before)) return false;
        // "300点", "第3": a number keeps to its unit as to its own digits.
        if (char.IsAsciiDigit(before) || char.IsAsciiDigit(after)) return false;
        return true;
    }

    /// <summary>Whether the line can be broken anywhere; allocates nothing.</summary>
    public static bool CanBreak(ReadOnlySpan<char> text)
    {
        for (int i = 1; i < text.Length; i++)
            if (BreaksBetween(text[i - 1], text[i])) return true;
        return false;
    }

    /// <summary>The pieces of <paramref name="text"/> between its breaks, each with the space that ends it, if any.</summary>
    public static List<string> Pieces(string text)
    {
        var pieces = new List<string>();
        int start = 0;
        for (int i = 1; i < text.Length; i++)
            if (BreaksBetween(text[i - 1], text[i]))
            {
                pieces.Add(text[start..i]);
                start = i;
            }
        pieces.Add(text[start..]);
        return pieces;
    }

    /// <summary>Pieces <paramref name="from"/> to <paramref name="to"/> as one line: the space that ended it goes with the break.</summary>
    public static string Line(IReadOnlyList<string> pieces, int from, int to)
    {
        var line = string.Concat(pieces.Skip(from).Take(to - from));
        return to < pieces.Count && line.EndsWith(' ') ? line[..^1] : line;
    }

    /// <summary>Chinese, Japanese and Korean characters and their punctuation, and the full-width forms.</summary>
    public static bool IsWide(char c) =>
        c is >= '\u2E80' and <= '\u9FFF' or >= '\uAC00' and <= '\uD7AF' or >= '\uF900' and <= '\uFAFF' or >= '\uFE30' and <= '\uFE4F'
            or >= '\uFF00' and <= '\uFFEF';

    /// <summary>The spaces and joiners a line is never broken at.</summary>
    private static bool IsGlue(char c) => c is '\u00A0' or '\u202F' or '\u2007' or '\u2060' or '\uFEFF';
}
