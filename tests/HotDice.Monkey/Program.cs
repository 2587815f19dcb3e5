using System.Diagnostics;
using HotDice.Monkey;

// The monkey's long run: `dotnet run -c Release --project tests/HotDice.Monkey -- [steps] [first seed] [seeds]`.
long steps = args.Length > 0 ? long.Parse(args[0]) : 1_000_000;
int firstSeed = args.Length > 1 ? int.Parse(args[1]) : 1;
int seeds = args.Length > 2 ? int.Parse(args[2]) : Environment.ProcessorCount;

var perSeed = Math.Max(1, steps / seeds);
var watch = Stopwatch.StartNew();
var outcomes = new MonkeyOutcome[seeds];
var visits = new Dictionary<string, int>[seeds];
Parallel.For(0, seeds, i =>
{
    var monkey = new MonkeyPlayer(firstSeed + i);
    outcomes[i] = monkey.Run(perSeed);
    visits[i] = monkey.Visits;
});
watch.Stop();

long total = outcomes.Sum(o => o.Steps);
foreach (var o in outcomes) Console.WriteLine(o);
Console.WriteLine($"{total} steps over {seeds} seeds in {watch.Elapsed.TotalSeconds:0.0} s: {total / watch.Elapsed.TotalSeconds:0} steps/s, " +
                  $"{outcomes.Sum(o => o.Frames)} frames, {outcomes.Sum(o => o.GamesOver)} games over");
var scenes = visits.SelectMany(v => v).GroupBy(p => p.Key).Select(g => $"{g.Key} {g.Sum(p => p.Value)}");
Console.WriteLine("scenes entered: " + string.Join(", ", scenes));
var failed = outcomes.Where(o => !o.Clean).ToArray();
Console.WriteLine(failed.Length == 0 ? "clean" : $"{failed.Length} seed(s) broke an invariant; replay with: {steps} <seed> 1");
return failed.Length == 0 ? 0 : 1;
