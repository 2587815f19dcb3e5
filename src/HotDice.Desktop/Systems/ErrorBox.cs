using System.Runtime.InteropServices;
using System.Text;

namespace HotDice.Desktop.Systems;

/// <summary>
/// A Windows window program has no console: when it stops with an error and nothing reads its standard error
/// (started from Explorer), the lines it wrote there are shown in a message box instead of being lost. It passes
/// every write on to the real standard error and keeps the last lines.
/// </summary>
internal sealed class ErrorBox(TextWriter inner) : TextWriter
{
    private const int KeptLines = 12;
    private readonly Queue<string> _lines = new();
    private readonly StringBuilder _partial = new();
    private readonly object _gate = new();

    public override Encoding Encoding => inner.Encoding;

    /// <summary>
    /// Only a Windows program started with no standard error at all needs one: Explorer gives a window program
    /// none, while a terminal, a pipe or a file gives a handle that something reads.
    /// </summary>
    public static bool Wanted(HostSystem system)
    {
        if (system != HostSystem.Windows || !OperatingSystem.IsWindows()) return false;
        var handle = GetStdHandle(StandardError);
        return handle == 0 || handle == -1 || GetFileType(handle) == UnknownFileType;
    }

    private const int StandardError = -12;  // STD_ERROR_HANDLE
    private const uint UnknownFileType = 0; // FILE_TYPE_UNKNOWN

    public override void Write(char value)
    {
        lock (_gate)
        {
            if (value == '\n') Keep();
            else if (value != '\r') _partial.Append(value);
        }
        inner.Write(value);
    }

    public override void Write(string? value)
    {
        foreach (var c in value ?? "") Write(c);
    }

    public override void WriteLine(string? value)
    {
        Write(value);
        Write('\n');
    }

    public override void Flush() => inner.Flush();

    private void Keep()
    {
        _lines.Enqueue(_partial.ToString());
        _partial.Clear();
        while (_lines.Count > KeptLines) _lines.Dequeue();
    }

    /// <summary>What the box says: the lines written, the last ones if there were many.</summary>
    public string Text
    {
        get
        {
            lock (_gate)
                return string.Join('\n', _lines.Append(_partial.ToString()).Where(l => l.Length > 0));
        }
    }

    /// <summary>Shows the lines for a program that stops with <paramref name="exitCode"/>; nothing for a normal end.</summary>
    public void ShowIfFailed(int exitCode)
    {
        if (exitCode == 0 || !OperatingSystem.IsWindows()) return;
        var text = Text;
        if (text.Length == 0) text = $"Hot Dice stopped (exit code {exitCode}).";
        try { MessageBox(0, text, "Hot Dice", ErrorIcon); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    private const uint ErrorIcon = 0x10;  // MB_OK | MB_ICONERROR

    [DllImport("kernel32.dll")]
    private static extern nint GetStdHandle(int which);

    [DllImport("kernel32.dll")]
    private static extern uint GetFileType(nint handle);

    [DllImport("user32.dll", EntryPoint = "MessageBoxW", CharSet = CharSet.Unicode)]
    private static extern int MessageBox(nint owner, string text, string caption, uint type);
}
