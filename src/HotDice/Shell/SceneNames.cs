namespace HotDice.Shell;

/// <summary>The scenes by the names the game loads them.</summary>
public static class SceneNames
{
    public const string MainMenu = "MainMenu";
    public const string Game = "GameScene";
    public const string AiGame = "AiGameScene";
    public const string TwoPlayerGame = "TwoPlayerGameScene";
    public const string OnlineGame = "OnlineGameScene";
}
