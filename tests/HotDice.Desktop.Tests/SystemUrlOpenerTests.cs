/*
 * Checks which links SystemUrlOpener agrees to open, which program it picks on each system, and
 * what it logs when opening fails. Most tests pass a start delegate that collects the
 * ProcessStartInfo in a list, so they inspect the launch without running anything; the
 * failing-opener test starts a real process instead. The env delegate replaces the machine's
 * variables, and PathWithOpener builds one whose PATH is a temporary folder. Log output goes to a
 * StringWriter, read after Open returns.
 */
using System.ComponentModel;
using System.Diagnostics;
using HotDice.Desktop.Services;
using HotDice.Desktop.Systems;

namespace HotDice.Desktop.Tests;

public class SystemUrlOpenerTests
{
    /// <summary>An environment whose PATH holds a stand-in xdg-open, wherever the machine's own would be.</summary>
    private static Func<string, string?> PathWithOpener(string dir)
    {
        var opener = Path.Combine(dir, "xdg-open");
        File.WriteAllText(opener, "#!/bin/sh\n");
        // The execute bit makes the file count as a program on Unix; the guard is there because
        // SetUnixFileMode throws on Windows.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(opener, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        return name => name == "PATH" ? dir : null;
    }

    /// <summary>
    /// The cases cover an upper-case scheme, a space, and shell characters such as $( ) and
    /// backticks, which must reach the opener unchanged.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/hot-dice")]
    [InlineData("https://example.org/?q=a b&c=d")]
    [InlineData("market://details?id=com.hotdice.game")]
    [InlineData("market://search?q=pub:HotDice+Games")]
    [InlineData("itms-apps://store.example/app/hot-dice/id0000000000")]
    [InlineData("HTTPS://EXAMPLE.ORG/")]
    [InlineData("https://example.org/$(touch /tmp/x);`id`")]
    public void AllowedLinks_GoToXdgOpenAsOneArgument(string url)
    {
        using var dir = new Support.TempDir();
        var started = new List<ProcessStartInfo>();
        new SystemUrlOpener(start: started.Add, system: HostSystem.Linux, env: PathWithOpener(dir.Path)).Open(url);

        var psi = Assert.Single(started);
        Assert.Equal(dir.File("xdg-open"), psi.FileName);
        Assert.False(psi.UseShellExecute);
        // One ArgumentList entry is passed as one argument, so "?q=a b&c=d" is neither split at
        // the space nor read by a shell.
        Assert.Equal([url], psi.ArgumentList);
        Assert.Equal("", psi.Arguments);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.org/")]
    [InlineData("http://example.org/")]
    [InlineData("mailto:someone@example.org")]
    [InlineData("ssh://example.org")]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("example.org")]
    [InlineData("-h")]
    [InlineData("--help")]
    [InlineData("/usr/bin/xterm")]
    [InlineData("https://example.org/\nrm -rf ~")]
    public void OtherLinks_AreRefusedWithALogLine(string url)
    {
        // Refusal must not depend on the system, so each link is tried on every HostSystem value,
        // with an empty environment.
        foreach (var system in Enum.GetValues<HostSystem>())
        {
            var started = new List<ProcessStartInfo>();
            var err = new StringWriter();
            new SystemUrlOpener(new DesktopLog(false, stderr: err), started.Add, system: system, env: _ => null).Open(url);

            Assert.Empty(started);
            // Exactly one line is required even for the link that contains a newline: echoing it
            // raw would give two lines and fail here.
            var line = Assert.Single(err.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains("will not open", line);
        }
    }

    [Theory]
    [InlineData(HostSystem.Linux, "{dir}/xdg-open")]
    [InlineData(HostSystem.MacOS, "/usr/bin/open")]
    [InlineData(HostSystem.Windows, null)]
    public void EachSystem_OpensALinkWithItsOwnOpener(HostSystem system, string? program)
    {
        const string url = "https://example.org/?q=a b&c=d;$(id)";
        using var dir = new Support.TempDir();
        // Attribute arguments must be constants, so {dir} stands for the temporary folder until
        // now; the null of the Windows case stays null.
        program = program?.Replace("{dir}", dir.Path);
        var started = new List<ProcessStartInfo>();
        new SystemUrlOpener(start: started.Add, system: system, env: PathWithOpener(dir.Path)).Open(url);

        var psi = Assert.Single(started);
        Assert.Equal("", psi.Arguments);
        if (program is null)
        {
            // Windows: the link itself goes to the shell's association, with nothing beside it.
            Assert.True(psi.UseShellExecute);
            Assert.Equal(url, psi.FileName);
            Assert.Empty(psi.ArgumentList);
        }
        else
        {
            Assert.False(psi.UseShellExecute);
            Assert.Equal(program, psi.FileName);
            Assert.Equal([url], psi.ArgumentList);
        }
    }

    [Fact]
    public async Task AnOpenerThatFails_IsLoggedAndChangesNothing()
    {
        if (!File.Exists("/bin/false")) Assert.Skip("/bin/false is not here to stand in for a failing xdg-open.");
        var err = new StringWriter();
        var opener = new SystemUrlOpener(new DesktopLog(false, stderr: err), program: "/bin/false");

        opener.Open("market://details?id=com.hotdice.game");
        // Open does not report the exit code itself, so the test waits for LastExit before reading
        // the log; after 30 seconds the wait throws and the test fails.
        await opener.LastExit.WaitAsync(TimeSpan.FromSeconds(30), TestContext.Current.CancellationToken);

        Assert.Contains("could not open market://details?id=com.hotdice.game: /bin/false exited with code 1", err.ToString());
    }

    [Fact]
    public void NoXdgOpenOnPath_IsLoggedAndNothingRuns()
    {
        var started = new List<ProcessStartInfo>();
        var err = new StringWriter();
        using var dir = new Support.TempDir();
        // Only a relative entry: what it names depends on where the game was started, so it is not looked in.
        var opener = new SystemUrlOpener(new DesktopLog(false, stderr: err), started.Add, system: HostSystem.Linux,
            env: name => name == "PATH" ? "." : null);
        // With "." for every variable, an opener found here comes from a fixed location, and the
        // "found neither" message could not appear.
        if (UrlOpenCommand.Opener(HostSystem.Linux, _ => ".") is { } fixedPlace) Assert.Skip($"this machine has {fixedPlace} in a fixed place");

        opener.Open("https://example.org/");

        Assert.Empty(started);
        Assert.Contains("could not open https://example.org/: xdg-open was found neither on PATH", err.ToString());
    }

    [Fact]
    public void AMissingXdgOpen_IsLoggedNotThrown()
    {
        var err = new StringWriter();
        // Process.Start throws this exception type when the program file is missing; Open has to
        // catch it, or the test ends with the exception.
        var opener = new SystemUrlOpener(new DesktopLog(false, stderr: err), _ => throw new Win32Exception(2, "No such file or directory"));

        opener.Open("https://example.org/");

        Assert.Contains("could not open https://example.org/", err.ToString());
    }
}
