/*
 * Sets up a game on its main menu for a test and gives short ways to press, read and inspect it.
 * The constructor wires in-memory services, registers the scenes, loads the menu and runs one
 * frame; the helpers then work on the live Game. Writes, sounds and opened links stay readable
 * through Prefs, Audio and Urls.
 */
using HotDice.Platform;
using HotDice.Shell;

namespace HotDice.Tests.Menu;

/// <summary>The app started on its main menu, on a virtual clock, with the preferences the test gives.</summary>
public sealed class MenuGame
{
    public MenuGame(MemoryPreferenceStore? prefs = null, string developerPage = "https://example.test/store/apps/dev", string developerId = "hotdice",
        ISceneLayout[]? onlyScenes = null, params ISceneLayout[] extraScenes)
    {
        Prefs = prefs ?? new MemoryPreferenceStore();
        var services = new GameServices
        {
            Preferences = Prefs,
            Audio = Audio,
            Urls = Urls,
            Log = Log,
            Random = Random,
            Settings = new BuildSettings { DeveloperPageUrl = developerPage, DeveloperId = developerId },
        };
        // A build without some scenes, to show what a menu button does when its scene is missing.
        Game = onlyScenes is null ? HotDiceApp.Create(services, loadFirstScene: false) : new Game(services, onlyScenes);
        // The first scene is not loaded by Create, so these layouts are registered before any
        // scene starts.
        foreach (var s in extraScenes) Game.RegisterScene(s);
        Game.LoadSceneNow(SceneNames.MainMenu);
        // This frame counts towards animations begun as the menu started, so a test that times
        // them has to subtract it.
        Game.Step(Harness.Frame);
    }

    public Game Game { get; }
    public MemoryPreferenceStore Prefs { get; }
    public RecordingAudioOutput Audio { get; } = new();
    public RecordingUrlOpener Urls { get; } = new();
    public MemoryLog Log { get; } = new();
    public ScriptedRandom Random { get; } = new(new SeededRandom(3));

    public MainMenuScript Menu => Game.Require("menu").Require<MainMenuScript>();

    public void Press(string name) => Game.Click(name);

    public string Label(string name) => Game.SceneRoot.FindDescendant(name)!.Require<TextLabel>().Text;

    public float Alpha(ViewObject panel) => panel.Require<AlphaGroup>().Alpha;

    public int Clicks => Audio.OneShots.Count(s => s.Clip.Name == "click");

    /// <summary>
    /// Takes a delegate rather than a value so that the static property is read while this game is
    /// entered.
    /// </summary>
    public T Singleton<T>(Func<T?> instance) where T : class
    {
        using (Game.Enter()) return instance()!;
    }
}
