using System.Buffers.Binary;
using System.Text;

namespace HotDice.Desktop.Input;

/// <summary>
/// Reads a symbol's value from the full symbol table of a 64-bit little-endian ELF file. raylib links its
/// window layer in statically and exports none of it, but the shipped library keeps its symbol table, so a
/// function of the window layer can be found by name and called at the library's load address plus its value.
/// </summary>
internal static class ElfSymbols
{
    private const uint SymTab = 2;

    /// <summary>The values of the named symbols (functions or data) in the file; names not found are absent.</summary>
    public static Dictionary<string, ulong> Find(string path, params string[] names)
    {
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        byte[] elf;
        try { elf = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return found; }
        try
        {
            Scan(elf, names, found);
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or ArgumentException or OverflowException)
        {
            // A truncated or foreign file: whatever was read so far may be wrong too.
            found.Clear();
        }
        return found;
    }

    private static void Scan(byte[] elf, string[] names, Dictionary<string, ulong> found)
    {
        ReadOnlySpan<byte> magic = [0x7f, (byte)'E', (byte)'L', (byte)'F'];
        // Class 2 = 64-bit, data 1 = little-endian: the layout below.
        if (elf.Length < 64 || !elf.AsSpan(0, 4).SequenceEqual(magic) || elf[4] != 2 || elf[5] != 1) return;
        var span = elf.AsSpan();
        ulong shoff = BinaryPrimitives.ReadUInt64LittleEndian(span[0x28..]);
        int shentsize = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3A..]);
        int shnum = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3C..]);
        if (shentsize < 64) return;
        var wanted = Array.ConvertAll(names, n => Encoding.UTF8.GetBytes(n));
        for (int i = 0; i < shnum; i++)
        {
            var sh = span.Slice(checked((int)shoff + i * shentsize), 64);
            if (BinaryPrimitives.ReadUInt32LittleEndian(sh[4..]) != SymTab) continue;
            int symOff = checked((int)BinaryPrimitives.ReadUInt64LittleEndian(sh[0x18..]));
            int symSize = checked((int)BinaryPrimitives.ReadUInt64LittleEndian(sh[0x20..]));
            int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(sh[0x28..]);
            int entSize = checked((int)BinaryPrimitives.ReadUInt64LittleEndian(sh[0x38..]));
            if (entSize < 24) continue;
            var strSh = span.Slice(checked((int)shoff + link * shentsize), 64);
            int strOff = checked((int)BinaryPrimitives.ReadUInt64LittleEndian(strSh[0x18..]));
            int strSize = checked((int)BinaryPrimitives.ReadUInt64LittleEndian(strSh[0x20..]));
            var strings = span.Slice(strOff, strSize);
            for (int s = 0; s + entSize <= symSize; s += entSize)
            {
                var sym = span.Slice(symOff + s, entSize);
                int nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(sym);
                ulong value = BinaryPrimitives.ReadUInt64LittleEndian(sym[8..]);
                if (value == 0 || nameAt <= 0 || nameAt >= strings.Length) continue;
                var rest = strings[nameAt..];
                int end = rest.IndexOf((byte)0);
                var name = end < 0 ? rest : rest[..end];
                for (int w = 0; w < wanted.Length; w++)
                    if (name.SequenceEqual(wanted[w])) found.TryAdd(names[w], value);
            }
        }
    }
}
