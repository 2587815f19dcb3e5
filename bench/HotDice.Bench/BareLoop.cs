using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

/// <summary>
/// The yardstick of the host figures: a bare Raylib-cs loop in a window of the game's size that draws six
/// dice and a label at 60 frames a second, every frame, and nothing else. Same runtime, same window layer,
/// same software renderer; everything the game does beyond this is what its ratios show.
/// </summary>
internal static class BareLoop
{
    public static int Run(string[] args)
    {
        int? lastFrame = args.Length > 1 && int.TryParse(args[1], out var n) ? n : null;
        var start = Process.GetCurrentProcess().StartTime;
        bool stop = false;
        using var onTerm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => { c.Cancel = true; stop = true; });
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(540, 960, "bare loop");
        Raylib.SetTargetFPS(60);
        var ivory = new Color(250, 246, 236, 255);
        var felt = new Color(28, 96, 60, 255);
        var ink = new Color(30, 30, 34, 255);
        for (int frame = 1; !Raylib.WindowShouldClose() && !stop && frame != lastFrame; frame++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(felt);
            for (int d = 0; d < 6; d++)
            {
                var box = new Rectangle(40 + (d % 3) * 160, 300 + (d / 3) * 160, 130, 130);
                Raylib.DrawRectangleRounded(box, 0.2f, 8, ivory);
                int face = d + 1;
                foreach (var (px, py) in Pips(face))
                    Raylib.DrawCircleV(new Vector2(box.X + px * box.Width, box.Y + py * box.Height), 11, ink);
            }
            Raylib.DrawText("ROUND SCORE 350", 40, 700, 40, ivory);
            Raylib.EndDrawing();
            if (frame == 1)
                Console.Error.WriteLine($"first frame drawn {(DateTime.Now - start).TotalMilliseconds:F0} ms after start");
        }
        Raylib.CloseWindow();
        return 0;
    }

    private static IEnumerable<(float, float)> Pips(int face)
    {
        const float a = 0.25f, m = 0.5f, b = 0.75f;
        if (face % 2 == 1) yield return (m, m);
        if (face >= 2) { yield return (a, a); yield return (b, b); }
        if (face >= 4) { yield return (b, a); yield return (a, b); }
        if (face == 6) { yield return (a, m); yield return (b, m); }
    }
}
