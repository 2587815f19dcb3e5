using System.Globalization;

namespace HotDice.Shell.Words;

/// <summary>
/// One language of the game: its code (as <c>--lang</c> takes it), the culture its numbers are written in,
/// and its words by name. A key it lacks is read in English.
/// </summary>
public sealed class Language(string code, CultureInfo culture, IReadOnlyDictionary<TextKey, string> table)
{
    public string Code { get; } = code;
    public CultureInfo Culture { get; } = culture;
    public IReadOnlyDictionary<TextKey, string> Table { get; } = table;

    public override string ToString() => Code;
}
