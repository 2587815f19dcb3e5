using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace HotDice.Platform;

/// <summary>
/// Delayed calls and timed tasks on game time. Calls due by the same time run in the order they were
/// scheduled; tasks resume in the order they were started. Both wait while the time scale is 0.
/// </summary>
public sealed class Scheduler
{
    /// <summary>A call waiting for its time; once run or cancelled it is put back for a later call to reuse.</summary>
    private sealed class DelayedCall
    {
        public Controller Owner = null!;
        public string Name = "";
        public Action Action = null!;
        public double Due;
        public long Order;
        public bool Cancelled;
    }

    private readonly Stack<DelayedCall> _spareCalls = new();
    private static readonly Dictionary<(Type, string), MethodInfo> MethodCache = [];
    private readonly GameClock _clock;
    private readonly List<DelayedCall> _calls = [];
    private readonly List<TimedTask> _tasks = [];
    private long _order;

    public Scheduler(GameClock clock) => _clock = clock;

    public int PendingCalls => _calls.Count(c => !c.Cancelled);
    public int RunningTasks => _tasks.Count(t => !t.IsDone);

    /// <summary>
    /// The game time at which a call or a task is next due: now when a task waits for the next frame, infinity
    /// when nothing is pending. A host may sleep until then when nothing else moves.
    /// </summary>
    public double NextDue
    {
        get
        {
            double next = double.PositiveInfinity;
            foreach (var c in _calls)
                if (!c.Cancelled && c.Due < next) next = c.Due;
            foreach (var t in _tasks)
                if (!t.IsDone && t.ResumeAt < next) next = t.ResumeAt;
            return next;
        }
    }

    internal void Schedule(Controller owner, string methodName, float delay)
    {
        var action = owner.CallFor(methodName);
        var call = _spareCalls.Count > 0 ? _spareCalls.Pop() : new DelayedCall();
        call.Owner = owner;
        call.Name = methodName;
        call.Action = action;
        call.Due = _clock.Time + Math.Max(0f, delay);
        call.Order = _order++;
        call.Cancelled = false;
        _calls.Add(call);
    }

    /// <summary>The named parameterless method of a controller's class, looked up once a class and name.</summary>
    internal static MethodInfo ResolveMethod(
        [DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods)] Type type, string name)
    {
        lock (MethodCache)
        {
            if (MethodCache.TryGetValue((type, name), out var m)) return m;
            m = type.GetMethod(name, BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance, Type.EmptyTypes)
                ?? throw new InvalidOperationException($"{type.Name} has no parameterless method '{name}' to call later.");
            MethodCache[(type, name)] = m;
            return m;
        }
    }

    internal void Cancel(Controller owner, string name)
    {
        foreach (var c in _calls)
            if (c.Owner == owner && c.Name == name) c.Cancelled = true;
    }

    internal void CancelAll(Controller owner)
    {
        foreach (var c in _calls)
            if (c.Owner == owner) c.Cancelled = true;
    }

    internal bool IsPending(Controller owner, string name) =>
        _calls.Exists(c => !c.Cancelled && c.Owner == owner && c.Name == name);

    internal TimedTask StartTask(Controller owner, IEnumerator<Wait?> routine)
    {
        if (!owner.IsLive)
            throw new InvalidOperationException($"Cannot start a task on {owner.GetType().Name}: '{owner.Owner.Name}' is not active.");
        var task = new TimedTask(owner, routine, _order++);
        _tasks.Add(task);
        Advance(task);
        return task;
    }

    internal void StopTasks(Controller owner)
    {
        foreach (var t in _tasks)
            if (t.Owner == owner) t.IsDone = true;
    }

    internal void Forget(Controller owner)
    {
        CancelAll(owner);
        StopTasks(owner);
    }

    /// <summary>Runs every call due by now that was scheduled before this pass began.</summary>
    internal void RunDueCalls()
    {
        long passLimit = _order;
        while (true)
        {
            DelayedCall? next = null;
            foreach (var c in _calls)
            {
                if (c.Cancelled || c.Order >= passLimit || c.Due > _clock.Time) continue;
                if (next is null || c.Due < next.Due || (c.Due == next.Due && c.Order < next.Order)) next = c;
            }
            if (next is null) break;
            next.Cancelled = true;
            next.Action();
        }
        // The calls run or cancelled go back to the spares; the rest keep their order.
        int kept = 0;
        for (int i = 0; i < _calls.Count; i++)
        {
            var c = _calls[i];
            if (!c.Cancelled) _calls[kept++] = c;
            else
            {
                c.Owner = null!;
                c.Action = null!;
                _spareCalls.Push(c);
            }
        }
        _calls.RemoveRange(kept, _calls.Count - kept);
    }

    /// <summary>Resumes, in start order, every task whose wait is over; tasks started during the pass wait.</summary>
    internal void ResumeTasks()
    {
        int count = _tasks.Count;
        for (int i = 0; i < count; i++)
        {
            var t = _tasks[i];
            if (t.IsDone) continue;
            if (_clock.Frame < t.ResumeFrame || _clock.Time < t.ResumeAt) continue;
            Advance(t);
        }
        _tasks.RemoveAll(t => t.IsDone);
    }

    private void Advance(TimedTask task)
    {
        if (!task.Routine.MoveNext())
        {
            task.IsDone = true;
            return;
        }
        var wait = task.Routine.Current ?? Wait.NextFrame;
        task.ResumeFrame = _clock.Frame + 1;
        task.ResumeAt = _clock.Time + wait.Seconds;
    }
}
