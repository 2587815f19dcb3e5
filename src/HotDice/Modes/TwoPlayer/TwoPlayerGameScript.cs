using HotDice.Platform;
using HotDice.Rules;
using HotDice.Shell;
using HotDice.Table;
using HotDice.Shell.Words;

namespace HotDice.Modes.TwoPlayer;

/// <summary>
/// Two players on one device take turns on one table. A turn is settled when its round-over panel is
/// left (or a power-up settles it); after every settled turn a total above 9999 ends the match. Each
/// player owns three one-shot power-ups: un-farkle, extra six and double.
/// </summary>
public sealed class TwoPlayerGameScript : TwoSidedBoard<TwoPlayerGameScript>
{
    /// <summary>The farkle sound plays at once; the panel follows after this long.</summary>
    public const float FarklePanelDelay = 1f;

    public static List<int> allDiceNumsUnsorted => State.allDiceNumsUnsorted;

    public bool wait;

    /// <summary>P2's history column; <see cref="TableBoard{TSelf}.history"/> is P1's.</summary>
    public HistoryColumn historyp2 { get => secondSide.history; set => secondSide.history = value; }
    public TextLabel player1Score = null!, player2Score = null!;

    // Power-ups, each owned once a match.
    public bool p1Unfarkle { get => P1.unfarkle; set => P1.unfarkle = value; }
    public bool p1AddRoll { get => P1.addRoll; set => P1.addRoll = value; }
    public bool p1X2 { get => P1.x2; set => P1.x2 = value; }
    public bool p2Unfarkle { get => P2.unfarkle; set => P2.unfarkle = value; }
    public bool p2AddRoll { get => P2.addRoll; set => P2.addRoll = value; }
    public bool p2X2 { get => P2.x2; set => P2.x2 = value; }
    public ViewObject unFarklebtn = null!;
    public ViewObject plusSixbtn = null!;
    public ViewObject x2btn = null!;

    protected override string OwnSceneName => SceneNames.TwoPlayerGame;

    /// <summary>The players' names (null: the side's own word, P1 or P2), remembered between games.</summary>
    public readonly string?[] names = [null, null];

    /// <summary>The start's name entry; a fresh game opens it.</summary>
    public NameEntry? nameEntry;

    /// <summary>Shown once the names change: the look rewrites what names the sides.</summary>
    public int namesVersion;

    /// <summary>A side's text with its name standing for the side's word; the text as written with no name.</summary>
    public string Named(TextKey key, int side) =>
        PlayerNames.Stand(Texts.Get(key), Texts.Get(side == 0 ? TextKey.P1 : TextKey.P2), names[side]);

    /// <summary>The names were typed: every place that names a side shows them.</summary>
    public void ShowNames()
    {
        namesVersion++;
        NamesShown?.Invoke([Named(TextKey.P1, 0), Named(TextKey.P2, 1)]);
    }

    /// <summary>The names as the sides now stand, for the pieces that name them (the coach's lines).</summary>
    public event Action<string[]>? NamesShown;

    public TwoPlayerGameScript()
    {
        foreach (var side in new[] { firstSide, secondSide })
        {
            side.recordKey = PrefKeys.HighScore2p;
            side.powerUps = new PowerUps();
        }
        firstSide.farkleLog = "Farkle poora ho gya";
        secondSide.spawnLog = "spawnAI";
    }

    private PowerUps P1 => firstSide.powerUps!;
    private PowerUps P2 => secondSide.powerUps!;

    /// <summary>The power-ups of the player on turn.</summary>
    private PowerUps Owned => OnTurn.powerUps!;

    protected internal override void Awake() => showreviewbox = 1;

    protected override TablePhase? ModePhase => wait ? TablePhase.PowerUpThrow : null;

    protected override StatGroup? StatsGroup => StatGroup.TwoPlayer;

    protected override bool CountsSide(int side) => true;

    protected override SavedMode? KeptMode => SavedMode.TwoPlayer;

    protected internal override void Start()
    {
        StartTable();
        var kept = TakeResume();
        StartMatchEnd();
        firstSide.recordKey = secondSide.recordKey = HouseRules.RecordKey(PrefKeys.HighScore2p, Rules);
        var remembered = PlayerNames.Read(Game.Services.SavedGames, Game.Log);
        (names[0], names[1]) = (remembered[0], remembered[1]);
        ShowNames();
        if (kept is not null)
        {
            RestoreKept(kept);
            RestoreTurn(kept);
        }
        KeepGame();
        var asked = Game.ClassState<NamesDue>();
        if (kept is null && asked.Due) nameEntry?.Show();
        asked.Due = false;
    }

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
        roundoverfarkle.Text = humanTurn ? Named(TextKey.P1Farkle, 0) : Named(TextKey.P2Farkle, 1);
        roundoverscore.Text = Texts.Format(TextKey.RoundScore, 0);
        ShowRoundPanel(farkle: true);
        rollEnabled = false;
        collectEnabled = false;
    }

    public void RoundOverCollect()
    {
        // The watch keeps rescoring the standing selection behind the panel; nothing may act on it.
        tableHeld = true;
        PowerButtonSet2();
        roundoverfarkle.Text = humanTurn ? Named(TextKey.P1, 0) : Named(TextKey.P2, 1);
        roundoverscore.Text = Texts.Format(TextKey.RoundScore, rowScore + roundScore);
        ShowRoundPanel();
        ClearEmpties();
        rollEnabled = false;
        collectEnabled = false;
    }

    /// <summary>Adds a line to P1's column and returns its score label.</summary>
    public new TextLabel SpawnScoreTexts() => firstSide.SpawnLine(Game, currentRound + 1, LineStep);

    /// <summary>Adds a line to P2's column and returns its score label.</summary>
    public TextLabel SpawnScoreTextsp2() => secondSide.SpawnLine(Game, currentRound + 1, LineStep);

    /// <summary>The next-round button: settles the turn of the player who has it.</summary>
    public void FinalizeScore()
    {
        if (!TakeRoundPanel()) return;
        Game.Log.Log("farkle situation" + (farkleCheck ? "True" : "False") + "kikyeyea" + (farkleChecked ? "True" : "False"));
        if (farkleCheck) BankForSideOnTurn(rowScore + roundScore);
        else FarkleForSideOnTurn();
        SwitchTurn();
    }

    public void SwitchTurn()
    {
        PassTurn();
        NextRound();
    }

    /// <summary>Prepares the other player's turn, or ends the match once the rules say it is over.</summary>
    public void NextRound()
    {
        FadePanel(roundpanel, 0, gameOverTask: false);
        if (MatchOver)
        {
            ShowGameOverBox();
            return;
        }
        StartFreshRound();
        KeepGame();
    }

    public void ShowGameOverBox()
    {
        Sound.WinSound();
        SaveHighScore();
        Sound.ClickSound();
        player1Score.Text = Texts.Format(TextKey.Player1Score, score);
        player2Score.Text = Texts.Format(TextKey.Player2Score, scoreAI);
        OpenGameOver();
        confetti.Play();
        scoreText.Text = Winner == 0 ? Named(TextKey.P1Won, 0) : Named(TextKey.P2Won, 1);
        AskForInterstitialUnlessRatingDue();
        FadePanel(gameOverPanel, 1, gameOverTask: true);
    }

    /// <summary>The two-player record: the higher total, written only when it beats the stored one.</summary>
    public void SaveHighScore()
    {
        if (!SaveSideRecords()) highscoremade.Text = "";
    }

    // ---- Power-ups --------------------------------------------------------------------------


    private void PowerButtonSet1()
    {
        HidePowerButtons();
        unFarklebtn.SetActive(Owned.unfarkle);
    }

    private void PowerButtonSet2()
    {
        HidePowerButtons();
        plusSixbtn.SetActive(Owned.addRoll);
        x2btn.SetActive(Owned.x2);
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
        if (!farkleOnShow || !Owned.unfarkle || !TakeRoundPanel()) return;
        Sound.PowerSound();
        Owned.unfarkle = false;
        KeepPowerUps();
        FadePanel(roundpanel, 0, gameOverTask: false);
        rollEnabled = true;
        wait = true;
        currentRow -= 1;
        RollForPowerUp();
    }

    /// <summary>Extra six: banks the collected points in the turn and throws six fresh dice; the turn goes on.</summary>
    public void ExtraSixDede()
    {
        if (farkleOnShow || !Owned.addRoll || !TakeRoundPanel()) return;
        Sound.PowerSound();
        Owned.addRoll = false;
        KeepPowerUps();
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
        if (farkleOnShow || !Owned.x2 || !TakeRoundPanel()) return;
        Sound.PowerSound();
        Owned.x2 = false;
        BankForSideOnTurn(2 * (rowScore + roundScore));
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
}
