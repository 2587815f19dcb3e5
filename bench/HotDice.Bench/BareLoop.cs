using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;

/// <summary>
/// The yardstick of the host figures, the same loop as the shared anchor every figure is judged against: a bare
/// Raylib-cs loop in a window of the game's size (or the size given) that draws six dice and a label every frame at
/// SetTargetFPS(60), and nothing else. Same runtime, same window layer, same software renderer; everything the
/// game does beyond this is what its ratios show.
/// </summary>
internal static class BareLoop
{
    public static int Run(string[] args)
    {
        // "bare [frames] [WxH]": a window size gives a figure at another size an anchor of the same size.
        int? lastFrame = null;
        var (width, height) = (540, 960);
        foreach (var a in args.Skip(1))
        {
            if (int.TryParse(a, out var n)) lastFrame = n;
            else if (a.Split('x') is [var w, var h] && int.TryParse(w, out var wi) && int.TryParse(h, out var hi)) (width, height) = (wi, hi);
        }
        var start = Process.GetCurrentProcess().StartTime;
        bool stop = false;
        using var onTerm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => { c.Cancel = true; stop = true; });
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(width, height, "probe");
        Raylib.SetTargetFPS(60);
        for (int frame = 1; !Raylib.WindowShouldClose() && !stop && frame != lastFrame; frame++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(20, 90, 50, 255));
            for (int i = 0; i < 6; i++)
            {
                Raylib.DrawRectangleRounded(new Rectangle(40 + i * 80, 100, 70, 70), 0.2f, 8, Color.White);
                Raylib.DrawCircle(75 + i * 80, 135, 8, Color.Black);
            }
            Raylib.DrawText("ROUND 1", 100, 300, 40, Color.Yellow);
            Raylib.EndDrawing();
            if (frame == 1)
                Console.Error.WriteLine($"first frame drawn {(DateTime.Now - start).TotalMilliseconds:F0} ms after start");
        }
        Raylib.CloseWindow();
        return 0;
    }
}
