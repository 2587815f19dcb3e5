using System.IO.Pipes;
using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace HotDice.Desktop.Systems;

/// <summary>
/// A child process's redirected output read with plain reads of a copy of its descriptor. On Linux the runtime's pipe
/// streams read through its socket library, which, once loaded, stays resident with its event thread for the whole
/// run (about 1.5 MB) for the sake of a few lines from a helper program.
/// </summary>
internal static partial class ChildOutput
{
    /// <summary>
    /// Starts reading <paramref name="reader"/> to its end on a pool thread. The descriptor is copied at once, so the
    /// read never touches one the process object has closed (and the system may have handed out again).
    /// </summary>
    public static Task<string> ReadToEndAsync(StreamReader reader)
    {
        if (OperatingSystem.IsLinux() && reader.BaseStream is PipeStream pipe && Copy(pipe) is { } copy)
        {
            var encoding = reader.CurrentEncoding;
            return Task.Run(() =>
            {
                using var file = new FileStream(copy, FileAccess.Read, bufferSize: 0);
                using var text = new StreamReader(file, encoding);
                return text.ReadToEnd();
            });
        }
        return Task.Run(reader.ReadToEnd);
    }

    private static SafeFileHandle? Copy(PipeStream pipe)
    {
        try
        {
            int fd = Dup((int)pipe.SafePipeHandle.DangerousGetHandle());
            return fd < 0 ? null : new SafeFileHandle(fd, ownsHandle: true);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException or ObjectDisposedException)
        {
            return null;
        }
    }

    [LibraryImport("libc", EntryPoint = "dup")]
    private static partial int Dup(int fd);
}
