/*
 * Provokes failed screenshot writes and checks what is left behind. One test runs the whole game
 * against a full device or file system and reads its exit code and error output; the other calls
 * the picture writer directly, first with room and then without.
 */
using HotDice.Desktop.Tests.Support;

namespace HotDice.Desktop.Tests;

/// <summary>A screenshot the disk will not take: the run says so in one line and exits 1, leaving no broken picture.</summary>
public class ScreenshotOnAFullDiskTests
{
    [Theory]
    [InlineData("/dev/full")]
    [InlineData("full file system")]
    public async Task AScreenshotThatIsNotWhole_ExitsOneWithOneLine(string where)
    {
        Display.Require();
        if (where == "/dev/full" && !File.Exists("/dev/full")) Assert.Skip("No /dev/full here.");
        // Null for the device case, which needs no file system of its own; using accepts null.
        using var disk = where == "/dev/full" ? null : new FullDisk();
        using var dir = new TempDir();
        var shot = disk?.File("shot.png") ?? where;

        var r = await DesktopProcess.RunAsync(["--screenshot", shot, "--frames", "3", "--prefs", dir.File("p.json")]);
        Display.RequireWindow(r);

        Assert.Equal(1, r.ExitCode);
        // Lines about running silent are let through, since a machine without sound may add one.
        var line = Assert.Single(r.StderrLines, l => !l.Contains("runs silent"));
        Assert.StartsWith($"Hot Dice could not write the screenshot {shot}: ", line);
        // Checked only on the full file system, because /dev/full exists before and after the run.
        if (disk is not null) Assert.False(File.Exists(shot), "half a picture was left behind");
    }

    [Fact]
    public void APictureIsWrittenWhole_OrNotAtAll()
    {
        using var dir = new TempDir();
        var bytes = new byte[100_000];
        new Random(5).NextBytes(bytes);
        // Null means success, and the missing folder "a" must be created on the way.
        Assert.Null(DesktopHost.WritePicture(dir.File("a/b.png"), bytes));
        Assert.Equal(bytes, File.ReadAllBytes(dir.File("a/b.png")));

        using var disk = new FullDisk();
        Assert.NotNull(DesktopHost.WritePicture(disk.File("b.png"), bytes));
        Assert.False(File.Exists(disk.File("b.png")));
    }
}
