namespace HotDice.Platform;

/// <summary>Keeps the toasts of a game with the real time they were shown; the renderer draws the fresh ones.</summary>
public sealed class ToastBoard(GameClock clock) : IToastPresenter
{
    public const float ShowSeconds = 2f;

    /// <summary>
    /// From the portrait canvas's foot to the lowest toast's: clear of the roll and collect buttons and of the
    /// farkle risk just above them (top at 1575).
    /// </summary>
    public const float BottomMargin = 360f;
    private readonly List<(string Message, double ShownAt)> _shown = [];

    public IReadOnlyList<(string Message, double ShownAt)> Shown => _shown;
    public IEnumerable<string> Messages => _shown.Select(s => s.Message);

    public void Show(string message) => _shown.Add((message, clock.UnscaledTime));

    /// <summary>Toasts still on screen, oldest first.</summary>
    public IEnumerable<(string Message, float Age)> Visible()
    {
        foreach (var (m, at) in _shown)
        {
            var age = (float)(clock.UnscaledTime - at);
            if (age < ShowSeconds) yield return (m, age);
        }
    }
}
