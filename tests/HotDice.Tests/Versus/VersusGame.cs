using System.Numerics;
using HotDice.Modes.Versus;
using HotDice.Platform;
using HotDice.Shell;
using HotDice.Table;

namespace HotDice.Tests.Versus;

/// <summary>
/// A match against the computer on a virtual clock. The human's throws land where the test says; the
/// computer's throws are scripted up front, one group of digits a throw ("515312").
/// </summary>
public sealed class VersusGame(MemoryPreferenceStore? prefs = null, IAdSdk? ads = null)
    : BoardGame<VsAiScript, AiDice>(SceneNames.AiGame, Canvas.Height, prefs, ads)
{
    public new HeadlessAdSdk Ads => (HeadlessAdSdk)base.Ads;

    public string[] HistoryAi() => Lines(Board.historyAi);

    /// <summary>Scripts the computer's next throws, in order.</summary>
    public void ScriptThrows(params string[] throws)
    {
        foreach (var t in throws) Script(RollScript.Parse(t)[0]);
    }

    /// <summary>The human throws six, sets the given dice aside and collects; the round panel is left open.</summary>
    public void HumanBanks(int[] faces, int[] keep)
    {
        Roll(faces);
        SelectAll(keep);
        Collect();
    }

    /// <summary>Presses the round panel's button and returns at once: a computer's turn starts at this moment.</summary>
    public void PressNextRound() => Press("nextroundbtn");

    /// <summary>Plays the computer's whole turn on the throws given and leaves its round panel open.</summary>
    public void AiTurn(params string[] throws)
    {
        ScriptThrows(throws);
        PressNextRound();
        Game.AdvanceUntil(() => Board.roundpanel.ActiveSelf && Board.humanTurn, limitSeconds: 30, what: "the computer's turn to end");
        Game.Advance(0.5f);
        Assert.Equal(0, Random.Remaining);
    }

    /// <summary>The dice the selection holds, by their place on the table (0 to 5).</summary>
    public int[] SetAsideDice() =>
        Enumerable.Range(0, 6).Where(i => State.selectedDices.ContainsKey(Board.dices[i])).ToArray();

    /// <summary>A player's tap at the middle of an object as drawn: whatever is on top there takes it.</summary>
    public bool Tap(string name)
    {
        var obj = Game.Require(name);
        var item = Game.BuildDrawList().Single(i => i.Object == obj);
        var b = item.Bounds;
        return Game.ClickAt(new Vector2(b.X + b.Width / 2, b.Y + b.Height / 2));
    }

    public bool ButtonOn(string name) => Game.Require(name).Require<Button>().Interactable;
}
