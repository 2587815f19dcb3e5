using HotDice.Rules;

namespace HotDice.Online;

/// <summary>
/// One online match, judged move by move with the game's own scoring, farkle and ending rules for the table's rule
/// set, and the two-player board's power-ups when the table has them. Every party's reveal is checked against its
/// chain on arrival; a throw's dice are fixed by the three reveals alone, and a power-up that throws (un-farkle,
/// extra six) draws its dice the same way, so it cannot choose them. The same class runs on the server (which
/// refuses what it rejects), in each game and in a verifier replaying a log.
/// </summary>
public sealed class OnlineMatch
{
    private readonly ChainFollower[] _chains;
    private readonly List<LogEntry> _log = [];
    private readonly string?[] _pending = new string?[3];
    private readonly int[] _left = new int[2];
    private int[] _dice = [];
    private MatchEnd _end = MatchEnd.Start;

    public OnlineMatch(string code, string[] names, string[] commitments, RuleSet? rules = null, bool powerUps = false)
    {
        if (names.Length != 2 || commitments.Length != 3) throw new ArgumentException("Two names and three commitments.");
        foreach (var c in commitments)
            if (!HashChain.IsLink(c)) throw new ArgumentException("A commitment is a 64-digit link.");
        Code = code;
        Names = names;
        Commitments = commitments;
        Rules = rules ?? RuleSet.Default;
        PowerUps = powerUps;
        if (powerUps) _left[0] = _left[1] = (int)PowerUp.All;
        _chains = [.. commitments.Select(c => new ChainFollower(c))];
    }

    public string Code { get; }
    public string[] Names { get; }
    public string[] Commitments { get; }
    public RuleSet Rules { get; }
    /// <summary>True when each seat owns the three one-shot power-ups.</summary>
    public bool PowerUps { get; }
    public Phase Phase { get; private set; } = Phase.TurnStart;
    public int Turn { get; private set; }
    public int[] Totals { get; } = new int[2];
    /// <summary>What the turn has set aside on earlier rolls (the table's round score).</summary>
    public int RoundScore { get; private set; }
    public int DiceToRoll { get; private set; } = 6;
    public IReadOnlyList<int> Dice => _dice;
    public int ThrowIndex { get; private set; }
    public int? Winner { get; private set; }
    public IReadOnlyList<LogEntry> Log => _log;
    public int Seq => _log.Count;

    /// <summary>The power-ups <paramref name="seat"/> still owns.</summary>
    public PowerUp Left(int seat) => (PowerUp)_left[seat];

    /// <summary>The seat that reached the target while the other plays its last turn, or null.</summary>
    public int? Reacher => _end.Phase == EndPhase.LastTurns ? _end.Reacher : null;

    /// <summary>Whose reveal the standing throw waits for: the other seat first, then the server.</summary>
    public Party? RevealFrom => Phase != Phase.Throwing ? null : _pending[1 - Turn] is null ? (Party)(1 - Turn) : Party.Server;

    /// <summary>Applies a move, or says why it is refused and leaves the match as it was.</summary>
    public string? Apply(Party by, Move move, long at)
    {
        ArgumentNullException.ThrowIfNull(move);
        if (move.Seq != Seq) return move.Seq < Seq ? "late or repeated move" : "move from the future";
        if (Phase == Phase.Over) return "the match is over";
        if (!Enum.IsDefined(by) || !Enum.IsDefined(move.Kind)) return "unknown move";
        var error = move.Kind switch
        {
            MoveKind.Roll => Roll(by, move),
            MoveKind.Bank => Bank(by, move, times: 1),
            MoveKind.Reveal => CheckReveal(by, move),
            MoveKind.Claim => by != Party.Server ? "only the server settles a claim"
                : move.Keep is not [0 or 1] ? "a claim names the seat that stayed away" : null,
            MoveKind.Unfarkle => Unfarkle(by, move),
            MoveKind.ExtraSix => ExtraSix(by, move),
            MoveKind.Double => Power(by, PowerUp.Double) ?? Bank(by, move, times: 2),
            MoveKind.Pass => Pass(by, move),
            _ => "unknown move",
        };
        if (error is not null) return error;

        int[]? dice = null;
        switch (move.Kind)
        {
            case MoveKind.Roll or MoveKind.Unfarkle or MoveKind.ExtraSix:
                _chains[(int)by].Take(move.Reveal);
                _pending[(int)by] = move.Reveal;
                Phase = Phase.Throwing;
                break;
            case MoveKind.Reveal:
                _chains[(int)by].Take(move.Reveal);
                _pending[(int)by] = move.Reveal;
                if (by == Party.Server) dice = Throw();
                break;
            case MoveKind.Claim:
                // Keep[0] is the seat that stayed away; the other wins.
                Winner = 1 - move.Keep![0];
                Phase = Phase.Over;
                break;
        }
        _log.Add(new LogEntry(move.Seq, by, move.Kind, move.Keep, move.Reveal, dice, at));
        return null;
    }

    /// <summary>The seat that must act next, if a seat must (null while the server's reveal or nothing is due).</summary>
    public int? SeatToAct => Phase switch
    {
        Phase.TurnStart or Phase.Choosing or Phase.Farkled => Turn,
        Phase.Throwing when RevealFrom is Party.Host or Party.Guest => (int)RevealFrom!,
        _ => null,
    };

    private string? Roll(Party by, Move move)
    {
        if ((int)by != Turn) return "not your turn";
        if (Phase == Phase.TurnStart)
        {
            if (move.Keep is { Length: > 0 }) return "nothing to keep before the first throw";
        }
        else if (Phase == Phase.Choosing)
        {
            var (score, error) = Judge(move.Keep);
            if (error is not null) return error;
            if (!Scoring.CanRoll(score)) return "those dice do not let you roll on";
        }
        else return "not the time to roll";
        if (!_chains[(int)by].Accepts(move.Reveal)) return "the reveal does not follow your commitment";

        if (Phase == Phase.Choosing)
        {
            var (score, _) = Judge(move.Keep);
            RoundScore += score.Points;
            DiceToRoll -= move.Keep!.Length;
            if (DiceToRoll == 0) DiceToRoll = 6;
        }
        return null;
    }

    /// <summary>A bank, or the double (<paramref name="times"/> 2): the turn's points must reach the side's floor before doubling.</summary>
    private string? Bank(Party by, Move move, int times)
    {
        if ((int)by != Turn) return "not your turn";
        if (Phase != Phase.Choosing) return times == 1 ? "nothing to bank" : "not the time for that power-up";
        var (points, error) = Bankable(move.Keep);
        if (error is not null) return error;
        if (move.Reveal is not null) return "a bank reveals nothing";
        if (times == 2) _left[Turn] &= ~(int)PowerUp.Double;
        Totals[Turn] += times * points;
        EndTurn();
        return null;
    }

    /// <summary>The points a bank of <paramref name="keep"/> would take now, or why it may not.</summary>
    private (int Points, string? Error) Bankable(int[]? keep)
    {
        var (score, error) = Judge(keep);
        if (error is not null) return (0, error);
        var onBoard = Totals[Turn] > 0;
        if (Scoring.CanCollect(Rules, RoundScore, score.Points, onBoard)) return (RoundScore + score.Points, null);
        var floor = Rules.BankFloor(onBoard);
        if (floor == 0) return (0, "a bank needs some points");
        return (0, !onBoard && Rules.Opening > Rules.BankMinimum ? $"an opening bank needs {floor} points" : $"a bank needs {floor} points");
    }

    /// <summary>Why the seat on turn may not use <paramref name="power"/>, or null.</summary>
    private string? Power(Party by, PowerUp power)
    {
        if (!PowerUps) return "this table plays without power-ups";
        if ((int)by != Turn) return "not your turn";
        return (_left[Turn] & (int)power) == 0 ? "that power-up is used up" : null;
    }

    private string? Unfarkle(Party by, Move move)
    {
        if (Power(by, PowerUp.Unfarkle) is { } refused) return refused;
        if (Phase != Phase.Farkled) return "not the time for that power-up";
        if (move.Keep is { Length: > 0 }) return "an un-farkle keeps nothing";
        if (!_chains[(int)by].Accepts(move.Reveal)) return "the reveal does not follow your commitment";
        // The same dice again in the same row: the turn keeps what it had set aside.
        _left[Turn] &= ~(int)PowerUp.Unfarkle;
        return null;
    }

    private string? ExtraSix(Party by, Move move)
    {
        if (Power(by, PowerUp.ExtraSix) is { } refused) return refused;
        if (Phase != Phase.Choosing) return "not the time for that power-up";
        // Offered where a bank is: the turn must be worth banking.
        var (points, error) = Bankable(move.Keep);
        if (error is not null) return error;
        if (!_chains[(int)by].Accepts(move.Reveal)) return "the reveal does not follow your commitment";
        _left[Turn] &= ~(int)PowerUp.ExtraSix;
        RoundScore = points;
        DiceToRoll = 6;
        return null;
    }

    private string? Pass(Party by, Move move)
    {
        if ((int)by != Turn) return "not your turn";
        if (Phase != Phase.Farkled) return "nothing to pass";
        if (move.Keep is not null || move.Reveal is not null) return "a pass carries nothing";
        RoundScore = 0;
        EndTurn();
        return null;
    }

    private string? CheckReveal(Party by, Move move)
    {
        if (Phase != Phase.Throwing) return "no throw is waiting for a reveal";
        if (RevealFrom != by) return "not your reveal";
        if (move.Keep is not null) return "a reveal keeps nothing";
        return _chains[(int)by].Accepts(move.Reveal) ? null : "the reveal does not follow the commitment";
    }

    private int[] Throw()
    {
        var thrown = ThrowDice.Expand(_pending[0]!, _pending[1]!, _pending[2]!, ThrowIndex, DiceToRoll, Rules.Favours(RoundScore));
        _dice = thrown;
        ThrowIndex++;
        Array.Clear(_pending);
        var sorted = thrown.Order().ToArray();
        if (Farkle.IsPlayable(Rules, sorted)) Phase = Phase.Choosing;
        // The seat may still undo it: the turn waits for its choice, the farkled dice on show.
        else if ((_left[Turn] & (int)PowerUp.Unfarkle) != 0) Phase = Phase.Farkled;
        else
        {
            RoundScore = 0;
            EndTurn();
        }
        // A farkle clears the table for the next turn; the log keeps the dice it showed.
        return thrown;
    }

    /// <summary>A turn is over (a bank, a double, a farkle): the match ends by the set's rules, or the other seat plays.</summary>
    private void EndTurn()
    {
        _end = _end.AfterTurn(Rules, Turn, Totals);
        if (_end.IsOver)
        {
            Winner = _end.Winner;
            Phase = Phase.Over;
        }
        else NextTurn();
    }

    private void NextTurn()
    {
        Turn = 1 - Turn;
        RoundScore = 0;
        DiceToRoll = 6;
        Phase = Phase.TurnStart;
        _dice = [];
    }

    private (SelectionScore Score, string? Error) Judge(int[]? keep)
    {
        if (keep is null) return (default, "no dice kept");
        if (keep.Length > _dice.Length) return (default, "more dice than the throw has");
        var seen = 0;
        var values = new int[keep.Length];
        for (var i = 0; i < keep.Length; i++)
        {
            var k = keep[i];
            if (k < 0 || k >= _dice.Length) return (default, "no such die");
            if ((seen & (1 << k)) != 0) return (default, "a die kept twice");
            seen |= 1 << k;
            values[i] = _dice[k];
        }
        Array.Sort(values);
        return (Scoring.Score(Rules, values), null);
    }

    public MatchView View(long?[] goneSince, long now) => new(
        Code, Names, Commitments, Seq, Phase, Turn, [.. Totals], RoundScore, DiceToRoll, [.. _dice], ThrowIndex, Winner,
        RevealFrom, [.. goneSince], [Presence.AwaySince(this, 0, goneSince[0]), Presence.AwaySince(this, 1, goneSince[1])], now,
        _log.Count > 0 ? _log[^1] : null, Rules.Id, PowerUps, [.. _left], Reacher);

    public MatchLog ToLog() => new(MatchLog.Current, Code, Names, Commitments, [.. _log], [.. Totals], Winner, Rules.Id, PowerUps);
}

/// <summary>The rule set a message names: none is the game's own (an older game's message), an unknown id is none at all.</summary>
public static class OnlineRules
{
    public static RuleSet? Parse(string? id) => id is null ? RuleSet.Default : RuleSet.FromId(id);
}
