/*
 * Checks that the preference store, opened through a symbolic link, reads and writes the file the
 * link leads to. Each test builds its links in a fresh temporary folder, changes one value through
 * the store, then inspects the disk directly to see which path was written and whether the link
 * survived. A loop has no target to write, so there the link itself gives way to a plain file.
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
        // The dangling case leaves the target missing, so the store starts empty and its first
        // write has to create the file.
        if (how != "dangling") File.WriteAllText(target, "{\"HighScore\": 6000}\n");
        var link = dir.File("preferences.json");
        switch (how)
        {
            case "relative":
                // A relative target is resolved from the link's own folder, not from the process's
                // working directory.
                File.CreateSymbolicLink(link, "dot/real.json");
                break;
            case "chain":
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

        // LinkTarget is null for an ordinary file, so this fails if the write put a new file in
        // the link's place.
        Assert.NotNull(new FileInfo(link).LinkTarget);
        var onTarget = FilePreferenceStore.Parse(File.ReadAllBytes(target))!;
        // The indexer throws on a missing key, so a zero here was really written and is not a
        // default.
        Assert.Equal(0, onTarget["bgm"]);
        Assert.Equal(how == "dangling" ? 0 : 6000, onTarget.GetValueOrDefault("HighScore"));
        // The lock and nothing else beside the target; the link's folder holds only the link.
        Assert.DoesNotContain(Directory.EnumerateFiles(dir.File("dot")), f => f.EndsWith(FilePreferenceStore.TempSuffix, StringComparison.Ordinal));
        Assert.Contains("real.json.lock", Directory.EnumerateFiles(dir.File("dot")).Select(Path.GetFileName));
        // A lock or temporary file made beside the link instead of the target would show up as an
        // extra name.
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

        // The name is built from the target's path, so the broken copy lands in "dot" and not next
        // to the link.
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
        File.CreateSymbolicLink(path, dir.File("other.json"));
        // Completes the loop: each link now names the other, and opening either can never reach a
        // file.
        File.CreateSymbolicLink(dir.File("other.json"), path);

        var store = new FilePreferenceStore(path, new DesktopLog(false, stderr: new StringWriter()));
        store.SetInt("sfx", 0);

        // A second store reads from disk, and the fallback of 1 tells a saved 0 from a missing
        // value.
        Assert.Equal(0, new FilePreferenceStore(path).GetInt("sfx", 1));
        Assert.Null(new FileInfo(path).LinkTarget);
    }
}
