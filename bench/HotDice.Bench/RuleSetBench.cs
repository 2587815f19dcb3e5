using System.Diagnostics;
using HotDice.Rules;
using HotDice.Strategy;

/// <summary>
/// The tables of a table of rule sets: how long each takes on one core, how many states it holds, and the exact
/// figures they give (the Expert's share against Classic, the fewest expected turns alone, Classic's turns alone).
/// Run: dotnet run -c Release --project bench/HotDice.Bench -- rule-sets
/// </summary>
internal static class RuleSetBench
{
    public static readonly (string Name, RuleSet Rules)[] Sets =
    [
        ("the game's own", RuleSet.Default),
        ("table variant", RuleSet.Table),
        ("fair dice", RuleSet.Default with { Dice = DiceRule.Fair }),
        ("5000, opening 500", RuleSet.Default with { Target = 5000, Opening = 500 }),
        ("15000", RuleSet.Default with { Target = 15000 }),
    ];

    public static int Run(string[] args)
    {
        Console.WriteLine($"{"set",-20} {"id",-9} {"states",9} {"lead cap",8} {"end",6} {"expert",8} {"classic",8} {"solo",7} {"total 1 core",12} {"its cpu",8} {"all cores",9}  share vs Classic   turns alone  Classic alone");
        foreach (var (name, rules) in Sets)
        {
            var rolls = RollSet.For(rules);
            var t = rolls.TargetUnits;
            // On a shared machine the processor time of the one-thread build says more than the clock.
            var cpu = Process.GetCurrentProcess().TotalProcessorTime;
            var sw = Stopwatch.StartNew();
            var end = rules.LastTurn ? ExpertTable.EndGame.For(rolls, t) : null;
            var endTime = sw.Elapsed.TotalSeconds;
            sw.Restart();
            var expert = ExpertTable.Build(rolls, t, ExpertModel.BestReply, parallelism: 1);
            var expertTime = sw.Elapsed.TotalSeconds;
            sw.Restart();
            var classic = ExpertTable.Build(rolls, t, ExpertModel.Classic, parallelism: 1);
            var classicTime = sw.Elapsed.TotalSeconds;
            sw.Restart();
            var solo = SoloTable.Build(rolls, t);
            var soloTime = sw.Elapsed.TotalSeconds;
            var oneCoreCpu = (Process.GetCurrentProcess().TotalProcessorTime - cpu).TotalSeconds;
            sw.Restart();
            _ = RuleTables.Build(rules, null);
            var allCores = sw.Elapsed.TotalSeconds;
            var share = ExpertAgainstClassic.Evaluate(expert);
            var figures = ClassicTurnFigures.Compute(rolls, t);
            // A turn's states: every pair of totals, and in each turn every round and count of dice.
            long states = 2L * t * t + t;
            Console.WriteLine($"{name,-20} {rules.Id,-9} {states,9} {end?.LeadCap ?? 0,8} {endTime,5:F2}s {expertTime,7:F2}s {classicTime,7:F2}s {soloTime,6:F2}s {endTime + expertTime + classicTime + soloTime,11:F2}s {oneCoreCpu,7:F2}s {allCores,8:F2}s  {share.Share,8:P3} ({share.ExpertFirst:P2}/{share.ClassicFirst:P2})  {solo.TurnsFrom(0),8:F4}  {figures.MeanTurns,8:F4}");
            _ = classic;
        }
        Console.WriteLine($"(one core: one thread, {ExpertTurnLanes.Width} turns a solve; all cores: the game's own build, on {Environment.ProcessorCount} threads)");
        return 0;
    }
}
