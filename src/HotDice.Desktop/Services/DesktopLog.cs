using HotDice.Desktop.Systems;
using System.Text;

namespace HotDice.Desktop.Services;

/// <summary>
/// The game's debug log on the desktop: stderr when HOTDICE_DEBUG=1, else only the last lines in memory,
/// plus an optional file. Host notices (silent audio, a broken file) always reach stderr, one line each.
/// A log is never worth the game: a line the file or stderr refuses (a full disk) is dropped, and said once
/// on the other one.
/// </summary>
public sealed class DesktopLog : IHostLog, IDisposable
{
    public const int KeptLines = 200;
    private readonly Queue<string> _recent = new();
    private readonly BestEffortWriter _stderr;
    private readonly string? _filePath;
    /// <summary>Unbuffered, a write a line: a line that does not fit is lost alone, never carried into the next.</summary>
    private readonly FileStream? _file;
    private readonly object _gate = new();
    private byte[] _lineBytes = new byte[256];
    private bool _toldFile, _toldStderr;

    public DesktopLog(bool echo, string? filePath = null, TextWriter? stderr = null)
    {
        Echo = echo;
        _stderr = BestEffortWriter.Over(stderr ?? Console.Error);
        if (filePath is not null)
        {
            try
            {
                var dir = Path.GetDirectoryName(Path.GetFullPath(filePath));
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                _file = new FileStream(filePath, FileMode.Append, FileAccess.Write, FileShare.Read, bufferSize: 0);
                _filePath = filePath;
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
            if (toStderr)
            {
                _stderr.WriteLine(line);
                if (_stderr.Failure is { } why && !_toldStderr)
                {
                    _toldStderr = true;
                    WriteFile($"Hot Dice cannot write to standard error ({why}); its lines are dropped.");
                }
            }
            WriteFile(line);
        }
    }

    private void WriteFile(string line)
    {
        if (_file is null) return;
        try
        {
            // One write a line, from a buffer kept for the next (the gate is held): logging allocates nothing.
            int n = Encoding.UTF8.GetByteCount(line) + 1;
            if (_lineBytes.Length < n) _lineBytes = new byte[Math.Max(n, 2 * _lineBytes.Length)];
            Encoding.UTF8.GetBytes(line, _lineBytes);
            _lineBytes[n - 1] = (byte)'\n';
            _file.Write(_lineBytes, 0, n);
        }
        catch (IOException e)
        {
            if (_toldFile) return;
            _toldFile = true;
            _stderr.WriteLine($"Hot Dice could not write its log to {_filePath} ({e.Message}); lines that do not fit are dropped.");
        }
    }

    public void Dispose()
    {
        try
        {
            _file?.Dispose();
        }
        catch (IOException) { }
    }
}
