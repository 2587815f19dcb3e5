using HotDice.Platform;

namespace HotDice.Scenes;

public static class SceneCatalog
{
    public static IEnumerable<ISceneLayout> All() => [new MainMenuLayout(), new GameSceneLayout(), new TwoPlayerGameSceneLayout()];
}
