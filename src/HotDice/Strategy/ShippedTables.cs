namespace HotDice.Strategy;

/// <summary>
/// Word that a table shipped inside the game failed its check. The game plays on (the table is computed afresh),
/// but the shipped data can only have been damaged after it was built: the install is what needs mending.
/// </summary>
public static class ShippedTables
{
    /// <summary>Given one line for the person running the game, each time a shipped table is found damaged.</summary>
    public static Action<string>? Damaged { get; set; }

    internal static T Checked<T>(T table, bool rebuilt, string what)
    {
        if (rebuilt)
            Damaged?.Invoke($"Hot Dice: the {what} inside the game failed its check, so the install is damaged; it was computed afresh for now. Install the game again to mend it.");
        return table;
    }
}
