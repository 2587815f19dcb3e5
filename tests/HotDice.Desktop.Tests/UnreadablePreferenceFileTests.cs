/*
 * Puts something unreadable or unusual at the preference path, opens a FilePreferenceStore on it
 * and checks both what the player gets and what is left on disk. A regular file that can be moved
 * ends up under a ".broken-1" name and saving goes on; otherwise the store is Blocked, keeps
 * values in memory and writes nothing over what is there. Make creates each kind of obstacle and
 * SameKind later confirms it survived, while Disk simulates refusals that file permissions would
 * not impose on root. The remaining tests use the real disk for devices, unreadable modes, damage
 * during play and links.
 */
using System.Runtime.InteropServices;
using System.Text;
using HotDice.Desktop.Services;
using HotDice.Desktop.Tests.Support;

namespace HotDice.Desktop.Tests;

/// <summary>
/// Whatever sits at the preference path that cannot be read: a regular file is set aside or left alone, anything
/// else is never renamed nor written over, and start never blocks.
/// </summary>
public class UnreadablePreferenceFileTests
{
    /// <summary>
    /// Also the mark by which Disk knows the player's old file: it refuses to open a file with
    /// exactly this text, so anything the store writes must differ from it.
    /// </summary>
    private const string Records = "{\"HighScore\": 9000}";

    /// <summary>Plays what the test cannot make for real as root: a file it may not read, a path it may not rename.</summary>
    private sealed class Disk(bool readable, bool movable) : PreferenceDisk
    {
        /// <summary>Only the player's old file is refused; what the store writes itself reads as usual.</summary>
        public override Stream OpenRead(string path) =>
            readable || !File.Exists(path) || File.ReadAllText(path) != Records ? base.OpenRead(path) : throw new UnauthorizedAccessException("Permission denied");

        /// <summary>
        /// Throws before touching anything, so the file is still at its first path when the store
        /// handles the failure.
        /// </summary>
        public override void MoveAside(string from, string to)
        {
            if (!movable) throw new IOException("Device or resource busy");
            base.MoveAside(from, to);
        }
    }

    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MkFifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);

    /// <summary>
    /// Tells whether the tests run as root, which decides between making a device node and using
    /// the system's, and whether a file without permissions is really unreadable.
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
                // C# has no octal literals, so the mode is parsed from base 8: "644" becomes 420.
                // A result of 0 means the FIFO was made.
                Assert.Equal(0, MkFifo(path, Convert.ToUInt32("644", 8)));
                return false;
            case "folder":
                Directory.CreateDirectory(path);
                // The file inside lets SameKind tell that this folder was kept with its content,
                // not replaced by a new one.
                File.WriteAllText(Path.Combine(path, "inside"), "kept");
                return false;
            case "huge file":
                // One byte over the limit is enough to be refused, and SetLength reaches it
                // without writing the content.
                using (var f = File.Create(path)) f.SetLength(FilePreferenceStore.MaxFileBytes + 1);
                return false;
            default:
                throw new ArgumentOutOfRangeException(nameof(kind));
        }
    }

    /// <summary>
    /// A FIFO is judged by its attributes and length alone, because opening one for reading would
    /// wait for a writer. Preferences written over it would give a length above 0. The huge file is
    /// compared by size, and the unreadable one by its text, read directly rather than through
    /// Disk.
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
        // Only a regular file is ever renamed: a FIFO or a folder stays where it is even when it could be moved.
        bool regular = kind is "unreadable file" or "huge file";

        // A deadline on the store's own work, not a pause: a blocked open would hang here for good.
        var store = await Task.Run(() => new FilePreferenceStore(path, log, new Disk(readable: kind != "unreadable file", movable)))
            .WaitAsync(TimeSpan.FromSeconds(20), TestContext.Current.CancellationToken);

        Assert.False(store.HasKey("HighScore"));
        // Two changes are made so that the single notice expected below also shows that a repeated
        // save does not repeat the message.
        store.SetInt("bgm", 0);
        store.SetInt("sfx", 0);
        // The default of 1 differs from the stored 0, so this passes only if the value was kept,
        // even when nothing can be saved.
        Assert.Equal(0, store.GetInt("bgm", 1));

        var notices = err.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var notice = Assert.Single(notices);
        if (movable && regular)
        {
            var aside = dir.File("preferences.json.broken-1");
            Assert.Equal(aside, store.SetAsidePath);
            Assert.False(store.Blocked);
            Assert.True(SameKind(kind, aside), $"the {kind} was moved whole");
            Assert.Contains("moved to " + aside, notice);
            // A second store on the ordinary disk reads back what the first one wrote, showing
            // that saving resumed at the original path after the move.
            var reloaded = new FilePreferenceStore(path);
            Assert.Equal((0, 0), (reloaded.GetInt("bgm", 1), reloaded.GetInt("sfx", 1)));
        }
        else
        {
            Assert.Null(store.SetAsidePath);
            Assert.True(store.Blocked);
            Assert.True(SameKind(kind, path), $"the {kind} was not written over");
            Assert.Contains(regular ? "leaving the file as it is" : "playing on without saving", notice);
            // A blocked store must leave no renamed copy and no temporary file. For a FIFO or a
            // folder the next check is stricter: nothing else at all may appear beside it.
            Assert.DoesNotContain(dir.Names(), n => n.Contains(".broken-", StringComparison.Ordinal) || n.EndsWith(FilePreferenceStore.TempSuffix, StringComparison.Ordinal));
            if (!regular) Assert.Equal(["preferences.json"], dir.Names());
        }
    }

    [DllImport("libc", EntryPoint = "mknod", SetLastError = true)]
    private static extern int MkNod([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode, ulong dev);

    [Fact]
    public void ADeviceGivenAsTheFile_OrLinkedTo_IsNeverRenamedNorReplaced()
    {
        if (!OperatingSystem.IsLinux()) Assert.Skip("devices are made through Linux's libc here");
        using var dir = new TempDir();
        // As root a device of our own (the null device's numbers), so a fault renames nothing of the system's;
        // otherwise the system's own, which this user may not rename anyway.
        var device = dir.File("n");
        // The octal mode 20644 is the character device type plus permissions 644, and the device
        // number packs major 1 and minor 3 as 1 * 256 + 3 = 259. Should mknod fail even for root,
        // the system's device is used after all.
        if (GetEuid() != 0 || MkNod(device, Convert.ToUInt32("20644", 8), (1UL << 8) | 3) != 0) device = "/dev/null";
        var link = dir.File("preferences.json");
        File.CreateSymbolicLink(link, device);
        // Taken once the device and link exist, so a lock, temporary or renamed file made later
        // shows up as a difference.
        var before = dir.Names();
        foreach (var path in new[] { device, link })
        {
            var err = new StringWriter();
            var store = new FilePreferenceStore(path, new DesktopLog(false, stderr: err));
            store.SetInt("bgm", 0);
            store.Increment("wins");
            // Together with the two changes above this gives the store three occasions to write,
            // and still just one notice is expected.
            store.SaveOwed();

            Assert.True(store.Blocked);
            Assert.Equal(0, store.GetInt("bgm", 1));
            var notice = Assert.Single(err.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains("it is a character device, not a regular file", notice);
            Assert.Contains("playing on without saving", notice);
            // Saving by renaming a new file over the path would turn the link into a regular file,
            // so its target is checked as well.
            Assert.Equal(device, new FileInfo(link).LinkTarget);
            Assert.False(File.Exists(device + ".broken-1") || File.Exists(device + FilePreferenceStore.LockSuffix), "nothing was made beside the device");
            Assert.Equal(before, dir.Names());
            Assert.Equal("a character device", PreferenceDisk.Real.NotAFile(device));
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
        File.SetUnixFileMode(path, UnixFileMode.None);
        var err = new StringWriter();

        var store = new FilePreferenceStore(path, new DesktopLog(false, stderr: err));
        store.SetInt("bgm", 0);

        var aside = dir.File("preferences.json.broken-1");
        Assert.Equal(aside, store.SetAsidePath);
        // Renaming keeps the mode, so the moved file is still unreadable and needs its permissions
        // back before its text can be compared.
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
        File.WriteAllText(path, "{\"HighScore\": lots}");

        // The store is already open and had read the file as good, so the damage can come to light
        // only when this change is saved.
        store.SetInt("bgm", 0);

        Assert.Equal("{\"HighScore\": lots}", File.ReadAllText(dir.File("preferences.json.broken-1")));
        var reloaded = new FilePreferenceStore(path);
        Assert.Equal(0, reloaded.GetInt("bgm", 1));
        // The 100 set earlier is not carried into the new file, which starts with the change that
        // was being saved.
        Assert.False(reloaded.HasKey("HighScore"));
        Assert.Single(err.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.Contains("broken-1"));
    }

    [Fact]
    public void ALinkToAGoodFile_IsReadThroughIt()
    {
        using var dir = new TempDir();
        var real = dir.File("kept.json");
        // Encoding.UTF8 puts a byte order mark at the start of the file, so this also checks that
        // the store reads past one.
        File.WriteAllText(real, Records, Encoding.UTF8);
        File.CreateSymbolicLink(dir.File("preferences.json"), real);
        Assert.Equal(9000, new FilePreferenceStore(dir.File("preferences.json")).GetInt("HighScore"));
    }
}
