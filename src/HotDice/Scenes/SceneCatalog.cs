/*
 * Gathers the layouts of the menu and the game boards into one sequence.
 */
using HotDice.Platform;

namespace HotDice.Scenes;

/// <summary>Every scene of the game.</summary>
public static class SceneCatalog
{
    /// <summary>
    /// Each call makes new layout objects; SampleTextScene, meant for tests, is not among them.
    /// </summary>
    public static IEnumerable<ISceneLayout> All() =>
        [new MainMenuLayout(), new GameSceneLayout(), new AiGameSceneLayout(), new TwoPlayerGameSceneLayout(), new OnlineGameSceneLayout()];
}
