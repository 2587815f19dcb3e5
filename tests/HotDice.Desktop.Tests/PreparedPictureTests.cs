using HotDice.Desktop.Rendering;

namespace HotDice.Desktop.Tests;

/// <summary>Mipmaps made on the CPU: the sizes the GPU expects, each the rounded 2x2 average of the one above.</summary>
public class PreparedPictureTests
{
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(2, 2, 2)]
    [InlineData(256, 256, 9)]
    [InlineData(1020, 640, 10)]
    [InlineData(3, 1, 2)]
    public void LevelsRunDownToOnePixel(int width, int height, int levels)
    {
        var p = PreparedPicture.Of(width, height, new byte[width * height * 4]);
        Assert.Equal(levels, p.Levels);
        long bytes = 0;
        for (int i = 0, w = width, h = height; i < levels; i++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2)) bytes += w * h * 4;
        Assert.Equal(bytes, p.Data.Length);
    }

    [Fact]
    public void EachLevelAveragesFourTexels_AndTheFullSizeIsUntouched()
    {
        // 2x2 texels: red, green / blue, white with alpha 0, 255, 255, 1.
        byte[] px = [255, 0, 0, 0, 0, 255, 0, 255, 0, 0, 255, 255, 255, 255, 255, 1];
        var p = PreparedPicture.Of(2, 2, px);
        Assert.Equal(px, p.Data[..16]);
        Assert.Equal(new byte[] { 128, 128, 128, 128 }, p.Data[16..20]);
    }

    [Fact]
    public void AnOddEdge_RepeatsItsLastTexel()
    {
        // 3x1: the second level's one texel averages the first two texels only (x = 0 and 1).
        byte[] px = [0, 0, 0, 0, 100, 100, 100, 100, 255, 255, 255, 255];
        var p = PreparedPicture.Of(3, 1, px);
        Assert.Equal(new byte[] { 50, 50, 50, 50 }, p.Data[12..16]);
    }

    [Fact]
    public void WithoutMipmaps_OnlyTheFullSize()
    {
        var p = PreparedPicture.Of(8, 8, new byte[256], mipmaps: false);
        Assert.Equal(1, p.Levels);
        Assert.Equal(256, p.Data.Length);
    }
}
