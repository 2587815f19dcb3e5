using HotDice.Platform;

namespace HotDice.Shell.Words;

/// <summary>
/// Which language a game starts in: the host's forced one (<c>--lang</c>), else the one the player picked on the
/// menu (remembered), else the system's, else English. A stored choice the game does not know is left alone.
/// </summary>
public static class LanguageChoice
{
    public static Language Start(Game game)
    {
        var s = game.Services;
        foreach (var note in Languages.Notes) game.Log.Log(note);
        string why;
        Language language;
        if (Languages.Find(s.ForcedLanguage) is { } forced) (language, why) = (forced, "asked for");
        else if (game.Preferences.HasKey(PrefKeys.Language) && Languages.ById(game.Preferences.GetInt(PrefKeys.Language)) is { } kept)
            (language, why) = (kept, "the player's choice");
        else if (Languages.FromLocale(s.SystemLanguage) is { } system) (language, why) = (system, "the system's (" + s.SystemLanguage + ")");
        else (language, why) = (Languages.English, s.SystemLanguage is { Length: > 0 } sl ? "the default; the system's " + sl + " is not spoken" : "the default");
        Texts.Use(game, language);
        game.Log.Log($"language: {language.Code}, {why}");
        return language;
    }

    /// <summary>The player's pick on the language list: used from now on and remembered.</summary>
    public static void Pick(Game game, Language language)
    {
        Texts.Use(game, language);
        game.Preferences.SetInt(PrefKeys.Language, language.Id);
        game.Log.Log($"language: {language.Code}, the player's choice");
    }
}
