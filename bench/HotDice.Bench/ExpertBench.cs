/*
 * Pits an Expert table against Classic without a board, using the game's scoring, farkle and
 * choice code directly. Matches picks or builds a table and plays seeded matches in parallel;
 * PlayMatch alternates ExpertTurn and ClassicTurn, which both draw dice from Throw, and the win
 * share is printed beside the exact one. ExpertTurn also checks the policy's answers against the
 * rules and throws on a bad one, so a finished run is a test as well. The other commands evaluate,
 * time or write the table.
 */
using System.Diagnostics;
using HotDice.Rules;
using HotDice.Strategy;

/// <summary>
/// The Expert computer against Classic, headless, with the game's own rules, the real Classic choice and
/// bank rule, and dice that favour 1s and 5s while the round is under 500:
///   expert [MATCHES] [SEED] [best|classic|shipped-classic]   win share of Expert (or of the coach's answer to Classic) with a 95% interval
///   expert-table [PATH]                      computes the shipped table and writes the library's resource file
///   expert-time                              build time of the table and cost of a decision
///   expert-exact                             the shipped table's play against Classic, evaluated exactly
/// </summary>
internal static class ExpertBench
{
    /// <summary>
    /// Fourteen equally likely entries: 1 and 5 appear three times and the other faces twice, so a
    /// 1 or a 5 comes up 3/14 of the time (21.4%) instead of 1/6.
    /// </summary>
    private static readonly int[] FavouredFaces = [1, 2, 3, 4, 5, 6, 1, 2, 3, 4, 5, 6, 1, 5];

    /// <summary>
    /// Missing arguments take defaults, and a number that does not parse throws. An unknown command
    /// prints the usage and returns 2.
    /// </summary>
    public static int Run(string[] args) => args[0] switch
    {
        "expert" => Matches(
            args.Length > 1 ? int.Parse(args[1]) : 20000,
            args.Length > 2 ? int.Parse(args[2]) : 1,
            args.Length > 3 ? args[3] : null),
        "expert-table" => WriteTable(args.Length > 1 ? args[1] : FindSource("src/HotDice/Strategy/ExpertTable.bin")),
        "expert-time" => Time(),
        "expert-exact" => Exact(),
        _ => Usage(),
    };

    /// <summary>The shipped table's play against Classic, and the best play against Classic, both exact.</summary>
    private static int Exact()
    {
        var sw = Stopwatch.StartNew();
        var shipped = ExpertAgainstClassic.Evaluate(ExpertTableStore.Current);
        Console.WriteLine($"Expert (shipped table) against Classic, exact: {shipped.Share:P4} (Expert starting {shipped.ExpertFirst:P4}, Classic starting {shipped.ClassicFirst:P4}); {sw.Elapsed.TotalSeconds:F1} s");
        return 0;
    }

    private static int Usage()
    {
        Console.Error.WriteLine("expert [MATCHES] [SEED] [best|classic|shipped-classic] | expert-table [PATH] | expert-time | expert-exact");
        return 2;
    }

    /// <summary>
    /// Without a model the shipped table plays. Any text other than "classic" and
    /// "shipped-classic", so "best" too, builds the best-reply table.
    /// </summary>
    private static int Matches(int matches, int seed, string? model)
    {
        var sw = Stopwatch.StartNew();
        // The shipped table, or one built here for the model asked for: the bench keeps its own.
        var table = model switch
        {
            null => ExpertTableStore.Current,
            "shipped-classic" => ExpertTableStore.AgainstClassic,
            _ => ExpertTable.Build(ExpertTableStore.TargetUnits, model == "classic" ? ExpertModel.Classic : ExpertModel.BestReply),
        };
        Console.WriteLine($"table ready in {sw.Elapsed.TotalSeconds:F2} s ({table.Model})");
        // Restarted so that the time reported for the matches leaves out loading or building the
        // table.
        sw.Restart();

        var wins = new int[2]; // by who started: [0] Expert first, [1] Classic first
        long turns = 0;
        Parallel.For(0, matches, () => (Wins0: 0, Wins1: 0, Turns: 0L), (i, _, acc) =>
        {
            // One seeded stream per match, so the result does not depend on how threads share the work.
            var rng = new Random(StreamSeed.For(seed, i));
            // Even matches are started by the Expert, which shares the starts evenly between the
            // sides.
            var expertFirst = i % 2 == 0;
            var (expertWon, t) = PlayMatch(table, rng, expertFirst);
            // Wins are kept apart by starter so the two shares can be printed separately; they are
            // added up for the overall share.
            if (expertWon) { if (expertFirst) acc.Wins0++; else acc.Wins1++; }
            acc.Turns += t;
            return acc;
        }, acc =>
        {
            // Runs once as a worker finishes, hence the interlocked adds to the shared totals.
            Interlocked.Add(ref wins[0], acc.Wins0);
            Interlocked.Add(ref wins[1], acc.Wins1);
            Interlocked.Add(ref turns, acc.Turns);
        });

        // Must agree with the even and odd split above: of 5 matches, numbers 0, 2 and 4 are the
        // Expert's starts, giving 3 and 2.
        var n0 = (matches + 1) / 2;
        var n1 = matches / 2;
        var share = (double)(wins[0] + wins[1]) / matches;
        var half = 1.96 * Math.Sqrt(share * (1 - share) / matches);
        var name = model == "shipped-classic" ? "The coach's best answer to Classic" : "Expert";
        Console.WriteLine($"{name} vs Classic, {matches} matches, seed {seed}, each side starting half:");
        Console.WriteLine($"  {name} wins {share:P2} ± {half:P2} (95%: {share - half:P2} to {share + half:P2})");
        Console.WriteLine($"  starting: {(double)wins[0] / n0:P2} of {n0}; Classic starting: {(double)wins[1] / n1:P2} of {n1}");
        Console.WriteLine($"  {(double)turns / matches:F1} turns a match, {sw.Elapsed.TotalSeconds:F1} s");
        sw.Restart();
        // The same table evaluated without dice, the value the simulated share should approach as
        // matches grow.
        var exact = ExpertAgainstClassic.Evaluate(table);
        Console.WriteLine($"  exact, this table's play against Classic's turn: {exact.Share:P3} (starting {exact.ExpertFirst:P3}, Classic starting {exact.ClassicFirst:P3}; {sw.Elapsed.TotalSeconds:F1} s)");
        return 0;
    }

    /// <summary>
    /// The side that reaches the winning score wins at once, with no answering turn for the other.
    /// The turns of both sides are counted, farkles included.
    /// </summary>
    private static (bool ExpertWon, int Turns) PlayMatch(ExpertTable table, Random rng, bool expertFirst)
    {
        int expert = 0, classic = 0, turns = 0;
        var expertToMove = expertFirst;
        while (true)
        {
            turns++;
            if (expertToMove)
            {
                // The turn gets both totals as they stood before it and returns the points to add,
                // 0 after a farkle.
                expert += ExpertTurn(table, rng, expert, classic);
                if (expert >= Scoring.WinningScore) return (true, turns);
            }
            else
            {
                classic += ClassicTurn(rng);
                if (classic >= Scoring.WinningScore) return (false, turns);
            }
            expertToMove = !expertToMove;
        }
    }

    /// <summary>
    /// The score is what the turn has gathered before this throw, so a turn's first throw uses the
    /// favoured faces. At exactly 500 the dice turn fair. The faces come back in ascending order.
    /// </summary>
    private static int[] Throw(Random rng, int dice, int roundScore)
    {
        var values = new int[dice];
        for (var i = 0; i < dice; i++)
            values[i] = roundScore < 500 ? FavouredFaces[rng.Next(FavouredFaces.Length)] : rng.Next(6) + 1;
        Array.Sort(values);
        return values;
    }

    private static int ExpertTurn(ExpertTable table, Random rng, int own, int other)
    {
        int round = 0, dice = 6;
        while (true)
        {
            var roll = Throw(rng, dice, round);
            // Asked before the farkle test, so that the policy's own verdict can be checked
            // against the game's rule in both directions.
            var d = ExpertPolicy.Decide(table, own, other, round, roll);
            if (!Farkle.IsPlayable(roll))
            {
                if (!d.IsFarkle) throw new InvalidOperationException("Expert kept dice from a farkle.");
                return 0;
            }
            // The dice kept must be among those thrown, and below they must score as a valid set
            // worth the points the policy claimed.
            if (d.IsFarkle || !IsSubset(d.Keep, roll)) throw new InvalidOperationException($"Expert kept {string.Join(",", d.Keep)} from {string.Join(",", roll)}.");
            var score = Scoring.Score(d.Keep);
            if (!Scoring.CanRoll(score) || score.Points != d.KeptPoints) throw new InvalidOperationException("Expert kept an invalid set.");
            round += score.Points;
            var left = dice - d.Keep.Count;
            if (d.Bank)
            {
                // The kept points are already in the round score here, so the bank rule is tested
                // on the full amount.
                if (!Scoring.CanCollect(round, 0)) throw new InvalidOperationException("Expert banked under 300.");
                return round;
            }
            // Keeping every die brings all six back with the round score intact: keeping 2 of 6
            // leaves 4, and keeping those 4 gives 6 again.
            dice = left == 0 ? 6 : left;
        }
    }

    /// <summary>
    /// Plays one turn with the game's own Classic code. The three lists run side by side: index k
    /// stands for one combination, its score and whether it is valid.
    /// </summary>
    private static int ClassicTurn(Random rng)
    {
        var candidates = new List<List<int>>(64);
        var scores = new List<int>(64);
        var valid = new List<bool>(64);
        int round = 0, dice = 6;
        while (true)
        {
            var roll = Throw(rng, dice, round);
            if (!Farkle.IsPlayable(roll)) return 0;
            AiChoice.GetAIDiceCombination(roll, candidates, scores, valid);
            var k = AiChoice.ChooseCombination(scores, valid);
            round += scores[k];
            var left = dice - candidates[k].Count;
            // The bank rule sees the count before it is reset, so 0 means that all dice were used.
            if (AiPolicy.ShouldBank(left, round)) return round;
            dice = left == 0 ? 6 : left;
        }
    }

    /// <summary>
    /// Counts the thrown faces and takes the kept ones away; a count below zero means a die kept
    /// too often. Keeping 5, 5 from 1, 5, 6 fails on the second 5. The range test comes first so a
    /// bad face cannot index outside the counts.
    /// </summary>
    private static bool IsSubset(IReadOnlyList<int> keep, int[] roll)
    {
        Span<int> c = stackalloc int[7];
        foreach (var v in roll) c[v]++;
        foreach (var v in keep) if (v is < 1 or > 6 || --c[v] < 0) return false;
        return true;
    }

    private static int WriteTable(string path)
    {
        var sw = Stopwatch.StartNew();
        // Built with the store's own target and model, the same pair that Time passes when it
        // reads the shipped bytes back.
        var table = ExpertTable.Build(ExpertTableStore.TargetUnits, ExpertTableStore.Model);
        var built = sw.Elapsed;
        var bytes = ExpertTableStore.Write(table);
        File.WriteAllBytes(path, bytes);
        Console.WriteLine($"{table.Model} table, target {table.TargetUnits * ExpertRolls.Unit}: built in {built.TotalSeconds:F2} s on {Environment.ProcessorCount} threads; {bytes.Length} bytes -> {path}");
        return 0;
    }

    private static int Time()
    {
        var sw = Stopwatch.StartNew();
        var fresh = ExpertTable.Build(ExpertTableStore.TargetUnits, ExpertTableStore.Model);
        Console.WriteLine($"table build: {sw.Elapsed.TotalSeconds:F2} s on {Environment.ProcessorCount} threads");
        sw.Restart();
        var one = ExpertTable.Build(ExpertTableStore.TargetUnits, ExpertTableStore.Model, parallelism: 1);
        Console.WriteLine($"table build on one thread: {sw.Elapsed.TotalSeconds:F2} s");
        sw.Restart();
        var loaded = ExpertTableStore.TryRead(ExpertTableStore.ShippedBytes(), ExpertTableStore.TargetUnits, ExpertTableStore.Model);
        Console.WriteLine($"shipped table decode and check: {sw.Elapsed.TotalMilliseconds:F1} ms ({(loaded is null ? "did not pass, would rebuild" : "passed")})");
        double worst = 0;
        // Compares the two builds entry by entry; 0 means the number of threads made no difference
        // to the values.
        for (var i = 0; i < fresh.Values.Length; i++) worst = Math.Max(worst, Math.Abs(fresh.Values[i] - one.Values[i]));
        Console.WriteLine($"parallel vs one thread: largest difference {worst:E1}");

        // Called before the clock restarts, so its cost stays out of the decision times.
        ExpertPolicy.Prepare();
        int[] six = [1, 2, 2, 3, 5, 6];
        int[] two = [1, 5];
        // First decision of a turn solves the turn; the rest of the turn is lookups.
        var rng = new Random(5);
        const int Turns = 2000;
        sw.Restart();
        for (var i = 0; i < Turns; i++) ExpertPolicy.Decide(rng.Next(200) * 50, rng.Next(200) * 50, 0, six);
        Console.WriteLine($"first decision of a turn (solves the turn): {sw.Elapsed.TotalMicroseconds / Turns:F1} us");
        sw.Restart();
        var worstTurn = TimeSpan.Zero;
        for (var i = 0; i < 50; i++)
        {
            var t = Stopwatch.StartNew();
            ExpertPolicy.Decide(i * 50, 0, 0, six);
            // A separate clock per decision finds the slowest one, which the average above would
            // hide.
            worstTurn = TimeSpan.FromTicks(Math.Max(worstTurn.Ticks, t.Elapsed.Ticks));
        }
        Console.WriteLine($"first decision of a turn, worst of own total 0..2450: {worstTurn.TotalMicroseconds:F1} us");
        const int Calls = 1_000_000;
        // Solves the turn at 3000 to 4000 first. Both calls in the loop keep those totals and vary
        // the round score and dice, so they stay within that turn.
        ExpertPolicy.Decide(3000, 4000, 350, six);
        long before = GC.GetAllocatedBytesForCurrentThread();
        sw.Restart();
        for (var i = 0; i < Calls; i++)
        {
            ExpertPolicy.Decide(3000, 4000, 350, six);
            ExpertPolicy.Decide(3000, 4000, 600, two);
        }
        Console.WriteLine($"later decisions of the turn: {sw.Elapsed.TotalNanoseconds / (2.0 * Calls):F0} ns, {(double)(GC.GetAllocatedBytesForCurrentThread() - before) / (2.0 * Calls):F1} B each");
        return 0;
    }

    /// <summary>
    /// Finds the repository by climbing from the program's folder to the one with HotDice.slnx, and
    /// throws if there is none. The target file itself is not looked for.
    /// </summary>
    private static string FindSource(string relative)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "HotDice.slnx"))) return Path.Combine(dir.FullName, relative);
        throw new DirectoryNotFoundException("Run from inside the repository.");
    }
}
