using HotDice.Desktop.Rendering;

namespace HotDice.Desktop.Tests;

/// <summary>Textures kept at the size they are shown: a picture's finest sizes left out only where no draw reads them, and large font atlases of only the letters drawn.</summary>
public class ShownSizeTests
{
    [Theory]
    // width, height, window pixels per picture pixel, sizes left out
    [InlineData(1020, 640, 0.5f, 1)]       // the felt at 540x960: the full size is never read
    [InlineData(1020, 640, 0.25f, 2)]
    [InlineData(1020, 640, 0.1f, 2)]       // 1020 halves twice exactly, not three times: 127.5 would move every texel
    [InlineData(1020, 640, 0.5001f, 0)]    // a hair over half: trilinear filtering reads the full size there
    [InlineData(200, 200, 0.18f, 2)]
    [InlineData(200, 200, 1f, 0)]
    [InlineData(201, 200, 0.1f, 0)]        // an odd side: no smaller size is the full one's own
    [InlineData(2, 2, 0.01f, 1)]           // always one size kept
    [InlineData(96, 96, 2f, 0)]            // drawn larger than painted
    public void OnlyTheSizesNoDrawReadsAreLeftOut(int width, int height, float ratio, int skipped)
    {
        var p = PreparedPicture.Of(width, height, new byte[width * height * 4]);
        Assert.Equal(skipped, PreparedPicture.UnreadLevels(width, height, p.Levels, ratio));
    }

    [Fact]
    public void ALevelIsFoundWhereItsBytesStart()
    {
        // 4x2: each level painted a value of its own, so a wrong offset or size reads another level's bytes.
        var p = PreparedPicture.Of(4, 2, Enumerable.Repeat((byte)200, 4 * 2 * 4).ToArray());
        Assert.Equal((0, 4, 2), p.Level(0));
        Assert.Equal((32, 2, 1), p.Level(1));
        Assert.Equal((40, 1, 1), p.Level(2));
        Assert.Equal(p.Data.Length, p.Level(2).Offset + 4);
        Assert.Throws<ArgumentOutOfRangeException>(() => p.Level(3));
    }

    [Fact]
    public void APictureMadeAheadWithoutItsFinestSizeHoldsTheSmallerOnesAsTheWholeOneDoes()
    {
        var rng = new Random(5);
        var pixels = new byte[8 * 4 * 4];
        rng.NextBytes(pixels);
        var sprite = new HotDice.Platform.Sprite("noise", 8, 4, () => (byte[])pixels.Clone());
        var whole = PreparedPicture.Of(sprite);
        var ahead = PreparedPicture.Of(sprite, firstLevel: 1);
        Assert.Equal(1, ahead.FirstLevel);
        Assert.Equal(whole.Levels, ahead.Levels);
        Assert.Equal(whole.Data[whole.Level(1).Offset..], ahead.Data);
        for (int level = 1; level < whole.Levels; level++)
            Assert.Equal(whole.Level(level).Offset - whole.Level(1).Offset, ahead.Level(level).Offset);
        Assert.Throws<ArgumentOutOfRangeException>(() => ahead.Level(0));
    }

    [Fact]
    public void AFewLargeLettersAllFindAPlaceInTheirAtlas()
    {
        const string face = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";
        Assert.SkipUnless(File.Exists(face), "no DejaVu Sans Bold on this machine");
        // The menu's title at its 96-pixel atlas: raylib's row packer leaves its last letter out of an atlas this small.
        int[] letters = [.. " ?CDEHIOT".Select(c => (int)c)];
        var atlas = FontPrefetch.RasteriseFew(face, 96, letters);
        Assert.NotNull(atlas);
        try
        {
            Assert.True(atlas.AllPacked());
            Assert.Equal(letters.Length, atlas.Count);
        }
        finally
        {
            atlas.Free();
        }
    }
}
