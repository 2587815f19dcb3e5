using HotDice.Platform;
using HotDice.Rules;
using HotDice.Shell;
using HotDice.Shell.Words;
using HotDice.Strategy;

namespace HotDice.Table;

/// <summary>
/// The play surface every board shares: the watch on the fixed tick, the set-aside rows, the roll and
/// collect buttons, the history, the panel fades and the board's buttons. Each board class keeps its
/// own class-wide state (<see cref="BoardState"/>), reached through the static members.
/// </summary>
public abstract class TableBoard<TSelf> : Controller, ITableReadout where TSelf : TableBoard<TSelf>
{
    public const float FadeSeconds = PanelFade.Seconds;
    /// <summary>The roll button's animator flag that shows it pressed until the throw.</summary>
    public const string RollClicked = "rollclicked";

    private sealed class StateSlot { public readonly BoardState Value = new(); }

    /// <summary>The class-wide state of this board class in the running game.</summary>
    public static BoardState State => Game.Current.ClassState<StateSlot>().Value;

    public static Dictionary<ViewObject, int> selectedDices => State.selectedDices;
    public static List<int> selectedDiceNums => State.selectedDiceNums;
    public static List<int> allDiceNums => State.allDiceNums;
    public static bool rollEnabled { get => State.rollEnabled; set => State.rollEnabled = value; }
    public static bool collectEnabled { get => State.collectEnabled; set => State.collectEnabled = value; }
    public static int howManySelected { get => State.howManySelected; set => State.howManySelected = value; }
    public static int roundScore { get => State.roundScore; set => State.roundScore = value; }
    /// <summary>The rules this board plays by: scoring, the farkle test, banking, the dice and the end.</summary>
    public static RuleSet Rules { get => State.rules; set => State.rules = value; }

    // The table and its rows.
    public ViewObject[] dices = new ViewObject[6];
    public Sprite[] diceNumFaces = new Sprite[6];
    public ViewObject[] row1 = [], row2 = [], row3 = [], row4 = [], row5 = [], row6 = [];
    public int currentRow = -1;
    public Sprite emptySprite = null!;
    public ViewObject qmPrefab = null!;
    public bool farkleCheck;
    public bool farkleChecked;
    public int rowScore;
    public int numberOfDicesToRoll = 6;
    public TextLabel currentRoundScore = null!;

    // Roll and collect.
    public Animator rollbtn = null!;
    public ViewObject clickhere = null!;
    public Image popup = null!;
    public Sprite rolldisabled = null!, nodiceselected = null!, collectdisabled = null!;
    public bool isRolling;

    /// <summary>This board's first (or only) side: its total, label and history column.</summary>
    public Side firstSide = new();
    public int score { get => firstSide.total; set => firstSide.total = value; }
    public TextLabel totalScore { get => firstSide.totalLabel; set => firstSide.totalLabel = value; }

    // History and panels.
    /// <summary>The history column of this board's first (or only) side.</summary>
    public HistoryColumn history { get => firstSide.history; set => firstSide.history = value; }
    public List<TextLabel> roundNumbers => history.roundNumbers;
    public List<TextLabel> roundScores => history.roundScores;
    public int currentRound;
    public ViewObject roundpanel = null!;
    public TextLabel roundoverfarkle = null!, roundoverscore = null!;
    public ViewObject unFarkleBtn = null!;
    public ViewObject gameOverPanel = null!;
    public TextLabel scoreText = null!, highscoremade = null!;
    public ParticleEffect confetti = null!;
    public ViewObject reviewPanel = null!;
    public ViewObject musicbtn = null!, sfxbtn = null!;
    /// <summary>The pictures on the sound buttons, which the switches change.</summary>
    public Image musicIcon = null!, sfxIcon = null!;
    public Sprite[] musicbtnsprites = [], sfxbtnsprites = [];
    public int showreviewbox = 1;

    /// <summary>True from the moment the round-over panel is shown until one of its buttons acts.</summary>
    protected bool roundPanelOpen;

    /// <summary>True while the round-over panel shows a farkle that a watched video may still undo.</summary>
    protected bool farkleOnShow;

    /// <summary>An accepted throw is on its way: the selection, the rows and the bank wait for it.</summary>
    public static bool throwPending { get => State.throwPending; set => State.throwPending = value; }

    /// <summary>While set, every control of the table ignores presses; a fresh round lets go.</summary>
    public static bool tableHeld { get => State.tableHeld; set => State.tableHeld = value; }

    protected static SoundManagerScript Sound => SoundManagerScript.Instance ?? throw new InvalidOperationException("No sound manager in this game.");
    protected static DiceFaceManager Skins => DiceFaceManager.Instance ?? throw new InvalidOperationException("No dice-skin manager in this game.");

    /// <summary>The scene that the game-over panel's play-again button loads.</summary>
    protected abstract string OwnSceneName { get; }

    // ---- The watch -------------------------------------------------------------------------

    protected internal override void FixedUpdate()
    {
        selectedDiceNums.Sort();
        if (allDiceNums.Count == numberOfDicesToRoll && !farkleChecked)
        {
            allDiceNums.Sort();
            farkleCheck = CheckFarkle();
            if (!farkleCheck)
            {
                Farkled?.Invoke();
                FarkleHoGya();
            }
        }
        if (!farkleChecked || !farkleCheck) return;
        rowScore = 0;
        if (CurrentRow1() is { } row) RowUpdate(row);
    }

    public bool CheckFarkle()
    {
        farkleChecked = true;
        return Farkle.IsPlayable(Rules, allDiceNums);
    }

    public ViewObject[]? CurrentRow1() => currentRow switch
    {
        0 => row1, 1 => row2, 2 => row3, 3 => row4, 4 => row5, 5 => row6, _ => null,
    };

    private readonly ViewObject[][] _rows = new ViewObject[6][];

    /// <summary>The six rows, in one array kept by the board: clearing the table every throw allocates nothing.</summary>
    private ViewObject[][] AllRows()
    {
        (_rows[0], _rows[1], _rows[2], _rows[3], _rows[4], _rows[5]) = (row1, row2, row3, row4, row5, row6);
        return _rows;
    }

    public void RowUpdate(ViewObject[] tempRow)
    {
        // Each cell is written once with its final look: a cell blanked and then given its face again in the same
        // update would stamp itself changed and be drawn again for nothing.
        for (int k = 0; k < tempRow.Length; k++)
        {
            bool filled = k < selectedDiceNums.Count;
            tempRow[k].Require<Image>().Sprite = filled ? diceNumFaces[selectedDiceNums[k] - 1] : emptySprite;
            tempRow[k].Require<Button>().Interactable = filled;
        }
        howManySelected = selectedDiceNums.Count;
        ScoreCheck();
        ShowRoundScore(rowScore + roundScore);
    }

    private int _shownRoundScore = int.MinValue;

    /// <summary>The watch writes the label every tick; a new string only when the number changes.</summary>
    protected void ShowRoundScore(int value)
    {
        if (value == _shownRoundScore && currentRoundScore.Text.Length > 0) return;
        _shownRoundScore = value;
        currentRoundScore.Text = Texts.Number(Game, value);
    }

    /// <summary>Scores the selection, sets the roll and collect flags and marks dice that score nothing.</summary>
    public void ScoreCheck()
    {
        var result = Scoring.Score(Rules, selectedDiceNums);
        rowScore += result.Points;
        rollEnabled = rowScore > 0;
        collectEnabled = Scoring.CanCollect(Rules, roundScore, rowScore, onBoard: TotalOf(SideOnTurn) > 0);
        if (result.Accepted || !result.HasNonScoringDie) return;
        if (CurrentRow1() is { } row)
        {
            int skin = Skins.selectedDice;
            foreach (var v in result.NonScoringValues)
            {
                foreach (var cell in row)
                {
                    if (cell.Children.Count > 0) continue;
                    var name = cell.Require<Image>().Sprite?.Name;
                    if (name is not null && FaceNames.Shows(name, skin, v))
                    {
                        var marker = Game.Instantiate(qmPrefab, cell);
                        marker.LocalPosition = qmPrefab.LocalPosition;
                        marker.SetActive(true);
                    }
                }
            }
        }
        rollEnabled = false;
    }

    public void emptyClicked()
    {
        // The throw takes exactly the selection its press accepted.
        if (throwPending || tableHeld) return;
        EmptyAnimationReset();
        var clicked = Game.LastClicked;
        if (clicked is null) return;
        char last = clicked.Name.Length > 0 ? clicked.Name[^1] : ' ';
        int p = char.IsAsciiDigit(last) ? last - '0' : -1;
        Game.Log.Log(p.ToString());
        howManySelected--;
        if (p < 1 || p > selectedDiceNums.Count) return;
        int v = selectedDiceNums[p - 1];
        foreach (var (die, value) in selectedDices)
        {
            if (value != v) continue;
            Sound.DiceSelectSound();
            var img = die.Require<Image>();
            img.Color = img.Color.WithAlpha(1);
            selectedDices.Remove(die);
            break;
        }
        selectedDiceNums.RemoveAt(p - 1);
        Rescore();
    }

    /// <summary>
    /// Take all (the A key, a double tap on a die): the row becomes the best-scoring selection of the throw, the
    /// Classic computer's choice, as the player's own taps would make it: a die set aside that the choice leaves
    /// out is taken back from the row, then each die the choice still wants is tapped, lowest place first. The
    /// taps' guards hold: nothing happens while the throw is in the air, the table is held or on a farkle.
    /// </summary>
    public void TakeAll()
    {
        if (throwPending || tableHeld || !farkleChecked || !farkleCheck) return;
        foreach (var d in dices)
            if (d.ActiveInHierarchy && d.Get<DieBase<TSelf>>() is { IsRolling: true }) return;
        if (BestKeep.Of(Rules, allDiceNums) is not { } best) return;
        Game.Log.Log("take all [" + string.Join(", ", best) + "]");
        var wanted = new List<int>(best);
        var extra = new List<int>();
        foreach (var v in selectedDiceNums)
            if (!wanted.Remove(v)) extra.Add(v);
        foreach (var v in extra)
        {
            Rescore();
            int at = selectedDiceNums.IndexOf(v);
            if (at < 0 || CurrentRow1() is not { } row) return;
            Game.Click(row[at]);
        }
        foreach (var v in wanted)
        {
            var die = Array.Find(dices, d => d.ActiveInHierarchy && !selectedDices.ContainsKey(d) && d.Get<DieBase<TSelf>>()?.diceNum == v);
            if (die is null) return;
            Game.Click(die);
        }
    }

    /// <summary>
    /// Scores the selection at once, as the watch does on its next tick, so that a roll or collect pressed
    /// in the same frame as a die set aside or taken back acts on the selection as it now stands.
    /// </summary>
    public void Rescore()
    {
        if (!farkleChecked || !farkleCheck) return;
        selectedDiceNums.Sort();
        rowScore = 0;
        if (CurrentRow1() is { } row) RowUpdate(row);
    }

    public void EmptyAnimationReset()
    {
        if (currentRow < 0 || CurrentRow1() is not { } row) return;
        // A marker may already be gone with its scene or its cell; clearing the rest must go on regardless.
        try
        {
            foreach (var cell in row)
                if (cell.Children.Count > 0) cell.Children[0].Destroy();
        }
        catch (Exception e)
        {
            Game.Log.Log("markers: " + e.Message);
        }
    }

    public void ClearEmpties()
    {
        EmptyAnimationReset();
        foreach (var row in AllRows())
            foreach (var cell in row)
            {
                cell.Require<Button>().Interactable = false;
                cell.Require<Image>().Sprite = emptySprite;
            }
    }

    public void MakeUninteractable()
    {
        foreach (var row in AllRows())
            foreach (var cell in row)
                cell.Require<Button>().Interactable = false;
    }

    public void ClearArrayLists()
    {
        farkleCheck = false;
        farkleChecked = false;
        selectedDices.Clear();
        selectedDiceNums.Clear();
        allDiceNums.Clear();
        State.allDiceNumsUnsorted.Clear();
        howManySelected = 0;
        MakeUninteractable();
        foreach (var die in dices)
        {
            die.SetActive(false);
            var img = die.Require<Image>();
            img.Color = img.Color.WithAlpha(1);
        }
    }

    public void DiceFaceSetter()
    {
        var faces = Skins.SelectedFaces;
        for (int i = 0; i < diceNumFaces.Length; i++)
        {
            diceNumFaces[i] = faces[i];
            dices[i].Require<Image>().Sprite = faces[i];
        }
    }

    // ---- The phase --------------------------------------------------------------------------

    private bool _gameOver, _rollingOn;

    /// <summary>
    /// Where the turn stands for the side on turn, whoever plays it. Worked out here alone, from the board's own
    /// state (never from what is drawn); the order of the tests is the precedence of the phases.
    /// </summary>
    public TablePhase PhaseOnTurn
    {
        get
        {
            if (_gameOver) return TablePhase.GameOver;
            if (roundPanelOpen) return TablePhase.RoundOver;
            if (ModePhase is { } mode) return mode;
            if (throwPending) return _rollingOn ? TablePhase.RollingOn : TablePhase.Rolling;
            if (currentRow < 0) return TablePhase.ReadyToRoll;
            if (!farkleChecked) return TablePhase.Rolling;
            return farkleCheck ? TablePhase.Choosing : TablePhase.Farkled;
        }
    }

    /// <summary>The phase as the person at the table sees it: a computer's turn is <see cref="TablePhase.OtherSidesTurn"/> until its result shows.</summary>
    public TablePhase Phase => PhaseOnTurn is var p && SideOnTurn == ComputerSide && p is not (TablePhase.RoundOver or TablePhase.GameOver)
        ? TablePhase.OtherSidesTurn : p;

    /// <summary>A phase a mode adds over the table's own, or null.</summary>
    protected virtual TablePhase? ModePhase => null;

    /// <summary>The side a computer plays at this board; −1 when persons play every side.</summary>
    public virtual int ComputerSide => -1;

    /// <summary>The game is decided: the game-over panel comes up, and the table's phase is over for this visit.</summary>
    protected void OpenGameOver()
    {
        if (!_gameOver) RecordStatistics();
        _gameOver = true;
        ForgetKeptGame();
        gameOverPanel.SetActive(true);
    }

    /// <summary>The roll button rests for a second after each press; a press meanwhile is refused.</summary>
    public bool RollResting => isRolling;

    int ITableReadout.DiceThrown => numberOfDicesToRoll;
    int ITableReadout.DiceSetAside => howManySelected;
    int ITableReadout.RoundPoints => roundScore + rowScore;
    IReadOnlyList<int> ITableReadout.Landed => allDiceNums;
    ViewObject ITableReadout.RollButton => rollbtn.Owner;
    ViewObject ITableReadout.Die(int place) => dices[place];
    RuleSet ITableReadout.Rules => Rules;
    int ITableReadout.FaceOf(int place) => dices[place].Get<DieBase<TSelf>>()?.diceNum ?? 0;

    // ---- Roll and collect ------------------------------------------------------------------

    public void RollDice()
    {
        if (tableHeld) return;
        if (isRolling)
        {
            CancelInvoke(nameof(RollDice));
            return;
        }
        isRolling = true;
        clickhere.SetActive(false);
        if (rollEnabled && !throwPending)
        {
            _rollingOn = PhaseOnTurn == TablePhase.Choosing;
            rollbtn.SetBool(RollClicked, true);
            Decided?.Invoke(false);
            throwPending = true;
            Invoke(nameof(ActualRollDice), 0.2f * State.rollPace);
        }
        else if (throwPending)
        {
            // A second press while the first throw is on its way changes nothing.
        }
        else
        {
            ShowPopUp(selectedDiceNums.Count == 0 ? nodiceselected : rolldisabled);
        }
        Invoke(nameof(RollingCheck), 1f * State.rollPace);
    }

    public void RollingCheck() => isRolling = false;

    public void HidePopUp() => popup.Owner.SetActive(false);

    protected void ShowPopUp(Sprite picture)
    {
        popup.Sprite = picture;
        popup.Owner.SetActive(true);
        // Each refusal keeps its picture for its full two seconds, whatever an earlier one had left.
        CancelInvoke(nameof(HidePopUp));
        Invoke(nameof(HidePopUp), 2f);
    }

    /// <summary>The throw, 0.2 s after an accepted press of the roll button.</summary>
    public abstract void ActualRollDice();

    /// <summary>
    /// The bookkeeping of a throw that every board shares: the selection's points join the round, hot dice
    /// bring all six back with fresh rows, the table is cleared and the dice left are thrown into the next row.
    /// </summary>
    protected void ThrowDice(bool logRoundScore)
    {
        throwPending = false;
        int thrown = numberOfDicesToRoll;
        numberOfDicesToRoll = thrown - howManySelected;
        if (thrown == howManySelected)
        {
            // Hot dice: every die was set aside, so all six come back and the rows start over. With none on the
            // table (an extra six spent) the six come back all the same, but no dice were made hot.
            numberOfDicesToRoll = 6;
            currentRow = -1;
            ClearEmpties();
            if (thrown > 0 && CountsSide(SideOnTurn)) _hotBest = Math.Max(_hotBest, ++_hotRun);
        }
        ClearArrayLists();
        roundScore += rowScore;
        rowScore = 0;
        if (logRoundScore) Game.Log.Log(roundScore.ToString());
        ShowDiceToRoll(numberOfDicesToRoll);
        currentRow++;
        rollEnabled = false;
    }

    /// <summary>Shows the first <paramref name="count"/> dice, each starting its roll.</summary>
    protected void ShowDiceToRoll(int count)
    {
        // A die whose roll cannot start must not stop the others from rolling; the watch waits for them all.
        try
        {
            for (int i = 0; i < count; i++) dices[i].SetActive(true);
        }
        catch (Exception e)
        {
            Game.Log.Log("roll: " + e.Message);
        }
    }

    public void CollectScore()
    {
        // The throw already accepted decides the round, also while its dice are in the air or not yet
        // checked for a farkle: banking then would bank it twice, or bank before its farkle shows.
        if (throwPending || tableHeld || ThrowUndecided) return;
        if (!collectEnabled)
        {
            ShowPopUp(collectdisabled);
            return;
        }
        Decided?.Invoke(true);
        BankRound();
    }

    /// <summary>A throw of this round that the watch has not yet checked for a farkle (its dice may still roll).</summary>
    private bool ThrowUndecided => currentRow >= 0 && !farkleChecked;

    /// <summary>What the collect button does once the round may be banked.</summary>
    protected abstract void BankRound();

    // ---- History, panels and buttons -------------------------------------------------------

    /// <summary>One history line is 50 units on a screen 2400 pixels high, in proportion on others.</summary>
    protected float LineStep => Game.Services.Platform.ScreenHeight * 50 / 2400;

    /// <summary>Adds the round's line to the (first side's) history; the caller writes its points.</summary>
    public virtual void SpawnScoreTexts()
    {
        Game.Log.Log("spawninh");
        history.Spawn(Game, currentRound + 1, LineStep);
    }

    /// <summary>Writes a banked round into a history line: its points, in green.</summary>
    protected void ShowBanked(TextLabel line, int points)
    {
        line.Text = Texts.Number(Game, points);
        line.Color = RoundColors.Banked;
        RecordLine(line);
    }

    /// <summary>Writes a farkled round into a history line: 0, in red.</summary>
    protected void ShowFarkled(TextLabel line)
    {
        line.Text = "0";
        line.Color = RoundColors.Farkle;
        RecordLine(line);
    }

    public IEnumerator<Wait?> DoFade(AlphaGroup canvGroup, float start, float end) => Fade(canvGroup, start, end, gameOverPanel);

    public IEnumerator<Wait?> DoFade2(AlphaGroup canvGroup, float start, float end) => Fade(canvGroup, start, end, roundpanel);

    private IEnumerator<Wait?> Fade(AlphaGroup canvGroup, float start, float end, ViewObject hides) =>
        PanelFade.Run(Game, canvGroup, start, end, hides);

    private TimedTask? _roundPanelFade, _gameOverPanelFade;

    /// <summary>
    /// Fades a panel towards <paramref name="to"/> from where it stands. A fade still running on the panel stops
    /// first: a fade-out left running (the computer can take its whole turn inside one) would hide the panel
    /// just shown again when it reached 0.
    /// </summary>
    protected void FadePanel(ViewObject panel, float to, bool gameOverTask)
    {
        var group = panel.Require<AlphaGroup>();
        ref var running = ref gameOverTask ? ref _gameOverPanelFade : ref _roundPanelFade;
        running?.Stop();
        running = StartTask(gameOverTask ? DoFade(group, group.Alpha, to) : DoFade2(group, group.Alpha, to));
    }

    /// <summary>
    /// Takes the round-over panel for one button press: false when the panel is not open or a press already
    /// took it (a second press during its fade-out must not act for the next round).
    /// </summary>
    protected bool TakeRoundPanel()
    {
        if (!roundPanelOpen) return false;
        roundPanelOpen = false;
        farkleOnShow = false;
        return true;
    }

    /// <summary>Closes the round-over panel: its un-farkle button goes and the panel fades out.</summary>
    protected void FadeOutRoundPanel()
    {
        unFarkleBtn.SetActive(false);
        FadePanel(roundpanel, 0, gameOverTask: false);
    }

    protected void ShowRoundPanel(bool farkle = false)
    {
        roundpanel.SetActive(true);
        roundPanelOpen = true;
        farkleOnShow = farkle;
        FadePanel(roundpanel, 1, gameOverTask: false);
    }

    // ---- Start, fresh rounds, un-farkle and game over -----------------------------------------

    /// <summary>What every board does when its screen starts: skin, sound icons, ads, rating flag, a clean table.</summary>
    protected void StartTable()
    {
        DiceFaceSetter();
        ShowSoundButtons();
        if (AdManagerScript.Instance is { } ads && !ads.IsInterstitialReady()) ads.LoadInterstitial();
        showreviewbox = Game.Preferences.GetInt(PrefKeys.ShowReviewBox, PrefKeys.ShowReviewBoxDefault);
        Rules = HouseRules.Read(Game.Preferences);
        if (!Rules.IsDefault) Game.Log.Log("rules " + Rules);
        // Whatever an earlier visit left in the class-wide selection state goes with the fresh round.
        StartFreshRound();
        currentRound = 0;
        score = 0;
    }

    /// <summary>An empty table and six dice to throw, the round's points at 0.</summary>
    protected void StartFreshRound()
    {
        _hotRun = 0;
        CancelInvoke(nameof(ActualRollDice));
        throwPending = false;
        tableHeld = false;
        ClearEmpties();
        ClearArrayLists();
        rollEnabled = true;
        collectEnabled = false;
        howManySelected = 0;
        roundScore = 0;
        rowScore = 0;
        currentRow = -1;
        numberOfDicesToRoll = 6;
        // The label would otherwise show the last round's points until the first throw lands.
        ShowRoundScore(0);
    }

    /// <summary>The round-over panel's un-farkle button: a rewarded video if one is ready, else a toast and a reload.</summary>
    public void UnFarkleBtnPressed()
    {
        if (!roundPanelOpen || !farkleOnShow) return;
        var ads = AdManagerScript.Instance!;
        if (ads.rewardAdReady)
        {
            ads.ShowAd();
            return;
        }
        ads.LoadRewardedAd();
        Toast.Show(Game, Texts.Get(TextKey.AdsNotAvailable));
    }

    /// <summary>
    /// Takes a farkle back after a watched video: the panel goes, the farkle's history line goes, and the
    /// round is played again from nothing. False (and nothing changes) when no farkle is on show, as for a
    /// reward that arrives after the player moved on.
    /// </summary>
    protected bool UndoFarkle(HistoryColumn column)
    {
        if (!farkleOnShow || !TakeRoundPanel()) return false;
        FadeOutRoundPanel();
        column.RemoveLast(LineStep);
        ForgetTakenBack(column);
        StartFreshRound();
        return true;
    }

    /// <summary>At game over: an interstitial once the player has rated; before that, the rating prompt comes first.</summary>
    protected void AskForInterstitialUnlessRatingDue()
    {
        if (showreviewbox == 1) return;
        Game.Clock.TimeScale = 0;
        if (AdManagerScript.Instance is { } ads) ads.ShowInterstitialAd();
        else Game.Clock.TimeScale = 1;
    }

    /// <summary>The record rule on a stored key: only a strictly greater total is written. True when it was.</summary>
    protected bool SaveRecord(string key, int total) => PrefKeys.SaveRecord(Game.Preferences, key, total);

    public void MusicBtn()
    {
        musicIcon.Sprite = musicbtnsprites[Sound.musicEnabled ? 1 : 0];
        Sound.MusicOnOff();
    }

    public void SfxBtn()
    {
        sfxIcon.Sprite = sfxbtnsprites[Sound.sfxEnabled ? 1 : 0];
        Sound.SoundEffectsOnOff();
    }

    protected void ShowSoundButtons()
    {
        musicIcon.Sprite = musicbtnsprites[Sound.musicEnabled ? 0 : 1];
        sfxIcon.Sprite = sfxbtnsprites[Sound.sfxEnabled ? 0 : 1];
    }

    public void CloseScoreHomeButton() => LeaveGameOver(home: true);

    public void CloseScorePlayAgainButton() => LeaveGameOver(home: false);

    private bool _gameOverLeft;

    private void LeaveGameOver(bool home)
    {
        // A second press during the fade would fade again and reopen the rating prompt.
        if (_gameOverLeft) return;
        _gameOverLeft = true;
        if (showreviewbox != 1)
        {
            Game.LoadScene(home ? SceneNames.MainMenu : OwnSceneName);
            return;
        }
        // The prompt's way on is the board's own: where play again is the menu (the online table), the menu.
        InAppReview.homeOrNew = home || OwnSceneName == SceneNames.MainMenu;
        FadePanel(gameOverPanel, 0, gameOverTask: true);
        reviewPanel.SetActive(true);
        var group = reviewPanel.Require<AlphaGroup>();
        StartTask(DoFade(group, group.Alpha, 1));
    }

    public abstract void FarkleHoGya();

    // ---- The person's name, at a board of one person ---------------------------------------

    /// <summary>The name the person goes by at this board; null: the board's own words ("YOU", "HUMAN").</summary>
    public string? ownName;

    /// <summary>The start's name entry, on the boards that have one.</summary>
    public OwnNameEntry? ownNameEntry;

    /// <summary>The labels that name the person: each with its text, and the word in it the name stands for (none: all of it).</summary>
    public readonly List<(TextLabel Label, TextKey Text, TextKey? Word)> ownNameLabels = [];

    /// <summary>A text naming the person, with the name standing for its word (or for the whole text); as written with no name.</summary>
    public string OwnNamed(TextKey text, TextKey? word = null)
    {
        var written = Texts.Get(text);
        return PlayerNames.Stand(written, word is { } w ? Texts.Get(w) : written, ownName);
    }

    public void ShowOwnName()
    {
        foreach (var (label, text, word) in ownNameLabels) label.Text = OwnNamed(text, word);
    }

    /// <summary>The kept name shown; a fresh game begun from the menu asks for it first.</summary>
    protected void StartOwnName(bool carriedOn)
    {
        ownName = PlayerNames.ReadOwn(Game.Services.SavedGames, Game.Log);
        ShowOwnName();
        var asked = Game.ClassState<OwnNameDue>();
        if (!carriedOn && asked.Due && ownNameEntry is { } entry) entry.Show(ownName, held => tableHeld = held, Named);
        asked.Due = false;
    }

    private void Named(string? name)
    {
        ownName = name;
        PlayerNames.WriteOwn(Game.Services.SavedGames, Game.Log, name);
        ShowOwnName();
    }

    // ---- The kept game: carried on after the window was closed ----------------------------

    /// <summary>The slot this board keeps its game in; null for a board that keeps none.</summary>
    protected virtual SavedMode? KeptMode => null;

    /// <summary>The review of the coach at this board, once the coach has started.</summary>
    public MatchReview? review;

    /// <summary>The kept game this visit carries on, until the coach has taken its choices.</summary>
    private SavedMatch? _resumedCoach;

    /// <summary>What was last kept: a power-up used in the turn is written into it, the turn's start unchanged.</summary>
    protected SavedMatch? lastKept;

    private sealed class KeptSequence { public long Next = -1; }

    /// <summary>
    /// The kept game this visit was opened to carry on, taken once: its rules replace the chosen ones. Null for a
    /// fresh game (or a request for another mode, which is dropped).
    /// </summary>
    protected SavedMatch? TakeResume()
    {
        var request = Game.ClassState<KeptGameRequest>();
        var pending = request.Pending;
        request.Pending = null;
        if (pending is null || pending.Mode != KeptMode) return null;
        Rules = pending.Rules;
        Game.Log.Log($"carrying on the kept game ({SavedMatch.SlotOf(pending.Mode)}, round {pending.Round + 1})");
        return pending;
    }

    /// <summary>Puts a kept game on the table, at the start of the turn it was kept at: histories, totals, chart, round, dice.</summary>
    protected void RestoreKept(SavedMatch kept)
    {
        for (int s = 0; s < SideCount && s < kept.Sides.Count; s++)
        {
            var side = SideAt(s);
            var saved = kept.Sides[s];
            side.total = 0;
            for (int j = 0; j < saved.Lines.Count; j++)
            {
                var line = side.history.Spawn(Game, j + 1, LineStep);
                if (saved.Lines[j] is { } points)
                {
                    side.total += points;
                    ShowBanked(line, points);
                }
                else ShowFarkled(line);
            }
            side.history.ScrollToNewest();
            if (saved.PowerUps is { } p && side.powerUps is { } owned)
                (owned.unfarkle, owned.addRoll, owned.x2) = (p[0], p[1], p[2]);
            if (side.totalLabel is not null) side.totalLabel.Text = Texts.Number(Game, side.total);
        }
        currentRound = kept.Round;
        _hotBest = kept.HotRun;
        if (kept.Random.Length > 0 && !(Game.Random is IKeptRandom random && random.Restore(kept.Random)))
            Game.Log.Log("kept game: its dice's random source cannot be taken up here; the throws to come are new ones");
        _resumedCoach = kept;
    }

    /// <summary>The coach's weighed choices and hints of the kept game this visit carries on, taken once.</summary>
    public (IReadOnlyList<CoachMove> Moves, int[] Hints)? TakeResumedCoach()
    {
        if (_resumedCoach is not { } kept) return null;
        _resumedCoach = null;
        return (kept.Coach, kept.Hints);
    }

    /// <summary>Whether the Expert plays this board's computer, for the kept game.</summary>
    protected virtual bool KeptExpert => false;

    /// <summary>Where the match's end stands, for the kept game.</summary>
    protected virtual MatchEnd KeptEnd => MatchEnd.Start;

    /// <summary>Keeps the game as it stands at the start of a turn, replacing what its slot held.</summary>
    protected void KeepGame()
    {
        if (KeptMode is not { } mode || _gameOver) return;
        var store = Game.Services.SavedGames;
        var sequence = Game.ClassState<KeptSequence>();
        if (sequence.Next < 0)
            sequence.Next = SavedMatch.ReadAll(store, Game.Log).Select(m => m.Sequence).DefaultIfEmpty(0).Max() + 1;
        var kept = new SavedMatch
        {
            Mode = mode, Expert = KeptExpert, Rules = Rules, Sequence = sequence.Next++, Round = currentRound,
            SideOnTurn = SideOnTurn, End = KeptEnd, Random = Game.Random is IKeptRandom random ? random.Save() : "", HotRun = _hotBest,
        };
        trail.EnsureSides(SideCount);
        for (int s = 0; s < SideCount; s++)
        {
            var side = SideAt(s);
            var saved = new SavedSide { Total = side.total };
            int before = 0;
            foreach (var total in trail.Totals(s))
            {
                // A round that added nothing was a farkle: a bank always adds points.
                saved.Lines.Add(total == before ? null : total - before);
                before = total;
            }
            if (side.powerUps is { } p) saved.PowerUps = [p.unfarkle, p.addRoll, p.x2];
            kept.Sides.Add(saved);
        }
        if (review is { } r)
        {
            kept.Coach = [.. r.Moves];
            kept.Hints = [.. r.HintsUsed];
        }
        else if (_resumedCoach is { } resumed)
        {
            // Written before the coach has started: its choices are still those of the game carried on.
            (kept.Coach, kept.Hints) = (resumed.Coach, resumed.Hints);
        }
        lastKept = kept;
        WriteKept(kept);
    }

    /// <summary>A power-up was used in the turn: the kept turn's start stays, without that power-up.</summary>
    protected void KeepPowerUps()
    {
        if (lastKept is not { } kept) return;
        for (int s = 0; s < SideCount && s < kept.Sides.Count; s++)
            if (SideAt(s).powerUps is { } p) kept.Sides[s].PowerUps = [p.unfarkle, p.addRoll, p.x2];
        WriteKept(kept);
    }

    private void WriteKept(SavedMatch kept)
    {
        try
        {
            Game.Services.SavedGames.Write(SavedMatch.SlotOf(kept.Mode), kept.Write());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Game.Log.Log("kept game not written: " + e.Message);
        }
    }

    /// <summary>The game is decided: nothing is left to carry on.</summary>
    // The turn's hot dice so far, and the most of the counted sides' turns in this visit.
    private int _hotRun, _hotBest;

    /// <summary>The statistics' group of this board's game; null for none.</summary>
    protected virtual StatGroup? StatsGroup => null;

    /// <summary>Whether the person won the decided game; null where no side is the person's alone.</summary>
    protected virtual bool? PersonWon => null;

    /// <summary>The sides whose turns the statistics count (the person's, or both players').</summary>
    protected virtual bool CountsSide(int side) => side == 0;

    /// <summary>The decided game goes into the statistics: the counted sides' turns from the chart, hot dice, the coach.</summary>
    private void RecordStatistics()
    {
        if (StatsGroup is not { } group) return;
        int turns = 0, points = 0, farkles = 0, best = 0;
        for (int s = 0; s < SideCount; s++)
        {
            if (!CountsSide(s)) continue;
            int before = 0;
            foreach (var total in trail.Totals(s))
            {
                int turn = total - before;
                before = total;
                turns++;
                points += turn;
                if (turn == 0) farkles++;
                best = Math.Max(best, turn);
            }
        }
        double? accuracy = review is { } r ? (SideCount == 1 || ComputerSide >= 0 ? r.Accuracy(0) : r.Accuracy()) : null;
        Statistics.Record(Game.Preferences, Rules, new GameFigures(group, PersonWon, turns, points, farkles, best, _hotBest, accuracy));
    }

    private void ForgetKeptGame()
    {
        if (KeptMode is not { } mode) return;
        lastKept = null;
        try
        {
            Game.Services.SavedGames.Remove(SavedMatch.SlotOf(mode));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Game.Log.Log("kept game not removed: " + e.Message);
        }
    }

    // ---- The match record: the game-over chart and the dice statistics ----------------------

    /// <summary>Each side's total after each of its rounds in this visit, written with its history lines.</summary>
    public readonly ScoreTrail trail = new();

    /// <summary>Every die that landed in this visit, counted for the side on turn.</summary>
    public readonly DiceTally diceTally = new();

    /// <summary>How many sides play at this board, each with a history column and a total.</summary>
    public virtual int SideCount => 1;

    /// <summary>A side of this board (0 is the first or only one).</summary>
    protected virtual Side SideAt(int side) => firstSide;

    /// <summary>The banked total of a side, for the pieces that weigh the match.</summary>
    public int TotalOf(int side) => SideAt(side).total;

    /// <summary>
    /// A press of roll (false) or collect (true) was accepted: the throw and the selection on the table are the
    /// player's decision, not yet acted on. The first roll of a turn counts too, with no throw on the table.
    /// </summary>
    public event Action<bool>? Decided;

    /// <summary>The throw on the table has just been found a farkle; the side that threw is still on turn.</summary>
    public event Action? Farkled;

    /// <summary>The side whose throw the dice on the table are.</summary>
    public virtual int SideOnTurn => 0;

    /// <summary>During a last turn, the total the side on turn must pass; −1 otherwise.</summary>
    public virtual int LastTurnToPass => -1;

    /// <summary>The side the Classic computer plays, whose play is fixed and known; −1 when none does.</summary>
    public virtual int ClassicSide => -1;

    /// <summary>The round panel holds the turn: shown, and no button has taken it yet (a taken panel only fades out).</summary>
    public bool RoundPanelOpen => roundPanelOpen;

    /// <summary>A history line was written: the total of its side after that round goes into the trail.</summary>
    private void RecordLine(TextLabel line)
    {
        trail.EnsureSides(SideCount);
        for (int side = 0; side < SideCount; side++)
        {
            int index = SideAt(side).history.roundScores.IndexOf(line);
            if (index < 0) continue;
            trail.Set(side, index, SideAt(side).total);
            return;
        }
    }

    /// <summary>A history line was taken back: so is its round in the trail.</summary>
    private void ForgetTakenBack(HistoryColumn column)
    {
        for (int side = 0; side < SideCount; side++)
            if (SideAt(side).history == column) trail.TrimTo(side, column.Count);
    }

    /// <summary>A die of this board landed, drawn from the first <paramref name="drawnFrom"/> entries of <paramref name="table"/>.</summary>
    public void DieLanded(int face, ReadOnlySpan<int> table, int drawnFrom)
    {
        diceTally.EnsureSides(SideCount);
        diceTally.Land(SideOnTurn, face, table, drawnFrom);
    }
}
