using HotDice.Platform;
using HotDice.Table;

namespace HotDice.Monkey;

/// <summary>What the monkey reads of a board, whatever its class: totals, columns, the round and the table.</summary>
public sealed record BoardView(
    Controller Board,
    IReadOnlyList<(string Side, int Total, HistoryColumn Column)> Sides,
    int CurrentRound,
    int CurrentRow,
    bool PanelOpen,
    bool GameOver,
    BoardState State,
    int NumberOfDicesToRoll,
    bool FarkleChecked,
    bool FarkleCheck,
    bool DiceRolling,
    bool TableTakesInput,
    bool DieToSetAside,
    bool DieToTakeBack)
{
    /// <summary>Reads the board on "dices" of the active scene, or null when the scene has none.</summary>
    public static BoardView? Of(Game game)
    {
        var board = game.Find("dices")?.Get<Controller>();
        if (board is null) return null;
        for (var t = board.GetType(); t is not null; t = t.BaseType)
        {
            if (!t.IsGenericType || t.GetGenericTypeDefinition() != typeof(TableBoard<>)) continue;
            var read = typeof(BoardView).GetMethod(nameof(Read), System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!
                .MakeGenericMethod(t.GetGenericArguments()[0]);
            return (BoardView)read.Invoke(null, [board, game])!;
        }
        return null;
    }

    /// <summary>Per board class: the sides it keeps beyond the first (filled in as boards join the monkey).</summary>
    public static readonly Dictionary<Type, Func<Controller, IEnumerable<(string, int, HistoryColumn)>>> ExtraSides = [];

    private static BoardView Read<TB>(TB board, Game game) where TB : TableBoard<TB>
    {
        using var _ = game.Enter();
        var sides = new List<(string, int, HistoryColumn)> { ("first", board.score, board.history) };
        if (ExtraSides.TryGetValue(typeof(TB), out var extra)) sides.AddRange(extra(board));
        bool rolling = board.dices.Any(d => d.ActiveInHierarchy && d.GetAll<Controller>().OfType<DieBase<TB>>().Any(x => x.IsRolling));
        bool panel = board.roundpanel.ActiveSelf;
        bool over = board.gameOverPanel.ActiveSelf || board.reviewPanel.ActiveSelf;
        var state = TableBoard<TB>.State;
        bool toSetAside = board.dices.Any(d => d.ActiveInHierarchy && !state.selectedDices.ContainsKey(d));
        bool toTakeBack = board.CurrentRow1() is { } row && row.Any(c => c.Get<Button>() is { Interactable: true });
        return new BoardView(board, sides, board.currentRound, board.currentRow, panel, over, state,
            board.numberOfDicesToRoll, board.farkleChecked, board.farkleCheck, rolling, ReachesTable(game), toSetAside, toTakeBack);
    }

    /// <summary>True when something on top (a pause or ad panel, a covering panel) keeps taps off the table.</summary>
    private static bool ReachesTable(Game game)
    {
        var roll = game.Find("rollbtn");
        if (roll is null) return false;
        var items = game.BuildDrawList();
        var it = items.FirstOrDefault(i => i.Object == roll);
        if (it.Object is null) return false;
        var centre = new System.Numerics.Vector2(it.Bounds.X + it.Bounds.Width / 2, it.Bounds.Y + it.Bounds.Height / 2);
        return game.HitTest(centre) == roll;
    }
}
