/*
 * Drives a small scene through the game and asks FrameChangeDetector after each step whether the
 * window needs drawing. Probe holds the game, the detector and the clock they share, and its
 * constructor gets past the first draw, so a test starts from a frame already on screen. Tests
 * then make one change, or none, and read the answers of the following steps.
 */
using System.Numerics;
using HotDice.Desktop.Rendering;
using HotDice.Platform;

namespace HotDice.Desktop.Tests;

/// <summary>On a headless game and a virtual clock: which changes make the host draw the window again.</summary>
public class FrameChangeDetectorTests
{
    private const float Frame = 1f / 60f;

    private sealed class Scene : ISceneLayout
    {
        public string Name => "Probe";

        public void Build(Game game, ViewObject root)
        {
            var panel = HotDice.Scenes.Ui.Panel(root, "panel", 100, 100, 400, 200, Rgba.White, 20);
            // The pressed look has the same name as the flag the "pressed" case sets; the "other"
            // flag matches no look, so setting it must not cause a draw.
            panel.Owner.Add(new Animator { PressedLook = "rollclicked" });
            HotDice.Scenes.Ui.Label(root, "label", 100, 400, 400, 100, "hello", 40, Rgba.White);
            HotDice.Scenes.Ui.Node(root, "fx", 0, 0, Canvas.Width, Canvas.Height).Add(new ParticleEffect { Duration = 0.5f });
        }
    }

    private sealed class Probe
    {
        private readonly List<DrawItem> _items = [];
        /// <summary>
        /// The detector compares with what it saw before, so one instance has to live as long as
        /// the probe.
        /// </summary>
        private readonly FrameChangeDetector _detector = new();
        public Game Game { get; } = new(scenes: [new Scene()]);
        public double Now { get; private set; }
        public int Width { get; set; } = 540;

        public Probe()
        {
            Game.LoadSceneNow("Probe");
            Assert.True(Step(), "the first frame is always drawn");
            Assert.False(Step(), "an unchanged frame is not drawn again");
        }

        /// <summary>
        /// The game moves first, so the draw list and toast state handed to the detector belong to
        /// the new time. A true answer counts as drawn, which is why a second step without a change
        /// must return false.
        /// </summary>
        public bool Step(float dt = Frame)
        {
            Game.Step(dt);
            Now += dt;
            return _detector.NeedsDraw(Game, Game.BuildDrawList(_items), ToastDrawer.ToastsShowing(Game), Width, 960, Now);
        }
    }

    public static TheoryData<string> Changes => new()
    {
        "label text", "label colour", "label size", "label alignment", "panel colour", "panel radius", "panel outline",
        "panel sprite", "moved", "resized", "hidden", "alpha", "pressed", "window size", "new object",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void AVisibleChange_IsDrawnOnce(string change)
    {
        var p = new Probe();
        var g = p.Game;
        var label = g.Require("label").Require<TextLabel>();
        var panel = g.Require("panel");
        var image = panel.Require<HotDice.Platform.Image>();
        // A name added to Changes without a case here changes nothing, so the test fails at "the
        // change is drawn". The edits are small on purpose, such as one letter's case, half a
        // canvas unit or 0.01 of blue, to show that slight differences are noticed.
        switch (change)
        {
            case "label text": label.Text = "hellO"; break;
            case "label colour": label.Color = Rgba.Black; break;
            case "label size": label.FontSize = 41; break;
            case "label alignment": label.Align = TextAlign.Left; break;
            case "panel colour": image.Color = new Rgba(1, 1, 0.99f); break;
            case "panel radius": image.CornerRadius = 21; break;
            case "panel outline": image.Outline = Rgba.Black; break;
            case "panel sprite": image.Sprite = new Sprite("dot", 1, 1, () => [255, 255, 255, 255]); break;
            case "moved": panel.LocalPosition += new Vector3(0.5f, 0, 0); break;
            case "resized": panel.Size += new Vector2(0, 1); break;
            case "hidden": panel.SetActive(false); break;
            case "alpha": panel.Add(new AlphaGroup { Alpha = 0.9f }); break;
            case "pressed": panel.Require<Animator>().SetBool("rollclicked", true); break;
            // Nothing in the game changes here; the new width reaches the detector as an argument
            // of the next step.
            case "window size": p.Width = 541; break;
            case "new object": HotDice.Scenes.Ui.Label(g.SceneRoot, "more", 0, 0, 10, 10, "x", 10, Rgba.White); break;
        }
        Assert.True(p.Step(), "the change is drawn");
        Assert.False(p.Step(), "and not drawn again once it is on screen");
    }

    [Theory]
    [InlineData("label text set to the same string")]
    [InlineData("game time passing")]
    [InlineData("a pressed flag that no item has")]
    public void WhatDoesNotShow_DrawsNothing(string change)
    {
        var p = new Probe();
        switch (change)
        {
            // Builds a separate string object with equal content, so a comparison by reference
            // would wrongly see a change.
            case "label text set to the same string": p.Game.Require("label").Require<TextLabel>().Text = new string("hello".ToCharArray()); break;
            // The answer of this longer step is dropped; the assertion below looks at the normal
            // step after it.
            case "game time passing": p.Step(0.1f); break;
            case "a pressed flag that no item has": p.Game.Require("panel").Require<Animator>().SetBool("other", true); break;
        }
        Assert.False(p.Step());
    }

    [Fact]
    public void Confetti_IsDrawnEveryFrameWhileItFalls_AndOnceAfter()
    {
        var p = new Probe();
        p.Game.Require("fx").Require<ParticleEffect>().Play();
        var drawn = new List<bool>();
        for (int i = 0; i < 40; i++) drawn.Add(p.Step());
        // 0.5 s at 60 frames a second gives 30 frames that must be drawn. The loop runs 40,
        // leaving ten for the effect to end and the picture to come to rest.
        int playing = (int)Math.Ceiling(0.5f / Frame);
        Assert.All(drawn.Take(playing), Assert.True);
        Assert.False(drawn[^1]);
    }

    [Fact]
    public void AToast_IsDrawnEveryFrameWhileItShows()
    {
        var p = new Probe();
        p.Game.Toasts.Show("saved");
        var drawn = new List<bool>();
        for (int i = 0; i < (int)(ToastBoard.ShowSeconds / Frame) + 5; i++) drawn.Add(p.Step());
        // Stops two frames short of the nominal end, so rounding in the summed frame times cannot
        // fail the test; the five extra frames above let the toast go before the last answer is
        // read.
        Assert.All(drawn.Take((int)(ToastBoard.ShowSeconds / Frame) - 2), Assert.True);
        Assert.False(drawn[^1]);
    }

    [Fact]
    public void AStillFrame_IsStillRedrawnNowAndThen()
    {
        var p = new Probe();
        int frames = (int)Math.Ceiling(FrameChangeDetector.RefreshSeconds / Frame) + 1;
        int draws = 0;
        for (int i = 0; i < frames * 4; i++) if (p.Step()) draws++;
        // Four refresh periods should give about four draws. The range allows one either way for
        // where the periods fall, yet fails both when a still picture is never refreshed and when
        // it is drawn at each step.
        Assert.InRange(draws, 3, 5);
    }
}
