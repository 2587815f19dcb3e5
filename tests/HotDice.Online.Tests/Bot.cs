using HotDice.Online;
using HotDice.Rules;

namespace HotDice.Online.Tests;

/// <summary>
/// A plain player: keeps every scoring die and banks once the turn is worth 300 (or the table's floor) and few dice
/// are left. At a table with power-ups it undoes its first farkle, and at bank time doubles the turn once and
/// throws an extra six once.
/// </summary>
public static class Bot
{
    public static int[] ScoringDice(IReadOnlyList<int> dice, RuleSet? rules = null)
    {
        var all = dice.Order().ToArray();
        var score = Scoring.Score(rules ?? RuleSet.Default, all);
        if (score.Accepted) return [.. Enumerable.Range(0, dice.Count)];
        return [.. Enumerable.Range(0, dice.Count).Where(i => !score.NonScoringValues.Contains(dice[i]))];
    }

    /// <summary>The move the bot makes now at <paramref name="seq"/>, given whose seat it is and its chain.</summary>
    public static Move? Next(MatchView v, int seat, HashChain chain, int bankAt = 300)
    {
        var rules = OnlineRules.Parse(v.Rules) ?? throw new InvalidOperationException("a view of unknown rules");
        if (v.Phase == Phase.Throwing && v.RevealFrom == (Party)seat)
            return new Move(v.Seq, MoveKind.Reveal, null, chain.Reveal(v.ThrowIndex));
        if (v.Turn != seat) return null;
        if (v.Phase == Phase.TurnStart) return new Move(v.Seq, MoveKind.Roll, [], chain.Reveal(v.ThrowIndex));
        var left = (PowerUp)(v.PowerUpsLeft?[seat] ?? 0);
        if (v.Phase == Phase.Farkled)
            return left.HasFlag(PowerUp.Unfarkle) ? new Move(v.Seq, MoveKind.Unfarkle, null, chain.Reveal(v.ThrowIndex)) : new Move(v.Seq, MoveKind.Pass);
        if (v.Phase != Phase.Choosing) return null;
        var keep = ScoringDice(v.Dice, rules);
        var points = Scoring.Score(rules, keep.Select(i => v.Dice[i]).Order().ToArray()).Points;
        var diceLeft = v.DiceToRoll - keep.Length;
        var floor = rules.BankFloor(v.Totals[seat] > 0);
        if (v.RoundScore + points >= Math.Max(bankAt, floor) && v.RoundScore + points > 0 && diceLeft is > 0 and < 3)
        {
            if (left.HasFlag(PowerUp.Double)) return new Move(v.Seq, MoveKind.Double, keep);
            if (left.HasFlag(PowerUp.ExtraSix)) return new Move(v.Seq, MoveKind.ExtraSix, keep, chain.Reveal(v.ThrowIndex));
            return new Move(v.Seq, MoveKind.Bank, keep);
        }
        return new Move(v.Seq, MoveKind.Roll, keep, chain.Reveal(v.ThrowIndex));
    }
}

/// <summary>A match played headless: the three chains from fixed seeds, the bots' moves and the server's reveals, a clock that steps.</summary>
public sealed class LocalMatch
{
    public readonly HashChain[] Chains;
    public readonly OnlineMatch Match;
    public long Now;

    public LocalMatch(int seed, RuleSet? rules = null, bool powerUps = false)
    {
        Chains = [.. Enumerable.Range(0, 3).Select(p => new HashChain(System.Security.Cryptography.SHA256.HashData(BitConverter.GetBytes(seed * 3 + p))))];
        Match = new OnlineMatch("ABCDEF", ["ANNA", "BEN"], [.. Chains.Select(c => c.Commitment)], rules, powerUps);
    }

    public MatchView View => Match.View([null, null], Now);

    /// <summary>One step: whoever owes a move makes it. False when the match is over.</summary>
    public bool Step()
    {
        Now += 250;
        if (Match.Phase == Phase.Over) return false;
        var v = View;
        if (v.RevealFrom == Party.Server)
        {
            Assert.Null(Match.Apply(Party.Server, new Move(v.Seq, MoveKind.Reveal, null, Chains[2].Reveal(v.ThrowIndex)), Now));
            return true;
        }
        var seat = Match.SeatToAct!.Value;
        var move = Bot.Next(v, seat, Chains[seat]);
        Assert.NotNull(move);
        Assert.Null(Match.Apply((Party)seat, move, Now));
        return true;
    }

    public void PlayOut(int maxSteps = 20_000)
    {
        for (var i = 0; i < maxSteps && Step(); i++) { }
        Assert.Equal(Phase.Over, Match.Phase);
    }

    /// <summary>Plays until the match waits for <paramref name="phase"/> from <paramref name="seat"/>.</summary>
    public void PlayUntil(Func<MatchView, bool> stop, int maxSteps = 20_000)
    {
        for (var i = 0; i < maxSteps && !stop(View); i++) Assert.True(Step(), "the match ended first");
        Assert.True(stop(View));
    }
}
