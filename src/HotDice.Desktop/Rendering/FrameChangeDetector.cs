using HotDice.Platform;

namespace HotDice.Desktop.Rendering;

/// <summary>
/// Tells whether a frame would look different from the last one drawn. An unchanged frame is not drawn
/// again (the window keeps showing it), which lets an idle menu use next to no CPU. The game counts every
/// change to what it shows where the change is made (<see cref="Game.ViewVersion"/>), so nothing here has
/// to list what the renderer reads; confetti and toasts count as change while they show. Damage to the
/// window is reported by the window layer (<see cref="Invalidate"/>); a redraw is still forced now and then
/// in case a report was missed, rarely enough that an idle screen costs next to nothing.
/// </summary>
public sealed class FrameChangeDetector
{
    public const double RefreshSeconds = 30;

    private long _lastVersion = -1;
    private (int W, int H) _lastSize = (-1, -1);
    private double _lastDrawnAt = double.NegativeInfinity;
    private bool _lastHadMotion;

    /// <summary>
    /// Records this frame's state and says whether it must be drawn. <paramref name="now"/> is any
    /// steadily rising clock in seconds; it only times the forced refresh.
    /// </summary>
    public bool NeedsDraw(Game game, IReadOnlyList<DrawItem> items, int toastsShowing, int width, int height, double now)
    {
        bool motion = toastsShowing > 0;
        for (int i = 0; i < items.Count && !motion; i++)
            motion = items[i].Object.Get<ParticleEffect>() is { IsPlaying: true };
        bool changed = motion || _lastHadMotion
            || (width, height) != _lastSize
            || now - _lastDrawnAt >= RefreshSeconds
            || game.ViewVersion != _lastVersion;
        _lastVersion = game.ViewVersion;
        _lastHadMotion = motion;
        _lastSize = (width, height);
        if (changed) _lastDrawnAt = now;
        return changed;
    }

    /// <summary>Whether the last frame had confetti or toasts, which move every frame.</summary>
    public bool Moving => _lastHadMotion;

    /// <summary>Forgets the last frame, so the next one is drawn whatever it shows.</summary>
    public void Invalidate() => _lastSize = (-1, -1);
}
