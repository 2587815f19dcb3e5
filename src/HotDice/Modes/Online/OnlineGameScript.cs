using HotDice.Platform;
using HotDice.Rules;
using HotDice.Shell;
using HotDice.Shell.Words;
using HotDice.Table;

namespace HotDice.Modes.Online;

/// <summary>
/// A match against a friend on another machine. This machine's seat plays by taps; the other seat's keeps,
/// throws and banks arrive from the line and are played out on the table as they happened, a step apart, the way
/// the computer's turn is shown. Every die of both seats lands where the line says (the match's shared dice), and
/// every move of the other seat is checked here with the table's rules before it is shown: one that breaks
/// them stops the match. The rules are the table's set, fixed when the host opened it (both machines and the
/// server judge alike), with the two-player board's power-ups when the table has them: a farkle waits for the seat
/// on turn to undo it or take it, and a bank offers extra six and double first.
/// </summary>
public sealed class OnlineGameScript : TwoSidedBoard<OnlineGameScript>
{
    /// <summary>One step of the other seat's turn, so the player can follow it.</summary>
    public const float RemoteStepSeconds = 0.6f;
    /// <summary>The round-over panel closes by itself after this long: the match goes on at the other machine.</summary>
    public const float RoundPanelSeconds = 2.5f;
    /// <summary>After this long away the waiting player may claim the win.</summary>
    public const float ClaimAfterSeconds = 120f;
    /// <summary>A reaction stays on show this long.</summary>
    public const float ReactionSeconds = 3f;

    public static List<int> allDiceNumsUnsorted => State.allDiceNumsUnsorted;

    public TextLabel player1Score = null!, player2Score = null!;
    public ViewObject roll = null!, collect = null!;
    public ViewObject protectivePanel = null!;
    /// <summary>The captions that carry the players' names (header, history), by seat.</summary>
    public TextLabel[] nameCaptions0 = [], nameCaptions1 = [];
    public TextLabel turnLabel = null!;
    public TextLabel waitingLine = null!, reactionLine = null!;
    public ViewObject claimbtn = null!;
    /// <summary>The power-ups on the round-over panel, offered to this seat only.</summary>
    public ViewObject unFarklebtn = null!, plusSixbtn = null!, x2btn = null!;
    /// <summary>The round-over panel's next-round button: hidden while the other seat chooses what becomes of its farkle.</summary>
    public ViewObject? nextRoundButton;

    /// <summary>A throw a power-up asked for, which lands otherwise than a roll on.</summary>
    private enum PowerThrow { None, Unfarkle, ExtraSix }

    private sealed class UnseatedSide(string[] names) : IRemoteSide
    {
        public int LocalSeat => 0;
        public IReadOnlyList<string> Names => names;
        public void Roll(int[] keep) { }
        public void Bank(int[] keep) { }
        public void React(int reaction) { }
        public void Claim() { }
        public bool TryTake(out RemoteEvent happened) { happened = default; return false; }
    }

    private IRemoteSide _line = null!;
    private int[] _faces = [];
    private RemoteEvent? _held;
    private bool _rollSent, _stopped, _over;
    private double _nextStepAt, _awaySince = double.NaN, _reactionUntil;
    private int? _claimedBy;
    private PowerThrow _powerThrow;
    // A farkle on show that the seat on turn may still undo; this seat's bank waiting for its choice of power-up.
    private bool _farkleWaits, _bankChoice;

    protected override string OwnSceneName => SceneNames.MainMenu;

    /// <summary>The seat this machine plays.</summary>
    public int LocalSeat => _line.LocalSeat;

    public override int ComputerSide => 1 - LocalSeat;

    /// <summary>True once a move of the other seat broke the rules (or a refusal left the two machines apart).</summary>
    public bool Stopped => _stopped;

    public string NameOf(int seat) => _line.Names[seat];

    private string CaptionName(TextKey caption, int seat) => PlayerNames.AsCaptionWrites(Texts.Get(caption), NameOf(seat));

    protected internal override void Awake() => showreviewbox = 1;

    protected internal override void Start()
    {
        if (OnlineSeat.Seated(Game) is { } seated) _line = seated;
        else
        {
            // Opened without a match (a scene named on the command line): a table where nothing arrives.
            Game.Log.Log("online: no match seated");
            _line = new UnseatedSide([Texts.Get(TextKey.P1), Texts.Get(TextKey.P2)]);
        }
        StartTable();
        Rules = RuleSet.FromId(_line.Rules) ?? RuleSet.Default;
        if (_line.PowerUps)
        {
            firstSide.powerUps = new PowerUps();
            secondSide.powerUps = new PowerUps();
        }
        StartMatchEnd();
        humanTurn = true;
        aiTurn = false;
        // The online records are kept apart from the boards' records, by hand at game over.
        firstSide.recordKey = secondSide.recordKey = null;
        foreach (var l in nameCaptions0) l.Text = NameOf(0);
        foreach (var l in nameCaptions1) l.Text = NameOf(1);
        waitingLine.Text = "";
        reactionLine.Text = "";
        claimbtn.SetActive(false);
        ShowTurn();
        if (RuleSet.FromId(_line.Rules) is null) Stop("a table of rules this game does not know: " + _line.Rules);
    }

    private bool LocalOnTurn => SideOnTurn == LocalSeat;

    /// <summary>The power-ups <paramref name="seat"/> still owns; none at a table without them.</summary>
    public PowerUps? PowerUpsOf(int seat) => SideAt(seat).powerUps;

    /// <summary>The face die <paramref name="place"/> lands on in the standing throw.</summary>
    public int? FaceAt(int place) => place >= 0 && place < _faces.Length ? _faces[place] : null;

    protected internal override void Update()
    {
        bool mine = LocalOnTurn && !_over && !_stopped;
        roll.Require<Button>().Interactable = mine;
        collect.Require<Button>().Interactable = mine;
        ShowWaiting();
        if (reactionLine.Text.Length > 0 && Game.Clock.Time >= _reactionUntil) reactionLine.Text = "";
        // A bounded number a frame: a flood of events cannot hold the frame.
        for (int n = 0; n < 16 && !_stopped; n++)
        {
            if (_held is null)
            {
                if (!_line.TryTake(out var next)) break;
                _held = next;
            }
            if (!ReadyFor(_held.Value)) break;
            var e = _held.Value;
            _held = null;
            Handle(e);
        }
    }

    /// <summary>Table events wait for the table: dice down, no panel up, the step's pause over.</summary>
    private bool ReadyFor(RemoteEvent e)
    {
        // This seat's own power-ups are on the table already: the line only confirms them.
        if (e.Kind is RemoteEventKind.Unfarkled or RemoteEventKind.Passed or RemoteEventKind.ExtraSix or RemoteEventKind.Doubled && e.Seat == LocalSeat)
            return true;
        if (e.Kind is RemoteEventKind.Unfarkled or RemoteEventKind.Passed)
        {
            if (_over) return true;
            if (Game.Clock.Time < _nextStepAt) return false;
            // The farkle must have landed and shown first; one that could not be undone has its panel to close.
            return _farkleWaits || (!roundPanelOpen && !throwPending && !DiceInTheAir() && (currentRow < 0 || farkleChecked));
        }
        if (e.Kind is not (RemoteEventKind.Thrown or RemoteEventKind.RolledOn or RemoteEventKind.Banked or RemoteEventKind.ExtraSix or RemoteEventKind.Doubled))
            return true;
        if (_over) return true;
        if (roundPanelOpen || DiceInTheAir()) return false;
        if (e.Seat != LocalSeat && Game.Clock.Time < _nextStepAt) return false;
        // The next seat's throw may be on the line before this turn's last throw is judged (a farkle passes the
        // turn at the server at once): it waits for the judgement, which a frame with no fixed tick has yet to make.
        if (e.Kind == RemoteEventKind.Thrown && e.Seat != SideOnTurn && currentRow >= 0 && !farkleChecked) return false;
        // A keep or a bank acts on a throw that has landed and been checked.
        return e.Kind == RemoteEventKind.Thrown || currentRow < 0 || farkleChecked;
    }

    private bool DiceInTheAir()
    {
        foreach (var d in dices)
            if (d.ActiveInHierarchy && d.Get<OnlineDice>() is { IsRolling: true }) return true;
        return false;
    }

    private void Handle(RemoteEvent e)
    {
        switch (e.Kind)
        {
            case RemoteEventKind.Thrown: Thrown(e.Seat, e.Dice); break;
            case RemoteEventKind.RolledOn:
                // This seat's own moves are already on the table.
                if (e.Seat != LocalSeat) RemoteKeep(e.Seat, e.Keep, bank: false);
                break;
            case RemoteEventKind.Banked:
                if (e.Seat != LocalSeat) RemoteKeep(e.Seat, e.Keep, bank: true);
                break;
            case RemoteEventKind.Doubled:
                if (e.Seat != LocalSeat) RemoteKeep(e.Seat, e.Keep, bank: true, power: RemoteEventKind.Doubled);
                break;
            case RemoteEventKind.ExtraSix:
                if (e.Seat != LocalSeat) RemoteKeep(e.Seat, e.Keep, bank: false, power: RemoteEventKind.ExtraSix);
                break;
            case RemoteEventKind.Unfarkled:
                if (e.Seat != LocalSeat) RemoteUnfarkle(e.Seat);
                break;
            case RemoteEventKind.Passed:
                if (e.Seat != LocalSeat) RemotePass(e.Seat);
                break;
            case RemoteEventKind.Refused: Refused(e.Text); break;
            case RemoteEventKind.Away:
                if (e.Seat != LocalSeat) _awaySince = Game.Clock.Time - Math.Max(0, e.Seconds);
                break;
            case RemoteEventKind.Back:
                if (e.Seat != LocalSeat) _awaySince = double.NaN;
                break;
            case RemoteEventKind.Reacted: ShowReaction(e.Seat, e.Reaction); break;
            case RemoteEventKind.Claimed: Claimed(e.Seat); break;
        }
    }

    // ---- This seat's moves ----------------------------------------------------------------------

    /// <summary>The throw is sent, not made: its dice come back from the line.</summary>
    public override void ActualRollDice()
    {
        if (!LocalOnTurn || _over || _stopped || _rollSent) return;
        _rollSent = true;
        _line.Roll(KeptPlaces());
    }

    protected override void BankRound()
    {
        if (!LocalOnTurn || _over || _stopped || _bankChoice) return;
        if (OnTurn.powerUps is { } owned && (owned.addRoll || owned.x2))
        {
            // The collect panel first, as on the two-player board: next round banks, or a power-up is chosen.
            _bankChoice = true;
            tableHeld = true;
            Sound.PowerSound();
            roundoverfarkle.Text = NameOf(SideOnTurn);
            roundoverscore.Text = Texts.Format(TextKey.RoundScore, rowScore + roundScore);
            ShowPowerButtons(farkle: false);
            ShowRoundPanel();
            return;
        }
        _line.Bank(KeptPlaces());
        BankTurn();
    }

    /// <summary>Un-farkle: this seat's farkled dice are thrown again in the same row, the turn's points kept.</summary>
    public void UnFarkle()
    {
        if (!_farkleWaits || !LocalOnTurn || _over || _stopped || OnTurn.powerUps is not { unfarkle: true } owned || !TakeRoundPanel()) return;
        Sound.PowerSound();
        owned.unfarkle = false;
        _farkleWaits = false;
        FadeOutRoundPanel();
        _powerThrow = PowerThrow.Unfarkle;
        _rollSent = true;
        _line.Unfarkle();
    }

    /// <summary>Extra six: the collected points go into the turn and six fresh dice are thrown; the turn goes on.</summary>
    public void ExtraSix()
    {
        if (!_bankChoice || _over || _stopped || OnTurn.powerUps is not { addRoll: true } owned || !TakeRoundPanel()) return;
        Sound.PowerSound();
        owned.addRoll = false;
        _bankChoice = false;
        FadeOutRoundPanel();
        _powerThrow = PowerThrow.ExtraSix;
        _rollSent = true;
        _line.ExtraSix(KeptPlaces());
    }

    /// <summary>Double: the turn ends and counts twice its points.</summary>
    public void DoubleIt()
    {
        if (!_bankChoice || _over || _stopped || OnTurn.powerUps is not { x2: true } owned || !TakeRoundPanel()) return;
        Sound.PowerSound();
        owned.x2 = false;
        _bankChoice = false;
        _line.Double(KeptPlaces());
        BankTurn(times: 2);
    }

    /// <summary>Shows this seat the power-ups it still owns for a farkle or a bank; the other seat's panels show none.</summary>
    private void ShowPowerButtons(bool farkle)
    {
        var owned = LocalOnTurn ? OnTurn.powerUps : null;
        unFarklebtn.SetActive(farkle && owned is { unfarkle: true });
        plusSixbtn.SetActive(!farkle && owned is { addRoll: true });
        x2btn.SetActive(!farkle && owned is { x2: true });
        unFarkleBtn.SetActive(unFarklebtn.ActiveSelf || plusSixbtn.ActiveSelf || x2btn.ActiveSelf);
    }

    /// <summary>Sends one of the fixed reactions, and shows it here too.</summary>
    public void React(int reaction)
    {
        if (reaction < 0 || reaction >= RemoteReactions.Count) return;
        _line.React(reaction);
        ShowReaction(LocalSeat, reaction);
    }

    public void ReactNice() => React(RemoteReactions.Nice);
    public void ReactGoodLuck() => React(RemoteReactions.GoodLuck);
    public void ReactWow() => React(RemoteReactions.Wow);
    public void ReactOops() => React(RemoteReactions.Oops);

    /// <summary>The claim button: the other seat has been away two minutes.</summary>
    public void ClaimWin()
    {
        if (_over || _stopped || double.IsNaN(_awaySince) || Game.Clock.Time - _awaySince < ClaimAfterSeconds) return;
        _line.Claim();
    }

    /// <summary>The places on the table of the dice set aside from the standing throw.</summary>
    private int[] KeptPlaces()
    {
        var keep = new List<int>();
        for (int i = 0; i < dices.Length; i++)
            if (selectedDices.ContainsKey(dices[i])) keep.Add(i);
        return [.. keep];
    }

    private void Refused(string? why)
    {
        Game.Log.Log("online: move refused: " + why);
        if (_powerThrow != PowerThrow.None)
        {
            // The power-up is spent here and not there: the two machines no longer agree.
            Stop("a power-up of this seat was refused");
            return;
        }
        if (_rollSent)
        {
            // Nothing changed here yet: the table is as it was before the press.
            _rollSent = false;
            throwPending = false;
            rollbtn.SetBool(RollClicked, false);
            ShowPopUp(rolldisabled);
            return;
        }
        Stop("a move of this seat was refused");
    }

    // ---- What the line reports ------------------------------------------------------------------

    private void Thrown(int seat, int[]? dice)
    {
        if (seat != SideOnTurn) { Stop("a throw out of turn"); return; }
        if (seat == LocalSeat && !_rollSent) { Stop("a throw nobody asked for"); return; }
        int expected = _powerThrow switch
        {
            PowerThrow.ExtraSix => 6,
            PowerThrow.Unfarkle => numberOfDicesToRoll,
            _ => numberOfDicesToRoll - howManySelected,
        };
        if (expected == 0) expected = 6;
        if (dice is null || dice.Length != expected || Array.Exists(dice, v => v is < 1 or > 6))
        {
            Stop($"a throw of the wrong dice ({(dice is null ? "none" : string.Join("", dice))} for {expected})");
            return;
        }
        if (seat != LocalSeat && currentRow >= 0 && !rollEnabled && _powerThrow == PowerThrow.None)
        {
            Stop("a throw on from dice that do not let it");
            return;
        }
        _rollSent = false;
        _faces = dice;
        if (_powerThrow == PowerThrow.ExtraSix)
        {
            // Every die counts as set aside: the selection's points join the turn and six fresh dice start the rows again.
            Rescore();
            numberOfDicesToRoll = 0;
            howManySelected = 0;
        }
        else if (_powerThrow == PowerThrow.Unfarkle)
        {
            // The farkled throw's row is thrown into again.
            currentRow -= 1;
            howManySelected = 0;
        }
        if (_powerThrow != PowerThrow.None) tableHeld = false;
        _powerThrow = PowerThrow.None;
        Sound.DiceRollSound();
        rollbtn.SetBool(RollClicked, false);
        ThrowDice(logRoundScore: false);
        _nextStepAt = Game.Clock.Time + RemoteStepSeconds;
    }

    /// <summary>The other seat's keep, pressed on the table as its taps were, then its roll on or its bank.</summary>
    private void RemoteKeep(int seat, int[]? keep, bool bank, RemoteEventKind? power = null)
    {
        if (seat != SideOnTurn || currentRow < 0 || !farkleCheck) { Stop("a move out of turn"); return; }
        var owned = SideAt(seat).powerUps;
        if (power == RemoteEventKind.ExtraSix && owned is not { addRoll: true }) { Stop("an extra six not owned"); return; }
        if (power == RemoteEventKind.Doubled && owned is not { x2: true }) { Stop("a double not owned"); return; }
        if (keep is null || !ValidPlaces(keep)) { Stop("a keep of dice that are not on the table"); return; }
        foreach (var place in keep) Game.Click(dices[place]);
        Rescore();
        if (howManySelected != keep.Length) { Stop("a keep the table would not take"); return; }
        _nextStepAt = Game.Clock.Time + RemoteStepSeconds;
        if (power == RemoteEventKind.ExtraSix)
        {
            // Offered where a bank is: the turn must be worth banking; the six fresh dice follow from the line.
            if (!collectEnabled) { Stop("an extra six the rules do not allow"); return; }
            owned!.addRoll = false;
            ShowPowerLine(seat, TextKey.ExtraSix);
            _powerThrow = PowerThrow.ExtraSix;
            tableHeld = true;
            return;
        }
        if (!bank)
        {
            if (!rollEnabled) Stop("a roll on from dice that do not all score");
            return;
        }
        if (!collectEnabled) { Stop("a bank the rules do not allow"); return; }
        if (power == RemoteEventKind.Doubled)
        {
            owned!.x2 = false;
            ShowPowerLine(seat, TextKey.Double);
            BankTurn(times: 2);
            return;
        }
        BankTurn();
    }

    private void RemoteUnfarkle(int seat)
    {
        if (seat != SideOnTurn || !_farkleWaits || SideAt(seat).powerUps is not { unfarkle: true } owned) { Stop("an un-farkle out of turn"); return; }
        owned.unfarkle = false;
        _farkleWaits = false;
        if (TakeRoundPanel()) FadeOutRoundPanel();
        nextRoundButton?.SetActive(true);
        ShowPowerLine(seat, TextKey.UnFarkle);
        _powerThrow = PowerThrow.Unfarkle;
        _nextStepAt = Game.Clock.Time + RemoteStepSeconds;
    }

    private void RemotePass(int seat)
    {
        if (seat != SideOnTurn || !_farkleWaits) { Stop("a pass with no farkle to take"); return; }
        _farkleWaits = false;
        SettleFarkle();
    }

    /// <summary>The other seat used a power-up: its name and the power-up's, where reactions show.</summary>
    private void ShowPowerLine(int seat, TextKey power)
    {
        reactionLine.Text = Texts.Format(TextKey.NamedLine, NameOf(seat), Texts.Get(power));
        _reactionUntil = Game.Clock.Time + ReactionSeconds;
    }

    private bool ValidPlaces(int[] keep)
    {
        int seen = 0;
        foreach (var p in keep)
        {
            if (p < 0 || p >= numberOfDicesToRoll || (seen & (1 << p)) != 0) return false;
            if (!dices[p].ActiveInHierarchy || selectedDices.ContainsKey(dices[p])) return false;
            seen |= 1 << p;
        }
        return true;
    }

    // ---- Turns ----------------------------------------------------------------------------------

    private void BankTurn(int times = 1)
    {
        Sound.PowerSound();
        int points = times * (rowScore + roundScore);
        BankForSideOnTurn(points);
        roundoverfarkle.Text = NameOf(SideOnTurn);
        // A doubled turn says so on both screens: the panel covers the line where the other seat's power-ups show.
        roundoverscore.Text = times == 2
            ? Texts.Format(TextKey.NamedLine, Texts.Get(TextKey.Double), Texts.Format(TextKey.RoundScore, points))
            : Texts.Format(TextKey.RoundScore, points);
        EndTurn(farkle: false);
    }

    public override void FarkleHoGya()
    {
        Sound.FarkleSound();
        if (OnTurn.powerUps is { unfarkle: true })
        {
            // The seat on turn may still undo it: the turn waits on its choice, the farkle on show.
            _farkleWaits = true;
            tableHeld = true;
            roundoverfarkle.Text = Texts.Format(TextKey.NamedLine, NameOf(SideOnTurn), Texts.Get(TextKey.Farkle));
            roundoverscore.Text = Texts.Format(TextKey.RoundScore, 0);
            ShowPowerButtons(farkle: true);
            nextRoundButton?.SetActive(LocalOnTurn);
            ShowRoundPanel(farkle: true);
            return;
        }
        SettleFarkle();
    }

    private void SettleFarkle()
    {
        FarkleForSideOnTurn();
        roundoverfarkle.Text = Texts.Format(TextKey.NamedLine, NameOf(SideOnTurn), Texts.Get(TextKey.Farkle));
        roundoverscore.Text = Texts.Format(TextKey.RoundScore, 0);
        EndTurn(farkle: true);
    }

    private void EndTurn(bool farkle)
    {
        unFarkleBtn.SetActive(false);
        nextRoundButton?.SetActive(true);
        ShowRoundPanel(farkle);
        PassTurn();
        ClearEmpties();
        rollEnabled = false;
        collectEnabled = false;
        tableHeld = true;
        Invoke(nameof(NextRound), RoundPanelSeconds);
    }

    /// <summary>The next-round button, or the panel's own time: the next turn, or the end of the match.</summary>
    public void NextRound()
    {
        if (_stopped) return;
        if (_farkleWaits)
        {
            // The farkle stands: this seat's press says so; the other seat's choice comes from the line.
            if (!LocalOnTurn || _over) return;
            _farkleWaits = false;
            _line.Pass();
            SettleFarkle();
        }
        else if (_bankChoice)
        {
            if (_over) return;
            _bankChoice = false;
            _line.Bank(KeptPlaces());
            BankTurn();
        }
        if (!TakeRoundPanel()) return;
        CancelInvoke(nameof(NextRound));
        FadeOutRoundPanel();
        if (MatchOver)
        {
            ShowGameOverBox(Winner);
            return;
        }
        StartFreshRound();
        _faces = [];
        _nextStepAt = Game.Clock.Time + RemoteStepSeconds;
        ShowTurn();
    }

    private void ShowTurn()
    {
        protectivePanel.SetActive(!LocalOnTurn);
        turnLabel.Text = LocalOnTurn ? Texts.Get(TextKey.YourTurn) : Texts.Format(TextKey.TurnOf, CaptionName(TextKey.TurnOf, SideOnTurn));
    }

    private void Claimed(int winner)
    {
        if (_over) return;
        Game.Log.Log("online: the win was claimed by seat " + winner);
        CancelInvoke(nameof(NextRound));
        if (roundPanelOpen && TakeRoundPanel()) FadeOutRoundPanel();
        _claimedBy = winner;
        ShowGameOverBox(winner);
    }

    private void ShowWaiting()
    {
        if (double.IsNaN(_awaySince) || _over || _stopped)
        {
            if (waitingLine.Text.Length > 0) waitingLine.Text = "";
            if (claimbtn.ActiveSelf) claimbtn.SetActive(false);
            return;
        }
        double away = Game.Clock.Time - _awaySince;
        int left = (int)Math.Ceiling(Math.Max(0, ClaimAfterSeconds - away));
        var clock = (left / 60).ToString(System.Globalization.CultureInfo.InvariantCulture) + ":" + (left % 60).ToString("00", System.Globalization.CultureInfo.InvariantCulture);
        var text = Texts.Format(TextKey.WaitingFor, CaptionName(TextKey.WaitingFor, 1 - LocalSeat), clock);
        if (waitingLine.Text != text) waitingLine.Text = text;
        bool may = away >= ClaimAfterSeconds;
        if (claimbtn.ActiveSelf != may) claimbtn.SetActive(may);
    }

    private void ShowReaction(int seat, int reaction)
    {
        if (seat is < 0 or > 1 || reaction < 0 || reaction >= RemoteReactions.Count) return;
        reactionLine.Text = Texts.Format(TextKey.NamedLine, NameOf(seat), Texts.Get(ReactionText(reaction)));
        _reactionUntil = Game.Clock.Time + ReactionSeconds;
    }

    public static TextKey ReactionText(int reaction) => reaction switch
    {
        RemoteReactions.Nice => TextKey.ReactNice,
        RemoteReactions.GoodLuck => TextKey.ReactGoodLuck,
        RemoteReactions.Wow => TextKey.ReactWow,
        _ => TextKey.ReactOops,
    };

    /// <summary>A move of the other side broke the rules: the match stops here with a clear line, and counts for nobody.</summary>
    private void Stop(string why)
    {
        if (_stopped || _over) return;
        _stopped = true;
        Game.Log.Log("online: match stopped: " + why);
        CancelInvoke(nameof(NextRound));
        tableHeld = true;
        player1Score.Text = Texts.Format(TextKey.NamedLine, NameOf(0), Texts.Number(score));
        player2Score.Text = Texts.Format(TextKey.NamedLine, NameOf(1), Texts.Number(scoreAI));
        highscoremade.Text = "";
        scoreText.Text = Texts.Get(TextKey.MatchStopped);
        OpenGameOver();
        FadePanel(gameOverPanel, 1, gameOverTask: true);
    }

    // ---- The end of the match -------------------------------------------------------------------

    /// <summary>The seat that won, once the match is over (by the rules or a claim).</summary>
    public int? WinnerSeat => _over ? _claimedBy ?? Winner : null;

    private void ShowGameOverBox(int winner)
    {
        _over = true;
        tableHeld = true;
        protectivePanel.SetActive(false);
        Game.Log.Log($"online: match over, seat {winner} won, totals {TotalOf(0)}/{TotalOf(1)}");
        var prefs = Game.Preferences;
        bool won = winner == LocalSeat;
        // The records of the table's set: a match to 5,000 is not measured against one to 10,000.
        prefs.Increment(HouseRules.RecordKey(won ? PrefKeys.OnlineWins : PrefKeys.OnlineLosses, Rules));
        bool best = SaveRecord(HouseRules.RecordKey(PrefKeys.OnlineBest, Rules), TotalOf(LocalSeat));
        if (!best) highscoremade.Text = "";
        player1Score.Text = Texts.Format(TextKey.NamedLine, NameOf(0), Texts.Number(score));
        player2Score.Text = Texts.Format(TextKey.NamedLine, NameOf(1), Texts.Number(scoreAI));
        OpenGameOver();
        if (won)
        {
            Sound.WinSound();
            scoreText.Text = Texts.Get(TextKey.YouWon);
            confetti.Play();
        }
        else
        {
            Sound.LoseSound();
            scoreText.Text = Texts.Get(TextKey.YouLost);
        }
        FadePanel(gameOverPanel, 1, gameOverTask: true);
    }
}
