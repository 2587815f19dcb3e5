using System.Diagnostics;
using HotDice.Monkey;

// The monkey's long run: `dotnet run -c Release --project tests/HotDice.Monkey -- [steps] [first seed] [seeds] [online seeds]`.
long steps = args.Length > 0 ? long.Parse(args[0]) : 1_000_000;
int firstSeed = args.Length > 1 ? int.Parse(args[1]) : 1;
int seeds = args.Length > 2 ? int.Parse(args[2]) : Environment.ProcessorCount;
// Players of the online board against a scripted other machine, on the seeds after the shared-file pair's.
int onlineSeeds = args.Length > 3 ? int.Parse(args[3]) : 2;
int firstOnline = args.Length > 3 && seeds == 0 ? firstSeed : firstSeed + seeds + 2;

// Each seed plays its share of the steps; the online players play a share each besides, so the others' walks stay as they were.
var perSeed = Math.Max(1, steps / Math.Max(1, seeds));
var watch = Stopwatch.StartNew();
var outcomes = new MonkeyOutcome[seeds];
var monkeys = new MonkeyPlayer[seeds];
var onlineOutcomes = new MonkeyOutcome[onlineSeeds];
var onlineMonkeys = new MonkeyPlayer[onlineSeeds];
var onlineSeconds = new double[onlineSeeds];
// The online players run beside the others, each on a core of its own when there are enough.
Parallel.For(0, seeds + onlineSeeds, i =>
{
    if (i < seeds)
    {
        var monkey = monkeys[i] = new MonkeyPlayer(firstSeed + i);
        outcomes[i] = monkey.Run(perSeed);
        return;
    }
    int o = i - seeds;
    var own = Stopwatch.StartNew();
    var online = onlineMonkeys[o] = new MonkeyPlayer(firstOnline + o, online: true);
    onlineOutcomes[o] = online.Run(perSeed);
    onlineSeconds[o] = own.Elapsed.TotalSeconds;
});
watch.Stop();

long total = outcomes.Sum(o => o.Steps);
foreach (var o in outcomes) Console.WriteLine(o);
for (int o = 0; o < onlineSeeds; o++)
{
    var remotes = onlineMonkeys[o].Remotes;
    Console.WriteLine($"online {onlineOutcomes[o]}; {remotes.Count} tables, {remotes.Count(r => r.Winner is not null)} played to the end " +
                      $"({remotes.Sum(r => r.Claims)} by a claimed win), {remotes.Sum(r => r.OtherTurns)} turns of the other seat, " +
                      $"{remotes.Sum(r => r.Drops)} drops, {remotes.Sum(r => r.Withheld)} throws withheld, " +
                      $"{remotes.Count(r => !r.RuleSet.IsDefault)} by house rules, {remotes.Count(r => r.PowerUps)} with power-ups ({remotes.Sum(r => r.PowerUpsUsed)} used by this seat); " +
                      $"{onlineOutcomes[o].Steps / Math.Max(1e-9, onlineSeconds[o]):0} steps/s");
}
Console.WriteLine($"{total} steps over {seeds} seeds in {watch.Elapsed.TotalSeconds:0.0} s: {total / watch.Elapsed.TotalSeconds:0} steps/s, " +
                  $"{outcomes.Sum(o => o.Frames)} frames ({100.0 * outcomes.Sum(o => o.SlowFrames) / Math.Max(1, outcomes.Sum(o => o.Frames)):0.0} % at 5-10 a second), " +
                  $"{outcomes.Sum(o => o.GamesOver)} games over, {outcomes.Sum(o => o.ComputerTurns)} computer's turns timed");

// Merges the players' counters by key, in ordinal order so that two runs' output can be compared:
// {a: 2} and {b: 1, a: 3} print as "a 5, b 1".
static string Sum(IEnumerable<IReadOnlyDictionary<string, long>> all, Func<string, bool>? only = null) =>
    string.Join(", ", all.SelectMany(d => d).Where(p => only?.Invoke(p.Key) ?? true).GroupBy(p => p.Key)
        .OrderBy(g => g.Key, StringComparer.Ordinal).Select(g => $"{g.Key} {g.Sum(p => p.Value)}"));

Console.WriteLine("scenes entered: " + Sum(monkeys.Select(m => m.Visits.ToDictionary(p => p.Key, p => (long)p.Value))));
Console.WriteLine("panels and turns: " + Sum(monkeys.Select(m => m.Seen)));
string[] controls = ["unFarkleBtn", "unFarklebtn", "plusSixbtn", "x2btn", "star1", "star2", "star3", "star4", "star5", "skipbtn",
    "howtonext", "howtoprevious", "use", "moreGamesbtn", "adInterstitialClose", "adRewardedClose", "adOverlay",
    "howtoplaybtn", "scoringbtn", "pacebtn"];
Console.WriteLine("taps on: " + Sum(monkeys.Select(m => m.Taps), controls.Contains));
Console.WriteLine($"take-alls by double taps: {monkeys.Sum(m => m.TakeAlls)}");
Console.WriteLine("ads: " + Sum(monkeys.Select(m => m.Ads.Counts)));
Console.WriteLine("toasts: " + Sum(monkeys.Select(m => m.Toasts)));
Console.WriteLine($"managed heap after the run: {GC.GetTotalMemory(forceFullCollection: true) / (1024.0 * 1024):0.0} MB");

// Two more players on one real preference file, the seeds after the others', each as many steps as one of them.
var sharedDir = Directory.CreateTempSubdirectory("hotdice-monkey-");
var sharedWatch = Stopwatch.StartNew();
var shared = SharedFileRun.Run(Path.Combine(sharedDir.FullName, "preferences.json"), firstSeed + seeds, firstSeed + seeds + 1, perSeed);
Console.WriteLine($"{shared} ({sharedWatch.Elapsed.TotalSeconds:0.0} s)");
sharedDir.Delete(recursive: true);

var failed = outcomes.Concat(onlineOutcomes).Where(o => !o.Clean).ToArray();
bool clean = failed.Length == 0 && shared.Clean;
Console.WriteLine(clean ? "clean"
    : failed.Length > 0 ? $"{failed.Length} seed(s) broke an invariant; replay with: {steps} <seed> 1"
    : "the shared-file run broke an invariant");
return clean ? 0 : 1;
