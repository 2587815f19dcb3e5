/*
 * Checks the farkle chances for one to six dice as exact fractions: fair dice against fixed
 * values, favoured dice against a brute-force count over the table, and any other number of dice
 * as an error.
 */
using HotDice.Rules;
using HotDice.Strategy;

namespace HotDice.Tests.Strategy;

public class FarkleOddsTests
{
    /// <summary>
    /// One fair die farkles on 2, 3, 4 and 6, so 4 of 6, written in lowest terms as 2/3.
    /// </summary>
    [Theory]
    [InlineData(1, 2, 3)]
    [InlineData(2, 4, 9)]
    [InlineData(3, 5, 18)]
    [InlineData(4, 17, 108)]
    [InlineData(5, 25, 324)]
    [InlineData(6, 5, 216)]
    public void Fair_dice_farkle_with_the_known_exact_chances(int dice, long numerator, long denominator) =>
        Assert.Equal(new Fraction(numerator, denominator), FarkleOdds.Chance(dice, favoured: false));

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void Favoured_dice_match_a_count_over_the_fourteen_entry_table_itself(int dice)
    {
        // Independent of the weights: every sequence of table entries the dice could draw, counted plainly.
        int[] entries = [1, 2, 3, 4, 5, 6, 1, 2, 3, 4, 5, 6, 1, 5];
        long farkles = 0, all = 0;
        var idx = new int[dice];
        while (true)
        {
            var roll = idx.Select(i => entries[i]).Order().ToArray();
            all++;
            if (!Farkle.IsPlayable(roll)) farkles++;
            // Steps idx like an odometer with the first die turning fastest: with two dice, (13,
            // 0) becomes (0, 1). When every position wraps, k reaches dice and all sequences have
            // been counted.
            int k = 0;
            while (k < dice && idx[k] == entries.Length - 1) idx[k++] = 0;
            if (k == dice) break;
            idx[k]++;
        }
        Assert.Equal(Fraction.Of(farkles, all), FarkleOdds.Chance(dice, favoured: true));
        Assert.True(FarkleOdds.Chance(dice, true).Value < FarkleOdds.Chance(dice, false).Value, "favoured dice farkle less");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    public void Only_one_to_six_dice_can_be_thrown(int dice) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => FarkleOdds.Chance(dice, false));
}
