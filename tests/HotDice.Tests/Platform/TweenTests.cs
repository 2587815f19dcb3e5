/*
 * Pins down how tweens started through game.Tweens change an alpha or a scale as game time moves,
 * and what the easing curves return. Most tests call Setup for a fresh Game whose panel carries an
 * AlphaGroup at alpha 0, start a tween on it, move time with Step (one frame) or Advance (a span),
 * and read the value, the completion count or the number still running. No state passes from one
 * test to the next. TweenMaker starts its tween from inside a frame, which shows where tweens
 * stand in relation to controller callbacks.
 */
using System.Numerics;
using HotDice.Platform;

namespace HotDice.Tests.Platform;

public class TweenTests
{
    private const float F = Harness.Frame;

    /// <summary>
    /// Both scenes build the same panel, so a test can leave "one" for "two". The frame stepped
    /// here passes before any tween exists, so the alpha is still 0 and later steps count for the
    /// tween alone.
    /// </summary>
    private static (Game game, AlphaGroup group, ViewObject node) Setup()
    {
        var game = new Game();
        foreach (var name in new[] { "one", "two" })
            game.RegisterScene(new Harness.LambdaScene(name, (_, root) => root.AddChild("panel").Add(new AlphaGroup { Alpha = 0 })));
        game.LoadSceneNow("one");
        game.Step(F);
        var node = game.Require("panel");
        return (game, node.Require<AlphaGroup>(), node);
    }

    /// <summary>
    /// The InCirc figures fit 1 - sqrt(1 - t²): at 0.8 that is 1 - 0.6 = 0.4. InOutSine fits (1 -
    /// cos(πt)) / 2, and OutQuad fits 1 - (1 - t)², which gives 0.75 at the half.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InCirc, 0.5f, 0.1339746f)]
    [InlineData(Ease.InCirc, 0.8f, 0.4f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.1464466f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.InOutSine, 0.75f, 0.8535534f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    public void An_easing_curve_gives_its_formula_between_the_ends(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 5);

    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.InCirc)]
    [InlineData(Ease.InOutSine)]
    [InlineData(Ease.OutQuad)]
    public void Every_curve_starts_at_exactly_0_and_ends_at_exactly_1_and_clamps_outside(Ease ease)
    {
        // These comparisons take no tolerance, because a tween has to land on its end value and
        // not merely near it.
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        Assert.Equal(0f, Easing.Evaluate(ease, -0.5f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1.5f));
        // NaN fails every ordered comparison, so a clamp built on < and > alone would let it
        // through to the animated value; it has to come out as 0.
        Assert.Equal(0f, Easing.Evaluate(ease, float.NaN));
    }

    [Fact]
    public void A_fade_starts_from_the_current_alpha_and_writes_the_end_exactly_after_its_duration()
    {
        var (game, group, _) = Setup();
        group.Alpha = 0.4f;
        var t = game.Tweens.Fade(group, 1f, 0.3f);
        game.Advance(0.15f);
        // Half the time covers half of the remaining 0.6, giving 0.7. A fade that started from 0
        // instead of the current alpha would stand at 0.5 here.
        Assert.Equal(0.4f + 0.6f * 0.5f, group.Alpha, 4);
        Assert.True(t.IsActive);
        game.Advance(0.15f);
        Assert.Equal(1f, group.Alpha);
        Assert.True(t.IsComplete);
    }

    [Fact]
    public void A_tween_made_between_frames_moves_on_the_very_next_frame()
    {
        var (game, group, _) = Setup();
        game.Tweens.Fade(group, 1f, 1f);
        game.Step(F);
        // A linear fade from 0 to 1 over one second makes the alpha equal to the seconds elapsed,
        // so one frame must read F. The next two tests use the same measure.
        Assert.Equal(F, group.Alpha, 5);
    }

    [Fact]
    public void A_tween_made_during_a_frame_first_moves_on_the_next_frame()
    {
        var (game, group, node) = Setup();
        var maker = node.Add(new TweenMaker { Group = group });
        game.Step(F);
        Assert.NotNull(maker.Made);
        // The maker's Update has made the tween within this step, yet the alpha has not moved; the
        // step after it brings the first F.
        Assert.Equal(0f, group.Alpha);
        game.Step(F);
        Assert.Equal(F, group.Alpha, 5);
    }

    [Fact]
    public void A_tween_made_in_a_start_callback_moves_on_that_first_frame()
    {
        var (game, group, node) = Setup();
        // Here the tween does move within the frame that made it. Together with the test above,
        // this fits a frame that runs Start callbacks, then tweens, then Update.
        node.Add(new TweenMaker { Group = group, InStart = true });
        game.Step(F);
        Assert.Equal(F, group.Alpha, 5);
    }

    [Fact]
    public void Tweens_run_on_game_time_so_time_scale_zero_holds_them_and_a_half_halves_them()
    {
        var (game, group, _) = Setup();
        var t = game.Tweens.Fade(group, 1f, 0.5f);
        game.Advance(0.1f);
        float held = group.Alpha;
        // The fade has covered 0.1 of its 0.5 seconds and holds about 0.2 through two seconds of
        // stopped game time, still active.
        game.Clock.TimeScale = 0;
        game.Advance(2f);
        Assert.Equal(held, group.Alpha);
        Assert.True(t.IsActive);
        game.Clock.TimeScale = 0.5f;
        game.Advance(0.4f);
        // At half speed 0.4 seconds count as 0.2, so 0.3 of 0.5 seconds have run and the alpha is
        // 0.6. The same again reaches the full 0.5.
        Assert.Equal(0.6f, group.Alpha, 3);
        game.Advance(0.4f);
        Assert.Equal(1f, group.Alpha);
        Assert.True(t.IsComplete);
    }

    [Fact]
    public void The_completion_callback_runs_once_after_the_end_value_is_written()
    {
        var (game, group, _) = Setup();
        var seen = new List<float>();
        game.Tweens.Fade(group, 1f, 0.2f).OnComplete(() => seen.Add(group.Alpha));
        game.Advance(1f);
        // One list checks both rules: a second call would add an entry, and a call before the last
        // write would record a value below 1.
        Assert.Equal([1f], seen);
    }

    [Fact]
    public void One_long_frame_past_the_end_completes_the_tween_in_that_frame()
    {
        var (game, group, _) = Setup();
        int done = 0;
        game.Tweens.Fade(group, 1f, 0.3f).SetEase(Ease.InCirc).OnComplete(() => done++);
        // The progress must be clamped before the curve is applied, since the circular formula has
        // no real value past t = 1.
        game.Step(5f);
        Assert.Equal(1f, group.Alpha);
        Assert.Equal(1, done);
    }

    [Fact]
    public void An_eased_tween_follows_its_curve_over_game_time()
    {
        var (game, group, _) = Setup();
        game.Tweens.Fade(group, 1f, 0.3f).SetEase(Ease.InCirc);
        game.Advance(0.15f);
        Assert.Equal(Easing.Evaluate(Ease.InCirc, 0.5f), group.Alpha, 4);
    }

    [Fact]
    public void An_endless_ping_pong_goes_out_and_back_each_duration_and_never_completes()
    {
        var (game, _, node) = Setup();
        int done = 0;
        // The scale runs from 1 to 0.5 in the first second and back in the next, so one round trip
        // takes two durations. Halfway through either leg the curve gives 0.5, hence 0.75.
        var t = game.Tweens.ScaleTo(node, new Vector2(0.5f), 1f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.PingPong).OnComplete(() => done++);
        game.Advance(0.5f);
        Assert.Equal(0.75f, node.Scale.X, 3);
        game.Advance(0.5f);
        Assert.Equal(0.5f, node.Scale.X, 3);
        game.Advance(0.5f);
        Assert.Equal(0.75f, node.Scale.X, 3);
        game.Advance(0.5f);
        Assert.Equal(1f, node.Scale.X, 3);
        game.Advance(60f);
        Assert.True(t.IsActive);
        Assert.Equal(0, done);
        // Sixty more seconds are thirty whole round trips. Only the range is checked, as added
        // frame times need not land exactly on a turning point.
        Assert.InRange(node.Scale.X, 0.5f, 1f);
    }

    /// <summary>
    /// An odd number of ping-pong loops ends on the target 0.5 and an even number back at the
    /// start, 1. A restarting tween runs each loop towards the target, so two loops still end at
    /// 0.5.
    /// </summary>
    [Theory]
    [InlineData(1, LoopType.PingPong, 0.5f)]
    [InlineData(2, LoopType.PingPong, 1f)]
    [InlineData(3, LoopType.PingPong, 0.5f)]
    [InlineData(2, LoopType.Restart, 0.5f)]
    public void A_finite_loop_count_completes_on_the_value_of_its_last_loop(int loops, LoopType type, float end)
    {
        var (game, _, node) = Setup();
        int done = 0;
        game.Tweens.ScaleTo(node, new Vector2(0.5f), 0.2f).SetLoops(loops, type).OnComplete(() => done++);
        // Stops 0.05 seconds short of the end, then goes 0.05 past it: with three loops, 0.55 and
        // 0.65 around 0.6. Completion must fall between the two, not after an earlier loop.
        game.Advance(0.2f * loops - 0.05f);
        Assert.Equal(0, done);
        game.Advance(0.1f);
        Assert.Equal(1, done);
        Assert.Equal(new Vector2(end), node.Scale);
    }

    [Fact]
    public void A_killed_tween_stops_where_it_is_and_never_completes()
    {
        var (game, group, _) = Setup();
        int done = 0;
        var t = game.Tweens.Fade(group, 1f, 0.3f).OnComplete(() => done++);
        game.Advance(0.1f);
        t.Kill();
        float at = group.Alpha;
        game.Advance(1f);
        Assert.Equal(at, group.Alpha);
        Assert.Equal(0, done);
        // The killed tween must also leave the running set, not just stop writing.
        Assert.Equal(0, game.Tweens.Running);
    }

    [Fact]
    public void Destroying_the_object_kills_its_tweens_without_completing_them()
    {
        var (game, group, node) = Setup();
        int done = 0;
        game.Tweens.Fade(group, 1f, 0.3f).OnComplete(() => done++);
        game.Advance(0.1f);
        node.Destroy();
        game.Advance(1f);
        Assert.Equal(0, done);
        Assert.Equal(0, game.Tweens.Running);
    }

    [Fact]
    public void Loading_a_scene_ends_the_tweens_of_the_old_one_but_not_of_persistent_objects()
    {
        var (game, group, node) = Setup();
        var kept = game.PersistentRoot.AddChild("kept");
        int done = 0;
        game.Tweens.Fade(group, 1f, 1f).OnComplete(() => done++);
        game.Tweens.ScaleTo(kept, new Vector2(2f), 1f).SetLoops(-1, LoopType.PingPong);
        // The switch requested here is carried out by the following step, which destroys the old
        // panel and with it the fade's target.
        game.LoadScene("two");
        game.Step(F);
        Assert.True(node.IsDestroyed);
        // The one left is the endless scale on the persistent object; half a second on, it is
        // still growing that object beyond 1.
        Assert.Equal(1, game.Tweens.Running);
        game.Advance(0.5f);
        Assert.Equal(0, done);
        Assert.True(kept.Scale.X > 1f);
    }

    [Fact]
    public void Of_two_tweens_on_one_value_the_later_ones_write_stands_each_frame()
    {
        var (game, group, _) = Setup();
        game.Tweens.Fade(group, 1f, 1f);
        game.Tweens.Fade(group, 0f, 1f);
        game.Advance(0.5f);
        // The first fade alone would stand at 0.5 by now. The second goes from 0 to 0, so reading
        // 0 shows that it writes after the first.
        Assert.Equal(0f, group.Alpha);
    }

    [Fact]
    public void A_completion_callback_may_start_the_next_tween_which_moves_from_the_next_frame()
    {
        var (game, group, _) = Setup();
        game.Tweens.Fade(group, 1f, 0.1f).OnComplete(() => game.Tweens.Fade(group, 0f, 0.1f));
        game.Advance(0.1f);
        // The follow-up fade already exists but has not moved, so the end value of the first stays
        // visible for this frame. The second fade then starts from 1.
        Assert.Equal(1f, group.Alpha);
        game.Advance(0.1f);
        Assert.Equal(0f, group.Alpha);
    }

    [Fact]
    public void A_tween_of_zero_seconds_writes_its_end_on_the_next_frame()
    {
        var (game, group, _) = Setup();
        int done = 0;
        game.Tweens.Fade(group, 1f, 0f).OnComplete(() => done++);
        // Creating the tween writes nothing, even with no time to wait; value and callback both
        // come with the next step.
        Assert.Equal(0f, group.Alpha);
        game.Step(F);
        Assert.Equal((1f, 1), (group.Alpha, done));
    }

    [Fact]
    public void A_destroyed_object_or_a_bad_duration_is_refused_at_once()
    {
        var (game, group, node) = Setup();
        // Each refusal comes from the call itself, before a frame runs. The node is destroyed last
        // because the loop check needs a fade that is otherwise valid.
        Assert.Throws<ArgumentOutOfRangeException>(() => game.Tweens.Fade(group, 1f, float.NaN));
        Assert.Throws<ArgumentOutOfRangeException>(() => game.Tweens.Fade(group, 1f, 0.3f).SetLoops(0));
        node.Destroy();
        Assert.Throws<InvalidOperationException>(() => game.Tweens.Fade(group, 1f, 0.3f));
    }

    private sealed class TweenMaker : Controller
    {
        public AlphaGroup Group = null!;
        public Tween? Made;
        public bool InStart;
        protected internal override void Start()
        {
            if (InStart) Made = Game.Tweens.Fade(Group, 1f, 1f);
        }
        /// <summary>
        /// The null check lets Update start a single fade however many frames run, and none when
        /// Start has already made it.
        /// </summary>
        protected internal override void Update() => Made ??= Game.Tweens.Fade(Group, 1f, 1f);
    }
}
