using HotDice.Platform;
using HotDice.Shell;
using HotDice.Strategy;
using HotDice.Table;

namespace HotDice.Modes.Versus;

/// <summary>
/// The match of the human against the computer on one table: turns taken in order, a total and a
/// history column for each side, and the computer's own turn, played with the human's buttons and taps.
/// </summary>
public sealed class VsAiScript : TableBoard<VsAiScript>, IUnFarkleBoard
{
    /// <summary>A total above this ends the match when the turn that reached it is over.</summary>
    public const int WinAbove = 9999;
    /// <summary>The computer's pace: each of its steps waits this long, so the human can follow it.</summary>
    public const float AiStepSeconds = 1f;

    public static List<int> allDiceNumsUnsorted => State.allDiceNumsUnsorted;

    public bool humanTurn = true;
    public bool aiTurn;
    public int scoreAI;
    public TextLabel totalScoreAI = null!;

    /// <summary>The computer's history column.</summary>
    public HistoryColumn historyAi = new();
    public List<TextLabel> roundScoresAI => historyAi.roundScores;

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

    // The computer that plays the match, chosen as the screen starts.
    private IOpponent _opponent = null!;

    protected override string OwnSceneName => SceneNames.AiGame;

    /// <summary>True once a side is past the target: the next-round button ends the match.</summary>
    public bool MatchOver => scoreAI > WinAbove || score > WinAbove;

    protected internal override void Awake() => showreviewbox = 1;

    protected internal override void Start()
    {
        StartTable();
        allPossibleCombinations.Clear();
        allPossibleCombinationsScores.Clear();
        allPossibleCombinationsValid.Clear();
        humanTurn = true;
        aiTurn = false;
        scoreAI = 0;
        _aiRollWaiting = false;
        expertOpponent = Game.Preferences.GetInt(PrefKeys.AiOpponent, PrefKeys.AiOpponentDefault) == PrefKeys.AiOpponentExpert;
        _opponent = expertOpponent
            ? new ExpertOpponent()
            : new ClassicOpponent(allPossibleCombinations, allPossibleCombinationsScores, allPossibleCombinationsValid);
        UnprotectScreen();
    }

    protected internal override void Update()
    {
        SwitchButtonsByTurn();
        if (_aiRollWaiting && !isRolling)
        {
            _aiRollWaiting = false;
            AiTurnManager();
        }
    }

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

    /// <summary>Passing the turn: the computer plays when the human did, and the other way round.</summary>
    private void PassTurn()
    {
        aiTurn = humanTurn;
        humanTurn = !humanTurn;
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
        int points = roundScore + rowScore;
        if (humanTurn)
        {
            SpawnScoreTexts();
            score += points;
            ShowBanked(roundScores[^1], points);
            totalScore.Text = score.ToString();
        }
        else if (aiTurn)
        {
            SpawnScoreTextsAi();
            scoreAI += points;
            ShowBanked(roundScoresAI[^1], points);
            totalScoreAI.Text = scoreAI.ToString();
            currentRound++;
        }
        RoundOverCollect();
    }

    public void RoundOverCollect()
    {
        roundoverfarkle.Text = aiTurn ? "AI" : "HUMAN";
        roundoverscore.Text = "Round Score - " + (rowScore + roundScore);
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
        if (humanTurn)
        {
            SpawnScoreTexts();
            Game.Log.Log("Farkle ho gya");
            roundScore = 0;
            ShowFarkled(roundScores[^1]);
        }
        else if (aiTurn)
        {
            SpawnScoreTextsAi();
            Game.Log.Log("Farkle ho gya");
            roundScore = 0;
            ShowFarkled(roundScoresAI[^1]);
            currentRound++;
        }
        RoundOverFarkle();
    }

    public void RoundOverFarkle()
    {
        bool human = humanTurn;
        if (aiTurn)
        {
            roundoverfarkle.Text = "AI FARKLE!!!";
            roundoverscore.Text = "Round Score - 0";
        }
        if (humanTurn)
        {
            unFarkleBtn.SetActive(true);
            roundoverfarkle.Text = "HUMAN FARKLE!!!";
            roundoverscore.Text = "Round Score - 0";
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
            ShowGameOverBox();
            return;
        }
        StartFreshRound();
        if (humanTurn)
        {
            UnprotectScreen();
        }
        else
        {
            ProtectScreen();
            AiTurnManager();
        }
    }

    /// <summary>Undoes the human's farkle after a rewarded video: the human plays the round again.</summary>
    public void UnFarkle()
    {
        if (!UndoFarkle(history)) return;
        humanTurn = true;
        aiTurn = false;
    }

    public void ProtectScreen() => protectivePanel.SetActive(true);

    public void UnprotectScreen() => protectivePanel.SetActive(false);

    // ---- History ---------------------------------------------------------------------------

    public override void SpawnScoreTexts()
    {
        Game.Log.Log("spawnH");
        history.Spawn(Game, currentRound + 1, LineStep);
        history.ScrollToNewest();
    }

    public void SpawnScoreTextsAi()
    {
        Game.Log.Log("spawnAI");
        historyAi.Spawn(Game, currentRound + 1, LineStep);
        historyAi.ScrollToNewest();
    }

    // ---- The computer's turn -------------------------------------------------------------------

    /// <summary>One roll of the computer: the roll button's own operation, then its choice a second later.</summary>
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
        Game.Log.Log("AI TURN");
        RollDice();
        Invoke(nameof(GetAIDiceCombination), AiStepSeconds);
        Invoke(nameof(AiDiceSelector), AiStepSeconds);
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
        AiChoice.GetAIDiceCombination(allDiceNums, allPossibleCombinations, allPossibleCombinationsScores, allPossibleCombinationsValid);
    }

    /// <summary>
    /// The computer's step after a throw: it names the dice to keep, the board presses them as taps would and
    /// scores the row, then banks or throws again a second later, as the computer asks.
    /// </summary>
    public void AiDiceSelector()
    {
        if (!aiTurn || allPossibleCombinationsScores.Count == 0) return;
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
            Invoke(nameof(CollectScore), AiStepSeconds);
        else if (farkleCheck)
            Invoke(nameof(AiTurnManager), AiStepSeconds);
    }

    // ---- The end of the match ------------------------------------------------------------------

    public void ShowGameOverBox()
    {
        SaveHighScore();
        Sound.ClickSound();
        playerScore.Text = "PLAYER SCORE - " + score;
        aiScore.Text = "AI SCORE - " + scoreAI;
        gameOverPanel.SetActive(true);
        if (score > scoreAI)
        {
            Game.Preferences.SetInt(PrefKeys.Wins, Game.Preferences.GetInt(PrefKeys.Wins, PrefKeys.WinsDefault) + 1);
            Sound.WinSound();
            scoreText.Text = "YOU WON!!!!";
            confetti.Play();
        }
        if (score < scoreAI)
        {
            Game.Preferences.SetInt(PrefKeys.Losses, Game.Preferences.GetInt(PrefKeys.Losses, PrefKeys.LossesDefault) + 1);
            Sound.LoseSound();
            scoreText.Text = "YOU LOST!!!!";
        }
        AskForInterstitialUnlessRatingDue();
        FadePanel(gameOverPanel, 1, gameOverTask: true);
    }

    /// <summary>The human's total is offered to the single-player record.</summary>
    public void SaveHighScore()
    {
        if (!SaveRecord(PrefKeys.HighScore, score)) highscoremade.Text = "";
    }

    // ---- The match record: a side each, the first side's turn while humanTurn is set --------------

    public override int SideCount => 2;
    protected override HistoryColumn SideColumn(int side) => side == 0 ? history : historyAi;
    protected override int SideTotal(int side) => side == 0 ? score : scoreAI;
    public override int SideOnTurn => humanTurn ? 0 : 1;
}
