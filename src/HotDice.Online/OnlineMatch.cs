using HotDice.Rules;

namespace HotDice.Online;

/// <summary>
/// One online match, judged move by move with the game's own scoring and farkle rules. Every party's reveal is
/// checked against its chain on arrival; a throw's dice are fixed by the three reveals alone. The same class
/// runs on the server (which refuses what it rejects) and in a verifier replaying a log.
/// </summary>
public sealed class OnlineMatch
{
    private readonly ChainFollower[] _chains;
    private readonly List<LogEntry> _log = [];
    private readonly string?[] _pending = new string?[3];
    private int[] _dice = [];

    public OnlineMatch(string code, string[] names, string[] commitments)
    {
        if (names.Length != 2 || commitments.Length != 3) throw new ArgumentException("Two names and three commitments.");
        foreach (var c in commitments)
            if (!HashChain.IsLink(c)) throw new ArgumentException("A commitment is a 64-digit link.");
        Code = code;
        Names = names;
        Commitments = commitments;
        _chains = [.. commitments.Select(c => new ChainFollower(c))];
    }

    public string Code { get; }
    public string[] Names { get; }
    public string[] Commitments { get; }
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
            MoveKind.Bank => Bank(by, move),
            MoveKind.Reveal => CheckReveal(by, move),
            MoveKind.Claim => by != Party.Server ? "only the server settles a claim"
                : move.Keep is not [0 or 1] ? "a claim names the seat that stayed away" : null,
            _ => "unknown move",
        };
        if (error is not null) return error;

        int[]? dice = null;
        switch (move.Kind)
        {
            case MoveKind.Roll:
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
        Phase.TurnStart or Phase.Choosing => Turn,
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

    private string? Bank(Party by, Move move)
    {
        if ((int)by != Turn) return "not your turn";
        if (Phase != Phase.Choosing) return "nothing to bank";
        var (score, error) = Judge(move.Keep);
        if (error is not null) return error;
        if (!Scoring.CanCollect(RoundScore, score.Points)) return $"a bank needs {Scoring.BankThreshold} points";
        if (move.Reveal is not null) return "a bank reveals nothing";
        Totals[Turn] += RoundScore + score.Points;
        if (Totals[Turn] >= Scoring.WinningScore)
        {
            Winner = Turn;
            Phase = Phase.Over;
        }
        else NextTurn();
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
        var thrown = ThrowDice.Expand(_pending[0]!, _pending[1]!, _pending[2]!, ThrowIndex, DiceToRoll, RoundScore);
        _dice = thrown;
        ThrowIndex++;
        Array.Clear(_pending);
        var sorted = thrown.Order().ToArray();
        if (Farkle.IsPlayable(sorted)) Phase = Phase.Choosing;
        else NextTurn();
        // A farkle clears the table for the next turn; the log keeps the dice it showed.
        return thrown;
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
        return (Scoring.Score(values), null);
    }

    public MatchView View(long?[] goneSince, long now) => new(
        Code, Names, Commitments, Seq, Phase, Turn, [.. Totals], RoundScore, DiceToRoll, [.. _dice], ThrowIndex, Winner,
        RevealFrom, [.. goneSince], [Presence.AwaySince(this, 0, goneSince[0]), Presence.AwaySince(this, 1, goneSince[1])], now,
        _log.Count > 0 ? _log[^1] : null);

    public MatchLog ToLog() => new(1, Code, Names, Commitments, [.. _log], [.. Totals], Winner);
}
