using HotDice.Platform;
using HotDice.Shell;

namespace HotDice.Modes.Single;

/// <summary>Keeps the single-player record by the record rule; nothing in the game calls it yet.</summary>
public sealed class SinglePlayerGame : Controller
{
    public void SaveHighScore(int score) => PrefKeys.SaveRecord(Game.Preferences, PrefKeys.HighScore, score);
}
