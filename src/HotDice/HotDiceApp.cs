using HotDice.Platform;
using HotDice.Scenes;
using HotDice.Shell;
using HotDice.Shell.Words;

namespace HotDice;

/// <summary>Puts the game together: its scenes on a game with the given platform services.</summary>
public static class HotDiceApp
{
    public const string Title = "Hot Dice";
    public const string FirstScene = SceneNames.MainMenu;

    public static Game Create(GameServices? services = null, bool loadFirstScene = true)
    {
        var game = new Game(services, SceneCatalog.All());
        LanguageChoice.Start(game);
        if (loadFirstScene) game.LoadSceneNow(FirstScene);
        return game;
    }
}
