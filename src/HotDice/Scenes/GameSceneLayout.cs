using HotDice.Modes.Single;
using HotDice.Platform;
using HotDice.Shell;

namespace HotDice.Scenes;

/// <summary>The single-player screen.</summary>
public sealed class GameSceneLayout : ISceneLayout
{
    public string Name => SceneNames.Game;

    public void Build(Game game, ViewObject root)
    {
        Managers.Place(root);
        var board = root.AddChild("dices").Add(new DiceRoll());
        TableLayout.Build<DiceRoll, Dice>(root, board);
        // Under the panels: the scoring reference of the landscape table is built here.
        TableLayout.Shapes(root);
        TableLayout.RoundPanel(root, board, nameof(DiceRoll.NextRound), nameof(DiceRoll.UnFarkleBtnPressed));
        TableLayout.BuildGameOver(root, board);
        TableLayout.BuildReview(root, board);
        PauseMenuLayout.Build(root);
        MatchRecordLayout.DiceStats(root, board, [new RecordSide("YOU", Palette.Gold)]);
    }
}
