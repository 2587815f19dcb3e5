/*
 * Runs FilePreferenceStore against real symbolic links in a throwaway folder. Each test lays out
 * the links first, opens a store on the link's path, changes a value with SetInt, and then
 * inspects the disk to see where the bytes, the lock and any set-aside copy ended up. The early
 * tests expect the write to follow the link, or to replace it when it loops. The last two use
 * SharedFolder to make a folder open to other users, where a link must not be followed.
 */
using HotDice.Desktop.Services;
using HotDice.Desktop.Tests.Support;

namespace HotDice.Desktop.Tests;

/// <summary>A preference file reached through a symbolic link (a dotfiles or synced folder): the link stays, its target is written.</summary>
public class LinkedPreferenceFileTests
{
    [Theory]
    [InlineData("absolute")]
    [InlineData("relative")]
    [InlineData("chain")]
    [InlineData("dangling")]
    public void AWriteThroughALink_ReplacesTheTargetAndKeepsTheLink(string how)
    {
        using var dir = new TempDir();
        Directory.CreateDirectory(dir.File("dot"));
        var target = dir.File("dot/real.json");
        // Without this file the link points at nothing: HighScore must read as 0, and the write
        // must create the target at the link's far end.
        if (how != "dangling") File.WriteAllText(target, "{\"HighScore\": 6000}\n");
        var link = dir.File("preferences.json");
        switch (how)
        {
            case "relative":
                // A relative link is resolved from the folder that holds it, not from the working
                // directory, so this must lead to the same file as the absolute case.
                File.CreateSymbolicLink(link, "dot/real.json");
                break;
            case "chain":
                // Two hops, preferences.json to dot/middle.json to dot/real.json: stopping after
                // the first would replace middle.json and leave the old content in real.json.
                File.CreateSymbolicLink(dir.File("dot/middle.json"), target);
                File.CreateSymbolicLink(link, dir.File("dot/middle.json"));
                break;
            default:
                File.CreateSymbolicLink(link, target);
                break;
        }

        var store = new FilePreferenceStore(link);
        Assert.Equal(how == "dangling" ? 0 : 6000, store.GetInt("HighScore"));
        store.SetInt("bgm", 0);

        // LinkTarget is null for an ordinary file, so this fails if the save put a new file in the
        // link's place.
        Assert.NotNull(new FileInfo(link).LinkTarget);
        var onTarget = FilePreferenceStore.Parse(File.ReadAllBytes(target))!;
        Assert.Equal(0, onTarget["bgm"]);
        // Setting bgm must carry the other stored keys along; only the dangling case has no
        // HighScore to keep.
        Assert.Equal(how == "dangling" ? 0 : 6000, onTarget.GetValueOrDefault("HighScore"));
        // The lock and nothing else beside the target; the link's folder holds only the link.
        Assert.DoesNotContain(Directory.EnumerateFiles(dir.File("dot")), f => f.EndsWith(FilePreferenceStore.TempSuffix, StringComparison.Ordinal));
        // The lock takes its name from the resolved target, not from the link.
        Assert.Contains("real.json.lock", Directory.EnumerateFiles(dir.File("dot")).Select(Path.GetFileName));
        Assert.Equal(["dot", "preferences.json"], dir.Names());
    }

    [Fact]
    public void AnUnreadableTarget_IsSetAsideBesideIt_AndTheLinkStays()
    {
        using var dir = new TempDir();
        Directory.CreateDirectory(dir.File("dot"));
        var target = dir.File("dot/real.json");
        File.WriteAllText(target, "not json");
        var link = dir.File("preferences.json");
        File.CreateSymbolicLink(link, target);

        var store = new FilePreferenceStore(link, new DesktopLog(false, stderr: new StringWriter()));
        store.SetInt("sfx", 0);

        // The set-aside name is also built from the target, so the copy lands in dot and not
        // beside the link.
        Assert.Equal(target + ".broken-1", store.SetAsidePath);
        Assert.Equal("not json", File.ReadAllText(target + ".broken-1"));
        Assert.NotNull(new FileInfo(link).LinkTarget);
        Assert.Equal(0, FilePreferenceStore.Parse(File.ReadAllBytes(target))!["sfx"]);
    }

    [Fact]
    public void ALoopOfLinks_IsSetAsideLikeAnyUnreadableFile()
    {
        using var dir = new TempDir();
        var path = dir.File("preferences.json");
        // The two links point at each other, so resolving either one never reaches a file. A link
        // can be created before its target exists, which lets the loop be closed on the next line.
        File.CreateSymbolicLink(path, dir.File("other.json"));
        File.CreateSymbolicLink(dir.File("other.json"), path);

        var store = new FilePreferenceStore(path, new DesktopLog(false, stderr: new StringWriter()));
        store.SetInt("sfx", 0);

        // A second store must get the value from disk, and the default of 1 tells a saved 0 from a
        // missing key.
        Assert.Equal(0, new FilePreferenceStore(path).GetInt("sfx", 1));
        Assert.Null(new FileInfo(path).LinkTarget);
    }
    /// <summary>A folder anyone may write, as the temporary folder is: a link found there may have been planted by another user.</summary>
    private static string SharedFolder(TempDir dir, bool sticky)
    {
        var shared = dir.File("shared");
        Directory.CreateDirectory(shared);
        // C# has no octal literals, so the mode is parsed in base 8: 777 lets everyone read, write
        // and enter, and the leading 1 adds the sticky bit.
        var mode = (UnixFileMode)Convert.ToInt32(sticky ? "1777" : "777", 8);
        // Set after creation because the process's umask can strip write bits from a new folder's
        // mode.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(shared, mode);
        return shared;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ALinkInAFolderOthersMayWrite_IsNeverWrittenThrough(bool sticky)
    {
        if (!OperatingSystem.IsLinux()) Assert.Skip("folder modes and owners are Linux's here");
        using var dir = new TempDir();
        var shared = SharedFolder(dir, sticky);
        Directory.CreateDirectory(dir.File("mine"));
        var target = dir.File("mine/records.json");
        File.WriteAllText(target, "{\"HighScore\": 6000}\n");
        var link = Path.Combine(shared, "preferences.json");
        File.CreateSymbolicLink(link, target);
        var err = new StringWriter();

        var store = new FilePreferenceStore(link, new DesktopLog(false, stderr: err));
        store.SetInt("bgm", 0);
        // Asks for the save once more, so that neither SetInt nor an owed save may write through
        // the link.
        store.SaveOwed();

        Assert.True(store.Blocked);
        // The change still holds in memory for this session, though nothing reached the disk.
        Assert.Equal(0, store.GetInt("bgm", 1));
        Assert.Equal("{\"HighScore\": 6000}\n", File.ReadAllText(target));
        Assert.Equal(target, new FileInfo(link).LinkTarget);
        Assert.Equal(["records.json"], Directory.EnumerateFileSystemEntries(dir.File("mine")).Select(Path.GetFileName));
        // Single also proves that the refusal is reported once, not again for the second save.
        var notice = Assert.Single(err.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("a folder other users may write to", notice);
        Assert.Contains("playing on without saving", notice);
    }

    [Fact]
    public void ALockLinkPlantedInAFolderOthersMayWrite_IsNotOpened_AndTheFileIsStillSaved()
    {
        if (!OperatingSystem.IsLinux()) Assert.Skip("folder modes and owners are Linux's here");
        using var dir = new TempDir();
        var shared = SharedFolder(dir, sticky: true);
        var path = Path.Combine(shared, "preferences.json");
        File.WriteAllText(path, "{\"HighScore\": 6000}\n");
        var victim = dir.File("victim");
        // The victim file does not exist, so opening the lock through this link in a creating mode
        // would make it, which the first assertion would catch.
        File.CreateSymbolicLink(path + FilePreferenceStore.LockSuffix, victim);

        var store = new FilePreferenceStore(path);
        store.SetInt("bgm", 0);

        Assert.False(File.Exists(victim), "nothing was made at the end of the planted link");
        Assert.Equal(6000, new FilePreferenceStore(path).GetInt("HighScore"));
        Assert.Equal(0, new FilePreferenceStore(path).GetInt("bgm", 1));
    }
}
