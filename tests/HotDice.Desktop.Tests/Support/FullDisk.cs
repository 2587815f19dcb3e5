using System.Runtime.InteropServices;

namespace HotDice.Desktop.Tests.Support;

/// <summary>
/// A small file system of its own (a tmpfs of a few pages, mounted in a temp folder) filled to the last byte,
/// so a test sees what a full disk does to a write. Mounting needs root with the right to mount; without it the
/// test skips, saying so.
/// </summary>
public sealed class FullDisk : IDisposable
{
    private const int MntDetach = 2;
    private readonly TempDir _dir = new();

    [DllImport("libc", EntryPoint = "mount", SetLastError = true)]
    private static extern int Mount(string source, string target, string type, ulong flags, string data);

    [DllImport("libc", EntryPoint = "umount2", SetLastError = true)]
    private static extern int Unmount(string target, int flags);

    public FullDisk()
    {
        if (!OperatingSystem.IsLinux()) Assert.Skip("A small file system is mounted through Linux's libc here.");
        Path = _dir.File("disk");
        Directory.CreateDirectory(Path);
        if (Mount("tmpfs", Path, "tmpfs", 0, "size=64k,mode=0777") != 0)
        {
            var why = Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError());
            _dir.Dispose();
            Assert.Skip($"Cannot mount a small tmpfs to fill ({why}): run as root with the right to mount.");
        }
        // Filled to the last byte: every later write, however small, is refused.
        using var filler = new FileStream(File("filler"), FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 0);
        var block = new byte[4096];
        try
        {
            while (true) filler.Write(block);
        }
        catch (IOException) { }
        for (int n = block.Length / 2; n > 0; n /= 2)
        {
            try { filler.Write(block, 0, n); }
            catch (IOException) { }
        }
    }

    /// <summary>The mounted folder.</summary>
    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        Unmount(Path, MntDetach);
        _dir.Dispose();
    }
}
