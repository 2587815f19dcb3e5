using System.Diagnostics;

namespace HotDice.Desktop;

/// <summary>Where start-up time goes, for the debug log: each phase from the end of the one before.</summary>
internal sealed class StartupTimer
{
    private readonly DateTime _processStart = Process.GetCurrentProcess().StartTime;
    private readonly List<(string Phase, double Ms)> _phases = [];
    private double _last;

    public double TotalMs => (DateTime.Now - _processStart).TotalMilliseconds;

    public void Mark(string phase)
    {
        double now = TotalMs;
        _phases.Add((phase, now - _last));
        _last = now;
    }

    public override string ToString() => string.Join(", ", _phases.Select(p => $"{p.Phase} {p.Ms:F0} ms"));
}
