using System.Diagnostics;
using HotDice;
using HotDice.Desktop.Rendering;
using HotDice.Modes.Single;
using HotDice.Platform;
using HotDice.Shell;
using Raylib_cs;

/// <summary>
/// What one drawn frame of the game screen costs with a short history and with a very long one: the lines
/// scrolled out of view must cost nothing to draw. Runs the host's renderer in a window of its own.
/// </summary>
internal static class HistoryBench
{
    private const int Frames = 300;

    public static void Run()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("the history figure needs a display (DISPLAY is not set; start Xvfb)");
            return;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        Raylib.InitWindow(540, 960, "history bench");
        var fonts = FontSet.FromFontconfig();
        var renderer = new CanvasRenderer(fonts);
        foreach (int lines in new[] { 10, 1000, 10, 1000 })
        {
            var (draw, list) = Measure(renderer, lines);
            Console.WriteLine($"drawn frame of the game screen, {lines,4} history lines: {draw:F2} ms (draw list {list:F3} ms)");
        }
        // Textures and fonts go while their window is still open.
        renderer.Dispose();
        fonts.Dispose();
        Raylib.CloseWindow();
    }

    private static (double DrawMs, double ListMs) Measure(CanvasRenderer renderer, int lines)
    {
        var game = HotDiceApp.Create(new GameServices { Random = new SeededRandom(3) }, loadFirstScene: false);
        game.LoadSceneNow(SceneNames.Game);
        game.Step(1f / 60);
        var board = game.Require("dices").Require<DiceRoll>();
        using (game.Enter())
        {
            float step = game.Services.Platform.ScreenHeight * 50 / 2400;
            for (int i = 0; i < lines; i++) board.history.Spawn(game, i + 1, step).Text = ((i % 20) * 50).ToString();
            board.history.ScrollToNewest();
        }
        for (int i = 0; i < 30; i++) game.Step(1f / 60);
        var items = new List<DrawItem>(4096);
        var listClock = new Stopwatch();
        var drawClock = new Stopwatch();
        for (int f = 0; f < Frames + 30; f++)
        {
            if (f == 30) { listClock.Reset(); drawClock.Reset(); }
            listClock.Start();
            game.BuildDrawList(items);
            listClock.Stop();
            drawClock.Start();
            Raylib.BeginDrawing();
            renderer.Draw(game, items, 540, 960);
            Raylib.EndDrawing();
            drawClock.Stop();
        }
        return (drawClock.Elapsed.TotalMilliseconds / Frames, listClock.Elapsed.TotalMilliseconds / Frames);
    }
}
