using HotDice.Desktop.Systems;
using System.Runtime;
using System.Runtime.CompilerServices;
using System.Text;

namespace HotDice.Desktop.Services;

/// <summary>
/// The runtime's record of what the JIT compiled at start-up, kept between runs in the user's cache folder: the next
/// start compiles those methods on another core while the window opens (the runtime's multi-core JIT), so the first
/// frame no longer waits for them on the main thread. One file a build, named by its assemblies and the runtime;
/// the files of the <see cref="OtherBuildsKept"/> builds run last beside it are kept (a developer's test build and
/// release build take turns), older ones removed. A file the runtime cannot use (cut short, from another build) is passed over by
/// it and written anew at exit. Nothing happens under Native AOT, which has no JIT.
/// </summary>
internal static class StartupProfile
{
    public const string Folder = "HotDice";
    private const string Prefix = "startup-";
    private const string Extension = ".jitprofile";

    /// <summary>Other builds' profiles kept, the most recently written first.</summary>
    public const int OtherBuildsKept = 3;

    /// <summary>A profile is some tens of kilobytes; the runtime reads one whole before the window opens, so a far bigger one is not read.</summary>
    public const long MaxProfileBytes = 4 << 20;

    /// <summary>
    /// The folder each system keeps per-user caches in; HOTDICE_CACHE (a full path) points elsewhere. Null when
    /// there is no home folder to hold it.
    /// </summary>
    public static string? CacheFolder(HostSystem system, Func<string, string?> env) => CacheFolder(system, env, PasswordHome.Lookup);

    internal static string? CacheFolder(HostSystem system, Func<string, string?> env, Func<string?> passwordHome)
    {
        if (env("HOTDICE_CACHE") is { Length: > 0 } own && HostSystems.IsRooted(system, own)) return own;
        var home = PreferencePlace.Home(system, env, passwordHome);
        switch (system)
        {
            case HostSystem.Windows:
                if (env("LOCALAPPDATA") is { } local && HostSystems.IsRooted(system, local)) return HostSystems.Join(system, local, Folder, "Cache");
                return home is null ? null : HostSystems.Join(system, home, "AppData", "Local", Folder, "Cache");
            case HostSystem.MacOS:
                return home is null ? null : HostSystems.Join(system, home, "Library", "Caches", Folder);
            default:
                var xdg = env("XDG_CACHE_HOME");
                if (HostSystems.IsRooted(system, xdg)) return HostSystems.Join(system, xdg!, Folder);
                return home is null ? null : HostSystems.Join(system, home, ".cache", Folder);
        }
    }

    /// <summary>
    /// The profile's file name for this build: the game's assemblies and the runtime, hashed (FNV-1a; a name, not a
    /// secret, and the runtime's hashing library would cost more at start-up than the profile saves).
    /// </summary>
    public static string FileName(params Guid[] modules)
    {
        ulong hash = 14695981039346656037;
        void Add(ReadOnlySpan<byte> bytes)
        {
            foreach (var b in bytes) hash = (hash ^ b) * 1099511628211;
        }
        Add(Encoding.UTF8.GetBytes(Environment.Version.ToString()));
        foreach (var module in modules) Add(module.ToByteArray());
        return Prefix + hash.ToString("x16", System.Globalization.CultureInfo.InvariantCulture) + Extension;
    }

    internal static string ThisBuildsFile() => FileName(
        typeof(StartupProfile).Assembly.ManifestModule.ModuleVersionId,
        typeof(HotDice.Platform.Game).Assembly.ManifestModule.ModuleVersionId,
        typeof(Raylib_cs.Raylib).Assembly.ManifestModule.ModuleVersionId);

    /// <summary>
    /// Starts playing this build's profile (if there is one) and recording the next; the file's path (with what was
    /// tidied first, if anything, in <paramref name="why"/>), or null with the reason nothing was started. Never throws: a cache that cannot be written only costs the head start.
    /// </summary>
    public static string? Start(HostSystem system, Func<string, string?> env, out string why)
    {
        why = "";
        if (!RuntimeFeature.IsDynamicCodeCompiled)
        {
            why = "compiled ahead of time, no JIT";
            return null;
        }
        if (CacheFolder(system, env) is not { } folder)
        {
            why = "no home folder to keep a cache in";
            return null;
        }
        var name = ThisBuildsFile();
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            why = $"the cache folder {folder} cannot be used ({e.Message.TrimEnd('.')})";
            return null;
        }
        if (Unusable(folder, Path.Combine(folder, name), out var removed) is { } reason)
        {
            why = reason;
            return null;
        }
        why = removed ?? "";
        ProfileOptimization.SetProfileRoot(folder);
        ProfileOptimization.StartProfile(name);
        // Nothing the first frame needs: tidied beside it.
        _ = Task.Run(() => RemoveOldBuilds(folder, name));
        return Path.Combine(folder, name);
    }

    /// <summary>
    /// Why the runtime may not be handed the profile at <paramref name="file"/>: it opens and reads it on the main
    /// thread before the window, blocking on a FIFO and reading a huge file whole, and at exit writes through
    /// whatever link is there. Only a regular file (or none) of a sane size in a folder no other user may write
    /// is used; a file far too big is removed, and a new one is made at exit. Null when all is well.
    /// </summary>
    internal static string? Unusable(string folder, string file, out string? removed)
    {
        removed = null;
        try
        {
            if (PreferenceDisk.Real.OthersMayWrite(folder)) return $"the cache folder {folder} may be written by other users";
            var info = new FileInfo(file);
            if (info.LinkTarget is not null) return $"{file} is a link, not a regular file";
            if (PreferenceDisk.Real.NotAFile(file) is { } kind) return $"{file} is {kind}, not a regular file";
            if (info.Exists && info.Length is var length && length > MaxProfileBytes)
            {
                // Removed, and this run records a new one to write at exit.
                info.Delete();
                removed = $"removed {length} bytes there, far more than a profile";
            }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"{file} cannot be looked at ({e.Message.TrimEnd('.')})";
        }
    }

    /// <summary>Removes the profiles of other builds but the <see cref="OtherBuildsKept"/> written last.</summary>
    internal static void RemoveOldBuilds(string folder, string keep)
    {
        try
        {
            var others = new DirectoryInfo(folder).EnumerateFiles(Prefix + "*" + Extension)
                .Where(f => !string.Equals(f.Name, keep, StringComparison.Ordinal))
                .OrderByDescending(f => f.LastWriteTimeUtc);
            foreach (var old in others.Skip(OtherBuildsKept)) TryDelete(old.FullName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
