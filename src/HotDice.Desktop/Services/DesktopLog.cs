namespace HotDice.Desktop.Services;

/// <summary>
/// The game's debug log on the desktop: stderr when HOTDICE_DEBUG=1, else only the last lines in memory,
/// plus an optional file. Host notices (silent audio, a broken file) always reach stderr, one line each.
/// </summary>
public sealed class DesktopLog : HotDice.Platform.IDebugLog, IDisposable
{
    public const int KeptLines = 200;
    private readonly Queue<string> _recent = new();
    private readonly TextWriter _stderr;
    private readonly StreamWriter? _file;
    private readonly object _gate = new();

    public DesktopLog(bool echo, string? filePath = null, TextWriter? stderr = null)
    {
        Echo = echo;
        _stderr = stderr ?? Console.Error;
        if (filePath is not null)
        {
            try
            {
                var dir = Path.GetDirectoryName(Path.GetFullPath(filePath));
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                _file = new StreamWriter(new FileStream(filePath, FileMode.Append, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                _stderr.WriteLine($"Hot Dice cannot write its log to {filePath}: {e.Message}");
            }
        }
    }

    public static bool DebugRequested(Func<string, string?> env) => env("HOTDICE_DEBUG") == "1";

    public bool Echo { get; }

    public IReadOnlyList<string> Recent
    {
        get { lock (_gate) return [.. _recent]; }
    }

    public void Log(string line) => Write(line, Echo);

    /// <summary>A line the person running the game should see even without debug output.</summary>
    public void Notice(string line) => Write(line, toStderr: true);

    private void Write(string line, bool toStderr)
    {
        line = line.ReplaceLineEndings(" ");
        lock (_gate)
        {
            _recent.Enqueue(line);
            while (_recent.Count > KeptLines) _recent.Dequeue();
            if (toStderr) _stderr.WriteLine(line);
            _file?.WriteLine(line);
        }
    }

    public void Dispose() => _file?.Dispose();
}
