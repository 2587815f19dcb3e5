using HotDice.Platform;
using HotDice.Scenes;
using HotDice.Shell;
using HotDice.Shell.Art;
using HotDice.Shell.Words;
using HotDice.Table;

namespace HotDice;

/// <summary>
/// Puts the game together: its scenes on a game with the given platform services. It is also the library's face to
/// a host: everything a host needs of the game beyond the engine (Platform) is asked here, or read through <see cref="TableView"/>.
/// </summary>
public static class HotDiceApp
{
    public const string Title = "Hot Dice";
    public const string FirstScene = Shell.SceneNames.MainMenu;

    /// <summary>The online table: a match there is played once, with someone on another machine.</summary>
    public const string OnlineScene = Shell.SceneNames.OnlineGame;

    public static Game Create(GameServices? services = null, bool loadFirstScene = true)
    {
        var game = new Game(services, SceneCatalog.All());
        LanguageChoice.Start(game);
        if (loadFirstScene) game.LoadSceneNow(FirstScene);
        return game;
    }

    /// <summary>The names of every scene the game can load.</summary>
    public static IEnumerable<string> SceneNames => SceneCatalog.All().Select(l => l.Name);

    /// <summary>Synthesizes the game's sounds (slow: a host with a sound device runs it beside the first frames).</summary>
    public static void MakeSounds() => GameAssets.Instance.MakeSounds();

    /// <summary>The game's icon, <paramref name="size"/> pixels square, as RGBA bytes.</summary>
    public static byte[] PaintIcon(int size) => AppIcon.Paint(size);

    /// <summary>The language the game's texts are in now.</summary>
    public static ITextLanguage LanguageOf(Game game) => Texts.Current(game);

    /// <summary>The language every text falls back to.</summary>
    public static ITextLanguage FallbackLanguage => Languages.English;

    /// <summary>The code of the game's language for a locale ("de_DE.UTF-8", "pt-BR"), or null when the game has none for it.</summary>
    public static string? LanguageForLocale(string? locale) => Languages.FromLocale(locale)?.Code;

    /// <summary>The code of the game's language for the system's settings (the environment on POSIX systems, else the UI culture), or null.</summary>
    public static string? SystemLanguage(bool posix, Func<string, string?> env, string? uiCulture) => Languages.FromSystem(posix, env, uiCulture)?.Code;

    /// <summary>Each language's code and its name in its own words, as the menu lists it ("日本語", "РУССКИЙ").</summary>
    public static IReadOnlyList<(string Code, string Name)> LanguageNames =>
        [.. Languages.All.Select(l => (l.Code, Languages.OwnName(l)))];

    /// <summary>The codes of the game's languages, as <c>--lang</c> takes them.</summary>
    public static IEnumerable<string> LanguageCodes => Languages.All.Select(l => l.Code);

    /// <summary>Reads a script of throws ("123456 15"): a group of faces a throw.</summary>
    public static int[][] ParseThrows(string text) => RollScript.Parse(text);

    /// <summary>Makes the next throw of a game on <paramref name="random"/> land on <paramref name="faces"/>, in table order.</summary>
    public static void ScriptThrow(ScriptedRandom random, IReadOnlyList<int> faces) => RollScript.Enqueue(random, faces);

    /// <summary>Offers a finished game's totals to the records as the boards do: a strictly greater total is written.</summary>
    public static void OfferRecords(IPreferenceStore store, int singlePlayer, int twoPlayers)
    {
        PrefKeys.SaveRecord(store, PrefKeys.HighScore, singlePlayer);
        PrefKeys.SaveRecord(store, PrefKeys.HighScore2p, twoPlayers);
    }

    /// <summary>Counts a match against the computer, won or lost, as the versus board does.</summary>
    public static void CountMatch(IPreferenceStore store, bool won) => store.Increment(won ? PrefKeys.Wins : PrefKeys.Losses);

    /// <summary>Seats the game at a match on another machine and opens the online table to play it.</summary>
    public static void PlayOnline(Game game, IRemoteSide side)
    {
        Shell.OnlineSeat.Seat(game, side);
        game.LoadScene(Shell.SceneNames.OnlineGame);
    }

    /// <summary>Not for players: a scene of one text, large and alone, so a test can look at how its letters are drawn.</summary>
    public static void ShowSampleText(Game game, string text)
    {
        game.RegisterScene(new SampleTextScene(text));
        game.LoadSceneNow(SampleTextScene.SceneName);
    }

    /// <summary>Puts a house ad network's overlays (banner, interstitial, video) on top of every scene of the game.</summary>
    public static Controller ShowHouseAds(Game game, IHouseAdNetwork network)
    {
        var node = game.PersistentRoot.AddChild("[ads]");
        return node.Add(new HouseAdView(network));
    }
}
