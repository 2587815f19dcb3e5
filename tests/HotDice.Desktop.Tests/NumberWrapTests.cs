using HotDice.Platform;

namespace HotDice.Desktop.Tests;

/// <summary>The wrapper breaks Latin and Cyrillic lines at ordinary spaces only: never inside a number as a language writes it, nor at a no-break space.</summary>
public class NumberWrapTests
{
    [Theory]
    [InlineData("… ET ENCAISSE, \u221245,4\u202F%", "\u221245,4\u202F%")]
    [InlineData("TON SCORE\u00A0: 10\u202F350", "SCORE\u00A0:")]
    [InlineData("TON SCORE\u00A0: 10\u202F350", "10\u202F350")]
    [InlineData("ЗАПИСАНО 10\u00A0350, ОСТАЛОСЬ 3 КУБИКА", "10\u00A0350,")]
    [InlineData("RUNDE 7: 1.250 GESICHERT, −12,5\u00A0%", "−12,5\u00A0%")]
    [InlineData("HOT DICE TE PLAÎT\u202F?", "PLAÎT\u202F?")]
    [InlineData("16,7% · 1 NA 109", "16,7%")]
    public void A_number_and_its_marks_stay_on_one_line(string text, string whole)
    {
        var pieces = LineBreaks.Pieces(text);
        Assert.Contains(pieces, p => p.TrimEnd(' ').EndsWith(whole, StringComparison.Ordinal) || p.TrimEnd(' ') == whole);
        Assert.Equal(text, string.Concat(pieces));
    }
}
