using System.Buffers.Binary;
using System.Text;

namespace HotDice.Packaging;

/// <summary>
/// The resources of a Windows executable (its .rsrc tree), read from the file's bytes, and the version block's
/// strings, which the packaging sets to what a player's Explorer should show.
/// </summary>
public sealed class PeResources
{
    public const int Icon = 3, GroupIcon = 14, Version = 16, Manifest = 24;

    private readonly byte[] _file;
    /// <summary>Where the resource tree starts in the file, -1 for none; and the section's address less its place in the file.</summary>
    private readonly int _rsrcOffset;
    private readonly long _rvaToOffset;

    private PeResources(byte[] file, int rsrcOffset, long rvaToOffset) => (_file, _rsrcOffset, _rvaToOffset) = (file, rsrcOffset, rvaToOffset);

    /// <summary>The resources of <paramref name="file"/>; a file that is not a PE image is an error, one with no resources has none.</summary>
    public static PeResources Read(byte[] file)
    {
        if (file.Length < 0x40 || file[0] != 'M' || file[1] != 'Z') throw new InvalidDataException("not a Windows executable (no MZ header)");
        int pe = I32(file, 0x3c);
        if (pe < 0 || pe + 24 > file.Length || I32(file, pe) != 0x4550) throw new InvalidDataException("not a Windows executable (no PE header)");
        int sections = U16(file, pe + 6), optionalSize = U16(file, pe + 20);
        int optional = pe + 24;
        bool plus = U16(file, optional) == 0x20b;
        int dirs = optional + (plus ? 112 : 96);
        uint rva = (uint)I32(file, dirs + 2 * 8);
        int table = optional + optionalSize;
        for (int i = 0; i < sections && rva != 0; i++)
        {
            int s = table + i * 40;
            uint va = (uint)I32(file, s + 12), size = (uint)Math.Max(I32(file, s + 8), I32(file, s + 16));
            long raw = (uint)I32(file, s + 20);
            if (rva >= va && rva < va + size) return new PeResources(file, (int)(raw + rva - va), raw - va);
        }
        return new PeResources(file, -1, 0);
    }

    /// <summary>Every resource of a type: its name or id and language, and where its data lies in the file.</summary>
    public IReadOnlyList<(int Id, int Language, int Offset, int Length)> OfType(int type)
    {
        var found = new List<(int, int, int, int)>();
        if (_rsrcOffset < 0) return found;
        foreach (var (typeId, typeDir) in Entries(0))
        {
            if (typeId != type || typeDir >= 0) continue;
            foreach (var (id, nameDir) in Entries(typeDir & 0x7fffffff))
            {
                if (nameDir >= 0) continue;
                foreach (var (language, dataEntry) in Entries(nameDir & 0x7fffffff))
                {
                    if (dataEntry < 0) continue;
                    uint dataRva = (uint)I32(_file, _rsrcOffset + dataEntry);
                    int length = I32(_file, _rsrcOffset + dataEntry + 4);
                    found.Add((id, language, (int)(dataRva + _rvaToOffset), length));
                }
            }
        }
        return found;
    }

    /// <summary>The bytes of the first resource of a type, or null.</summary>
    public byte[]? First(int type) => OfType(type) is [var r, ..] ? _file.AsSpan(r.Offset, r.Length).ToArray() : null;

    private IEnumerable<(int Id, int Target)> Entries(int directory)
    {
        int at = _rsrcOffset + directory;
        int count = U16(_file, at + 12) + U16(_file, at + 14);
        for (int i = 0; i < count; i++)
            yield return (I32(_file, at + 16 + i * 8), I32(_file, at + 20 + i * 8));
    }

    /// <summary>The version block's strings (CompanyName, ProductVersion, OriginalFilename, ...) and where each value lies.</summary>
    public IReadOnlyDictionary<string, (string Value, int Block, int Offset, int Chars)> VersionStrings()
    {
        var strings = new Dictionary<string, (string, int, int, int)>(StringComparer.Ordinal);
        foreach (var r in OfType(Version)) Walk(r.Offset, r.Offset + r.Length, strings, depth: 0);
        return strings;
    }

    // A version block: wLength, wValueLength, wType, its key (UTF-16, ended by 0), padding to 4, the value, then
    // its children. The strings are the blocks three down (VS_VERSIONINFO, StringFileInfo, a language's table).
    private void Walk(int at, int end, Dictionary<string, (string, int, int, int)> strings, int depth)
    {
        while (at + 6 <= end)
        {
            int length = U16(_file, at), valueLength = U16(_file, at + 2), type = U16(_file, at + 4);
            if (length == 0) break;
            int blockEnd = Math.Min(at + length, end);
            int key = at + 6, keyEnd = key;
            while (keyEnd + 1 < blockEnd && (_file[keyEnd] | _file[keyEnd + 1]) != 0) keyEnd += 2;
            var name = Encoding.Unicode.GetString(_file, key, keyEnd - key);
            int value = Align(keyEnd + 2);
            if (depth == 3 && type == 1)
            {
                int chars = valueLength;
                var text = Encoding.Unicode.GetString(_file, value, Math.Max(0, Math.Min(chars * 2, blockEnd - value))).TrimEnd('\0');
                strings[name] = (text, at, value, chars);
            }
            else
            {
                int children = Align(value + (type == 1 ? valueLength * 2 : valueLength));
                if (depth == 0 || name == "StringFileInfo" || depth == 2) Walk(children, blockEnd, strings, depth + 1);
            }
            at = Align(at + length);
        }
    }

    /// <summary>
    /// Sets a version string in place to a value no longer than the one there; the rest of its room is zeros, so no
    /// offset in the file moves.
    /// </summary>
    public void SetVersionString(string name, string value)
    {
        if (!VersionStrings().TryGetValue(name, out var old)) throw new InvalidDataException($"the version block has no {name}");
        if (value.Length + 1 > old.Chars) throw new InvalidDataException($"{name} '{value}' is longer than the '{old.Value}' it replaces");
        var room = _file.AsSpan(old.Offset, old.Chars * 2);
        room.Clear();
        Encoding.Unicode.GetBytes(value, room);
        // The block keeps its length; its value's length (in characters, with the ending zero) is the new one's.
        BinaryPrimitives.WriteUInt16LittleEndian(_file.AsSpan(old.Block + 2), (ushort)(value.Length + 1));
    }

    public byte[] Bytes => _file;

    private static int Align(int at) => (at + 3) & ~3;
    private static int I32(byte[] b, int at) => at >= 0 && at + 4 <= b.Length ? BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(at)) : 0;
    private static int U16(byte[] b, int at) => at >= 0 && at + 2 <= b.Length ? BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(at)) : 0;
}
