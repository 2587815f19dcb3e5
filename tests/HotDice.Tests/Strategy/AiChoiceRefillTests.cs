using HotDice.Strategy;

namespace HotDice.Tests.Strategy;

/// <summary>The list-reusing fill gives the computer exactly the candidates the allocating one does, roll after roll.</summary>
public class AiChoiceRefillTests
{
    [Theory]
    // Rolls of falling size, as a turn goes, then back to six (hot dice), then one of each size again.
    [InlineData("123456,2255,111,5,666666,34")]
    [InlineData("1,12,123,1234,12345,123456")]
    [InlineData("555555,,15,222333")]
    public void RefillMatchesTheAllocatingFill_AcrossRollsOfAnySize(string rolls)
    {
        var kept = new List<List<int>>();
        var keptScores = new List<int>();
        var keptValid = new List<bool>();
        var spares = new List<List<int>>();
        foreach (var roll in rolls.Split(','))
        {
            var dice = roll.Select(c => c - '0').ToList();
            var fresh = new List<List<int>>();
            var scores = new List<int>();
            var valid = new List<bool>();
            AiChoice.GetAIDiceCombination(dice, fresh, scores, valid);
            // Leftovers from the last roll must not leak into this one.
            AiChoice.RefillAIDiceCombination(dice, kept, keptScores, keptValid, spares);

            Assert.Equal(fresh.Count, kept.Count);
            for (int k = 0; k < fresh.Count; k++) Assert.Equal(fresh[k], kept[k]);
            Assert.Equal(scores, keptScores);
            Assert.Equal(valid, keptValid);
            Assert.Equal(AiChoice.ChooseCombination(scores, valid), AiChoice.ChooseCombination(keptScores, keptValid));
        }
    }

    [Fact]
    public void RefillAllocatesNothing_OnceItHasSeenSixDice()
    {
        var kept = new List<List<int>>();
        var scores = new List<int>(64);
        var valid = new List<bool>(64);
        var spares = new List<List<int>>(64);
        int[] six = [1, 2, 2, 3, 5, 5], three = [1, 5, 5];
        AiChoice.RefillAIDiceCombination(six, kept, scores, valid, spares);
        AiChoice.RefillAIDiceCombination(three, kept, scores, valid, spares);
        Assert.Equal(0, Allocations.Fewest(() =>
        {
            for (int i = 0; i < 100; i++)
            {
                AiChoice.RefillAIDiceCombination(six, kept, scores, valid, spares);
                AiChoice.RefillAIDiceCombination(three, kept, scores, valid, spares);
            }
        }));
    }
}
