using HotDice.Platform;
using HotDice.Rules;

namespace HotDice.Monkey;

/// <summary>
/// The other machine and the server of an online match, scripted from a seed: it throws the dice for both seats,
/// judges this seat's moves by the rules as the server would, plays the other seat's turns with legal keeps and
/// banks, drops its line and comes back, and now and then withholds its part of a throw (the throw comes late,
/// the seat away meanwhile). Its events come due on the game's clock. A move of this seat that the rules do not
/// allow is a violation, as is any refusal the game was not meant to meet. A table plays a random rule set half
/// the time, and has the power-ups half the time: both seats' are judged (owned, their moment, their seat) and the
/// other seat uses its own now and then.
/// </summary>
public sealed class MonkeyRemoteSide : IRemoteSide
{
    private readonly Random _random;
    private readonly Func<double> _now;
    private readonly RuleSet _rules;
    // The power-ups each seat still owns, as the two-player board's: un-farkle, extra six, double.
    private readonly bool[] _unfarkle = [false, false], _extraSix = [false, false], _double = [false, false];
    // This seat's farkle on show, waiting for its un-farkle or its pass.
    private bool _farkleWaits;
    private readonly List<(double At, RemoteEvent Event, int Banks)> _queue = [];
    // The totals as the server decided them, and as far as the game has been told (a claim ends the match there).
    private readonly int[] _totals = [0, 0], _told = [0, 0];
    private MatchEnd _end = MatchEnd.Start;
    private int _turn, _turnPoints, _left = 6;
    private int[] _faces = [];
    // The other seat's drops still to be seen back by the game, oldest first: when each began.
    private readonly Queue<double> _drops = new();
    private bool _claimed;

    public MonkeyRemoteSide(Random random, Func<double> now, int localSeat, string[] names)
    {
        (_random, _now, LocalSeat, Names) = (random, now, localSeat, names);
        Loaded = _random.NextDouble() < 0.5;
        _rules = _random.NextDouble() < 0.5 ? RuleSet.Default : RuleSet.All().ElementAt(_random.Next(AllSets));
        PowerUps = _random.NextDouble() < 0.5;
        for (int seat = 0; seat < 2; seat++) _unfarkle[seat] = _extraSix[seat] = _double[seat] = PowerUps;
        if (localSeat == 1) PlayOtherTurn(_now());
    }

    private static readonly int AllSets = RuleSet.All().Count();

    public int LocalSeat { get; }
    public string Rules => _rules.Id;
    public bool PowerUps { get; }
    /// <summary>The table's rule set, which the online records are kept under.</summary>
    public RuleSet RuleSet => _rules;
    public long PowerUpsUsed { get; private set; }
    /// <summary>This table's dice favour 1s heavily.</summary>
    public bool Loaded { get; }
    public IReadOnlyList<string> Names { get; }
    private int Other => 1 - LocalSeat;

    /// <summary>Each seat's total as the server holds it, the turns the game was told of.</summary>
    public IReadOnlyList<int> Totals => _told;
    /// <summary>The seat that won, once the match is over.</summary>
    public int? Winner => _claimed ? LocalSeat : _end.IsOver ? _end.Winner : null;
    /// <summary>The first move of this seat that broke the rules, or null.</summary>
    public string? Violation { get; private set; }
    public long OtherTurns { get; private set; }
    public long Drops { get; private set; }
    public long Withheld { get; private set; }
    public long Claims { get; private set; }

    public bool TryTake(out RemoteEvent happened)
    {
        if (_queue.Count > 0 && _queue[0].At <= _now())
        {
            (_, happened, int banks) = _queue[0];
            _queue.RemoveAt(0);
            Trace($"took {happened.Kind} {happened.Seat} [{string.Join("", happened.Dice ?? happened.Keep ?? [])}]");
            _told[happened.Seat is 0 or 1 ? happened.Seat : 0] += banks;
            if (happened.Kind == RemoteEventKind.Back) _drops.Dequeue();
            return true;
        }
        happened = default;
        return false;
    }

    private void Add(double at, RemoteEvent e, int banks = 0) => _queue.Add((at, e, banks));

    /// <summary>The line drops at <paramref name="at"/> for a while (now and then past the two minutes a claim needs); what follows comes after.</summary>
    private double MaybeDrop(double at, double chance)
    {
        if (_random.NextDouble() >= chance) return at;
        Drops++;
        double seconds = _random.NextDouble() < 0.15 ? 125 + _random.Next(30) : 1 + _random.Next(20);
        Add(at, new RemoteEvent(RemoteEventKind.Away, Other, Seconds: 0));
        // The wait goes on: the line says again how long it has been.
        if (seconds > 10) Add(at + 10, new RemoteEvent(RemoteEventKind.Away, Other, Seconds: 10));
        _drops.Enqueue(at);
        Add(at + seconds, new RemoteEvent(RemoteEventKind.Back, Other));
        return at + seconds;
    }

    private int[] Throw(int count)
    {
        var faces = new int[count];
        // Loaded, a die shows a 1 half the time, so that matches reach their end often enough.
        for (int i = 0; i < count; i++) faces[i] = Loaded && _random.NextDouble() < 0.5 ? 1 : 1 + _random.Next(6);
        return faces;
    }

    private static int[] Sorted(IEnumerable<int> faces) => [.. faces.Order()];

    private bool Playable(int[] faces) => Farkle.IsPlayable(_rules, Sorted(faces));

    /// <summary>The points of the dice at <paramref name="keep"/>, or null when a place is not on the table or repeats.</summary>
    private SelectionScore? Score(int[] keep)
    {
        if (keep.Any(p => p < 0 || p >= _faces.Length) || keep.Distinct().Count() != keep.Length) return null;
        return Scoring.Score(_rules, Sorted(keep.Select(p => _faces[p])));
    }

    private void Break(string why) => Violation ??= why + $" (the server's totals {_totals[0]}/{_totals[1]}, {_end.Phase}); the line's last: " + string.Join(" | ", _trace);

    /// <summary>What the line last did and where the server stands, to explain a violation.</summary>
    public string Recent => $"the server's totals {_totals[0]}/{_totals[1]}, {_end.Phase}, turn {_turn}; the line's last: " + string.Join(" | ", _trace);

    // What the line last did, to explain a violation.
    private readonly Queue<string> _trace = new();
    private void Trace(string what)
    {
        if (_trace.Count == 16) _trace.Dequeue();
        _trace.Enqueue($"{_now():0.00} {what}");
    }

    // ---- This seat's moves, judged ---------------------------------------------------------------

    public void Roll(int[] keep)
    {
        Trace($"roll [{string.Join("", keep)}] on [{string.Join("", _faces)}], turn {_turn}");
        if (Over || _turn != LocalSeat) { Break($"a roll of seat {LocalSeat} out of turn"); return; }
        if (_faces.Length == 0)
        {
            if (keep.Length != 0) { Break("a first throw that keeps dice"); return; }
        }
        else
        {
            if (_farkleWaits) { Break("a roll on from a farkle"); return; }
            if (Score(keep) is not { } s || !Scoring.CanRoll(s)) { Break($"a roll on keeping [{string.Join(",", keep)}] of [{string.Join(",", _faces)}], which the rules refuse"); return; }
            _turnPoints += s.Points;
            _left -= keep.Length;
            if (_left == 0) _left = 6;
        }
        _faces = Throw(_left);
        double at = _now() + _random.NextDouble() * 0.3;
        if (_random.NextDouble() < 0.08)
        {
            // The other seat withholds its part of this throw: away until it comes, the dice fixed meanwhile.
            Withheld++;
            at = MaybeDrop(at, 1);
        }
        Add(at, new RemoteEvent(RemoteEventKind.Thrown, LocalSeat, Dice: _faces));
        LocalThrown(at);
    }

    /// <summary>This seat's throw is out: a farkle ends the turn, unless the seat may still undo it.</summary>
    private void LocalThrown(double at)
    {
        if (Playable(_faces)) return;
        if (_unfarkle[LocalSeat]) _farkleWaits = true;
        else EndTurn(LocalSeat, banked: 0, at);
    }

    public void Unfarkle()
    {
        Trace($"unfarkle on [{string.Join("", _faces)}], turn {_turn}");
        if (Over || _turn != LocalSeat || !_farkleWaits || !_unfarkle[LocalSeat]) { Break("an un-farkle with no farkle of this seat to undo, or none owned"); return; }
        PowerUpsUsed++;
        (_unfarkle[LocalSeat], _farkleWaits) = (false, false);
        _faces = Throw(_left);
        double at = _now() + _random.NextDouble() * 0.3;
        Add(at, new RemoteEvent(RemoteEventKind.Thrown, LocalSeat, Dice: _faces));
        LocalThrown(at);
    }

    public void Pass()
    {
        Trace($"pass on [{string.Join("", _faces)}], turn {_turn}");
        if (Over || _turn != LocalSeat || !_farkleWaits) { Break("a pass with no farkle of this seat waiting"); return; }
        _farkleWaits = false;
        EndTurn(LocalSeat, banked: 0, _now());
    }

    public void ExtraSix(int[] keep)
    {
        Trace($"extra six [{string.Join("", keep)}] on [{string.Join("", _faces)}], turn {_turn}");
        if (Bankable(keep, _extraSix, "an extra six") is not { } s) return;
        PowerUpsUsed++;
        _extraSix[LocalSeat] = false;
        _turnPoints += s.Points;
        _left = 6;
        _faces = Throw(_left);
        double at = _now() + _random.NextDouble() * 0.3;
        Add(at, new RemoteEvent(RemoteEventKind.Thrown, LocalSeat, Dice: _faces));
        LocalThrown(at);
    }

    public void Double(int[] keep)
    {
        Trace($"double [{string.Join("", keep)}] on [{string.Join("", _faces)}], turn {_turn}");
        if (Bankable(keep, _double, "a double") is not { } s) return;
        PowerUpsUsed++;
        _double[LocalSeat] = false;
        int points = 2 * (_turnPoints + s.Points);
        _told[LocalSeat] += points;
        EndTurn(LocalSeat, points, _now());
    }

    /// <summary>This seat's keep at a bank or a power-up offered where a bank is, or null (a violation) when the rules refuse it.</summary>
    private SelectionScore? Bankable(int[] keep, bool[] owned, string what)
    {
        if (Over || _turn != LocalSeat || _faces.Length == 0 || _farkleWaits) { Break($"{what} of seat {LocalSeat} out of turn"); return null; }
        if (!owned[LocalSeat]) { Break($"{what} already used"); return null; }
        if (Score(keep) is not { } s || !Scoring.CanCollect(_rules, _turnPoints, s.Points, onBoard: _totals[LocalSeat] > 0))
        {
            Break($"{what} keeping [{string.Join(",", keep)}] of [{string.Join(",", _faces)}] with {_turnPoints} in the turn, which the rules refuse");
            return null;
        }
        return s;
    }

    public void Bank(int[] keep)
    {
        Trace($"bank [{string.Join("", keep)}] on [{string.Join("", _faces)}], turn {_turn}");
        if (Over || _turn != LocalSeat || _faces.Length == 0 || _farkleWaits) { Break($"a bank of seat {LocalSeat} out of turn"); return; }
        if (Score(keep) is not { } s || !Scoring.CanCollect(_rules, _turnPoints, s.Points, onBoard: _totals[LocalSeat] > 0))
        {
            Break($"a bank keeping [{string.Join(",", keep)}] of [{string.Join(",", _faces)}] with {_turnPoints} in the turn, which the rules refuse");
            return;
        }
        _told[LocalSeat] += _turnPoints + s.Points;
        EndTurn(LocalSeat, _turnPoints + s.Points, _now());
    }

    public void React(int reaction)
    {
        if (reaction is < 0 or >= RemoteReactions.Count) Break($"reaction {reaction}, which is none of the fixed ones");
        // Now and then the friend answers in kind.
        else if (_random.NextDouble() < 0.3) Add(_now() + 1, new RemoteEvent(RemoteEventKind.Reacted, Other, Reaction: _random.Next(RemoteReactions.Count)));
    }

    public void Claim()
    {
        if (Over) return;
        double now = _now();
        // The server's own clock: two minutes since the other seat dropped, and the game has not seen it back.
        double away = _drops.TryPeek(out var from) ? now - from : 0;
        if (away < 120) { Break($"a claim after {away:0} s away"); return; }
        Claims++;
        _claimed = true;
        _queue.Clear();
        Add(now, new RemoteEvent(RemoteEventKind.Claimed, LocalSeat));
    }

    private bool Over => _claimed || _end.IsOver;

    // ---- Turns ----------------------------------------------------------------------------------

    private void EndTurn(int seat, int banked, double at)
    {
        _totals[seat] += banked;
        _end = _end.AfterTurn(_rules, seat, _totals);
        (_turnPoints, _left, _faces) = (0, 6, []);
        _turn = 1 - seat;
        if (!_end.IsOver && _turn == Other) PlayOtherTurn(at);
    }

    /// <summary>The other seat's whole turn, its events in order: the game plays them out a step apart as they come due.</summary>
    private void PlayOtherTurn(double at)
    {
        OtherTurns++;
        at = MaybeDrop(at, 0.1);
        int points = 0, left = 6;
        while (true)
        {
            _faces = Throw(left);
            Add(at, new RemoteEvent(RemoteEventKind.Thrown, Other, Dice: _faces));
            if (!Playable(_faces))
            {
                if (_unfarkle[Other])
                {
                    // The other seat thinks it over, then undoes its farkle most of the time.
                    at += 0.5 + _random.NextDouble();
                    if (_random.NextDouble() < 0.7)
                    {
                        _unfarkle[Other] = false;
                        Add(at, new RemoteEvent(RemoteEventKind.Unfarkled, Other));
                        continue;
                    }
                    Add(at, new RemoteEvent(RemoteEventKind.Passed, Other));
                }
                EndTurn(Other, 0, at);
                return;
            }
            var keep = ChooseKeep();
            var s = Score(keep)!.Value;
            int remaining = left - keep.Length;
            bool mayBank = Scoring.CanCollect(_rules, points, s.Points, onBoard: _totals[Other] > 0);
            at = MaybeDrop(at, 0.03);
            if (mayBank && (remaining <= 2 || _random.NextDouble() < 0.4))
            {
                if (_extraSix[Other] && _random.NextDouble() < 0.3)
                {
                    _extraSix[Other] = false;
                    Add(at, new RemoteEvent(RemoteEventKind.ExtraSix, Other, Keep: keep));
                    (points, left) = (points + s.Points, 6);
                    continue;
                }
                int banked = points + s.Points;
                var kind = RemoteEventKind.Banked;
                if (_double[Other] && _random.NextDouble() < 0.4)
                {
                    _double[Other] = false;
                    (kind, banked) = (RemoteEventKind.Doubled, 2 * banked);
                }
                Add(at, new RemoteEvent(kind, Other, Keep: keep), banks: banked);
                EndTurn(Other, banked, at);
                return;
            }
            Add(at, new RemoteEvent(RemoteEventKind.RolledOn, Other, Keep: keep));
            points += s.Points;
            left = remaining == 0 ? 6 : remaining;
        }
    }

    /// <summary>A legal keep of the standing throw: mostly the one worth most, sometimes any that lets the turn roll on.</summary>
    private int[] ChooseKeep()
    {
        var legal = new List<(int[] Keep, int Points)>();
        for (int mask = 1; mask < 1 << _faces.Length; mask++)
        {
            int[] keep = [.. Enumerable.Range(0, _faces.Length).Where(p => (mask & (1 << p)) != 0)];
            var s = Score(keep)!.Value;
            if (Scoring.CanRoll(s)) legal.Add((keep, s.Points));
        }
        return _random.NextDouble() < 0.7 ? legal.MaxBy(k => k.Points).Keep : legal[_random.Next(legal.Count)].Keep;
    }
}
