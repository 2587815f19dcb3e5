/*
 * Names four scenes as constants, whose values are compiled into the code using them.
 */
namespace HotDice.Scenes;

public static class SceneNames
{
    public const string MainMenu = "MainMenu";
    public const string Game = "GameScene";
    public const string AiGame = "AiGameScene";
    public const string TwoPlayerGame = "TwoPlayerGameScene";
}
