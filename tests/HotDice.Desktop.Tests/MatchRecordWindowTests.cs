using HotDice.Desktop.Tests.Support;

namespace HotDice.Desktop.Tests;

/// <summary>The match record in the real window: the chart on the game-over panel and the dice statistics panel.</summary>
public partial class WindowTests
{
    // Canvas centres of the six dice, the roll and collect buttons, and the round panel's next-round button.
    private static readonly string[] DieCentres = ["245,457", "540,457", "835,457", "245,723", "540,723", "835,723"];
    private const string RollAt = "280,1750", CollectAt = "800,1750", NextRoundAt = "540,945", PauseAt = "95,180";

    private static bool Light((byte R, byte G, byte B, byte A) p) => p.R > 170 && p.G > 170 && p.B > 160;
    private static bool ChartGround((byte R, byte G, byte B, byte A) p) => Math.Abs(p.R - 0x26) < 10 && Math.Abs(p.G - 0x26) < 10 && Math.Abs(p.B - 0x30) < 10;

    /// <summary>A round that throws six, sets all six aside from <paramref name="frame"/> on and banks them.</summary>
    private static IEnumerable<string> BankAllSix(int frame) =>
        [$"{RollAt}@{frame}", .. DieCentres.Select((d, i) => $"{d}@{frame + 50 + 3 * i}"), $"{CollectAt}@{frame + 75}", $"{NextRoundAt}@{frame + 100}"];

    [Fact]
    public async Task SinglePlayer_TheGameOverPanelDrawsTheChartOfTheTotals()
    {
        RequireDisplay();
        using var dir = new TempDir();
        // 8000, a farkle, 8000 again: totals 8000, 8000, 16000, and the game is over.
        string[] clicks = [.. BankAllSix(10), $"{RollAt}@130", $"{NextRoundAt}@200", .. BankAllSix(220)];
        var png = await ShotAsync(dir, "GameScene", "111111,223466,111111", 360, clicks);
        int W = png.Width, H = png.Height;

        var chartBox = Px(W, H, 150, 715, 780, 400);
        Assert.True(Count(png, chartBox, ChartGround) > Area(chartBox) / 2, "the chart has its dark ground on the panel");
        // The plot: x from 277 to 893 over 3 rounds, value 0 at y 1052 to 17280 at y 786.
        static float X(float round) => 277 + round * 616 / 3f;
        static float Y(float total) => 1052 - total / 17280f * 266;
        var flat = Px(W, H, X(1) + 30, Y(8000) - 10, X(2) - X(1) - 60, 20);
        Assert.True(Count(png, flat, Gold) > (flat.X1 - flat.X0) * 2, "the farkled round is a flat gold line at 8000");
        var under = Px(W, H, X(1) + 30, Y(8000) + 20, X(2) - X(1) - 60, Y(0) - Y(8000) - 40);
        Assert.Equal(0, Count(png, under, Gold));
        var climb = Px(W, H, X(2.5f) - 10, Y(12000) - 16, 20, 32);
        Assert.True(Count(png, climb, Gold) > 0, "the last round climbs to 16000");
        var goal = Px(W, H, 156, Y(10000) - 18, 102, 36);
        Assert.True(Count(png, goal, Gold) > 0, "the 10000 line is labelled in gold");
        var rounds = Px(W, H, 600, 1065, 300, 44);
        Assert.True(Count(png, rounds, Light) > 20, "the number of rounds is written under the chart");
        // The buttons sit under the chart, not over it.
        var home = Px(W, H, 200, 1145, 680, 130);
        Assert.Equal(0, Count(png, home, ChartGround));
    }

    [Fact]
    public async Task SinglePlayer_AfterALongGameTheChartStillDrawsEveryRound()
    {
        RequireDisplay();
        using var dir = new TempDir();
        // Ten rounds of three 1s: 1000 a round, the tenth reaches 10000.
        var clicks = new List<string>();
        for (int r = 0; r < 10; r++)
        {
            int b = 10 + r * 130;
            clicks.AddRange([$"{RollAt}@{b}", .. DieCentres.Take(3).Select((d, i) => $"{d}@{b + 50 + 3 * i}"), $"{CollectAt}@{b + 75}", $"{NextRoundAt}@{b + 100}"]);
        }
        var png = await ShotAsync(dir, "GameScene", string.Join(",", Enumerable.Repeat("111234", 10)), 1340, [.. clicks]);
        int W = png.Width, H = png.Height;
        // x from 277 to 893 over 10 rounds, value 0 at y 1052 to 10800 at y 786: the line climbs 1000 a round.
        for (int r = 0; r < 10; r++)
        {
            float x = 277 + (r + 0.5f) * 61.6f, y = 1052 - (r + 0.5f) * 1000 / 10800f * 266;
            var at = Px(W, H, x - 8, y - 12, 16, 24);
            Assert.True(Count(png, at, Gold) > 0, $"round {r + 1}'s stretch of the line is drawn");
        }
    }

    [Fact]
    public async Task SinglePlayer_TheDiceStatsPanelShowsTheFacesSeenAgainstTheExpectation()
    {
        RequireDisplay();
        using var dir = new TempDir();
        string[] clicks = [$"{RollAt}@10", $"{PauseAt}@70", "540,1605@100"];
        var png = await ShotAsync(dir, "GameScene", "111111", 140, clicks);
        int W = png.Width, H = png.Height;

        // Six 1s: the 1s' bar runs the whole length, the other faces have only their dark track.
        var ones = Px(W, H, 224, 560, 760, 22);
        Assert.True(Count(png, ones, Gold) > Area(ones) * 3 / 4, "the 1s' bar is full and gold");
        for (int f = 1; f < 6; f++)
        {
            var bar = Px(W, H, 224, 560 + f * 140, 760, 22);
            Assert.Equal(0, Count(png, bar, Gold));
        }
        // The expectation of 1s (6 × 3/14 of six) is marked in cream at about a fifth of the bar, above it.
        float mark = 220 + 6 * 3 / 14f / 6 * 770;
        Assert.True(Count(png, Px(W, H, mark - 8, 546, 16, 10), Cream) > 0, "the expected count of 1s is marked");
        // The figures are written in cream, the title in gold; the pause panel's buttons are covered.
        Assert.True(Count(png, Px(W, H, 220, 486, 300, 56), Cream) > 0, "the 1s' figures are written");
        Assert.True(Count(png, Px(W, H, 60, 200, 960, 100), Gold) > 0, "the title is drawn");
        Assert.Equal(0, Count(png, Px(W, H, 240, 690, 600, 130), Blue));
    }

    private static Task<Png> ShotAsync(TempDir dir, string scene, string faces, int frames, string[] clicks)
        => WindowShotAsync(dir, scene + frames + ".png", scene, frames, clicks, faces: faces);
}
