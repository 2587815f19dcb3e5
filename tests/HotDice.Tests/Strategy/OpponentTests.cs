using HotDice.Strategy;
using HotDice.Tests.Rules;

namespace HotDice.Tests.Strategy;

/// <summary>Both computers answer the board's two questions; the board presses whatever they name.</summary>
public class OpponentTests
{
    private static ClassicOpponent Classic(string roll, out List<List<int>> candidates)
    {
        candidates = [];
        List<int> scores = [];
        List<bool> valid = [];
        AiChoice.GetAIDiceCombination(DiceLists.Parse(roll), candidates, scores, valid);
        return new ClassicOpponent(candidates, scores, valid);
    }

    private static OpponentThrow Thrown(string roll, bool landed = true, bool playable = true, int roundPoints = 0) =>
        new(0, 0, roundPoints, [.. DiceLists.Parse(roll).Order()], landed, playable);

    [Theory]
    // The best-scoring valid set, and its own candidate list, which the board empties as it presses.
    [InlineData("515312", true, "1155", "here300")]
    [InlineData("662543", true, "5", "here50")]
    // Dice still in the air: it presses nothing, yet the step goes on to the bank rule.
    [InlineData("515312", false, "", "here300")]
    public void Classic_keeps_its_chosen_candidate(string roll, bool landed, string kept, string firstLog)
    {
        var log = new List<string>();
        var opponent = Classic(roll, out var candidates);
        var keep = opponent.Keep(Thrown(roll, landed), log.Add);
        Assert.NotNull(keep);
        Assert.Equal(DiceLists.Parse(kept), keep);
        Assert.Equal(firstLog, log[0]);
        if (kept.Length > 0) Assert.Contains(candidates, c => ReferenceEquals(c, keep));
    }

    [Theory]
    [InlineData(2, 300, true)]
    [InlineData(3, 750, false)]
    [InlineData(0, 5000, false)]
    public void Classic_banks_by_its_thresholds_and_says_so(int diceLeft, int roundPoints, bool banks)
    {
        var log = new List<string>();
        Assert.Equal(banks, Classic("5", out _).Bank(Thrown("5"), roundPoints, diceLeft, log.Add));
        Assert.Equal(banks, log.Contains("hereerererer"));
    }

    [Theory]
    // Not landed, not playable or a farkle: it leaves the throw as it lies.
    [InlineData("112345", false, true)]
    [InlineData("112345", true, false)]
    [InlineData("223466", true, true)]
    public void Expert_leaves_a_throw_it_cannot_play(string roll, bool landed, bool playable)
    {
        var log = new List<string>();
        Assert.Null(new ExpertOpponent().Keep(Thrown(roll, landed, playable), log.Add));
        Assert.Empty(log);
    }

    [Fact]
    public void Expert_keeps_what_its_policy_decides_and_banks_as_it_would()
    {
        var log = new List<string>();
        var thrown = Thrown("155", roundPoints: 400);
        var decision = ExpertPolicy.Decide(0, 0, 400, thrown.SortedRoll);
        var keep = new ExpertOpponent().Keep(thrown, log.Add);
        Assert.Equal(decision.Keep, keep);
        Assert.StartsWith("expert keeps [", Assert.Single(log));
        int left = 3 - decision.Keep.Count;
        Assert.Equal(decision.Bank, new ExpertOpponent().Bank(thrown, 400 + decision.KeptPoints, left, log.Add));
    }
}
