/*
 * Paints the app icon at its listed sizes and probes single pixels to see that it still reads as a
 * felt tile with dice on it. Probe points are fractions of the icon's side, which At turns into
 * pixels and Cream and Felt judge by colour. Icons under 32 pixels are probed at other points than
 * larger ones.
 */
using HotDice.Shell.Art;

namespace HotDice.Tests.Art;

public sealed class AppIconTests
{
    /// <summary>
    /// Fractions must stay below 1. The cast rounds down: 0.99 of 64 is 63.36, so column 63, the
    /// last.
    /// </summary>
    private static (byte R, byte G, byte B, byte A) At(byte[] rgba, int size, float fx, float fy)
    {
        int x = (int)(fx * size), y = (int)(fy * size), i = (y * size + x) * 4;
        return (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
    }

    private static bool Cream((byte R, byte G, byte B, byte A) p) => p.A == 255 && p.R > 220 && p.G > 210 && p.B > 180;
    private static bool Felt((byte R, byte G, byte B, byte A) p) => p.A == 255 && p.G > p.R + 20 && p.G > p.B + 10;

    [Theory]
    [MemberData(nameof(EverySize))]
    public void EverySizeIsAFeltTileWithTheHotFiveOnIt(int size)
    {
        var icon = AppIcon.Paint(size);
        Assert.Equal(size * size * 4, icon.Length);
        // The five's middle pip and a bare spot of its face beside it (where a six would have its middle-left pip).
        bool small = size < 32;
        // At 16 the face probe is (0.5 - 0.1716) * 16 = 5.25, column 5; at 32 it is (0.39 -
        // 0.1144) * 32 = 8.8, column 8.
        float centre = small ? 0.5f : 0.39f, step = small ? 0.66f * 0.26f : 0.44f * 0.26f;
        var pip = At(icon, size, centre, centre);
        Assert.True(pip.R > pip.G + 60, $"the five's middle pip is red at {size}: {pip}");
        Assert.True(Cream(At(icon, size, centre - step, centre)), $"the die's face beside it at {size}");
        if (size >= 32) Assert.True(Felt(At(icon, size, 0.25f, 0.8f)), $"felt in the lower left at {size}");
        else if (size >= 24) Assert.True(Felt(At(icon, size, 0.1f, 0.5f)), $"felt left of the die at {size}");
    }

    [Theory]
    [InlineData(64)]
    [InlineData(256)]
    [InlineData(1024)]
    public void LargeIconsKeepClearCornersAndTheirShape(int size)
    {
        var icon = AppIcon.Paint(size);
        Assert.Equal(0, At(icon, size, 0.01f, 0.01f).A);
        Assert.Equal(0, At(icon, size, 0.99f, 0.01f).A);
        // The top edge is clear at its middle too, so the tile may not touch it.
        Assert.Equal(0, At(icon, size, 0.5f, 0.005f).A);
        // A second die, black pips on cream, lower right.
        var pip = At(icon, size, 0.63f, 0.61f);
        Assert.True(pip.A == 255 && pip.R < 60 && pip.G < 60 && pip.B < 60, $"the three's middle pip at {size}: {pip}");
    }

    [Fact]
    public void ATinyIconIsRefused() => Assert.Throws<ArgumentOutOfRangeException>(() => AppIcon.Paint(4));

    /// <summary>
    /// A size added to AppIcon.Sizes is tested with no change here.
    /// </summary>
    public static TheoryData<int> EverySize() => [.. AppIcon.Sizes];
}
