/*
 * Measures the coach and the Classic policy and prints simulated results beside exactly computed
 * ones. Run picks a command from the first argument and its return value is the exit status. The
 * game commands spread seeds over threads; a game gets its own preferences and seeded dice, is
 * stepped frame by frame until the game-over panel shows, and is tapped like a real board. Other
 * commands time the coach, evaluate tables, or build a table and write it to a file. SoloRules is
 * shared by the parallel single-player games, so it must be set before a batch starts and left
 * alone while it runs.
 */
using System.Diagnostics;
using System.Text;
using HotDice;
using HotDice.Desktop;
using HotDice.Modes.Single;
using HotDice.Modes.Versus;
using HotDice.Platform;
using HotDice.Rules;
using HotDice.Shell;
using HotDice.Strategy;

/// <summary>
/// The coach and the Classic computer's turn, measured on the real boards, headless, beside their exact figures:
///   classic-turns [GAMES] [SEED]   single-player games by the Classic policy: points a turn, farkle share, turns to 10000
///   coach-board [MATCHES] [SEED]   versus matches whose human side follows the coach's hints, against Classic
///   coach-solo [GAMES] [SEED] [ID] single-player games following the hints, beside the Classic policy's (ID: a rule set's)
///   coach-time                     the cost of the coach's first figure of a turn and of the rest
///   solo-table [PATH]              computes the single-player solution and writes its source file
///   classic-reply-table [PATH]     computes the best answer to Classic and writes the library's resource file
///   coach-exact                    the win chances the coach shows, both-best and against Classic, exactly
/// </summary>
internal static class CoachBench
{
    /// <summary>
    /// Game time passed to a step, not a wait: the loops step as fast as the processor allows.
    /// </summary>
    private const float Frame = 1f / 30f;
    /// <summary>
    /// The limit that ends a hanging game: 400,000 frames of 1/30 s are about 13,300 s of game
    /// time. A game still going then counts as stuck.
    /// </summary>
    private const int MaxFrames = 400_000;

    public static int Run(string[] args)
    {
        // A missing argument takes the fallback, but one that is present and not a whole number
        // throws from int.Parse. args[0] must exist; an unknown command returns 2.
        int Arg(int i, int fallback) => args.Length > i ? int.Parse(args[i]) : fallback;
        return args[0] switch
        {
            "classic-turns" => ClassicTurns(Arg(1, 20_000), Arg(2, 1)),
            "coach-board" => CoachBoard(Arg(1, 20_000), Arg(2, 1)),
            "coach-solo" => CoachSolo(Arg(1, 20_000), Arg(2, 1), args.Length > 3 ? HotDice.Rules.RuleSet.FromId(args[3]) ?? throw new ArgumentException("No rule set has the id " + args[3]) : HotDice.Rules.RuleSet.Default),
            "coach-time" => Time(),
            "solo-table" => WriteSoloTable(args.Length > 1 ? args[1] : FindSource("src/HotDice/Strategy/SoloTable.bin")),
            "classic-reply-table" => WriteClassicReply(args.Length > 1 ? args[1] : FindSource("src/HotDice/Strategy/ClassicReplyTable.bin")),
            "coach-exact" => Exact(),
            _ => 2,
        };
    }

    private sealed class NoLog : IDebugLog
    {
        /// <summary>
        /// Dropping the lines keeps the console for the figures while many games run at once.
        /// </summary>
        public void Log(string line) { }
    }

    // ---- Single-player games ----------------------------------------------------------------------

    private readonly record struct SoloGame(int Turns, int Farkles, long Points, bool Ended);

    /// <summary>A single-player game to its game-over panel, played by one of two players; its history read at the end.</summary>
    private static SoloGame PlaySolo(int seed, bool coached)
    {
        // The store lives in memory and belongs to this one game, so parallel games share no
        // settings. It is filled before the app is created from it.
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(PrefKeys.ShowReviewBox, PrefKeys.Rated);
        HouseRules.Write(prefs, SoloRules);
        // The first scene is skipped because the next line loads the game board directly. The seed
        // fixes the dice, so a game can be replayed from its seed and player.
        var game = HotDiceApp.Create(new GameServices { Preferences = prefs, Random = new SeededRandom(seed), Log = new NoLog() }, loadFirstScene: false);
        game.LoadSceneNow(SceneNames.Game);
        game.Step(Frame);
        var auto = new AutoPlayer();
        var coach = coached ? new CoachedSolo(game) : null;
        for (var frame = 0; frame < MaxFrames; frame++)
        {
            // The player acts before the step, so a tap made here is handled by the step that
            // follows it in the same pass.
            if (coach is not null) coach.Act();
            else auto.Act(game);
            game.Step(Frame);
            // The scope lasts until the end of this pass, also on continue, so it is closed again
            // before the next Act and Step.
            using var _ = game.Enter();
            var board = game.Require("dices").Require<DiceRoll>();
            if (!board.gameOverPanel.ActiveSelf) continue;
            int farkles = 0;
            long points = 0;
            foreach (var line in board.roundScores)
            {
                var v = int.Parse(line.Text);
                points += v;
                if (v == 0) farkles++;
            }
            return new SoloGame(board.roundScores.Count, farkles, points, true);
        }
        // Out of frames: Ended is false, so PlayMany leaves these zeros out of the averages and
        // reports the game as stuck.
        return new SoloGame(0, 0, 0, false);
    }

    /// <summary>
    /// Plays the batch in parallel. Game i takes its seed from the run's seed and i, and writes
    /// slot i alone, so no lock is needed and the result does not depend on how threads share the
    /// work. The list returned holds the ended games.
    /// </summary>
    private static (List<SoloGame> Games, int Stuck, double Seconds) PlayMany(int games, int seed, bool coached)
    {
        var sw = Stopwatch.StartNew();
        var results = new SoloGame[games];
        Parallel.For(0, games, i => results[i] = PlaySolo(StreamSeed.For(seed, i), coached));
        var ended = results.Where(g => g.Ended).ToList();
        return (ended, games - ended.Count, sw.Elapsed.TotalSeconds);
    }

    /// <summary>
    /// Mean, half-width of the 95% interval, median and 95th percentile of the turns in a game. The
    /// list must not be empty, as Average throws on an empty one.
    /// </summary>
    private static (double Mean, double Half, int Median, int P95) TurnFigures(List<SoloGame> games)
    {
        // Sorted because the median and the percentile are read by position. With 10 games the
        // median is index 4, the lower of the two middle values, and p95 is index ceil(9.5) - 1 =
        // 9.
        var turns = games.Select(g => g.Turns).Order().ToArray();
        double mean = turns.Average();
        // Sample deviation, dividing by n - 1; the floor of 1 avoids dividing by zero for a single
        // game, whose half-width then comes out as 0.
        double sd = Math.Sqrt(turns.Sum(t => (t - mean) * (t - mean)) / Math.Max(1, turns.Length - 1));
        return (mean, 1.96 * sd / Math.Sqrt(turns.Length), turns[(turns.Length - 1) / 2], turns[(int)Math.Ceiling(0.95 * turns.Length) - 1]);
    }

    private static int ClassicTurns(int games, int seed)
    {
        var (played, stuck, seconds) = PlayMany(games, seed, coached: false);
        // The totals are summed as long so a big run cannot overflow. The ratios printed below
        // divide total by total, which weighs turns equally instead of averaging one ratio per
        // game.
        long turns = played.Sum(g => (long)g.Turns), farkles = played.Sum(g => (long)g.Farkles), points = played.Sum(g => g.Points);
        // The game's last turn is the one that reached 10000: every turn counts, as on the board.
        var exact = ClassicTurnFigures.Compute(ExpertTableStore.TargetUnits);
        var (mean, half, median, p95) = TurnFigures(played);
        Console.WriteLine($"Classic policy alone on the real single-player board: {played.Count} games (seed {seed}), {turns} turns, {stuck} stuck, {seconds:F1} s");
        Console.WriteLine($"  points a turn {(double)points / turns:F1}   (exact {exact.PointsPerTurn:F1})");
        Console.WriteLine($"  farkle share {100.0 * farkles / turns:F2} %   (exact {100 * exact.FarkleShare:F2} %)");
        Console.WriteLine($"  turns to reach 10000: mean {mean:F2} ± {half:F2}, median {median}, p95 {p95}   (exact: mean {exact.MeanTurns:F2}, median {exact.MedianTurns}, p95 {exact.P95Turns})");
        // Stuck games are missing from the figures above, so a single one makes the command fail.
        return stuck == 0 ? 0 : 1;
    }

    /// <summary>The rules the single-player games play by.</summary>
    private static HotDice.Rules.RuleSet SoloRules = HotDice.Rules.RuleSet.Default;

    private static int CoachSolo(int games, int seed, HotDice.Rules.RuleSet rules)
    {
        // Must come before both batches: PlaySolo writes these rules into the preferences and
        // CoachedSolo builds its coach from them.
        SoloRules = rules;
        // Blocks until the tables for these rules are ready, before the batches start and their
        // clocks run.
        RuleTables.For(rules).Wait();
        var coached = PlayMany(games, seed, coached: true);
        // The same seed as the coached batch, so game i starts from the same random stream under
        // both players. The games then part as soon as the choices differ.
        var classic = PlayMany(games, seed, coached: false);
        var c = TurnFigures(coached.Games);
        var k = TurnFigures(classic.Games);
        var rolls = RollSet.For(rules);
        // The expected turns from a total of 0 under best play, the figure the coached mean should
        // come near.
        var exact = Coach.ForSolo(rules).TurnStart(0);
        var exactClassic = ClassicTurnFigures.Compute(rolls, rolls.TargetUnits).MeanTurns;
        Console.WriteLine($"Single-player games on the real board, rules {rules}, {games} each (seed {seed}):");
        Console.WriteLine($"  following the hints: mean {c.Mean:F2} ± {c.Half:F2} turns to {rules.Target}, median {c.Median}, p95 {c.P95} (exact best play {exact:F3}); {coached.Stuck} stuck, {coached.Seconds:F1} s");
        Console.WriteLine($"  the Classic policy:  mean {k.Mean:F2} ± {k.Half:F2} turns, median {k.Median}, p95 {k.P95} (exact {exactClassic:F3}); {classic.Stuck} stuck, {classic.Seconds:F1} s");
        return coached.Stuck + classic.Stuck == 0 ? 0 : 1;
    }

    /// <summary>Plays the single-player board by the coach's hints, through the board's taps, one action a frame.</summary>
    private sealed class CoachedSolo(Game game)
    {
        /// <summary>
        /// Taken from SoloRules when the object is made, which is why the rules have to be set
        /// before the batch.
        /// </summary>
        private readonly Coach _coach = Coach.ForSolo(SoloRules);
        /// <summary>
        /// Identifies the throw already decided on; the starting value matches no real throw.
        /// </summary>
        private int _decidedKey = int.MinValue;
        /// <summary>
        /// The advice is carried from the frame that presses the dice to a later frame that banks
        /// or rolls.
        /// </summary>
        private bool _bank;

        /// <summary>
        /// Looks at the board once a frame and does at most one thing: close the round panel, make
        /// a turn's first throw, press the advised dice, or then bank or roll. In any state between
        /// these it returns and lets the game step on.
        /// </summary>
        public void Act()
        {
            using var _ = game.Enter();
            var board = game.Require("dices").Require<DiceRoll>();
            if (board.gameOverPanel.ActiveSelf) return;
            if (board.roundpanel.ActiveSelf)
            {
                // The button is tapped once the panel has faded in fully; until then the frame
                // passes without a tap.
                if (board.roundpanel.Require<AlphaGroup>().Alpha >= 1) game.Click(game.Require("nextroundbtn"));
                return;
            }
            var state = DiceRoll.State;
            if (state.throwPending) return;
            // No faces yet means that the turn's first throw is still to be made, so there is
            // nothing to ask the coach.
            if (state.allDiceNums.Count == 0)
            {
                if (state.rollEnabled && !board.isRolling) game.Click(board.rollbtn.Owner);
                return;
            }
            // Waits until as many faces are known as dice were thrown and both farkle flags are
            // set. Asked earlier, the coach would judge a part of the throw.
            if (state.allDiceNums.Count != board.numberOfDicesToRoll || !board.farkleChecked || !board.farkleCheck) return;
            // Packs round, row and round score into one number: round 3, row 2 and score 350 give
            // 30,200,350. The parts stay apart while the score is under 100,000 and the row under
            // 100. Pressing dice must not change any of them, or the coach would be asked again
            // for the same throw.
            var key = board.currentRow * 100_000 + state.roundScore + board.currentRound * 10_000_000;
            if (_decidedKey != key)
            {
                // The opponent's total is passed as 0, since a single-player game has none.
                var advice = _coach.Advise(board.score, 0, state.roundScore, state.allDiceNums);
                _bank = advice.Bank;
                Press(board, advice.Keep);
                // Remembering the key and returning puts a game step between the dice taps and the
                // bank or roll tap, so the board can take in the selection first.
                _decidedKey = key;
                return;
            }
            if (_bank) game.Click(game.Require("collectbtn"));
            else if (!board.isRolling) game.Click(board.rollbtn.Owner);
        }

        /// <summary>
        /// Taps dice by face, striking each match off a copy of the advice. To keep 1, 1 from 1, 1,
        /// 1, 4 it taps the first two 1s and leaves the third. Inactive dice are passed over before
        /// they can use up a wanted face.
        /// </summary>
        private void Press(DiceRoll board, IReadOnlyList<int> keep)
        {
            var wanted = keep.ToList();
            foreach (var die in board.dices)
                if (die.ActiveInHierarchy && wanted.Remove(die.Require<Dice>().diceNum)) game.Click(die);
        }
    }

    // ---- Versus matches following the hints ----------------------------------------------------------

    private static int CoachBoard(int matches, int seed)
    {
        var sw = Stopwatch.StartNew();
        int wins = 0, stuck = 0;
        // Each worker counts in its own tuple and adds it to the shared totals once at its end, so
        // the matches themselves need no locking. A null result counts as stuck, not as a loss.
        Parallel.For(0, matches, () => (Wins: 0, Stuck: 0), (i, _, acc) =>
        {
            var won = PlayCoachedMatch(StreamSeed.For(seed, i));
            return won is null ? (acc.Wins, acc.Stuck + 1) : (acc.Wins + (won.Value ? 1 : 0), acc.Stuck);
        }, acc => { Interlocked.Add(ref wins, acc.Wins); Interlocked.Add(ref stuck, acc.Stuck); });
        int played = matches - stuck;
        // The share and interval cover the matches that ended. With p = 0.5 over 10,000 matches
        // the half-width is 1.96 * sqrt(0.25 / 10,000), or 0.98 percentage points.
        double p = (double)wins / played, half = 1.96 * Math.Sqrt(p * (1 - p) / played);
        var seconds = sw.Elapsed.TotalSeconds;
        // The human starts these matches, so the figure to hold the simulated share against is
        // ExpertFirst; Share averages over both starting sides.
        var best = ExpertAgainstClassic.Evaluate(ExpertTableStore.AgainstClassic);
        var expert = ExpertAgainstClassic.Evaluate(ExpertTableStore.Current);
        Console.WriteLine($"Versus on the real board, the human side following the hints against Classic, the human starting: {played} matches (seed {seed})");
        Console.WriteLine($"  hints won {p:P2} (95% interval {p - half:P2} to {p + half:P2}); {stuck} stuck; {seconds:F1} s");
        Console.WriteLine($"  exact, starting: the best answer to Classic (the hints) {best.ExpertFirst:P3}, the Expert's own play {expert.ExpertFirst:P3}");
        Console.WriteLine($"  exact, each side starting half: the best answer {best.Share:P3}, the Expert's own play {expert.Share:P3}");
        return stuck == 0 ? 0 : 1;
    }

    /// <summary>One match to its game-over panel: true when the hint-following human won; null when it did not end.</summary>
    private static bool? PlayCoachedMatch(int seed)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(PrefKeys.ShowReviewBox, PrefKeys.Rated);
        // Must be set before the app is created, so that the board plays Classic, the opponent the
        // coach below is built to answer.
        prefs.SetInt(PrefKeys.AiOpponent, PrefKeys.AiOpponentClassic);
        var game = HotDiceApp.Create(new GameServices { Preferences = prefs, Random = new SeededRandom(seed), Log = new NoLog() }, loadFirstScene: false);
        game.LoadSceneNow(SceneNames.AiGame);
        game.Step(Frame);
        // The board's own coach: against Classic its hints are the best answer to Classic's play.
        var coach = Coach.ForMatchAgainstClassic();
        int decidedKey = int.MinValue;
        bool bank = false;
        for (var frame = 0; frame < MaxFrames; frame++)
        {
            // The board is read and tapped inside this scope, which closes before the step at the
            // end of the pass.
            using (game.Enter())
            {
                var board = game.Require("dices").Require<VsAiScript>();
                // The winner is read from the final totals, not from the panel's text.
                if (board.gameOverPanel.ActiveSelf) return board.score > board.scoreAI;
                var state = VsAiScript.State;
                if (board.roundpanel.ActiveSelf)
                {
                    if (board.roundpanel.Require<AlphaGroup>().Alpha >= 1) game.Click(game.Require("nextroundbtn"));
                }
                else if (board.humanTurn && !state.throwPending && !board.dices.Any(d => d.ActiveInHierarchy && d.Require<AiDice>().IsRolling))
                {
                    // A row below 0 or no known faces means the human's turn has yet to throw.
                    if (board.currentRow < 0 || state.allDiceNums.Count == 0)
                    {
                        if (!board.isRolling) game.Click(game.Require("rollbtn"));
                    }
                    else if (board.farkleChecked && board.farkleCheck && state.allDiceNums.Count == board.numberOfDicesToRoll)
                    {
                        // Built as in CoachedSolo: one value per throw, so the dice are pressed
                        // once and the following frame banks or rolls.
                        var key = board.currentRow * 100_000 + state.roundScore + board.currentRound * 10_000_000;
                        if (decidedKey != key)
                        {
                            var advice = coach.Advise(board.score, board.scoreAI, state.roundScore, state.allDiceNums);
                            bank = advice.Bank;
                            var wanted = advice.Keep.ToList();
                            foreach (var die in board.dices)
                                if (die.ActiveInHierarchy && wanted.Remove(die.Require<AiDice>().diceNum)) game.Click(die);
                            decidedKey = key;
                        }
                        else if (bank) game.Click(game.Require("collectbtn"));
                        else if (!board.isRolling) game.Click(game.Require("rollbtn"));
                    }
                }
            }
            game.Step(Frame);
        }
        // The frame limit ran out, which CoachBoard counts as stuck.
        return null;
    }

    private static int Time()
    {
        foreach (var (name, coach) in new[] { ("match", Coach.ForMatch()), ("single player", Coach.ForSolo()) })
        {
            int[] six = [1, 2, 2, 3, 5, 6];
            int[] kept = [1];
            var rng = new Random(5);
            const int Turns = 2000;
            // An untimed call first, so one-time start-up work stays out of the average.
            coach.Advise(0, 0, 0, six);
            var sw = Stopwatch.StartNew();
            // Random totals from 0 to 9950 in steps of 50 make nearly every call a new turn, which
            // the coach has to solve afresh. The fixed seed gives the same totals on every run.
            for (var i = 0; i < Turns; i++) coach.Advise(rng.Next(200) * 50, rng.Next(200) * 50, 0, six);
            Console.WriteLine($"{name}: first figure of a turn (solves the turn): {sw.Elapsed.TotalMicroseconds / Turns:F1} us");
            const int Calls = 1_000_000;
            // Solves the turn at 3000 to 4000 before the clock starts, so the loop below measures
            // calls within a turn already solved.
            coach.Advise(3000, 4000, 350, six);
            long before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            for (var i = 0; i < Calls; i++)
            {
                coach.Advise(3000, 4000, 350, six);
                coach.Choice(3000, 4000, 350, 6, kept);
            }
            // A pass makes two calls, so time and bytes are divided by 2 * Calls. The byte counter
            // covers this thread alone.
            Console.WriteLine($"{name}: later figures of the turn: {sw.Elapsed.TotalNanoseconds / (2.0 * Calls):F0} ns, {(double)(GC.GetAllocatedBytesForCurrentThread() - before) / (2.0 * Calls):F1} B each");
        }
        {
            var coach = Coach.ForMatchAgainstClassic();
            int[] six = [1, 2, 2, 3, 5, 6];
            var rng = new Random(5);
            const int Turns = 2000;
            // The same method as above for Classic's turn: warm up, time fresh turns, then time
            // repeated calls on one turn.
            coach.ClassicTurnStart(0, 0);
            var sw = Stopwatch.StartNew();
            for (var i = 0; i < Turns; i++) coach.ClassicTurnStart(rng.Next(200) * 50, rng.Next(200) * 50);
            Console.WriteLine($"Classic's turn against the best answer: first figure of a turn (walks the turn): {sw.Elapsed.TotalMicroseconds / Turns:F1} us");
            const int Calls = 1_000_000;
            coach.ClassicAfterThrow(3000, 4000, 350, six);
            long before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            for (var i = 0; i < Calls; i++)
            {
                coach.ClassicAfterThrow(3000, 4000, 350, six);
                coach.ClassicBeforeThrow(3000, 4000, 350, 3);
            }
            Console.WriteLine($"Classic's turn: later figures: {sw.Elapsed.TotalNanoseconds / (2.0 * Calls):F0} ns, {(double)(GC.GetAllocatedBytesForCurrentThread() - before) / (2.0 * Calls):F1} B each");
        }
        return 0;
    }

    // ---- The best answer to Classic ------------------------------------------------------------------

    private static int WriteClassicReply(string path)
    {
        var sw = Stopwatch.StartNew();
        var table = ExpertTable.Build(ExpertTableStore.TargetUnits, ExpertModel.Classic);
        var built = sw.Elapsed;
        var bytes = ExpertTableStore.Write(table);
        File.WriteAllBytes(path, bytes);
        sw.Restart();
        // Decodes the bytes in memory with the target and model they were built for; null means
        // they did not pass. The file is already written by then, so on exit status 1 it still
        // holds the bytes that failed.
        var back = ExpertTableStore.TryRead(bytes, ExpertTableStore.TargetUnits, ExpertModel.Classic);
        var check = sw.Elapsed;
        Console.WriteLine($"best answer to Classic, target {table.TargetUnits * ExpertRolls.Unit}: built in {built.TotalSeconds:F2} s on {Environment.ProcessorCount} threads; "
            + $"{bytes.Length} bytes -> {path}; read back and checked in {check.TotalMilliseconds:F1} ms ({(back is null ? "FAILED" : "passed")})");
        return back is null ? 1 : 0;
    }

    /// <summary>
    /// The figures the coach shows at 0-0, computed afresh in double precision: best play by both, and the best
    /// answer to Classic beside the Expert's own play against Classic; then what the shipped tables give.
    /// </summary>
    private static int Exact()
    {
        var sw = Stopwatch.StartNew();
        var both = ExpertTable.Build(ExpertTableStore.TargetUnits, ExpertModel.BestReply);
        var bothTime = sw.Elapsed;
        sw.Restart();
        var reply = ExpertTable.Build(ExpertTableStore.TargetUnits, ExpertModel.Classic);
        var replyTime = sw.Elapsed;
        sw.Restart();
        var best = ExpertAgainstClassic.Evaluate(reply);
        var expert = ExpertAgainstClassic.Evaluate(ExpertTableStore.Current);
        var evalTime = sw.Elapsed;
        Console.WriteLine($"Best play by both, the side to move at 0-0: {both.WinChance(0, 0):P4} (built in {bothTime.TotalSeconds:F2} s)");
        Console.WriteLine($"Best answer to Classic (built in {replyTime.TotalSeconds:F2} s, evaluated with the Expert's in {evalTime.TotalSeconds:F2} s):");
        // Evaluate gives the chance of the side playing the table, so Classic's own chance is 1
        // minus it: 0.45 for the answer means 55% for Classic.
        Console.WriteLine($"  the player to move at 0-0: {best.ExpertFirst:P4}; Classic to move at 0-0, Classic's chance: {1 - best.ClassicFirst:P4}");
        Console.WriteLine($"  each side starting half: {best.Share:P4}; the Expert's own play against Classic: {expert.Share:P4} (starting {expert.ExpertFirst:P4}, Classic starting {expert.ClassicFirst:P4})");
        // Read through the coach, so these can be held against the freshly built figures above to
        // see what the stored form of the tables changes.
        var shipped = Coach.ForMatchAgainstClassic();
        var shippedBoth = Coach.ForMatch();
        Console.WriteLine($"  the shipped tables as the coach reads them: both-best {shippedBoth.TurnStart(0, 0):P4}; against Classic, the player {shipped.TurnStart(0, 0):P4}, Classic on its turn {shipped.ClassicTurnStart(0, 0):P4}");
        return 0;
    }

    // ---- The shipped single-player solution ------------------------------------------------------------

    private static int WriteSoloTable(string path)
    {
        var sw = Stopwatch.StartNew();
        var table = SoloTable.Build(SoloTableStore.TargetUnits);
        var built = sw.Elapsed;
        var bytes = SoloTableStore.Write(table);
        File.WriteAllBytes(path, bytes);
        // TurnsFrom counts in units of 50 points, so 9950 is passed as 199.
        Console.WriteLine($"single-player solution, target {table.TargetUnits * ExpertRolls.Unit}: built in {built.TotalSeconds:F2} s; from 0: {table.TurnsFrom(0):F4} turns, from 9950: {table.TurnsFrom(199):F4}; {bytes.Length} bytes -> {path}");
        return 0;
    }

    /// <summary>
    /// Climbs from the program's own folder, not the current directory, to the one holding
    /// HotDice.slnx and joins the relative path to it. It is called just when no path was given, so
    /// a run with an explicit path works outside the repository.
    /// </summary>
    private static string FindSource(string relative)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "HotDice.slnx"))) return Path.Combine(dir.FullName, relative);
        throw new DirectoryNotFoundException("Run from inside the repository.");
    }
}
