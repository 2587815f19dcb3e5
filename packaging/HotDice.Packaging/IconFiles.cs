using HotDice.Shell.Art;

namespace HotDice.Packaging;

/// <summary>The painted icon in the forms each system's package wants: PNGs, a Windows .ico, a macOS .icns.</summary>
public static class IconFiles
{
    /// <summary>The icon sizes of a Linux icon theme.</summary>
    public static readonly int[] LinuxSizes = [16, 24, 32, 48, 64, 128, 256, 512];

    /// <summary>The sizes a Windows .ico carries: list views, the task bar and Explorer's large views (256 at most).</summary>
    public static readonly int[] WindowsSizes = [16, 24, 32, 48, 64, 128, 256];

    /// <summary>The PNG-coded entries of a macOS .icns, by their four-letter type.</summary>
    public static readonly (string Type, int Size)[] MacEntries =
    [
        ("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512), ("ic10", 1024),
        ("ic11", 32), ("ic12", 64), ("ic13", 256), ("ic14", 512),
    ];

    public static byte[] Png(int size) => PngFile.Encode(size, size, AppIcon.Paint(size));

    /// <summary>An .ico of PNG-coded images (read by Windows since Vista and by Wine).</summary>
    public static byte[] Ico(IReadOnlyList<int> sizes)
    {
        var images = sizes.Select(Png).ToArray();
        using var ico = new MemoryStream();
        using var w = new BinaryWriter(ico);
        w.Write((ushort)0);
        w.Write((ushort)1);  // icon
        w.Write((ushort)sizes.Count);
        int offset = 6 + 16 * sizes.Count;
        for (int i = 0; i < sizes.Count; i++)
        {
            if (sizes[i] > 256) throw new ArgumentException("An .ico entry is at most 256 pixels wide.", nameof(sizes));
            byte side = (byte)(sizes[i] == 256 ? 0 : sizes[i]);  // 0 means 256
            w.Write(side);
            w.Write(side);
            w.Write((byte)0);     // no palette
            w.Write((byte)0);
            w.Write((ushort)1);   // planes
            w.Write((ushort)32);  // bits a pixel
            w.Write((uint)images[i].Length);
            w.Write((uint)offset);
            offset += images[i].Length;
        }
        foreach (var image in images) w.Write(image);
        w.Flush();
        return ico.ToArray();
    }

    /// <summary>An .icns whose entries are PNG files (read by macOS since 10.7).</summary>
    public static byte[] Icns()
    {
        var entries = MacEntries.Select(e => (e.Type, Data: Png(e.Size))).ToArray();
        int total = 8 + entries.Sum(e => 8 + e.Data.Length);
        using var icns = new MemoryStream();
        var head = new byte[8];
        "icns"u8.CopyTo(head);
        PngFile.WriteBigEndian(head, 4, (uint)total);
        icns.Write(head);
        foreach (var (type, data) in entries)
        {
            for (int i = 0; i < 4; i++) head[i] = (byte)type[i];
            PngFile.WriteBigEndian(head, 4, (uint)(8 + data.Length));
            icns.Write(head);
            icns.Write(data);
        }
        return icns.ToArray();
    }
}
