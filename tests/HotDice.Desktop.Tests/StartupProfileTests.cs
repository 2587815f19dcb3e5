/*
 * Checks where the game keeps its JIT start-up profile, what the file is called, and how a real
 * start copes with whatever lies at that path. The first class calls the path and name functions
 * directly, with made-up environments and build ids, and needs no window. The tests in WindowTests
 * start the game through RunWithCache with a cache folder of their own, sometimes twice, so that
 * one run reads what the previous one wrote. They prepare the folder first, then judge exit code,
 * error output and the files left behind.
 */
using HotDice.Desktop.Services;
using HotDice.Desktop.Systems;
using HotDice.Desktop.Tests.Support;

namespace HotDice.Desktop.Tests;

public class StartupProfileTests
{
    /// <summary>
    /// Stands in for the process environment: a name that is missing and one given as null both
    /// come back as null. Nothing is really set, so cases cannot disturb each other.
    /// </summary>
    private static Func<string, string?> Env(params (string Key, string? Value)[] vars)
    {
        var map = vars.ToDictionary(v => v.Key, v => v.Value);
        return k => map.GetValueOrDefault(k);
    }

    /// <summary>
    /// The rows show the order of precedence. An absolute HOTDICE_CACHE is taken as it is, with no
    /// game folder added; a relative value is passed over and the next source is tried. So the last
    /// row, with "Local", falls back to the user profile's AppData folder.
    /// </summary>
    public static TheoryData<HostSystem, string?, string?, string?, string?, string> Folders() => new()
    {
        // system, HOTDICE_CACHE, XDG_CACHE_HOME, HOME, LOCALAPPDATA -> the folder
        { HostSystem.Linux, null, "/xdg-cache", "/home/p", null, "/xdg-cache/HotDice" },
        { HostSystem.Linux, null, null, "/home/p", null, "/home/p/.cache/HotDice" },
        { HostSystem.Linux, null, "relative", "/home/p", null, "/home/p/.cache/HotDice" },
        { HostSystem.Linux, "/own", "/xdg-cache", "/home/p", null, "/own" },
        { HostSystem.Linux, "relative", null, "/home/p", null, "/home/p/.cache/HotDice" },
        { HostSystem.MacOS, null, "/xdg-cache", "/Users/p", null, "/Users/p/Library/Caches/HotDice" },
        { HostSystem.Windows, null, null, null, @"C:\Users\p\AppData\Local", @"C:\Users\p\AppData\Local\HotDice\Cache" },
        { HostSystem.Windows, null, null, null, "Local", @"C:\Users\p\AppData\Local\HotDice\Cache" },
    };

    [Theory]
    [MemberData(nameof(Folders))]
    public void TheProfile_LivesWhereEachSystemKeepsCaches(HostSystem system, string? own, string? xdg, string? home, string? local, string folder)
    {
        // USERPROFILE is the same in every row and matters only to the last one, where
        // LOCALAPPDATA is relative.
        var env = Env(("HOTDICE_CACHE", own), ("XDG_CACHE_HOME", xdg), ("HOME", home), ("LOCALAPPDATA", local), ("USERPROFILE", @"C:\Users\p"));
        // The system is an argument, so the Windows rows run on Linux as well. The expected text
        // has backslashes there, so the folder must be joined in the manner of the system asked
        // about and not of the one running.
        Assert.Equal(folder, StartupProfile.CacheFolder(system, env));
    }

    [Fact]
    public void EachBuild_HasAFileOfItsOwn()
    {
        Guid a = Guid.NewGuid(), b = Guid.NewGuid(), c = Guid.NewGuid();

        var name = StartupProfile.FileName(a, b, c);

        // The same three ids must give the same name, or a later start could not find the profile
        // an earlier one wrote.
        Assert.Equal(name, StartupProfile.FileName(a, b, c));
        Assert.Matches("^startup-[0-9a-f]{16}\\.jitprofile$", name);
        Assert.NotEqual(name, StartupProfile.FileName(a, b, Guid.NewGuid()));
        Assert.NotEqual(name, StartupProfile.FileName(Guid.NewGuid(), b, c));
        // The ids are the same but the first two are swapped: their order counts, not only their
        // values.
        Assert.NotEqual(name, StartupProfile.FileName(b, a, c));
    }
}

public partial class WindowTests
{
    /// <summary>
    /// The JIT's profile is written at exit into the cache folder, under this build's name, beside the three other
    /// builds' written last; one the runtime cannot read (cut short, garbage) neither stops the start nor survives it.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("cut short")]
    [InlineData("garbage")]
    public async Task TheStartupProfile_IsWrittenAtExit_ForThisBuildOnly_WhateverWasThere(string? before)
    {
        RequireDisplay();
        using var dir = new TempDir();
        var cache = dir.File("cache");
        Directory.CreateDirectory(cache);
        // Fifteen fixed digits and the index make 16, the same shape as a real profile name, so
        // these files pass for other builds' profiles when old ones are cleared.
        var others = Enumerable.Range(0, 4).Select(i => Path.Combine(cache, $"startup-012345678900000{i}.jitprofile")).ToArray();
        for (int i = 0; i < others.Length; i++)
        {
            File.WriteAllText(others[i], "another build's");
            // Sets the times a day apart, with index 0 the oldest. Files written in quick
            // succession could carry nearly equal times and leave open which one should go.
            File.SetLastWriteTimeUtc(others[i], new DateTime(2026, 1, 1 + i, 0, 0, 0, DateTimeKind.Utc));
        }
        // The name is worked out in the test's process but the file is written by the game's, so
        // the checks on it hold only while both arrive at the same build ids.
        var mine = Path.Combine(cache, StartupProfile.ThisBuildsFile());
        // A fixed pattern of 4000 bytes, each i * 37 cut to its low eight bits (i = 7 gives 259,
        // stored as 3), so the case is the same on every run.
        if (before == "garbage") File.WriteAllBytes(mine, [.. Enumerable.Range(0, 4000).Select(i => (byte)(i * 37))]);
        // A real profile is needed here, so a whole run makes one first; keeping its first half
        // leaves a true beginning with the rest missing.
        if (before == "cut short")
        {
            var whole = await RunWithCache(dir, cache);
            Assert.True(whole.ExitCode == 0, $"exit {whole.ExitCode}: {whole.Stderr}");
            File.WriteAllBytes(mine, File.ReadAllBytes(mine)[..(int)(new FileInfo(mine).Length / 2)]);
        }
        // The length before the run under test, or 0 when no file was put there. The last check
        // needs a longer file than this, so a bad profile left untouched cannot pass: after
        // garbage it must exceed 4000 bytes.
        var cut = before is null ? 0 : new FileInfo(mine).Length;

        var r = await RunWithCache(dir, cache);

        RequireWindow(r);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        AssertNoStackTrace(r);
        Assert.True(File.Exists(dir.File("shot.png")), "the menu was drawn");
        Assert.False(File.Exists(others[0]), "the oldest other build's profile is removed");
        Assert.All(others[1..], f => Assert.True(File.Exists(f), $"{f} is kept"));
        Assert.True(new FileInfo(mine).Length > Math.Max(cut, 1000), "this build's profile is written whole at exit");
    }

    /// <summary>The log says a profile was there only when it was, and never that one was made before any is written.</summary>
    [Fact]
    public async Task TheLog_CallsAProfileOneOnlyWhenItIsThere()
    {
        RequireDisplay();
        using var dir = new TempDir();
        var cache = dir.File("cache");
        // The cache folder itself is not created in this test, so the first run also has to make
        // it before its profile can be written.
        var mine = Path.Combine(cache, StartupProfile.ThisBuildsFile());

        var first = await RunWithCache(dir, cache, debug: true);
        RequireWindow(first);
        Assert.True(first.ExitCode == 0, $"exit {first.ExitCode}: {first.Stderr}");
        // Single fails on two matching lines as well as on none, so the log cannot say both that
        // there is a profile and that there is none.
        var said = Assert.Single(first.StderrLines, l => l.StartsWith("start-up: ", StringComparison.Ordinal) && l.Contains("JIT profile", StringComparison.Ordinal));
        Assert.StartsWith($"start-up: no JIT profile yet at {mine}", said);
        Assert.DoesNotContain("made", said);

        Assert.True(File.Exists(mine), "the first run's profile was written at its exit");
        var second = await RunWithCache(dir, cache, debug: true);
        Assert.Contains(second.StderrLines, l => l.StartsWith($"start-up: JIT profile {mine}, from an earlier start", StringComparison.Ordinal));
    }

    /// <summary>
    /// The C library's call for making a FIFO, with the path passed as UTF-8. It returns 0 on
    /// success, which the caller asserts.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "mkfifo")]
    private static extern int MkFifoAt([System.Runtime.InteropServices.MarshalAs(System.Runtime.InteropServices.UnmanagedType.LPUTF8Str)] string path, uint mode);

    /// <summary>
    /// What may sit at this build's profile path: the start is never held by it (a FIFO blocked the runtime's read
    /// before the window, a huge file was read whole), and nothing but a regular file of ours is replaced.
    /// </summary>
    [Theory]
    [InlineData("FIFO")]
    [InlineData("huge file")]
    [InlineData("link")]
    [InlineData("folder")]
    public async Task WhatIsNotAProfile_NeitherHoldsTheStartNorIsWrittenThrough(string kind)
    {
        RequireDisplay();
        if (!OperatingSystem.IsLinux()) Assert.Skip("FIFOs are made through Linux's libc here");
        using var dir = new TempDir();
        var cache = dir.File("cache");
        Directory.CreateDirectory(cache);
        var mine = Path.Combine(cache, StartupProfile.ThisBuildsFile());
        var elsewhere = dir.File("elsewhere.txt");
        switch (kind)
        {
            case "FIFO":
                // Base 8 because C# has no octal literals: 644 is 420 in decimal, read and write
                // for the owner and read for the others.
                Assert.Equal(0, MkFifoAt(mine, Convert.ToUInt32("644", 8)));
                break;
            case "huge file":
                // Sets the length to 1 GiB (1,073,741,824 bytes) without writing content. The
                // using closes the file before the game starts.
                using (var f = File.Create(mine)) f.SetLength(1L << 30);
                break;
            case "link":
                File.WriteAllText(elsewhere, "not the game's");
                // The target exists and has known text, so a write that followed the link would
                // show up as changed content.
                File.CreateSymbolicLink(mine, elsewhere);
                break;
            default:
                Directory.CreateDirectory(mine);
                break;
        }

        // A start blocked on the FIFO would never return by itself; the limit turns that into a
        // failed test after 60 seconds.
        var r = await RunWithCache(dir, cache, debug: true).WaitAsync(TimeSpan.FromSeconds(60), TestContext.Current.CancellationToken);

        RequireWindow(r);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        Assert.True(File.Exists(dir.File("shot.png")), "the menu was drawn");
        switch (kind)
        {
            case "FIFO":
                // Together these show that the FIFO is still there: an ordinary file put in its
                // place would give null from the kind check.
                Assert.Equal(0, new FileInfo(mine).Length);
                Assert.NotNull(PreferenceDiskKind(mine));
                break;
            case "huge file":
                // Put aside before the runtime read it, not only written over at exit.
                Assert.Contains($"removed {1L << 30} bytes there", r.Stderr);
                // At least 1 byte, so a new profile was written after the huge one was removed,
                // and no more than the limit the game sets itself.
                Assert.InRange(new FileInfo(mine).Length, 1, StartupProfile.MaxProfileBytes);
                break;
            case "link":
                // Two separate failures are ruled out: the link being replaced by a file, and the
                // file behind it being overwritten.
                Assert.Equal(elsewhere, new FileInfo(mine).LinkTarget);
                Assert.Equal("not the game's", File.ReadAllText(elsewhere));
                break;
            default:
                Assert.True(Directory.Exists(mine));
                break;
        }
    }

    private static string? PreferenceDiskKind(string path) => HotDice.Desktop.Services.PreferenceDisk.Real.NotAFile(path);

    /// <summary>
    /// Three frames are enough to draw the menu and leave by the normal exit, where the profile is
    /// written. Calls with the same folder share the preference file and the screenshot path.
    /// </summary>
    private static Task<ProcessResult> RunWithCache(TempDir dir, string cache, bool debug = false) =>
        DesktopProcess.RunAsync(["--prefs", dir.File("prefs.json"), "--frames", "3", "--screenshot", dir.File("shot.png")],
            new Dictionary<string, string?> { ["HOTDICE_CACHE"] = cache, ["HOTDICE_DEBUG"] = debug ? "1" : null });
}
