namespace HotDice.Desktop.Tests.Support;

/// <summary>The X display the window tests open their windows on, and the skips that say why there is none.</summary>
public static class Display
{
    public static string? Name => Environment.GetEnvironmentVariable("DISPLAY");

    public static void Require()
    {
        if (string.IsNullOrEmpty(Name)) Assert.Skip("No X display: DISPLAY is not set (run under Xvfb to test the real window).");
    }

    public static void RequireWindow(ProcessResult r)
    {
        if (r.ExitCode == 1 && r.Stderr.Contains("needs a graphical display"))
            Assert.Skip($"The host could not open a window on DISPLAY={Name}: {r.Stderr.Trim()}");
    }
}
