using HotDice.Shell;

namespace HotDice;

/// <summary>The kept game as the host's tools see it: text to write and what a text on disk holds.</summary>
public static class KeptGames
{
    /// <summary>The slot the versus game is kept in.</summary>
    public static string VersusSlot => SavedMatch.SlotOf(SavedMode.Versus);

    /// <summary>
    /// A versus game of sequence <paramref name="n"/>, its history as long as n's remainder by 300, so a write spans
    /// several blocks and a kill can land inside one.
    /// </summary>
    public static string Sample(long n)
    {
        int rounds = (int)(n % 300);
        return new SavedMatch
        {
            Mode = SavedMode.Versus, Expert = n % 2 == 0, Sequence = n, Round = rounds, SideOnTurn = 0, Random = $"7:{n}",
            Sides = [new() { Total = 50 * rounds, Lines = [.. Enumerable.Repeat<int?>(50, rounds)] }, new() { Total = 0, Lines = [.. Enumerable.Repeat<int?>(null, rounds)] }],
        }.Write();
    }

    /// <summary>The sequence of the game a text keeps, or null (with why) when it keeps none that can be used.</summary>
    public static long? SequenceOf(string text, out string why) => SavedMatch.Read(text, out why)?.Sequence;
}
