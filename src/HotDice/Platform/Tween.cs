using System.Numerics;

namespace HotDice.Platform;

public enum LoopType
{
    /// <summary>Each loop starts again from the start value.</summary>
    Restart,
    /// <summary>Loops alternate forwards and backwards.</summary>
    PingPong,
}

/// <summary>
/// A value moved from a start to an end over a duration of game time, along an easing curve. It belongs
/// to a view object: when that object is destroyed (its scene unloaded) the tween dies without completing.
/// </summary>
public sealed class Tween
{
    private const float EndTolerance = 1e-5f;
    private readonly Action<float> _apply;
    private Action? _onComplete;

    internal Tween(ViewObject target, float duration, Action<float> apply, long createdFrame)
    {
        Target = target;
        Duration = Math.Max(0f, duration);
        _apply = apply;
        CreatedFrame = createdFrame;
    }

    public ViewObject Target { get; }
    public float Duration { get; }
    public Ease Ease { get; private set; } = Ease.Linear;
    /// <summary>Loops to play; -1 plays without end.</summary>
    public int Loops { get; private set; } = 1;
    public LoopType LoopType { get; private set; } = LoopType.Restart;
    /// <summary>Game time played so far, over all loops.</summary>
    public float Elapsed { get; private set; }
    public bool IsComplete { get; private set; }
    public bool IsKilled { get; private set; }
    public bool IsActive => !IsComplete && !IsKilled;
    /// <summary>Held where it is: it does not move and does not count as running (an idle host may sleep).</summary>
    public bool IsPaused { get; set; }
    internal long CreatedFrame { get; }

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    /// <summary>Plays <paramref name="loops"/> times (-1: for ever), each loop restarting or turning back.</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        if (loops == 0 || loops < -1) throw new ArgumentOutOfRangeException(nameof(loops), "Loops must be -1 (endless) or at least 1.");
        Loops = loops;
        LoopType = type;
        return this;
    }

    /// <summary>Runs once, after the last loop has written its end value; never for an endless or killed tween.</summary>
    public Tween OnComplete(Action action)
    {
        _onComplete += action;
        return this;
    }

    /// <summary>Stops where it is; the completion callback does not run.</summary>
    public void Kill() => IsKilled = true;

    internal void Advance(float dt)
    {
        if (!IsActive) return;
        if (Target.IsDestroyed)
        {
            Kill();
            return;
        }
        Elapsed += dt;
        bool endless = Loops < 0;
        float total = endless ? float.PositiveInfinity : Loops * Duration;
        // Frames of 1/60 s add up a hair short of the duration in floats; that hair should not cost a frame.
        if (Duration <= 0f || Elapsed >= total - EndTolerance)
        {
            // The last loop of a ping-pong that turned back ends at the start value.
            bool backwards = LoopType == LoopType.PingPong && Loops % 2 == 0;
            _apply(backwards ? 0f : 1f);
            if (endless) return;
            IsComplete = true;
            _onComplete?.Invoke();
            return;
        }
        int loop = (int)MathF.Floor(Elapsed / Duration);
        float t = (Elapsed - loop * Duration) / Duration;
        if (LoopType == LoopType.PingPong && loop % 2 == 1) t = 1f - t;
        _apply(Easing.Evaluate(Ease, t));
    }

    internal static Action<float> Lerp(float from, float to, Action<float> set) => p => set(from + (to - from) * p);

    internal static Action<float> Lerp(Vector2 from, Vector2 to, Action<Vector2> set) => p => set(Vector2.Lerp(from, to, p));
}
