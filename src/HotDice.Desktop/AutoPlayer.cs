using HotDice.Modes.Single;
using HotDice.Modes.Versus;
using HotDice.Platform;
using HotDice.Shell;
using HotDice.Strategy;
using HotDice.Table;

namespace HotDice.Desktop;

/// <summary>
/// Plays the single-player board, or the human's side of a match against the computer, by the computer's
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
    public bool DoneLooking(Game game) => AtGameOver && game.Clock.UnscaledTime - _overAt >= LingerSeconds;

    /// <summary>Looks at the board and presses what the policy would; call it before the frame's step.</summary>
    public void Act(Game game)
    {
        if (game.Find("dices") is not { } table) return;
        if (game.ActiveSceneName == SceneNames.Game && table.Get<DiceRoll>() is { } single) Act(game, single, myTurn: true);
        // The computer plays its own turns; only the round panel's button is the human's then.
        else if (game.ActiveSceneName == SceneNames.AiGame && table.Get<VsAiScript>() is { } versus) Act(game, versus, versus.humanTurn);
    }

    private void Act<TBoard>(Game game, TBoard board, bool myTurn) where TBoard : TableBoard<TBoard>
    {
        using var _ = game.Enter();
        if (board.gameOverPanel.ActiveInHierarchy)
        {
            if (!AtGameOver)
            {
                GamesFinished++;
                _overAt = game.Clock.UnscaledTime;
            }
            AtGameOver = true;
            _scene = game.ActiveSceneName;
            return;
        }
        if (game.Find("nextroundbtn") is { } next)
        {
            game.Click(next);
            _pressed = false;
            return;
        }
        if (!myTurn)
        {
            _pressed = false;
            return;
        }
        var state = TableBoard<TBoard>.State;
        if (state.throwPending) return;
        var landed = state.allDiceNums;
        if (landed.Count == 0)
        {
            _pressed = false;
            if (state.rollEnabled && !board.isRolling) game.Click(board.rollbtn.Owner);
            return;
        }
        if (landed.Count != board.numberOfDicesToRoll || !board.farkleChecked || !board.farkleCheck) return;
        if (!_pressed)
        {
            Press(game, board, landed);
            _pressed = true;
            return;
        }
        // The watch has scored the selection on the tick after the presses.
        int left = board.numberOfDicesToRoll - state.howManySelected;
        switch (AiPolicy.Next(left, board.rowScore + state.roundScore, board.farkleCheck))
        {
            case AiNextStep.Bank:
                game.Click(game.Require("collectbtn"));
                break;
            case AiNextStep.RollAgain when !board.isRolling:
                game.Click(board.rollbtn.Owner);
                _pressed = false;
                break;
        }
    }

    /// <summary>Leaves the game-over panel for a fresh game on the same board.</summary>
    public void Restart(Game game)
    {
        AtGameOver = false;
        _pressed = false;
        game.LoadSceneNow(_scene);
    }

    private string _scene = SceneNames.Game;

    private void Press<TBoard>(Game game, TBoard board, List<int> sorted) where TBoard : TableBoard<TBoard>
    {
        AiChoice.RefillAIDiceCombination(sorted, _combinations, _scores, _valid, _spares);
        int chosen = AiChoice.ChooseCombination(_scores, _valid);
        if (chosen == AiChoice.None) return;
        // The faces in table order, as the computer's own board keeps them: die i shows _faces[i].
        _faces.Clear();
        for (int i = 0; i < board.numberOfDicesToRoll; i++) _faces.Add(board.dices[i].Require<DieBase<TBoard>>().diceNum);
        int press = AiChoice.DiceToPress(_faces, _combinations[chosen]);
        for (int i = 0; i < _faces.Count; i++)
            if ((press & (1 << i)) != 0) game.Click(board.dices[i]);
    }
}
