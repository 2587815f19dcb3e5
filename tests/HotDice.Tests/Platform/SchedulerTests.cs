/*
 * Pins down when delayed calls, tasks and fixed ticks run and in what order. Each test schedules
 * work on the probe from Setup, moves time on and compares the journal or the tick count. Step
 * runs one frame of the given length, while Advance covers a span in frames, so Step is used where
 * several things must fall into the same frame. Due times are in game time, which TimeScale slows
 * or stops.
 */
using HotDice.Platform;

namespace HotDice.Tests.Platform;

public class SchedulerTests
{
    /// <summary>
    /// The zero-length step lets the probe's Start run without moving the clock, and clearing the
    /// journal then leaves only what the test itself causes.
    /// </summary>
    private static (Game game, Probe probe) Setup()
    {
        var game = new Game();
        Probe? probe = null;
        game.RegisterScene(new Harness.LambdaScene("s", (_, root) => probe = root.AddChild("probe").Add(new Probe())));
        game.LoadSceneNow("s");
        game.Step(0);
        probe!.Journal.Clear();
        return (game, probe);
    }

    [Fact]
    public void Calls_due_together_run_in_the_order_they_were_scheduled()
    {
        var (game, p) = Setup();
        p.Invoke(nameof(Probe.C), 0.5f);
        p.Invoke(nameof(Probe.A), 0.5f);
        p.Invoke(nameof(Probe.B), 0.5f);
        game.Advance(0.6f);
        Assert.Equal(["p:C", "p:A", "p:B"], p.Journal);
    }

    [Fact]
    public void Calls_passed_in_one_long_frame_run_by_due_time_then_by_order()
    {
        var (game, p) = Setup();
        p.Invoke(nameof(Probe.A), 0.3f);
        p.Invoke(nameof(Probe.B), 0.1f);
        p.Invoke(nameof(Probe.C), 0.3f);
        // One frame passes all three due times: B at 0.1 comes first, then A and C, which tie at
        // 0.3 and keep the order they were scheduled in.
        game.Step(0.5f);
        Assert.Equal(["p:B", "p:A", "p:C"], p.Journal);
    }

    [Fact]
    public void A_call_does_not_run_before_its_time()
    {
        var (game, p) = Setup();
        p.Invoke(nameof(Probe.A), 0.2f);
        game.Advance(0.15f);
        Assert.Empty(p.Journal);
        game.Advance(0.06f);
        Assert.Equal(["p:A"], p.Journal);
    }

    [Fact]
    public void Cancel_by_name_drops_only_that_method()
    {
        var (game, p) = Setup();
        p.Invoke(nameof(Probe.A), 0.1f);
        p.Invoke(nameof(Probe.B), 0.1f);
        p.Invoke(nameof(Probe.A), 0.2f);
        Assert.True(p.IsInvoking(nameof(Probe.A)));
        // A is pending twice, at 0.1 and 0.2, and a single cancel drops both.
        p.CancelInvoke(nameof(Probe.A));
        Assert.False(p.IsInvoking(nameof(Probe.A)));
        game.Advance(0.5f);
        Assert.Equal(["p:B"], p.Journal);
    }

    [Fact]
    public void Calls_made_after_others_ran_or_were_cancelled_run_once_each_at_their_own_time()
    {
        var (game, p) = Setup();
        p.Invoke(nameof(Probe.A), 0.1f);
        p.Invoke(nameof(Probe.B), 0.1f);
        p.CancelInvoke(nameof(Probe.B));
        game.Advance(0.15f);
        // The places of the call that ran and the one cancelled are taken by the next calls.
        p.Invoke(nameof(Probe.C), 0.2f);
        // The clock stands near 0.15, so C is due near 0.35 and B near 0.25. After the next 0.15
        // only B has run, which shows that neither took over the due time or the cancelled state
        // of an earlier call.
        p.Invoke(nameof(Probe.B), 0.1f);
        p.Invoke(nameof(Probe.A), 0.3f);
        p.CancelInvoke(nameof(Probe.A));
        game.Advance(0.15f);
        Assert.Equal(["p:A", "p:B"], p.Journal);
        Assert.False(p.IsInvoking(nameof(Probe.B)));
        Assert.True(p.IsInvoking(nameof(Probe.C)));
        game.Advance(0.5f);
        Assert.Equal(["p:A", "p:B", "p:C"], p.Journal);
    }

    [Fact]
    public void A_call_can_cancel_one_due_with_it_and_a_call_scheduled_while_running_waits_a_frame()
    {
        var (game, p) = Setup();
        p.Invoke(nameof(Probe.CancelsB), 0.1f);
        p.Invoke(nameof(Probe.B), 0.1f);
        p.Invoke(nameof(Probe.SchedulesA), 0.1f);
        // All three calls are due in this frame. The first removes B before its turn, and the
        // zero-delay A scheduled by the third is left for the next frame, so a call that
        // reschedules itself with no delay can't hold up a frame forever.
        game.Step(0.15f);
        Assert.Equal(["p:cancelB", "p:schedA"], p.Journal);
        game.Step(Harness.Frame);
        Assert.Equal(["p:cancelB", "p:schedA", "p:A"], p.Journal);
    }

    [Fact]
    public void A_task_started_from_a_task_runs_its_first_step_at_once_and_then_in_start_order()
    {
        var (game, p) = Setup();
        p.StartTask(p.StartsAnother());
        Assert.Equal(["outer:0", "inner:0"], p.Journal);
        game.Advance(0.2f);
        // Inner began its wait first, yet outer resumes first: tasks due together go by when they
        // were started, not by when they began to wait.
        Assert.Equal(["outer:0", "inner:0", "outer:1", "inner:1"], p.Journal);
    }

    [Fact]
    public void Scheduling_an_unknown_method_fails_at_once()
    {
        var (_, p) = Setup();
        // The name is checked when the call is scheduled, so a wrong name shows at its source and
        // not a second later.
        Assert.Throws<InvalidOperationException>(() => p.Invoke("NoSuchMethod", 1f));
    }

    [Fact]
    public void Tasks_started_together_with_the_same_waits_resume_in_start_order()
    {
        var (game, p) = Setup();
        p.StartTask(p.Steps("x", 0.03f, 0.03f));
        p.StartTask(p.Steps("y", 0.03f, 0.03f));
        p.StartTask(p.Steps("z", 0.03f, 0.03f));
        Assert.Equal(["x:0", "y:0", "z:0"], p.Journal);
        game.Advance(0.2f);
        Assert.Equal(["x:0", "y:0", "z:0", "x:1", "y:1", "z:1", "x:2", "y:2", "z:2"], p.Journal);
    }

    [Fact]
    public void A_task_waits_its_seconds_of_game_time()
    {
        var (game, p) = Setup();
        p.StartTask(p.Steps("t", 1f));
        game.Advance(0.95f);
        Assert.Equal(["t:0"], p.Journal);
        game.Advance(0.1f);
        Assert.Equal(["t:0", "t:1"], p.Journal);
    }

    [Fact]
    public void Time_scale_zero_freezes_calls_and_tasks_and_one_resumes_them()
    {
        var (game, p) = Setup();
        p.Invoke(nameof(Probe.A), 0.5f);
        p.StartTask(p.Steps("t", 0.5f));
        game.Clock.TimeScale = 0;
        game.Advance(5f);
        Assert.Equal(["t:0"], p.Journal);
        // Five seconds pass at scale 0 without moving the clock, so the full 0.5 is still to wait
        // once the scale is back at 1.
        Assert.Equal(0, game.Clock.Time);
        game.Clock.TimeScale = 1;
        game.Advance(0.55f);
        Assert.Equal(["t:0", "p:A", "t:1"], p.Journal);
    }

    [Fact]
    public void Hiding_the_object_stops_its_tasks_but_not_its_calls()
    {
        var (game, p) = Setup();
        p.StartTask(p.Steps("t", 0.1f, 0.1f));
        p.Invoke(nameof(Probe.A), 0.15f);
        // Hiding drops the task before its first wait ends, so t:1 never comes; the call due at
        // 0.15 still runs on the hidden object.
        p.Owner.SetActive(false);
        game.Advance(0.5f);
        Assert.Equal(["t:0", "p:disable", "p:A"], p.Journal);
    }

    /// <summary>
    /// Fifty per second is one tick per 0.02 of game time, so a frame of 0.007 often has none and
    /// one of 1/30 has one or two. The test allows one tick either way for where the last frame
    /// ends.
    /// </summary>
    [Theory]
    [InlineData(1f / 60, 50)]
    [InlineData(1f / 30, 50)]
    [InlineData(0.02f, 50)]
    [InlineData(0.007f, 50)]
    public void Fixed_ticks_come_fifty_times_per_second_of_game_time(float frame, int expected)
    {
        var (game, p) = Setup();
        game.Advance(1f, frame);
        Assert.InRange(p.Ticks, expected - 1, expected + 1);
    }

    [Fact]
    public void Fixed_ticks_follow_the_time_scale()
    {
        var (game, p) = Setup();
        game.Clock.TimeScale = 0.5f;
        game.Advance(1f);
        // One second at half speed is 0.5 of game time, or 25 ticks.
        Assert.InRange(p.Ticks, 24, 26);
        game.Clock.TimeScale = 0;
        int before = p.Ticks;
        game.Advance(1f);
        Assert.Equal(before, p.Ticks);
    }

    [Fact]
    public void A_stalled_frame_catches_up_only_a_few_ticks()
    {
        var (game, p) = Setup();
        game.Step(10f);
        // Ten seconds would owe 500 ticks at the normal rate; the cap keeps one long frame from
        // running them all.
        Assert.Equal(Game.MaxFixedTicksPerFrame, p.Ticks);
    }
}
