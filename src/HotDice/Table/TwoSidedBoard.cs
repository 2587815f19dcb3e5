using HotDice.Platform;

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
        if (!humanTurn) currentRound++;
    }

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
