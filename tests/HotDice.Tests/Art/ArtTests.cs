/*
 * Checks the painted art by measuring its pixels instead of comparing it with stored pictures. The
 * dice skins are painted once into Skins and shared, while icons, felt and panels are painted
 * inside the tests that need them. At reads a pixel as a colour, and Distance and Luma turn
 * colours into numbers to hold against a limit; DieCentre and PipBlobs find the die and its pips.
 * The later tests draw simple shapes on a small PixelCanvas and compare coverage, blending and
 * byte output with values worked out by hand.
 */
using System.Numerics;
using HotDice.Platform;
using HotDice.Shell.Art;

namespace HotDice.Tests.Art;

public sealed class ArtTests
{
    private const int Size = DiceSkinArt.FaceSize;
    /// <summary>
    /// Shared by the tests and the theory data, so tests must only read these pixels; a write would
    /// change what other tests see.
    /// </summary>
    private static readonly IReadOnlyList<DiceSkin> Skins = DiceSkinArt.CreateSkins();

    /// <summary>
    /// The first skin's names have no space (dice1); later ones carry the skin's index plus one, a
    /// space and the value, so skin 1 with value 4 is "dice2 4".
    /// </summary>
    public static TheoryData<int, int, string> FaceNames => new()
    {
        { 0, 1, "dice1" },
        { 0, 4, "dice4" },
        { 0, 6, "dice6" },
        { 1, 1, "dice2 1" },
        { 1, 4, "dice2 4" },
        { 2, 6, "dice3 6" },
        { 3, 2, "dice4 2" },
        { 4, 5, "dice5 5" },
    };

    /// <summary>
    /// Values run from 1 to 6, so the tests look up a face at value - 1. The skin count comes from
    /// Skins, so a new skin is covered at once.
    /// </summary>
    public static TheoryData<int, int> EveryFace()
    {
        var data = new TheoryData<int, int>();
        for (int s = 0; s < Skins.Count; s++)
            for (int v = 1; v <= 6; v++) data.Add(s, v);
        return data;
    }

    public static TheoryData<int> EverySkin()
    {
        var data = new TheoryData<int>();
        for (int s = 0; s < Skins.Count; s++) data.Add(s);
        return data;
    }

    /// <summary>
    /// Other tests pick skins by index, such as 0 for the ivory die, so a changed order would make
    /// them measure the wrong skin.
    /// </summary>
    [Theory]
    [InlineData(0, "Classic")]
    [InlineData(1, "Ruby")]
    [InlineData(2, "Midnight")]
    [InlineData(3, "Jade")]
    public void SkinsComeInTheirFixedOrder(int index, string title) => Assert.Equal(title, Skins[index].Title);

    /// <summary>
    /// The name is checked on the painted face and from FaceName, so the two cannot drift apart.
    /// </summary>
    [Theory]
    [MemberData(nameof(FaceNames))]
    public void FaceIsNamedForItsSkinAndValue(int skin, int value, string name)
    {
        Assert.Equal(name, Skins[skin].Faces[value - 1].Name);
        Assert.Equal(name, DiceSkinArt.FaceName(skin, value));
    }

    [Fact]
    public void NoTwoFacesShareAName()
    {
        var names = Skins.SelectMany(s => s.Faces).Select(f => f.Name).ToList();
        Assert.Equal(names.Count, names.Distinct().Count());
    }

    [Theory]
    [MemberData(nameof(EveryFace))]
    public void FaceIsAFullSizePicture(int skin, int value)
    {
        var face = Skins[skin].Faces[value - 1];
        Assert.Equal(6, Skins[skin].Faces.Length);
        Assert.Equal((Size, Size), (face.Width, face.Height));
        Assert.Equal(Size * Size * 4, face.Pixels.Length);
    }

    /// <summary>
    /// Counts the patches that differ from the body colour: there must be as many as the value, and
    /// their average position must lie within 2 pixels of the die's middle. The average works for
    /// all six values because pip patterns are symmetric about the centre.
    /// </summary>
    [Theory]
    [MemberData(nameof(EveryFace))]
    public void FaceShowsItsValueInPipsCentredOnTheDie(int skin, int value)
    {
        var face = Skins[skin].Faces[value - 1];
        // Top middle of the face, 15% down, where no pip sits, so this is plain body colour.
        var body = At(face, Size / 2, (int)(Size * 0.15f));
        // The pip colour comes from the skin's one, whose only pip is in the middle; even values
        // have nothing there to sample.
        var pip = At(Skins[skin].Faces[0], (int)DieCentre(Skins[skin].Faces[0]).X, (int)DieCentre(Skins[skin].Faces[0]).Y);
        // Halfway between body and pip colour. The limit of 0.25 below therefore asks for a
        // distance above 0.5 between the two.
        float threshold = 0.5f * Distance(body, pip);
        Assert.True(threshold > 0.25f, $"pips barely differ from the body ({threshold})");

        var blobs = PipBlobs(face, body, threshold);

        // This must come before the average: it also rules out a division by zero when no pip is
        // found.
        Assert.Equal(value, blobs.Count);
        var centroid = blobs.Aggregate(Vector2.Zero, (sum, b) => sum + b) / blobs.Count;
        var centre = DieCentre(face);
        Assert.True(Vector2.Distance(centroid, centre) < 2f, $"pips centred at {centroid}, die at {centre}");
    }

    [Fact]
    public void ClassicIsAnIvoryDieWithBlackPips()
    {
        var one = Skins[0].Faces[0];
        var centre = DieCentre(one);
        var pip = At(one, (int)centre.X, (int)centre.Y);
        var body = At(one, (int)(Size * 0.17f), (int)(Size * 0.17f));

        Assert.True(Luma(pip) < 0.25f, $"pip {pip}");
        Assert.True(Luma(body) > 0.85f && body.A > 0.99f, $"body {body}");
        Assert.True(body.R >= body.B, $"body should be warm, not blue: {body}");
    }

    [Fact]
    public void EverySkinHasItsOwnBodyColour()
    {
        // All skins are sampled on the same face and at the same spot, so only the body colour can
        // make the difference.
        var bodies = Skins.Select(s => At(s.Faces[2], Size / 2, (int)(Size * 0.15f))).ToArray();
        for (int a = 0; a < bodies.Length; a++)
            for (int b = a + 1; b < bodies.Length; b++)
                Assert.True(Distance(bodies[a], bodies[b]) > 0.12f, $"{Skins[a].Title} and {Skins[b].Title} look alike");
    }

    /// <summary>
    /// Walks the row through the die's middle from the left until a pixel is more than half opaque,
    /// then takes the strongest contrast with the felt among that pixel and the seven after it.
    /// </summary>
    [Theory]
    [MemberData(nameof(EverySkin))]
    public void DieStandsOutOnTheFelt(int skin)
    {
        var felt = UiArt.Felt(64, 64);
        var cloth = At(felt, 32, 32);
        var face = Skins[skin].Faces[0];
        int row = (int)DieCentre(face).Y;
        int left = Enumerable.Range(0, Size).First(x => At(face, x, row).A > 0.5f);

        // The die's outline and its body just inside both count: either can carry the contrast.
        float best = Enumerable.Range(left, 8).Max(x => Distance(Over(At(face, x, row), cloth), cloth));
        Assert.True(best > 0.3f, $"{Skins[skin].Title} edge is {best} from the felt");
    }

    /// <summary>
    /// Calls each painter a second time and compares every byte, so unseeded randomness in the
    /// noise or shading would fail here.
    /// </summary>
    [Fact]
    public void PaintingIsDeterministic()
    {
        var again = DiceSkinArt.CreateSkins();
        for (int s = 0; s < Skins.Count; s++)
            for (int v = 0; v < 6; v++)
                Assert.Equal(Skins[s].Faces[v].Pixels, again[s].Faces[v].Pixels);
        foreach (var name in IconNames)
            Assert.Equal(Icon(name).Pixels, Icon(name).Pixels);
        Assert.Equal(UiArt.Felt(300, 200).Pixels, UiArt.Felt(300, 200).Pixels);
    }

    /// <summary>
    /// Each entry is both a key of Icon and the name the painted sprite must carry, as
    /// IconHasItsNameAndSize checks.
    /// </summary>
    private static readonly string[] IconNames =
        ["qm", "empty", "music_on", "music_off", "sfx_on", "sfx_off", "pause", "star_empty", "star_filled"];

    private static Sprite Icon(string name) => name switch
    {
        "qm" => UiArt.QuestionMark(),
        "empty" => UiArt.EmptyCell(),
        "music_on" => UiArt.MusicOn(),
        "music_off" => UiArt.MusicOff(),
        "sfx_on" => UiArt.SfxOn(),
        "sfx_off" => UiArt.SfxOff(),
        "pause" => UiArt.Pause(),
        "star_empty" => UiArt.StarEmpty(),
        "star_filled" => UiArt.StarFilled(),
        _ => throw new ArgumentOutOfRangeException(nameof(name)),
    };

    [Theory]
    [InlineData("qm", 72)]
    [InlineData("empty", 72)]
    [InlineData("music_on", 96)]
    [InlineData("music_off", 96)]
    [InlineData("sfx_on", 96)]
    [InlineData("sfx_off", 96)]
    [InlineData("pause", 96)]
    [InlineData("star_empty", 96)]
    [InlineData("star_filled", 96)]
    public void IconHasItsNameAndSize(string name, int size)
    {
        var icon = Icon(name);
        Assert.Equal(name, icon.Name);
        Assert.Equal((size, size), (icon.Width, icon.Height));
        Assert.Equal(size * size * 4, icon.Pixels.Length);
        // Byte 3 is the alpha of the top left pixel, so the icon's corner must be fully clear.
        Assert.Equal(0, icon.Pixels[3]);
    }

    [Theory]
    [InlineData("music_on")]
    [InlineData("music_off")]
    [InlineData("sfx_on")]
    [InlineData("sfx_off")]
    [InlineData("pause")]
    public void ControlIconIsABoldCreamGlyph(string name)
    {
        var icon = Icon(name);
        var cream = Rgba.FromBytes(0xf5, 0xef, 0xe0);
        // Soft edge pixels are left out by the alpha limit. For a 96 by 96 icon the range below
        // means 922 to 5529 solid cream pixels out of 9216.
        int solid = Pixels(icon).Count(p => p.A > 0.95f && Distance(p, cream) < 0.05f);
        Assert.InRange(solid / (float)(icon.Width * icon.Height), 0.1f, 0.6f);
    }

    [Theory]
    [InlineData("music_on", "music_off")]
    [InlineData("sfx_on", "sfx_off")]
    [InlineData("star_empty", "star_filled")]
    public void OnAndOffIconsLookDifferent(string on, string off)
    {
        var a = Pixels(Icon(on)).ToArray();
        var b = Pixels(Icon(off)).ToArray();
        // Distance ignores alpha, so the alpha difference is added; otherwise a shape that only
        // fades in or out could go unnoticed.
        int changed = a.Zip(b).Count(p => Distance(p.First, p.Second) + MathF.Abs(p.First.A - p.Second.A) > 0.3f);
        // For 96 by 96 icons the limit is 9216 / 25 = 368, so at least 369 pixels must change.
        Assert.True(changed > a.Length / 25, $"only {changed} pixels differ");
    }

    [Theory]
    [InlineData("star_filled", true)]
    [InlineData("star_empty", false)]
    public void OnlyTheFilledStarIsGold(string name, bool gold)
    {
        // Close to the middle of the 96 pixel icon, well inside the star's outline. The empty star
        // passes by failing any one of the gold limits.
        var centre = At(Icon(name), 48, 52);
        bool isGold = centre.A > 0.95f && centre.R > 0.85f && centre.G > 0.5f && centre.B < 0.4f;
        Assert.Equal(gold, isGold);
    }

    [Fact]
    public void QuestionMarkIsAnAmberBadgeWithADarkGlyph()
    {
        var qm = UiArt.QuestionMark();
        var opaque = Pixels(qm).Where(p => p.A > 0.99f).ToArray();
        // Shares are taken of the opaque pixels alone, so the clear surround does not count
        // against the amber.
        Assert.True(opaque.Count(p => p.R > 0.85f && p.G > 0.5f && p.B < 0.35f) > opaque.Length / 2, "mostly amber");
        Assert.True(opaque.Count(p => Luma(p) < 0.2f) > 150, "has a dark question mark");
        Assert.True(Luma(At(qm, 36, 53)) < 0.2f, "the dot sits under the hook");
    }

    [Fact]
    public void RefusalPictureIsADarkPanelWithAnAmberBorderAndTheCaption()
    {
        var panel = UiArt.RefusalPicture("rolldisabled", "Pick a scoring die first");
        Assert.Equal(("rolldisabled", 720, 150), (panel.Name, panel.Width, panel.Height));
        Assert.Equal("Pick a scoring die first", panel.Caption);

        var middle = At(panel, 360, 75);
        // Dark but not fully opaque: what lies behind the panel must still show through a little.
        Assert.True(Luma(middle) < 0.12f && middle.A is > 0.6f and < 1f, $"middle {middle}");
        var border = At(panel, 5, 75);
        Assert.True(border.R > 0.8f && border.G is > 0.45f and < 0.8f && border.B < 0.3f, $"border {border}");
        Assert.Equal(0, panel.Pixels[3]);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(64, 48)]
    public void FeltIsAGreenTableWithRoundedCorners(int w, int h)
    {
        var felt = UiArt.Felt(w, h);
        Assert.Equal(("felt", w, h, w * h * 4), (felt.Name, felt.Width, felt.Height, felt.Pixels.Length));
        var centre = At(felt, w / 2, h / 2);
        Assert.True(centre.G > centre.R + 0.1f && centre.G > centre.B + 0.05f && centre.A == 1f, $"centre {centre}");
        Assert.Equal(0, felt.Pixels[3]);
        // The last byte is the alpha of the bottom right pixel, so this and the line above test
        // two opposite corners.
        Assert.Equal(0, felt.Pixels[^1]);
        var rim = At(felt, w / 2, 1);
        Assert.True(rim.R > rim.G, $"rim should be wood, got {rim}");
    }

    /// <summary>
    /// Each pixel's alpha is the share of it that is covered, so the sum over the canvas is the
    /// circle's area. Radius 4 should give 50.27, and 2% either way is allowed. The centre lies off
    /// the pixel grid on purpose of the test, and radius 30 still fits: 35.3 + 30 = 65.3, below 70.
    /// </summary>
    [Theory]
    [InlineData(4f)]
    [InlineData(10.5f)]
    [InlineData(30f)]
    public void CircleCoversItsArea(float radius)
    {
        var c = new PixelCanvas(70, 70);
        c.FillCircle(35.3f, 34.8f, radius, Rgba.White);
        float area = 0;
        for (int y = 0; y < 70; y++)
            for (int x = 0; x < 70; x++) area += c.GetPixel(x, y).A;
        Assert.InRange(area / (MathF.PI * radius * radius), 0.98f, 1.02f);
    }

    /// <summary>
    /// Pixel 10 spans 10 to 11, so a right edge at 10.25 covers a quarter of it and gives alpha
    /// 0.25; an edge at 9.5 leaves pixel 9 half covered and pixel 10 empty. Row 1 is read because
    /// it lies inside the shape's height, away from its top and bottom edges.
    /// </summary>
    [Theory]
    [InlineData(10f, 1f, 0f)]
    [InlineData(10.25f, 1f, 0.25f)]
    [InlineData(10.5f, 1f, 0.5f)]
    [InlineData(10.75f, 1f, 0.75f)]
    [InlineData(9.5f, 0.5f, 0f)]
    public void EdgePixelsGetTheirCoverage(float right, float alpha9, float alpha10)
    {
        var c = new PixelCanvas(16, 4);
        c.FillRoundedRect(0, 0, right, 4, 0, Rgba.White);
        Assert.Equal(alpha9, c.GetPixel(9, 1).A, 0.02f);
        Assert.Equal(alpha10, c.GetPixel(10, 1).A, 0.02f);
        Assert.Equal(0f, c.GetPixel(11, 1).A);
    }

    [Fact]
    public void PolygonFillsAlikeInEitherWinding()
    {
        // (7, 7) lies inside this shape; (14, 14) lies beyond its largest x of 12 and y of 13.
        Vector2[] clockwise = [new(2, 2), new(12, 3), new(11, 13), new(3, 12)];
        var a = new PixelCanvas(16, 16);
        var b = new PixelCanvas(16, 16);
        a.FillPolygon(clockwise, Rgba.White);
        b.FillPolygon(clockwise.Reverse().ToArray(), Rgba.White);

        Assert.Equal(a.ToRgba8(), b.ToRgba8());
        Assert.Equal(1f, a.GetPixel(7, 7).A);
        Assert.Equal(0f, a.GetPixel(14, 14).A);
    }

    /// <summary>
    /// The resulting alpha is white + black * (1 - white), and the grey is white's share of it,
    /// since black adds no colour. In the last row that is 0.5 + 0.5 * 0.5 = 0.75 and 0.5 / 0.75 =
    /// 0.6667. Over a clear pixel the colour stays pure white at alpha 0.5, so GetPixel gives
    /// colour not multiplied by alpha.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5f, 0.5f, 1f)]
    [InlineData(0f, 0.5f, 1f, 0.5f)]
    [InlineData(0.5f, 0.5f, 0.6667f, 0.75f)]
    public void HalfWhiteGoesOverBlack(float blackAlpha, float whiteAlpha, float grey, float alpha)
    {
        var c = new PixelCanvas(1, 1);
        c.Clear(new Rgba(0, 0, 0, blackAlpha));
        c.Blend(0, 0, new Rgba(1, 1, 1, whiteAlpha));
        var p = c.GetPixel(0, 0);
        Assert.Equal(grey, p.R, 0.01f);
        Assert.Equal(alpha, p.A, 0.01f);
    }

    [Fact]
    public void BytesAreStraightAlphaWithTheMatteUnderClearPixels()
    {
        var c = new PixelCanvas(2, 1) { Matte = new Rgba(0, 1, 0, 0) };
        c.Blend(0, 0, new Rgba(1, 0, 0, 0.5f));
        // Half red keeps its full 255 and only alpha drops, with 127.5 rounded to 128. The
        // untouched pixel takes the matte's green with alpha 0.
        Assert.Equal(new byte[] { 255, 0, 0, 128, 0, 255, 0, 0 }, c.ToRgba8());
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.25f, 0.75f)]
    public void EraseLowersAlphaByItsStrength(float strength, float left)
    {
        var c = new PixelCanvas(8, 8);
        c.Clear(Rgba.White);
        c.EraseRoundedRect(0, 0, 8, 8, 0, strength);
        var p = c.GetPixel(4, 4);
        Assert.Equal(left, p.A, 0.01f);
        // Erasing must not darken what is left. Once alpha is 0 the colour is not checked.
        if (left > 0) Assert.Equal(1f, p.R, 0.01f);
    }

    /// <summary>Centres of connected patches that differ from the body colour, inside the die's face.</summary>
    private static List<Vector2> PipBlobs(Sprite face, Rgba body, float threshold)
    {
        // The search keeps to the middle 72% of the picture, because the die's edge and
        // surroundings also differ from the body colour and would count as pips.
        int lo = (int)(Size * 0.14f), hi = (int)(Size * 0.86f);
        var isPip = new bool[Size * Size];
        for (int y = lo; y < hi; y++)
            for (int x = lo; x < hi; x++)
                isPip[y * Size + x] = Distance(At(face, x, y), body) > threshold;

        var blobs = new List<Vector2>();
        var seen = new bool[Size * Size];
        var stack = new Stack<int>();
        for (int start = 0; start < isPip.Length; start++)
        {
            if (!isPip[start] || seen[start]) continue;
            var sum = Vector2.Zero;
            int count = 0;
            // Pixels are marked when pushed, not when popped; otherwise two neighbours could push
            // the same one and it would be counted twice.
            seen[start] = true;
            stack.Push(start);
            while (stack.TryPop(out int i))
            {
                int x = i % Size, y = i / Size;
                // Adding 0.5 gives the pixel's middle, the same scale DieCentre uses, so the two
                // can be compared directly.
                sum += new Vector2(x + 0.5f, y + 0.5f);
                count++;
                // The four direct neighbours; patches that touch only at a corner stay apart.
                // Stepping sideways from the edge of a row would land in the next one, but the
                // margin left out of isPip stops the fill before that.
                foreach (int j in (ReadOnlySpan<int>)[i - 1, i + 1, i - Size, i + Size])
                {
                    if (j < 0 || j >= isPip.Length || !isPip[j] || seen[j]) continue;
                    seen[j] = true;
                    stack.Push(j);
                }
            }
            // Flecks of highlight or noise are not pips.
            if (count >= 40) blobs.Add(sum / count);
        }
        return blobs;
    }

    /// <summary>The middle of the die's solid body; the soft shadow and outline fringe are too faint to count.</summary>
    private static Vector2 DieCentre(Sprite face)
    {
        int minX = Size, minY = Size, maxX = 0, maxY = 0;
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                if (face.Pixels[(y * Size + x) * 4 + 3] < 250) continue;
                minX = Math.Min(minX, x);
                maxX = Math.Max(maxX, x);
                minY = Math.Min(minY, y);
                maxY = Math.Max(maxY, y);
            }
        // The 1 counts the last pixel's full width: a body on columns 10 to 19 spans 10 to 20, so
        // its middle is (10 + 19 + 1) / 2 = 15.
        return new Vector2(minX + maxX + 1, minY + maxY + 1) * 0.5f;
    }

    /// <summary>
    /// Four bytes per pixel, row by row. x must be below the width, or the index runs on into the
    /// next row.
    /// </summary>
    private static Rgba At(Sprite s, int x, int y)
    {
        int i = (y * s.Width + x) * 4;
        var p = s.Pixels;
        return Rgba.FromBytes(p[i], p[i + 1], p[i + 2], p[i + 3]);
    }

    /// <summary>
    /// Goes row by row from the top left, so zipping two pictures of equal size pairs pixels at the
    /// same place.
    /// </summary>
    private static IEnumerable<Rgba> Pixels(Sprite s)
    {
        for (int y = 0; y < s.Height; y++)
            for (int x = 0; x < s.Width; x++) yield return At(s, x, y);
    }

    /// <summary>
    /// Treats the lower colour as opaque and never reads its alpha. White at alpha 0.5 over a grey
    /// of 0.2 gives 0.6.
    /// </summary>
    private static Rgba Over(Rgba top, Rgba under) => new(
        top.R * top.A + under.R * (1 - top.A),
        top.G * top.A + under.G * (1 - top.A),
        top.B * top.A + under.B * (1 - top.A));

    /// <summary>
    /// Straight-line distance in red, green and blue; alpha plays no part. Black to white is the
    /// square root of 3, about 1.73, which gives the limits in the tests their scale.
    /// </summary>
    private static float Distance(Rgba a, Rgba b) =>
        MathF.Sqrt((a.R - b.R) * (a.R - b.R) + (a.G - b.G) * (a.G - b.G) + (a.B - b.B) * (a.B - b.B));

    /// <summary>
    /// The weights add up to 1, so white gives 1 and black 0; green counts most.
    /// </summary>
    private static float Luma(Rgba c) => 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B;
}
