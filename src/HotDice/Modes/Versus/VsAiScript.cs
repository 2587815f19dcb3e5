using HotDice.Platform;
using HotDice.Shell;
using HotDice.Strategy;
using HotDice.Table;
using HotDice.Shell.Words;

namespace HotDice.Modes.Versus;

/// <summary>
/// The match of the human against the computer on one table: turns taken in order, a total and a
/// history column for each side, and the computer's own turn, played with the human's buttons and taps.
/// </summary>
public sealed class VsAiScript : TwoSidedBoard<VsAiScript>, IUnFarkleBoard
{
    /// <summary>The computer's pace: each of its steps waits this long, so the human can follow it.</summary>
    public const float AiStepSeconds = 1f;

    public static List<int> allDiceNumsUnsorted => State.allDiceNumsUnsorted;

    /// <summary>The computer's history column.</summary>
    public HistoryColumn historyAi { get => secondSide.history; set => secondSide.history = value; }

    public TextLabel playerScore = null!, aiScore = null!;
    public ViewObject roll = null!, collect = null!;
    public ViewObject protectivePanel = null!;

    public readonly List<List<int>> allPossibleCombinations = [];
    public readonly List<int> allPossibleCombinationsScores = [];
    public readonly List<bool> allPossibleCombinationsValid = [];

    // The computer's roll waits for the roll button's rest that the human's last roll left running.
    private bool _aiRollWaiting;

    /// <summary>The computer plays the expert's policy instead of the classic thresholds (a menu choice).</summary>
    public bool expertOpponent;

    /// <summary>How fast the computer plays (<see cref="ComputerPace"/>), read as each of its rolls starts.</summary>
    public int pace = ComputerPace.Default;

    /// <summary>One step of the computer's turn at its pace: the game's second at NORMAL.</summary>
    private float Step => AiStepSeconds * ComputerPace.Factor(pace);

    // The computer that plays the match, chosen as the screen starts.
    private IOpponent _opponent = null!;

    protected override string OwnSceneName => SceneNames.AiGame;

    public VsAiScript()
    {
        firstSide.recordKey = PrefKeys.HighScore;
        secondSide.spawnLog = "spawnAI";
    }

    public override int ClassicSide => expertOpponent ? -1 : 1;

    public override int ComputerSide => 1;

    protected internal override void Awake() => showreviewbox = 1;

    protected override StatGroup? StatsGroup => expertOpponent ? StatGroup.Expert : StatGroup.Classic;

    protected override bool? PersonWon => Winner == 0;

    protected override SavedMode? KeptMode => SavedMode.Versus;

    protected override bool KeptExpert => expertOpponent;

    protected internal override void Start()
    {
        StartTable();
        var kept = TakeResume();
        StartMatchEnd();
        firstSide.recordKey = HouseRules.RecordKey(PrefKeys.HighScore, Rules);
        allPossibleCombinations.Clear();
        allPossibleCombinationsScores.Clear();
        allPossibleCombinationsValid.Clear();
        humanTurn = true;
        aiTurn = false;
        scoreAI = 0;
        _aiRollWaiting = false;
        // A kept game goes on against the computer it was begun with, whatever the menu now names.
        expertOpponent = kept?.Expert ?? Game.Preferences.GetInt(PrefKeys.AiOpponent, PrefKeys.AiOpponentDefault) == PrefKeys.AiOpponentExpert;
        // Under another rule set the Expert plays by that set's table, and the match waits for it the first time;
        // where nothing computes it (a headless game) the Classic computer plays, by the set.
        if (expertOpponent && !Rules.IsDefault && !RuleTables.BuildInBackground && !RuleTables.For(Rules).Ready)
        {
            Game.Log.Log("expert has no table for rules " + Rules.Id + ": the classic computer plays");
            expertOpponent = false;
        }
        _opponent = expertOpponent
            ? Rules.IsDefault ? new ExpertOpponent() : new ExpertOpponent(Rules)
            : new ClassicOpponent(allPossibleCombinations, allPossibleCombinationsScores, allPossibleCombinationsValid, Rules);
        pace = ComputerPace.Read(Game.Preferences);
        State.rollPace = 1f;
        UnprotectScreen();
        if (kept is not null)
        {
            RestoreKept(kept);
            RestoreTurn(kept);
        }
        StartOwnName(carriedOn: kept is not null);
        KeepGame();
        if (aiTurn)
        {
            // Carried on at the computer's turn: it begins at once, as after the round panel.
            ProtectScreen();
            AiTurnManager();
        }
    }

    protected internal override void Update()
    {
        SwitchButtonsByTurn();
        if (_aiRollWaiting && !isRolling && OpponentReady)
        {
            _aiRollWaiting = false;
            AiTurnManager();
        }
    }

    private bool OpponentReady => _opponent is not ExpertOpponent { Ready: false };

    private void SwitchButtonsByTurn()
    {
        if (humanTurn) SetButtons(true);
        if (aiTurn) SetButtons(false);
    }

    private void SetButtons(bool on)
    {
        roll.Require<Button>().Interactable = on;
        collect.Require<Button>().Interactable = on;
    }

    // ---- Rolling and banking ------------------------------------------------------------------

    public override void ActualRollDice()
    {
        Sound.DiceRollSound();
        rollbtn.SetBool(RollClicked, false);
        ThrowDice(logRoundScore: humanTurn);
    }

    protected override void BankRound()
    {
        Sound.PowerSound();
        BankForSideOnTurn(roundScore + rowScore);
        RoundOverCollect();
    }

    public void RoundOverCollect()
    {
        roundoverfarkle.Text = aiTurn ? Texts.Get(TextKey.Ai) : OwnNamed(TextKey.Human);
        roundoverscore.Text = Texts.Format(TextKey.RoundScore, rowScore + roundScore);
        ShowRoundPanel();
        PassTurn();
        ClearEmpties();
        ClearArrayLists();
        rollEnabled = false;
        collectEnabled = false;
    }

    /// <summary>The farkle has happened: the side that threw loses the round's points and the turn passes.</summary>
    public override void FarkleHoGya()
    {
        Sound.FarkleSound();
        FarkleForSideOnTurn();
        RoundOverFarkle();
    }

    public void RoundOverFarkle()
    {
        bool human = humanTurn;
        if (aiTurn)
        {
            roundoverfarkle.Text = Texts.Get(TextKey.AiFarkle);
            roundoverscore.Text = Texts.Format(TextKey.RoundScore, 0);
        }
        if (humanTurn)
        {
            unFarkleBtn.SetActive(true);
            roundoverfarkle.Text = OwnNamed(TextKey.HumanFarkle, TextKey.Human);
            roundoverscore.Text = Texts.Format(TextKey.RoundScore, 0);
        }
        // Only the human's farkle can be undone by a video.
        ShowRoundPanel(farkle: human);
        PassTurn();
        ClearEmpties();
        rollEnabled = false;
        collectEnabled = false;
    }

    // ---- Turns -----------------------------------------------------------------------------

    /// <summary>The next-round button: the match ends here if a side is past the target, else the other side plays.</summary>
    public void NextRound()
    {
        if (!TakeRoundPanel()) return;
        Game.Log.Log("round = " + currentRound);
        FadeOutRoundPanel();
        if (MatchOver)
        {
            Game.Log.Log("gameover");
            Game.Log.Log($"match over: {score} to {scoreAI}, {(Winner == 0 ? "the person" : "the computer")} won");
            ShowGameOverBox();
            return;
        }
        StartFreshRound();
        KeepGame();
        if (humanTurn)
        {
            State.rollPace = 1f;
            UnprotectScreen();
        }
        else
        {
            ProtectScreen();
            AiTurnManager();
        }
    }

    /// <summary>Undoes the human's farkle after a rewarded video: the human plays the round again.</summary>
    public bool UnFarkle()
    {
        if (!UndoFarkle(history)) return false;
        TakeBackTurnEnd();
        humanTurn = true;
        aiTurn = false;
        State.rollPace = 1f;
        KeepGame();
        return true;
    }

    public void ProtectScreen() => protectivePanel.SetActive(true);

    public void UnprotectScreen() => protectivePanel.SetActive(false);

    // ---- History ---------------------------------------------------------------------------

    public override void SpawnScoreTexts() => firstSide.SpawnLine(Game, currentRound + 1, LineStep);

    public void SpawnScoreTextsAi() => secondSide.SpawnLine(Game, currentRound + 1, LineStep);

    // ---- The computer's turn -------------------------------------------------------------------

    /// <summary>One roll of the computer: the roll button's own operation, then its choice a step later (or once its dice are down, if later).</summary>
    public void AiTurnManager()
    {
        if (!aiTurn) return;
        if (isRolling)
        {
            // The human's last press still holds the roll button's rest, which would refuse this roll;
            // the roll happens in the first frame after the rest is over.
            Game.Log.Log("AI TURN waits for the roll button");
            _aiRollWaiting = true;
            return;
        }
        if (!OpponentReady)
        {
            Game.Log.Log("AI TURN waits for the expert's table of rules " + Rules.Id);
            _aiRollWaiting = true;
            return;
        }
        Game.Log.Log("AI TURN");
        // A switch in the pause menu takes effect from the next roll.
        pace = ComputerPace.Read(Game.Preferences);
        State.rollPace = ComputerPace.Factor(pace);
        RollDice();
        Invoke(nameof(GetAIDiceCombination), Step);
        Invoke(nameof(AiDiceSelector), Step);
    }

    /// <summary>Lists every way to keep dice of the roll, with its points and whether it could be rolled on.</summary>
    public void GetAIDiceCombination()
    {
        if (!aiTurn)
        {
            // The turn ended on a farkle and the human already moved on: nothing of this roll is left to weigh.
            allPossibleCombinations.Clear();
            allPossibleCombinationsScores.Clear();
            allPossibleCombinationsValid.Clear();
            return;
        }
        AiChoice.GetAIDiceCombination(Rules, allDiceNums, allPossibleCombinations, allPossibleCombinationsScores, allPossibleCombinationsValid);
    }

    /// <summary>
    /// The computer's step after a throw: it names the dice to keep, the board presses them as taps would and
    /// scores the row, then banks or throws again a second later, as the computer asks.
    /// </summary>
    public void AiDiceSelector()
    {
        if (!aiTurn) return;
        if (!ThrowSettled())
        {
            // The dice land a face a frame, so on slow frames (or after a long one) they can still be in the air
            // when the step is due, at any pace: weigh them in the first frame after they have landed.
            Invoke(nameof(GetAIDiceCombination), 0);
            Invoke(nameof(AiDiceSelector), 0);
            return;
        }
        if (allPossibleCombinationsScores.Count == 0) return;
        var thrown = new OpponentThrow(scoreAI, score, roundScore, allDiceNums,
            Landed: allDiceNumsUnsorted.Count == numberOfDicesToRoll, Playable: farkleCheck);
        var keep = _opponent.Keep(thrown, Game.Log.Log);
        if (keep is null) return;
        int press = AiChoice.TakeDiceToPress(allDiceNumsUnsorted, keep);
        for (int i = 0; i < allDiceNumsUnsorted.Count; i++)
            if ((press & (1 << i)) != 0) Game.Click(dices[i]);
        selectedDiceNums.Sort();
        rowScore = 0;
        ScoreCheck();
        int left = numberOfDicesToRoll - howManySelected;
        if (_opponent.Bank(thrown, rowScore + roundScore, left, Game.Log.Log))
            Invoke(nameof(CollectScore), Step);
        else if (farkleCheck)
            Invoke(nameof(AiTurnManager), Step);
    }

    /// <summary>Every thrown die has landed and the watch has tested the throw.</summary>
    private bool ThrowSettled() => allDiceNumsUnsorted.Count == numberOfDicesToRoll && farkleChecked;

    // ---- The end of the match ------------------------------------------------------------------

    public void ShowGameOverBox()
    {
        SaveHighScore();
        Sound.ClickSound();
        playerScore.Text = Texts.Format(TextKey.PlayerScore, score);
        aiScore.Text = Texts.Format(TextKey.AiScore, scoreAI);
        OpenGameOver();
        if (Winner == 0)
        {
            Game.Preferences.Increment(HouseRules.RecordKey(PrefKeys.Wins, Rules));
            Sound.WinSound();
            scoreText.Text = Texts.Get(TextKey.YouWon);
            confetti.Play();
        }
        else
        {
            Game.Preferences.Increment(HouseRules.RecordKey(PrefKeys.Losses, Rules));
            Sound.LoseSound();
            scoreText.Text = Texts.Get(TextKey.YouLost);
        }
        AskForInterstitialUnlessRatingDue();
        FadePanel(gameOverPanel, 1, gameOverTask: true);
    }

    /// <summary>The human's total is offered to the single-player record.</summary>
    public void SaveHighScore()
    {
        if (!SaveSideRecords()) highscoremade.Text = "";
    }
}
