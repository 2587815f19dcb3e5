using HotDice.Rules;
using HotDice.Strategy;
using HotDice.Tests.Rules;

namespace HotDice.Tests.Strategy;

public class AiPolicyTests
{
    [Theory]
    // No dice left: hot dice, always roll on.
    [InlineData(0, 0, false)]
    [InlineData(0, 300, false)]
    [InlineData(0, 100000, false)]
    [InlineData(1, 299, false)]
    [InlineData(1, 300, true)]
    [InlineData(1, 800, true)]
    [InlineData(2, 250, false)]
    [InlineData(2, 299, false)]
    [InlineData(2, 300, true)]
    [InlineData(3, 300, false)]
    [InlineData(3, 750, false)]
    [InlineData(3, 799, false)]
    [InlineData(3, 800, true)]
    [InlineData(3, 5000, true)]
    // Four or more left: never, however much the round holds.
    [InlineData(4, 300, false)]
    [InlineData(4, 800, false)]
    [InlineData(4, 9999, false)]
    [InlineData(5, 800, false)]
    [InlineData(5, 100000, false)]
    [InlineData(6, 800, false)]
    public void ShouldBank_ByDiceLeftAndRoundPoints(int diceLeft, int roundPoints, bool expected)
    {
        Assert.Equal(expected, AiPolicy.ShouldBank(diceLeft, roundPoints));
    }

    [Theory]
    [InlineData(2, 300, true, AiNextStep.Bank)]
    [InlineData(2, 250, true, AiNextStep.RollAgain)]
    [InlineData(4, 5000, true, AiNextStep.RollAgain)]
    [InlineData(0, 5000, true, AiNextStep.RollAgain)]
    // After a farkle nothing is pressed and the round holds nothing.
    [InlineData(6, 0, false, AiNextStep.Stop)]
    [InlineData(2, 250, false, AiNextStep.Stop)]
    // Banking is decided before the farkle flag is read.
    [InlineData(3, 800, false, AiNextStep.Bank)]
    public void Next_BanksElseRollsOnWhileThePlayWasPlayable(int diceLeft, int roundPoints, bool farkleCheck, AiNextStep expected)
    {
        Assert.Equal(expected, AiPolicy.Next(diceLeft, roundPoints, farkleCheck));
    }

    [Theory]
    // Die 0 to die 5 as they lie; the computer presses dice 0, 1, 2 and 4 and banks 300 with two left.
    [InlineData("515312", 0, "0124", "1155", AiNextStep.Bank)]
    // Only the 5 of 2, 3, 4, 5, 6, 6; five dice left.
    [InlineData("662543", 0, "3", "5", AiNextStep.RollAgain)]
    [InlineData("662543", 5000, "3", "5", AiNextStep.RollAgain)]
    // Hot dice roll on whatever the round holds.
    [InlineData("543125", 0, "012345", "123455", AiNextStep.RollAgain)]
    [InlineData("5", 9000, "0", "5", AiNextStep.RollAgain)]
    // Two kept out of six, four left.
    [InlineData("611234", 5000, "12", "11", AiNextStep.RollAgain)]
    [InlineData("25641", 550, "14", "15", AiNextStep.RollAgain)]
    [InlineData("25641", 650, "14", "15", AiNextStep.Bank)]
    [InlineData("3514", 100, "12", "15", AiNextStep.RollAgain)]
    [InlineData("3514", 150, "12", "15", AiNextStep.Bank)]
    [InlineData("2346", 0, "", "", AiNextStep.Stop)]
    public void Turn_KeepsPressesAndDecides(string dieOrder, int roundScore, string pressed, string kept, AiNextStep step)
    {
        var unsorted = DiceLists.Parse(dieOrder);
        int[] allDiceNums = [.. unsorted.Order()];
        List<List<int>> combinations = [];
        List<int> scores = [];
        List<bool> valid = [];

        AiChoice.GetAIDiceCombination(allDiceNums, combinations, scores, valid);
        var k = AiChoice.ChooseCombination(scores, valid);
        var keptValues = k == AiChoice.None ? [] : combinations[k].ToArray();
        var press = k == AiChoice.None ? 0 : AiChoice.TakeDiceToPress(unsorted, combinations[k]);

        var selection = unsorted.Where((_, i) => (press & (1 << i)) != 0).Order().ToArray();
        var rowScore = Scoring.Score(selection).Points;
        var left = unsorted.Length - int.PopCount(press);

        Assert.Equal(DiceLists.Parse(kept), keptValues);
        Assert.Equal(pressed.Sum(c => 1 << (c - '0')), press);
        Assert.Equal(DiceLists.Parse(kept), selection);
        Assert.Equal(step, AiPolicy.Next(left, rowScore + roundScore, Farkle.IsPlayable(allDiceNums)));
    }
}
