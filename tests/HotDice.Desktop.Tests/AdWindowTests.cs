using HotDice.Desktop.Tests.Support;

namespace HotDice.Desktop.Tests;

/// <summary>The local ad network in the real window: a rewarded video over a farkle, and its toast.</summary>
public partial class WindowTests
{
    private static readonly (float X, float Y) UnFarkle = (540, 1115);
    private static readonly (float X, float Y) VideoClose = (980, 100);
    // A toast of "UnFarkled!!" at the bottom centre, and the canvas on either side of it.
    private static readonly (float X, float Y, float W, float H) ToastMiddle = (470, 1490, 140, 60);
    private static readonly (float X, float Y, float W, float H) BesideToast = (150, 1490, 140, 60);
    private static readonly (float X, float Y, float W, float H) FarkleBox = (160, 580, 760, 60);
    private static readonly (float X, float Y, float W, float H) BannerBand = (300, 10, 400, 80);

    private static bool Black((byte R, byte G, byte B, byte A) p) => p.R < 20 && p.G < 25 && p.B < 20;
    private static bool White((byte R, byte G, byte B, byte A) p) => p.R > 200 && p.G > 200 && p.B > 200;
    private static bool BannerRed((byte R, byte G, byte B, byte A) p) => Math.Abs(p.R - 0x7a) < 10 && p.G < 0x24 && p.B < 0x20;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task ARewardedVideo_WatchedToItsEnd_UndoesTheFarkleAndSaysSo_ClosedEarly_LeavesIt(bool watched)
    {
        RequireDisplay();
        using var dir = new TempDir();
        File.WriteAllText(dir.File("settings.json"),
            """{"adAppKey": "0a1b2c3d4", "adFillRate": 1, "adLatencySeconds": 0.2, "rewardedVideoSeconds": 2}""");
        // A farkle at once; the video is pressed for at frame 90 and runs 120 frames.
        int close = watched ? 225 : 150;
        var r = await DesktopProcess.RunAsync([
            "--scene", "GameScene", "--faces", "234662", "--settings", dir.File("settings.json"), "--prefs", dir.File("prefs.json"),
            "--click", $"{Roll.X},{Roll.Y}@10", "--click", $"{UnFarkle.X},{UnFarkle.Y}@90", "--click", $"{VideoClose.X},{VideoClose.Y}@{close}",
            "--screenshot", dir.File("shot.png"), "--frames", "260"]);
        RequireWindow(r);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        AssertNoStackTrace(r);
        var png = Png.Load(dir.File("shot.png"));

        Assert.True(Count(png, Px(png.Width, png.Height, BannerBand.X, BannerBand.Y, BannerBand.W, BannerBand.H), BannerRed) > AreaOf(png, BannerBand) / 3,
            "the house banner fills the top band, and the video no longer covers it");
        int farkle = CreamIn(png, FarkleBox);
        var middle = Px(png.Width, png.Height, ToastMiddle.X, ToastMiddle.Y, ToastMiddle.W, ToastMiddle.H);
        var beside = Px(png.Width, png.Height, BesideToast.X, BesideToast.Y, BesideToast.W, BesideToast.H);
        if (watched)
        {
            Assert.True(farkle < AreaOf(png, FarkleBox) / 20, "the farkle panel is gone");
            Assert.True(Count(png, middle, Black) > Area(middle) / 3, "a black toast sits at the bottom centre");
            Assert.True(Count(png, middle, White) > Area(middle) / 30, "with white text in it");
            Assert.Equal(0, Count(png, beside, Black));
        }
        else
        {
            Assert.True(farkle > AreaOf(png, FarkleBox) / 2, "the farkle panel is still open");
            // The farkle panel dims the table to near black, so the toast would show by its white text.
            Assert.True(Count(png, middle, White) < Area(middle) / 200, "no toast");
        }
    }
}
