using HotDice.Platform;
using HotDice.Rules;
using HotDice.Table;

namespace HotDice.Monkey;

/// <summary>What the monkey reads of a board, whatever its class: totals, columns, the round, the table and its phase, beside what the screen shows.</summary>
public sealed record BoardView(
    Controller Board,
    IReadOnlyList<(string Side, int Total, HistoryColumn Column, TextLabel Shown)> Sides,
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
    bool DieToTakeBack,
    bool DiceReachable,
    TablePhase Phase)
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
    public static readonly Dictionary<Type, Func<Controller, IEnumerable<(string, int, HistoryColumn, TextLabel)>>> ExtraSides = [];

    [ThreadStatic] private static List<DrawItem>? s_items;
    private static List<DrawItem> Items => s_items ??= new List<DrawItem>(256);

    private static BoardView Read<TB>(TB board, Game game) where TB : TableBoard<TB>
    {
        using var _ = game.Enter();
        var sides = new List<(string, int, HistoryColumn, TextLabel)> { ("first", board.score, board.history, board.totalScore) };
        if (ExtraSides.TryGetValue(typeof(TB), out var extra)) sides.AddRange(extra(board));
        bool rolling = board.dices.Any(d => d.ActiveInHierarchy && d.GetAll<Controller>().OfType<DieBase<TB>>().Any(x => x.IsRolling));
        bool panel = board.roundpanel.ActiveSelf;
        bool over = board.gameOverPanel.ActiveSelf || board.reviewPanel.ActiveSelf;
        var state = TableBoard<TB>.State;
        var items = game.BuildDrawList(Items);
        bool toSetAside = board.dices.Any(d => d.ActiveInHierarchy && !state.selectedDices.ContainsKey(d));
        bool toTakeBack = board.CurrentRow1() is { } row && row.Any(c => c.Get<Button>() is { Interactable: true });
        return new BoardView(board, sides, board.currentRound, board.currentRow, panel, over, state,
            board.numberOfDicesToRoll, board.farkleChecked, board.farkleCheck, rolling, Reaches(game, items, game.Find("rollbtn")), toSetAside, toTakeBack,
            board.dices.Any(d => d.ActiveInHierarchy && Reaches(game, items, d)), board.Phase);
    }

    /// <summary>True when a tap at the middle of the object, as drawn, lands on it.</summary>
    private static bool Reaches(Game game, List<DrawItem> items, ViewObject? obj)
    {
        if (obj is null) return false;
        foreach (var it in items)
        {
            if (it.Object != obj) continue;
            return game.HitTest(new System.Numerics.Vector2(it.Bounds.X + it.Bounds.Width / 2, it.Bounds.Y + it.Bounds.Height / 2)) == obj;
        }
        return false;
    }
}
