using System.Numerics;

namespace HotDice.Platform;

/// <summary>
/// The running tweens of one game, moved once a frame by the frame's game time, so the time scale holds
/// or slows them. A tween made between frames or in a start callback moves on the coming frame; one made
/// during a frame's updates first moves on the next frame. Tweens move in the order
/// they were made: of two tweens writing the same value, the later one's write stands.
/// </summary>
public sealed class Tweens
{
    private readonly GameClock _clock;
    private readonly List<Tween> _running = [];
    private readonly List<Tween> _pass = [];

    public Tweens(GameClock clock) => _clock = clock;

    public int Running => _running.Count(t => t.IsActive && !t.Target.IsDestroyed);

    /// <summary>Whether any tween still moves; asked by an idle host every frame, so it allocates nothing.</summary>
    public bool AnyRunning
    {
        get
        {
            foreach (var t in _running)
                if (t.IsActive && !t.IsPaused && !t.Target.IsDestroyed) return true;
            return false;
        }
    }

    /// <summary>Fades an alpha group from its current alpha to <paramref name="to"/>.</summary>
    public Tween Fade(AlphaGroup group, float to, float seconds) =>
        Add(group.Owner, seconds, Tween.Lerp(group.Alpha, to, a => group.Alpha = a));

    /// <summary>Scales an object from its current scale to <paramref name="to"/>.</summary>
    public Tween ScaleTo(ViewObject obj, Vector2 to, float seconds) =>
        Add(obj, seconds, Tween.Lerp(obj.Scale, to, s => obj.Scale = s));

    /// <summary>Any value: <paramref name="apply"/> gets the eased progress from 0 to 1.</summary>
    public Tween Custom(ViewObject owner, float seconds, Action<float> apply) => Add(owner, seconds, apply);

    /// <summary>Kills every tween of an object.</summary>
    public void KillAll(ViewObject target)
    {
        foreach (var t in _running)
            if (t.Target == target) t.Kill();
    }

    public IEnumerable<Tween> Of(ViewObject target) => _running.Where(t => t.Target == target && t.IsActive);

    private Tween Add(ViewObject target, float seconds, Action<float> apply)
    {
        if (target.IsDestroyed) throw new InvalidOperationException($"Cannot tween '{target.Name}': it is destroyed.");
        if (!float.IsFinite(seconds) || seconds < 0) throw new ArgumentOutOfRangeException(nameof(seconds), "A tween lasts a finite time of 0 or more.");
        var t = new Tween(target, seconds, apply, _clock.Frame);
        _running.Add(t);
        return t;
    }

    /// <summary>Moves every tween by the frame's game time; completion callbacks may start or kill tweens.</summary>
    internal void Advance()
    {
        float dt = _clock.DeltaTime;
        _pass.Clear();
        _pass.AddRange(_running);
        foreach (var t in _pass)
            if (t.CreatedFrame < _clock.Frame && !t.IsPaused) t.Advance(dt);
        _pass.Clear();
        ForgetEnded();
    }

    /// <summary>Drops ended tweens and those whose object is gone (a scene load destroys them without completion).</summary>
    internal void ForgetEnded()
    {
        foreach (var t in _running)
            if (t.Target.IsDestroyed) t.Kill();
        _running.RemoveAll(t => !t.IsActive);
    }
}
