using HotDice.Platform;

namespace HotDice.Shell.Words;

/// <summary>
/// The words of the running game, in its language. Every text a player reads is asked for here by name;
/// a key the language lacks is read in English and said once in the debug log.
/// </summary>
public static class Texts
{
    /// <summary>The language <paramref name="game"/> speaks (English until told otherwise).</summary>
    public static Language Current(Game game) => game.ClassState<State>().Language;

    /// <summary>Makes <paramref name="game"/> speak <paramref name="language"/> from now on.</summary>
    public static void Use(Game game, Language language) => game.ClassState<State>().Language = language;

    /// <summary>The text of <paramref name="key"/> in the running game's language.</summary>
    public static string Get(TextKey key) => Get(Game.Current, key);

    public static string Get(Game game, TextKey key)
    {
        var state = game.ClassState<State>();
        var language = state.Language;
        if (language.Table.TryGetValue(key, out var text)) return text;
        if (state.Reported.Add((language.Code, key)))
            game.Log.Log($"text: {language.Code} has no {key}, English used");
        return English.Table[key];
    }

    /// <summary>The text of <paramref name="key"/> with its numbers filled in, written as its language writes them.</summary>
    public static string Format(TextKey key, params object[] args) => Format(Game.Current, key, args);

    public static string Format(Game game, TextKey key, params object[] args) =>
        string.Format(Current(game).Culture, Get(game, key), args);

    /// <summary>
    /// The text of <paramref name="key"/> in <paramref name="language"/>, numbers filled in, for texts written ahead of
    /// any game (a table of figures); a key it lacks reads in English, unlogged.
    /// </summary>
    public static string Format(Language language, TextKey key, params object[] args) =>
        string.Format(language.Culture, language.Table.GetValueOrDefault(key) ?? English.Table[key], args);

    /// <summary>The English text of <paramref name="key"/>, the fallback of every language.</summary>
    public static string InEnglish(TextKey key) => English.Table[key];

    private sealed class State
    {
        public Language Language = Languages.English;
        public readonly HashSet<(string, TextKey)> Reported = [];
    }
}
