using HotDice.Strategy;
using System.Diagnostics;
using HotDice;
using HotDice.Modes.Versus;
using HotDice.Platform;
using HotDice.Shell;

/// <summary>
/// Expert against Classic on the real versus board, headless: the board plays its computer side as the
/// menu set it, and a bot plays the human's side with the other policy through the same taps a player
/// makes. Each policy plays the starting (human) side in half of the matches.
/// Run: dotnet run -c Release --project bench/HotDice.Bench -- expert-board 20000 [seed] [rule set id]
/// (another set's tables are computed first, as the window would before its first match).
/// </summary>
internal static class ExpertBoardBench
{
    private const float Frame = 1f / 30f;

    public static int Run(string[] args)
    {
        int matches = args.Length > 1 ? int.Parse(args[1]) : 20_000;
        int seed = args.Length > 2 ? int.Parse(args[2]) : 1;
        var rules = args.Length > 3 ? HotDice.Rules.RuleSet.FromId(args[3]) ?? throw new ArgumentException("No rule set has the id " + args[3]) : HotDice.Rules.RuleSet.Default;
        RuleTables.For(rules).Wait();
        var table = rules.IsDefault ? ExpertTableStore.Current : RuleTables.For(rules).Expert;
        var watch = Stopwatch.StartNew();
        int expertWins = 0, stuck = 0;
        Parallel.For(0, matches, () => (Wins: 0, Stuck: 0), (i, _, acc) =>
        {
            bool expertStarts = i % 2 == 0;
            var winner = PlayMatch(StreamSeed.For(seed, i), expertStarts, rules, table);
            if (winner is null) return (acc.Wins, acc.Stuck + 1);
            bool expertWon = winner == (expertStarts ? Side.Human : Side.Computer);
            return (acc.Wins + (expertWon ? 1 : 0), acc.Stuck);
        }, acc => { Interlocked.Add(ref expertWins, acc.Wins); Interlocked.Add(ref stuck, acc.Stuck); });
        watch.Stop();
        int played = matches - stuck;
        double p = (double)expertWins / played;
        double half = 1.96 * Math.Sqrt(p * (1 - p) / played);
        Console.WriteLine($"Expert against Classic on the real board, rules {rules}: {played} matches (seed {seed}), Expert won {expertWins} = {p:P2} " +
                          $"(95% interval {p - half:P2} to {p + half:P2}); {stuck} stuck; {watch.Elapsed.TotalSeconds:0.0} s on {Environment.ProcessorCount} threads");
        var exact = HotDice.Strategy.ExpertAgainstClassic.Evaluate(table);
        Console.WriteLine($"  exact, the same play against Classic's turn: {exact.Share:P2} (starting {exact.ExpertFirst:P2}, Classic starting {exact.ClassicFirst:P2})");
        return stuck == 0 ? 0 : 1;
    }

    private enum Side { Human, Computer }

    /// <summary>Plays one match to its game-over panel; null when it does not end (a fault to look into).</summary>
    private static Side? PlayMatch(int seed, bool expertIsHuman, HotDice.Rules.RuleSet rules, ExpertTable table)
    {
        var prefs = new MemoryPreferenceStore();
        HouseRules.Write(prefs, rules);
        prefs.SetInt(PrefKeys.ShowReviewBox, PrefKeys.Rated);
        prefs.SetInt(PrefKeys.AiOpponent, expertIsHuman ? PrefKeys.AiOpponentClassic : PrefKeys.AiOpponentExpert);
        var game = HotDiceApp.Create(new GameServices { Preferences = prefs, Random = new SeededRandom(seed), CosmeticRandom = new SeededRandom(StreamSeed.For(~seed, 0)) },
            loadFirstScene: false);
        game.LoadSceneNow(SceneNames.AiGame);
        game.Step(Frame);
        var board = game.Require("dices").Require<VsAiScript>();
        var bot = new HumanBot(game, board, expertIsHuman, rules, table);
        for (int frame = 0; frame < 200_000; frame++)
        {
            // The board's own judgement of the end (with a last turn, a tie stays with the side that reached the target first).
            if (board.gameOverPanel.ActiveSelf) return board.Winner == 0 ? Side.Human : Side.Computer;
            bot.Act();
            game.Step(Frame);
        }
        return null;
    }

    /// <summary>Plays the human's side with a policy, tapping as a player does once the table is still.</summary>
    private sealed class HumanBot(Game game, VsAiScript board, bool expert, HotDice.Rules.RuleSet rules, ExpertTable table)
    {
        private readonly List<List<int>> _combos = [];
        private readonly List<int> _scores = [];
        private readonly List<bool> _valid = [];
        private int _decidedAtRow = int.MinValue;
        private bool _bank;
        private int _panelsPressed;
        private ViewObject? _lastPanel;

        public void Act()
        {
            using var _ = game.Enter();
            var state = VsAiScript.State;
            if (board.roundpanel.ActiveSelf)
            {
                // Each panel once, when it has faded in.
                if (board.roundpanel.Require<AlphaGroup>().Alpha >= 1 && _lastPanel is null)
                {
                    _lastPanel = board.roundpanel;
                    _panelsPressed++;
                    game.Click(game.Require("nextroundbtn"));
                }
                return;
            }
            _lastPanel = null;
            if (!board.humanTurn || VsAiScript.throwPending) return;
            if (board.dices.Any(d => d.ActiveInHierarchy && d.Require<AiDice>().IsRolling)) return;
            if (board.currentRow < 0 || state.allDiceNums.Count == 0)
            {
                if (!board.isRolling) game.Click(game.Require("rollbtn"));
                return;
            }
            if (!board.farkleChecked || !board.farkleCheck || state.allDiceNums.Count < board.numberOfDicesToRoll) return;
            if (_decidedAtRow != RowKey())
            {
                Decide(state.allDiceNums);
                _decidedAtRow = RowKey();
                return;
            }
            if (_bank) game.Click(game.Require("collectbtn"));
            else if (!board.isRolling) game.Click(game.Require("rollbtn"));
        }

        // A throw is told apart by its row and the round's points before it.
        private int RowKey() => board.currentRow * 100_000 + VsAiScript.roundScore + board.currentRound * 10_000_000;

        private void Decide(List<int> sortedRoll)
        {
            IReadOnlyList<int> keep;
            if (expert)
            {
                var d = ExpertPolicy.Decide(table, board.score, board.scoreAI, VsAiScript.roundScore, sortedRoll);
                keep = d.Keep;
                _bank = d.Bank;
            }
            else
            {
                AiChoice.GetAIDiceCombination(rules, sortedRoll, _combos, _scores, _valid);
                int k = AiChoice.ChooseCombination(_scores, _valid);
                keep = _combos[k];
                int left = board.numberOfDicesToRoll - keep.Count;
                int points = VsAiScript.roundScore + AiChoice.ScoreCandidate(rules, keep).Score;
                // Classic's fixed rule, never under the set's floor for it.
                _bank = AiPolicy.ShouldBank(left, points) && points >= rules.BankFloor(board.score > 0);
            }
            var wanted = keep.ToList();
            foreach (var die in board.dices)
            {
                if (!die.ActiveInHierarchy) continue;
                int v = die.Require<AiDice>().diceNum;
                if (wanted.Remove(v)) game.Click(die);
            }
        }
    }
}
