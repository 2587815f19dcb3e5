using HotDice.Monkey;

namespace HotDice.Tests.Monkey;

/// <summary>A short run of the random player over every scene it can reach; the long run is a command (README).</summary>
public class MonkeyTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_random_player_breaks_nothing_in_ten_thousand_steps(int seed)
    {
        var outcome = new MonkeyPlayer(seed).Run(10_000);
        Assert.True(outcome.Clean, outcome.ToString());
    }
}

/// <summary>The random player against ads and the rating prompt; a class of its own, so it runs beside the other.</summary>
public class MonkeyAdTests
{
    [Fact]
    public void With_loaded_dice_it_plays_to_game_over_meets_the_rating_prompt_and_an_interstitial_and_breaks_nothing()
    {
        var monkey = new MonkeyPlayer(4, loadedDice: true);
        var outcome = monkey.Run(10_000);
        Assert.True(outcome.Clean, outcome.ToString());
        Assert.True(outcome.GamesOver > 0, outcome.ToString());
        Assert.True(monkey.Seen.GetValueOrDefault("reviewPanel") > 0, "the rating prompt came up");
        Assert.True(monkey.Ads.Counts.GetValueOrDefault("interstitials shown") > 0, "an interstitial was shown");
        Assert.Equal(monkey.Ads.Counts.GetValueOrDefault("interstitials shown"), monkey.Ads.Counts.GetValueOrDefault("interstitials closed"));
    }

    [Fact]
    public void It_notices_a_game_left_frozen_by_an_ad_sdk_that_never_says_the_ad_closed()
    {
        var outcome = new MonkeyPlayer(4, brokenAdSdk: true, loadedDice: true).Run(10_000);
        Assert.False(outcome.Clean);
        Assert.Contains($"time scale 0 for {MonkeyPlayer.TimeScaleBoundFrames + 1} frames with no ad or prompt up", outcome.Violation);
    }
}
