using HotDice.Monkey;
using HotDice.Platform;

namespace HotDice.Tests.Monkey;

/// <summary>A short run of the random player over every scene it can reach; the long run is a command (docs/testing.md).</summary>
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

    /// <summary>
    /// The window turns between portrait and landscape every few hundred steps, mid-round, mid-panel or mid-turn of
    /// the computer: nothing breaks, and every control that takes taps is shown on the canvas in use.
    /// </summary>
    [Fact]
    public void It_breaks_nothing_while_the_window_turns_between_portrait_and_landscape()
    {
        var visited = new HashSet<string>();
        foreach (var (seed, loadedDice) in new[] { (3, false), (5, true), (8, false) })
        {
            int steps = 0, turns = 0;
            var wide = Canvas.For(1600, 900);
            var items = new List<DrawItem>();
            var monkey = new MonkeyPlayer(seed, loadedDice: loadedDice)
            {
                ExtraCheck = game =>
                {
                    if (++steps % 373 == 0)
                    {
                        game.SetCanvasSize(game.Landscape ? Canvas.Portrait : wide);
                        turns++;
                    }
                    game.BuildDrawList(items);
                    var size = game.CanvasSize;
                    foreach (var it in items)
                    {
                        if (it.Object.Get<Button>() is not { Interactable: true } || it.Bounds.Width <= 0 || it.Alpha <= 0.001f) continue;
                        float x = it.Bounds.X + it.Bounds.Width / 2, y = it.Bounds.Y + it.Bounds.Height / 2;
                        if (x < 0 || y < 0 || x > size.X || y > size.Y)
                            return $"'{it.Object.Name}' takes taps at {x:F0},{y:F0}, off the {size.X}x{size.Y} canvas";
                    }
                    return null;
                },
            };
            var outcome = monkey.Run(8_000);
            Assert.True(outcome.Clean, outcome.ToString());
            Assert.True(turns >= 20, $"seed {seed}: the window turned {turns} times");
            visited.UnionWith(monkey.Visits.Keys);
        }
        Assert.True(visited.Count == 4, $"scenes visited: {string.Join(", ", visited)}");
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
        // A seed whose walk reaches a game over and its interstitial within the steps.
        var outcome = new MonkeyPlayer(1, brokenAdSdk: true, loadedDice: true).Run(10_000);
        Assert.False(outcome.Clean);
        Assert.Contains($"time scale 0 for {MonkeyPlayer.TimeScaleBoundFrames + 1} frames with no ad or prompt up", outcome.Violation);
    }
}

/// <summary>The random player's count of its games against the statistics, and its games of the online board.</summary>
public class MonkeyStatisticsAndOnlineTests
{
    /// <summary>A store that loses one kind of statistics write: the games of a group, or the points, or the best turn.</summary>
    private sealed class LossyStore(MemoryPreferenceStore inner, string lost) : IPreferenceStore
    {
        public int GetInt(string key, int defaultValue = 0) => inner.GetInt(key, defaultValue);
        public void SetInt(string key, int value) => inner.SetInt(key, value);
        public bool HasKey(string key) => inner.HasKey(key);
        public bool SetMax(string key, int value) => key.EndsWith(lost, StringComparison.Ordinal) ? false : inner.SetMax(key, value);
        public int Increment(string key, int delta = 1) => key.EndsWith(lost, StringComparison.Ordinal) ? inner.GetInt(key) : inner.Increment(key, delta);
    }

    [Theory]
    [InlineData(".games", "games")]
    [InlineData(".points", "points")]
    [InlineData(".bestturn", "best turn")]
    public void It_notices_statistics_that_lose_what_its_games_made(string lost, string figure)
    {
        var memory = new MemoryPreferenceStore();
        var outcome = new MonkeyPlayer(4, loadedDice: true, prefs: (new LossyStore(memory, lost), () => memory.Values)).Run(10_000);
        Assert.False(outcome.Clean, "a game over was reached and its statistics checked");
        Assert.Contains(figure + "; the games played make it", outcome.Violation);
    }

    [Fact]
    public void Its_statistics_page_and_summary_agree_with_its_count_of_the_games()
    {
        var monkey = new MonkeyPlayer(4, loadedDice: true);
        var outcome = monkey.Run(10_000);
        Assert.True(outcome.Clean, outcome.ToString());
        Assert.True(monkey.Tally.All.Sum(t => t.Figures.Games) > 0, "games were counted");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void On_the_online_board_against_a_scripted_line_it_plays_matches_to_their_end_and_breaks_nothing(int seed)
    {
        var monkey = new MonkeyPlayer(seed, online: true);
        var outcome = monkey.Run(20_000);
        Assert.True(outcome.Clean, outcome.ToString());
        Assert.Contains(monkey.Remotes, r => r.Winner is not null);
        Assert.True(monkey.Remotes.Sum(r => r.Drops) > 0 && monkey.Remotes.Sum(r => r.Withheld) > 0, "the line dropped and withheld a throw");
    }
}

