using System.Buffers.Binary;

namespace HotDice.Desktop.Tests.Support;

/// <summary>Tiny font files made in the test, for code that reads what a font holds.</summary>
internal static class TestFonts
{
    /// <summary>A font file holding only a character map (format 4) of the characters from <paramref name="first"/> to <paramref name="last"/>.</summary>
    public static byte[] WithCharacters(char first, char last)
    {
        var b = new byte[12 + 16 + 4 + 8 + 40];
        BinaryPrimitives.WriteUInt32BigEndian(b, 0x00010000);
        BinaryPrimitives.WriteUInt16BigEndian(b.AsSpan(4), 1);
        "cmap"u8.CopyTo(b.AsSpan(12));
        BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(20), 28);
        int cmap = 28;
        BinaryPrimitives.WriteUInt16BigEndian(b.AsSpan(cmap + 2), 1);
        BinaryPrimitives.WriteUInt16BigEndian(b.AsSpan(cmap + 4), 3);
        BinaryPrimitives.WriteUInt16BigEndian(b.AsSpan(cmap + 6), 1);
        BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(cmap + 8), 12);
        int t = cmap + 12;
        void W(int at, int v) => BinaryPrimitives.WriteUInt16BigEndian(b.AsSpan(t + at), (ushort)v);
        // Two segments: first..last mapped to glyphs 1.., and the closing 0xFFFF.
        W(0, 4); W(2, 32); W(6, 4);
        W(14, last); W(16, 0xFFFF); W(20, first); W(22, 0xFFFF); W(24, 1 - first); W(26, 1); W(28, 0); W(30, 0);
        return b;
    }
}
