using System.Globalization;

namespace HotDice.Shell.Words;

/// <summary>
/// One language of the game: the number it is remembered by, its code (as <c>--lang</c> takes it), the culture
/// its numbers are written in, and its words by name. A key it lacks is read in English.
/// </summary>
public sealed class Language(int id, string code, CultureInfo culture, IReadOnlyDictionary<TextKey, string> table)
{
    /// <summary>What the preference stores; never reused for another language.</summary>
    public int Id { get; } = id;
    public string Code { get; } = code;
    public CultureInfo Culture { get; } = culture;
    public IReadOnlyDictionary<TextKey, string> Table { get; } = table;

    public override string ToString() => Code;
}
