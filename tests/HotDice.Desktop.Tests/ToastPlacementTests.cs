/*
 * Plays short game scenarios that raise a toast, then follows the next 60 frames and checks that
 * no toast box lies over a control. Each case builds a Rig, which wires a game to a local ad
 * network, scripted dice and a stepped clock, and then runs one entry of Places on it. For each
 * frame the test lays out the visible toasts, maps them onto the canvas and hit-tests a grid of
 * points against that frame's draw list.
 */
using HotDice.Scenes;
using System.Numerics;
using HotDice.Desktop.Ads;
using HotDice.Desktop.Rendering;
using HotDice.Desktop.Services;
using HotDice.Platform;
using HotDice.Shell;

namespace HotDice.Desktop.Tests;

/// <summary>
/// Toasts, where the game shows them, lie over no control a player may tap: every point of every toast box, as
/// the renderer places it, is hit-tested as a tap would be. Headless, on a virtual clock of sixtieths of a second,
/// on the portrait canvas and on a landscape one.
/// </summary>
public class ToastPlacementTests
{
    private const float Frame = 1f / 60f;

    private sealed class Rig
    {
        /// <summary>
        /// The canvas size and the ad view have to be in place before the game scene loads, which
        /// is why the app is created without its first scene. The 1.5 seconds afterwards let the
        /// scene start up and exceed the 0.5 seconds of ad latency.
        /// </summary>
        public Rig(double fill, Vector2 canvas)
        {
            Network = new LocalAdNetwork(new BuildSettings { AdFillRate = fill, AdLatencySeconds = 0.5, RewardedVideoSeconds = 3 }, () => 0.5, Log);
            Game = HotDiceApp.Create(new GameServices
            {
                Ads = Network, Log = Log, Random = Dice, Settings = new BuildSettings { AdAppKey = "1a2b3c4d5" },
            }, loadFirstScene: false);
            Game.SetCanvasSize(canvas);
            View = (HouseAdView)Network.Attach(Game);
            Game.LoadSceneNow(SceneNames.Game);
            Advance(1.5f);
        }

        public DesktopLog Log { get; } = new(false, stderr: new StringWriter());
        public ScriptedRandom Dice { get; } = new();
        public LocalAdNetwork Network { get; }
        public Game Game { get; }
        public HouseAdView View { get; }

        public void Advance(float seconds)
        {
            // The small subtraction keeps rounding noise from adding a frame: 1.5 seconds is meant
            // to be 90 steps, and a quotient a hair above 90 would otherwise round up to 91.
            for (int i = 0, n = (int)Math.Ceiling(seconds / Frame - 1e-6); i < n; i++) Game.Step(Frame);
        }

        public void Click(string name) => Assert.True(Game.Click(Game.Require(name)), $"'{name}' took no click");

        public void Farkle()
        {
            // These dice hold no 1, no 5 and no three of a kind, so the roll scores nothing. They
            // must be queued before the click that consumes them.
            HotDice.Table.RollScript.Enqueue(Dice, [2, 3, 4, 6, 6, 2]);
            Click("rollbtn");
            Advance(1.5f);
        }

        /// <summary>
        /// Opens the review panel directly instead of playing up to it, and sets its alpha to 1
        /// because no frame runs between showing it and clicking the star.
        /// </summary>
        public void Rate(int stars, bool home = false)
        {
            using (Game.Enter()) InAppReview.homeOrNew = home;
            var panel = Game.Require("dices").Require<HotDice.Modes.Single.DiceRoll>().reviewPanel;
            panel.SetActive(true);
            panel.Require<AlphaGroup>().Alpha = 1;
            Click("star" + stars);
        }
    }

    /// <summary>
    /// Fill is the ad fill rate: 1 for an ad to show and 0 for none. The video entry advances 3.2
    /// seconds to outlast the 3-second rewarded video.
    /// </summary>
    private static readonly Dictionary<string, (double Fill, Action<Rig> Play, string Toast)> Places = new()
    {
        ["three stars, then the house ad"] = (1, r => r.Rate(3), "Thank You For Your Feedback!"),
        ["five stars, then the table again"] = (1, r => r.Rate(5), "Please Rate Us on PlayStore!"),
        ["three stars on the way home, then the house ad over the menu"] = (1, r => r.Rate(3, home: true), "Thank You For Your Feedback!"),
        ["five stars on the way home, then the menu"] = (1, r => r.Rate(5, home: true), "Please Rate Us on PlayStore!"),
        ["UN-FARKLE with no ad to show, over the round panel"] = (0, r => { r.Farkle(); r.Click("unFarkleBtn"); }, "ADS NOT AVAILABLE RIGHT NOW!!"),
        ["a video watched to its end, over the video"] = (1, r => { r.Farkle(); r.Click("unFarkleBtn"); r.Advance(3.2f); }, "UnFarkled!!"),
    };

    public static TheoryData<string, bool> Cases
    {
        get
        {
            var cases = new TheoryData<string, bool>();
            foreach (var place in Places.Keys)
            {
                cases.Add(place, false);
                cases.Add(place, true);
            }
            return cases;
        }
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_toast_covers_no_control_a_player_may_tap(string place, bool landscape)
    {
        var (fill, play, toast) = Places[place];
        var r = new Rig(fill, landscape ? Canvas.For(1600, 900) : Canvas.Portrait);
        play(r);
        // Through the fade-in of the scene or panel that follows, while the toast shows.
        for (int frame = 0; frame < 60; frame++)
        {
            r.Advance(Frame);
            var board = (ToastBoard)r.Game.Toasts;
            var showing = board.Shown.Select(s => (s.Message, Age: (float)(r.Game.Clock.UnscaledTime - s.ShownAt)))
                .Where(s => ToastLayout.AlphaAt(s.Age) > 0.001f).ToList();
            // Proves that the scenario really raised its toast. Without this, a scenario that
            // showed nothing would pass the loops below with no box to check.
            if (frame == 0) Assert.Contains(showing, s => s.Message.Equals(toast, StringComparison.OrdinalIgnoreCase));
            var items = r.Game.BuildDrawList();
            float bottom = new ToastPlacement().Bottom(r.Game, items, showing.Count);
            var view = r.Game.ToastView ?? r.Game.PortraitFit;
            var canvas = r.Game.CanvasSize;
            // Text width is estimated at 0.6 of the font size per character, so no font is needed:
            // the 11 characters of "UnFarkled!!" count as 6.6 font sizes.
            foreach (var box in ToastLayout.Layout(showing, m => m.Length * ToastLayout.FontSize * 0.6f, [], bottom))
            {
                // The layout works in the toast view's own units, while HitTest takes canvas
                // points, so the box is mapped first.
                var b = view.Apply(box.Box);
                Assert.True(b.Y >= 0 && b.Bottom <= canvas.Y, $"{place}: the toast '{box.Message}' at {b} is off the canvas {canvas}");
                for (float y = b.Y; y <= b.Bottom; y += 6)
                    for (float x = b.X; x <= b.Right; x += 6)
                    {
                        var hit = r.Game.HitTest(new Vector2(x, y), items);
                        if (hit is null) continue;
                        // The ad's own body takes every tap on it: a surface, not a control one aims at.
                        var bounds = items.First(i => ReferenceEquals(i.Object, hit)).Bounds;
                        float fit = r.Game.PortraitFit.Scale;
                        // Anything covering at least nine tenths of the fitted portrait area is
                        // taken for the ad's body. The scale is squared because areas are
                        // compared.
                        if (bounds.Width * bounds.Height >= 0.9f * Canvas.Width * Canvas.Height * fit * fit) continue;
                        Assert.Fail($"{place}, frame {frame}: the toast '{box.Message}' at {b} lies over '{hit.Name}' at {bounds} (a tap at {x:F0},{y:F0})");
                    }
            }
        }
    }
}
