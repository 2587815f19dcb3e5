using System.Runtime.InteropServices;

namespace HotDice.Desktop.Systems;

/// <summary>
/// The user's home folder as the password database has it (getpwuid_r), for a start with HOME unset or empty.
/// Null where there is none (no entry, no folder, or Windows).
/// </summary>
public static class PasswordHome
{
    [DllImport("libc", EntryPoint = "geteuid")]
    private static extern uint GetEuid();

    [DllImport("libc", EntryPoint = "getpwuid_r")]
    private static extern unsafe int GetPwUidR(uint uid, byte* pwd, byte* buffer, nuint size, byte** result);

    public static string? Lookup()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return null;
        try
        {
            return Read(GetEuid());
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    private static unsafe string? Read(uint uid)
    {
        // struct passwd: pw_dir is the sixth pointer-sized field on Linux (name, passwd, uid+gid, gecos, dir)
        // and the eighth on macOS, which has pw_change and pw_class before pw_gecos.
        int dirOffset = OperatingSystem.IsMacOS() ? 6 * 8 : 4 * 8;
        if (IntPtr.Size != 8) return null;
        byte* pwd = stackalloc byte[128];
        for (int size = 1024; size <= 1 << 20; size *= 4)
        {
            var buffer = new byte[size];
            fixed (byte* b = buffer)
            {
                byte* result = null;
                int error = GetPwUidR(uid, pwd, b, (nuint)size, &result);
                // ERANGE: the entry did not fit; anything else, or no result, means no entry.
                if (error == 34) continue;
                if (error != 0 || result == null) return null;
                var dir = Marshal.PtrToStringUTF8(*(IntPtr*)(pwd + dirOffset));
                return dir is { Length: > 1 } && dir[0] == '/' && Directory.Exists(dir) ? dir.TrimEnd('/') : null;
            }
        }
        return null;
    }
}
