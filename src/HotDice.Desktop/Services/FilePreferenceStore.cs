using System.Text;
using System.Text.Json;
using HotDice.Platform;

namespace HotDice.Desktop.Services;

/// <summary>
/// Int preferences kept in a small JSON object on disk. Every set rewrites the file atomically (temp file,
/// flushed to disk, then renamed over), so a crash or kill leaves either the old file or the new one.
/// </summary>
public sealed class FilePreferenceStore : IPreferenceStore
{
    public const string TempSuffix = ".tmp";
    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    private readonly DesktopLog? _log;

    public FilePreferenceStore(string path, DesktopLog? log = null)
    {
        Path = System.IO.Path.GetFullPath(path);
        _log = log;
        RemoveLeftoverTemps();
        Load();
    }

    public string Path { get; }

    /// <summary>Where the last unreadable file was moved, if one was.</summary>
    public string? SetAsidePath { get; private set; }

    public IReadOnlyDictionary<string, int> Values => _values;

    /// <summary>Lets tests stand in for the disk under the temp file, to fail a write part-way.</summary>
    internal Func<Stream, Stream>? WrapTempStream { get; set; }

    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) ? v : defaultValue;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        _values[key] = value;
        Save();
    }

    /// <summary>Writes the store as it stands. A disk error is logged; the values stay in memory.</summary>
    public void Save()
    {
        var temp = $"{Path}.{Environment.ProcessId}.{Guid.NewGuid():N}{TempSuffix}";
        try
        {
            var dir = System.IO.Path.GetDirectoryName(Path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var bytes = Serialize(_values);
            using (var file = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                var target = WrapTempStream?.Invoke(file) ?? file;
                target.Write(bytes);
                target.Flush();
                file.Flush(flushToDisk: true);
            }
            File.Move(temp, Path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log?.Notice($"Hot Dice could not save preferences to {Path}: {e.Message}");
            TryDelete(temp);
        }
    }

    internal static byte[] Serialize(IReadOnlyDictionary<string, int> values)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var (k, v) in values.OrderBy(p => p.Key, StringComparer.Ordinal)) w.WriteNumber(k, v);
            w.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    /// <summary>The values of a well-formed file; null for anything else (not an object, a non-int value, a repeated key).</summary>
    internal static Dictionary<string, int>? Parse(ReadOnlySpan<byte> bytes)
    {
        if (bytes.StartsWith("\uFEFF"u8)) bytes = bytes[3..];
        try
        {
            var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Disallow });
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) return null;
            var values = new Dictionary<string, int>(StringComparer.Ordinal);
            while (reader.Read())
            {
                if (reader.TokenType == JsonTokenType.EndObject)
                    return reader.Read() ? null : values;
                if (reader.TokenType != JsonTokenType.PropertyName) return null;
                var key = reader.GetString()!;
                if (!reader.Read() || reader.TokenType != JsonTokenType.Number || !reader.TryGetInt32(out var value)) return null;
                if (!values.TryAdd(key, value)) return null;
            }
            return null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private void Load()
    {
        byte[] bytes;
        try
        {
            if (!File.Exists(Path)) return;
            bytes = File.ReadAllBytes(Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log?.Notice($"Hot Dice could not read preferences at {Path} ({e.Message}); starting from defaults.");
            return;
        }
        if (Parse(bytes) is { } values)
        {
            foreach (var (k, v) in values) _values[k] = v;
            return;
        }
        SetAside();
    }

    private void SetAside()
    {
        for (int n = 1; n < 1000; n++)
        {
            var aside = $"{Path}.broken-{n}";
            if (File.Exists(aside)) continue;
            try
            {
                File.Move(Path, aside);
                SetAsidePath = aside;
                _log?.Notice($"Hot Dice preferences at {Path} could not be read; moved to {aside}, starting from defaults.");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _log?.Notice($"Hot Dice preferences at {Path} could not be read nor moved aside ({e.Message}); starting from defaults.");
            }
            return;
        }
        _log?.Notice($"Hot Dice preferences at {Path} could not be read; starting from defaults.");
    }

    /// <summary>A write that was killed half-way leaves its temp file; the real file was never touched.</summary>
    private void RemoveLeftoverTemps()
    {
        var dir = System.IO.Path.GetDirectoryName(Path);
        if (string.IsNullOrEmpty(dir) || !Directory.Exists(dir)) return;
        var prefix = System.IO.Path.GetFileName(Path) + ".";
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

    /// <summary>The file to use: --prefs, then HOTDICE_PREFS, then the XDG config folder, then ~/.config.</summary>
    public static string ResolvePath(string? commandLinePath, Func<string, string?> env)
    {
        if (!string.IsNullOrWhiteSpace(commandLinePath)) return commandLinePath;
        if (env("HOTDICE_PREFS") is { Length: > 0 } fromEnv) return fromEnv;
        var xdg = env("XDG_CONFIG_HOME");
        string configRoot;
        if (!string.IsNullOrEmpty(xdg) && System.IO.Path.IsPathRooted(xdg)) configRoot = xdg;
        else
        {
            var home = env("HOME");
            if (string.IsNullOrEmpty(home)) home = env("USERPROFILE");
            // No home at all (a bare service account): somewhere writable beats failing every save.
            if (string.IsNullOrEmpty(home)) home = System.IO.Path.GetTempPath();
            configRoot = System.IO.Path.Combine(home, ".config");
        }
        return System.IO.Path.Combine(configRoot, "HotDice", "preferences.json");
    }

    public override string ToString() => Encoding.UTF8.GetString(Serialize(_values));
}
