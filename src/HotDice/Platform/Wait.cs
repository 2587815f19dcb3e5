using System.Collections.Concurrent;

namespace HotDice.Platform;

/// <summary>What a timed task waits for before its next step. Yielding null waits one frame.</summary>
public sealed class Wait
{
    private Wait(float seconds) => Seconds = seconds;

    /// <summary>Game-time seconds to wait; 0 means the next frame.</summary>
    public float Seconds { get; }

    public static readonly Wait NextFrame = new(0);

    /// <summary>
    /// A wait of that length. A wait holds nothing but its length, so one is kept for each length asked for (a
    /// die's flicker asks every frame) and shared by every game; past a few hundred lengths they are made afresh.
    /// </summary>
    public static Wait ForSeconds(float seconds)
    {
        if (!(seconds > 0)) return NextFrame;
        if (Kept.TryGetValue(seconds, out var wait)) return wait;
        wait = new Wait(seconds);
        if (Kept.Count < MaxKept) Kept.TryAdd(seconds, wait);
        return wait;
    }

    private const int MaxKept = 256;
    private static readonly ConcurrentDictionary<float, Wait> Kept = new();
}

/// <summary>A running timed task; <see cref="IsDone"/> once it ended or was stopped.</summary>
public sealed class TimedTask
{
    internal TimedTask(Controller owner, IEnumerator<Wait?> routine, long order)
    {
        Owner = owner;
        Routine = routine;
        Order = order;
    }

    public Controller Owner { get; }
    internal IEnumerator<Wait?> Routine { get; }
    internal long Order { get; }
    internal double ResumeAt;
    internal long ResumeFrame;
    public bool IsDone { get; internal set; }

    /// <summary>Ends the task before its next step; one that has ended stays ended.</summary>
    public void Stop() => IsDone = true;
}
