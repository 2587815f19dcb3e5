using HotDice.Desktop.Tests.Support;

namespace HotDice.Desktop.Tests;

/// <summary>
/// The match against the computer in the real window: the human banks 1000, then the computer plays
/// 5, 1, 5, 3, 1, 2 and banks 300. One shot in the middle of its turn, one after the human takes the table back.
/// </summary>
public partial class WindowTests
{
    // Canvas rectangles of the versus layout.
    private static readonly (float X, float Y, float W, float H) YouTotal = (176, 162, 300, 84);
    private static readonly (float X, float Y, float W, float H) AiTotal = (492, 162, 300, 84);
    private static readonly (float X, float Y, float W, float H) YouMarkEdge = (168, 150, 5, 60);
    private static readonly (float X, float Y, float W, float H) AiMarkEdge = (484, 150, 5, 60);
    private static readonly (float X, float Y, float W, float H) TurnBanner = (60, 276, 960, 76);
    private static readonly (float X, float Y, float W, float H) RollButton = (60, 1670, 440, 160);
    private static readonly (float X, float Y, float W, float H) YouFirstLine = (760, 1060, 130, 40);
    private static readonly (float X, float Y, float W, float H) AiFirstLine = (900, 1060, 130, 40);

    private static bool Green((byte R, byte G, byte B, byte A) p) => p.R < 90 && p.G > 200 && p.B < 90;

    private static async Task<Png> PlayVersusAsync(TempDir dir, string name, int frames, params string[] moreClicks)
    {
        string[] clicks = ["280,1750@10", "245,457@50", "540,457@55", "835,457@60", "800,1750@70", "540,945@100", .. moreClicks];
        return await WindowShotAsync(dir, name, "AiGameScene", frames, clicks, faces: "111234,515312", prefs: dir.File("prefs.json"));
    }

    private static int In(Png png, (float X, float Y, float W, float H) r, Func<(byte, byte, byte, byte), bool> match) =>
        Count(png, Px(png.Width, png.Height, r.X, r.Y, r.W, r.H), match);

    [Fact]
    public async Task TheComputersTurnIsPlayedUnderTheCoverWithBothTotalsAndTheHistoryInSight()
    {
        RequireDisplay();
        using var dir = new TempDir();
        // Frame 180: 1.3 s into the computer's turn, its four dice set aside. Frame 290: it banked and the human took over.
        var during = await PlayVersusAsync(dir, "ai-turn.png", 180);
        var after = await PlayVersusAsync(dir, "human-again.png", 290, "540,945@250");

        // The cover dims the roll button during the computer's turn; it is bright again afterwards.
        Assert.True(In(during, RollButton, Red) < Area(Px(during.Width, during.Height, RollButton.X, RollButton.Y, RollButton.W, RollButton.H)) / 20,
            "the roll button is dimmed under the cover");
        Assert.True(In(after, RollButton, Red) > Area(Px(after.Width, after.Height, RollButton.X, RollButton.Y, RollButton.W, RollButton.H)) / 2,
            "the roll button is bright on the human's turn");

        // Both totals stay bright in the header: the human's 1000 has more ink than the computer's 0, then its 300.
        int you = In(during, YouTotal, Cream), ai = In(during, AiTotal, Cream);
        Assert.True(ai > 0 && you > ai * 2, $"YOU 1000 and AI 0 in the header (cream {you} and {ai})");
        Assert.True(In(after, AiTotal, Cream) > ai * 2, "the computer's total grew to 300");

        // Who plays is marked: the gold box sits behind the computer's total, then behind the human's,
        // and the banner over the table reads in gold above the cover.
        Assert.True(In(during, AiMarkEdge, Gold) > 0 && In(during, YouMarkEdge, Gold) == 0, "the computer's total is marked");
        Assert.True(In(after, YouMarkEdge, Gold) > 0 && In(after, AiMarkEdge, Gold) == 0, "the human's total is marked");
        Assert.True(In(during, TurnBanner, Gold) > 200, "the turn banner is drawn");

        // The history beside the rows stays readable: the human's line during the turn, both lines after it.
        Assert.True(In(during, YouFirstLine, Green) > 20, "the human's 1000 in green");
        Assert.True(In(during, AiFirstLine, Green) == 0, "no line for the computer yet");
        Assert.True(In(after, AiFirstLine, Green) > 20, "the computer's 300 in green beside it");
    }
}
