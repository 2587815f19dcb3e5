/*
 * Runs packaging/archive.sh through bash on small folders made in a temporary directory and checks
 * the archives it leaves. MakeTree writes the files, Pack runs the script on them and returns the
 * archive's bytes, and the tests compare those bytes or read the archive back with tar. Pack skips
 * the test where Linux, the source tree or zip is wanting.
 */
using HotDice.Desktop.Tests.Support;

namespace HotDice.Desktop.Tests;

/// <summary>
/// The downloads' archives depend only on what is in them: packaging/archive.sh run on two copies of one folder,
/// made in another order, at other times, with other modes, gives the same bytes.
/// </summary>
public class ArchiveTests
{
    /// <summary>
    /// Falls on a whole minute, 23:58 UTC, so tar's listing, which shows no seconds, can still be
    /// compared with it; the hour added below carries it into the next day.
    /// </summary>
    private const long Epoch = 1799107080;

    /// <summary>One download's folder; the second way makes it backwards, with other modes and times.</summary>
    private static void MakeTree(string from, bool otherWay)
    {
        // Neither this order nor its reverse is byte order, which puts README.txt and Z-upper.txt
        // before hotdice, so entries kept in order of making would fail the listing test.
        var files = new (string Path, string Text, bool Program)[]
        {
            ("pkg/hotdice", "#!/bin/sh\n", true),
            ("pkg/README.txt", "read me\n", false),
            ("pkg/share/applications/a.desktop", "[Desktop Entry]\n", false),
            ("pkg/share/icons/64/b.png", "png", false),
            ("pkg/Z-upper.txt", "sorted by byte, capitals first\n", false),
        };
        foreach (var (path, text, program) in otherWay ? files.Reverse() : files)
        {
            var full = Path.Combine(from, path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllText(full, text);
            // The modes are 755 and 644 one way, 700 and 666 the other: only the owner's execute
            // bit tells program from text in both.
            if (OperatingSystem.IsLinux()) File.SetUnixFileMode(full, (program, otherWay) switch
            {
                (true, false) => (UnixFileMode)0b111_101_101,
                (true, true) => (UnixFileMode)0b111_000_000,
                (false, false) => (UnixFileMode)0b110_100_100,
                _ => (UnixFileMode)0b110_110_110,
            });
            File.SetLastWriteTimeUtc(full, otherWay ? new DateTime(2030, 5, 6, 7, 8, 9, DateTimeKind.Utc) : DateTime.UtcNow);
        }
    }

    private static async Task<byte[]> Pack(string kind, string from, long epoch, string tz)
    {
        if (!OperatingSystem.IsLinux()) Assert.Skip("the archives are made on Linux");
        var root = PublishedBuild.RepositoryRoot();
        if (root is null) Assert.Skip("the source tree (HotDice.slnx) is not above the tests");
        if (kind == "zip" && !Tools.OnPath("zip")) Assert.Skip("zip is not installed (apt-get install zip)");
        // Lies beside the packed folder, not in it, so the archive cannot take itself in.
        var archive = Path.Combine(from, "..", Path.GetFileName(from) + "." + kind);
        var r = await DesktopProcess.RunExecutableAsync("bash", [Path.Combine(root, "packaging", "archive.sh"), kind, archive, from, "pkg"],
            new Dictionary<string, string?> { ["SOURCE_DATE_EPOCH"] = epoch.ToString(System.Globalization.CultureInfo.InvariantCulture), ["TZ"] = tz });
        Assert.True(r.ExitCode == 0, $"archive.sh {kind}: {r.Stderr}");
        // Read at once, as packing the same folder and kind again writes to the same path.
        return File.ReadAllBytes(archive);
    }

    [Theory]
    [InlineData("tar")]
    [InlineData("zip")]
    public async Task TwoMakingsOfOneFolder_GiveTheSameBytes_AndAnotherCommitTimeDoesNot(string kind)
    {
        using var dir = new TempDir();
        MakeTree(dir.File("one"), otherWay: false);
        MakeTree(dir.File("two"), otherWay: true);

        var one = await Pack(kind, dir.File("one"), Epoch, "UTC");
        var two = await Pack(kind, dir.File("two"), Epoch, "America/New_York");
        Assert.Equal(one, two);
        // This folder has just matched and the zone is the first packing's, so the added hour is
        // what must change the bytes.
        Assert.NotEqual(one, await Pack(kind, dir.File("two"), Epoch + 3600, "UTC"));
    }

    [Fact]
    public async Task TheTarball_ListsEntriesInByteOrder_OwnedByNobody_AtTheCommitsTime()
    {
        using var dir = new TempDir();
        MakeTree(dir.File("one"), otherWay: true);
        await Pack("tar", dir.File("one"), Epoch, "UTC");
        // The z is needed as the .tar holds gzip data; TZ makes tar print UTC, as the expected
        // time is written.
        var listing = (await Tools.RunAsync(new Dictionary<string, string?> { ["TZ"] = "UTC" }, "tar", "--numeric-owner", "-tvzf", dir.File("one.tar")))
            .Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var names = listing.Select(l => l.Split(' ', StringSplitOptions.RemoveEmptyEntries)[^1]).ToList();
        Assert.Equal(names.Order(StringComparer.Ordinal), names);
        var when = DateTimeOffset.FromUnixTimeSeconds(Epoch).UtcDateTime.ToString("yyyy-MM-dd HH:mm", System.Globalization.CultureInfo.InvariantCulture);
        Assert.All(listing, l => Assert.Contains($" 0/0 ", l));
        Assert.All(listing, l => Assert.Contains(when, l));
        // The tree was made with 700 and 666, so these modes must come from the script.
        Assert.StartsWith("-rwxr-xr-x", listing.Single(l => l.EndsWith("pkg/hotdice", StringComparison.Ordinal)));
        Assert.StartsWith("-rw-r--r--", listing.Single(l => l.EndsWith("pkg/README.txt", StringComparison.Ordinal)));
    }
}
