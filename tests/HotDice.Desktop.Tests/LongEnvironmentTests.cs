/*
 * Checks over-long environment values at two levels. The first test drives BoundedEnvironment
 * through a fake lookup and compares what Get returns with what Dropped lists; the second starts
 * the desktop program as a child process with a chosen LANG and reads its text report and its
 * stderr lines.
 */
using HotDice.Desktop.Systems;
using HotDice.Desktop.Tests.Support;

namespace HotDice.Desktop.Tests;

/// <summary>Environment values far longer than any real one: read as unset, said once, and the game starts as usual.</summary>
public class LongEnvironmentTests
{
    /// <summary>
    /// The bound includes its last length (LANG keeps 256 characters, loses 257) and depends on the
    /// name: PATH still passes at 20,000.
    /// </summary>
    [Theory]
    [InlineData("LANG", 256, true)]
    [InlineData("LANG", 257, false)]
    [InlineData("LC_MESSAGES", 100_000, false)]
    [InlineData("LANGUAGE", 100_000, false)]
    [InlineData("PATH", 20_000, true)]
    [InlineData("PATH", 40_000, false)]
    [InlineData("HOME", 100_000, false)]
    public void AValuePastItsBound_ReadsAsUnset_AndIsNamed(string name, int length, bool kept)
    {
        var value = new string('a', length);
        var env = new BoundedEnvironment(n => n == name ? value : "short");

        Assert.Equal(kept ? value : null, env.Get(name));
        // A second, short variable shows that a dropped value affects only its own name; Dropped
        // is compared after both reads.
        Assert.Equal("short", env.Get("OTHER"));
        Assert.Equal(kept ? [] : [name], env.Dropped);
    }

    /// <summary>
    /// The middle case starts with a valid German locale, yet English is expected: an over-long
    /// value is refused whole, not cut down to its readable start.
    /// </summary>
    [Theory]
    [InlineData("de_DE.UTF-8", "EINZELSPIELER")]
    [InlineData("de_DE.UTF-8@{long}", "SINGLE PLAYER")]
    [InlineData("{long}", "SINGLE PLAYER")]
    public async Task AHugeLang_IsNoLocale_TheGameStartsInEnglishAndSaysWhy(string lang, string shown)
    {
        Display.Require();
        using var dir = new TempDir();
        var report = dir.File("texts.tsv");
        var r = await DesktopProcess.RunAsync(["--prefs", dir.File("p.json"), "--screenshot", dir.File("shot.png"), "--text-report", report, "--frames", "5"],
            new Dictionary<string, string?>
            {
                ["LANG"] = lang.Replace("{long}", new string('x', 100_000)),
                ["LC_ALL"] = null, ["LC_MESSAGES"] = null, ["LANGUAGE"] = null,
            });
        Display.RequireWindow(r);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");

        Assert.Contains(File.ReadAllLines(report), l => l.Split('\t')[^1] == shown);
        bool dropped = lang.Contains("{long}", StringComparison.Ordinal);
        // Counting lines, rather than looking for one, also catches a repeated message, and a
        // message given for an ordinary LANG.
        Assert.Equal(dropped ? 1 : 0, r.StderrLines.Count(l => l.Contains("ignores LANG", StringComparison.Ordinal)));
    }
}
