using HotDice.Platform;

namespace HotDice.Shell;

/// <summary>
/// The "?" on a board: the scoring page straight over the game. It lies under the board's panels, so it is
/// covered with everything else while one is up.
/// </summary>
public sealed class ScoringCardScript : Controller
{
    /// <summary>The screen's pause menu, whose how-to viewer shows the card; set by the layout that builds both.</summary>
    public PauseMenuScript? pause;

    protected internal override void Start()
    {
        if (pause is null) throw new InvalidOperationException($"The scoring card '{Owner.Name}' has no pause menu to open the card with.");
    }

    public void Open() => pause?.ScoringCard();
}
