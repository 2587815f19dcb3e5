/*
 * Runs a solo game as a chain of rounds. A round ends either in BankRound, which adds its points
 * to score, or in FarkleHoGya, which drops them; both open the round panel and turn off rolling
 * and collecting. NextRound leaves that panel and starts a fresh round, or opens the game-over box
 * once the rules find that score has reached the target. UnFarkle is the other way on from a
 * farkle.
 */
using HotDice.Platform;
using HotDice.Rules;
using HotDice.Shell;
using HotDice.Table;
using HotDice.Shell.Words;

namespace HotDice.Modes.Single;

/// <summary>The single-player board: rounds until the banked total reaches the target, farkles, the un-farkle and the record.</summary>
public sealed class DiceRoll : TableBoard<DiceRoll>, IUnFarkleBoard
{
    protected override string OwnSceneName => SceneNames.Game;

    protected internal override void Awake() => showreviewbox = 1;

    protected override StatGroup? StatsGroup => StatGroup.Single;

    protected override SavedMode? KeptMode => SavedMode.Single;

    protected internal override void Start()
    {
        StartTable();
        var kept = TakeResume();
        if (kept is not null) RestoreKept(kept);
        StartOwnName(carriedOn: kept is not null);
        // Comes after the restore, so that a resumed game is kept with its restored state.
        KeepGame();
    }

    public override void ActualRollDice()
    {
        rollbtn.SetBool(RollClicked, false);
        ThrowDice(logRoundScore: true);
        Sound.DiceRollSound();
    }

    protected override void BankRound()
    {
        SpawnScoreTexts();
        Sound.PowerSound();
        // The row's points are not yet part of roundScore, so both are added: 1200 with 300 and
        // 150 gives 1650. Neither may be cleared here, as the label and the panel still read them.
        score += roundScore + rowScore;
        ShowBanked(roundScores[currentRound], rowScore + roundScore);
        totalScore.Text = Texts.Number(Game, score);
        RoundOverCollect();
    }

    /// <summary>The farkle has happened: the round's points are lost and the round-over panel offers a replay.</summary>
    public override void FarkleHoGya()
    {
        SpawnScoreTexts();
        Sound.FarkleSound();
        Game.Log.Log("Farkle ho gya");
        roundScore = 0;
        ShowFarkled(roundScores[currentRound]);
        RoundOverFarkle();
    }

    public void RoundOverFarkle()
    {
        unFarkleBtn.SetActive(true);
        roundoverfarkle.Text = Texts.Get(TextKey.Farkle);
        roundoverscore.Text = Texts.Format(TextKey.RoundScore, 0);
        ShowRoundPanel(farkle: true);
        ClearEmpties();
        rollEnabled = false;
        collectEnabled = false;
    }

    public void RoundOverCollect()
    {
        roundoverfarkle.Text = "";
        roundoverscore.Text = Texts.Format(TextKey.RoundScore, rowScore + roundScore);
        ShowRoundPanel();
        ClearEmpties();
        ClearArrayLists();
        rollEnabled = false;
        collectEnabled = false;
    }

    public void NextRound()
    {
        // Without this guard a second press on the same panel would count another round.
        if (!TakeRoundPanel()) return;
        history.ScrollToNewest();
        FadeOutRoundPanel();
        currentRound++;
        Game.Log.Log("rounds" + currentRound);
        // The target is checked only here, so a winning bank still shows its round panel first.
        if (Rules.Reached(score))
        {
            Game.Log.Log("ponhh gya");
            ShowGameOverBox();
            return;
        }
        StartFreshRound();
        KeepGame();
    }

    /// <summary>Undoes the farkle after a rewarded video: the round is replayed from nothing.</summary>
    public bool UnFarkle()
    {
        // On false nothing is kept and the caller learns that the farkle stands.
        if (!UndoFarkle(history)) return false;
        KeepGame();
        return true;
    }

    public void ShowGameOverBox()
    {
        Sound.WinSound();
        SaveHighScore();
        Sound.ClickSound();
        OpenGameOver();
        AskForInterstitialUnlessRatingDue();
        FadePanel(gameOverPanel, 1, gameOverTask: true);
    }

    public void SaveHighScore()
    {
        // The key depends on the rules in play, and so does the record that score must beat.
        if (SaveRecord(HouseRules.RecordKey(PrefKeys.HighScore, Rules), score)) confetti.Play();
        else highscoremade.Text = "";
        scoreText.Text = Texts.Format(TextKey.YourScoreIs, score);
    }
}
