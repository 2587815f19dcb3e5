using HotDice.Platform;
using HotDice.Rules;
using HotDice.Shell;
using HotDice.Table;

namespace HotDice.Modes.Single;

/// <summary>The single-player board: rounds until the banked total reaches 10000, farkles, the un-farkle and the record.</summary>
public sealed class DiceRoll : TableBoard<DiceRoll>, IUnFarkleBoard
{
    protected override string OwnSceneName => SceneNames.Game;

    protected internal override void Awake() => showreviewbox = 1;

    protected internal override void Start()
    {
        DiceFaceSetter();
        ShowSoundButtons();
        if (AdManagerScript.Instance is { } ads && !ads.IsInterstitialReady()) ads.LoadInterstitial();
        showreviewbox = Game.Preferences.GetInt(PrefKeys.ShowReviewBox, PrefKeys.ShowReviewBoxDefault);
        // Whatever an earlier visit left in the class-wide selection state goes with the fresh round.
        StartFreshRound();
        currentRound = 0;
        score = 0;
    }

    public override void ActualRollDice()
    {
        rollbtn.SetBool(RollClicked, false);
        int thrown = numberOfDicesToRoll;
        numberOfDicesToRoll = thrown - howManySelected;
        if (thrown == howManySelected)
        {
            // Hot dice: every die was set aside, so all six come back and the rows start over.
            numberOfDicesToRoll = 6;
            currentRow = -1;
            ClearEmpties();
        }
        ClearArrayLists();
        roundScore += rowScore;
        rowScore = 0;
        Game.Log.Log(roundScore.ToString());
        ShowDiceToRoll(numberOfDicesToRoll);
        currentRow++;
        rollEnabled = false;
        Sound.DiceRollSound();
    }

    protected override void BankRound()
    {
        SpawnScoreTexts();
        Sound.PowerSound();
        score += roundScore + rowScore;
        var label = roundScores[currentRound];
        label.Text = (rowScore + roundScore).ToString();
        totalScore.Text = score.ToString();
        label.Color = RoundColors.Banked;
        RoundOverCollect();
    }

    /// <summary>The farkle has happened: the round's points are lost and the round-over panel offers a replay.</summary>
    public override void FarkleHoGya()
    {
        SpawnScoreTexts();
        Sound.FarkleSound();
        Game.Log.Log("Farkle ho gya");
        roundScore = 0;
        var label = roundScores[currentRound];
        label.Text = "0";
        label.Color = RoundColors.Farkle;
        RoundOverFarkle();
    }

    public void RoundOverFarkle()
    {
        unFarkleBtn.SetActive(true);
        roundoverfarkle.Text = "FARKLE!!!";
        roundoverscore.Text = "Round Score - 0";
        ShowRoundPanel();
        ClearEmpties();
        rollEnabled = false;
        collectEnabled = false;
    }

    public void RoundOverCollect()
    {
        roundoverfarkle.Text = "";
        roundoverscore.Text = "Round Score - " + (rowScore + roundScore);
        ShowRoundPanel();
        ClearEmpties();
        ClearArrayLists();
        rollEnabled = false;
        collectEnabled = false;
    }

    public void NextRound()
    {
        if (!roundPanelOpen) return;
        roundPanelOpen = false;
        unFarkleBtn.SetActive(false);
        scroller.VerticalNormalizedPosition = 0;
        FadePanel(roundpanel, 0, gameOverTask: false);
        currentRound++;
        Game.Log.Log("rounds" + currentRound);
        if (score >= Scoring.WinningScore)
        {
            Game.Log.Log("ponhh gya");
            ShowGameOverBox();
            return;
        }
        StartFreshRound();
    }

    private void StartFreshRound()
    {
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

    public void UnFarkleBtnPressed()
    {
        if (!roundPanelOpen) return;
        var ads = AdManagerScript.Instance!;
        if (ads.rewardAdReady)
        {
            ads.ShowAd();
            return;
        }
        ads.LoadRewardedAd();
        _ShowAndroidToastMessage("ADS NOT AVAILABLE RIGHT NOW!!");
    }

    /// <summary>Undoes the farkle after a rewarded video: the round is replayed from nothing.</summary>
    public void UnFarkle()
    {
        roundPanelOpen = false;
        unFarkleBtn.SetActive(false);
        FadePanel(roundpanel, 0, gameOverTask: false);
        roundNumbers[currentRound].Owner.Destroy();
        roundScores[currentRound].Owner.Destroy();
        roundNumbers.RemoveAt(currentRound);
        roundScores.RemoveAt(currentRound);
        MoveAnchor(roundnumberspawner, LineStep);
        MoveAnchor(roundscorespawner, LineStep);
        StartFreshRound();
    }

    public void ShowGameOverBox()
    {
        Sound.WinSound();
        SaveHighScore();
        Sound.ClickSound();
        gameOverPanel.SetActive(true);
        if (showreviewbox != 1)
        {
            Game.Clock.TimeScale = 0;
            AdManagerScript.Instance!.ShowInterstitialAd();
        }
        FadePanel(gameOverPanel, 1, gameOverTask: true);
    }

    public void SaveHighScore()
    {
        if (PrefKeys.SaveRecord(Game.Preferences, PrefKeys.HighScore, score)) confetti.Play();
        else highscoremade.Text = "";
        scoreText.Text = "YOUR SCORE - " + score;
    }

    private void _ShowAndroidToastMessage(string message) => Toast.Show(Game, message);
}
