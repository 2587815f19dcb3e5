/*
 * Plays LocalAdNetwork inside a real but windowless game, where time moves only when a test steps
 * it. Rig wires the network, its log and scripted dice into a game and loads the board; tests then
 * advance the clock, click objects by name, and read the network's state, the ad view, the toasts
 * and the log. Initialising takes one latency and each load another, so most tests first advance
 * 1.5 s with a 0.5 s latency to have the ads answered.
 */
using HotDice.Scenes;
using System.Numerics;
using HotDice.Desktop.Ads;
using HotDice.Desktop.Services;
using HotDice.Platform;
using HotDice.Shell;

namespace HotDice.Desktop.Tests;

/// <summary>The desktop's ad network inside a headless game, on a virtual clock of sixtieths of a second.</summary>
public class LocalAdNetworkTests
{
    private const float Frame = 1f / 60f;

    private sealed class Rig
    {
        /// <summary>
        /// The rolls are handed to the network in order, one each time it asks for a number, and
        /// 0.5 follows once they run out. At the default fill of 1 the ads load, at 0 none do.
        /// </summary>
        public Rig(double fill = 1, double latency = 1, double video = 3, string key = "1a2b3c4d5", params double[] rolls)
        {
            var queue = new Queue<double>(rolls);
            Log = new DesktopLog(false, stderr: Stderr);
            Network = new LocalAdNetwork(new BuildSettings { AdFillRate = fill, AdLatencySeconds = latency, RewardedVideoSeconds = video },
                () => queue.Count > 0 ? queue.Dequeue() : 0.5, Log);
            // The first scene is held back so that the ad view is attached before the board loads;
            // the single step afterwards gives the board one frame before a test looks at it.
            Game = HotDiceApp.Create(new GameServices
            {
                Ads = Network, Log = Log, Random = Dice, Settings = new BuildSettings { AdAppKey = key },
            }, loadFirstScene: false);
            View = (HouseAdView)Network.Attach(Game);
            Game.LoadSceneNow(SceneNames.Game);
            Game.Step(Frame);
        }

        public StringWriter Stderr { get; } = new();
        public DesktopLog Log { get; }
        public ScriptedRandom Dice { get; } = new();
        public LocalAdNetwork Network { get; }
        public Game Game { get; }
        public HouseAdView View { get; }
        /// <summary>
        /// The instance is read inside Game.Enter(), and code that calls the manager directly must
        /// enter the game too, as the interstitial test does.
        /// </summary>
        public AdManagerScript Manager { get { using (Game.Enter()) return AdManagerScript.Instance!; } }
        public string[] Toasts => [.. ((ToastBoard)Game.Toasts).Messages];
        public int LogCount(string start) => Log.Recent.Count(l => l.StartsWith(start, StringComparison.Ordinal));

        public void Advance(float seconds)
        {
            // Part of a frame counts as a whole one: 0.5 s is 30 steps and 0.01 s is one. The
            // small subtraction drops an excess of under a millionth of a frame.
            for (int i = 0, n = (int)Math.Ceiling(seconds / Frame - 1e-6); i < n; i++) Game.Step(Frame);
        }

        /// <summary>
        /// A press that lands on nothing fails here with the button's name, not later as a missing
        /// effect.
        /// </summary>
        public void Click(string name) => Assert.True(Game.Click(Game.Require(name)), $"'{name}' took no click");

        public ViewObject RoundPanel => Game.Require("dices").Require<HotDice.Modes.Single.DiceRoll>().roundpanel;

        /// <summary>Throws six dice that hold nothing to score: the farkle panel opens.</summary>
        public void Farkle()
        {
            // The faces must be queued before the click that throws them. They hold two pairs, a 3
            // and a 4, with no 1 or 5 and no three alike.
            HotDice.Table.RollScript.Enqueue(Dice, [2, 3, 4, 6, 6, 2]);
            Click("rollbtn");
            Advance(1.5f);
            Assert.True(RoundPanel.ActiveSelf, "the farkle panel is open");
        }
    }

    [Fact]
    public void Nothing_answers_before_the_latency_then_the_banner_shows_and_an_interstitial_is_ready()
    {
        var r = new Rig(latency: 1);
        r.Advance(0.9f);
        // 54 frames, with the one from the constructor, are still short of the 60 that make up the
        // latency; the next 12 go past it.
        Assert.False(r.Network.Initialised);
        Assert.False(r.View.Banner.ActiveSelf);
        r.Advance(0.2f);
        Assert.True(r.Network.Initialised);
        // Banner and interstitial were asked for on the completed event; their answers take one more latency.
        r.Advance(1f);
        Assert.True(r.View.Banner.ActiveSelf);
        Assert.True(r.Network.IsInterstitialReady());
        Assert.Equal("", r.Stderr.ToString());
    }

    [Fact]
    public void With_no_fill_the_banner_never_shows_and_the_interstitial_is_asked_for_again_every_15_s()
    {
        var r = new Rig(fill: 0, latency: 0.5);
        r.Advance(40f);
        Assert.False(r.View.Banner.ActiveSelf);
        Assert.False(r.Network.IsInterstitialReady());
        // One failure in 40 s shows that the banner, unlike the interstitial, is not asked for
        // again.
        Assert.Equal(1, r.LogCount("BannerOnAdLoadFailedEvent 509 no fill"));
        // Failures at about 1 s, 16.5 s and 32 s of the run.
        Assert.Equal(3, r.LogCount("InterstitialOnAdLoadFailed 509 no fill"));
    }

    [Fact]
    public void A_share_of_loads_fill_as_the_rolls_fall_against_the_fill_rate()
    {
        // The video loading by itself at start rolls first, then banner and interstitial: at a fill rate
        // of 0.5, 0.9 and 0.7 find nothing, 0.2 fills.
        var r = new Rig(fill: 0.5, latency: 0.5, rolls: [0.9, 0.7, 0.2]);
        r.Advance(1.5f);
        Assert.Equal(LocalAdNetwork.Slot.Empty, r.Network.Rewarded);
        Assert.False(r.View.Banner.ActiveSelf);
        Assert.True(r.Network.IsInterstitialReady());
    }

    /// <summary>
    /// Each key departs from the working nine-character one: empty, upper case, a character short,
    /// one too long, a letter past f, and a leading space that keeps the length at nine.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("1A2B3C4D5")]
    [InlineData("1a2b3c4d")]
    [InlineData("1a2b3c4d5e")]
    [InlineData("1a2b3c4dg")]
    [InlineData(" 1a2b3c4d")]
    public void A_bad_app_key_is_said_once_and_ads_stay_off_while_the_game_plays_on(string key)
    {
        var r = new Rig(key: key, latency: 0.2);
        r.Advance(30f);
        var line = Assert.Single(r.Stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("ads are off", line);
        Assert.False(r.Network.Initialised);
        Assert.False(r.View.Banner.ActiveSelf);

        r.Farkle();
        r.Click("unFarkleBtn");
        // A long wait after the press shows that no video turns up late and the farkle panel stays
        // open.
        r.Advance(30f);
        Assert.Equal(["ADS NOT AVAILABLE RIGHT NOW!!"], r.Toasts);
        Assert.False(r.View.RewardedOverlay.ActiveSelf);
        Assert.True(r.RoundPanel.ActiveSelf);
    }

    [Fact]
    public void A_video_watched_to_its_end_undoes_the_farkle_and_closing_it_loads_the_next()
    {
        var r = new Rig(latency: 0.5, video: 3);
        r.Advance(1.5f);
        Assert.True(r.Manager.rewardAdReady, "a video loaded by itself before the first un-farkle press");
        r.Farkle();
        r.Click("unFarkleBtn");
        r.Advance(Frame);
        Assert.True(r.View.RewardedOverlay.ActiveInHierarchy);
        // The video takes every tap: the roll button under it is out of reach.
        Assert.Equal("adRewardedBody", r.Game.HitTest(new Vector2(280, 1750))?.Name);

        // With the frame already stepped this makes 175 of the video's 180 frames; the next 0.2 s
        // brings it to 187, past the end.
        r.Advance(2.9f);
        Assert.False(r.Network.VideoWatched);
        Assert.Empty(r.Toasts);
        r.Advance(0.2f);
        Assert.True(r.Network.VideoWatched);
        // The reward is paid when the video ends, while it is still open, so closing it is not
        // what undoes the farkle.
        Assert.Equal(["UnFarkled!!"], r.Toasts);
        r.Advance(0.3f);
        Assert.False(r.RoundPanel.ActiveSelf);

        r.Click("adRewardedClose");
        Assert.False(r.View.RewardedOverlay.ActiveSelf);
        r.Advance(Frame);
        // The next load begins only on closing, and the 0.6 s below outlasts its 0.5 s latency.
        Assert.Equal(LocalAdNetwork.Slot.Loading, r.Network.Rewarded);
        r.Advance(0.6f);
        Assert.Equal(LocalAdNetwork.Slot.Ready, r.Network.Rewarded);
    }

    [Theory]
    [InlineData("adRewardedClose")]
    [InlineData("adVideoSkip")]
    public void A_video_closed_early_pays_nothing_and_the_farkle_stays(string button)
    {
        var r = new Rig(latency: 0.5, video: 3);
        r.Advance(1.5f);
        r.Farkle();
        r.Click("unFarkleBtn");
        r.Advance(2f);
        r.Click(button);
        // Together with the 2 s watched this runs well past the video's 3 s, so a timer left
        // running after the close would pay out and be caught.
        r.Advance(5f);
        Assert.False(r.View.RewardedOverlay.ActiveSelf);
        Assert.Empty(r.Toasts);
        Assert.True(r.RoundPanel.ActiveSelf);
        Assert.True(r.Game.Require("unFarkleBtn").ActiveInHierarchy);
    }

    [Fact]
    public void The_video_waits_while_the_app_is_paused()
    {
        var r = new Rig(latency: 0.5, video: 2);
        r.Advance(1.5f);
        r.Farkle();
        r.Click("unFarkleBtn");
        r.Advance(1f);
        r.Game.ApplicationPause(true);
        // Had these 10 s counted, the 2 s video would be over. After resuming, 1.1 s is enough
        // only if the second watched before the pause was kept.
        r.Advance(10f);
        Assert.False(r.Network.VideoWatched);
        r.Game.ApplicationPause(false);
        r.Advance(1.1f);
        Assert.True(r.Network.VideoWatched);
    }

    [Theory]
    [InlineData("adInterstitialClose")]
    [InlineData("adPlayOn")]
    public void An_interstitial_covers_the_game_takes_its_taps_and_closing_it_unfreezes_the_game(string button)
    {
        var r = new Rig(latency: 0.5);
        r.Advance(1.5f);
        Assert.True(r.Network.IsInterstitialReady());
        // Freezes the game by hand so the test can tell who thaws it: five seconds under the ad
        // must leave the scale at 0, and only the close may set it back to 1.
        r.Game.Clock.TimeScale = 0;
        using (r.Game.Enter()) r.Manager.ShowInterstitialAd();
        r.Advance(Frame);
        Assert.True(r.View.InterstitialOverlay.ActiveInHierarchy);
        // The tap may be taken by the overlay, so a true result is fine as long as the roll button
        // was not what it hit.
        Assert.False(r.Game.ClickAt(new Vector2(280, 1750)) && r.Game.LastClicked?.Name == "rollbtn");
        r.Advance(5f);
        Assert.Equal(0f, r.Game.Clock.TimeScale);

        r.Click(button);
        r.Advance(Frame);
        Assert.False(r.View.InterstitialOverlay.ActiveSelf);
        Assert.Equal(1f, r.Game.Clock.TimeScale);
        Assert.Equal(1, r.LogCount("InterstitialOnAdClosedEvent"));
    }

    [Fact]
    public void Showing_with_nothing_loaded_fails_and_the_game_is_not_left_frozen()
    {
        var r = new Rig(fill: 0, latency: 0.5);
        r.Advance(1.5f);
        r.Game.Clock.TimeScale = 0;
        // Goes to the network directly with an empty slot; the failure must restore the time
        // scale, because no ad will open whose closing could do it.
        r.Network.ShowInterstitial();
        r.Advance(Frame);
        Assert.Equal(1f, r.Game.Clock.TimeScale);
        Assert.Equal(1, r.LogCount("InterstitialOnAdShowFailedEvent 520 no ad loaded"));
    }

    [Fact]
    public void At_game_over_the_focus_order_holds_the_panels_buttons_and_never_the_banner_and_keys_never_press_it()
    {
        var r = new Rig(latency: 0.5);
        r.Advance(1.5f);
        Assert.True(r.View.Banner.ActiveInHierarchy);
        var board = r.Game.Require("dices").Require<HotDice.Modes.Single.DiceRoll>();
        // A score this high lets one collected throw of three 1s end the game.
        board.score = 9900;
        HotDice.Table.RollScript.Enqueue(r.Dice, [1, 1, 1, 2, 3, 4]);
        r.Click("rollbtn");
        r.Advance(1.5f);
        // ToList settles which dice show a 1 before the first click changes the board.
        foreach (var die in board.dices.Where(d => d.Require<HotDice.Modes.Single.Dice>().diceNum == 1).ToList())
        {
            r.Game.Click(die);
            r.Advance(Frame);
        }
        r.Click("collectbtn");
        r.Advance(0.5f);
        r.Click("nextroundbtn");
        r.Advance(1f);
        Assert.True(board.gameOverPanel.ActiveInHierarchy);
        // The banner takes a tap, so only its being an ad keeps it out of the keyboard's reach.
        Assert.Equal("adBanner", r.Game.HitTest(new Vector2(540, 50))?.Name);

        var order = new List<string>();
        // Three steps down and four up move past the starting point in both directions, so a
        // banner on either side of it would turn up in the order.
        foreach (var key in new[] { Key.Down, Key.Down, Key.Down, Key.Up, Key.Up, Key.Up, Key.Up, Key.Left, Key.Right })
        {
            r.Game.Keys.Press(key);
            if (r.Game.Keys.Focused is { } focused) order.Add(focused.Name);
        }
        // Reading order starts at the top, where the banner is; the pause button stays over every panel.
        Assert.Equal("pausebtn", order[0]);
        Assert.Contains("homebtn", order);
        Assert.Contains("playagainbtn", order);
        Assert.DoesNotContain(order, n => n.StartsWith("ad", StringComparison.Ordinal));

        // Presses every key there is, whatever has focus by then, so no shortcut can reach the
        // banner either.
        foreach (var key in Enum.GetValues<Key>()) r.Game.Keys.Press(key);
        r.Advance(Frame);
        Assert.Equal(0, r.LogCount("BannerOnAdClickedEvent"));
    }
}
