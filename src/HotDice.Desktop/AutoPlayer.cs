using HotDice.Platform;
using HotDice.Rules;
using HotDice.Strategy;

namespace HotDice.Desktop;

/// <summary>
/// Plays any board (the single-player board, the person's side against the computer, both sides of two players) by the computer's
/// policy (its choice of dice, then bank or roll on), through the board's own buttons, one action a frame.
/// Benchmarks use it for long real play and for games per second; it reuses its lists, so a frame it acts in
/// allocates what a player's tap would.
/// </summary>
public sealed class AutoPlayer
{
    private readonly List<List<int>> _combinations = new(64);
    private readonly List<int> _scores = new(64);
    private readonly List<bool> _valid = new(64);
    private readonly List<List<int>> _spares = new(64);
    private readonly List<int> _faces = new(6);
    private bool _pressed;

    /// <summary>Games that reached their game-over panel.</summary>
    public int GamesFinished { get; private set; }

    /// <summary>True from the frame the game-over panel shows until <see cref="Restart"/>.</summary>
    public bool AtGameOver { get; private set; }

    /// <summary>Game time a player looks at the game-over panel before playing again (0: at once, for headless runs).</summary>
    public float LingerSeconds { get; init; }

    private double _overAt;

    /// <summary>The game-over panel has been up for <see cref="LingerSeconds"/>: time for <see cref="Restart"/>.</summary>
    /// <remarks>An online match is not played again: it is over at both machines, and its scene reloaded would be a table nobody sits at.</remarks>
    public bool DoneLooking(Game game) => AtGameOver && _scene != HotDiceApp.OnlineScene && game.Clock.UnscaledTime - _overAt >= LingerSeconds;

    /// <summary>Looks at the board and presses what the policy would; call it before the frame's step.</summary>
    public void Act(Game game)
    {
        using var _ = game.Enter();
        if (TableView.Of(game) is not { } table) return;
        switch (table.Phase)
        {
            case TablePhase.GameOver:
                if (!AtGameOver)
                {
                    GamesFinished++;
                    _overAt = game.Clock.UnscaledTime;
                    _scene = game.ActiveSceneName;
                }
                AtGameOver = true;
                return;
            case TablePhase.RoundOver:
                // Also the computer's result: the round panel's button is the person's.
                if (table.NextRoundButton is { } next) game.Click(next);
                _pressed = false;
                return;
            case TablePhase.ReadyToRoll:
                _pressed = false;
                if (!table.RollResting) game.Click(table.RollButton);
                return;
            case TablePhase.Choosing:
                Choose(game, table);
                return;
            default:
                // The computer's turn, a throw on its way or in the air, a farkle before its panel: nothing to press.
                _pressed = false;
                return;
        }
    }

    private void Choose(Game game, TableView table)
    {
        if (!_pressed)
        {
            Press(game, table);
            _pressed = true;
            return;
        }
        // The watch has scored the selection on the tick after the presses. Never a bank under the set's floor: the
        // opening score until the side has banked, the minimum after; under it the computer throws on.
        var floor = table.Rules.BankFloor(onBoard: table.TotalOf(table.SideOnTurn) > 0);
        switch (AiPolicy.ShouldBank(table.DiceLeft, table.RoundPoints, floor) ? AiNextStep.Bank : AiNextStep.RollAgain)
        {
            case AiNextStep.Bank when table.CollectButton is { } collect:
                game.Click(collect);
                break;
            case AiNextStep.RollAgain when !table.RollResting:
                game.Click(table.RollButton);
                _pressed = false;
                break;
        }
    }

    /// <summary>Leaves the game-over panel for a fresh game on the same board.</summary>
    public void Restart(Game game)
    {
        AtGameOver = false;
        _pressed = false;
        game.LoadSceneNow(_scene.Length > 0 ? _scene : game.ActiveSceneName);
    }

    private string _scene = "";

    private void Press(Game game, TableView table)
    {
        // Sorted by the watch once the throw is checked.
        AiChoice.RefillAIDiceCombination(table.Rules, table.Landed, _combinations, _scores, _valid, _spares);
        int chosen = AiChoice.ChooseCombination(_scores, _valid);
        if (chosen == AiChoice.None) return;
        // The faces in table order, as the computer's own board keeps them: die i shows _faces[i].
        _faces.Clear();
        for (int i = 0; i < table.DiceThrown; i++) _faces.Add(table.FaceOf(i));
        int press = AiChoice.DiceToPress(_faces, _combinations[chosen]);
        for (int i = 0; i < _faces.Count; i++)
            if ((press & (1 << i)) != 0) game.Click(table.Die(i));
    }
}
