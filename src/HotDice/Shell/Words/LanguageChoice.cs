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

    /// <summary>The menu's LANGUAGE control: the next language, remembered, the menu drawn again in it at once.</summary>
    public static Language Next(Game game)
    {
        var next = Languages.After(Texts.Current(game));
        Texts.Use(game, next);
        game.Preferences.SetInt(PrefKeys.Language, next.Id);
        game.Log.Log($"language: {next.Code}, the player's choice");
        return next;
    }
}
