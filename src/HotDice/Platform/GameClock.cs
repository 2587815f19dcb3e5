namespace HotDice.Platform;

/// <summary>
/// The game's clock. The host (or a test) advances it; game time runs at <see cref="TimeScale"/>
/// times real time, so 0 freezes everything that waits on game time.
/// </summary>
public sealed class GameClock
{
    public const float FixedStep = 0.02f;
    private float _timeScale = 1f;

    /// <summary>Game time in seconds since the game started.</summary>
    public double Time { get; internal set; }
    public double UnscaledTime { get; internal set; }
    /// <summary>Game-time length of the current frame (the fixed step inside a fixed tick).</summary>
    public float DeltaTime { get; internal set; }
    public float UnscaledDeltaTime { get; internal set; }
    public long Frame { get; internal set; }
    public long FixedTicks { get; internal set; }

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) && value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), "Time scale must be a finite value of 0 or more.");
    }
}
