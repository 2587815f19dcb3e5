/*
 * Holds the hand-written scanners of FormatItems against regular expressions run on the same text,
 * so a new case in the first two tests needs only its input. The last test states its answers
 * outright.
 */
using System.Text.RegularExpressions;
using HotDice.Shell.Words;

namespace HotDice.Tests.Words;

/// <summary>The hand-read format items give what the patterns a reader would write for them give, on texts that trip scanners.</summary>
public class FormatItemsTests
{
    [Theory]
    [InlineData("{0} of {1:N0}, {0}")]
    [InlineData("{{0}} and {12,5} and {3:}")]
    [InlineData("{1 {2x} {} {{4} {5")]
    [InlineData("{0}{1}{0:0.0}")]
    [InlineData("no items at all")]
    [InlineData("{٣} {7,-4:F1}")]
    [InlineData("{")]
    public void The_item_numbers_are_the_patterns_matches(string text)
    {
        // A number counts only when a colon, comma or closing brace follows it at once, so "{1
        // {2x} {} {{4} {5" gives just 4. In .NET \d also matches digits of other scripts, and
        // Distinct keeps the order of first appearance.
        var expected = Regex.Matches(text, @"\{(\d+)[:,}]").Select(m => m.Groups[1].Value).Distinct();
        Assert.Equal(expected, FormatItems.Numbers(text));
    }

    [Theory]
    [InlineData("{1:0.0} points", 1)]
    [InlineData("{1} points", 1)]
    [InlineData("{1,6:N0} points", 1)]
    [InlineData("{1,6} points", 1)]
    [InlineData("{1:} points", 1)]
    [InlineData("{12:0.0} then {1:0.00}", 1)]
    [InlineData("{1:0.0 never closed", 1)]
    [InlineData("{1,5 never closed then {1:F2}", 1)]
    [InlineData("{0:F1} and {2:F2}", 2)]
    [InlineData("nothing here", 0)]
    public void A_numbers_format_is_the_patterns_group(string text, int argument)
    {
        // "{1}" has no format and gives null, while "{1:}" gives an empty string. An alignment
        // runs up to the next colon, so "{1,5 never closed then {1:F2}" gives F2.
        var m = Regex.Match(text, @"\{" + argument + @"(?:,[^:}]*)?(?::([^}]*))?\}");
        Assert.Equal(m.Success && m.Groups[1].Success ? m.Groups[1].Value : null, FormatItems.FormatOf(text, argument));
    }

    /// <summary>
    /// Blanks around the words and a carriage return are allowed, but other words on the line are
    /// not, and neither is a two-digit number.
    /// </summary>
    [Theory]
    [InlineData("counts {1}", 1)]
    [InlineData("where it shows: box 20x3\n  counts {2}  \r\nmore", 2)]
    [InlineData("counts {1} and more", null)]
    [InlineData("it counts {1}", null)]
    [InlineData("counts {12}", null)]
    [InlineData("", null)]
    [InlineData("\n\n\tcounts {0}\n", 0)]
    public void The_comment_names_the_counting_argument_on_a_line_of_its_own(string comment, int? argument) =>
        Assert.Equal(argument, FormatItems.CountsArgument(comment));
}
