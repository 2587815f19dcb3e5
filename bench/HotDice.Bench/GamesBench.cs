/*
 * Times complete headless games and prints the rates. Run warms up, has Play measure one thread
 * and then several, and sets the speed-up beside that of Arithmetic. Each worker in Play builds
 * its own game and player, waits at a shared barrier, then steps frames until its time is up.
 * Workers share only the result arrays, which are summed after the joins.
 */
using System.Diagnostics;
using HotDice;
using HotDice.Desktop;
using HotDice.Platform;
using HotDice.Scenes;
using HotDice.Shell;

/// <summary>
/// Whole single-player games, headless, played by the computer's policy on the real board: games per second on
/// one core, then on several threads (one game each), beside a loop of pure arithmetic on as many threads,
/// which shows how far this machine scales at best.
/// </summary>
internal static class GamesBench
{
    /// <summary>
    /// Game time per step. Nothing waits for real time, so the frame limit below, 216,000 steps, is
    /// one hour of game time.
    /// </summary>
    private const float Frame = 1f / 60;
    /// <summary>A game that has not ended in this much game time is stuck, and the figure would lie.</summary>
    private const int MaxFramesPerGame = 60 * 60 * 60;

    private sealed class NoLog : IDebugLog
    {
        public void Log(string line) { }
    }

    private sealed class NoAudio : IAudioOutput
    {
        public void Play(AudioSource source) { }
        public void Stop(AudioSource source) { }
        public bool IsPlaying(AudioSource source) => false;
        public void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale) { }
    }

    public static void Run(double seconds, int threads)
    {
        _ = GameAssets.Instance;
        Play(1, 0.5, seed: 1000); // warm-up: the JIT's tiers, the shared pictures and sounds
        var one = Play(1, seconds, seed: 1);
        Console.WriteLine($"games, one thread:        {one.PerSecond,8:F0} games/s ({one.Games} games, {one.BytesPerGame / 1024:F0} KB allocated a game, {one.FramesPerGame:F0} frames a game)");
        var many = Play(threads, seconds, seed: 1);
        var arithmetic1 = Arithmetic(1, seconds / 2);
        var arithmeticN = Arithmetic(threads, seconds / 2);
        Console.WriteLine($"games, {threads} threads:        {many.PerSecond,8:F0} games/s, {many.PerSecond / one.PerSecond:F1}x one thread " +
            $"(pure arithmetic: {arithmeticN / arithmetic1:F1}x); {many.BytesPerGame / 1024:F0} KB allocated a game");
    }

    private readonly record struct Figures(int Games, double PerSecond, double BytesPerGame, double FramesPerGame);

    private static Figures Play(int threads, double seconds, int seed)
    {
        // Each worker writes only its own index and the sums wait for Join, so no lock is needed.
        var games = new int[threads];
        var frames = new long[threads];
        var bytes = new long[threads];
        // The extra participant is the calling thread, so timing starts only when all games are
        // loaded.
        using var start = new Barrier(threads + 1);
        var workers = new Thread[threads];
        for (int t = 0; t < threads; t++)
        {
            // The closures would share the loop's t and could see a later value; this copy fixes
            // the index.
            int me = t;
            workers[t] = new Thread(() =>
            {
                var game = HotDiceApp.Create(new GameServices { Random = new SeededRandom(seed + me), Log = new NoLog(), Audio = new NoAudio() },
                    loadFirstScene: false);
                var player = new AutoPlayer();
                game.LoadSceneNow(SceneNames.Game);
                start.SignalAndWait();
                // The counter is per thread, so it must be read on the worker; reading it here
                // leaves out the scene load.
                long before = GC.GetAllocatedBytesForCurrentThread();
                var clock = Stopwatch.StartNew();
                int inGame = 0;
                while (clock.Elapsed.TotalSeconds < seconds)
                {
                    player.Act(game);
                    game.Step(Frame);
                    frames[me]++;
                    // A stuck game is reported and restarted but not counted as finished.
                    if (player.AtGameOver || ++inGame > MaxFramesPerGame)
                    {
                        if (player.AtGameOver) games[me]++;
                        else Console.WriteLine($"  a game on thread {me} did not end in {MaxFramesPerGame} frames");
                        player.Restart(game);
                        inGame = 0;
                    }
                }
                bytes[me] = GC.GetAllocatedBytesForCurrentThread() - before;
            }) { IsBackground = true };
            workers[t].Start();
        }
        start.SignalAndWait();
        var wall = Stopwatch.StartNew();
        foreach (var w in workers) w.Join();
        double elapsed = wall.Elapsed.TotalSeconds;
        int total = games.Sum();
        // A game cut off by the clock adds its frames and bytes but not to the total; Max avoids
        // dividing by zero when none finished.
        return new Figures(total, total / elapsed, (double)bytes.Sum() / Math.Max(1, total), (double)frames.Sum() / Math.Max(1, total));
    }

    /// <summary>Integer mixing that touches no memory: the machine's own scaling, without the game's.</summary>
    private static double Arithmetic(int threads, double seconds)
    {
        var counts = new long[threads];
        var workers = Enumerable.Range(0, threads).Select(me => new Thread(() =>
        {
            var clock = Stopwatch.StartNew();
            ulong x = (ulong)me + 1;
            long n = 0;
            while (clock.Elapsed.TotalSeconds < seconds)
            {
                // Each x depends on the last, so the steps run in sequence; 100,000 of them per
                // clock check make the check's cost negligible.
                for (int i = 0; i < 100_000; i++) x = x * 6364136223846793005UL + 1442695040888963407UL ^ (x >> 29);
                n++;
            }
            // Adding the low bit uses x, so the JIT cannot drop the loop; it changes the count by
            // at most 1.
            counts[me] = n + (long)(x & 1);
        })).ToArray();
        foreach (var w in workers) w.Start();
        foreach (var w in workers) w.Join();
        // Blocks per second; Run uses only the ratio of two results, so the unit cancels.
        return counts.Sum() / seconds;
    }
}
