using HotDice.Platform;
using HotDice.Rules;
using HotDice.Shell;

namespace HotDice.Table;

/// <summary>
/// A match of two sides on one table, taking turns: the first side (<see cref="TableBoard{TSelf}.firstSide"/>)
/// plays while <see cref="humanTurn"/> is set, the second while <see cref="aiTurn"/> is. A turn's points or its
/// farkle go to the side on turn, and the round number moves on once the second side has played.
/// </summary>
public abstract class TwoSidedBoard<TSelf> : TableBoard<TSelf> where TSelf : TwoSidedBoard<TSelf>
{
    public Side secondSide = new();

    public bool humanTurn = true;
    public bool aiTurn;

    /// <summary>Where the match stands against its end, moved on as each turn is settled.</summary>
    public MatchEnd matchEnd = MatchEnd.Start;
    private MatchEnd _endBeforeTurn = MatchEnd.Start;
    private readonly int[] _totals = new int[2];

    /// <summary>True once the rules end the match: the target reached, and any last turns played.</summary>
    public bool MatchOver => matchEnd.IsOver;

    /// <summary>
    /// The side that won once <see cref="MatchOver"/> (a tie stays with the side that reached the target first);
    /// before that, the side ahead.
    /// </summary>
    public int Winner => matchEnd.IsOver ? matchEnd.Winner : secondSide.total > firstSide.total ? 1 : 0;

    /// <summary>The side on turn plays its last turn: the other reached the target.</summary>
    public bool LastTurnOnShow => matchEnd.Phase == EndPhase.LastTurns;

    public override int LastTurnToPass => LastTurnOnShow ? SideAt(matchEnd.Reacher).total : -1;

    public int scoreAI { get => secondSide.total; set => secondSide.total = value; }
    public TextLabel totalScoreAI { get => secondSide.totalLabel; set => secondSide.totalLabel = value; }
    public List<TextLabel> roundScoresAI => secondSide.history.roundScores;

    /// <summary>The side whose turn it is.</summary>
    protected Side OnTurn => SideAt(SideOnTurn);

    /// <summary>Passing the turn: the second side plays when the first did, and the other way round.</summary>
    protected void PassTurn()
    {
        aiTurn = humanTurn;
        humanTurn = !humanTurn;
    }

    /// <summary>True once a side's total has reached <paramref name="points"/>.</summary>
    protected bool SomeSideReached(int points) => firstSide.total >= points || secondSide.total >= points;

    /// <summary>Writes <paramref name="points"/> banked by the side on turn into its history line and total.</summary>
    protected void BankForSideOnTurn(int points)
    {
        var side = OnTurn;
        var line = side.SpawnLine(Game, currentRound + 1, LineStep);
        side.Add(points);
        ShowBanked(line, points);
        EndSideTurn();
    }

    /// <summary>The side on turn farkled: a red 0 in its history, and the round's points are gone.</summary>
    protected void FarkleForSideOnTurn()
    {
        var side = OnTurn;
        var line = side.SpawnLine(Game, currentRound + 1, LineStep);
        Game.Log.Log(side.farkleLog);
        roundScore = 0;
        ShowFarkled(line);
        EndSideTurn();
    }

    private void EndSideTurn()
    {
        _endBeforeTurn = matchEnd;
        (_totals[0], _totals[1]) = (firstSide.total, secondSide.total);
        matchEnd = matchEnd.AfterTurn(Rules, SideOnTurn, _totals);
        if (matchEnd.Phase == EndPhase.LastTurns && _endBeforeTurn.Phase == EndPhase.Playing) Game.Log.Log("last turn");
        if (!humanTurn) currentRound++;
    }

    /// <summary>A fresh match: nobody has reached the target.</summary>
    protected void StartMatchEnd() => matchEnd = _endBeforeTurn = MatchEnd.Start;

    protected override MatchEnd KeptEnd => matchEnd;

    /// <summary>A kept game carried on: its end, its side on turn.</summary>
    protected void RestoreTurn(SavedMatch kept)
    {
        matchEnd = _endBeforeTurn = kept.End;
        humanTurn = kept.SideOnTurn == 0;
        aiTurn = !humanTurn;
    }

    /// <summary>A settled turn taken back (an undone farkle): the end stands where it stood before it.</summary>
    protected void TakeBackTurnEnd() => matchEnd = _endBeforeTurn;

    /// <summary>Offers each side's total to its record, once per key (the best total of the sides that share it).</summary>
    protected bool SaveSideRecords()
    {
        bool made = false;
        string? firstKey = firstSide.recordKey, secondKey = secondSide.recordKey;
        if (firstKey is not null && firstKey == secondKey)
            return SaveRecord(firstKey, Math.Max(firstSide.total, secondSide.total));
        if (firstKey is not null) made |= SaveRecord(firstKey, firstSide.total);
        if (secondKey is not null) made |= SaveRecord(secondKey, secondSide.total);
        return made;
    }

    public override int SideCount => 2;
    protected override Side SideAt(int side) => side == 0 ? firstSide : secondSide;
    public override int SideOnTurn => humanTurn ? 0 : 1;
}
