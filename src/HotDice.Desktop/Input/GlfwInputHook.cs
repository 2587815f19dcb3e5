using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace HotDice.Desktop.Input;

/// <summary>
/// Puts the host's own mouse-button and scroll callbacks in front of raylib's, inside raylib's copy of its
/// window layer. raylib only keeps the button state at the moment it samples it each frame, so a press and
/// release that arrive together (a quick tap) leave no trace; these callbacks see every event as it is
/// taken in, note it, then hand it on to raylib's own so its state stays as before.
/// </summary>
internal static unsafe class GlfwInputHook
{
    private const int LeftButton = 0;
    private const int Press = 1;

    private static PointerPresses? s_sink;
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> s_previousButton;
    private static delegate* unmanaged[Cdecl]<nint, double, double, void> s_previousScroll;
    private static delegate* unmanaged[Cdecl]<nint, void> s_previousRefresh;

    public static bool Installed { get; private set; }

    /// <summary>
    /// Hooks the open window; false (with the reason) where the window layer's functions cannot be found, as
    /// on a build of raylib without its symbol table. Call after the window is open, on the thread that owns it.
    /// </summary>
    public static bool TryInstall(PointerPresses sink, out string why)
    {
        why = "";
        if (Installed)
        {
            s_sink = sink;
            return true;
        }
        if (!HasSymbolTable(out why)) return false;
        var window = (nint)Raylib.GetWindowHandle();
        if (window == 0)
        {
            why = "no window handle";
            return false;
        }
        if (Resolve(out why, "glfwSetMouseButtonCallback", "glfwSetScrollCallback") is not { } fns) return false;
        var setButton = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>,
            delegate* unmanaged[Cdecl]<nint, int, int, int, void>>)fns["glfwSetMouseButtonCallback"];
        var setScroll = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, double, double, void>,
            delegate* unmanaged[Cdecl]<nint, double, double, void>>)fns["glfwSetScrollCallback"];
        // Damage to the window (another window moved off it) asks for a redraw; raylib itself sets no such callback.
        if (Resolve(out _, "glfwSetWindowRefreshCallback") is { } refresh)
        {
            var setRefresh = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, void>,
                delegate* unmanaged[Cdecl]<nint, void>>)refresh["glfwSetWindowRefreshCallback"];
            s_previousRefresh = setRefresh(window, &OnRefresh);
        }
        s_sink = sink;
        s_previousButton = setButton(window, &OnButton);
        s_previousScroll = setScroll(window, &OnScroll);
        Installed = true;
        return true;
    }

    /// <summary>The window layer's thread-safe empty event, which ends its wait for events; null with the reason.</summary>
    public static Action? EmptyEventPoster(out string why)
    {
        if (Resolve(out why, "glfwPostEmptyEvent") is not { } fns) return null;
        var post = (delegate* unmanaged[Cdecl]<void>)fns["glfwPostEmptyEvent"];
        return () => post();
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        if (s_previousButton != null) s_previousButton(window, button, action, mods);
        // Events come in order, so the pointer raylib has now is where this press happened.
        if (button == LeftButton && action == Press) s_sink?.Press(Raylib.GetMousePosition());
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnScroll(nint window, double x, double y)
    {
        if (s_previousScroll != null) s_previousScroll(window, x, y);
        s_sink?.Wheel((float)y);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnRefresh(nint window)
    {
        if (s_previousRefresh != null) s_previousRefresh(window);
        s_sink?.Expose();
    }

    /// <summary>
    /// The addresses in memory of functions of raylib's window layer, found through its file's symbol table;
    /// null (with the reason) when any is missing. Only on Linux and macOS; the table is read once, on any thread.
    /// </summary>
    internal static Dictionary<string, nint>? Resolve(out string why, params string[] names)
    {
        why = "";
        if ((s_table ?? Publish(ReadTable(out why))) is not { } table) return null;
        var (path, load, symbols) = table;
        var found = new Dictionary<string, nint>(StringComparer.Ordinal);
        foreach (var name in names)
        {
            if (!symbols.TryGetValue(name, out var value))
            {
                why = $"{path} has no symbol table naming {name}";
                return null;
            }
            found[name] = load + (nint)value;
        }
        return found;
    }

    /// <summary>
    /// Reads raylib's symbol table ahead, on any thread: it needs raylib loaded but no window, so the hooks installed
    /// once the window is open only look their functions up.
    /// </summary>
    public static void ReadAhead()
    {
        if (s_table is null) Publish(ReadTable(out _));
    }

    /// <summary>The first table read wins; a thread that read it at the same time uses that one.</summary>
    private static SymbolTable? Publish(SymbolTable? read) =>
        read is null ? null : Interlocked.CompareExchange(ref s_table, read, null) ?? read;

    private sealed record SymbolTable(string Path, nint Load, Dictionary<string, ulong> Symbols);

    /// <summary>Where raylib is loaded and its file's symbols; null (with the reason) where they cannot be read or do not match.</summary>
    private static SymbolTable? ReadTable(out string why)
    {
        if (!HasSymbolTable(out why)) return null;
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var lib)
            || !NativeLibrary.TryGetExport(lib, nameof(Raylib.InitWindow), out var initWindow)
            || !NativeLibrary.TryGetExport(lib, nameof(Raylib.GetMousePosition), out var getMouse))
        {
            why = "raylib's exports cannot be found";
            return null;
        }
        var path = OperatingSystem.IsMacOS() ? LoadedFileAt(initWindow) : MappedFileAt(initWindow);
        if (path is null)
        {
            why = "raylib's file cannot be found among the process's mappings";
            return null;
        }
        string[] wanted = [nameof(Raylib.InitWindow), nameof(Raylib.GetMousePosition), .. KnownNames];
        var symbols = OperatingSystem.IsMacOS() ? MachOSymbols.Find(path, wanted) : ElfSymbols.Find(path, wanted);
        if (!symbols.TryGetValue(nameof(Raylib.InitWindow), out var initValue)
            || !symbols.TryGetValue(nameof(Raylib.GetMousePosition), out var mouseValue))
        {
            why = $"{path} has no symbol table";
            return null;
        }
        nint load = initWindow - (nint)initValue;
        // Two exports must agree on where the file is loaded, or the table is not of the file in memory.
        if (load + (nint)mouseValue != getMouse)
        {
            why = $"{path}'s symbol table does not match the library in memory";
            return null;
        }
        return new SymbolTable(path, load, symbols);
    }

    /// <summary>Every window-layer function the host looks up, read from the file in one pass.</summary>
    private static readonly string[] KnownNames =
        ["glfwSetMouseButtonCallback", "glfwSetScrollCallback", "glfwSetWindowRefreshCallback", "glfwPostEmptyEvent",
            "glfwGetMonitors", "glfwGetMonitorWorkarea", "glfwGetX11Window"];

    private static SymbolTable? s_table;

    /// <summary>
    /// Only raylib's Linux (ELF) and macOS (Mach-O) libraries keep their window layer's functions in a symbol
    /// table; the Windows library has none (measured: no glfw name among its exports), so Windows hooks the window.
    /// </summary>
    private static bool HasSymbolTable(out string why)
    {
        why = OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() ? "" : "raylib for this system keeps no symbol table of its window layer";
        return why.Length == 0;
    }

    /// <summary>How the functions are found on this system, for the log.</summary>
    public static string LookUp => OperatingSystem.IsMacOS() ? "raylib's Mach-O symbol table" : "raylib's ELF symbol table";

    [StructLayout(LayoutKind.Sequential)]
    private struct DlInfo
    {
        public nint FileName;
        public nint FileBase;
        public nint SymbolName;
        public nint SymbolAddress;
    }

    [DllImport("libSystem.dylib", EntryPoint = "dladdr")]
    private static extern int DlAddr(nint address, out DlInfo info);

    /// <summary>The file of the loaded image holding an address, as the macOS loader tells.</summary>
    private static string? LoadedFileAt(nint address)
    {
        try
        {
            return DlAddr(address, out var info) != 0 && info.FileName != 0 ? Marshal.PtrToStringUTF8(info.FileName) : null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>The file mapped at an address of this process, from /proc/self/maps.</summary>
    internal static string? MappedFileAt(nint address)
    {
        ulong at = (ulong)address;
        try
        {
            foreach (var line in File.ReadLines("/proc/self/maps"))
            {
                // start-end perms offset dev inode path
                int dash = line.IndexOf('-');
                int space = line.IndexOf(' ');
                if (dash <= 0 || space <= dash) continue;
                if (!ulong.TryParse(line.AsSpan(0, dash), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var start)
                    || !ulong.TryParse(line.AsSpan(dash + 1, space - dash - 1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var end))
                    continue;
                if (at < start || at >= end) continue;
                int slash = line.IndexOf('/');
                return slash < 0 ? null : line[slash..];
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return null;
    }
}
