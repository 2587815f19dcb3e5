/*
 * Seats the real online board at a match whose far end is a ScriptedRemoteSide, so that tests play
 * by taps and feed in what the line would bring. The constructor opens the match and steps two
 * frames, by which time the online scene must be active. Roll, Select and Collect then drive a
 * turn in that order, and the readers below them look at the outcome. Board state is read inside
 * Game.Enter().
 */
using HotDice.Modes.Online;
using HotDice.Platform;
using HotDice.Shell;

namespace HotDice.Tests.Online;

/// <summary>An online table on a virtual clock, seated at a scripted match; the verbs are the local player's.</summary>
public sealed class OnlineGame
{
    public OnlineGame(int localSeat = 0, string local = "BEN", string other = "ANNA", string rules = "00000000", bool powerUps = false)
    {
        Line = localSeat == 0
            ? new ScriptedRemoteSide(0, local, other) { Rules = rules, PowerUps = powerUps }
            : new ScriptedRemoteSide(1, other, local) { Rules = rules, PowerUps = powerUps };
        Game = HotDiceApp.Create(new GameServices { Preferences = Prefs, Random = new ScriptedRandom(), Log = Log }, loadFirstScene: false);
        HotDiceApp.PlayOnline(Game, Line);
        Game.Step(Harness.Frame);
        Game.Step(Harness.Frame);
        Assert.Equal(SceneNames.OnlineGame, Game.ActiveSceneName);
    }

    public Game Game { get; }
    public ScriptedRemoteSide Line { get; }
    public MemoryPreferenceStore Prefs { get; } = new();
    public MemoryLog Log { get; } = new();
    public OnlineGameScript Board => Game.Require("dices").Require<OnlineGameScript>();

    /// <summary>
    /// The throw counts as landed once the board holds that many faces, has made its farkle check
    /// and has no active die still rolling. Dice out of play are inactive and are passed over.
    /// </summary>
    private bool Settled(int count)
    {
        using (Game.Enter())
            return OnlineGameScript.allDiceNums.Count == count && Board.farkleChecked
                && Board.dices.All(d => !d.ActiveInHierarchy || !d.Require<OnlineDice>().IsRolling);
    }

    /// <summary>Presses roll; the line answers with <paramref name="faces"/>; waits until they have landed.</summary>
    public void Roll(params int[] faces)
    {
        // Counted before the click, so that the answer goes on the line only after a new request
        // has been sent.
        int sent = Line.Sent.Count;
        Game.Click("rollbtn");
        Game.AdvanceUntil(() => Line.Sent.Count > sent, 2, "the roll to be sent");
        Line.Thrown(Line.LocalSeat, faces);
        WaitForThrow(faces.Length);
        Game.Advance(1f);
    }

    public void WaitForThrow(int count) => Game.AdvanceUntil(() => Settled(count), 10, "the dice to land");

    public void Select(params int[] values)
    {
        foreach (var v in values)
        {
            ViewObject die;
            // Values are faces, not positions. Skipping dice already selected makes Select(5, 5)
            // take two different dice; a face that is not there throws.
            using (Game.Enter())
                die = Board.dices.First(d => d.ActiveInHierarchy && d.Require<OnlineDice>().diceNum == v && !OnlineGameScript.selectedDices.ContainsKey(d));
            Assert.True(Game.Click(die));
            Game.Advance(0.05f);
        }
    }

    public void Collect()
    {
        Game.Click("collectbtn");
        Game.Advance(0.1f);
    }

    /// <summary>Waits out the round-over panel, which closes by itself.</summary>
    public void PanelGone() => Game.Advance(OnlineGameScript.RoundPanelSeconds + 0.5f);

    public HotDice.Rules.TablePhase Phase { get { using (Game.Enter()) return Board.Phase; } }

    /// <summary>
    /// A name that is not found reads as not shown.
    /// </summary>
    public bool Shown(string name) => Game.SceneRoot.FindDescendant(name)?.ActiveSelf == true;

    public string Label(string name) => Game.Require(name).Require<TextLabel>().Text;
    public string[] History(int seat) => BoardGameLines(seat == 0 ? Board.history : Board.secondSide.history);
    private static string[] BoardGameLines(HotDice.Table.HistoryColumn c) => BoardGame<OnlineGameScript, OnlineDice>.Lines(c);
}
