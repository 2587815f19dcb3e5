/*
 * Checks the order in which TimedQueue runs its actions, using plain numbers as times and no game.
 */
using HotDice.Platform;

namespace HotDice.Tests.Platform;

public class TimedQueueTests
{
    [Fact]
    public void Due_actions_run_by_time_then_in_the_order_added_and_later_ones_wait()
    {
        var q = new TimedQueue();
        var ran = new List<string>();
        q.Add(2, () => ran.Add("b"));
        q.Add(1, () => ran.Add("a"));
        q.Add(2, () => ran.Add("c"));
        q.Add(3, () => ran.Add("late"));
        // The limit is inclusive, so both actions at 2 run; the one at 3 stays and becomes the
        // next due.
        q.RunDue(2);
        Assert.Equal(["a", "b", "c"], ran);
        Assert.Equal(3, q.NextDue());
    }

    [Fact]
    public void An_action_added_while_running_runs_in_the_same_call_only_when_already_due()
    {
        var q = new TimedQueue();
        var ran = new List<string>();
        q.Add(1, () =>
        {
            ran.Add("first");
            // Already due at 1, so the running RunDue picks it up, whereas a game's zero-delay
            // Invoke waits a frame.
            q.Add(1, () => ran.Add("now too"));
            q.Add(5, () => ran.Add("later"));
        });
        q.RunDue(1);
        Assert.Equal(["first", "now too"], ran);
        Assert.Equal(1, q.Count);
        // An empty queue answers infinity, so callers need no special case for it.
        Assert.Equal(double.PositiveInfinity, new TimedQueue().NextDue());
    }
}
