using System.Globalization;
using HotDice.Platform;
using HotDice.Rules;
using HotDice.Shell;
using HotDice.Shell.Words;
using HotDice.Strategy;

namespace HotDice.Table;

/// <summary>
/// The coach at a board: the win chance of the side on turn, the best play's hint on request, and every decision of
/// the coached sides weighed for the game-over review. Against the Classic computer the figures are those of the
/// player's best answer to Classic's fixed play (both sides' chances are then exact for the match at the table);
/// otherwise best play by both. It only reads the table:
/// a hint lights dice and writes a line, it never presses anything.
/// </summary>
public sealed class CoachWatch<TBoard> : Controller where TBoard : TableBoard<TBoard>
{
    public TBoard board = null!;
    /// <summary>The sides a person plays: they get hints and a review.</summary>
    public bool[] coached = [true];
    /// <summary>The sides' names as the board shows them ("YOU", "AI"; "P1", "P2").</summary>
    public string[] sideNames = ["YOU"];
    /// <summary>Both sides' figures on the line (two players), or the side on turn's only (against the computer).</summary>
    public bool bothSides;

    // The win-chance line and its bar (absent on the single-player board).
    public ViewObject? winLine;
    public TextLabel? winText;
    /// <summary>The first side's share of the bar; its width follows the first side's chance.</summary>
    public ViewObject? winBarFirst;
    public float winBarWidth;

    // The hint.
    public ViewObject hintButton = null!;
    public ViewObject hintBox = null!;
    public TextLabel hintText = null!;
    public ViewObject[] hintRings = [];
    /// <summary>What the hint's line lies over, hidden while it shows (the versus turn banner).</summary>
    public ViewObject? coveredByHint;

    // Where the board waits for another rule set's tables: a bar that fills as they are computed.
    public ViewObject? tablesBar;
    public ViewObject? tablesFill;
    public float tablesBarWidth;

    [FilledAtRunTime] public Coach coach = null!;
    [FilledAtRunTime] public MatchReview review = null!;

    private bool _frozen, _panelSeen;
    private int _frozenSide;
    private double _frozenValue;
    private bool _hintOn;
    private long _hintKey = long.MinValue, _hintCountedKey = long.MinValue;
    private CoachAdvice _hint;
    private (int, int, int, Language?) _shownWinKey = (-1, -1, -1, null);
    private long _shownHintKey = long.MinValue;
    private readonly List<int> _selection = new(6);
    private readonly List<int> _thrown = new(6);

    private static BoardState State => TableBoard<TBoard>.State;

    public bool Solo => board.SideCount == 1;

    /// <summary>The coaches of this board class in the running game, kept from one game to the next: a coach's first figure sets up its working tables.</summary>
    private sealed class Coaches
    {
        public Coach? Solo, Match, AgainstClassic;
    }

    /// <summary>The side the Classic computer plays, weighed by its own play; −1 when there is none.</summary>
    private int _classicSide = -1;

    /// <summary>Another rule set's tables, while the coach still waits for them; null once it has them (or plays the game's own).</summary>
    private RuleTables? _waiting;
    private CoachMove[]? _resumedMoves;

    protected internal override void Start()
    {
        // The board has chosen its opponent by now: every start runs before any frame.
        var kept = Game.ClassState<Coaches>();
        _classicSide = board.SideCount == 2 ? board.ClassicSide : -1;
        coach = board.SideCount == 1 ? kept.Solo ??= Coach.ForSolo()
            : _classicSide >= 0 ? kept.AgainstClassic ??= Coach.ForMatchAgainstClassic()
            : kept.Match ??= Coach.ForMatch();
        review = new MatchReview(coach);
        board.review = review;
        if (!TableBoard<TBoard>.Rules.IsDefault)
        {
            _waiting = RuleTables.For(TableBoard<TBoard>.Rules);
            TakeSetCoach();
        }
        if (board.TakeResumedCoach() is { } resumed)
        {
            _resumedMoves = [.. resumed.Moves];
            review.Replay(resumed.Moves);
            for (int i = 0; i < review.HintsUsed.Length && i < resumed.Hints.Length; i++) review.HintsUsed[i] = resumed.Hints[i];
        }
        board.Decided += OnDecided;
        board.Farkled += OnFarkled;
    }

    protected internal override void OnDestroy()
    {
        board.Decided -= OnDecided;
        board.Farkled -= OnFarkled;
    }

    protected internal override void Update()
    {
        TakeSetCoach();
        UpdateHint();
        UpdateWinChance();
    }

    /// <summary>Once the set's tables are at hand, the coach and the review weigh by them; until then the bar shows how far they are.</summary>
    private void TakeSetCoach()
    {
        if (_waiting is { } tables && tables.Ready)
        {
            var rules = TableBoard<TBoard>.Rules;
            coach = board.SideCount == 1 ? Coach.ForSolo(rules) : _classicSide >= 0 ? Coach.ForMatchAgainstClassic(rules) : Coach.ForMatch(rules);
            var hints = review.HintsUsed.ToArray();
            review = new MatchReview(coach);
            board.review = review;
            if (_resumedMoves is { } moves) review.Replay(moves);
            hints.CopyTo(review.HintsUsed, 0);
            _waiting = null;
        }
        tablesBar?.SetActive(_waiting is { Building: true });
        if (_waiting is { Building: true } && tablesFill is not null)
        {
            var w = Math.Max(1, tablesBarWidth * (float)_waiting.Progress);
            if (Math.Abs(tablesFill.Size.X - w) > 0.5f)
            {
                var left = tablesFill.Position.X - tablesFill.Size.X / 2;
                tablesFill.Size = tablesFill.Size with { X = w };
                tablesFill.Position = tablesFill.Position with { X = left + w / 2 };
            }
        }
    }

    // ---- The state of the turn -----------------------------------------------------------------

    private int Other(int side) => board.SideCount == 2 ? board.TotalOf(1 - side) : 0;

    private bool IsClassic(int side) => side == _classicSide;

    /// <summary>The coached side on turn may act on a playable throw: the moment a hint answers.</summary>
    public bool CanHint => Exact && board.Phase == TablePhase.Choosing && coached[board.SideOnTurn] && !_frozen && !MatchDecided;

    /// <summary>The coach weighs by the set's own tables: until they are at hand it shows no figure rather than a wrong one.</summary>
    private bool Exact => _waiting is null && coach.Rules == TableBoard<TBoard>.Rules;

    private static bool Reached(int total) => TableBoard<TBoard>.Rules.Reached(total);

    private bool MatchDecided => Reached(board.TotalOf(0)) || (board.SideCount == 2 && Reached(board.TotalOf(1)));

    /// <summary>The throw on the table and the selection from it, sorted.</summary>
    private void ReadTable()
    {
        _thrown.Clear();
        _thrown.AddRange(State.allDiceNums);
        _thrown.Sort();
        _selection.Clear();
        _selection.AddRange(State.selectedDiceNums);
        _selection.Sort();
    }

    /// <summary>
    /// The value for the side on turn with best play from the table as it stands; null while the selection on the
    /// table cannot be rolled (its own value is none, and the best keep's is not its).
    /// </summary>
    private double? Now(int side)
    {
        if (IsClassic(side)) return ClassicNow(side);
        int own = board.TotalOf(side), other = Other(side);
        var round = State.roundScore;
        switch (board.PhaseOnTurn)
        {
            case TablePhase.RollingOn:
                // The press is made: the selection goes with the throw about to come.
                ReadTable();
                return coach.Choice(own, other, round, _thrown.Count, _selection, bank: false) ?? coach.TurnStart(own, other);
            case TablePhase.Rolling or TablePhase.PowerUpThrow:
            {
                // A power-up's throw carries the selection's points on; a thrown one has them in the round already.
                var points = round + board.rowScore;
                var dice = board.numberOfDicesToRoll is >= 1 and <= ExpertRolls.MaxDice ? board.numberOfDicesToRoll : ExpertRolls.MaxDice;
                return points > 0 || dice < ExpertRolls.MaxDice ? coach.BeforeThrow(own, other, points, dice) : coach.TurnStart(own, other);
            }
            case TablePhase.Farkled:
                return coach.AfterFarkle(own, other);
            case TablePhase.Choosing:
                ReadTable();
                return _selection.Count > 0 ? coach.Choice(own, other, round, _thrown.Count, _selection) : coach.Advise(own, other, round, _thrown).Value;
            default:
                // Behind a round panel the table still shows the turn that ended: the side on turn has yet to start.
                return coach.TurnStart(own, other);
        }
    }

    /// <summary>Classic's chance as its turn goes: its keep and bank follow from each throw, so the throw alone settles it.</summary>
    private double ClassicNow(int side)
    {
        int own = board.TotalOf(side), other = Other(side);
        var round = State.roundScore;
        switch (board.PhaseOnTurn)
        {
            case TablePhase.Rolling:
                return round == 0 && board.numberOfDicesToRoll == 6 ? coach.ClassicTurnStart(own, other) : coach.ClassicBeforeThrow(own, other, round, board.numberOfDicesToRoll);
            case TablePhase.Farkled:
                return coach.ClassicAfterFarkle(own, other);
            case TablePhase.Choosing or TablePhase.RollingOn:
                ReadTable();
                return coach.ClassicAfterThrow(own, other, round, _thrown);
            default:
                return coach.ClassicTurnStart(own, other);
        }
    }

    private void OnFarkled()
    {
        if (!Exact) return;
        var side = board.SideOnTurn;
        int own = board.TotalOf(side), other = Other(side);
        Freeze(side, IsClassic(side) ? coach.ClassicAfterFarkle(own, other) : coach.AfterFarkle(own, other));
    }

    private void OnDecided(bool bank)
    {
        // A power-up's roll from the round panel, or a press past the result, is no decision of the turn.
        if (!Exact || _frozen || MatchDecided || board.PhaseOnTurn is TablePhase.RoundOver or TablePhase.PowerUpThrow or TablePhase.GameOver) return;
        var side = board.SideOnTurn;
        int own = board.TotalOf(side), other = Other(side);
        var round = State.roundScore;
        if (board.PhaseOnTurn == TablePhase.Choosing)
        {
            ReadTable();
            if (coached[side]) review.Record(side, board.currentRound + 1, own, other, round, _thrown, _selection, bank);
            if (bank) Freeze(side, IsClassic(side) ? coach.ClassicAfterBank(own, other, round + board.rowScore) : coach.AfterBank(own, other, round + board.rowScore));
        }
        HideHint();
    }

    private void Freeze(int side, double value)
    {
        _frozen = true;
        _panelSeen = false;
        _frozenSide = side;
        _frozenValue = value;
        HideHint();
    }

    // ---- The win chance ------------------------------------------------------------------------

    private void UpdateWinChance()
    {
        if (_frozen)
        {
            // Until the turn passes, or the panel that showed the result has been left (a power-up plays on while it fades).
            var phase = board.PhaseOnTurn;
            if (phase == TablePhase.RoundOver) _panelSeen = true;
            if (board.SideOnTurn != _frozenSide || (_panelSeen && phase is not (TablePhase.RoundOver or TablePhase.Farkled))) _frozen = false;
        }
        if (winLine is null || winText is null) return;
        bool on = Exact && WinChanceSwitch.IsOn(Game.Preferences);
        winLine.SetActive(on);
        if (!on) return;

        int side;
        double? value;
        if (MatchDecided)
        {
            side = Reached(board.TotalOf(0)) ? 0 : 1;
            value = 1;
        }
        else if (_frozen)
        {
            side = _frozenSide;
            value = _frozenValue;
        }
        else
        {
            side = board.SideOnTurn;
            value = Now(side);
        }
        if (value is not { } v)
        {
            winLine.SetActive(false);
            return;
        }
        var first = side == 0 ? v : 1 - v;
        int pFirst = Percent(first), pSide = Percent(v);
        // The words are written only when the figure or the side changes: a still table allocates nothing.
        var shown = (side, pFirst, pSide, Texts.Current(Game));
        if (shown != _shownWinKey)
        {
            _shownWinKey = shown;
            winText.Text = WinLine(side, pFirst, pSide, shown.Item4);
        }
        if (winBarFirst is not null)
        {
            var w = Math.Max(0, winBarWidth * (float)first);
            if (Math.Abs(winBarFirst.Size.X - w) > 0.5f)
            {
                var left = winBarFirst.Position.X - winBarFirst.Size.X / 2;
                winBarFirst.Size = winBarFirst.Size with { X = w };
                winBarFirst.Position = winBarFirst.Position with { X = left + w / 2 };
            }
        }
    }

    /// <summary>The win-chance lines of this board class in the running game, by side and figure, written once a language.</summary>
    private sealed class WinLines
    {
        public Language? Language;
        /// <summary>By row: each side's own line, then the player's line against Classic.</summary>
        public readonly string?[,] Text = new string?[3, 101];
    }

    /// <summary>The line for a side and its figure: a line already written is shown again, so a figure that comes back allocates nothing.</summary>
    /// <summary>The sides took names: the lines say them from now on (the review's page shares the names).</summary>
    public void Rename(IReadOnlyList<string> names)
    {
        for (int i = 0; i < sideNames.Length && i < names.Count; i++) sideNames[i] = names[i];
        var lines = Game.ClassState<WinLines>();
        Array.Clear(lines.Text);
        _shownWinKey = (-1, -1, -1, null);
    }

    private string WinLine(int side, int pFirst, int pSide, Language language)
    {
        var lines = Game.ClassState<WinLines>();
        if (!ReferenceEquals(lines.Language, language))
        {
            Array.Clear(lines.Text);
            lines.Language = language;
        }
        // Against Classic the player's line says what its figure assumes: the player's best against Classic's own play.
        var yours = side == 0 && coached[0];
        int row = bothSides ? 0 : yours && coach.AgainstClassic ? 2 : side, figure = Math.Clamp(bothSides ? pFirst : pSide, 0, 100);
        return lines.Text[row, figure] ??= bothSides
            ? Texts.Format(TextKey.BothWinChance, Texts.Format(TextKey.SideFigure, sideNames[0], pFirst), Texts.Format(TextKey.SideFigure, sideNames[1], 100 - pFirst))
            : yours ? Texts.Format(coach.AgainstClassic ? TextKey.YourBestWinChance : TextKey.YourWinChance, pSide)
            : Texts.Format(TextKey.SideWinChance, sideNames[side], pSide);
    }

    /// <summary>A chance in whole percent, as the line shows it.</summary>
    public static int Percent(double chance) => CoachWords.Percent(chance);

    // ---- The hint ------------------------------------------------------------------------------

    /// <summary>The HINT control and the H key: the best play's choice for the throw on the table (the Expert's, or the best answer to Classic).</summary>
    public void ShowHint()
    {
        if (!CanHint) return;
        ReadTable();
        var side = board.SideOnTurn;
        _hint = coach.Advise(board.TotalOf(side), Other(side), State.roundScore, _thrown);
        if (_hint.IsFarkle) return;
        _hintOn = true;
        _hintKey = ThrowKey();
        // One hint a throw counts, however often it is asked for.
        if (_hintCountedKey != _hintKey)
        {
            _hintCountedKey = _hintKey;
            review.HintsUsed[side]++;
        }
        _shownHintKey = long.MinValue;
        UpdateHint();
    }

    /// <summary>The sorted selection as one number (a digit a die), with the throw it is taken from.</summary>
    private long SelectionKey()
    {
        long k = 1;
        foreach (var v in _selection) k = k * 7 + v;
        return k * 1_000_003 + (_hintKey & 0xFFFFFF);
    }

    /// <summary>A throw is told apart by its round, its row, the round's points before it and the side that threw it.</summary>
    private long ThrowKey() =>
        ((long)board.currentRound * 7 + board.SideOnTurn) * 1_000_000_000L + board.currentRow * 10_000_000L + State.roundScore;

    private void UpdateHint()
    {
        bool can = CanHint;
        hintButton.SetActive(can);
        if (_hintOn && (!can || ThrowKey() != _hintKey)) HideHint();
        if (!_hintOn) return;

        ReadTable();
        var side = board.SideOnTurn;
        // Rewritten when the selection beside the hint changes, not every frame.
        var key = SelectionKey();
        if (key != _shownHintKey)
        {
            _shownHintKey = key;
            hintText.Text = HintText(_hint, side);
        }
        hintBox.SetActive(true);
        coveredByHint?.SetActive(false);
        LightDice();
    }

    private string HintText(CoachAdvice hint, int side)
    {
        var language = Texts.Current(Game);
        var key = coach.AgainstClassic ? hint.Bank ? TextKey.BestVsClassicBank : TextKey.BestVsClassicRollOn : hint.Bank ? TextKey.ExpertBank : TextKey.ExpertRollOn;
        var text = Texts.Format(key, CoachWords.Figure(language, coach.Measure, hint.Value));
        if (_selection.Count == 0 || _selection.SequenceEqual(hint.Keep)) return text;
        if (coach.Choice(board.TotalOf(side), Other(side), State.roundScore, _thrown.Count, _selection) is not { } mine) return text;
        string Bare(double v) => coach.Measure == CoachMeasure.WinChance ? CoachWords.Figure(language, coach.Measure, v) : v.ToString("0.0", language.Culture);
        var yours = Bare(mine);
        return yours == Bare(hint.Value) ? text : Texts.Format(TextKey.HintYours, text, yours);
    }

    /// <summary>Rings the dice still on the table that the Expert would set aside, beyond those already set aside.</summary>
    private void LightDice()
    {
        Span<int> needed = stackalloc int[7];
        var keep = _hint.Keep;
        for (int k = 0; k < keep.Count; k++) needed[keep[k]]++;
        foreach (var v in _selection) if (needed[v] > 0) needed[v]--;
        for (int i = 0; i < hintRings.Length; i++)
        {
            var die = board.dices[i];
            bool lit = false;
            if (die.ActiveInHierarchy && !TableBoard<TBoard>.selectedDices.ContainsKey(die) && die.Get<DieBase<TBoard>>() is { } d && needed[d.diceNum] > 0)
            {
                needed[d.diceNum]--;
                lit = true;
            }
            hintRings[i].SetActive(lit);
        }
    }

    private void HideHint()
    {
        _hintOn = false;
        hintBox.SetActive(false);
        coveredByHint?.SetActive(true);
        foreach (var ring in hintRings) ring.SetActive(false);
    }
}
