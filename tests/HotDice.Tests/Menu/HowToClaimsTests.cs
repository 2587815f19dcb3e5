using System.Text.RegularExpressions;
using HotDice.Rules;
using HotDice.Shell.Art;
using HotDice.Strategy;

namespace HotDice.Tests.Menu;

/// <summary>
/// What the how-to pages teach, read against the code that plays: every number a page states sits in a
/// phrase built here from the scoring, the bank threshold, the target and the computers' choices.
/// </summary>
public partial class HowToClaimsTests
{
    private static int P(params int[] faces) => Scoring.Score(faces).Points;

    /// <summary>Three of a kind score the face times this, for every face but the 1.</summary>
    private static int FaceTimes()
    {
        var times = Enumerable.Range(2, 5).Select(f => P(f, f, f) / f).Distinct().ToArray();
        return Assert.Single(times);
    }

    /// <summary>"2, 3, 4 or 6": the faces a die alone, or a pair of them, cannot score with, and three of them can.</summary>
    private static string DeadAlone()
    {
        var faces = Enumerable.Range(1, 6)
            .Where(f => Scoring.Score([f]).HasNonScoringDie && Scoring.Score([f, f]).HasNonScoringDie && Scoring.CanRoll(Scoring.Score([f, f, f])))
            .ToArray();
        return string.Join(", ", faces[..^1]) + " or " + faces[^1];
    }

    /// <summary>The classic computer's bank rule as a sentence: from which points it banks, by the dice left.</summary>
    private static string ClassicBanks()
    {
        int? From(int left) => Enumerable.Range(0, 201).Select(u => u * 50).Cast<int?>().FirstOrDefault(p => AiPolicy.ShouldBank(left, p!.Value));
        var groups = Enumerable.Range(0, 7).Where(d => From(d) is not null).GroupBy(d => From(d)!.Value).OrderBy(g => g.Key).ToArray();
        Assert.Equal(2, groups.Length);
        string Dice(IEnumerable<int> d) => string.Join(" or ", d);
        return $"banks from {groups[0].Key} with {Dice(groups[0])} dice left, from {groups[1].Key} with {Dice(groups[1])}";
    }

    /// <summary>The expert's keep from a first throw of 1 5 5 2 3 6 at the match's start: the 1 alone.</summary>
    private static string ExpertKeeps()
    {
        var keep = ExpertPolicy.Decide(0, 0, 0, [1, 2, 3, 5, 5, 6]).Keep;
        return $"it may keep one {Assert.Single(keep)} to throw {6 - keep.Count} dice again";
    }

    /// <summary>What a throw with nothing to set aside is worth: nothing.</summary>
    private static int Farkled()
    {
        int[] dead = [2, 2, 3, 4, 6, 6];
        Assert.False(Farkle.IsPlayable(dead));
        return P(dead);
    }

    /// <summary>The early-round draw as a sentence: the faces it holds most, and each face's share of the table.</summary>
    private static string Favoured()
    {
        var table = HotDice.Table.DieRoll.BiasTable;
        var counts = new int[6];
        foreach (var f in table) counts[f]++;
        var most = Enumerable.Range(1, 6).Where(v => counts[v - 1] == counts.Max()).ToArray();
        var others = Assert.Single(Enumerable.Range(1, 6).Except(most).Select(v => counts[v - 1]).Distinct());
        return $"{string.Join(" and ", most.Select(v => v + "s"))} each come up {counts[most[0] - 1]} in {table.Length}, other faces {others} in {table.Length}";
    }

    public static TheoryData<string, string> Claims() => new()
    {
        { "SCORING", $"A single 1 scores {P(1)}, a single 5 scores {P(5)}" },
        { "SCORING", $"Three of a kind score the face × {FaceTimes()}: three 3s make {P(3, 3, 3)}" },
        { "SCORING", $"Three 1s score {P(1, 1, 1)}" },
        { "SCORING", $"four 4s make {P(4, 4, 4, 4)}" },
        { "SCORING", $"Three pairs in one throw score {P(2, 2, 4, 4, 6, 6)}" },
        { "SCORING", $"1 2 3 4 5 6 in one throw scores {P(1, 2, 3, 4, 5, 6)}" },
        { "SCORING", $"1 2 3 4 5 scores {P(1, 2, 3, 4, 5)}, 2 3 4 5 6 only {P(2, 3, 4, 5, 6)}" },
        { "SCORING", $"A {DeadAlone()} counts only in three or more alike, three pairs or a run" },
        { "SCORING", $"Until a round holds {HotDice.Table.DieRoll.LuckyUntil}, {Favoured()}" },
        { "BANK FROM 300", $"BANK FROM {Scoring.BankThreshold}" },
        { "BANK FROM 300", $"once it holds {Scoring.BankThreshold} points or more" },
        { "BANK FROM 300", $"Below {Scoring.BankThreshold} you must roll on: 1 and 5 make only {P(1, 5)}" },
        { "BANK FROM 300", $"The first to reach {Scoring.WinningScore} points wins" },
        { "FARKLE & HOT DICE", $"No scoring die in a throw: FARKLE! The round scores {Farkled()}" },
        { "VS COMPUTER", ClassicBanks() },
        { "VS COMPUTER", ExpertKeeps() },
        { "VS COMPUTER", $"The first to {Scoring.WinningScore} at the end of a turn wins at once" },
    };

    /// <summary>A page's title, rows and footer as one line of words.</summary>
    private static string Words(HowToPage page) =>
        Spaces().Replace(string.Join(" ", [page.Title, .. page.Rows.Select(r => r.Text), page.Footer]).Replace('\n', ' '), " ");

    [GeneratedRegex(" {2,}")]
    private static partial Regex Spaces();

    [Theory]
    [MemberData(nameof(Claims))]
    public void A_number_a_page_states_is_the_one_the_game_plays_by(string page, string phrase) =>
        Assert.Contains(phrase, Words(HowToArt.CreatePages().Single(p => p.Title == page)));

    [Fact]
    public void Every_number_on_every_page_is_one_read_against_the_code()
    {
        var claims = Claims().Select(row => row.Data).ToArray();
        foreach (var page in HowToArt.CreatePages())
        {
            var left = Words(page);
            foreach (var (title, phrase) in claims)
                if (title == page.Title) left = left.Replace(phrase, "");
            Assert.False(left.Any(char.IsDigit), $"'{page.Title}' states a number no claim reads: {left}");
        }
    }
}
