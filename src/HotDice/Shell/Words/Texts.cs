using HotDice.Platform;

namespace HotDice.Shell.Words;

/// <summary>
/// The words of the running game, in its language. Every text a player reads is asked for here by name;
/// a key the language lacks is read in English and said once in the debug log. A counting text takes the form its
/// number asks for in the language (its plural category), so no caller chooses a word by the number.
/// </summary>
public static class Texts
{
    /// <summary>The language <paramref name="game"/> speaks (English until told otherwise).</summary>
    public static Language Current(Game game) => game.ClassState<State>().Language;

    /// <summary>Makes <paramref name="game"/> speak <paramref name="language"/> from now on; what its catalogue lacked is logged once.</summary>
    public static void Use(Game game, Language language)
    {
        var state = game.ClassState<State>();
        state.Language = language;
        if (language.Problems.Count > 0 && state.Reported.Add((language.Code, null)))
            foreach (var p in language.Problems) game.Log.Log($"text: {language.Code} catalogue {p}");
    }

    /// <summary>The text of <paramref name="key"/> in the running game's language.</summary>
    public static string Get(TextKey key) => Get(Game.Current, key);

    public static string Get(Game game, TextKey key) => Pick(game, key, []);

    /// <summary>The text of <paramref name="key"/> with its numbers filled in, written as its language writes them.</summary>
    public static string Format(TextKey key, params object[] args) => Format(Game.Current, key, args);

    public static string Format(Game game, TextKey key, params object[] args) =>
        string.Format(Current(game).Numbers, Pick(game, key, args), args);

    /// <summary>
    /// The text of <paramref name="key"/> in <paramref name="language"/>, numbers filled in, for texts written ahead of
    /// any game (a table of figures); a key it lacks reads in English, unlogged.
    /// </summary>
    public static string Format(Language language, TextKey key, params object[] args)
    {
        if (!language.TryText(key, args, out var text)) Languages.English.TryText(key, args, out text);
        return string.Format(language.Numbers, text, args);
    }

    /// <summary>A whole number (a score, a total) as the running game's language writes it: "10 350", "10.350", "10350".</summary>
    public static string Number(Game game, long value) => Current(game).Number(value);

    public static string Number(long value) => Number(Game.Current, value);

    /// <summary>The English text of <paramref name="key"/>, the fallback of every language.</summary>
    public static string InEnglish(TextKey key) => Languages.English.Table[key];

    private static string Pick(Game game, TextKey key, object[] args)
    {
        var state = game.ClassState<State>();
        var language = state.Language;
        if (language.TryText(key, args, out var text)) return text;
        if (state.Reported.Add((language.Code, key)))
            game.Log.Log($"text: {language.Code} has no {key}, English used");
        Languages.English.TryText(key, args, out text);
        return text;
    }

    private sealed class State
    {
        public Language Language = Languages.English;
        public readonly HashSet<(string, TextKey?)> Reported = [];
    }
}
