/*
 * Tests how a match is judged when the rule set and the power-ups vary, in one process and without
 * a server. LocalMatch plays bot matches from a seed, and Find searches them for the moment a case
 * needs, so moves are tried on positions that play really reached. The first class offers
 * forbidden and permitted moves to the match and checks how matches end. The second turns finished
 * matches into logs, then checks that MatchVerifier accepts them and refuses altered copies.
 */
using System.Text.Json;
using HotDice.Online;
using HotDice.Rules;

namespace HotDice.Online.Tests;

/// <summary>The judge under the table's rule set and the two-player board's power-ups.</summary>
public class RuleSetMatchTests
{
    /// <summary>
    /// A seat's first bank must reach 1000 here, while later ones need just the usual 300; the
    /// first two refusal cases tell these apart.
    /// </summary>
    private static readonly RuleSet Opening1000 = RuleSet.Default with { Opening = 1000 };
    private static readonly RuleSet NoMinimum = RuleSet.Default with { BankMinimum = 0 };
    /// <summary>
    /// LastTurn gives the other seat one more turn after the target is reached, and the lower
    /// target brings that moment sooner.
    /// </summary>
    private static readonly RuleSet Short = RuleSet.Default with { Target = 5000, LastTurn = true };

    /// <summary>
    /// Gives what the turn would be worth if the bot's scoring dice were kept now: the points
    /// already in the turn plus the score of those dice. ScoringDice returns positions, so they are
    /// turned into faces and sorted before scoring. With 200 in the turn and kept dice worth 100 it
    /// gives 300.
    /// </summary>
    private static int Bankable(MatchView v, RuleSet rules)
    {
        var keep = Bot.ScoringDice(v.Dice, rules);
        return v.RoundScore + Scoring.Score(rules, [.. keep.Select(i => v.Dice[i]).Order()]).Points;
    }

    private static bool Choosing(MatchView v, int seat) => v.Phase == Phase.Choosing && v.Turn == seat;

    /// <summary>
    /// A seat's remaining power-ups are flags in one number. PowerUpsLeft is nullable, so the cases
    /// ask this only at tables with power-ups.
    /// </summary>
    private static PowerUp Left(MatchView v, int seat) => (PowerUp)v.PowerUpsLeft![seat];

    /// <summary>
    /// Builds a move from the current view, with its Seq and the bot's scoring dice. Ask for the
    /// reveal when the move leads to another throw, as an extra six does; a bank or a double goes
    /// without. The reveal comes from the chain of the seat whose turn it is.
    /// </summary>
    private static Move Keep(LocalMatch m, MoveKind kind, RuleSet rules, bool reveal = false)
    {
        var v = m.View;
        return new Move(v.Seq, kind, Bot.ScoringDice(v.Dice, rules), reveal ? m.Chains[v.Turn].Reveal(v.ThrowIndex) : null);
    }

    /// <summary>
    /// A row holds the case's name, the rules, whether power-ups are on, the moment to look for,
    /// the move to try there, the exact refusal, and a rule set under which the same move is
    /// lawful. A null in the last place skips that second check.
    /// </summary>
    public static TheoryData<string, RuleSet, bool, Func<MatchView, bool>, Func<LocalMatch, (Party, Move)>, string, RuleSet?> Refusals()
    {
        var data = new TheoryData<string, RuleSet, bool, Func<MatchView, bool>, Func<LocalMatch, (Party, Move)>, string, RuleSet?>();
        // A worth from 300 to 999, say 450, meets the ordinary minimum but not the opening, so the
        // Default set accepts the same bank.
        data.Add("an opening not reached", Opening1000, false,
            v => Choosing(v, 0) && v.Totals[0] == 0 && Bankable(v, Opening1000) is >= 300 and < 1000,
            m => (Party.Host, Keep(m, MoveKind.Bank, Opening1000)), "an opening bank needs 1000 points", RuleSet.Default);
        // A total of 1000 or more shows that seat 0 has its opening behind it, so the refusal must
        // name the ordinary minimum.
        data.Add("an opening passed, then the minimum", Opening1000, false,
            v => Choosing(v, 0) && v.Totals[0] >= 1000 && Bankable(v, Opening1000) is > 0 and < 300,
            m => (Party.Host, Keep(m, MoveKind.Bank, Opening1000)), "a bank needs 300 points", NoMinimum);
        data.Add("a bank under the minimum", RuleSet.Default, false,
            v => Choosing(v, 0) && Bankable(v, RuleSet.Default) is > 0 and < 300,
            m => (Party.Host, Keep(m, MoveKind.Bank, RuleSet.Default)), "a bank needs 300 points", NoMinimum);
        // With no points in the turn and no dice kept the bank is worth 0, which is refused even
        // where the minimum is 0.
        data.Add("a bank of nothing with no minimum", NoMinimum, false,
            v => Choosing(v, 0) && v.RoundScore == 0,
            m => (Party.Host, new Move(m.Match.Seq, MoveKind.Bank, [])), "a bank needs some points", null);
        // The dice are worth at least 300, enough for a bank, so the spent power-up is what
        // refuses the move.
        data.Add("a double used twice", RuleSet.Default, true,
            v => Choosing(v, 0) && !Left(v, 0).HasFlag(PowerUp.Double) && Bankable(v, RuleSet.Default) >= 300,
            m => (Party.Host, Keep(m, MoveKind.Bank, RuleSet.Default) with { Kind = MoveKind.Double }), "that power-up is used up", null);
        data.Add("an extra six used twice", RuleSet.Table, true,
            v => Choosing(v, 1) && !Left(v, 1).HasFlag(PowerUp.ExtraSix) && Bankable(v, RuleSet.Table) >= 500,
            m => (Party.Guest, Keep(m, MoveKind.ExtraSix, RuleSet.Table, reveal: true)), "that power-up is used up", null);
        // Nothing is farkled at this moment either, yet the answer is that the power-up is used
        // up: that check comes before the one on the phase. The later case with the un-farkle
        // still unused gets the answer about the time instead.
        data.Add("an un-farkle used twice", Short, true,
            v => Choosing(v, 0) && !Left(v, 0).HasFlag(PowerUp.Unfarkle),
            m => (Party.Host, new Move(m.Match.Seq, MoveKind.Unfarkle, null, m.Chains[0].Reveal(m.Match.ThrowIndex))), "that power-up is used up", null);
        data.Add("a double out of turn", RuleSet.Default, true,
            v => Choosing(v, 0) && Bankable(v, RuleSet.Default) >= 300,
            m => (Party.Guest, Keep(m, MoveKind.Double, RuleSet.Default)), "not your turn", null);
        // A farkle waits in a phase of its own with the turn still at the seat that threw it, so
        // the other seat can neither undo it nor, as the next case shows, pass it.
        data.Add("an un-farkle of the other seat's farkle", RuleSet.Default, true,
            v => v.Phase == Phase.Farkled && v.Turn == 1,
            m => (Party.Host, new Move(m.Match.Seq, MoveKind.Unfarkle, null, m.Chains[0].Reveal(m.Match.ThrowIndex))), "not your turn", null);
        data.Add("a pass of the other seat's farkle", RuleSet.Default, true,
            v => v.Phase == Phase.Farkled && v.Turn == 0,
            m => (Party.Guest, new Move(m.Match.Seq, MoveKind.Pass)), "not your turn", null);
        data.Add("an un-farkle with nothing farkled", RuleSet.Default, true,
            v => Choosing(v, 0) && Left(v, 0).HasFlag(PowerUp.Unfarkle),
            m => (Party.Host, new Move(m.Match.Seq, MoveKind.Unfarkle, null, m.Chains[0].Reveal(m.Match.ThrowIndex))), "not the time for that power-up", null);
        data.Add("a double before the first throw", RuleSet.Default, true,
            v => v.Phase == Phase.TurnStart && v.Turn == 0,
            m => (Party.Host, new Move(m.Match.Seq, MoveKind.Double, [])), "not the time for that power-up", null);
        // An extra six collects the turn's points, so it is held to the opening just as a bank is
        // and refused in the same words.
        data.Add("an extra six under the opening", Opening1000, true,
            v => Choosing(v, 0) && v.Totals[0] == 0 && Bankable(v, Opening1000) is >= 300 and < 1000,
            m => (Party.Host, Keep(m, MoveKind.ExtraSix, Opening1000, reveal: true)), "an opening bank needs 1000 points", null);
        data.Add("a power-up at a table without them", RuleSet.Default, false,
            v => Choosing(v, 0) && Bankable(v, RuleSet.Default) >= 300,
            m => (Party.Host, Keep(m, MoveKind.Double, RuleSet.Default)), "this table plays without power-ups", null);
        data.Add("a pass with nothing farkled", RuleSet.Default, true,
            v => Choosing(v, 0),
            m => (Party.Host, new Move(m.Match.Seq, MoveKind.Pass)), "nothing to pass", null);
        // The reveal is the right one for this throw, so the phase is what refuses the roll.
        data.Add("a roll on from a farkle", RuleSet.Default, true,
            v => v.Phase == Phase.Farkled && v.Turn == 0,
            m => (Party.Host, new Move(m.Match.Seq, MoveKind.Roll, [], m.Chains[0].Reveal(m.Match.ThrowIndex))), "not the time to roll", null);
        return data;
    }

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_move_the_tables_rules_forbid_is_refused_and_changes_nothing(string what, RuleSet rules, bool powerUps,
        Func<MatchView, bool> at, Func<LocalMatch, (Party, Move)> make, string why, RuleSet? lawfulUnder)
    {
        var m = Find(rules, powerUps, at);
        // The view is compared as JSON text, so the contents of its arrays count as well.
        var before = JsonSerializer.Serialize(m.View, OnlineJson.Default.MatchView);
        var (by, move) = make(m);
        // Apply returns null for a move it takes and the reason for one it refuses. The message is
        // built whether or not the check fails, so the move is tried twice, and neither try may
        // change the view.
        Assert.True(why == m.Match.Apply(by, move, m.Now), $"{what}: {m.Match.Apply(by, move, m.Now)}");
        Assert.Equal(before, JsonSerializer.Serialize(m.View, OnlineJson.Default.MatchView));
        if (lawfulUnder is null) return;
        // The same moves to here and the same move now, at a table of the other set: it is the set that refuses.
        var other = new OnlineMatch(m.Match.Code, m.Match.Names, m.Match.Commitments, lawfulUnder, powerUps);
        // The second match has the same commitments, so the logged reveals fit it. Each entry is
        // replayed with its own author and time and must be accepted, or the two tables would have
        // parted before the move under test.
        foreach (var e in m.Match.Log) Assert.Null(other.Apply(e.By, new Move(e.Seq, e.Kind, e.Keep, e.Reveal), e.At));
        Assert.Null(other.Apply(by, move, m.Now));
    }

    /// <summary>The first seed whose match, played by the bots, comes to a moment <paramref name="at"/> describes.</summary>
    private static LocalMatch Find(RuleSet rules, bool powerUps, Func<MatchView, bool> at)
    {
        // The moment is tested before each step, so the opening position counts too. The search is
        // bounded at 40 seeds of at most 20,000 steps, and a moment the bots never reach fails the
        // test instead of hanging it.
        for (var seed = 0; seed < 40; seed++)
        {
            var m = new LocalMatch(seed, rules, powerUps);
            for (var i = 0; i < 20_000; i++)
            {
                if (at(m.View)) return m;
                if (!m.Step()) break;
            }
        }
        Assert.Fail("no bot match came to that moment");
        // Never reached, because Assert.Fail throws; the compiler still wants a value.
        return null!;
    }

    /// <summary>
    /// FromId must know each of these ids, as the test uses its result without a null check.
    /// </summary>
    public static TheoryData<string> Sets() => ["00000000", "10000010", "20000010", RuleSet.Table.Id, "11111111"];

    [Theory]
    [MemberData(nameof(Sets))]
    public void A_match_ends_by_the_sets_target_and_last_turn(string id)
    {
        var rules = RuleSet.FromId(id)!;
        for (var seed = 0; seed < 6; seed++)
        {
            // Even seeds play with power-ups and odd ones without, three matches of each per rule
            // set.
            var m = new LocalMatch(seed, rules, powerUps: seed % 2 == 0);
            int? reacher = null;
            var reachedAt = -1;
            while (m.Step())
            {
                // Runs once, right after the step that set the reacher. By then the reacher has
                // its points and the turn has gone across; 1 - r turns seat 0 into 1 and 1 into 0.
                if (reacher is null && m.Match.Reacher is { } r)
                {
                    reacher = r;
                    reachedAt = m.Match.Seq;
                    Assert.True(rules.LastTurn);
                    Assert.True(m.Match.Totals[r] >= rules.Target);
                    Assert.Equal(1 - r, m.Match.Turn);
                }
                // During the last turn only the other seat plays.
                if (reacher is { } who && m.Match.Phase != Phase.Over) Assert.Equal(1 - who, m.Match.Turn);
            }
            var w = m.Match.Winner!.Value;
            var totals = m.Match.Totals;
            // Without a last turn no reacher is recorded: the match ends as soon as one seat has
            // the target, so the other must still be below it.
            if (!rules.LastTurn)
            {
                Assert.Null(reacher);
                Assert.True(totals[w] >= rules.Target && totals[1 - w] < rules.Target, $"seed {seed}: {totals[0]}-{totals[1]}");
                continue;
            }
            Assert.NotNull(reacher);
            // Seq has to move on after the target was reached, or the other seat did nothing in
            // its last turn.
            Assert.True(m.Match.Seq > reachedAt, "the other seat had its last turn");
            // The other seat wins only by passing the reacher's total; a tie stays with the reacher.
            Assert.Equal(totals[1 - reacher!.Value] > totals[reacher.Value] ? 1 - reacher.Value : reacher.Value, w);
            // The verifier must name the same winner from the log alone.
            Assert.Equal(MatchVerifier.Verify(m.Match.ToLog()).Winner, w);
        }
    }

    [Fact]
    public void A_farkle_in_the_last_turn_ends_the_match_for_the_reacher()
    {
        for (var seed = 0; seed < 40; seed++)
        {
            var m = new LocalMatch(seed, Short);
            int? reacher = null;
            while (m.Step()) reacher ??= m.Match.Reacher;
            // A match whose last entry is a throw with nothing playable ended on a farkle, since a
            // bank would have left an entry of its own after the throw. Seeds that ended otherwise
            // are passed over.
            if (m.Match.Log[^1].Dice is { } dice && !Farkle.IsPlayable(Short, [.. dice.Order()]))
            {
                Assert.NotNull(reacher);
                Assert.Equal(reacher, m.Match.Winner);
                return;
            }
        }
        Assert.Fail("no match ended in a last-turn farkle");
    }

    [Fact]
    public void The_power_ups_act_as_the_two_player_board_has_them()
    {
        // Un-farkle: the same number of dice again, the turn's points kept, a new throw drawn from the reveals.
        var m = Find(RuleSet.Default, true, v => v.Phase == Phase.Farkled);
        // Copied out before the move, because Apply changes the match they are read from.
        var (seat, dice, round, throwIndex) = (m.Match.Turn, m.Match.DiceToRoll, m.Match.RoundScore, m.Match.ThrowIndex);
        Assert.Equal(dice, m.Match.Dice.Count);
        Assert.Null(m.Match.Apply((Party)seat, new Move(m.Match.Seq, MoveKind.Unfarkle, null, m.Chains[seat].Reveal(throwIndex)), m.Now));
        Assert.Equal(Phase.Throwing, m.Match.Phase);
        while (m.Match.Phase == Phase.Throwing) m.Step();
        Assert.Equal(dice, m.Match.Log[^1].Dice!.Length);
        Assert.Equal(throwIndex + 1, m.Match.ThrowIndex);
        // The new throw may farkle as well, so the seat and the turn's points are compared only
        // when there are dice to choose from.
        if (m.Match.Phase == Phase.Choosing) Assert.Equal((seat, round), (m.Match.Turn, m.Match.RoundScore));
        Assert.False(m.Match.Left(seat).HasFlag(PowerUp.Unfarkle));

        // Extra six: the collected points go into the turn and six fresh dice are thrown.
        m = Find(RuleSet.Default, true, v => v.Phase == Phase.Choosing && Left(v, v.Turn).HasFlag(PowerUp.ExtraSix) && Bankable(v, RuleSet.Default) >= 300
            && Bot.ScoringDice(v.Dice).Length < v.DiceToRoll);
        // The search asked for a throw in which not all dice score, so the six fresh dice must
        // come from the power-up and not from having used up every die.
        var worth = Bankable(m.View, RuleSet.Default);
        var total = m.Match.Totals[m.Match.Turn];
        Assert.Null(m.Match.Apply((Party)m.Match.Turn, Keep(m, MoveKind.ExtraSix, RuleSet.Default, reveal: true), m.Now));
        // The points stay at risk in the turn: with 350 collected and a total of 2000, the turn
        // shows 350 and the total is still 2000.
        Assert.Equal((6, worth, total), (m.Match.DiceToRoll, m.Match.RoundScore, m.Match.Totals[m.Match.Turn]));

        // Double: the turn ends and counts twice.
        m = Find(RuleSet.Default, true, v => v.Phase == Phase.Choosing && Left(v, v.Turn).HasFlag(PowerUp.Double) && Bankable(v, RuleSet.Default) >= 300);
        var doubler = m.Match.Turn;
        worth = Bankable(m.View, RuleSet.Default);
        total = m.Match.Totals[doubler];
        Assert.Null(m.Match.Apply((Party)doubler, Keep(m, MoveKind.Double, RuleSet.Default), m.Now));
        // The whole turn is doubled, not just the dice kept last: a turn worth 450 on a total of
        // 2000 gives 2900.
        Assert.Equal(total + 2 * worth, m.Match.Totals[doubler]);
        Assert.Equal(1 - doubler, m.Match.Turn);
    }

    [Fact]
    public void Fair_dice_are_drawn_fair_from_the_first_throw()
    {
        // Hashes of plain counters stand for chain links, so the same dice come up on each run and
        // the count cannot fail by chance.
        string Link(int i) => HashChain.Hex(System.Security.Cryptography.SHA256.HashData(BitConverter.GetBytes(i)));
        // Indexed by face, so place 0 stays empty and is skipped in the check.
        var counts = new int[7];
        // One standard deviation here is the root of 36,000 x 1/6 x 5/6, about 71. The 400 allowed
        // either way is more than five of them, yet 7,700 still falls outside.
        for (var t = 0; t < 6000; t++)
            foreach (var f in ThrowDice.Expand(Link(t), Link(-t), Link(7), t, 6, favoured: RuleSet.Table.Favours(0))) counts[f]++;
        // 36,000 dice: a fair face lands 6,000 times; the favoured table would give a 1 about 7,700 times.
        Assert.All(counts.Skip(1), c => Assert.InRange(c, 5600, 6400));
    }
}

public class RuleSetLogTests
{
    /// <summary>
    /// Built on Table, unlike the set of the same name in the class above, which is built on
    /// Default.
    /// </summary>
    private static readonly RuleSet Short = RuleSet.Table with { Target = 5000 };

    private static MatchLog Played(int seed)
    {
        var m = new LocalMatch(seed, Short, powerUps: true);
        m.PlayOut();
        return m.Match.ToLog();
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_whole_match_of_house_rules_and_power_ups_verifies_from_its_file(int seed)
    {
        var log = Played(seed);
        // Makes sure the seed's match really uses all three power-ups; if the bots come to play
        // differently, other seeds may be needed.
        foreach (var kind in new[] { MoveKind.Unfarkle, MoveKind.ExtraSix, MoveKind.Double })
            Assert.Contains(log.Entries, e => e.Kind == kind);
        // The process id and the seed keep test runs at the same time from writing to one file.
        var path = Path.Combine(Path.GetTempPath(), $"hotdice-house-{Environment.ProcessId}-{seed}.json");
        File.WriteAllText(path, JsonSerializer.Serialize(log, OnlineJson.Default.MatchLog));
        try
        {
            var verdict = MatchVerifier.VerifyFile(path);
            Assert.True(verdict.Ok, verdict.Message);
            Assert.Equal(log.Totals, verdict.Totals);
            Assert.Contains($"HOUSE rules ({Short.Id}) with power-ups", verdict.Message);
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>
    /// Returns a copy of the log with one entry changed, the first that matches. Entries are told
    /// apart by reference, so an equal one elsewhere stays as it is. First throws when nothing
    /// matches, so a case cannot pass with an unaltered log.
    /// </summary>
    private static MatchLog With(MatchLog l, Func<LogEntry, bool> which, Func<LogEntry, LogEntry> change)
    {
        var target = l.Entries.First(which);
        return l with { Entries = [.. l.Entries.Select(e => ReferenceEquals(e, target) ? change(e) : e)] };
    }

    /// <summary>
    /// Each case changes the header or a single entry. The un-farkle turned into a pass loses its
    /// reveal too, since a pass carries none, while a roll keeps the one the extra six had.
    /// </summary>
    public static TheoryData<string, Func<MatchLog, MatchLog>> Tamperings() => new()
    {
        { "the target raised", l => l with { Rules = (RuleSet.FromId(l.Rules)! with { Target = 10000 }).Id } },
        { "the rules dropped", l => l with { Rules = null } },
        { "an unknown rule set", l => l with { Rules = "99999999" } },
        { "the power-ups dropped", l => l with { PowerUps = false } },
        { "a double written as a bank", l => With(l, e => e.Kind == MoveKind.Double, e => e with { Kind = MoveKind.Bank }) },
        { "a bank written as a double", l => With(l, e => e.Kind == MoveKind.Bank, e => e with { Kind = MoveKind.Double }) },
        { "an un-farkle written as a pass", l => With(l, e => e.Kind == MoveKind.Unfarkle, e => e with { Kind = MoveKind.Pass, Reveal = null }) },
        { "an extra six written as a roll on", l => With(l, e => e.Kind == MoveKind.ExtraSix, e => e with { Kind = MoveKind.Roll }) },
        { "an older version's header", l => l with { Version = 1 } },
    };

    [Theory]
    [MemberData(nameof(Tamperings))]
    public void A_tampered_house_rules_log_is_refused(string what, Func<MatchLog, MatchLog> tamper)
    {
        var log = Played(3);
        // The untouched log must verify first, so that the later refusal is due to the tampering.
        Assert.True(MatchVerifier.Verify(log).Ok);
        var verdict = MatchVerifier.Verify(tamper(log));
        Assert.False(verdict.Ok, what);
        // The message of a refused log must not hold the word at all, so that someone reading just
        // the text is not misled.
        Assert.DoesNotContain("verified", verdict.Message);
    }

    [Fact]
    public void A_version_1_log_is_the_games_own_rules_without_power_ups()
    {
        var m = new LocalMatch(5);
        m.PlayOut();
        // Gives the log a version 1 header, which names neither rules nor power-ups.
        var old = m.Match.ToLog() with { Version = 1, Rules = null, PowerUps = false };
        var json = JsonSerializer.Serialize(old, OnlineJson.Default.MatchLog);
        // A null Rules is left out of the JSON, so reading it back below tests a file that lacks
        // the field.
        Assert.DoesNotContain("rules", json);
        var verdict = MatchVerifier.Verify(JsonSerializer.Deserialize(json, OnlineJson.Default.MatchLog)!);
        Assert.True(verdict.Ok, verdict.Message);
        Assert.Contains("HOT DICE rules (00000000)", verdict.Message);
    }
}
