using HotDice.Strategy;
using System.Diagnostics;
using HotDice;
using HotDice.Modes.Single;
using HotDice.Platform;
using HotDice.Rules;
using HotDice.Scenes;
using HotDice.Shell;

// A small harness, never run as a test: how long the hot paths take and what they allocate.
// Run: dotnet run -c Release --project bench/HotDice.Bench          (the game library)
//      dotnet run -c Release --project bench/HotDice.Bench -- host  (the desktop program beside a bare loop, needs DISPLAY)
//      dotnet run -c Release --project bench/HotDice.Bench -- bare [frames] [WxH]  (the bare loop alone, at 540x960 or the size given)
//      dotnet run -c Release --project bench/HotDice.Bench -- host long 600  (the longest frame in ten minutes of play)
//      dotnet run -c Release --project bench/HotDice.Bench -- history (a drawn frame's cost at 10 and 1000 history lines)
//      dotnet run -c Release --project bench/HotDice.Bench -- games (whole headless games by the computer's policy)
//      dotnet run -c Release --project bench/HotDice.Bench -- rule-sets (each rule set's tables: time on one core, states, exact figures)

if (args is ["host", ..])
{
    HostBench.Run(args);
    return;
}
if (args is ["bare", ..])
{
    BareLoop.Run(args);
    return;
}
if (args is ["wavsteps", var wav, ..])
{
    Environment.Exit(WavSteps.Run(wav, WavSteps.ParseThreshold(args.Length > 2 ? args[2] : null)));
}
if (args is ["history", ..])
{
    HistoryBench.Run();
    return;
}
if (args is ["games", ..])
{
    GamesBench.Run(seconds: 5, threads: 8);
    return;
}

if (args is ["classic-turns" or "coach-board" or "coach-solo" or "coach-time" or "solo-table" or "classic-reply-table" or "coach-exact", ..]) { Environment.ExitCode = CoachBench.Run(args); return; }
if (args is ["rule-sets", ..]) { Environment.ExitCode = RuleSetBench.Run(args); return; }
if (args is ["expert-board", ..]) { Environment.ExitCode = ExpertBoardBench.Run(args); return; }
if (args.Length > 0 && args[0].StartsWith("expert")) { Environment.ExitCode = ExpertBench.Run(args); return; }

Measure("Scoring.Score, six dice", 2_000_000, () => Scoring.Score(Sorted)).Print();

// The board's own lists are reused; what is left is the 63 candidate lists it keeps.
List<List<int>> combinations = new(64);
List<int> combinationScores = new(64);
List<bool> combinationValid = new(64);
Measure("computer's choice, six dice (evaluate + choose + dice to press)", 200_000, () =>
{
    AiChoice.GetAIDiceCombination(Sorted, combinations, combinationScores, combinationValid);
    var k = AiChoice.ChooseCombination(combinationScores, combinationValid);
    AiChoice.DiceToPress(Sorted, combinations[k]);
}).Print();

var game = HotDiceApp.Create(new GameServices { Random = new SeededRandom(7) }, loadFirstScene: false);
game.LoadSceneNow(SceneNames.Game);
game.Step(1f / 60);
var board = game.Require("dices").Require<DiceRoll>();
game.Click(game.Require("rollbtn"));
for (int i = 0; i < 90; i++) game.Step(1f / 60);
foreach (var die in board.dices)
    if (die.ActiveInHierarchy) { game.Click(die); break; }
Measure("frame with a roll on the table (fixed ticks + update)", 200_000, () => game.Step(1f / 60)).Print();
var list = new List<DrawItem>(512);
Measure("draw list of the game scene", 200_000, () => game.BuildDrawList(list)).Print();
Console.WriteLine($"  draw items: {list.Count}");

var sw = Stopwatch.StartNew();
for (int i = 0; i < 50; i++)
{
    var g = HotDiceApp.Create(new GameServices { Random = new SeededRandom(i) }, loadFirstScene: false);
    g.LoadSceneNow(SceneNames.Game);
    g.Step(1f / 60);
}
Console.WriteLine($"game scene load: {sw.Elapsed.TotalMilliseconds / 50:F2} ms each");

static Result Measure(string name, int iterations, Action action)
{
    for (int i = 0; i < iterations / 10; i++) action();
    long before = GC.GetAllocatedBytesForCurrentThread();
    var sw = Stopwatch.StartNew();
    for (int i = 0; i < iterations; i++) action();
    sw.Stop();
    long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
    return new Result(name, sw.Elapsed.TotalNanoseconds / iterations, (double)bytes / iterations);
}

internal sealed record Result(string Name, double NanosPerCall, double BytesPerCall)
{
    public void Print() => Console.WriteLine($"{Name}: {NanosPerCall:F0} ns, {BytesPerCall:F1} B allocated per call");
}

internal static partial class Program
{
    private static readonly int[] Sorted = [1, 2, 2, 3, 4, 5];
}
