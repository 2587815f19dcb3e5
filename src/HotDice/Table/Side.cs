using HotDice.Platform;
using HotDice.Shell.Words;

namespace HotDice.Table;

/// <summary>
/// One side of a board: its banked total and the label showing it, its history column, the record its total
/// is offered to, its power-ups where it has them, and the debug lines its rounds write. A board is built
/// from one side, a match from two; whatever one side does the other does the same way.
/// </summary>
public sealed class Side : WiredGroup
{
    public int total;
    public TextLabel totalLabel = null!;
    public HistoryColumn history = new();

    /// <summary>The preference its total is offered to at game over; none for the computer.</summary>
    public string? recordKey;

    /// <summary>The two-player power-ups; none on the other boards.</summary>
    public PowerUps? powerUps;

    /// <summary>Written when a line is added to its history.</summary>
    public string spawnLog = "spawnH";

    /// <summary>Written when one of its rounds ends in a farkle.</summary>
    public string farkleLog = "Farkle ho gya";

    /// <summary>Adds a history line for round <paramref name="roundNumber"/>, scrolled into view; returns its score label.</summary>
    public TextLabel SpawnLine(Game game, int roundNumber, float step)
    {
        game.Log.Log(spawnLog);
        var label = history.Spawn(game, roundNumber, step);
        history.ScrollToNewest();
        return label;
    }

    /// <summary>Adds banked points to the total and shows it.</summary>
    public void Add(int points)
    {
        total += points;
        ShowTotal();
    }

    public void ShowTotal() => totalLabel.Text = Texts.Number(total);
}
