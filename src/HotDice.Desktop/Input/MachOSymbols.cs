using System.Buffers.Binary;
using System.Text;

namespace HotDice.Desktop.Input;

/// <summary>
/// Reads a symbol's value from the symbol table of a 64-bit little-endian Mach-O file (a macOS library). raylib
/// for macOS links its window layer in and exports none of it, but its library keeps those functions in the
/// symbol table as local symbols (measured on both of the package's libraries), as the ELF file on Linux does.
/// </summary>
internal static class MachOSymbols
{
    private const uint Magic64 = 0xfeedfacf;
    private const uint SymTabCommand = 0x2;
    private const byte StabMask = 0xe0;

    /// <summary>The values of the named symbols (C names, without the leading underscore); names not found are absent.</summary>
    public static Dictionary<string, ulong> Find(string path, params string[] names)
    {
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        byte[] file;
        try { file = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return found; }
        try
        {
            Scan(file, names, found);
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or ArgumentException or OverflowException)
        {
            found.Clear();
        }
        return found;
    }

    private static void Scan(byte[] file, string[] names, Dictionary<string, ulong> found)
    {
        var span = file.AsSpan();
        if (file.Length < 32 || BinaryPrimitives.ReadUInt32LittleEndian(span) != Magic64) return;
        int commands = (int)BinaryPrimitives.ReadUInt32LittleEndian(span[16..]);
        var wanted = Array.ConvertAll(names, n => Encoding.UTF8.GetBytes("_" + n));
        int at = 32;
        for (int c = 0; c < commands; c++)
        {
            uint cmd = BinaryPrimitives.ReadUInt32LittleEndian(span[at..]);
            int size = checked((int)BinaryPrimitives.ReadUInt32LittleEndian(span[(at + 4)..]));
            if (size < 8) return;
            if (cmd == SymTabCommand)
            {
                int symOff = checked((int)BinaryPrimitives.ReadUInt32LittleEndian(span[(at + 8)..]));
                int count = checked((int)BinaryPrimitives.ReadUInt32LittleEndian(span[(at + 12)..]));
                int strOff = checked((int)BinaryPrimitives.ReadUInt32LittleEndian(span[(at + 16)..]));
                int strSize = checked((int)BinaryPrimitives.ReadUInt32LittleEndian(span[(at + 20)..]));
                var strings = span.Slice(strOff, strSize);
                for (int i = 0; i < count; i++)
                {
                    // nlist_64: name offset (4), type (1), section (1), description (2), value (8).
                    var sym = span.Slice(checked(symOff + i * 16), 16);
                    int nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(sym);
                    byte type = sym[4];
                    ulong value = BinaryPrimitives.ReadUInt64LittleEndian(sym[8..]);
                    if ((type & StabMask) != 0 || value == 0 || nameAt <= 0 || nameAt >= strings.Length) continue;
                    var rest = strings[nameAt..];
                    int end = rest.IndexOf((byte)0);
                    var name = end < 0 ? rest : rest[..end];
                    for (int w = 0; w < wanted.Length; w++)
                        if (name.SequenceEqual(wanted[w])) found.TryAdd(names[w], value);
                }
            }
            at = checked(at + size);
        }
    }
}
