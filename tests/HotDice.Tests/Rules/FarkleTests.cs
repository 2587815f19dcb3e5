/*
 * Checks Farkle.IsPlayable, which tells whether a roll holds something the player may set aside. A
 * table of hand-picked rolls fixes the expected answers, a sweep compares it with Scoring on each
 * sorted roll of zero to six dice, and a last test expects bad lists to be refused. DiceLists
 * turns digit strings into arrays and enumerates the sweep.
 */
using HotDice.Rules;

namespace HotDice.Tests.Rules;

public class FarkleTests
{
    [Theory]
    // Six dice.
    [InlineData("234466", false)]
    [InlineData("223366", true)]
    [InlineData("224466", true)]
    [InlineData("226666", true)]
    [InlineData("666666", true)]
    [InlineData("123456", true)]
    [InlineData("222346", true)]
    [InlineData("234666", true)]
    [InlineData("244466", true)]
    [InlineData("233346", true)]
    [InlineData("223466", false)]
    // Five dice: pairs do not count.
    [InlineData("23466", false)]
    [InlineData("22446", false)]
    [InlineData("23336", true)]
    [InlineData("23444", true)]
    [InlineData("22236", true)]
    [InlineData("23456", true)]
    // Four dice.
    [InlineData("2244", false)]
    [InlineData("2333", true)]
    [InlineData("2224", true)]
    [InlineData("2346", false)]
    [InlineData("2345", true)]
    // Three dice.
    [InlineData("444", true)]
    [InlineData("246", false)]
    [InlineData("266", false)]
    [InlineData("146", true)]
    // One and two dice.
    [InlineData("1", true)]
    [InlineData("5", true)]
    [InlineData("2", false)]
    [InlineData("3", false)]
    [InlineData("4", false)]
    [InlineData("6", false)]
    [InlineData("12", true)]
    [InlineData("56", true)]
    [InlineData("23", false)]
    [InlineData("66", false)]
    [InlineData("", false)]
    public void IsPlayable_FindsSomethingToSetAside(string dice, bool expected)
    {
        Assert.Equal(expected, Farkle.IsPlayable(DiceLists.Parse(dice)));
    }

    [Fact]
    public void IsPlayable_AgreesWithScoringOnEveryRoll()
    {
        // Playable exactly when some part of the roll scores and lets the player roll on.
        var failures = new List<string>();
        // The sweep covers 924 multisets, the empty one included. An empty roll has no non-empty
        // subset, so Any gives false and IsPlayable must say false too.
        foreach (var roll in DiceLists.SortedRolls(6))
        {
            // Brute force gives the second opinion: for 266 it scores 2, 6, 26, 66 and 266 in
            // turn, finds none with points, and so expects the roll to be unplayable.
            var hasRollableSelection = DiceLists.NonEmptySubsets(roll).Any(s =>
            {
                var score = Scoring.Score(s);
                return score.Points > 0 && Scoring.CanRoll(score);
            });
            var playable = Farkle.IsPlayable(roll);
            if (playable != hasRollableSelection)
                failures.Add($"{DiceLists.Format(roll)}: playable={playable}, rollable selection={hasRollableSelection}");
        }
        Assert.Empty(failures);
    }

    /// <summary>
    /// 0 and 7 lie just outside the faces 1 to 6, and seven 1s are one die too many.
    /// </summary>
    [Theory]
    [InlineData("0")]
    [InlineData("7")]
    [InlineData("1111111")]
    public void IsPlayable_RejectsListsTheBoardNeverBuilds(string dice)
    {
        Assert.ThrowsAny<ArgumentException>(() => Farkle.IsPlayable(DiceLists.Parse(dice)));
    }
}
