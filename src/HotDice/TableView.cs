using HotDice.Platform;
using HotDice.Rules;
using HotDice.Table;

namespace HotDice;

/// <summary>
/// The board of the running scene as a watcher outside the library reads it: the phase, the figures of the throw
/// on the table and the controls a player would press. It only reads; presses go through the game like taps.
/// </summary>
public readonly struct TableView
{
    private readonly ITableReadout _board;
    private readonly Game _game;

    private TableView(ITableReadout board, Game game) => (_board, _game) = (board, game);

    /// <summary>The board on the active scene's table, or null when the scene has none.</summary>
    public static TableView? Of(Game game) =>
        game.Find(TableName)?.Offering<ITableReadout>() is { } board ? new TableView(board, game) : null;

    /// <summary>The object every board's controller sits on.</summary>
    public const string TableName = "dices";

    public TablePhase Phase => _board.Phase;
    public TablePhase PhaseOnTurn => _board.PhaseOnTurn;
    public int SideOnTurn => _board.SideOnTurn;
    public int SideCount => _board.SideCount;
    public int TotalOf(int side) => _board.TotalOf(side);
    public int DiceThrown => _board.DiceThrown;
    public int DiceLeft => _board.DiceThrown - _board.DiceSetAside;
    public int RoundPoints => _board.RoundPoints;
    public IReadOnlyList<int> Landed => _board.Landed;
    public bool RollResting => _board.RollResting;
    public int FaceOf(int place) => _board.FaceOf(place);

    /// <summary>The rules the board plays by.</summary>
    public RuleSet Rules => _board.Rules;

    public ViewObject RollButton => _board.RollButton;
    public ViewObject Die(int place) => _board.Die(place);
    public ViewObject? CollectButton => _game.Find("collectbtn");
    /// <summary>The round-over panel's button that plays on (the next round, or the match's end).</summary>
    public ViewObject? NextRoundButton => _game.Find("nextroundbtn");
}
