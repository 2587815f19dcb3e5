/*
 * Decodes the PNG, ICO and ICNS bytes from IconFiles and compares the pixels with AppIcon.Paint at
 * the same size. The two container tests walk the headers by hand, following the stored offsets
 * and lengths, and pass each embedded picture to the shared pixel check.
 */
using System.Buffers.Binary;
using HotDice.Desktop.Tests.Support;
using HotDice.Packaging;
using HotDice.Shell.Art;

namespace HotDice.Desktop.Tests;

/// <summary>The icon files the packages carry hold the painted icon, pixel for pixel, in the sizes each system reads.</summary>
public sealed class IconFilesTests
{
    private static void AssertIsThePaintedIcon(byte[] png, int size)
    {
        var decoded = Png.Decode(png);
        Assert.Equal((size, size), (decoded.Width, decoded.Height));
        Assert.Equal(AppIcon.Paint(size), decoded.Rgba);
    }

    [Theory]
    [InlineData(16)]
    [InlineData(48)]
    [InlineData(512)]
    public void APng_DecodesToThePaintedPixels(int size) => AssertIsThePaintedIcon(IconFiles.Png(size), size);

    [Fact]
    public void TheIco_ListsEachSizeWithItsPicture()
    {
        var ico = IconFiles.Ico(IconFiles.WindowsSizes);
        Assert.Equal((0, 1, IconFiles.WindowsSizes.Length), (BinaryPrimitives.ReadUInt16LittleEndian(ico), BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2)), BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4))));
        // Pictures begin after the 6-byte header and one 16-byte entry per size. From here on, end
        // is where the next picture must start, so gaps and overlaps both fail.
        int end = 6 + 16 * IconFiles.WindowsSizes.Length;
        for (int i = 0; i < IconFiles.WindowsSizes.Length; i++)
        {
            var entry = ico.AsSpan(6 + 16 * i, 16);
            int size = IconFiles.WindowsSizes[i];
            // The width has one byte, which cannot hold 256; the format writes 0 for it.
            Assert.Equal(size == 256 ? 0 : size, entry[0]);
            Assert.Equal(32, BinaryPrimitives.ReadUInt16LittleEndian(entry[6..]));
            int length = (int)BinaryPrimitives.ReadUInt32LittleEndian(entry[8..]), offset = (int)BinaryPrimitives.ReadUInt32LittleEndian(entry[12..]);
            Assert.Equal(end, offset);
            AssertIsThePaintedIcon(ico.AsSpan(offset, length).ToArray(), size);
            end = offset + length;
        }
        Assert.Equal(ico.Length, end);
        // 512 is beyond what an entry's size byte can express.
        Assert.Throws<ArgumentException>(() => IconFiles.Ico([512]));
    }

    [Fact]
    public void TheIcns_HoldsEveryRetinaAndPlainSize()
    {
        var icns = IconFiles.Icns();
        Assert.Equal("icns"u8.ToArray(), icns[..4]);
        Assert.Equal(icns.Length, (int)BinaryPrimitives.ReadUInt32BigEndian(icns.AsSpan(4)));
        var seen = new List<string>();
        // The stored length includes the entry's own 8-byte header, so adding it leads to the next
        // entry and the picture is length - 8 bytes. A length under 8 makes the slice throw, so
        // the loop cannot hang.
        for (int at = 8; at < icns.Length;)
        {
            var type = System.Text.Encoding.ASCII.GetString(icns, at, 4);
            int length = (int)BinaryPrimitives.ReadUInt32BigEndian(icns.AsSpan(at + 4));
            int size = IconFiles.MacEntries.Single(e => e.Type == type).Size;
            AssertIsThePaintedIcon(icns.AsSpan(at + 8, length - 8).ToArray(), size);
            seen.Add(type);
            at += length;
        }
        // Compares order as well as content, so a missing, repeated or misplaced entry fails.
        Assert.Equal(IconFiles.MacEntries.Select(e => e.Type), seen);
        Assert.Contains("ic10", seen);  // 512@2x, what Finder and the Dock use on a Retina screen
    }
}
