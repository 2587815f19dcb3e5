using System.Diagnostics;
using System.Text;

namespace HotDice.Desktop.Rendering;

/// <summary>
/// What the renderer had to make in the current frame (a picture painted or uploaded, a font atlas rasterised or
/// uploaded) and how long each took, for the debug log's account of a slow frame. Nothing is written in a frame
/// that makes nothing, so a steady frame allocates nothing here.
/// </summary>
public sealed class FirstUses
{
    private readonly StringBuilder _line = new();
    private long _started;

    /// <summary>Marks the start of one piece of work; <see cref="End"/> names it.</summary>
    public void Begin() => _started = Stopwatch.GetTimestamp();

    public void End(string what)
    {
        double ms = Stopwatch.GetElapsedTime(_started).TotalMilliseconds;
        if (_line.Length > 0) _line.Append(", ");
        _line.Append(what).Append(' ').Append(ms.ToString("F1", System.Globalization.CultureInfo.InvariantCulture)).Append(" ms");
    }

    public bool Any => _line.Length > 0;

    /// <summary>This frame's account ("picture 'dice4' painted and uploaded 3.1 ms, atlas bold 64 rasterised 22.0 ms"), then cleared.</summary>
    public string Take()
    {
        var s = _line.ToString();
        _line.Clear();
        return s;
    }

    /// <summary>Forgets this frame's account without reading it.</summary>
    public void Clear() => _line.Clear();
}
