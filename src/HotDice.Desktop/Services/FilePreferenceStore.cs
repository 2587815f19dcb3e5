using System.Text;
using System.Text.Json;
using HotDice.Desktop.Systems;
using HotDice.Platform;

namespace HotDice.Desktop.Services;

/// <summary>
/// Int preferences kept in a small JSON object on disk, shared by every window of the game that uses the file.
/// Reads come from memory. A write changes only the keys this store set, on top of what is on disk at that
/// moment: under a lock (a sidecar file, so two writers never interleave) it reads the file, applies its changes
/// to what it found (a value set, a record raised, a count added to) and replaces the file atomically (temp file
/// flushed to disk, then renamed over), so a crash or a kill leaves either the old file or the new one, another
/// window's keys survive, and memory then holds what the disk holds. A path that is a symbolic link stays one:
/// the file at the end of the link is the one replaced.
/// A value that is not a 32-bit whole number (a fraction, text, null) keeps its key's default, is named in the
/// log once and stays in the file as it was until the game sets that key; every other value is used. A regular
/// file that does not parse as a JSON object is moved aside as .broken-N; what cannot be moved is left alone
/// and never written over, and the game runs on defaults. Anything that is not a regular file (a device, a
/// FIFO, a folder) is never renamed nor replaced: the game plays on without saving.
/// </summary>
public sealed class FilePreferenceStore : IPreferenceStore
{
    public const string TempSuffix = ".tmp";
    public const string LockSuffix = ".lock";
    /// <summary>A preference file is a few hundred bytes; anything far bigger is not one (and is not read whole).</summary>
    public const int MaxFileBytes = 1 << 20;
    /// <summary>How long a write waits for another window's write; past that it goes ahead, which beats losing it.</summary>
    public static readonly TimeSpan LockWait = TimeSpan.FromSeconds(2);

    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    /// <summary>Keys whose value the game cannot use, already named in the log.</summary>
    private readonly HashSet<string> _toldUnusable = new(StringComparer.Ordinal);
    /// <summary>Keys given twice in the file, already named in the log.</summary>
    private readonly HashSet<string> _toldRepeated = new(StringComparer.Ordinal);
    /// <summary>Changes made here that are not yet on disk (a write failed), in order: the next write carries them too.</summary>
    private readonly List<Change> _pending = [];
    private readonly DesktopLog? _log;
    private readonly PreferenceDisk _disk;
    private bool _tempsSwept;
    private bool _toldBlocked;

    public FilePreferenceStore(string path, DesktopLog? log = null) : this(path, log, PreferenceDisk.Real) { }

    internal FilePreferenceStore(string path, DesktopLog? log, PreferenceDisk disk)
    {
        Path = System.IO.Path.GetFullPath(path);
        _log = log;
        _disk = disk;
        Load();
    }

    public string Path { get; }

    /// <summary>Beside the file a write replaces, so windows reaching it through a link and directly share one lock.</summary>
    internal static string LockPathOf(string target) => target + LockSuffix;

    /// <summary>Where the last unreadable file was moved, if one was.</summary>
    public string? SetAsidePath { get; private set; }

    /// <summary>True while something that cannot be read and may not be moved sits at the path (an unreadable file that will not move, a device): nothing is written over it.</summary>
    public bool Blocked { get; private set; }

    public IReadOnlyDictionary<string, int> Values => _values;

    /// <summary>Lets tests stand in for the disk under the temp file, to fail a write part-way.</summary>
    internal Func<Stream, Stream>? WrapTempStream { get; set; }

    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) ? v : defaultValue;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        // A value set replaces whatever this store still owed the disk for the key.
        _pending.RemoveAll(c => c.Key == key);
        Write(new Change(key, ChangeKind.Set, value));
    }

    public bool SetMax(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        var (before, after) = Write(new Change(key, ChangeKind.Max, value));
        return after > before;
    }

    public int Increment(string key, int delta = 1)
    {
        ArgumentNullException.ThrowIfNull(key);
        return Write(new Change(key, ChangeKind.Add, delta)).After;
    }

    private enum ChangeKind { Set, Max, Add }

    private readonly record struct Change(string Key, ChangeKind Kind, int Value)
    {
        /// <summary>Applies the change to <paramref name="values"/>; the key's value before and after (0 for a key not there).</summary>
        public (int Before, int After) ApplyTo(Dictionary<string, int> values)
        {
            bool had = values.TryGetValue(Key, out int before);
            int after = Kind switch
            {
                ChangeKind.Set => Value,
                ChangeKind.Max => Math.Max(before, Value),
                _ => (int)Math.Clamp((long)before + Value, int.MinValue, int.MaxValue),
            };
            if (had || after != before || Kind == ChangeKind.Set) values[Key] = after;
            return (before, after);
        }
    }

    /// <summary>
    /// Makes the change in memory at once and on disk over what the file holds now. The key's value before and
    /// after, as found on disk when the write went through, else as this window knew it.
    /// </summary>
    private (int Before, int After) Write(Change change)
    {
        var known = change.ApplyTo(_values);
        _pending.Add(change);
        return SaveChanges() ?? known;
    }

    /// <summary>
    /// Writes the changes made here (and not yet written) over what the file holds now. A disk error is logged;
    /// the values stay in memory and the changes go with the next write.
    /// </summary>
    public void Save() => SaveChanges(unlockedIfNeeded: true);

    /// <summary>At exit: writes the changes still owed the disk, if any (their lock was held too long by another window).</summary>
    public void SaveOwed()
    {
        if (_pending.Count > 0) SaveChanges(unlockedIfNeeded: true);
    }

    /// <summary>What the last change did on disk; null when nothing was written.</summary>
    private (int Before, int After)? SaveChanges(bool unlockedIfNeeded = false)
    {
        if (TrustedTarget() is not { } target) return null;
        var temp = $"{target}.{Environment.ProcessId}.{Guid.NewGuid():N}{TempSuffix}";
        // Looked at before anything is made beside it: nothing goes next to a device given as the file.
        if (_disk.NotAFile(target) is { } kind)
        {
            Blocked = true;
            Tell(NotAFileNotice($"it is {kind}, not a regular file"));
            return null;
        }
        try
        {
            var dir = System.IO.Path.GetDirectoryName(target)!;
            Directory.CreateDirectory(dir);
            using var held = FileLock.Take(LockPathOf(target), LockWait, _log, followLink: !_disk.OthersMayWrite(dir));
            // A file written now without the lock could lose another window's counts: this window's changes stay
            // in memory and go with its next write, or its last one at exit.
            if (held.TimedOut && !unlockedIfNeeded) return null;
            if (!_tempsSwept)
            {
                // Only under the lock: another window's temp file may be a write in progress.
                RemoveLeftoverTemps(target);
                _tempsSwept = true;
            }
            var disk = Read(target);
            if (disk.Problem is not null && (disk.NotAFile || !SetAside(target, disk.Problem)))
            {
                if (disk.NotAFile) Tell(NotAFileNotice(disk.Problem));
                Blocked = true;
                return null;
            }
            Blocked = false;
            var merged = disk.File?.Values ?? new Dictionary<string, int>(StringComparer.Ordinal);
            (int, int)? last = null;
            foreach (var change in _pending) last = change.ApplyTo(merged);
            var bytes = Serialize(merged, disk.File?.Unusable);
            using (var file = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                var stream = WrapTempStream?.Invoke(file) ?? file;
                stream.Write(bytes);
                stream.Flush();
                file.Flush(flushToDisk: true);
            }
            File.Move(temp, target, overwrite: true);
            _disk.SyncDirectory(dir);
            _pending.Clear();
            // What other windows wrote is seen from now on too.
            foreach (var (k, v) in merged) _values[k] = v;
            if (disk.File is { } read) TellUnusable(read);
            return last;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log?.Notice($"Hot Dice could not save preferences to {Path}: {e.Message}");
            TryDelete(temp);
            return null;
        }
    }

    /// <summary>
    /// The file a write replaces: the path itself, or the end of its chain of symbolic links (a dangling link's
    /// missing target included), so a preference file kept in another folder through a link stays linked. A link
    /// that lies in a folder other users may write is not followed (Refused says why): whoever planted it chose
    /// where the game's writes would land.
    /// </summary>
    private static (string Target, string? Refused) FinalTarget(string path, PreferenceDisk disk)
    {
        var current = path;
        try
        {
            for (int hops = 0; hops < 40; hops++)
            {
                if (new FileInfo(current).LinkTarget is not { } next) return (current, null);
                var folder = System.IO.Path.GetDirectoryName(current)!;
                if (disk.OthersMayWrite(folder)) return (current, $"it is a link in {folder}, a folder other users may write to");
                current = System.IO.Path.GetFullPath(next, folder);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        // A loop of links: what sits at the path is what is there, and it is set aside like any unreadable file.
        return (path, null);
    }

    /// <summary>The target, or null with the one-line notice said when a link to it may not be followed.</summary>
    private string? TrustedTarget()
    {
        var (target, refused) = FinalTarget(Path, _disk);
        if (refused is null) return target;
        Blocked = true;
        Tell(NotAFileNotice(refused));
        return null;
    }

    /// <param name="unusable">Values read that the game cannot use, written back as they were unless the key now has a number.</param>
    internal static byte[] Serialize(IReadOnlyDictionary<string, int> values, IReadOnlyDictionary<string, byte[]>? unusable = null)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            var keys = values.Keys.Concat(unusable?.Keys.Where(k => !values.ContainsKey(k)) ?? []);
            foreach (var k in keys.Order(StringComparer.Ordinal))
            {
                if (values.TryGetValue(k, out var v)) w.WriteNumber(k, v);
                else
                {
                    w.WritePropertyName(k);
                    w.WriteRawValue(unusable![k]);
                }
            }
            w.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    /// <summary>A file that parsed: the values the game can use, and the raw JSON of those it cannot.</summary>
    /// <param name="Repeated">Keys given more than once, the last of which counts (as JSON readers commonly take it).</param>
    internal sealed record ParsedFile(Dictionary<string, int> Values, Dictionary<string, byte[]> Unusable, HashSet<string> Repeated);

    /// <summary>The whole-number values of a well-formed file; null when it does not parse.</summary>
    internal static Dictionary<string, int>? Parse(ReadOnlySpan<byte> bytes) => ParseFile(bytes)?.Values;

    /// <summary>
    /// A JSON object: its whole-number values, and every other value kept aside as written; of a key given twice
    /// the last. Null for anything that is not such an object (not JSON, not an object, something after it).
    /// </summary>
    internal static ParsedFile? ParseFile(ReadOnlySpan<byte> bytes)
    {
        if (bytes.StartsWith("\uFEFF"u8)) bytes = bytes[3..];
        try
        {
            var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Disallow });
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) return null;
            var file = new ParsedFile(new Dictionary<string, int>(StringComparer.Ordinal), new Dictionary<string, byte[]>(StringComparer.Ordinal),
                new HashSet<string>(StringComparer.Ordinal));
            while (reader.Read())
            {
                if (reader.TokenType == JsonTokenType.EndObject)
                    return reader.Read() ? null : file;
                if (reader.TokenType != JsonTokenType.PropertyName) return null;
                var key = reader.GetString()!;
                if (!reader.Read()) return null;
                if (file.Values.Remove(key) | file.Unusable.Remove(key)) file.Repeated.Add(key);
                if (reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out var value))
                {
                    file.Values[key] = value;
                    continue;
                }
                long start = reader.TokenStartIndex;
                // The whole document is in hand, so an array or object is skipped to its end.
                reader.Skip();
                file.Unusable[key] = bytes[(int)start..(int)reader.BytesConsumed].ToArray();
            }
            return null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>
    /// What the path holds now: its values, nothing at all (both null), or why it cannot be read; NotAFile when
    /// what is there is no regular file, which is never moved nor written over.
    /// </summary>
    private readonly record struct DiskState(ParsedFile? File, string? Problem, bool NotAFile = false);

    private DiskState Read(string target)
    {
        byte[] bytes;
        try
        {
            bytes = _disk.ReadAtMost(target, MaxFileBytes + 1);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return default;
        }
        catch (NotARegularFileException e)
        {
            return new DiskState(null, e.Message, NotAFile: true);
        }
        catch (UnauthorizedAccessException e)
        {
            return new DiskState(null, $"it may not be read: {e.Message}");
        }
        catch (IOException e)
        {
            return new DiskState(null, e.Message);
        }
        if (bytes.Length > MaxFileBytes) return new DiskState(null, $"it is larger than {MaxFileBytes} bytes");
        return ParseFile(bytes) is { } file ? new DiskState(file, null) : new DiskState(null, "it is not a JSON object");
    }

    private string NotAFileNotice(string problem) =>
        $"Hot Dice preferences at {Path} cannot be used ({problem}); playing on without saving, and leaving it as it is.";

    private void Load()
    {
        if (TrustedTarget() is not { } target) return;
        var disk = _disk.NotAFile(target) is { } kind ? new DiskState(null, $"it is {kind}, not a regular file", NotAFile: true) : Read(target);
        if (disk.NotAFile)
        {
            Blocked = true;
            Tell(NotAFileNotice(disk.Problem!));
        }
        else if (disk.Problem is not null)
        {
            try
            {
                // Under the lock, and looked at again: another window may have just put a good file there.
                using var held = Directory.Exists(System.IO.Path.GetDirectoryName(target)) ? FileLock.Take(LockPathOf(target), LockWait, _log) : null;
                disk = Read(target);
                if (disk.NotAFile)
                {
                    Blocked = true;
                    Tell(NotAFileNotice(disk.Problem!));
                }
                else if (disk.Problem is not null) Blocked = !SetAside(target, disk.Problem);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Blocked = true;
                Tell($"Hot Dice preferences at {Path} could not be read ({disk.Problem}) nor moved aside ({e.Message}); starting from defaults and leaving the file as it is.");
            }
        }
        if (disk.File is not { } file) return;
        foreach (var (k, v) in file.Values) _values[k] = v;
        TellUnusable(file);
    }

    /// <summary>Names each value the game cannot use, once a run.</summary>
    private void TellUnusable(ParsedFile file)
    {
        foreach (var (key, raw) in file.Unusable.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            if (!_toldUnusable.Add(key)) continue;
            var shown = Encoding.UTF8.GetString(raw);
            if (shown.Length > 40) shown = shown[..40] + "...";
            _log?.Notice($"Hot Dice preferences at {Path}: \"{Printable(key)}\" holds {Printable(shown)}, not a whole number; it keeps its default.");
        }
        foreach (var key in file.Repeated.Order(StringComparer.Ordinal))
            if (_toldRepeated.Add(key))
                _log?.Notice($"Hot Dice preferences at {Path}: \"{Printable(key)}\" is given more than once; the last one counts.");
    }

    private static string Printable(string s) => new([.. s.Take(80).Select(c => char.IsControl(c) ? '?' : c)]);

    /// <summary>Moves what is at the target to the first free .broken-N beside it; false when it cannot be moved.</summary>
    private bool SetAside(string target, string problem)
    {
        for (int n = 1; n < 1000; n++)
        {
            var aside = $"{target}.broken-{n}";
            if (_disk.Exists(aside)) continue;
            try
            {
                _disk.MoveAside(target, aside);
                SetAsidePath = aside;
                _toldBlocked = false;
                _log?.Notice($"Hot Dice preferences at {Path} could not be read ({problem}); moved to {aside}, starting from defaults.");
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Tell($"Hot Dice preferences at {Path} could not be read ({problem}) nor moved aside ({e.Message}); starting from defaults and leaving the file as it is.");
                return false;
            }
        }
        Tell($"Hot Dice preferences at {Path} could not be read ({problem}) and 999 files are set aside already; starting from defaults and leaving the file as it is.");
        return false;
    }

    /// <summary>The notice about a file that stays in the way, once, not at every write.</summary>
    private void Tell(string notice)
    {
        if (_toldBlocked) return;
        _toldBlocked = true;
        _log?.Notice(notice);
    }

    /// <summary>A write that was killed half-way leaves its temp file; the real file was never touched.</summary>
    private static void RemoveLeftoverTemps(string target)
    {
        var dir = System.IO.Path.GetDirectoryName(target);
        if (string.IsNullOrEmpty(dir) || !Directory.Exists(dir)) return;
        var prefix = System.IO.Path.GetFileName(target) + ".";
        try
        {
            foreach (var f in Directory.EnumerateFiles(dir, prefix + "*" + TempSuffix)) TryDelete(f);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private static void TryDelete(string file)
    {
        try { File.Delete(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>
    /// The file to use on this system: --prefs, then HOTDICE_PREFS, then the system's own folder (see
    /// <see cref="PreferencePlace"/>); null when there is no home folder to keep it in.
    /// </summary>
    public static string? ResolvePath(string? commandLinePath, Func<string, string?> env) =>
        PreferencePlace.Resolve(HostSystems.Current, commandLinePath, env).Path;

    public override string ToString() => Encoding.UTF8.GetString(Serialize(_values));
}
