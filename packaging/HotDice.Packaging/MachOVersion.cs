using System.Buffers.Binary;

namespace HotDice.Packaging;

/// <summary>The oldest macOS a Mach-O file says it runs on (its LC_BUILD_VERSION or LC_VERSION_MIN_MACOSX).</summary>
public static class MachOVersion
{
    private const uint Magic64 = 0xfeedfacf, Magic32 = 0xfeedface, FatMagic = 0xcafebabe;
    private const uint BuildVersion = 0x32, VersionMinMacOS = 0x24;

    /// <summary>The minimum macOS of the file, the highest over a universal file's parts; null when it names none.</summary>
    public static Version? Minimum(ReadOnlySpan<byte> file)
    {
        if (file.Length < 8) return null;
        if (BinaryPrimitives.ReadUInt32BigEndian(file) == FatMagic)
        {
            uint count = BinaryPrimitives.ReadUInt32BigEndian(file[4..]);
            Version? highest = null;
            for (int i = 0; i < count && 8 + i * 20 + 20 <= file.Length; i++)
            {
                var entry = file[(8 + i * 20)..];
                int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(entry[8..]), size = (int)BinaryPrimitives.ReadUInt32BigEndian(entry[12..]);
                if (offset < 0 || size < 0 || offset + (long)size > file.Length) continue;
                if (Thin(file.Slice(offset, size)) is { } v && (highest is null || v > highest)) highest = v;
            }
            return highest;
        }
        return Thin(file);
    }

    private static Version? Thin(ReadOnlySpan<byte> file)
    {
        if (file.Length < 28) return null;
        uint magic = BinaryPrimitives.ReadUInt32LittleEndian(file);
        if (magic != Magic64 && magic != Magic32) return null;
        int commands = (int)BinaryPrimitives.ReadUInt32LittleEndian(file[16..]);
        int at = magic == Magic64 ? 32 : 28;
        for (int i = 0; i < commands && at + 16 <= file.Length; i++)
        {
            uint cmd = BinaryPrimitives.ReadUInt32LittleEndian(file[at..]);
            int size = (int)BinaryPrimitives.ReadUInt32LittleEndian(file[(at + 4)..]);
            if (cmd == BuildVersion) return Decode(BinaryPrimitives.ReadUInt32LittleEndian(file[(at + 12)..]));
            if (cmd == VersionMinMacOS) return Decode(BinaryPrimitives.ReadUInt32LittleEndian(file[(at + 8)..]));
            if (size < 8) break;
            at += size;
        }
        return null;
    }

    // xxxx.yy.zz in the nibbles of one word: 15.0 is 0x000f0000.
    private static Version Decode(uint v) => new((int)(v >> 16), (int)((v >> 8) & 0xff), (int)(v & 0xff));

    /// <summary>"15.0", or "15.1.2": the form an Info.plist's LSMinimumSystemVersion takes.</summary>
    public static string PlistForm(Version v) => v.Build > 0 ? $"{v.Major}.{v.Minor}.{v.Build}" : $"{v.Major}.{v.Minor}";
}
