/*
 * Checks what FilePreferenceStore does when its path holds something it cannot use: a refused
 * file, a FIFO, a folder, an oversized file or JSON with a wrong type. Make puts the obstacle in
 * place, Disk plays the failures that root would not meet, and SameKind then confirms that the
 * obstacle survived whole, at its old path or at the .broken-1 one. The store reports through a
 * DesktopLog writing into a StringWriter, so the tests can count and read its notices. Except for
 * the file that turns bad later, the obstacle must exist before the store is built, because
 * construction does the first read.
 */
using System.Runtime.InteropServices;
using System.Text;
using HotDice.Desktop.Services;
using HotDice.Desktop.Tests.Support;

namespace HotDice.Desktop.Tests;

/// <summary>Whatever sits at the preference path that cannot be read: set aside, or left alone, and start never blocks.</summary>
public class UnreadablePreferenceFileTests
{
    /// <summary>
    /// Disk refuses a file holding exactly this text, and a store that did read it would have the
    /// key HighScore, which the theory asserts is absent.
    /// </summary>
    private const string Records = "{\"HighScore\": 9000}";

    /// <summary>Plays what the test cannot make for real as root: a file it may not read, a path it may not rename.</summary>
    private sealed class Disk(bool readable, bool movable) : PreferenceDisk
    {
        /// <summary>Only the player's old file is refused; what the store writes itself reads as usual.</summary>
        public override Stream OpenRead(string path) =>
            readable || !File.Exists(path) || File.ReadAllText(path) != Records ? base.OpenRead(path) : throw new UnauthorizedAccessException("Permission denied");

        /// <summary>
        /// With movable false the rename fails as it would on a busy path, which forces the store
        /// into its other outcome: leave the file and stop writing.
        /// </summary>
        public override void MoveAside(string from, string to)
        {
            if (!movable) throw new IOException("Device or resource busy");
            base.MoveAside(from, to);
        }
    }

    /// <summary>
    /// Returns 0 on success and -1 on failure, so the caller asserts on 0.
    /// </summary>
    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MkFifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);

    /// <summary>
    /// An effective user id of 0 is root, whom Linux lets past a file's permission bits.
    /// </summary>
    [DllImport("libc", EntryPoint = "geteuid")]
    private static extern uint GetEuid();

    /// <summary>Puts something of that kind at the path; returns whether the file's bytes can be compared after.</summary>
    private static bool Make(string kind, string path)
    {
        switch (kind)
        {
            case "unreadable file":
                File.WriteAllText(path, Records);
                return true;
            case "FIFO":
                if (!OperatingSystem.IsLinux()) Assert.Skip("FIFOs are made through Linux's libc here");
                // C# has no octal literals, so the mode is parsed in base 8: "644" becomes 420,
                // which is read and write for the owner and read for the rest.
                Assert.Equal(0, MkFifo(path, Convert.ToUInt32("644", 8)));
                return false;
            case "folder":
                Directory.CreateDirectory(path);
                // The file inside lets SameKind tell this folder, moved whole, from a new empty
                // one.
                File.WriteAllText(Path.Combine(path, "inside"), "kept");
                return false;
            case "huge file":
                // One byte over the limit is the smallest size that must be refused; SetLength
                // reaches it without writing any content.
                using (var f = File.Create(path)) f.SetLength(FilePreferenceStore.MaxFileBytes + 1);
                return false;
            default:
                throw new ArgumentOutOfRangeException(nameof(kind));
        }
    }

    /// <summary>
    /// The FIFO is judged by attributes and length, because opening one that has no writer would
    /// block the test itself. The refused file can be read directly here, since the refusal lives
    /// in Disk and not on the real disk.
    /// </summary>
    private static bool SameKind(string kind, string path) => kind switch
    {
        "FIFO" => File.Exists(path) && (File.GetAttributes(path) & FileAttributes.Directory) == 0 && new FileInfo(path).Length == 0,
        "folder" => File.Exists(Path.Combine(path, "inside")),
        "huge file" => new FileInfo(path).Length == FilePreferenceStore.MaxFileBytes + 1,
        _ => File.ReadAllText(path) == Records,
    };

    [Theory]
    [InlineData("unreadable file", true)]
    [InlineData("unreadable file", false)]
    [InlineData("FIFO", true)]
    [InlineData("FIFO", false)]
    [InlineData("folder", true)]
    [InlineData("folder", false)]
    [InlineData("huge file", true)]
    [InlineData("huge file", false)]
    public async Task WhatCannotBeRead_IsSetAsideOrLeftAlone_AndStartDoesNotBlock(string kind, bool movable)
    {
        using var dir = new TempDir();
        var path = dir.File("preferences.json");
        Make(kind, path);
        var err = new StringWriter();
        var log = new DesktopLog(false, stderr: err);

        // A deadline on the store's own work, not a pause: a blocked open would hang here for good.
        var store = await Task.Run(() => new FilePreferenceStore(path, log, new Disk(readable: kind != "unreadable file", movable)))
            .WaitAsync(TimeSpan.FromSeconds(20), TestContext.Current.CancellationToken);

        // The refused file does hold HighScore, so a missing key shows that nothing of it was
        // taken over.
        Assert.False(store.HasKey("HighScore"));
        // Two writes, so that a notice repeated at each write would break the single-notice check
        // below.
        store.SetInt("bgm", 0);
        store.SetInt("sfx", 0);
        // The default is 1, so a 0 can come only from the value just set; it must hold even when
        // the store is blocked from writing.
        Assert.Equal(0, store.GetInt("bgm", 1));

        var notices = err.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var notice = Assert.Single(notices);
        if (movable)
        {
            var aside = dir.File("preferences.json.broken-1");
            Assert.Equal(aside, store.SetAsidePath);
            Assert.False(store.Blocked);
            Assert.True(SameKind(kind, aside), $"the {kind} was moved whole");
            Assert.Contains("moved to " + aside, notice);
            // A second store on the ordinary disk reads what reached the path after the move; the
            // defaults of 1 would show up if the writes had been lost.
            var reloaded = new FilePreferenceStore(path);
            Assert.Equal((0, 0), (reloaded.GetInt("bgm", 1), reloaded.GetInt("sfx", 1)));
        }
        else
        {
            Assert.Null(store.SetAsidePath);
            Assert.True(store.Blocked);
            Assert.True(SameKind(kind, path), $"the {kind} was not written over");
            Assert.Contains("leaving the file as it is", notice);
            // Neither a numbered copy nor a half-written temporary file may stay behind when the
            // store gives up on the path.
            Assert.DoesNotContain(dir.Names(), n => n.Contains(".broken-", StringComparison.Ordinal) || n.EndsWith(FilePreferenceStore.TempSuffix, StringComparison.Ordinal));
        }
    }

    [Fact]
    public void AFileThePlayerMayNotRead_ForReal_IsSetAsideWithItsRecords()
    {
        if (!OperatingSystem.IsLinux())
        {
            Assert.Skip("file modes are Linux's here");
            return; // Skip throws; the return tells the platform analyzer that what follows runs on Linux only.
        }
        if (GetEuid() == 0) Assert.Skip("running as root, which reads a mode-000 file anyway; the stand-in disk plays this case");
        using var dir = new TempDir();
        var path = dir.File("preferences.json");
        File.WriteAllText(path, Records);
        // Renaming needs rights on the folder and not on the file, so the store can still move a
        // file it may not open.
        File.SetUnixFileMode(path, UnixFileMode.None);
        var err = new StringWriter();

        var store = new FilePreferenceStore(path, new DesktopLog(false, stderr: err));
        store.SetInt("bgm", 0);

        var aside = dir.File("preferences.json.broken-1");
        Assert.Equal(aside, store.SetAsidePath);
        // The rename keeps the mode of 000, so the owner's rights must come back before the
        // records can be compared.
        File.SetUnixFileMode(aside, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        Assert.Equal(Records, File.ReadAllText(aside));
        Assert.Contains("may not be read", err.ToString());
    }

    [Fact]
    public void AFileThatTurnsBadWhileTheGameRuns_IsSetAsideAtTheNextWrite()
    {
        using var dir = new TempDir();
        var path = dir.File("preferences.json");
        var err = new StringWriter();
        var store = new FilePreferenceStore(path, new DesktopLog(false, stderr: err));
        store.SetInt("HighScore", 100);
        // The store has already loaded and saved by now; text where a number belongs makes the
        // file bad behind its back.
        File.WriteAllText(path, "{\"HighScore\": \"lots\"}");

        store.SetInt("bgm", 0);

        Assert.Equal("{\"HighScore\": \"lots\"}", File.ReadAllText(dir.File("preferences.json.broken-1")));
        var reloaded = new FilePreferenceStore(path);
        Assert.Equal(0, reloaded.GetInt("bgm", 1));
        // The store's own 100 is not carried into the new file either: it starts with what was set
        // after the damage was found.
        Assert.False(reloaded.HasKey("HighScore"));
        Assert.Single(err.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.Contains("broken-1"));
    }

    [Fact]
    public void ALinkToAGoodFile_IsReadThroughIt()
    {
        using var dir = new TempDir();
        var real = dir.File("kept.json");
        // Encoding.UTF8 puts a byte order mark in front of the text, so the read must cope with
        // that as well as with the link.
        File.WriteAllText(real, Records, Encoding.UTF8);
        File.CreateSymbolicLink(dir.File("preferences.json"), real);
        Assert.Equal(9000, new FilePreferenceStore(dir.File("preferences.json")).GetInt("HighScore"));
    }
}
