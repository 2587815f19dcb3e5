using HotDice.Platform;
using HotDice.Table;

namespace HotDice.Tests.Record;

/// <summary>What the match record must agree with: the history columns as the player reads them.</summary>
public static class RecordCheck
{
    /// <summary>The side's total after each of its rounds, summed from the points its history lines show.</summary>
    public static int[] TotalsFromHistory(HistoryColumn column)
    {
        int sum = 0;
        return [.. column.roundScores.Select(l => sum += int.Parse(l.Text))];
    }

    /// <summary>The chart on the shown game-over panel.</summary>
    public static LineChart Chart(Game game) => game.Require("chart").Require<LineChart>();

    /// <summary>A chart line as whole numbers: 0 at the start, then the total after each round.</summary>
    public static int[] Line(LineChart chart, int side) => [.. chart.Series[side].Values.Select(v => (int)v)];
}
