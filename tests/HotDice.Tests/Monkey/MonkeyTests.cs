using HotDice.Monkey;

namespace HotDice.Tests.Monkey;

/// <summary>A short run of the random player over every scene it can reach; the long run is a command (README).</summary>
public class MonkeyTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void A_random_player_breaks_nothing_in_ten_thousand_steps(int seed)
    {
        var outcome = new MonkeyPlayer(seed).Run(10_000);
        Assert.True(outcome.Clean, outcome.ToString());
    }
}
