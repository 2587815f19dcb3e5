using HotDice.Modes.Single;
using HotDice.Platform;
using HotDice.Shell;

namespace HotDice.Tests.Single;

/// <summary>A single-player game on a virtual clock whose dice land where the test says.</summary>
public sealed class SingleGame(int screenHeight = Canvas.Height, MemoryPreferenceStore? prefs = null, IAdSdk? ads = null)
    : BoardGame<DiceRoll, Dice>(SceneNames.Game, screenHeight, prefs, ads)
{
    public new HeadlessAdSdk Ads => (HeadlessAdSdk)base.Ads;
}
