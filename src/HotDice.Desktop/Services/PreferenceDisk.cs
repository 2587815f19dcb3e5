using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace HotDice.Desktop.Services;

/// <summary>Something sits at the preference path that is not a regular file (a FIFO, a device, a folder).</summary>
public sealed class NotARegularFileException(string kind) : IOException($"it is {kind}, not a regular file")
{
    public string Kind { get; } = kind;
}

/// <summary>
/// The few file operations the preference store makes that must never block or be taken by surprise: opening
/// for reading checks what the path is before reading (a FIFO would wait for a writer forever), and moving
/// aside works on whatever sits there. Tests stand in for it to play what root cannot (a file it may not read).
/// </summary>
internal class PreferenceDisk
{
    public static readonly PreferenceDisk Real = new();

    /// <summary>
    /// At most <paramref name="limit"/> bytes of a regular file: one byte past a cap tells the caller the file is too
    /// big without reading an endless device to its end.
    /// </summary>
    public byte[] ReadAtMost(string path, int limit)
    {
        using var stream = OpenRead(path);
        using var buffer = new MemoryStream();
        var chunk = new byte[4096];
        while (buffer.Length < limit)
        {
            int n = stream.Read(chunk, 0, (int)Math.Min(chunk.Length, limit - buffer.Length));
            if (n <= 0) break;
            buffer.Write(chunk, 0, n);
        }
        return buffer.ToArray();
    }

    /// <summary>
    /// A stream over the regular file at <paramref name="path"/>. FileNotFoundException when there is nothing,
    /// UnauthorizedAccessException when it may not be read, NotARegularFileException when it is something else.
    /// </summary>
    public virtual Stream OpenRead(string path) => OperatingSystem.IsLinux() ? Posix.OpenRegularNonBlocking(path) : OpenReadPortable(path);

    /// <summary>Renames whatever is at <paramref name="from"/>, file or not; fails if it cannot.</summary>
    public virtual void MoveAside(string from, string to)
    {
        if (OperatingSystem.IsLinux()) Posix.Rename(from, to);
        else if (Directory.Exists(from)) Directory.Move(from, to);
        else File.Move(from, to);
    }

    /// <summary>
    /// What sits at <paramref name="path"/> (links followed) when it is there and is not a regular file: "a FIFO",
    /// "a character device"; null for a regular file or nothing at all. Looked at without opening it.
    /// </summary>
    public virtual string? NotAFile(string path)
    {
        if (OperatingSystem.IsLinux()) return Posix.KindOf(path);
        return Directory.Exists(path) ? "a folder" : null;
    }

    /// <summary>
    /// Whether a user other than this one may make or replace names in <paramref name="folder"/> (world-writable,
    /// writable by a group not the user's own, or owned by someone else but root): a link found there may have
    /// been planted, so nothing is written through it.
    /// </summary>
    public virtual bool OthersMayWrite(string folder) => OperatingSystem.IsLinux() && Posix.OthersMayWrite(folder);

    /// <summary>Whether anything (even a dangling link) has that name.</summary>
    public virtual bool Exists(string path) => File.Exists(path) || Directory.Exists(path) || new FileInfo(path).LinkTarget is not null;

    /// <summary>Makes a rename in <paramref name="directory"/> last through a power cut; best effort.</summary>
    public virtual void SyncDirectory(string directory)
    {
        if (OperatingSystem.IsLinux()) Posix.SyncDirectory(directory);
    }

    private static FileStream OpenReadPortable(string path)
    {
        if (Directory.Exists(path)) throw new NotARegularFileException("a folder");
        return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1, FileOptions.None);
    }

    private static class Posix
    {
        // Linux's values, the same on x64 and arm64.
        private const int ORdOnly = 0, ONonBlock = 0x800, ONoCtty = 0x100, OCloExec = 0x80000;
        private const int AtEmptyPath = 0x1000, StatxType = 0x1;
        private const int ENoEnt = 2, ENotDir = 20, EAcces = 13, EPerm = 1;
        private const int SIfMt = 0xF000, SIfReg = 0x8000, SIfDir = 0x4000, SIfIfo = 0x1000, SIfChr = 0x2000, SIfBlk = 0x6000, SIfSock = 0xC000;

        [DllImport("libc", EntryPoint = "open", SetLastError = true)]
        private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport("libc", EntryPoint = "close")]
        private static extern int Close(int fd);

        [DllImport("libc", EntryPoint = "fsync")]
        private static extern int Fsync(int fd);

        [DllImport("libc", EntryPoint = "rename", SetLastError = true)]
        private static extern int RenameC([MarshalAs(UnmanagedType.LPUTF8Str)] string from, [MarshalAs(UnmanagedType.LPUTF8Str)] string to);

        [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
        private static extern unsafe int Statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte* buffer);

        /// <summary>
        /// Opens without blocking (O_NONBLOCK: a FIFO opens at once instead of waiting for a writer), then asks
        /// the open file what it is, so nothing can be swapped in between the look and the read.
        /// </summary>
        public static unsafe FileStream OpenRegularNonBlocking(string path)
        {
            int fd = Open(path, ORdOnly | ONonBlock | ONoCtty | OCloExec);
            if (fd < 0)
            {
                int errno = Marshal.GetLastPInvokeError();
                throw errno switch
                {
                    ENoEnt or ENotDir => new FileNotFoundException("no such file", path),
                    EAcces or EPerm => new UnauthorizedAccessException($"permission denied ({Marshal.GetPInvokeErrorMessage(errno)})"),
                    _ => new IOException(Marshal.GetPInvokeErrorMessage(errno)),
                };
            }
            // struct statx is the same on every Linux architecture; stx_mode is the u16 at byte 28.
            byte* stx = stackalloc byte[256];
            if (Statx(fd, "", AtEmptyPath, StatxType, stx) != 0)
            {
                int errno = Marshal.GetLastPInvokeError();
                Close(fd);
                throw new IOException($"cannot tell what it is ({Marshal.GetPInvokeErrorMessage(errno)})");
            }
            int type = *(ushort*)(stx + 28) & SIfMt;
            if (type != SIfReg)
            {
                Close(fd);
                throw new NotARegularFileException(Describe(type));
            }
            return new FileStream(new SafeFileHandle(fd, ownsHandle: true), FileAccess.Read, bufferSize: 0);
        }

        private const int AtFdCwd = -100;
        private const uint StatxMode = 0x2 | 0x1, StatxUid = 0x8, StatxGid = 0x10;

        [DllImport("libc", EntryPoint = "geteuid")]
        private static extern uint GetEuid();

        [DllImport("libc", EntryPoint = "getegid")]
        private static extern uint GetEgid();

        public static unsafe bool OthersMayWrite(string folder)
        {
            byte* stx = stackalloc byte[256];
            // A folder that cannot be looked at is not one to trust with a link.
            if (Statx(AtFdCwd, folder, 0, StatxMode | StatxUid | StatxGid, stx) != 0) return true;
            uint uid = *(uint*)(stx + 20), gid = *(uint*)(stx + 24);
            int mode = *(ushort*)(stx + 28);
            if ((mode & 0x2) != 0) return true;
            if ((mode & 0x10) != 0 && gid != GetEgid()) return true;
            return uid != GetEuid() && uid != 0;
        }

        public static unsafe string? KindOf(string path)
        {
            byte* stx = stackalloc byte[256];
            if (Statx(AtFdCwd, path, 0, StatxType, stx) != 0) return null;
            int type = *(ushort*)(stx + 28) & SIfMt;
            return type == SIfReg ? null : Describe(type);
        }

        private static string Describe(int type) => type switch
        {
            SIfDir => "a folder",
            SIfIfo => "a FIFO",
            SIfChr => "a character device",
            SIfBlk => "a block device",
            SIfSock => "a socket",
            _ => "not a file",
        };

        public static void Rename(string from, string to)
        {
            if (RenameC(from, to) == 0) return;
            int errno = Marshal.GetLastPInvokeError();
            var message = Marshal.GetPInvokeErrorMessage(errno);
            throw errno is EAcces or EPerm ? new UnauthorizedAccessException(message) : new IOException(message);
        }

        public static void SyncDirectory(string directory)
        {
            int fd = Open(directory, ORdOnly | OCloExec);
            if (fd < 0) return;
            Fsync(fd);
            Close(fd);
        }
    }
}
