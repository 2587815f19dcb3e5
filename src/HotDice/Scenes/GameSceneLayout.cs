/*
 * Builds the single-player screen around one DiceRoll, created first because the table, coach,
 * round panel, game-over panel and review are all handed that same board.
 */
using HotDice.Modes.Single;
using HotDice.Platform;
using HotDice.Shell;
using HotDice.Shell.Words;

namespace HotDice.Scenes;

/// <summary>The single-player screen.</summary>
public sealed class GameSceneLayout : ISceneLayout
{
    public string Name => SceneNames.Game;

    /// <summary>
    /// The coach made early is kept for the review step, and the pause menu takes a delegate, so
    /// DiceRoll.Rules is read when invoked, not during the build.
    /// </summary>
    public void Build(Game game, ViewObject root)
    {
        Managers.Place(root);
        var board = root.AddChild("dices").Add(new DiceRoll());
        TableLayout.Build<DiceRoll, Dice>(root, board);
        RecordSide[] sides = [new(Texts.Get(TextKey.You), Palette.Gold)];
        var coach = CoachLayout.Table(root, board, [true], sides, winChance: false, bothSides: false);
        // Under the panels: the scoring reference of the landscape table is built here.
        TableLayout.Shapes(root);
        // Handlers go in as method names; nameof makes a rename break the build here.
        TableLayout.RoundPanel(root, board, nameof(DiceRoll.NextRound), nameof(DiceRoll.UnFarkleBtnPressed));
        TableLayout.BuildGameOver(root, board);
        CoachLayout.Review(board, coach);
        TableLayout.BuildReview(root, board);
        PauseMenuLayout.Build(root, () => DiceRoll.Rules);
        MatchRecordLayout.DiceStats(root, board, sides);
        TableLayout.OwnName(root, board, ("scorecaption", TextKey.YourScore), ("statsside0", TextKey.You));
    }
}
