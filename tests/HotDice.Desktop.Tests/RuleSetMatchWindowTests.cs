using HotDice.Desktop.Tests.Support;
using HotDice.Rules;
using HotDice.Strategy;
using HotDice.Table;

namespace HotDice.Desktop.Tests;

/// <summary>
/// A house rule set's matches in the real window: against the Expert and between two players, played to their end by
/// the set (a 5000 target, an opening 500), the set's tables computed in the window and kept, and the coach's line
/// giving the set's own figure.
/// </summary>
public partial class WindowTests
{
    private static readonly RuleSet Short = RuleSet.Default with { Target = 5000, Opening = 500 };

    private const string WinChancePath = "coach/winchance/winchancetext";

    /// <summary>The first side throws three 1s, sets them aside and banks 1000, past the opening.</summary>
    private static readonly string[] FirstBank = ["280,1750@10", "245,457@60", "540,457@65", "835,457@70", "800,1750@80"];

    /// <summary>The texts of the labels the screenshot's frame drew, by the end of their path.</summary>
    private static List<string> Drawn(string report, string pathEnd) =>
        [.. File.ReadAllLines(report).Select(l => l.Split('\t')).Where(p => p[0].EndsWith(pathEnd, StringComparison.Ordinal) && p[14].Length > 0).Select(p => p[14])];

    [Theory]
    [InlineData("AiGameScene")]
    [InlineData("TwoPlayerGameScene")]
    public async Task AHouseSetsMatchIsPlayedToItsEndByTheSetWithTheCoachsFiguresForIt(string scene)
    {
        RequireDisplay();
        using var dir = new TempDir();
        var cache = dir.File("cache");
        var env = new Dictionary<string, string?> { ["XDG_CACHE_HOME"] = cache, ["HOTDICE_DEBUG"] = "1" };
        var prefs = $"{{\"rules\": {Short.Code}, \"aiopponent\": {HotDice.Shell.PrefKeys.AiOpponentExpert}}}";
        File.WriteAllText(dir.File("match.json"), prefs);
        // The other side throws six 1s (8000): past this set's target, far under the game's own.
        string[] other = scene == "AiGameScene"
            ? ["540,945@100"] // the round panel's button; the Expert then plays once its tables are at hand
            : ["540,895@130", "280,1750@160", "245,457@210", "540,457@215", "835,457@220", "245,723@225", "540,723@230", "835,723@235",
                "800,1750@250", "540,895@300"];
        var match = await DesktopProcess.RunAsync(["--lang", "en", "--scene", scene, "--prefs", dir.File("match.json"), "--faces", "111234,111111", "--size", "540x960",
            "--screenshot", dir.File("match.png"), "--text-report", dir.File("match.tsv"), "--frames", "900",
            .. FirstBank.Concat(other).SelectMany(c => new[] { "--click", c })], env);
        RequireWindow(match);
        Assert.True(match.ExitCode == 0, $"exit {match.ExitCode}: {match.Stderr}");
        AssertNoStackTrace(match);
        Assert.Contains($"rules {Short.Name} {Short.Id}", match.Stderr);
        // The set's tables were computed in the window and kept in the cache folder.
        Assert.True(File.Exists(Path.Combine(cache, "HotDice", $"tables-{Short.Id}.bin")), "the set's tables are kept");
        if (scene == "AiGameScene")
        {
            // The Expert waited for the set's table, then took all six and banked: the match is decided at 8000. On its
            // turn the coach gave its chance at 0 against 1000 by the set.
            Assert.Contains("expert keeps [1, 1, 1, 1, 1, 1] and banks", match.Stderr);
            Assert.Contains("MATCH DECIDED", Drawn(dir.File("match.tsv"), "turnbanner"));
            var its = CoachWords.Percent(Coach.ForMatch(Short).TurnStart(0, 1000));
            Assert.Contains($"AI'S WIN CHANCE {its}%", Drawn(dir.File("match.tsv"), WinChancePath));
        }
        else
        {
            Assert.Contains("P2 WON!!!!", Drawn(dir.File("match.tsv"), "gameOverPanel/scoreText"));
        }

        // A new match by the set: its tables come from the cache, and the coach's line gives the set's chance at 0-0.
        File.WriteAllText(dir.File("again.json"), prefs);
        var again = await DesktopProcess.RunAsync(["--lang", "en", "--scene", scene, "--prefs", dir.File("again.json"), "--size", "540x960",
            "--screenshot", dir.File("again.png"), "--text-report", dir.File("again.tsv"), "--frames", "90"], env);
        RequireWindow(again);
        Assert.True(again.ExitCode == 0, $"exit {again.ExitCode}: {again.Stderr}");
        AssertNoStackTrace(again);
        var figure = CoachWords.Percent(Coach.ForMatch(Short).TurnStart(0, 0));
        // Else the test could not tell the set's figure from the game's own.
        Assert.NotEqual(CoachWords.Percent(Coach.ForMatch().TurnStart(0, 0)), figure);
        var line = Assert.Single(Drawn(dir.File("again.tsv"), WinChancePath).Distinct());
        Assert.Contains($"{figure}%", line);
    }
}
