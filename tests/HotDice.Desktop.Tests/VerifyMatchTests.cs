/*
 * Plays a whole online match in memory, writes its log as JSON and hands the path to the real
 * program with --verify-match, then checks the exit code and the line printed. Played drives
 * OnlineMatch with fixed hash chains, so the same rules give the same log on each run. Each case
 * takes such a log, leaves it whole or spoils one thing in it, and expects exit code 0 with a line
 * on stdout or 1 with a line on stderr.
 */
using System.Text.Json;
using HotDice.Desktop.Tests.Support;
using HotDice.Online;
using HotDice.Rules;

namespace HotDice.Desktop.Tests;

/// <summary>The program's --verify-match: a whole saved match holds, a tampered one is refused, and neither opens a window.</summary>
public class VerifyMatchTests
{
    /// <summary>
    /// A whole match from fixed chains: each seat keeps its scoring dice and banks once it has 300 (or the set's
    /// floor) with few dice left; with power-ups it undoes its first farkle and doubles its first bank.
    /// </summary>
    private static MatchLog Played(RuleSet? rules = null, bool powerUps = false)
    {
        rules ??= RuleSet.Default;
        // Three chains for two seats: a Party cast to int is an index here, so the commitments
        // must be handed over in this same order. Seeds 40, 41 and 42 are fixed, which makes the
        // dice repeatable.
        var chains = Enumerable.Range(0, 3).Select(p => new HashChain(System.Security.Cryptography.SHA256.HashData(BitConverter.GetBytes(40 + p)))).ToArray();
        var m = new OnlineMatch("KMNPQR", ["Anna", "Ben"], [.. chains.Select(c => c.Commitment)], rules, powerUps);
        // The step limit only stops a match that fails to end; the phase assertion after the loop
        // then reports it.
        for (var step = 0; step < 20_000 && m.Phase != Phase.Over; step++)
        {
            Move move;
            Party by;
            if (m.Phase == Phase.Throwing)
            {
                by = m.RevealFrom!.Value;
                move = new Move(m.Seq, MoveKind.Reveal, null, chains[(int)by].Reveal(m.ThrowIndex));
            }
            else if (m.Phase == Phase.Farkled)
            {
                by = (Party)m.Turn;
                move = new Move(m.Seq, MoveKind.Unfarkle, null, chains[m.Turn].Reveal(m.ThrowIndex));
            }
            else
            {
                by = (Party)m.Turn;
                var dice = m.Dice;
                var score = Scoring.Score(rules, [.. dice.Order()]);
                // An accepted throw is kept whole; otherwise the dice whose values do not score
                // are left out. At the start of a turn there is nothing to keep.
                int[] keep = m.Phase == Phase.TurnStart ? [] : [.. Enumerable.Range(0, dice.Count).Where(i => score.Accepted || !score.NonScoringValues.Contains(dice[i]))];
                var points = Scoring.Score(rules, [.. keep.Select(i => dice[i]).Order()]).Points;
                var left = m.DiceToRoll - keep.Length;
                // Banks only with one or two dice left: six to roll and four kept leaves 2, which
                // may bank, while keeping all six leaves 0 and rolls on.
                var bank = m.Phase == Phase.Choosing && m.RoundScore + points >= Math.Max(300, rules.BankFloor(m.Totals[m.Turn] > 0)) && left is > 0 and < 3;
                move = !bank ? new Move(m.Seq, MoveKind.Roll, keep, chains[m.Turn].Reveal(m.ThrowIndex))
                    : m.Left(m.Turn).HasFlag(PowerUp.Double) ? new Move(m.Seq, MoveKind.Double, keep)
                    : new Move(m.Seq, MoveKind.Bank, keep);
            }
            Assert.Null(m.Apply(by, move, step * 500L));
        }
        Assert.Equal(Phase.Over, m.Phase);
        return m.ToLog();
    }

    /// <summary>
    /// Shared by the played match and by Cases, so the id expected in the output belongs to the
    /// rules the match was played under.
    /// </summary>
    private static readonly RuleSet House = RuleSet.Default with { Target = 5000, Opening = 500, LastTurn = true };

    public static TheoryData<string, int, string> Cases() => new()
    {
        { "whole", 0, "match KMNPQR verified" },
        { "house rules with power-ups", 0, $"match KMNPQR verified: HOUSE rules ({House.Id}) with power-ups" },
        { "a double written as a bank", 1, "is not the replay's" },
        { "a die changed", 1, "the dice written down are not the ones the reveals give" },
        { "the totals raised", 1, "is not the replay's" },
        { "no file", 1, "cannot read the match log" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task A_saved_match_is_checked_and_the_exit_code_says_so(string what, int exitCode, string line)
    {
        using var dir = new TempDir();
        var log = what is "house rules with power-ups" or "a double written as a bank" ? Played(House, powerUps: true) : Played();
        var path = dir.File("match.json");
        var firstThrow = log.Entries.First(e => e.Dice is not null);
        // Each spoiled log stays well formed. For instance d % 6 + 1 turns 1 into 2 and 6 into 1,
        // so each die changes yet remains between 1 and 6.
        log = what switch
        {
            "a die changed" => log with { Entries = [.. log.Entries.Select(e => e == firstThrow ? e with { Dice = [.. e.Dice!.Select(d => d % 6 + 1)] } : e)] },
            "the totals raised" => log with { Totals = [log.Totals[0] + 50, log.Totals[1]] },
            "a double written as a bank" => log with { Entries = [.. log.Entries.Select(e => e.Kind == MoveKind.Double ? e with { Kind = MoveKind.Bank } : e)] },
            _ => log,
        };
        // The missing-file case still passes the path, but nothing has been written there.
        if (what != "no file") File.WriteAllText(path, JsonSerializer.Serialize(log, OnlineJson.Default.MatchLog));

        var run = await DesktopProcess.RunAsync(["--verify-match", path]);
        Assert.Equal(exitCode, run.ExitCode);
        Assert.Contains(line, exitCode == 0 ? run.Stdout : run.Stderr);
    }
}
