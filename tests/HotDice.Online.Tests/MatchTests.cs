using System.Text.Json;
using HotDice.Online;

namespace HotDice.Online.Tests;

public class ChainTests
{
    private static readonly HashChain Chain = new(new byte[32]);

    public static TheoryData<string, string> Tampered() => new()
    {
        { "another preimage", HashChain.Hex(new byte[32]) },
        { "a link skipped", Chain.Reveal(1) },
        { "the commitment again", Chain.Commitment },
        { "upper-case digits", Chain.Reveal(0).ToUpperInvariant() },
        { "a short link", Chain.Reveal(0)[..62] },
        { "not hex", new string('z', 64) },
    };

    [Theory]
    [MemberData(nameof(Tampered))]
    public void A_contribution_changed_after_the_commitment_is_caught(string what, string reveal)
    {
        var follower = new ChainFollower(Chain.Commitment);
        Assert.False(follower.Take(reveal), what);
        Assert.True(follower.Take(Chain.Reveal(0)));
        Assert.True(follower.Take(Chain.Reveal(1)));
        Assert.False(follower.Take(Chain.Reveal(1)), "a reveal used twice");
    }

    [Fact]
    public void Every_link_of_a_chain_hashes_to_the_one_before_it_to_the_end()
    {
        var follower = new ChainFollower(Chain.Commitment);
        for (var i = 0; i < HashChain.Length; i++)
            Assert.True(follower.Take(Chain.Reveal(i)), $"reveal {i}");
        Assert.Equal(Chain.Seed, follower.Last);
    }

    [Fact]
    public void A_chain_kept_by_its_seed_goes_on_with_the_same_links()
    {
        var kept = HashChain.FromHex(Chain.Seed);
        Assert.Equal(Chain.Commitment, kept.Commitment);
        Assert.Equal(Chain.Reveal(HashChain.Length - 1), kept.Reveal(HashChain.Length - 1));
        Assert.Equal(Chain.Seed, Chain.Reveal(HashChain.Length - 1));
    }

    [Fact]
    public void A_match_refuses_a_roll_whose_reveal_breaks_the_chain_and_then_takes_the_true_one()
    {
        var m = new LocalMatch(1);
        var other = HashChain.New();
        Assert.Equal("the reveal does not follow your commitment", m.Match.Apply(Party.Host, new Move(0, MoveKind.Roll, [], other.Reveal(0)), 0));
        Assert.Equal(0, m.Match.Seq);
        Assert.Null(m.Match.Apply(Party.Host, new Move(0, MoveKind.Roll, [], m.Chains[0].Reveal(0)), 0));
        Assert.Equal("the reveal does not follow the commitment", m.Match.Apply(Party.Guest, new Move(1, MoveKind.Reveal, null, m.Chains[0].Reveal(1)), 0));
    }
}

public class ThrowDiceTests
{
    private static string Link(int i) => HashChain.Hex(System.Security.Cryptography.SHA256.HashData(BitConverter.GetBytes(i)));

    [Fact]
    public void Every_partys_reveal_moves_the_throw_and_the_same_reveals_give_the_same_dice()
    {
        var dice = ThrowDice.Expand(Link(1), Link(2), Link(3), 0, 6, 0);
        Assert.Equal(dice, ThrowDice.Expand(Link(1), Link(2), Link(3), 0, 6, 0));
        var changed = 0;
        for (var i = 10; i < 30; i++)
        {
            changed += ThrowDice.Expand(Link(i), Link(2), Link(3), 0, 6, 0).SequenceEqual(dice) ? 0 : 1;
            changed += ThrowDice.Expand(Link(1), Link(i), Link(3), 0, 6, 0).SequenceEqual(dice) ? 0 : 1;
            changed += ThrowDice.Expand(Link(1), Link(2), Link(i), 0, 6, 0).SequenceEqual(dice) ? 0 : 1;
        }
        Assert.True(changed >= 57, $"only {changed} of 60 changed throws differ");
        Assert.NotEqual(dice, ThrowDice.Expand(Link(1), Link(2), Link(3), 1, 6, 0));
    }

    // Under 500 the table's 14 entries hold three 1s and three 5s; from 500 on only the six fair ones are drawn.
    [Theory]
    [InlineData(0, new[] { 3, 2, 2, 2, 3, 2 }, 14)]
    [InlineData(499, new[] { 3, 2, 2, 2, 3, 2 }, 14)]
    [InlineData(500, new[] { 1, 1, 1, 1, 1, 1 }, 6)]
    public void Faces_fall_as_the_tables_dice_do(int roundScore, int[] weights, int outOf)
    {
        var counts = new int[7];
        const int throws = 12_000;
        for (var t = 0; t < throws; t++)
            foreach (var f in ThrowDice.Expand(Link(t), Link(-t), Link(7), t, 6, roundScore)) counts[f]++;
        const double n = throws * 6;
        var chi = 0.0;
        for (var f = 1; f <= 6; f++)
        {
            var expected = n * weights[f - 1] / outOf;
            chi += (counts[f] - expected) * (counts[f] - expected) / expected;
        }
        // Five degrees of freedom: 20.5 is the one-in-a-thousand line, and the sample is fixed.
        Assert.True(chi < 20.5, $"chi-square {chi:F1}, counts {string.Join(",", counts.Skip(1))}");
    }
}

public class MatchRulesTests
{
    private static LocalMatch AtChoosing(int seed, Func<MatchView, bool>? also = null)
    {
        var m = new LocalMatch(seed);
        m.PlayUntil(v => v.Phase == Phase.Choosing && (also?.Invoke(v) ?? true));
        return m;
    }

    [Fact]
    public void A_farkle_cannot_be_banked_nor_rolled_on()
    {
        {
            var m = new LocalMatch(1);
            // Play until a throw farkles: the log's last throw left the turn to the other seat.
            m.PlayUntil(v => v.Last is { Dice: { } d } && v.Phase == Phase.TurnStart, 5000);
            var v = m.View;
            // The log keeps the dice the farkle showed, for the screens and the verifier.
            Assert.NotEmpty(v.Last!.Dice!);
            Assert.False(HotDice.Rules.Farkle.IsPlayable(v.Last.Dice!.Order().ToArray()));
            var farkler = 1 - v.Turn;
            var all = Enumerable.Range(0, v.Last!.Dice!.Length).ToArray();
            Assert.Equal("not your turn", m.Match.Apply((Party)farkler, new Move(v.Seq, MoveKind.Bank, all), m.Now));
            Assert.Equal("not your turn", m.Match.Apply((Party)farkler, new Move(v.Seq, MoveKind.Roll, all, m.Chains[farkler].Reveal(v.ThrowIndex)), m.Now));
            Assert.Equal("nothing to bank", m.Match.Apply((Party)v.Turn, new Move(v.Seq, MoveKind.Bank, []), m.Now));
            Assert.Equal(v.Seq, m.Match.Seq);
        }
    }

    public static TheoryData<string, Func<LocalMatch, (Party, Move)>, string> Refusals() => new()
    {
        { "the other seat rolls", m => (Party.Guest, new Move(m.Match.Seq, MoveKind.Roll, [], m.Chains[1].Reveal(0))), "not your turn" },
        { "a repeated move", m => (Party.Host, new Move(m.Match.Seq - 1, MoveKind.Roll, [], m.Chains[0].Reveal(0))), "late or repeated move" },
        { "a move ahead", m => (Party.Host, new Move(m.Match.Seq + 1, MoveKind.Roll, [], m.Chains[0].Reveal(1))), "move from the future" },
        { "a die that is not there", m => (Party.Host, new Move(m.Match.Seq, MoveKind.Bank, [6])), "no such die" },
        { "a die kept twice", m => (Party.Host, new Move(m.Match.Seq, MoveKind.Bank, [0, 0])), "a die kept twice" },
        { "too many dice", m => (Party.Host, new Move(m.Match.Seq, MoveKind.Bank, [0, 1, 2, 3, 4, 5, 0])), "more dice than the throw has" },
        { "a bank under 300", m => (Party.Host, new Move(m.Match.Seq, MoveKind.Bank, Bot.ScoringDice(m.Match.Dice)[..1])), "a bank needs 300 points" },
        { "a reveal from the seat that rolls", m => (Party.Host, new Move(m.Match.Seq, MoveKind.Reveal, null, m.Chains[0].Reveal(1))), "no throw is waiting for a reveal" },
        { "a player settling a claim", m => (Party.Host, new Move(m.Match.Seq, MoveKind.Claim, [1])), "only the server settles a claim" },
        { "an unknown kind", m => (Party.Host, new Move(m.Match.Seq, (MoveKind)42)), "unknown move" },
        { "an unknown party", m => ((Party)7, new Move(m.Match.Seq, MoveKind.Bank, [0])), "unknown move" },
        { "no keep at all", m => (Party.Host, new Move(m.Match.Seq, MoveKind.Bank)), "no dice kept" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_bad_move_is_refused_and_changes_nothing(string what, Func<LocalMatch, (Party, Move)> make, string why)
    {
        // The host's first throw, waiting for the host to choose (seed 3's first throw scores under 300).
        var m = AtChoosing(3, v => v.Turn == 0 && v.RoundScore == 0);
        var before = JsonSerializer.Serialize(m.View, OnlineJson.Default.MatchView);
        var (by, move) = make(m);
        Assert.True(why == m.Match.Apply(by, move, m.Now), what);
        Assert.Equal(before, JsonSerializer.Serialize(m.View, OnlineJson.Default.MatchView));
    }

    [Fact]
    public void Rolling_on_needs_every_kept_die_to_score()
    {
        var m = AtChoosing(5, v => Bot.ScoringDice(v.Dice).Length < v.Dice.Length);
        var v = m.View;
        var dead = Enumerable.Range(0, v.Dice.Length).Except(Bot.ScoringDice(v.Dice)).First();
        Assert.Equal("those dice do not let you roll on", m.Match.Apply((Party)v.Turn, new Move(v.Seq, MoveKind.Roll, [dead], m.Chains[v.Turn].Reveal(v.ThrowIndex)), m.Now));
        Assert.Equal("those dice do not let you roll on", m.Match.Apply((Party)v.Turn, new Move(v.Seq, MoveKind.Roll, [], m.Chains[v.Turn].Reveal(v.ThrowIndex)), m.Now));
    }

    [Fact]
    public void Setting_all_six_aside_rolls_six_again_and_the_banked_points_carry()
    {
        var m = new LocalMatch(0);
        for (var i = 0; i < 20_000; i++)
        {
            var v = m.View;
            if (v.Phase == Phase.Choosing && Bot.ScoringDice(v.Dice).Length == v.Dice.Length)
            {
                var keep = Bot.ScoringDice(v.Dice);
                var points = HotDice.Rules.Scoring.Score([.. v.Dice.Order()]).Points;
                Assert.Null(m.Match.Apply((Party)v.Turn, new Move(v.Seq, MoveKind.Roll, keep, m.Chains[v.Turn].Reveal(v.ThrowIndex)), m.Now));
                Assert.Equal(6, m.Match.DiceToRoll);
                Assert.Equal(v.RoundScore + points, m.Match.RoundScore);
                return;
            }
            Assert.True(m.Step());
        }
        Assert.Fail("no hot dice in a whole match");
    }
}

public class MatchLogTests
{
    private static MatchLog Played(int seed)
    {
        var m = new LocalMatch(seed);
        m.PlayOut();
        return m.Match.ToLog();
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_whole_match_log_verifies_after_a_trip_through_its_file(int seed)
    {
        var log = Played(seed);
        Assert.True(log.Totals.Max() >= 10_000);
        var path = Path.Combine(Path.GetTempPath(), $"hotdice-log-{Environment.ProcessId}-{seed}.json");
        File.WriteAllText(path, JsonSerializer.Serialize(log, OnlineJson.Default.MatchLog));
        try
        {
            var verdict = MatchVerifier.VerifyFile(path);
            Assert.True(verdict.Ok, verdict.Message);
            Assert.Equal(log.Totals, verdict.Totals);
            Assert.Contains("verified", verdict.Message);
        }
        finally
        {
            File.Delete(path);
        }
    }

    private static LogEntry FirstThrow(MatchLog l) => l.Entries.First(e => e.Dice is not null);

    public static TheoryData<string, Func<MatchLog, MatchLog>> Tamperings() => new()
    {
        { "a die changed", l => With(l, FirstThrow(l), e => e with { Dice = [.. e.Dice!.Select(d => d % 6 + 1)] }) },
        { "a throw's dice dropped", l => With(l, FirstThrow(l), e => e with { Dice = null }) },
        { "dice added to a roll", l => With(l, l.Entries[0], e => e with { Dice = [1, 1, 1, 1, 1, 1] }) },
        { "the server's reveal swapped", l => With(l, FirstThrow(l), e => e with { Reveal = HashChain.Hex(new byte[32]) }) },
        { "a kept die changed", l => With(l, l.Entries.First(e => e.Keep is { Length: > 0 }), e => e with { Keep = [.. e.Keep!.Select(k => (k + 1) % 6)] }) },
        { "a move dropped", l => l with { Entries = [.. l.Entries.Where((_, i) => i != 5)] } },
        { "the totals raised", l => l with { Totals = [l.Totals[0] + 50, l.Totals[1]] } },
        { "the winner swapped", l => l with { Winner = 1 - l.Winner } },
        { "a commitment swapped", l => l with { Commitments = [HashChain.New().Commitment, l.Commitments[1], l.Commitments[2]] } },
        { "a seat's move given to the other", l => With(l, l.Entries[0], e => e with { By = Party.Guest }) },
        { "a player's claim added", l => l with { Entries = [.. l.Entries, new LogEntry(l.Entries.Length, Party.Host, MoveKind.Claim, [1], null, null, 0)] } },
    };

    private static MatchLog With(MatchLog l, LogEntry target, Func<LogEntry, LogEntry> change) =>
        l with { Entries = [.. l.Entries.Select(e => ReferenceEquals(e, target) ? change(e) : e)] };

    [Theory]
    [MemberData(nameof(Tamperings))]
    public void A_tampered_log_is_refused(string what, Func<MatchLog, MatchLog> tamper)
    {
        var log = Played(4);
        Assert.True(MatchVerifier.Verify(log).Ok);
        var verdict = MatchVerifier.Verify(tamper(log));
        Assert.False(verdict.Ok, what);
        Assert.DoesNotContain("verified", verdict.Message);
    }

    [Fact]
    public void An_unreadable_file_is_refused_with_a_line_saying_why()
    {
        var path = Path.Combine(Path.GetTempPath(), $"hotdice-bad-{Environment.ProcessId}.json");
        File.WriteAllText(path, "{ not json");
        try
        {
            Assert.StartsWith("cannot read the match log", MatchVerifier.VerifyFile(path).Message);
        }
        finally
        {
            File.Delete(path);
        }
        Assert.False(MatchVerifier.VerifyFile(path).Ok);
    }
}

public class PresenceTests
{
    [Fact]
    public void A_seat_away_two_minutes_may_be_claimed_against_and_not_a_moment_before()
    {
        var m = new LocalMatch(2);
        m.PlayUntil(v => v.Turn == 1 && v.Phase == Phase.TurnStart);
        var gone = new long?[] { null, m.Now + 1000 };
        // The guest owes its first roll from the moment the turn passed to it, which is earlier than its line dropping.
        var owedFrom = m.Match.Log[^1].At;
        Assert.Equal(owedFrom, Presence.AwaySince(m.Match, 1, gone[1]));
        Assert.NotNull(Presence.ClaimRefusal(m.Match, 0, gone, owedFrom + Presence.ClaimAfterMs - 1));
        Assert.Null(Presence.ClaimRefusal(m.Match, 0, gone, owedFrom + Presence.ClaimAfterMs));
        Assert.Equal("the other side is here", Presence.ClaimRefusal(m.Match, 1, gone, owedFrom + Presence.ClaimAfterMs));
        Assert.Null(m.Match.Apply(Party.Server, new Move(m.Match.Seq, MoveKind.Claim, [1]), m.Now));
        Assert.Equal(0, m.Match.Winner);
        Assert.Contains("claimed", MatchVerifier.Verify(m.Match.ToLog()).Message);
    }

    [Fact]
    public void A_bucket_allows_its_burst_then_its_rate()
    {
        var b = new TokenBucket(10, 5, 0);
        Assert.Equal(5, Enumerable.Range(0, 20).Count(_ => b.Take(0)));
        Assert.False(b.Take(99));
        Assert.True(b.Take(100));
        Assert.False(b.Take(100));
    }
}

public class NamesTests
{
    [Theory]
    [InlineData("ABCDEF", "ABCDEF")]
    [InlineData(" xyzabc ", "XYZABC")]
    [InlineData("ABCDEI", null)]
    [InlineData("ABCDE0", null)]
    [InlineData("ABCDEFG", null)]
    [InlineData("", null)]
    public void A_typed_code_is_read_or_refused(string typed, string? code) => Assert.Equal(code, TableCode.Normalize(typed));

    [Fact]
    public void New_codes_use_only_the_alphabet() =>
        Assert.All(Enumerable.Range(0, 200).Select(_ => TableCode.New()), c => Assert.Equal(c, TableCode.Normalize(c)));

    [Theory]
    [InlineData("Anna", "Anna")]
    [InlineData("  Ben\u0007  ", "Ben")]
    [InlineData("abc\u202Edef", "abcdef")]
    [InlineData("a\u2066b\u200Fc", "abc")]
    [InlineData("ABCDEFGHIJKLMNOPQRSTU", "ABCDEFGHIJKLMNOP")]
    [InlineData("😀😀😀😀😀😀😀😀😀", "😀😀😀😀😀😀😀😀")]
    public void A_name_is_short_and_printable(string typed, string clean) => Assert.Equal(clean, PlayerName.Clean(typed));
}

public class ServerAddressTests
{
    [Theory]
    [InlineData("dice.example.org", "https://dice.example.org/hub")]
    [InlineData("dice.example.org:8443", "https://dice.example.org:8443/hub")]
    [InlineData("ws://dice.example.org", "http://dice.example.org/hub")]
    [InlineData("wss://dice.example.org/play", "https://dice.example.org/play")]
    [InlineData("127.0.0.1:5080", "http://127.0.0.1:5080/hub")]
    [InlineData("[::1]:5080", "http://[::1]:5080/hub")]
    [InlineData("192.168.1.20:5080", "http://192.168.1.20:5080/hub")]
    [InlineData("172.20.0.3", "http://172.20.0.3/hub")]
    [InlineData("172.32.0.3", "https://172.32.0.3/hub")]
    [InlineData("kitchen.local", "http://kitchen.local/hub")]
    [InlineData("ftp://dice.example.org", null)]
    [InlineData("user:pw@dice.example.org", null)]
    [InlineData("", null)]
    public void A_typed_address_is_a_hub_url_with_tls_unless_local(string typed, string? url) =>
        Assert.Equal(url, ServerAddress.HubUrl(typed)?.ToString());
}

public class MatchFollowerTests
{
    private static MatchFollower For(LocalMatch m) => new(m.Match.Code, m.Match.Names, m.Match.Commitments);

    [Fact]
    public void A_game_following_every_view_agrees_with_the_server_to_the_end()
    {
        var m = new LocalMatch(6);
        var f = For(m);
        while (m.Step()) Assert.Equal(Follow.Took, f.Take(m.View));
        Assert.Equal(Follow.Same, f.Take(m.View));
        Assert.Equal(m.Match.Totals, f.Match.Totals);
        Assert.Null(f.Failure);
    }

    public static TheoryData<string, Func<MatchView, MatchView>, string> Forgeries() => new()
    {
        { "other dice", v => v with { Dice = [.. v.Dice.Select(d => d % 6 + 1)], Last = v.Last! with { Dice = [.. v.Last.Dice!.Select(d => d % 6 + 1)] } }, "is not the one the reveals give" },
        { "a total raised", v => v with { Totals = [v.Totals[0] + 500, v.Totals[1]] }, "is not the one its moves make" },
        { "a reveal off the chain", v => v with { Last = v.Last! with { Reveal = HashChain.New().Reveal(0) } }, "breaks the rules" },
    };

    [Theory]
    [MemberData(nameof(Forgeries))]
    public void A_forged_view_is_caught_on_arrival(string what, Func<MatchView, MatchView> forge, string line)
    {
        var m = new LocalMatch(6);
        var f = For(m);
        while (m.View.Last?.Dice is null) { m.Step(); if (m.View.Last?.Dice is null) Assert.Equal(Follow.Took, f.Take(m.View)); }
        Assert.True(Follow.Failed == f.Take(forge(m.View)), what);
        Assert.Contains(line, f.Failure);
        Assert.Equal(Follow.Failed, f.Take(m.View));
    }

    [Fact]
    public void A_view_after_a_gap_asks_for_the_log_and_the_log_fills_it()
    {
        var m = new LocalMatch(7);
        var f = For(m);
        for (var i = 0; i < 40; i++) m.Step();
        Assert.Equal(Follow.NeedsLog, f.Take(m.View));
        Assert.True(f.TakeLog(m.Match.ToLog()));
        Assert.Equal(Follow.Same, f.Take(m.View));
        m.Step();
        Assert.Equal(Follow.Took, f.Take(m.View));
    }
}
