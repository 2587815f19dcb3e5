using HotDice.Modes.Single;
using HotDice.Platform;
using HotDice.Shell;

namespace HotDice.Tests.Single;

/// <summary>A single-player game on a virtual clock whose dice land where the test says.</summary>
public sealed class SingleGame(int screenHeight = Canvas.Height, MemoryPreferenceStore? prefs = null, IAdSdk? ads = null,
    RuntimePlatform platform = RuntimePlatform.Desktop, BuildSettings? settings = null)
    : BoardGame<DiceRoll, Dice>(SceneNames.Game, screenHeight, prefs, ads, platform, settings)
{
    public new HeadlessAdSdk Ads => base.Ads as HeadlessAdSdk
        ?? throw new InvalidOperationException("This game runs on the SDK its test passed in; use that one.");
}
