/*
 * Runs the real install.sh under sh against throwaway home folders and checks the files, menu
 * entry, exit code and messages it leaves. Each test first calls Package, which lays out a
 * download folder in a TempDir and skips the test where the script cannot run. Install then starts
 * the script with a chosen HOME, and Entry and Program give the paths where its results are looked
 * for. ExecArguments undoes the menu entry's escaping, so that a test can compare the command with
 * the plain path of the program.
 */
using System.Diagnostics;
using System.Text;
using HotDice.Desktop.Tests.Support;

namespace HotDice.Desktop.Tests;

/// <summary>
/// The Linux download's install.sh, run by the system's shell on real home folders in temporary folders: a stand-in
/// program takes the game's place, so what is checked is what the script does with files and the menu entry.
/// </summary>
public class InstallScriptTests
{
    /// <summary>
    /// The base name of the menu entry, the metainfo file and the icons. Package copies the first
    /// two from packaging/linux by this name, so it has to change together with the files there.
    /// </summary>
    private const string Id = "com.hotdice.HotDice";

    /// <summary>An unpacked download whose program is <paramref name="program"/> (a script or a copied executable).</summary>
    private static string Package(TempDir dir, byte[] program)
    {
        // A skip throws, so nothing below runs, and a test that calls Package before anything else
        // is skipped with it.
        if (!OperatingSystem.IsLinux()) Assert.Skip("install.sh is the Linux download's.");
        var root = PublishedBuild.RepositoryRoot();
        if (root is null) Assert.Skip("the source tree (HotDice.slnx) is not above the tests, so there is no install.sh to run");
        var pkg = Directory.CreateDirectory(dir.File("hotdice-1.0.0-linux-x64")).FullName;
        var linux = Path.Combine(root, "packaging", "linux");
        File.Copy(Path.Combine(linux, "install.sh"), Path.Combine(pkg, "install.sh"));
        File.WriteAllBytes(Path.Combine(pkg, "hotdice"), program);
        File.WriteAllText(Path.Combine(pkg, "libraylib.so"), "not a library: the stand-in program loads none");
        File.WriteAllText(Path.Combine(pkg, "hotdice.settings.json"), "{}");
        Directory.CreateDirectory(Path.Combine(pkg, "share", "applications"));
        Directory.CreateDirectory(Path.Combine(pkg, "share", "metainfo"));
        File.Copy(Path.Combine(linux, Id + ".desktop"), Path.Combine(pkg, "share", "applications", Id + ".desktop"));
        File.Copy(Path.Combine(linux, Id + ".metainfo.xml"), Path.Combine(pkg, "share", "metainfo", Id + ".metainfo.xml"));
        // Icons are drawn here instead of copied. Size 64, for instance, ends up in
        // share/icons/hicolor/64x64/apps under the Id's name.
        foreach (var size in new[] { 64, 256 })
        {
            var icons = Directory.CreateDirectory(Path.Combine(pkg, "share", "icons", "hicolor", $"{size}x{size}", "apps")).FullName;
            File.WriteAllBytes(Path.Combine(icons, Id + ".png"), HotDice.Packaging.IconFiles.Png(size));
        }
        return pkg;
    }

    /// <summary>A program that writes the path it was started by into $HOTDICE_MARK.</summary>
    private static readonly byte[] MarkingProgram = Encoding.UTF8.GetBytes("#!/bin/sh\nprintf '%s' \"$0\" > \"$HOTDICE_MARK\"\n");

    private static Task<ProcessResult> Install(string package, string? home, params string[] args)
    {
        // PREFIX and XDG_DATA_HOME are passed as null so that values from the tester's own session
        // do not steer the install away from the folders Entry and Program name.
        var env = new Dictionary<string, string?> { ["HOME"] = home, ["PREFIX"] = null, ["XDG_DATA_HOME"] = null };
        // The script is an argument to sh, so the copy in the package needs no executable bit.
        return DesktopProcess.RunExecutableAsync("sh", [Path.Combine(package, "install.sh"), .. args], env);
    }

    /// <summary>
    /// Entry and Program spell out the default places under HOME, and hold only while no other
    /// prefix or data folder is given.
    /// </summary>
    private static string Entry(string home) => Path.Combine(home, ".local", "share", "applications", Id + ".desktop");
    private static string Program(string home) => Path.Combine(home, ".local", "lib", "hotdice", "hotdice");

    /// <summary>The program and its arguments that the entry's Exec line starts, read as the desktop-entry rules read it.</summary>
    internal static List<string> ExecArguments(string entryText)
    {
        // Single throws unless exactly one line starts with Exec=, so an entry with none or with
        // two fails here.
        var line = entryText.Split('\n').Single(l => l.StartsWith("Exec=", StringComparison.Ordinal))["Exec=".Length..];
        // First the value's string escapes, then the field codes (only %% here), then the quoting.
        var value = new StringBuilder();
        // A backslash in a path is escaped twice, once for the quoting and once for the string
        // value. Four backslashes in the file become two in this pass, and the quoting pass below
        // turns those two into one.
        for (int i = 0; i < line.Length; i++)
        {
            if (line[i] == '\\' && i + 1 < line.Length)
            {
                // Stepping past the escaped character here keeps it from opening another escape,
                // so the second backslash of a pair is plain text.
                char next = line[++i];
                value.Append(next switch { 's' => ' ', 'n' => '\n', 't' => '\t', 'r' => '\r', _ => next });
            }
            else value.Append(line[i]);
        }
        var args = new List<string>();
        var arg = new StringBuilder();
        // The flag any says that an argument has begun, even if it has no characters yet. A pair
        // of empty quotes therefore counts as an argument, while several spaces in a row add none.
        bool quoted = false, any = false;
        var v = value.ToString();
        for (int i = 0; i < v.Length; i++)
        {
            char c = v[i];
            if (c == '%')
            {
                // Only a doubled percent sign passes, and it yields one. A folder named 100%% sure
                // has to appear as 100%%%% sure in the entry to come back unchanged.
                Assert.True(i + 1 < v.Length && v[i + 1] == '%', $"a field code in '{v}'");
                arg.Append('%');
                i++;
                any = true;
            }
            else if (quoted && c == '\\')
            {
                char next = v[++i];
                // Within quotes a backslash may only stand before a double quote, a backtick, a
                // dollar sign or another backslash.
                Assert.Contains(next, "\"`$\\");
                arg.Append(next);
            }
            else if (c == '"') { quoted = !quoted; any = true; }
            else if (!quoted && c == ' ')
            {
                if (any) args.Add(arg.ToString());
                arg.Clear();
                any = false;
            }
            else
            {
                // Spaces, quotes and percent signs were dealt with by the branches above, so what
                // arrives here is literal text. A reserved character is accepted only between
                // quotes.
                Assert.False(!quoted && "\t\n\"'\\><~|&;$*?#()`".Contains(c), $"'{c}' is reserved outside quotes in '{v}'");
                arg.Append(c);
                any = true;
            }
        }
        Assert.False(quoted, $"an open quote in '{v}'");
        // The last argument has no space after it to close it, so it is added once the loop ends.
        if (any) args.Add(arg.ToString());
        return args;
    }

    /// <summary>
    /// The names hold characters that mean something to a shell, to the Exec quoting or to its
    /// percent codes, and one is outside ASCII.
    /// </summary>
    [Theory]
    [InlineData("with space")]
    [InlineData("amp&ersand")]
    [InlineData("per%cent")]
    [InlineData("100%% sure")]
    [InlineData("pipe|line")]
    [InlineData("quote\"dollar$back`slash\\end")]
    [InlineData("semi;colon (1) 'single' ~tilde")]
    [InlineData("émoji ✓")]
    public async Task AHomeOfAnyName_GetsAMenuEntryThatStartsTheGame_AndRemoveLeavesItAsItWas(string name)
    {
        using var dir = new TempDir();
        var package = Package(dir, MarkingProgram);
        var home = Directory.CreateDirectory(Path.Combine(dir.Path, name)).FullName;

        var installed = await Install(package, home);
        Assert.True(installed.ExitCode == 0, $"exit {installed.ExitCode}: {installed.Stderr}");
        Assert.True(File.Exists(Program(home)));
        var entry = File.ReadAllText(Entry(home));
        var args = ExecArguments(entry);
        // The program itself, or a shell handed its path (GLib looks for Exec's first word before it undoes %%).
        Assert.Equal(Program(home), args[^1]);
        Assert.True(args.Count == 1 || args[0] == "/bin/sh", string.Join(" | ", args));
        // TryExec is a plain string value with neither quoting nor percent codes, so only
        // backslashes are doubled and per%cent stays as it is. The closing newline makes the match
        // reach the end of the line.
        Assert.Contains($"TryExec={Program(home).Replace("\\", "\\\\")}\n", entry);

        if (Tools.OnPath("gio"))
        {
            // The menu's own way in: GLib reads the entry and starts what it names.
            var mark = dir.File("started");
            // GLib keeps a cache of its own, which is not the install's to remove.
            var env = new Dictionary<string, string?> { ["HOTDICE_MARK"] = mark, ["HOME"] = home, ["XDG_CACHE_HOME"] = dir.File("glib-cache") };
            var launched = await DesktopProcess.RunExecutableAsync("gio", ["launch", Entry(home)], env);
            Assert.True(launched.ExitCode == 0, $"gio launch: {launched.Stderr}");
            Assert.Equal(Program(home), await ReadWhenWritten(mark));
        }

        var removed = await Install(package, home, "--remove");
        Assert.True(removed.ExitCode == 0, $"exit {removed.ExitCode}: {removed.Stderr}");
        // The home was empty before the install, so the folders the script made, .local among
        // them, must be gone as well as its files.
        Assert.Empty(Directory.EnumerateFileSystemEntries(home, "*", SearchOption.AllDirectories).Select(p => Path.GetRelativePath(home, p)));
    }

    /// <summary>The file a started program writes, once it is there (the launcher does not wait for the program).</summary>
    private static async Task<string> ReadWhenWritten(string path)
    {
        var deadline = Stopwatch.StartNew();
        while (deadline.Elapsed < DesktopProcess.Deadline)
        {
            // The shell creates the file before printf fills it, so an empty file counts as not
            // written yet and is read again on the next turn.
            if (File.Exists(path) && File.ReadAllText(path) is { Length: > 0 } text) return text;
            await Task.Delay(20, TestContext.Current.CancellationToken);
        }
        Assert.Fail($"nothing wrote {path}");
        // Assert.Fail throws, so this return is only there for the compiler.
        return "";
    }

    [Theory]
    [InlineData(null, "HOME is not set")]
    [InlineData("", "HOME is not set")]
    [InlineData("relative/home", "HOME must be a full path")]
    [InlineData("missing", "is not a folder you can write to")]
    [InlineData("line\nbreak", "control character")]
    public async Task AnUnusableHome_IsRefusedInOneLine_AndNothingIsWritten(string? home, string message)
    {
        using var dir = new TempDir();
        var package = Package(dir, MarkingProgram);
        string? given = home;
        // This folder really is created, so the refusal can only come from the line break in its
        // name and not from a missing folder.
        if (home is not null && home.Contains('\n')) given = Directory.CreateDirectory(Path.Combine(dir.Path, home)).FullName;
        if (home == "missing") given = dir.File("no-such-home");
        // Taken after the package and any home exist, so the comparison at the end shows only
        // names the script added or took away.
        var before = Directory.EnumerateFileSystemEntries(dir.Path, "*", SearchOption.AllDirectories).Order().ToList();

        var r = await Install(package, given);

        Assert.Equal(1, r.ExitCode);
        var line = Assert.Single(r.StderrLines);
        Assert.Contains(message, line);
        Assert.StartsWith("install.sh: ", line);
        Assert.Equal(before, Directory.EnumerateFileSystemEntries(dir.Path, "*", SearchOption.AllDirectories).Order().ToList());
        // An empty HOME put in front of /.local would point at the root of the file system, which
        // the listing of the temporary folder cannot see.
        Assert.False(Directory.Exists("/.local/lib/hotdice"), "installed into /.local");
    }

    [Fact]
    public async Task ReinstallingWhileTheGameRuns_LeavesTheRunningGameItsFiles()
    {
        using var dir = new TempDir();
        // A real executable stands in, so the system treats it as a running program's file.
        var package = Package(dir, File.ReadAllBytes("/bin/sleep"));
        var home = Directory.CreateDirectory(dir.File("home")).FullName;
        Assert.Equal(0, (await Install(package, home)).ExitCode);

        using var running = Process.Start(new ProcessStartInfo(Program(home), "600") { UseShellExecute = false })!;
        try
        {
            // Writing over a file in place keeps its inode number. A different number after the
            // second install shows that a new file took the name, leaving the running program its
            // old one.
            var inode = await Inode(Program(home));
            var again = await Install(package, home);
            Assert.True(again.ExitCode == 0, $"exit {again.ExitCode}: {again.Stderr}");
            Assert.False(running.HasExited, "the running game ended");
            Assert.NotEqual(inode, await Inode(Program(home)));
            // The running program's file is the old one, now unlinked; the folder holds only the new install.
            Assert.EndsWith("(deleted)", new FileInfo($"/proc/{running.Id}/exe").LinkTarget);
            Assert.Empty(Directory.EnumerateFiles(Path.GetDirectoryName(Program(home))!, "*.new-*"));
        }
        finally
        {
            // Disposing a Process does not end it, and the sleep would run on for ten minutes.
            // Waiting for its exit lets go of the file before the temporary folder is cleaned up.
            running.Kill();
            await running.WaitForExitAsync(TestContext.Current.CancellationToken);
        }
    }

    [Fact]
    public async Task Remove_KeepsTheFoldersThatWereThereBefore_AndWhatOthersPutInThem()
    {
        using var dir = new TempDir();
        var package = Package(dir, MarkingProgram);
        var home = Directory.CreateDirectory(dir.File("home")).FullName;
        var bin = Directory.CreateDirectory(Path.Combine(home, ".local", "bin")).FullName;
        File.WriteAllText(Path.Combine(bin, "mine"), "a player's own command");
        // Left empty on purpose: it must survive because it was there before the install, not
        // because something is in it.
        var apps = Directory.CreateDirectory(Path.Combine(home, ".local", "share", "applications")).FullName;

        Assert.Equal(0, (await Install(package, home)).ExitCode);
        // Gives null when bin/hotdice is not a link, which also fails the comparison.
        Assert.Equal(Program(home), File.ResolveLinkTarget(Path.Combine(bin, "hotdice"), false)?.FullName);
        Assert.Equal(0, (await Install(package, home, "--remove")).ExitCode);

        var left = Directory.EnumerateFileSystemEntries(home, "*", SearchOption.AllDirectories)
            .Select(p => Path.GetRelativePath(home, p)).Order(StringComparer.Ordinal).ToList();
        // The missing .local/lib shows that folders the install made are removed, while the older
        // ones stay.
        Assert.Equal([".local", ".local/bin", ".local/bin/mine", ".local/share", ".local/share/applications"], left);
        Assert.True(Directory.Exists(apps));
    }

    private static async Task<long> Inode(string path) =>
        long.Parse((await Tools.RunAsync("stat", "-c", "%i", path)).Trim(), System.Globalization.CultureInfo.InvariantCulture);
}
