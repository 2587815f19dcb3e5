using System.Runtime.InteropServices;

namespace HotDice.Desktop.Systems;

/// <summary>
/// The C allocator's spare memory, given back. On glibc the graphics driver's shader compiler frees most of what it
/// takes, but the freed pages stay with the process; and every thread that allocates gets an arena of its own, held
/// even once the thread is gone. Elsewhere (another C library, another system) these calls do nothing.
/// </summary>
internal static partial class NativeHeap
{
    private const int ArenaMaxOption = -8; // M_ARENA_MAX

    /// <summary>
    /// Caps the allocator's arenas: start-up paints on every core, and each of those threads would otherwise leave an
    /// arena of up to a megabyte behind (2.7 MB in all on the menu). The frame's own allocations are few, so sharing
    /// one costs no time. Called first, before those threads allocate.
    /// </summary>
    public static bool LimitArenas(int arenas) => Call(() => MallOpt(ArenaMaxOption, arenas) == 1);

    /// <summary>Returns the free pages of every arena to the system; a few milliseconds on a heap of tens of MB.</summary>
    public static bool Trim() => Call(() => MallocTrim(0) == 1);

    /// <summary>Bytes the allocator holds free across its arenas (0 where that cannot be asked).</summary>
    public static long FreeBytes()
    {
        long free = 0;
        Call(() =>
        {
            var info = MallInfo2();
            free = (long)(info.FreeChunks + info.FreeFastChunks);
            return true;
        });
        return free;
    }

    /// <summary>Bytes the allocator has handed out and not had back, and those it maps apart (large blocks); 0 where that cannot be asked.</summary>
    public static (long InUse, long Mapped) Usage()
    {
        long used = 0, mapped = 0;
        Call(() =>
        {
            var info = MallInfo2();
            used = (long)info.UsedChunks;
            mapped = (long)info.MappedBytes;
            return true;
        });
        return (used, mapped);
    }

    private static bool Call(Func<bool> call)
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            return call();
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            return false;
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct MallocInfo
    {
        public nuint Arena, OrdinaryChunks, FastChunks, MappedChunks, MappedBytes, UsedFastBytes;
        public nuint FreeFastChunks, UsedChunks, FreeChunks, TopReleasable;
    }

    [LibraryImport("libc", EntryPoint = "mallinfo2")]
    private static partial MallocInfo MallInfo2();

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int MallOpt(int option, int value);

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);
}
