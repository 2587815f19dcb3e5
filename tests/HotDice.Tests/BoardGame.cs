using HotDice.Platform;
using HotDice.Table;

namespace HotDice.Tests;

/// <summary>
/// A game on one board's scene, on a virtual clock, whose dice land where the test says. The verbs are
/// a player's: roll these faces, select, collect, next round. Each board's suite adds its own.
/// </summary>
public class BoardGame<TBoard, TDie>
    where TBoard : TableBoard<TBoard>
    where TDie : DieBase<TBoard>
{
    public BoardGame(string scene, int screenHeight = Canvas.Height, MemoryPreferenceStore? prefs = null, IAdSdk? ads = null,
        RuntimePlatform platform = RuntimePlatform.Desktop, BuildSettings? settings = null)
    {
        Prefs = prefs ?? new MemoryPreferenceStore();
        Random = new ScriptedRandom();
        Platform = new FixedPlatformInfo(platform, screenHeight);
        Ads = ads ?? new HeadlessAdSdk();
        Game = HotDiceApp.Create(new GameServices
        {
            Preferences = Prefs, Random = Random, Platform = Platform, Audio = Audio, Log = Log, Ads = Ads, Urls = Urls,
            Settings = settings ?? new BuildSettings(),
        }, loadFirstScene: false);
        Game.LoadSceneNow(scene);
        Game.Step(Harness.Frame);
    }

    public Game Game { get; }
    public MemoryPreferenceStore Prefs { get; }
    public ScriptedRandom Random { get; }
    public FixedPlatformInfo Platform { get; }
    public RecordingAudioOutput Audio { get; } = new();
    public MemoryLog Log { get; } = new();
    public IAdSdk Ads { get; }
    public RecordingUrlOpener Urls { get; } = new();

    public TBoard Board => Game.Require("dices").Require<TBoard>();
    public BoardState State { get { using (Game.Enter()) return TableBoard<TBoard>.State; } }

    /// <summary>Scripts the next throw of <paramref name="faces"/>.Length dice to land on those faces, in table order.</summary>
    public void Script(params int[] faces) => RollScript.Enqueue(Random, faces);

    /// <summary>Presses roll with the faces scripted and waits until every die has landed and the watch has run.</summary>
    public void Roll(params int[] faces)
    {
        Script(faces);
        Press("rollbtn");
        WaitForThrow(faces.Length);
        // The roll button rests for a second after a press.
        Game.Advance(1f);
    }

    /// <summary>Scripts a throw and waits for it, the roll already pressed.</summary>
    public void WaitForThrowOf(params int[] faces)
    {
        Script(faces);
        WaitForThrow(faces.Length);
    }

    /// <summary>Waits until a throw of <paramref name="count"/> dice has landed and the watch has seen it.</summary>
    public void WaitForThrow(int count)
    {
        // The throw happens 0.2 s after the press; until then the table still holds the last one.
        Game.Advance(0.25f);
        Game.AdvanceUntil(() => State.allDiceNums.Count == count && Board.farkleChecked, what: "the dice to land");
        Game.Advance(0.05f);
        Assert.Equal(0, Random.Remaining);
    }

    public void Press(string name) => Game.Click(name);

    /// <summary>Taps a die on the table that shows <paramref name="value"/> and is not yet set aside.</summary>
    public void Select(int value)
    {
        var die = Board.dices.First(d => d.ActiveInHierarchy && d.Require<TDie>().diceNum == value && !State.selectedDices.ContainsKey(d));
        Assert.True(Game.Click(die));
        Game.Advance(0.05f);
    }

    public void SelectAll(params int[] values)
    {
        foreach (var v in values) Select(v);
    }

    public void Collect()
    {
        Press("collectbtn");
        Game.Advance(0.5f);
    }

    public void NextRound()
    {
        Press("nextroundbtn");
        Game.Advance(0.5f);
    }

    /// <summary>Plays a banked round: one throw of six, the given dice set aside, collected, panel left.</summary>
    public void BankRound(int[] faces, int[] keep)
    {
        Roll(faces);
        SelectAll(keep);
        Collect();
        NextRound();
    }

    public string Label(string name) => Game.Require(name).Require<TextLabel>().Text;

    public string[] RowFaces(int row) =>
        Enumerable.Range(1, 6).Select(c => Game.Require($"row{row}cell{c}").Require<Image>().Sprite!.Name).ToArray();

    public static string[] Lines(HistoryColumn column) =>
        column.roundNumbers.Zip(column.roundScores, (n, s) => $"{n.Text}={s.Text}").ToArray();

    public string[] History() => Lines(Board.history);
}
