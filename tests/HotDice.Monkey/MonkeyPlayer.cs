using System.Numerics;
using HotDice.Platform;
using HotDice.Shell;
using HotDice.Shell.Words;

namespace HotDice.Monkey;

/// <summary>How a run ended: clean after all its steps, or at the first step that broke an invariant.</summary>
public sealed record MonkeyOutcome(int Seed, long Steps, string? Violation, long Clicks, long Frames, int SceneLoads, int GamesOver,
    long SlowFrames = 0, long ComputerTurns = 0)
{
    public bool Clean => Violation is null;
    public override string ToString() => Clean
        ? $"seed {Seed}: {Steps} steps clean ({Clicks} taps, {Frames} frames ({SlowFrames} at 5-10 a second), {SceneLoads} scene loads, {GamesOver} games over, {ComputerTurns} computer's turns)"
        : $"seed {Seed}: {Violation}";
}

/// <summary>
/// The monkey's dice: seeded, and while <see cref="Loaded"/> each die shows a 1 half the time, so that
/// high throws come and games reach their end often enough for the game-over and rating screens.
/// </summary>
public sealed class MonkeyDice(int seed) : IRandomSource
{
    private readonly Random _random = new(seed);
    public bool Loaded { get; set; }
    // Entry 0 of the dice's bias table shows a 1, whichever part of the table is drawn from.
    public int Range(int minInclusive, int maxExclusive) =>
        Loaded && minInclusive == 0 && _random.NextDouble() < 0.5 ? 0 : _random.Next(minInclusive, maxExclusive);
}

/// <summary>Keeps only the last lines of the debug log: enough to explain a violation, never a long run's millions.</summary>
public sealed class RecentLog : IDebugLog
{
    private readonly string[] _lines = new string[12];
    private long _count;
    /// <summary>How often a take-all set dice aside (its line in the log).</summary>
    public long TakeAlls { get; private set; }
    /// <summary>The computer's rolls begun, and its first rolls that waited for the roll button's rest.</summary>
    public long ComputerRolls { get; private set; }
    public long ComputerWaits { get; private set; }
    /// <summary>How often RESET STATISTICS was confirmed.</summary>
    public long StatisticsResets { get; private set; }
    public void Log(string line)
    {
        _lines[_count++ % _lines.Length] = line;
        if (line.StartsWith("take all", StringComparison.Ordinal)) TakeAlls++;
        else if (line == "statistics reset") StatisticsResets++;
        else if (line == "AI TURN") ComputerRolls++;
        else if (line.StartsWith("AI TURN", StringComparison.Ordinal)) ComputerWaits++;
    }
    public IEnumerable<string> Lines()
    {
        for (long i = Math.Max(0, _count - _lines.Length); i < _count; i++) yield return _lines[i % _lines.Length];
    }
}

/// <summary>Counts the toasts shown, by message.</summary>
public sealed class CountingToasts : IToastPresenter
{
    public Dictionary<string, long> Shown { get; } = [];
    public void Show(string message) => Shown[message] = Shown.GetValueOrDefault(message) + 1;
}

/// <summary>
/// A seeded random player. At each step it either taps something a player could tap in the active scene
/// (through hit testing, so covered controls are out of reach, as for a finger), presses a key or a pad
/// button, or lets a random span of game time pass, from one frame to a few seconds, so taps also land
/// between a press and its effect. Each scene is played at a frame rate of its own, from 5 to 144 frames a
/// second, with a long frame now and then. After every step it checks what must always hold and stops at
/// the first violation.
/// </summary>
public sealed class MonkeyPlayer
{
    /// <summary>
    /// Frames the time scale may stay off 1 with no ad or prompt up: an SDK's closed or failed event comes
    /// a little after its overlay goes or its show is asked, and the ad manager handles it on the next frame.
    /// One second of frames.
    /// </summary>
    public const int TimeScaleBoundFrames = 60;

    private readonly Random _monkey;
    private readonly IPreferenceStore _prefs;
    private readonly Func<IReadOnlyDictionary<string, int>> _prefValues;
    private readonly bool _sharedRecords;
    private readonly bool _settingsUntouched;
    private readonly MonkeyDice _dice;
    private readonly RecentLog _log = new();
    private readonly CountingToasts _toasts = new();
    private int _framesFrozenBare;
    private string? _frameViolation;
    private (string Name, ViewObject Panel, bool Was)[] _panels = [];
    private PauseMenuScript? _pause;
    private int _howToShown = -1;
    private readonly bool _alwaysLoaded;
    private readonly Dictionary<(Controller, string), int> _lastTotals = [];
    private readonly List<DrawItem> _items = new(256);
    private long _clicks, _frames, _slowFrames;
    // The frame this scene is played at, in seconds of game time.
    private float _frame = 1f / 60;
    private int _sceneLoads, _gamesOver;
    private ViewObject? _sceneRoot;
    private Controller? _boardOverShown;
    // Per scene: the records as the game began, the bank panels that came up, where a side reached the target.
    // Every stored value as the scene started: the records before this game, under whichever set it plays by.
    private Dictionary<string, int> _prefsBefore = [];
    private int _bankPanels;
    /// <summary>The scene may carry on a kept game: its banked lines came with it, not from panels of this visit.</summary>
    private bool _bankLinesKept;
    private (int[] Totals, int[] Lines)? _reached;
    // Under the last-turn rule: the totals and history lines when a side first reached the target.
    private (int[] Totals, int[] Lines)? _firstReached;
    /// <summary>The rule set the board in play plays by: the chosen one, or a carried-on game's own.</summary>
    private Rules.RuleSet _rules = Rules.RuleSet.Default;

    private Rules.RuleSet RulesOf(object board)
    {
        using (Game.Enter()) return RulesOfBoard(board);
    }

    private static Rules.RuleSet RulesOfBoard(object board) => board switch
    {
        Modes.Single.DiceRoll => Table.TableBoard<Modes.Single.DiceRoll>.Rules,
        Modes.Versus.VsAiScript => Table.TableBoard<Modes.Versus.VsAiScript>.Rules,
        Modes.TwoPlayer.TwoPlayerGameScript => Table.TableBoard<Modes.TwoPlayer.TwoPlayerGameScript>.Rules,
        // The online table plays the host's set, whatever this game's own menu has chosen.
        Modes.Online.OnlineGameScript => Table.TableBoard<Modes.Online.OnlineGameScript>.Rules,
        _ => Rules.RuleSet.Default,
    };
    private string RecordKey(string record) => HouseRules.RecordKey(record, _rules);

    /// <summary>Extra checks per board class (a turn rule, say), each returning a violation or null.</summary>
    public static readonly List<Func<Game, BoardView, string?>> BoardChecks =
    [
        (_, v) => v.Board is Modes.Versus.VsAiScript b && b.humanTurn == b.aiTurn
            ? $"versus turn flags human={b.humanTurn} ai={b.aiTurn}: exactly one side must be on turn" : null,
        (_, v) => v.Board is Modes.TwoPlayer.TwoPlayerGameScript b && b.humanTurn == b.aiTurn
            ? $"two-player turn flags p1={b.humanTurn} p2={b.aiTurn}: exactly one player must be on turn" : null,
        (_, v) => v.Board is Modes.Online.OnlineGameScript b && b.humanTurn == b.aiTurn
            ? $"online turn flags seat 0={b.humanTurn} seat 1={b.aiTurn}: exactly one seat must be on turn" : null,
    ];

    static MonkeyPlayer()
    {
        BoardView.ExtraSides[typeof(Modes.Versus.VsAiScript)] =
            c => c is Modes.Versus.VsAiScript b ? [("ai", b.scoreAI, b.historyAi, b.totalScoreAI)] : [];
        BoardView.ExtraSides[typeof(Modes.Online.OnlineGameScript)] =
            c => c is Modes.Online.OnlineGameScript b ? [("seat 1", b.scoreAI, b.secondSide.history, b.totalScoreAI)] : [];
        BoardView.ExtraSides[typeof(Modes.TwoPlayer.TwoPlayerGameScript)] =
            c => c is Modes.TwoPlayer.TwoPlayerGameScript b ? [("p2", b.scoreAI, b.historyp2, b.totalScoreAI)] : [];
    }

    /// <param name="brokenAdSdk">An SDK that never says an ad closed: for the test that the monkey notices.</param>
    /// <param name="loadedDice">Every game with loaded dice, not about a third of them: games end sooner.</param>
    /// <param name="language">The language the game speaks from its first scene on (English without it).</param>
    /// <param name="settingsUntouched">
    /// The switches that write a preference (music, effects, skin, computer, odds meter) are never aimed at (a tap
    /// anywhere may still land on one), so mostly game overs write: as a window left to play on its own, whose
    /// copy of the records goes stale.
    /// </param>
    /// <param name="prefs">
    /// The preference store and a way to read all it holds; a memory store of its own when null. With
    /// <paramref name="sharedRecords"/> another player writes to it too, so a record may move between two
    /// looks for reasons of its own: records are then only checked not to fall short of this player's games.
    /// </param>
    public MonkeyPlayer(int seed, bool brokenAdSdk = false, bool loadedDice = false,
        (IPreferenceStore Store, Func<IReadOnlyDictionary<string, int>> Values)? prefs = null, bool sharedRecords = false,
        bool settingsUntouched = false, Language? language = null, bool online = false)
    {
        _online = online;
        _settingsUntouched = settingsUntouched;
        var memory = new MemoryPreferenceStore();
        (_prefs, _prefValues) = prefs ?? (memory, () => memory.Values);
        _sharedRecords = sharedRecords;
        _alwaysLoaded = loadedDice;
        Seed = seed;
        _monkey = new Random(seed);
        _dice = new MonkeyDice(seed);
        Ads = new MonkeyAdSdk(new Random(seed * 7919 + 1)) { DropClosedEvents = brokenAdSdk };
        Game = HotDiceApp.Create(new GameServices
        {
            Preferences = _prefs, Random = _dice, CosmeticRandom = new SeededRandom(~seed), Ads = Ads, Log = _log, Toasts = _toasts,
        }, loadFirstScene: false);
        Ads.Attach(Game);
        if (language is not null) Texts.Use(Game, language);
        Game.LoadSceneNow(HotDiceApp.FirstScene);
    }

    public int Seed { get; }

    // ---- The online board, against a scripted other machine ---------------------------------------

    private readonly bool _online;
    /// <summary>The other machine of the table in play, on a player of the online board.</summary>
    public MonkeyRemoteSide? Remote { get; private set; }
    /// <summary>The other machines met so far (each table's own), for the run's figures.</summary>
    public List<MonkeyRemoteSide> Remotes { get; } = [];

    /// <summary>A table of its own each time the online board is left: the player joins a new match as host or guest.</summary>
    private string SeatOnline()
    {
        int seat = _monkey.Next(2);
        string[] names = _monkey.Next(4) switch { 0 => ["ANNA", "‮BEN"], 1 => ["山田", "Zoë"], _ => ["MONKEY", "ANNA"] };
        Remote = new MonkeyRemoteSide(new Random(_monkey.Next()), () => Game.Clock.Time, seat, names);
        Remotes.Add(Remote);
        HotDiceApp.PlayOnline(Game, Remote);
        Step(1);
        return $"seated at a new online table as seat {seat}";
    }

    /// <summary>Legal play never stops the match; this seat's moves keep to the rules.</summary>
    private string? CheckOnline()
    {
        if (Remote is not { } remote) return null;
        if (remote.Violation is { } v)
            return "this seat sent a move the rules refuse: " + v + (BoardView.Of(Game) is { } seen ? $"; the table shows {string.Join("/", seen.Sides.Select(x => x.Total))}" : "");
        if (Game.Find("dices")?.Get<Modes.Online.OnlineGameScript>() is not { } board) return null;
        bool stopped;
        using (Game.Enter()) stopped = board.Stopped;
        return stopped ? "the online match stopped though both seats played by the rules; " + remote.Recent : null;
    }

    /// <summary>At the online game over: the server's totals and winner, counted once in the online records.</summary>
    private string? CheckOnlineEnd(BoardView v)
    {
        if (v.Board is not Modes.Online.OnlineGameScript board || Remote is not { } remote) return null;
        int? winner;
        using (Game.Enter()) winner = board.WinnerSeat;
        var totals = v.Sides.Select(s => s.Total).ToArray();
        if (!totals.SequenceEqual(remote.Totals))
            return $"the online match ended {string.Join("/", totals)}; the server holds {string.Join("/", remote.Totals)}";
        if (winner != remote.Winner) return $"the online match's winner is seat {winner}; the server's is seat {remote.Winner}";
        // The online records of the table's set, whatever set this game's own menu has chosen.
        string Key(string key) => HouseRules.RecordKey(key, remote.RuleSet);
        int Delta(string key) => Pref(Key(key)) - _prefsBefore.GetValueOrDefault(Key(key));
        bool won = winner == remote.LocalSeat;
        if ((Delta(PrefKeys.OnlineWins), Delta(PrefKeys.OnlineLosses)) != (won ? (1, 0) : (0, 1)))
            return $"an online match {(won ? "won" : "lost")} moved the online records by {Delta(PrefKeys.OnlineWins)} wins, {Delta(PrefKeys.OnlineLosses)} losses";
        int best = Math.Max(_prefsBefore.GetValueOrDefault(Key(PrefKeys.OnlineBest)), totals[remote.LocalSeat]);
        return Pref(Key(PrefKeys.OnlineBest)) == best ? null
            : $"the online best is {Pref(Key(PrefKeys.OnlineBest))}; it was {_prefsBefore.GetValueOrDefault(Key(PrefKeys.OnlineBest))} and this seat ended on {totals[remote.LocalSeat]}";
    }
    public Game Game { get; }
    /// <summary>A check of a test's own after every step (what the screen shows, say): a violation or null.</summary>
    public Func<Game, string?>? ExtraCheck { get; init; }
    public MonkeyAdSdk Ads { get; }
    /// <summary>How often each scene was entered.</summary>
    public Dictionary<string, int> Visits { get; } = [];
    /// <summary>How often each panel, page and computer's turn came up, and which controls took taps.</summary>
    public Dictionary<string, long> Seen { get; } = [];
    public Dictionary<string, long> Taps { get; } = [];
    public IReadOnlyDictionary<string, long> Toasts => _toasts.Shown;

    /// <summary>What this player's finished games should have left in the records: versus wins and losses, best totals.</summary>
    public int Wins { get; private set; }
    public int Losses { get; private set; }
    /// <summary>The best total of a single-player game or of the human in a versus match.</summary>
    public int BestSingle { get; private set; }
    /// <summary>The best total of either player in a two-player match.</summary>
    public int BestTwoPlayer { get; private set; }

    /// <summary>
    /// What the finished games should have left under each record key, every rule set's: the counts of wins and
    /// losses added up, the best totals the highest reached. The properties above are the game's own set's.
    /// </summary>
    public Dictionary<string, int> Counted { get; } = [];
    public Dictionary<string, int> Bests { get; } = [];

    /// <summary>The monkey's own count of its finished games, which the statistics must hold.</summary>
    public StatisticsTally Tally { get; } = new();
    private long _statResets;
    /// <summary>How often this player confirmed RESET STATISTICS.</summary>
    public long StatisticsResets => _log.StatisticsResets;

    private void Count(string record) => Counted[RecordKey(record)] = Counted.GetValueOrDefault(RecordKey(record)) + 1;

    private void Best(string record, int total) => Bests[RecordKey(record)] = Math.Max(Bests.GetValueOrDefault(RecordKey(record)), total);

    private void See(string what) => Seen[what] = Seen.GetValueOrDefault(what) + 1;

    /// <summary>Take-alls made by its double taps on the dice.</summary>
    public long TakeAlls => _log.TakeAlls;

    private long _stepsDone;

    /// <summary>Plays <paramref name="steps"/> more steps (numbered on from the last run), or up to the first violation.</summary>
    public MonkeyOutcome Run(long steps)
    {
        // The test's own check holds before the first step too (and may set the scene up for its walk).
        if (_stepsDone == 0 && ExtraCheck?.Invoke(Game) is { } before) return Outcome(0, $"before the first step in {Game.ActiveSceneName}: {before}");
        for (long end = _stepsDone + steps; _stepsDone < end;)
        {
            long step = ++_stepsDone;
            string action = "";
            try
            {
                action = Act();
                var violation = Check();
                if (violation is not null) return Outcome(step, $"step {step} ({action}) in {Game.ActiveSceneName}: {violation}{RecentLines()}");
            }
            catch (Exception e)
            {
                return Outcome(step, $"step {step} ({action}) in {Game.ActiveSceneName}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}{RecentLines()}");
            }
        }
        return Outcome(_stepsDone, null);
    }

    private string RecentLines() => "\n  last log lines: " + string.Join(" | ", _log.Lines());

    private MonkeyOutcome Outcome(long steps, string? violation) =>
        new(Seed, steps, violation, _clicks, _frames, _sceneLoads, _gamesOver, _slowFrames, _computerTurns);

    private string Act()
    {
        // A new table once the last is left and nothing covers the screen (an ad on the way out is closed first).
        if (_online && Game.ActiveSceneName != Shell.SceneNames.OnlineGame && !Ads.Showing) return SeatOnline();
        if (RoundPanelUp() && _monkey.NextDouble() < 0.3) return AfterInput(LeaveRoundPanel());
        if (!_settingsUntouched && _monkey.NextDouble() < 0.05) return AfterInput(PressAnyKey());
        if (_monkey.NextDouble() < 0.55)
        {
            _clicks++;
            var point = PickPoint(out var what);
            if (Game.ClickAt(point) && Game.LastClicked is { } hit) Taps[hit.Name] = Taps.GetValueOrDefault(hit.Name) + 1;
            return AfterInput($"tap {what} at {point.X:0},{point.Y:0}");
        }
        double r = _monkey.NextDouble();
        if (r < 0.01)
        {
            // A hitch, or the first frame after the window slept: one frame holds two seconds.
            Step(1, LongFrameSeconds);
            return $"one frame of {LongFrameSeconds} s";
        }
        int frames = r < 0.4 ? 1 : r < 0.7 ? _monkey.Next(2, 16) : r < 0.9 ? _monkey.Next(16, 91) : _monkey.Next(91, 301);
        Step(frames);
        return $"wait {frames} frames";
    }

    public const float LongFrameSeconds = 2f;

    /// <summary>An input's effect shows on the next frame, as in the window; a turn it began is timed from the press.</summary>
    private string AfterInput(string what)
    {
        WatchComputersTurn();
        Step(1);
        return what;
    }

    /// <summary>The frame rates a scene is played at: a third of scenes at 5 to 10 frames a second.</summary>
    private static readonly int[] SlowRates = [5, 8, 10], OtherRates = [13, 30, 60, 60, 144];

    private bool RoundPanelUp() => Game.Find("nextroundbtn") is { ActiveInHierarchy: true } next && next.Get<Button>() is { Interactable: true };

    public enum LeaveBy { Tap, N, EnterOnRing, PadA }

    /// <summary>Presses the round-over panel's next-round button by one of the ways a player has.</summary>
    private string LeaveRoundPanel()
    {
        var way = (LeaveBy)_monkey.Next(4);
        var next = Game.Require("nextroundbtn");
        bool taken;
        switch (way)
        {
            case LeaveBy.Tap:
                _clicks++;
                taken = Game.Click(next);
                break;
            case LeaveBy.N:
                taken = Game.Keys.Press(Key.N);
                break;
            default:
                bool pad = way == LeaveBy.PadA;
                // From wherever the ring is, up and then down until it rests on the button (or can go no further).
                for (int i = 0; i < 8 && Game.Keys.Focused != next; i++) { if (!(pad ? Game.Keys.Press(PadButton.Up) : Game.Keys.Press(Key.Up))) break; }
                for (int i = 0; i < 8 && Game.Keys.Focused != next; i++) { if (!(pad ? Game.Keys.Press(PadButton.Down) : Game.Keys.Press(Key.Down))) break; }
                taken = Game.Keys.Focused == next && (pad ? Game.Keys.Press(PadButton.A) : Game.Keys.Press(Key.Enter));
                break;
        }
        if (taken) See($"round panel left by {way}");
        return $"leave the round panel by {way}{(taken ? "" : " (not taken)")}";
    }

    private static readonly Key[] AllKeys = Enum.GetValues<Key>();
    private static readonly PadButton[] AllPadButtons = Enum.GetValues<PadButton>();

    /// <summary>Any key or pad button: what it reaches is the game's to decide.</summary>
    private string PressAnyKey()
    {
        if (_monkey.NextDouble() < 0.7)
        {
            var key = AllKeys[_monkey.Next(AllKeys.Length)];
            return $"key {key}{(Game.Keys.Press(key) ? "" : " (not taken)")}";
        }
        var button = AllPadButtons[_monkey.Next(AllPadButtons.Length)];
        return $"pad {button}{(Game.Keys.Press(button) ? "" : " (not taken)")}";
    }

    private void Step(int frames) => Step(frames, _frame);

    private void Step(int frames, float seconds)
    {
        for (int i = 0; i < frames; i++)
        {
            Game.Step(seconds);
            _frames++;
            if (seconds >= 0.1f && seconds <= 0.2f) _slowFrames++;
            if (seconds > _frame) _longFrameTime += seconds - _frame;
            // A new root is a new scene, also when a game is played again on the same one.
            if (Game.SceneRoot != _sceneRoot)
            {
                _sceneRoot = Game.SceneRoot;
                _sceneLoads++;
                Visits[Game.ActiveSceneName] = Visits.GetValueOrDefault(Game.ActiveSceneName) + 1;
                SceneEntered();
            }
            AfterFrame();
            WatchHotDice();
            WatchComputersTurn();
        }
    }

    // ---- Hot dice, watched thrown ---------------------------------------------------------------

    private Func<HotLook>? _hotRead;
    private HotLook _hotLast;
    private int _hotRun, _hotBest;
    private bool _extraSixDue;

    /// <summary>What the hot-dice watch reads of a board each frame.</summary>
    private readonly record struct HotLook(int RoundScore, int Row, bool Counted, int DiceToRoll, bool ThrowPending, int ExtraSixesLeft);

    /// <summary>The reader of a board; the board class's state is one object for the whole game, taken once (in the game's scope).</summary>
    private static Func<HotLook> HotReader<TB>(TB board) where TB : Table.TableBoard<TB>
    {
        var state = Table.TableBoard<TB>.State;
        return () => Look(board, state);
    }

    private static HotLook Look<TB>(TB board, Table.BoardState state) where TB : Table.TableBoard<TB>
    {
        int sixes = (board.firstSide.powerUps is { addRoll: true } ? 1 : 0)
            + (board is Modes.TwoPlayer.TwoPlayerGameScript { secondSide.powerUps.addRoll: true } ? 1 : 0);
        return new HotLook(state.roundScore, board.currentRow,
            board is not Modes.Versus.VsAiScript || ((Table.ITableReadout)board).SideOnTurn == 0,
            board.numberOfDicesToRoll, state.throwPending, sixes);
    }

    private void StartHotWatch()
    {
        (_hotRead, _hotRun, _hotBest, _extraSixDue) = (null, 0, 0, false);
        var board = Game.Find("dices")?.Get<Controller>();
        for (var t = board?.GetType(); t is not null; t = t.BaseType)
        {
            if (!t.IsGenericType || t.GetGenericTypeDefinition() != typeof(Table.TableBoard<>)) continue;
            using (Game.Enter())
            {
                _hotRead = (Func<HotLook>)typeof(MonkeyPlayer).GetMethod(nameof(HotReader), System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!
                    .MakeGenericMethod(t.GetGenericArguments()[0]).Invoke(null, [board])!;
                _hotLast = _hotRead();
                // A carried-on game's turns before it was left were played in another visit (or another window):
                // their longest run comes with the game it kept, as written at the start of this turn.
                if (t.GetField("lastKept", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)?.GetValue(board)
                    is Shell.SavedMatch kept)
                    _hotBest = kept.HotRun;
            }
            return;
        }
    }

    /// <summary>
    /// A throw adds the selection to the round's kept points and moves on a row; only hot dice start the rows over,
    /// so kept points that grew with the table back at its first row are hot dice, unless an extra six was just
    /// spent (its six fresh dice come after the points collected, with no die thrown). Kept points that fall are a new turn.
    /// </summary>
    private void WatchHotDice()
    {
        if (_hotRead is null) return;
        var v = _hotRead();
        if (v.ExtraSixesLeft < _hotLast.ExtraSixesLeft) _extraSixDue = true;
        bool freshSix = _extraSixDue && !v.ThrowPending && v.DiceToRoll == 6;
        if (freshSix) _extraSixDue = false;
        if (v.RoundScore < _hotLast.RoundScore) _hotRun = 0;
        else if (v.RoundScore > _hotLast.RoundScore && v.Row == 0 && !freshSix)
        {
            _hotRun++;
            if (v.Counted) _hotBest = Math.Max(_hotBest, _hotRun);
        }
        _hotLast = v;
    }

    /// <summary>A finished game into the monkey's own count, then the kept summary against it.</summary>
    private string? CheckStatistics(BoardView v)
    {
        (Shell.StatGroup Group, bool? Won, int[] Sides)? game = v.Board switch
        {
            Modes.Single.DiceRoll => (Shell.StatGroup.Single, null, [0]),
            Modes.Versus.VsAiScript b => (b.expertOpponent ? Shell.StatGroup.Expert : Shell.StatGroup.Classic, b.Winner == 0, [0]),
            Modes.TwoPlayer.TwoPlayerGameScript => (Shell.StatGroup.TwoPlayer, null, [0, 1]),
            _ => null,
        };
        if (game is not { } g) return null;
        double? coach;
        using (Game.Enter())
        {
            var review = v.Board.GetType().GetField("review")?.GetValue(v.Board) as Strategy.MatchReview;
            coach = review is null ? null : g.Sides.Length == 1 ? review.Accuracy(0) : review.Accuracy();
        }
        Tally.Add(_rules, g.Group, g.Sides.Select(s => v.Sides[s].Column.roundScores.Select(l => int.Parse(Digits(l.Text))).ToArray()),
            g.Won, _hotBest, coach);
        return Tally.Compare(_prefs, _sharedRecords);
    }

    // ---- The computer's turn, timed ------------------------------------------------------------

    private bool _computerPlays;
    private double _computerStarted;
    private long _lastRolls, _lastWaits, _rollsAtStart, _waitsAtStart, _computerTurns;
    private float _slowestPace;
    private double _longFrameTime, _longFrameTimeAtStart;
    private string? _turnViolation;

    /// <summary>
    /// The longest one roll of the computer may take at a pace's factor and a frame's length: its step to the
    /// choice, or the throw and eleven faces (a face a frame at most) and the watch's tick when they take longer,
    /// then its step to the bank or the next roll, with a few frames of slack for where the clock falls.
    /// </summary>
    public static double RollBound(float paceFactor, float frame) =>
        2.2 * paceFactor + Table.DieRoll.FacesPerRoll * Math.Max(Table.DieRoll.FaceSeconds * paceFactor, frame)
        + 6 * Math.Max(frame, GameClock.FixedStep);

    /// <summary>
    /// From the press that hands the computer its turn to the frame the turn passes back: it begins at the
    /// press, and ends within its rolls' bound at this frame rate (in game time, so a frozen clock does not count).
    /// </summary>
    private void WatchComputersTurn()
    {
        if (_turnViolation is not null) return;
        var board = Game.Find("dices")?.Get<Modes.Versus.VsAiScript>();
        long rolls = _log.ComputerRolls, waits = _log.ComputerWaits;
        bool begun = rolls != _lastRolls || waits != _lastWaits;
        (long rollsBefore, long waitsBefore) = (_lastRolls, _lastWaits);
        (_lastRolls, _lastWaits) = (rolls, waits);
        if (board is null)
        {
            _computerPlays = false;
            return;
        }
        if (!_computerPlays && board.aiTurn && begun)
        {
            (_computerPlays, _computerStarted, _rollsAtStart, _waitsAtStart) = (true, Game.Clock.Time, rollsBefore, waitsBefore);
            _longFrameTimeAtStart = _longFrameTime;
            _slowestPace = 0;
            _computerTurns++;
        }
        if (!board.aiTurn)
        {
            _computerPlays = false;
            return;
        }
        if (!_computerPlays)
        {
            bool over = board.gameOverPanel.ActiveSelf || board.reviewPanel.ActiveSelf;
            if (!board.roundpanel.ActiveSelf && !over)
                _turnViolation = "the computer is on turn with the round-over panel gone, but its turn never began";
            return;
        }
        _slowestPace = Math.Max(_slowestPace, ComputerPace.Factor(ComputerPace.Read(_prefs)));
        double took = Game.Clock.Time - _computerStarted;
        double bound = (rolls - _rollsAtStart) * RollBound(_slowestPace, _frame) + (waits - _waitsAtStart) * 1.0
            + (_longFrameTime - _longFrameTimeAtStart);
        if (took > bound + 1e-6)
            _turnViolation = $"the computer's turn has taken {took:0.00} s of game time over {rolls - _rollsAtStart} roll(s) at " +
                             $"{1 / _frame:0} frames a second and pace factor {_slowestPace:0.###}; it ends within {bound:0.00} s";
    }

    private static readonly string[] PanelNames =
        ["recordsPanel", "statsPanel", "ownNamePanel", "rulesPanel", "languagePanel", "storePanel", "pauseMenuPanel", "howToPanel", "roundpanel", "gameOverPanel", "reviewPanel", "protectivePanel"];

    /// <summary>A new scene: its panels to watch, and whether this game is played with loaded dice.</summary>
    private void SceneEntered()
    {
        var root = Game.SceneRoot;
        _panels = [.. PanelNames.Select(n => (n, root.FindDescendant(n, activeOnly: false))).Where(p => p.Item2 is not null)
            .Select(p => (p.n, p.Item2!, false))];
        _pause = root.FindDescendant("pausemenu", activeOnly: false)?.Get<PauseMenuScript>();
        _howToShown = -1;
        _dice.Loaded = _monkey.NextDouble() < 0.35 || _alwaysLoaded;
        _frame = 1f / (_monkey.NextDouble() < 1.0 / 3 ? SlowRates[_monkey.Next(SlowRates.Length)] : OtherRates[_monkey.Next(OtherRates.Length)]);
        _computerPlays = false;
        (_lastRolls, _lastWaits) = (_log.ComputerRolls, _log.ComputerWaits);
        // A kept game carried on at the computer's turn began that turn as its screen started, before this look.
        if (Game.Find("dices")?.Get<Modes.Versus.VsAiScript>() is { aiTurn: true }) _lastRolls = -1;
        _rules = HouseRules.Read(_prefs);
        _prefsBefore = new Dictionary<string, int>(_prefValues());
        _bankPanels = 0;
        _bankLinesKept = true;
        _reached = null;
        _firstReached = null;
        (_roundAlpha, _roundRising) = (0f, false);
        StartHotWatch();
        // Totals are watched per board, and a board lives in one scene: the last one's would hold its whole scene.
        _lastTotals.Clear();
    }

    private int Pref(string key) => _prefs.GetInt(key, 0);

    /// <summary>After every frame: what came up, and the time scale's bound once nothing covers the game.</summary>
    private void AfterFrame()
    {
        for (int i = 0; i < _panels.Length; i++)
        {
            var (name, panel, was) = _panels[i];
            bool up = panel.ActiveInHierarchy;
            if (name == "roundpanel" && RoundPanelComesUp(panel, up))
            {
                var kind = RoundPanelKind(panel);
                See(kind);
                if (kind == BankPanel) _bankPanels++;
            }
            if (up == was) continue;
            _panels[i].Was = up;
            if (!up || name == "roundpanel") continue;
            if (name == "protectivePanel") See("computer's turn");
            else See(name);
        }
        if (_pause is { } pause && pause.howToPanel.ActiveInHierarchy && pause.currentHow != _howToShown)
        {
            _howToShown = pause.currentHow;
            See($"how-to page {pause.currentHow + 1}");
        }
        bool covered = Ads.Showing || _panels.Any(p => p.Name == "reviewPanel" && p.Was);
        // Frames the game has stood frozen with nothing over it: since the cover went, or since the time
        // scale left 1 for an ad that is still to answer.
        _framesFrozenBare = covered || Game.Clock.TimeScale == 1 ? 0 : _framesFrozenBare + 1;
        if (_frameViolation is null && _framesFrozenBare > TimeScaleBoundFrames)
            _frameViolation = $"time scale {Game.Clock.TimeScale} for {_framesFrozenBare} frames with no ad or prompt up";
    }

    private float _roundAlpha;
    private bool _roundRising;

    /// <summary>
    /// True in the frame the round-over panel starts to fade in: from hidden, or back up while it was still
    /// fading out (a quick turn of the computer's can end inside the fade-out of the panel before it).
    /// </summary>
    private bool RoundPanelComesUp(ViewObject panel, bool up)
    {
        float alpha = up ? panel.Get<AlphaGroup>()?.Alpha ?? 1f : 0f;
        bool comesUp = false;
        if (!up || alpha < _roundAlpha) _roundRising = false;
        else if (alpha > _roundAlpha && !_roundRising) _roundRising = comesUp = true;
        _roundAlpha = alpha;
        return comesUp;
    }

    private static string RoundPanelKind(ViewObject panel)
    {
        var title = panel.FindDescendant("roundoverfarkle", activeOnly: false)?.Get<TextLabel>()?.Text ?? "";
        return title.Contains("farkle", StringComparison.OrdinalIgnoreCase) ? "round over after a farkle" : BankPanel;
    }

    private const string BankPanel = "round over after a bank";

    /// <summary>Mostly a point inside a control that takes taps now; sometimes anywhere at all.</summary>
    private Vector2 PickPoint(out string what)
    {
        Game.BuildDrawList(_items);
        if (_monkey.NextDouble() >= 0.05)
        {
            double total = 0;
            foreach (var it in _items)
                if (it.Object.Get<Button>() is { Interactable: true } && it.Bounds.Width > 0) total += Weight(it.Object, _settingsUntouched);
            if (total > 0)
            {
                double pick = _monkey.NextDouble() * total;
                foreach (var it in _items)
                {
                    if (it.Object.Get<Button>() is not { Interactable: true } || it.Bounds.Width <= 0) continue;
                    if ((pick -= Weight(it.Object, _settingsUntouched)) > 0) continue;
                    what = it.Object.Name;
                    return new Vector2(it.Bounds.X + (float)_monkey.NextDouble() * it.Bounds.Width,
                                       it.Bounds.Y + (float)_monkey.NextDouble() * it.Bounds.Height);
                }
            }
        }
        what = "anywhere";
        // Anywhere on the canvas in use: a wide window's canvas reaches further than the portrait one.
        var canvas = Game.CanvasSize;
        return new Vector2((float)_monkey.NextDouble() * canvas.X, (float)_monkey.NextDouble() * canvas.Y);
    }

    /// <summary>
    /// Ways out of a game are tapped less often and roll and collect more, so games get played to their end
    /// too; a hint now and then; the stars less than "not now", so the rating prompt comes back after many games; an ad's close
    /// more than its body, so ads end.
    /// </summary>
    private static double Weight(ViewObject o, bool settingsUntouched) => o.Name switch
    {
        "musicbtn" or "sfxbtn" or "use" or "opponentbtn" or "oddsbtn" when settingsUntouched => 0,
        "pausebtn" or "homebtn" or "moreGamesbtn" => 0.1,
        // A hint only lights and tells; asked for now and then, it leaves the game to move on.
        "hintbtn" => 0.2,
        "star1" or "star2" or "star3" or "star4" or "star5" => 0.05,
        "rollbtn" or "collectbtn" or "nextroundbtn" => 4,
        "adInterstitialClose" or "adRewardedClose" => 4,
        _ => 1,
    };

    // ---- What must always hold --------------------------------------------------------------

    private string? Check()
    {
        if (_frameViolation is { } frame) return frame;
        if (_turnViolation is { } turn) return turn;
        if (CheckPreferences() is { } p) return p;
        if (ExtraCheck?.Invoke(Game) is { } extra) return extra;
        if (CheckStatisticsPage() is { } page) return page;
        if (CheckOnline() is { } online) return online;
        if (BoardView.Of(Game) is not { } view) return null;
        if (view.GameOver && !ReferenceEquals(_boardOverShown, view.Board))
        {
            _boardOverShown = view.Board;
            _gamesOver++;
            if (CheckRecords(view) is { } r) return r;
            if (CheckStatistics(view) is { } st) return st;
            if (CheckOnlineEnd(view) is { } end) return end;
        }
        if (Ads.Interstitial == MonkeyAdSdk.Slot.Showing && !view.GameOver && InProgress(view))
            return "an interstitial covers a game in progress; " + Describe(view);
        if (view.Phase == Rules.TablePhase.OtherSidesTurn && (view.TableTakesInput || view.DiceReachable))
            return "the table is within reach on the computer's turn; " + Describe(view);
        if (CheckPhase(view) is { } phase) return phase;
        if (CheckTarget(view) is { } t) return t;
        int bankLines = view.Sides.Sum(s => s.Column.roundScores.Count(l => int.TryParse(Digits(l.Text), out var v) && v > 0));
        if (_bankLinesKept)
        {
            _bankLinesKept = false;
            _bankPanels += bankLines;
        }
        if (bankLines > _bankPanels) return $"{bankLines} rounds banked, but a round-over panel came up after {_bankPanels} banks";
        foreach (var (side, total, column, shown) in view.Sides)
        {
            if (shown.Text != Texts.Number(Game, total))
                return $"{side} total is {total}, the screen shows '{shown.Text}'";
            var key = (view.Board, side);
            if (_lastTotals.TryGetValue(key, out var last) && total < last) return $"{side} total went down from {last} to {total}";
            _lastTotals[key] = total;
            if (total % 50 != 0) return $"{side} total {total} is not a multiple of 50";
            int sum = 0;
            foreach (var label in column.roundScores)
            {
                if (!int.TryParse(Digits(label.Text), out var v)) return $"{side} history line '{label.Text}' is not a number";
                if (v % 50 != 0) return $"{side} history line {v} is not a multiple of 50";
                sum += v;
            }
            if (sum != total) return $"{side} history adds up to {sum}, the total is {total}";
            int lines = column.Count;
            if (lines < view.CurrentRound || lines > view.CurrentRound + 1)
                return $"{side} history has {lines} lines after {view.CurrentRound} rounds";
        }
        if (view.CurrentRow is < -1 or > 5) return $"the round is in row {view.CurrentRow + 1}, past the sixth";
        if (Locked(view))
        {
            // The watch redraws the row on the fixed tick, which a single frame may not reach: give time its chance.
            Step(3);
            if (BoardView.Of(Game) is { } later && Locked(later))
                return "the table is locked: no control acts and nothing is under way; " + Describe(later);
        }
        foreach (var check in BoardChecks)
            if (check(Game, view) is { } v) return v;
        return null;
    }

    /// <summary>A confirmed reset starts the count again; an open STATISTICS page draws the count (alone on its file).</summary>
    private string? CheckStatisticsPage()
    {
        if (_log.StatisticsResets != _statResets)
        {
            _statResets = _log.StatisticsResets;
            Tally.Reset();
            See("statistics reset");
        }
        if (_sharedRecords) return null;
        using var _ = Game.Enter();
        if (Shell.MainMenuScript.Instance is not { statsPanel.ActiveInHierarchy: true } menu) return null;
        See("statistics page checked");
        return Tally.ComparePage(Game, menu.statCells);
    }

    /// <summary>The phase the board keeps agrees with what the screen shows.</summary>
    private static string? CheckPhase(BoardView v)
    {
        bool computer = v.Board is Modes.Versus.VsAiScript { aiTurn: true } || v.Board is Modes.Online.OnlineGameScript o && o.SideOnTurn != o.LocalSeat;
        return v.Phase switch
        {
            Rules.TablePhase.GameOver when !v.GameOver => "the phase is game over with no game-over panel; " + Describe(v),
            not Rules.TablePhase.GameOver when v.GameOver => $"the game-over panel shows in phase {v.Phase}; " + Describe(v),
            Rules.TablePhase.RoundOver when !v.PanelOpen => "the phase is round over with no round-over panel; " + Describe(v),
            Rules.TablePhase.OtherSidesTurn when !computer => "the phase is the other side's turn, but the person is on turn; " + Describe(v),
            Rules.TablePhase.ReadyToRoll or Rules.TablePhase.Rolling or Rules.TablePhase.RollingOn or Rules.TablePhase.Choosing when computer
                => $"the computer is on turn in phase {v.Phase}; " + Describe(v),
            Rules.TablePhase.Choosing when v.DiceRolling || v.State.allDiceNums.Count != v.NumberOfDicesToRoll
                => "the phase is choosing with dice still in the air; " + Describe(v),
            _ => null,
        };
    }

    /// <summary>Anything played on this board yet: a throw, a history line, points.</summary>
    private static bool InProgress(BoardView v) =>
        v.CurrentRow >= 0 || v.CurrentRound > 0 || v.State.throwPending || v.Sides.Any(s => s.Total > 0 || s.Column.Count > 0);

    /// <summary>Once a side has reached the target, nothing is played any more: the match ends on that turn.</summary>
    private string? CheckTarget(BoardView v)
    {
        var totals = v.Sides.Select(s => s.Total).ToArray();
        var lines = v.Sides.Select(s => s.Column.Count).ToArray();
        _rules = RulesOf(v.Board);
        bool lastTurns = _rules.LastTurn && totals.Length == 2;
        if (_reached is null)
        {
            bool reached = totals.Any(_rules.Reached);
            bool over = lastTurns ? v.Board switch
            {
                Modes.Versus.VsAiScript b => b.MatchOver,
                Modes.TwoPlayer.TwoPlayerGameScript b => b.MatchOver,
                Modes.Online.OnlineGameScript b => b.MatchOver,
                _ => reached,
            } : reached;
            if (reached && _firstReached is null) _firstReached = (totals, lines);
            if (over) _reached = (totals, lines);
            else if (_firstReached is { } first)
            {
                // The side that reached plays no more; the other has one turn: one more history line at most.
                int reacher = Array.FindIndex(first.Totals, _rules.Reached), other = 1 - reacher;
                if (reacher >= 0 && totals.Length == 2 && (totals[reacher] != first.Totals[reacher] || lines[reacher] > first.Lines[reacher] || lines[other] > first.Lines[other] + 1))
                    return $"the last turn went on too long: totals {string.Join("/", first.Totals)} became {string.Join("/", totals)}, " +
                           $"history lines {string.Join("/", first.Lines)} became {string.Join("/", lines)}";
            }
            return null;
        }
        var (atTotals, atLines) = _reached.Value;
        if (!totals.SequenceEqual(atTotals) || !lines.SequenceEqual(atLines))
            return $"play went on past {_rules.Target}: totals {string.Join("/", atTotals)} became {string.Join("/", totals)}, " +
                   $"history lines {string.Join("/", atLines)} became {string.Join("/", lines)}";
        if (!v.PanelOpen && !v.GameOver)
            return $"a side has {totals.Max()} and the game goes on with no game over; " + Describe(v);
        return null;
    }

    /// <summary>At game over the records hold the final totals, and a versus match counts once as a win or a loss.</summary>
    private string? CheckRecords(BoardView v)
    {
        _rules = RulesOf(v.Board);
        var (high, high2p, wins, losses) = (Pref(RecordKey(PrefKeys.HighScore)), Pref(RecordKey(PrefKeys.HighScore2p)), Pref(RecordKey(PrefKeys.Wins)), Pref(RecordKey(PrefKeys.Losses)));
        int Before(string record) => _prefsBefore.GetValueOrDefault(RecordKey(record));
        var before = (High: Before(PrefKeys.HighScore), High2p: Before(PrefKeys.HighScore2p), Wins: Before(PrefKeys.Wins), Losses: Before(PrefKeys.Losses));
        var totals = v.Sides.Select(s => s.Total).ToArray();
        string? Record(string key, int now, int was, int best)
        {
            int want = Math.Max(was, best);
            bool ok = _sharedRecords ? now >= want : now == want;
            return ok ? null : $"at game over '{key}' holds {now}; it was {was} and the game ended on {best}";
        }
        switch (v.Board)
        {
            case Modes.Single.DiceRoll:
                Best(PrefKeys.HighScore, totals[0]);
                if (_rules.IsDefault) BestSingle = Math.Max(BestSingle, totals[0]);
                return Record(PrefKeys.HighScore, high, before.High, totals[0]);
            case Modes.Versus.VsAiScript:
            {
                Best(PrefKeys.HighScore, totals[0]);
                if (_rules.IsDefault) BestSingle = Math.Max(BestSingle, totals[0]);
                // Under the last turn a tie stays with the side that reached the target first.
                bool won = v.Board is Modes.Versus.VsAiScript vs ? vs.Winner == 0 : totals[0] > totals[1];
                Count(won ? PrefKeys.Wins : PrefKeys.Losses);
                if (_rules.IsDefault && won) Wins++;
                else if (_rules.IsDefault) Losses++;
                if (Record(PrefKeys.HighScore, high, before.High, totals[0]) is { } r) return r;
                int dw = wins - before.Wins, dl = losses - before.Losses;
                bool counted = _sharedRecords ? (won ? dw >= 1 : dl >= 1) : (won ? dw == 1 && dl == 0 : dl == 1 && dw == 0);
                return counted ? null
                    : $"a versus match ended {totals[0]} to {totals[1]} and the records went from {before.Wins} wins, {before.Losses} losses to {wins}, {losses}";
            }
            case Modes.TwoPlayer.TwoPlayerGameScript:
                Best(PrefKeys.HighScore2p, totals.Max());
                if (_rules.IsDefault) BestTwoPlayer = Math.Max(BestTwoPlayer, totals.Max());
                return Record(PrefKeys.HighScore2p, high2p, before.High2p, totals.Max());
            default:
                return null;
        }
    }

    private static string Describe(BoardView v) =>
        $"row {v.CurrentRow + 1}, {v.NumberOfDicesToRoll} dice thrown, landed [{string.Join(",", v.State.allDiceNums)}], " +
        $"set aside [{string.Join(",", v.State.selectedDiceNums)}] ({v.State.howManySelected} counted), round {v.State.roundScore}";

    private static bool Locked(BoardView v)
    {
        if (v.PanelOpen || v.GameOver || !v.TableTakesInput || v.DiceRolling || v.State.throwPending) return false;
        if (v.State.rollEnabled || v.State.collectEnabled) return false;
        if (!v.FarkleChecked || !v.FarkleCheck) return false;
        if (v.State.allDiceNums.Count < v.NumberOfDicesToRoll) return false;
        return !v.DieToSetAside && !v.DieToTakeBack;
    }

    private static readonly Dictionary<string, Func<int, bool>> Allowed = new()
    {
        [PrefKeys.HighScore] = v => v >= 0 && v % 50 == 0,
        [PrefKeys.HighScore2p] = v => v >= 0 && v % 50 == 0,
        [PrefKeys.Wins] = v => v >= 0,
        [PrefKeys.Losses] = v => v >= 0,
        [PrefKeys.Bgm] = v => v is 0 or 1,
        [PrefKeys.Sfx] = v => v is 0 or 1,
        [PrefKeys.SelectedDice] = v => v >= 0 && v < 64,
        [PrefKeys.ShowReviewBox] = v => v == PrefKeys.Rated,
        [PrefKeys.AiOpponent] = v => v is PrefKeys.AiOpponentClassic or PrefKeys.AiOpponentExpert,
        [PrefKeys.OddsMeter] = v => v is 0 or 1,
        [PrefKeys.WinChance] = v => v is 0 or 1,
        [PrefKeys.Language] = v => Languages.ById(v) is not null,
        [PrefKeys.AiPace] = v => v is ComputerPace.Normal or ComputerPace.Fast or ComputerPace.Instant,
        [PrefKeys.Rules] = v => Rules.RuleSet.FromCode(v).Code == v,
        [PrefKeys.OnlineWins] = v => v >= 0,
        [PrefKeys.OnlineLosses] = v => v >= 0,
        [PrefKeys.OnlineBest] = v => v >= 0 && v % 50 == 0,
    };

    /// <summary>The check of a key the game keeps: the plain ones, and the records of another rule set under its id.</summary>
    private static Func<int, bool>? AllowedFor(string key)
    {
        if (Allowed.TryGetValue(key, out var ok)) return ok;
        // The statistics' counters and bests never go below nothing.
        if (Statistics.IsKey(key)) return v => v >= 0;
        int dot = key.IndexOf('.');
        if (dot < 0 || Rules.RuleSet.FromId(key[(dot + 1)..]) is not { IsDefault: false }) return null;
        string record = key[..dot];
        return record is PrefKeys.HighScore or PrefKeys.HighScore2p or PrefKeys.Wins or PrefKeys.Losses
            or PrefKeys.OnlineWins or PrefKeys.OnlineLosses or PrefKeys.OnlineBest ? Allowed[record] : null;
    }

    private string? CheckPreferences()
    {
        foreach (var (key, value) in _prefValues())
        {
            if (AllowedFor(key) is not { } ok) return $"preference '{key}' is not one the game keeps";
            if (!ok(value)) return $"preference '{key}' holds {value}, which the game never writes";
        }
        return null;
    }

    /// <summary>A drawn number's digits, without the marks its language groups them with ("10 350").</summary>
    private static string Digits(string text) => new([.. text.Where(char.IsAsciiDigit)]);
}
