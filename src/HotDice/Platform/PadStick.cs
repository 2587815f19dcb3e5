namespace HotDice.Platform;

/// <summary>
/// Turns a stick's position into D-pad presses: a push past <see cref="Threshold"/> presses its direction once,
/// a push held presses again after <see cref="FirstRepeat"/>, then every <see cref="Repeat"/>, as a held key
/// repeats; back inside <see cref="Release"/> it lets go. Times are the host's real seconds.
/// </summary>
public sealed class PadStick
{
    public const float Threshold = 0.6f, Release = 0.35f;
    public const float FirstRepeat = 0.4f, Repeat = 0.15f;

    private PadButton? _held;
    private float _untilRepeat;

    /// <summary>The direction to press this frame, or null. <paramref name="y"/> points down, as the pads report it.</summary>
    public PadButton? Update(float x, float y, float deltaSeconds)
    {
        if (!float.IsFinite(x)) x = 0;
        if (!float.IsFinite(y)) y = 0;
        float ax = Math.Abs(x), ay = Math.Abs(y);
        float reach = Math.Max(ax, ay);
        if (_held is { } held)
        {
            if (reach < Release || Direction(x, y) != held)
            {
                _held = null;
                if (reach < Threshold) return null;
            }
            else
            {
                _untilRepeat -= Math.Max(0, deltaSeconds);
                if (_untilRepeat > 0) return null;
                _untilRepeat += Repeat;
                if (_untilRepeat <= 0) _untilRepeat = Repeat;
                return held;
            }
        }
        if (reach < Threshold) return null;
        _held = Direction(x, y);
        _untilRepeat = FirstRepeat;
        return _held;
    }

    private static PadButton Direction(float x, float y) =>
        Math.Abs(x) >= Math.Abs(y) ? (x < 0 ? PadButton.Left : PadButton.Right) : (y < 0 ? PadButton.Up : PadButton.Down);
}
