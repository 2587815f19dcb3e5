using HotDice.Platform;
using HotDice.Rules;
using HotDice.Shell;
using HotDice.Table;

namespace HotDice.Modes.TwoPlayer;

/// <summary>
/// Two players on one device take turns on one table. A turn is settled when its round-over panel is
/// left (or a power-up settles it); after every settled turn a total above 9999 ends the match. Each
/// player owns three one-shot power-ups: un-farkle, extra six and double.
/// </summary>
public sealed class TwoPlayerGameScript : TableBoard<TwoPlayerGameScript>
{
    /// <summary>The farkle sound plays at once; the panel follows after this long.</summary>
    public const float FarklePanelDelay = 1f;

    public static List<int> allDiceNumsUnsorted => State.allDiceNumsUnsorted;

    // Turn and score state.
    public int scoreAI;
    public bool wait;
    public bool humanTurn = true;
    public bool aiTurn;

    /// <summary>P2's history column; <see cref="TableBoard{TSelf}.history"/> is P1's.</summary>
    public HistoryColumn historyp2 = new();
    public List<TextLabel> roundScoresAI => historyp2.roundScores;
    public TextLabel totalScoreAI = null!;
    public TextLabel player1Score = null!, player2Score = null!;

    // Power-ups, each owned once a match.
    public bool p1Unfarkle = true;
    public bool p1AddRoll = true;
    public bool p1X2 = true;
    public bool p2Unfarkle = true;
    public bool p2AddRoll = true;
    public bool p2X2 = true;
    public ViewObject unFarklebtn = null!;
    public ViewObject plusSixbtn = null!;
    public ViewObject x2btn = null!;

    protected override string OwnSceneName => SceneNames.TwoPlayerGame;

    protected internal override void Awake() => showreviewbox = 1;

    protected internal override void Start() => StartTable();

    // ---- The turn ---------------------------------------------------------------------------

    protected internal override void FixedUpdate()
    {
        // A power-up has prepared a roll: the standing selection must not be read back before it.
        if (wait) return;
        base.FixedUpdate();
    }

    public override void ActualRollDice()
    {
        Sound.DiceRollSound();
        rollbtn.SetBool(RollClicked, false);
        ThrowDice(logRoundScore: false);
        wait = false;
    }

    /// <summary>Collect only opens the panel; the turn's points count when the panel is left.</summary>
    protected override void BankRound()
    {
        Sound.PowerSound();
        RoundOverCollect();
    }

    /// <summary>The farkle has happened: its sound now, its panel a second later.</summary>
    public override void FarkleHoGya()
    {
        Sound.FarkleSound();
        // Until the panel shows, a press would act on a turn that is already over.
        tableHeld = true;
        Invoke(nameof(RoundOverFarkle), FarklePanelDelay);
    }

    public void RoundOverFarkle()
    {
        PowerButtonSet1();
        roundoverfarkle.Text = humanTurn ? "P1 Farkle" : "P2 Farkle";
        roundoverscore.Text = "Round Score - 0";
        ShowRoundPanel(farkle: true);
        rollEnabled = false;
        collectEnabled = false;
    }

    public void RoundOverCollect()
    {
        // The watch keeps rescoring the standing selection behind the panel; nothing may act on it.
        tableHeld = true;
        PowerButtonSet2();
        roundoverfarkle.Text = humanTurn ? "P1" : "P2";
        roundoverscore.Text = "Round Score - " + (rowScore + roundScore);
        ShowRoundPanel();
        ClearEmpties();
        rollEnabled = false;
        collectEnabled = false;
    }

    /// <summary>Adds a line to P1's column and returns its score label.</summary>
    public new TextLabel SpawnScoreTexts() => Spawn(history, "spawnH");

    /// <summary>Adds a line to P2's column and returns its score label.</summary>
    public TextLabel SpawnScoreTextsp2() => Spawn(historyp2, "spawnAI");

    private TextLabel Spawn(HistoryColumn column, string logLine)
    {
        Game.Log.Log(logLine);
        var label = column.Spawn(Game, currentRound + 1, LineStep);
        column.ScrollToNewest();
        return label;
    }

    /// <summary>The next-round button: settles the turn of the player who has it.</summary>
    public void FinalizeScore()
    {
        if (!TakeRoundPanel()) return;
        Game.Log.Log("farkle situation" + (farkleCheck ? "True" : "False") + "kikyeyea" + (farkleChecked ? "True" : "False"));
        if (farkleCheck)
        {
            SettleTurn(rowScore + roundScore);
        }
        else
        {
            var line = humanTurn ? SpawnScoreTexts() : SpawnScoreTextsp2();
            Game.Log.Log(humanTurn ? "Farkle poora ho gya" : "Farkle ho gya");
            roundScore = 0;
            ShowFarkled(line);
            if (aiTurn) currentRound++;
        }
        SwitchTurn();
    }

    /// <summary>Writes a collected turn worth <paramref name="points"/> into the player's column and total.</summary>
    private void SettleTurn(int points)
    {
        if (humanTurn)
        {
            var line = SpawnScoreTexts();
            score += points;
            ShowBanked(line, points);
            totalScore.Text = score.ToString();
        }
        else
        {
            var line = SpawnScoreTextsp2();
            scoreAI += points;
            ShowBanked(line, points);
            totalScoreAI.Text = scoreAI.ToString();
            currentRound++;
        }
    }

    public void SwitchTurn()
    {
        aiTurn = humanTurn;
        humanTurn = !humanTurn;
        NextRound();
    }

    /// <summary>Prepares the other player's turn, or ends the match once a total is above 9999.</summary>
    public void NextRound()
    {
        FadePanel(roundpanel, 0, gameOverTask: false);
        if (score >= Scoring.WinningScore || scoreAI >= Scoring.WinningScore)
        {
            ShowGameOverBox();
            return;
        }
        StartFreshRound();
    }

    public void ShowGameOverBox()
    {
        Sound.WinSound();
        SaveHighScore();
        Sound.ClickSound();
        player1Score.Text = "PLAYER 1 SCORE - " + score;
        player2Score.Text = "PLAYER 2 SCORE - " + scoreAI;
        gameOverPanel.SetActive(true);
        confetti.Play();
        scoreText.Text = score > scoreAI ? "P1 WON!!!!" : "P2 WON!!!!";
        AskForInterstitialUnlessRatingDue();
        FadePanel(gameOverPanel, 1, gameOverTask: true);
    }

    /// <summary>The two-player record: the higher total, written only when it beats the stored one.</summary>
    public void SaveHighScore()
    {
        if (!SaveRecord(PrefKeys.HighScore2p, Math.Max(score, scoreAI))) highscoremade.Text = "";
    }

    // ---- Power-ups --------------------------------------------------------------------------

    private bool OwnsUnfarkle => humanTurn ? p1Unfarkle : p2Unfarkle;
    private bool OwnsAddRoll => humanTurn ? p1AddRoll : p2AddRoll;
    private bool OwnsX2 => humanTurn ? p1X2 : p2X2;

    private void PowerButtonSet1()
    {
        HidePowerButtons();
        unFarklebtn.SetActive(OwnsUnfarkle);
    }

    private void PowerButtonSet2()
    {
        HidePowerButtons();
        plusSixbtn.SetActive(OwnsAddRoll);
        x2btn.SetActive(OwnsX2);
    }

    private void HidePowerButtons()
    {
        unFarklebtn.SetActive(false);
        plusSixbtn.SetActive(false);
        x2btn.SetActive(false);
    }

    /// <summary>Un-farkle: throws the farkled dice again in the same row; the turn keeps the points it had banked.</summary>
    public void UnFarkleKarde()
    {
        if (!farkleOnShow || !OwnsUnfarkle || !TakeRoundPanel()) return;
        Sound.PowerSound();
        if (humanTurn) p1Unfarkle = false; else p2Unfarkle = false;
        FadePanel(roundpanel, 0, gameOverTask: false);
        rollEnabled = true;
        wait = true;
        currentRow -= 1;
        RollForPowerUp();
    }

    /// <summary>Extra six: banks the collected points in the turn and throws six fresh dice; the turn goes on.</summary>
    public void ExtraSixDede()
    {
        if (farkleOnShow || !OwnsAddRoll || !TakeRoundPanel()) return;
        Sound.PowerSound();
        if (humanTurn) p1AddRoll = false; else p2AddRoll = false;
        FadePanel(roundpanel, 0, gameOverTask: false);
        numberOfDicesToRoll = 0;
        howManySelected = 0;
        rollEnabled = true;
        wait = true;
        RollForPowerUp();
    }

    /// <summary>Double: ends the turn and counts twice its points.</summary>
    public void TwoXKarde()
    {
        if (farkleOnShow || !OwnsX2 || !TakeRoundPanel()) return;
        Sound.PowerSound();
        if (humanTurn) p1X2 = false; else p2X2 = false;
        SettleTurn(2 * (rowScore + roundScore));
        SwitchTurn();
    }

    /// <summary>
    /// A panel button acts once: the first press takes the panel, and presses during its fade-out (which
    /// would act for whoever has the turn by then) find it gone.
    /// </summary>
    /// <summary>The roll press a power-up makes; a recent press's rest must not swallow it, as the panel is gone.</summary>
    private void RollForPowerUp()
    {
        tableHeld = false;
        CancelInvoke(nameof(RollingCheck));
        isRolling = false;
        RollDice();
    }

    // ---- The match record: a side each, the first side's turn while humanTurn is set --------------

    public override int SideCount => 2;
    protected override HistoryColumn SideColumn(int side) => side == 0 ? history : historyp2;
    protected override int SideTotal(int side) => side == 0 ? score : scoreAI;
    public override int SideOnTurn => humanTurn ? 0 : 1;
}
