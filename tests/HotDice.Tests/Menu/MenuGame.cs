using HotDice.Platform;
using HotDice.Shell;

namespace HotDice.Tests.Menu;

/// <summary>The app started on its main menu, on a virtual clock, with the preferences the test gives.</summary>
public sealed class MenuGame
{
    public MenuGame(MemoryPreferenceStore? prefs = null, string developerPage = "https://example.test/store/apps/dev", string developerId = "hotdice",
        params ISceneLayout[] extraScenes)
    {
        Prefs = prefs ?? new MemoryPreferenceStore();
        Game = HotDiceApp.Create(new GameServices
        {
            Preferences = Prefs,
            Audio = Audio,
            Urls = Urls,
            Log = Log,
            Random = Random,
            Settings = new BuildSettings { DeveloperPageUrl = developerPage, DeveloperId = developerId },
        }, loadFirstScene: false);
        foreach (var s in extraScenes) Game.RegisterScene(s);
        Game.LoadSceneNow(SceneNames.MainMenu);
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

    public T Singleton<T>(Func<T?> instance) where T : class
    {
        using (Game.Enter()) return instance()!;
    }
}
