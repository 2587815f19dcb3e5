using System.Text;
using HotDice.Platform;

namespace HotDice.Desktop.Services;

/// <summary>
/// Games in progress kept beside the preference file, one small file a slot ("hotdice-prefs.json.versus.game").
/// Written as the preferences are: under the slot's lock, a temp file flushed to disk then renamed over, so a
/// kill at any moment leaves the old game or the new one. A file that cannot be used is renamed to .set-aside-N
/// (the game says why, once, in the log); a disk error is logged and the game plays on, never touching the preferences.
/// </summary>
public sealed class FileSavedGameStore(string preferencePath, DesktopLog? log = null) : ISavedGameStore
{
    public const string Suffix = ".game";
    public const string TempSuffix = ".tmp";
    /// <summary>A kept game is a few kilobytes; a bigger file is not one and is not read whole.</summary>
    public const int MaxFileBytes = 1 << 20;

    private readonly PreferenceDisk _disk = PreferenceDisk.Real;
    private readonly HashSet<string> _swept = new(StringComparer.Ordinal);

    /// <summary>The file of a slot.</summary>
    public string PathOf(string slot) => System.IO.Path.GetFullPath(preferencePath) + "." + slot + Suffix;

    public string? Read(string slot)
    {
        var path = PathOf(slot);
        try
        {
            var bytes = _disk.ReadAtMost(path, MaxFileBytes + 1);
            return Encoding.UTF8.GetString(bytes);
        }
        catch (FileNotFoundException)
        {
            return null;
        }
        catch (DirectoryNotFoundException)
        {
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Log($"kept game: {path} cannot be read ({e.Message})");
            return null;
        }
    }

    public void Write(string slot, string text)
    {
        var path = PathOf(slot);
        var temp = $"{path}.{Environment.ProcessId}.{Guid.NewGuid():N}{TempSuffix}";
        try
        {
            var dir = System.IO.Path.GetDirectoryName(path)!;
            Directory.CreateDirectory(dir);
            using var held = FileLock.Take(path + FilePreferenceStore.LockSuffix, FilePreferenceStore.LockWait, log, followLink: !_disk.OthersMayWrite(dir));
            // A killed writer's temp files go, under the lock only: another window's may be a write in progress.
            if (held.Held && _swept.Add(slot))
                foreach (var left in Directory.EnumerateFiles(dir, System.IO.Path.GetFileName(path) + ".*" + TempSuffix))
                    File.Delete(left);
            using (var file = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                file.Write(Encoding.UTF8.GetBytes(text));
                file.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
            _disk.SyncDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Log($"kept game not written to {path}: {e.Message}");
            try { File.Delete(temp); } catch (Exception d) when (d is IOException or UnauthorizedAccessException) { }
        }
    }

    public void Remove(string slot)
    {
        var path = PathOf(slot);
        try
        {
            var dir = System.IO.Path.GetDirectoryName(path)!;
            if (!Directory.Exists(dir)) return;
            using var held = FileLock.Take(path + FilePreferenceStore.LockSuffix, FilePreferenceStore.LockWait, log, followLink: !_disk.OthersMayWrite(dir));
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Log($"kept game not removed at {path}: {e.Message}");
        }
    }

    public void SetAside(string slot, string why)
    {
        var path = PathOf(slot);
        try
        {
            var dir = System.IO.Path.GetDirectoryName(path)!;
            using var held = FileLock.Take(path + FilePreferenceStore.LockSuffix, FilePreferenceStore.LockWait, log, followLink: !_disk.OthersMayWrite(dir));
            int n = 1;
            while (_disk.Exists($"{path}.set-aside-{n}")) n++;
            // The game has said why in its log; where it went is the name beside it.
            _disk.MoveAside(path, $"{path}.set-aside-{n}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Log($"kept game {path} cannot be set aside ({e.Message}): {why}");
        }
    }
}
