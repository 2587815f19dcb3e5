using HotDice.Desktop.Online;
using HotDice.Modes.Online;
using HotDice.Platform;
using HotDice.Rules;
using HotDice.Shell;

namespace HotDice.Desktop.Tests.Online;

/// <summary>A headless game at an online table through the host's hub client, and a player's taps on it.</summary>
internal sealed class OnlinePlayer(string url, string name)
{
    public readonly MemoryPreferenceStore Prefs = new();
    public readonly MemoryLog Log = new();
    public Game Game = null!;
    public readonly string Name = name;

    public void Start()
    {
        Game = HotDiceApp.Create(new GameServices { Preferences = Prefs, Log = Log, Online = new HubTables(Prefs, Log, url) });
        Step();
        Click("onlinebtn");
        Click("nameline");
        Game.Keys.Type(Name);
    }

    public void Step()
    {
        Game.Step(1f / 60);
        OnlineTaps.AcceptShownRules(Game);
    }

    public bool Click(string name) => Game.SceneRoot.FindDescendant(name) is { ActiveInHierarchy: true } o && Game.Click(o);

    public string Where()
    {
        if (Board is not { } b) return "no board";
        using (Game.Enter())
            return $"{b.Phase} turn {b.SideOnTurn} totals {b.TotalOf(0)}/{b.TotalOf(1)} pending {OnlineGameScript.throwPending} row {b.currentRow}; "
                + string.Join(" | ", Log.Lines.Where(l => l.StartsWith("online", StringComparison.Ordinal)).TakeLast(4));
    }

    public string Label(string name) => Game.SceneRoot.FindDescendant(name)?.Get<TextLabel>()?.Text ?? "";

    public OnlineGameScript? Board => Game.ActiveSceneName == SceneNames.OnlineGame ? Game.SceneRoot.FindDescendant("dices")?.Get<OnlineGameScript>() : null;

    private double _next;

    /// <summary>While set, the seat makes no taps (its player has looked away).</summary>
    public bool Held;

    /// <summary>Looked at before each tap: once it holds, the seat is <see cref="Held"/>.</summary>
    public Func<bool>? HoldWhen;

    /// <summary>The seat's taps: take the best scoring dice, bank from 350 (or with two dice or fewer left), else roll on.</summary>
    public void Play()
    {
        if (!Held && HoldWhen is { } when && when()) Held = true;
        if (Held || Board is not { } board || Game.Clock.Time < _next) return;
        using (Game.Enter())
        {
            if (board.SideOnTurn != board.LocalSeat) return;
            switch (board.Phase)
            {
                case TablePhase.RoundOver:
                    if (OnlineTaps.ChoosePowerUp(Game)) _next = Game.Clock.Time + 1.2;
                    break;
                case TablePhase.ReadyToRoll:
                    Click("rollbtn");
                    _next = Game.Clock.Time + 1.2;
                    break;
                case TablePhase.Choosing:
                    if (OnlineGameScript.howManySelected == 0) board.TakeAll();
                    board.Rescore();
                    int left = board.numberOfDicesToRoll - OnlineGameScript.howManySelected;
                    bool bank = OnlineGameScript.collectEnabled && (OnlineGameScript.roundScore + board.rowScore >= 350 || left is > 0 and <= 2);
                    Click(bank ? "collectbtn" : "rollbtn");
                    _next = Game.Clock.Time + 1.2;
                    break;
            }
        }
    }
}

/// <summary>The taps every online test player makes the same way.</summary>
internal static class OnlineTaps
{
    /// <summary>A join first shows the table's rules: the player accepts them at once.</summary>
    public static void AcceptShownRules(Game game)
    {
        if (game.ActiveSceneName != SceneNames.MainMenu || game.SceneRoot.FindDescendant("joinbtn") is not { ActiveInHierarchy: true } join) return;
        if (join.RequireChild("caption").Require<TextLabel>().Text == "ACCEPT AND JOIN" && join.Require<Button>().Interactable) game.Click(join);
    }

    /// <summary>A round-over panel that offers this seat power-ups waits for its choice: double first, then un-farkle, then extra six.</summary>
    public static bool ChoosePowerUp(Game game)
    {
        foreach (var name in new[] { "x2btn", "unFarklebtn", "plusSixbtn" })
            if (game.SceneRoot.FindDescendant(name) is { ActiveInHierarchy: true } b) return game.Click(b);
        return false;
    }
}
