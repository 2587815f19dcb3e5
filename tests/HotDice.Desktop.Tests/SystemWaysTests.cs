/*
 * Checks the choices that depend on the operating system: where preferences and caches live, which
 * error codes mean a held lock, how taps are caught, where fonts are found and when an error box
 * is shown. Most tests hand a HostSystem value and an environment lookup built by Env to the code
 * under test, so Windows and macOS answers can be checked on Linux. The tests of the preference
 * takeover work on real files in a TempDir, and the password database test reads this machine's
 * own files and skips where it cannot. No state is shared between tests.
 */
using HotDice.Desktop.Rendering;
using HotDice.Desktop.Input;
using HotDice.Desktop.Services;
using HotDice.Desktop.Systems;
using HotDice.Desktop.Tests.Support;

namespace HotDice.Desktop.Tests;

/// <summary>What differs by system, as pure choices over the system: no Windows or macOS needed to check them.</summary>
public class SystemWaysTests
{
    /// <summary>
    /// Builds the lookup that stands in for the process environment. A name that was not passed and
    /// a name passed with null both give null, so a theory row can use null for "not set". Names
    /// are matched by exact case, and passing one twice throws in ToDictionary.
    /// </summary>
    private static Func<string, string?> Env(params (string Key, string? Value)[] vars)
    {
        var map = vars.ToDictionary(v => v.Key, v => v.Value);
        return k => map.GetValueOrDefault(k);
    }

    /// <summary>
    /// The rows fix an order of precedence: the --prefs value wins over HOTDICE_PREFS, which wins
    /// over the system's own folder. With "/cli.json", "/env.json" and "/xdg" all given, the result
    /// is "/cli.json". An XDG_CONFIG_HOME that is not rooted, such as "relative", is passed over
    /// for HOME's .config. The last column is null on Linux and wherever the player named the file,
    /// since then there is no earlier location to take over.
    /// </summary>
    public static TheoryData<HostSystem, string?, string?, string?, string?, string?, string, string?> Places() => new()
    {
        // system, --prefs, HOTDICE_PREFS, XDG_CONFIG_HOME, HOME, APPDATA -> the file, the old place read once
        { HostSystem.Linux, null, null, "/xdg", "/home/p", null, "/xdg/HotDice/preferences.json", null },
        { HostSystem.Linux, null, null, null, "/home/p", null, "/home/p/.config/HotDice/preferences.json", null },
        { HostSystem.Linux, null, null, "relative", "/home/p", null, "/home/p/.config/HotDice/preferences.json", null },
        { HostSystem.Linux, "/cli.json", "/env.json", "/xdg", "/home/p", null, "/cli.json", null },
        { HostSystem.Linux, null, "/env.json", "/xdg", "/home/p", null, "/env.json", null },
        { HostSystem.MacOS, null, null, null, "/Users/p", null, "/Users/p/Library/Application Support/HotDice/preferences.json", "/Users/p/.config/HotDice/preferences.json" },
        { HostSystem.MacOS, null, null, "/xdg", "/Users/p", null, "/Users/p/Library/Application Support/HotDice/preferences.json", "/xdg/HotDice/preferences.json" },
        { HostSystem.MacOS, "/cli.json", null, null, "/Users/p", null, "/cli.json", null },
        { HostSystem.Windows, null, null, null, null, @"C:\Users\p\AppData\Roaming", @"C:\Users\p\AppData\Roaming\HotDice\preferences.json", @"C:\Users\p\.config\HotDice\preferences.json" },
        { HostSystem.Windows, null, @"D:\prefs.json", null, null, @"C:\Users\p\AppData\Roaming", @"D:\prefs.json", null },
        // A home set as well (as Wine passes Linux's through): the old place used it first.
        { HostSystem.Windows, null, null, null, "/root", @"C:\users\root\AppData\Roaming", @"C:\users\root\AppData\Roaming\HotDice\preferences.json", @"/root\.config\HotDice\preferences.json" },
        // APPDATA missing or not a full path: the profile's roaming folder.
        { HostSystem.Windows, null, null, null, null, "AppData", @"C:\Users\p\AppData\Roaming\HotDice\preferences.json", @"C:\Users\p\.config\HotDice\preferences.json" },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void ThePreferenceFile_LivesWhereEachSystemKeepsApplicationData(HostSystem system, string? cli, string? prefsEnv, string? xdg, string? home,
        string? appData, string path, string? oldPlace)
    {
        // USERPROFILE is the same for each row. The Windows rows need it twice: for the old place
        // when HOME is null, and for the roaming folder when APPDATA is "AppData", which is not a
        // full path.
        var env = Env(("HOTDICE_PREFS", prefsEnv), ("XDG_CONFIG_HOME", xdg), ("HOME", home), ("APPDATA", appData), ("USERPROFILE", @"C:\Users\p"));
        // One comparison covers both the path and the old place, which relies on PreferencePlace
        // comparing by value.
        Assert.Equal(new PreferencePlace(path, oldPlace), PreferencePlace.Resolve(system, cli, env));
    }

    /// <summary>
    /// A HOME that is null, empty or relative gives way to the password database's home, while a
    /// rooted one wins over it. The file and the cache are decided separately: with just
    /// XDG_CONFIG_HOME set to "/xdg" the file has a place but the cache has none. An empty home
    /// from the database counts as no home too.
    /// </summary>
    [Theory]
    // system, HOME, XDG_CONFIG_HOME, the password database's home -> the file and the cache folder (null: none, nothing saved)
    [InlineData(HostSystem.Linux, null, null, "/home/pw", "/home/pw/.config/HotDice/preferences.json", "/home/pw/.cache/HotDice")]
    [InlineData(HostSystem.Linux, "", null, "/home/pw", "/home/pw/.config/HotDice/preferences.json", "/home/pw/.cache/HotDice")]
    [InlineData(HostSystem.Linux, "relative", null, "/home/pw", "/home/pw/.config/HotDice/preferences.json", "/home/pw/.cache/HotDice")]
    [InlineData(HostSystem.Linux, "/home/p", null, "/home/pw", "/home/p/.config/HotDice/preferences.json", "/home/p/.cache/HotDice")]
    [InlineData(HostSystem.Linux, null, "/xdg", null, "/xdg/HotDice/preferences.json", null)]
    [InlineData(HostSystem.Linux, null, null, null, null, null)]
    [InlineData(HostSystem.Linux, "", null, "", null, null)]
    [InlineData(HostSystem.MacOS, null, null, "/Users/pw", "/Users/pw/Library/Application Support/HotDice/preferences.json", "/Users/pw/Library/Caches/HotDice")]
    [InlineData(HostSystem.MacOS, "", null, null, null, null)]
    public void WithoutHome_ThePasswordDatabasesHomeIsUsed_AndWithNeitherNothingIsSaved(HostSystem system, string? home, string? xdg, string? fromDatabase,
        string? path, string? cache)
    {
        var env = Env(("HOME", home), ("XDG_CONFIG_HOME", xdg));

        // The last argument replaces the real password database lookup, so the result does not
        // depend on the user who runs the tests.
        var place = PreferencePlace.Resolve(system, null, env, () => fromDatabase);

        Assert.Equal(path, place.Path);
        // The cache folder gets the same environment and the same fallback as the file, so both
        // must settle on the same home.
        Assert.Equal(cache, StartupProfile.CacheFolder(system, env, () => fromDatabase));
        // With no home, nothing may slip into the temporary folder instead. The nulls become empty
        // strings so that the rows expecting nothing can go through the same check, and the
        // trailing slash is trimmed so a path naming the bare folder would be caught too.
        Assert.DoesNotContain(Path.GetTempPath().TrimEnd('/'), (place.Path ?? "") + (cache ?? ""));
    }

    [Fact]
    public void ThePasswordDatabase_GivesThisUsersHome()
    {
        if (!OperatingSystem.IsLinux() || !File.Exists("/etc/passwd")) Assert.Skip("the password database is read from Linux's /etc/passwd here");
        // The Uid line holds tab-separated numbers after its label: real, effective, saved and
        // file system id. Index 2 is therefore the effective id, the label itself being index 0.
        var uid = File.ReadAllText("/proc/self/status").Split('\n').First(l => l.StartsWith("Uid:", StringComparison.Ordinal)).Split('\t')[2];
        // A passwd line is split by colons into name, password, uid, gid, comment, home and shell.
        // The length check comes first so that a short or blank line is passed over rather than
        // throwing at index 2.
        var entry = File.ReadAllLines("/etc/passwd").Select(l => l.Split(':')).FirstOrDefault(f => f.Length > 5 && f[2] == uid);
        if (entry is null) Assert.Skip($"user {uid} has no line in /etc/passwd (a directory service holds it)");
        // The home counts only if its folder exists and it is more than "/"; otherwise null is
        // expected. Trailing slashes are dropped, so an entry of "/home/p/" must come back as
        // "/home/p".
        Assert.Equal(Directory.Exists(entry[5]) && entry[5].Length > 1 ? entry[5].TrimEnd('/') : null, PasswordHome.Lookup());
    }

    [Fact]
    public void AFileAtTheOldPlace_IsCopiedToTheNewOneOnceAndLeftAsItWas()
    {
        using var dir = new TempDir();
        var old = dir.File("old.json");
        // Neither "new" nor "HotDice" exists yet, so the takeover has to create the folders before
        // it can copy.
        var place = new PreferencePlace(Path.Combine(dir.Path, "new", "HotDice", "preferences.json"), old);
        File.WriteAllText(old, """{"HighScore": 12000}""");
        var err = new StringWriter();
        using var log = new DesktopLog(true, stderr: err);

        // The return value is the path the game should use from here on, which is the new place
        // once the copy has succeeded.
        Assert.Equal(place.Path, PreferencePlace.TakeOverOldFile(place, log));
        Assert.Equal("""{"HighScore": 12000}""", File.ReadAllText(place.Path!));
        // Reading the copy through the store shows that it parses as preferences, beyond having
        // the same text.
        Assert.Equal(12000, new FilePreferenceStore(place.Path!).GetInt("HighScore"));
        Assert.True(File.Exists(old));
        Assert.Contains("copied", err.ToString());

        // Once the new place has a file, the old one is never read again.
        File.WriteAllText(place.Path!, """{"HighScore": 500}""");
        // The old file still says 12000 while the new one says 500. A second copy would overwrite
        // what was saved since, so the 500 must survive the call.
        Assert.Equal(place.Path, PreferencePlace.TakeOverOldFile(place, log));
        Assert.Equal("""{"HighScore": 500}""", File.ReadAllText(place.Path!));
    }

    [Fact]
    public void TheOldPlace_IsKeptWhenTheNewOneCannotBeMade_AndAnEmptyOldFileIsNotCopied()
    {
        using var dir = new TempDir();
        var old = dir.File("old.json");
        File.WriteAllText(old, """{"wins": 3}""");
        // The new place's folder is a file, so nothing can be made under it.
        File.WriteAllText(dir.File("blocked"), "");
        // When the copy fails, the old path is returned in place of the new one, so the player's
        // records stay in use.
        var blocked = new PreferencePlace(Path.Combine(dir.Path, "blocked", "preferences.json"), old);
        var err = new StringWriter();
        using (var log = new DesktopLog(false, stderr: err))
            Assert.Equal(old, PreferencePlace.TakeOverOldFile(blocked, log));
        Assert.Contains("keeps them at", err.ToString());

        // An empty old file has no records to carry over. The new path is returned all the same,
        // but no file is made there; the first save is left to do that. The calls below also show
        // that a null log is accepted.
        File.WriteAllText(old, "");
        var fresh = new PreferencePlace(dir.File("fresh.json"), old);
        Assert.Equal(fresh.Path, PreferencePlace.TakeOverOldFile(fresh, null));
        Assert.False(File.Exists(fresh.Path));
        // With no old place there is nothing to look for, and the path comes back unchanged.
        Assert.Equal(dir.File("only.json"), PreferencePlace.TakeOverOldFile(new PreferencePlace(dir.File("only.json"), null), null));
    }

    /// <summary>
    /// The same number means different things on different systems, so the system has to be part of
    /// the question: 11 is a held lock on Linux but not on macOS or Windows, and 35 is the reverse
    /// between Linux and macOS. The Windows values need unchecked because they are larger than
    /// int.MaxValue and wrap to negative numbers.
    /// </summary>
    [Theory]
    [InlineData(HostSystem.Linux, 11, true)]
    [InlineData(HostSystem.Linux, 35, false)]
    [InlineData(HostSystem.MacOS, 35, true)]
    [InlineData(HostSystem.MacOS, 11, false)]
    [InlineData(HostSystem.Windows, unchecked((int)0x80070020), true)]
    [InlineData(HostSystem.Windows, unchecked((int)0x80070021), true)]
    [InlineData(HostSystem.Windows, 11, false)]
    [InlineData(HostSystem.Linux, unchecked((int)0x80070020), false)]
    [InlineData(HostSystem.Linux, 13, false)]
    public void ALockHeldElsewhere_IsToldApartFromOtherFailures(HostSystem system, int hresult, bool held) =>
        Assert.Equal(held, LockContention.IsHeldByAnother(system, hresult));

    [Theory]
    [InlineData(HostSystem.Linux, InputWay.WindowLayerCallbacks, "ELF")]
    [InlineData(HostSystem.MacOS, InputWay.WindowLayerCallbacks, "Mach-O")]
    [InlineData(HostSystem.Windows, InputWay.WindowProcedureHook, "user32")]
    public void EachSystem_SeesQuickTapsItsOwnWay(HostSystem system, InputWay way, string described)
    {
        Assert.Equal(way, WindowEvents.For(system));
        // Just a fragment of the description is matched, so the wording around it may change
        // freely.
        Assert.Contains(described, WindowEvents.Describe(system));
    }

    [Fact]
    public void WindowsFontList_GivesTheFirstWantedFamilyWithItsBoldFace()
    {
        var entries = new Dictionary<string, string>
        {
            ["Cambria & Cambria Math (TrueType)"] = "cambria.ttc",
            ["Arial (TrueType)"] = "arial.ttf",
            ["Arial Bold (TrueType)"] = "arialbd.ttf",
            ["Segoe UI (TrueType)"] = "segoeui.ttf",
            ["Segoe UI Bold (TrueType)"] = "segoeuib.ttf",
            ["Courier"] = "coure.fon",
        };
        // Arial is listed before Segoe UI and both have a bold face, yet Segoe UI is expected: the
        // choice follows the code's own order of families, not the order of the list. The bare
        // file names are joined to the fonts folder given as the second argument.
        Assert.Equal((@"C:\Windows\Fonts\segoeui.ttf", @"C:\Windows\Fonts\segoeuib.ttf"), SystemFonts.FromRegistry(entries, @"C:\Windows\Fonts"));

        // As Wine lists the Linux fonts it offers: full paths on its Z: drive.
        var wine = new Dictionary<string, string>
        {
            ["Liberation Sans (TrueType)"] = @"Z:\usr\share\fonts\truetype\liberation\LiberationSans-Regular.ttf",
            ["DejaVu Sans (TrueType)"] = @"Z:\usr\share\fonts\truetype\dejavu\DejaVuSans.ttf",
            ["DejaVu Sans Bold (TrueType)"] = @"Z:\usr\share\fonts\truetype\dejavu\DejaVuSans-Bold.ttf",
        };
        // An entry that is already a full path is used as it stands and is not joined to the fonts
        // folder. DejaVu Sans is chosen although Liberation Sans is listed first.
        Assert.Equal((@"Z:\usr\share\fonts\truetype\dejavu\DejaVuSans.ttf", @"Z:\usr\share\fonts\truetype\dejavu\DejaVuSans-Bold.ttf"), SystemFonts.FromRegistry(wine, @"C:\windows\Fonts"));

        // A family without a bold face draws bold text with its regular one; collections and bitmap fonts are passed by.
        Assert.Equal((@"C:\Windows\Fonts\tahoma.ttf", @"C:\Windows\Fonts\tahoma.ttf"), SystemFonts.FromRegistry(new Dictionary<string, string> { ["Tahoma (TrueType)"] = "tahoma.ttf" }, @"C:\Windows\Fonts"));
        // When no entry is usable both halves are null, so a caller has to be ready for no font at
        // all.
        Assert.Equal((null, null), SystemFonts.FromRegistry(new Dictionary<string, string> { ["Cambria (TrueType)"] = "cambria.ttc", ["Courier"] = "coure.fon" }, @"C:\Windows\Fonts"));
    }

    [Theory]
    [InlineData(HostSystem.Windows, @"C:\Windows\Fonts\segoeui.ttf", @"C:\Windows\Fonts\segoeuib.ttf")]
    [InlineData(HostSystem.Windows, @"C:\Users\p\AppData\Local\Microsoft\Windows\Fonts\arial.ttf", @"C:\Users\p\AppData\Local\Microsoft\Windows\Fonts\arialbd.ttf")]
    [InlineData(HostSystem.MacOS, "/System/Library/Fonts/Supplemental/Arial.ttf", "/System/Library/Fonts/Supplemental/Arial Bold.ttf")]
    [InlineData(HostSystem.MacOS, "/Users/p/Library/Fonts/DejaVuSans.ttf", "/Users/p/Library/Fonts/DejaVuSans-Bold.ttf")]
    [InlineData(HostSystem.Linux, "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf")]
    public void EachSystem_LooksForFontsInItsOwnFolders(HostSystem system, string regular, string bold)
    {
        // One environment serves all the rows. Each system picks the variables it needs from it,
        // and the Linux row expects a shared folder that does not depend on HOME.
        var env = Env(("WINDIR", @"C:\Windows"), ("LOCALAPPDATA", @"C:\Users\p\AppData\Local"), ("HOME", "/Users/p"));
        var candidates = SystemFonts.Candidates(system, env);
        Assert.Contains((regular, bold), candidates);
        // The whole candidate list is checked, not just the expected pair. Rootedness is judged by
        // the rules of the system under test rather than those of the machine running it, so a
        // path starting with "C:\" passes on Linux as well.
        Assert.All(candidates, c => Assert.True(HostSystems.IsRooted(system, c.Regular) && c.Regular.EndsWith(".ttf", StringComparison.Ordinal), c.Regular));
    }

    [Fact]
    public void TheErrorBox_PassesEveryWriteOnAndKeepsTheLastLinesForTheBox()
    {
        var inner = new StringWriter();
        var box = new ErrorBox(inner);
        // Twenty lines are more than the box keeps, which makes it drop the oldest ones. The two
        // Write calls after them carry no line end and must join into one last line.
        for (int i = 1; i <= 20; i++) box.WriteLine($"line {i}");
        box.Write("Hot Dice stopped: ");
        box.Write("no window");

        Assert.Equal(string.Concat(Enumerable.Range(1, 20).Select(i => $"line {i}\n")) + "Hot Dice stopped: no window", inner.ToString());
        var shown = box.Text.Split('\n');
        Assert.Equal("Hot Dice stopped: no window", shown[^1]);
        Assert.Equal("line 9", shown[0]);
        Assert.Equal(13, shown.Length);
        // Only a Windows window program with no standard error at all shows a box.
        Assert.False(ErrorBox.Wanted(HostSystem.Linux));
        Assert.False(ErrorBox.Wanted(HostSystem.MacOS));
        // On Windows itself the answer depends on whether the test run has a standard error, so it
        // is checked elsewhere only.
        if (!OperatingSystem.IsWindows()) Assert.False(ErrorBox.Wanted(HostSystem.Windows));
    }
}
