namespace HotDice.Table;

/// <summary>
/// How a face picture says which value it shows: "dice" + v, or "dice" + (skin + 1) + " " + v.
/// The rows recognise a set-aside die by its picture's name.
/// </summary>
public static class FaceNames
{
    private static readonly string[] Plain = ["", "dice1", "dice2", "dice3", "dice4", "dice5", "dice6"];

    public static bool Shows(string spriteName, int skin, int value)
    {
        if (spriteName == Plain[value]) return true;
        // "dice<skin+1> <v>", compared in place to keep the watch free of garbage.
        var span = spriteName.AsSpan();
        if (!span.StartsWith("dice") || span.Length < 7 || span[^2] != ' ' || span[^1] != (char)('0' + value)) return false;
        return int.TryParse(span[4..^2], out var n) && n == skin + 1;
    }
}
