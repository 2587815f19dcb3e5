using System.Numerics;
using HotDice.Platform;
using HotDice.Rules;
using HotDice.Shell;

namespace HotDice.Table;

/// <summary>
/// The play surface every board shares: the watch on the fixed tick, the set-aside rows, the roll and
/// collect buttons, the history, the panel fades and the board's buttons. Each board class keeps its
/// own class-wide state (<see cref="BoardState"/>), reached through the static members.
/// </summary>
public abstract class TableBoard<TSelf> : Controller where TSelf : TableBoard<TSelf>
{
    public const float FadeSeconds = 0.25f;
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
    public int score;
    public TextLabel totalScore = null!;

    // History and panels.
    public ViewObject scoreparent = null!;
    public ViewObject roundnumberspawner = null!, roundscorespawner = null!;
    public ViewObject roundnumberprefab = null!, rounscoreprefab = null!;
    public List<TextLabel> roundNumbers = [];
    public List<TextLabel> roundScores = [];
    public int currentRound;
    public LayoutElement add200object = null!;
    public ScrollView scroller = null!;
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
            if (!farkleCheck) FarkleHoGya();
        }
        if (!farkleChecked || !farkleCheck) return;
        rowScore = 0;
        if (CurrentRow1() is { } row) RowUpdate(row);
    }

    public bool CheckFarkle()
    {
        farkleChecked = true;
        return Farkle.IsPlayable(allDiceNums);
    }

    public ViewObject[]? CurrentRow1() => currentRow switch
    {
        0 => row1, 1 => row2, 2 => row3, 3 => row4, 4 => row5, 5 => row6, _ => null,
    };

    private IEnumerable<ViewObject[]> AllRows() => [row1, row2, row3, row4, row5, row6];

    public void RowUpdate(ViewObject[] tempRow)
    {
        foreach (var cell in tempRow)
        {
            cell.Require<Image>().Sprite = emptySprite;
            cell.Require<Button>().Interactable = false;
        }
        for (int k = 0; k < selectedDiceNums.Count && k < tempRow.Length; k++)
        {
            tempRow[k].Require<Image>().Sprite = diceNumFaces[selectedDiceNums[k] - 1];
            tempRow[k].Require<Button>().Interactable = true;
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
        currentRoundScore.Text = value.ToString();
    }

    /// <summary>Scores the selection, sets the roll and collect flags and marks dice that score nothing.</summary>
    public void ScoreCheck()
    {
        var result = Scoring.Score(selectedDiceNums);
        rowScore += result.Points;
        rollEnabled = rowScore > 0;
        collectEnabled = Scoring.CanCollect(roundScore, rowScore);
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
    }

    public void EmptyAnimationReset()
    {
        if (currentRow < 0 || CurrentRow1() is not { } row) return;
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

    // ---- Roll and collect ------------------------------------------------------------------

    public void RollDice()
    {
        if (isRolling)
        {
            CancelInvoke(nameof(RollDice));
            return;
        }
        isRolling = true;
        clickhere.SetActive(false);
        if (rollEnabled)
        {
            rollbtn.SetBool(RollClicked, true);
            Invoke(nameof(ActualRollDice), 0.2f);
        }
        else
        {
            ShowPopUp(selectedDiceNums.Count == 0 ? nodiceselected : rolldisabled);
        }
        Invoke(nameof(RollingCheck), 1f);
    }

    public void RollingCheck() => isRolling = false;

    public void HidePopUp() => popup.Owner.SetActive(false);

    protected void ShowPopUp(Sprite picture)
    {
        popup.Sprite = picture;
        popup.Owner.SetActive(true);
        Invoke(nameof(HidePopUp), 2f);
    }

    public abstract void ActualRollDice();

    /// <summary>Shows the first <paramref name="count"/> dice, each starting its roll.</summary>
    protected void ShowDiceToRoll(int count)
    {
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
        if (!collectEnabled)
        {
            ShowPopUp(collectdisabled);
            return;
        }
        BankRound();
    }

    /// <summary>What the collect button does once the round may be banked.</summary>
    protected abstract void BankRound();

    // ---- History, panels and buttons -------------------------------------------------------

    /// <summary>One history line is 50 units on a screen 2400 pixels high, in proportion on others.</summary>
    protected float LineStep => Game.Services.Platform.ScreenHeight * 50 / 2400;

    public void SpawnScoreTexts()
    {
        Game.Log.Log("spawninh");
        var number = Game.Instantiate(roundnumberprefab, roundnumberspawner);
        var points = Game.Instantiate(rounscoreprefab, roundscorespawner);
        number.SetParent(scoreparent);
        points.SetParent(scoreparent);
        number.Position = roundnumberspawner.Position;
        points.Position = roundscorespawner.Position;
        MoveAnchor(roundnumberspawner, -LineStep);
        MoveAnchor(roundscorespawner, -LineStep);
        var numberLabel = number.Require<TextLabel>();
        numberLabel.Text = "ROUND " + (currentRound + 1);
        roundScores.Add(points.Require<TextLabel>());
        roundNumbers.Add(numberLabel);
        // Lengthen the scrollable history by one line once it outgrows the view.
        if (currentRound > 10) add200object.MinHeight += LineStep;
    }

    protected static void MoveAnchor(ViewObject anchor, float dy)
    {
        var p = anchor.Position;
        anchor.Position = new Vector3(p.X, p.Y + dy, 0);
    }

    public IEnumerator<Wait?> DoFade(AlphaGroup canvGroup, float start, float end) => Fade(canvGroup, start, end, gameOverPanel);

    public IEnumerator<Wait?> DoFade2(AlphaGroup canvGroup, float start, float end) => Fade(canvGroup, start, end, roundpanel);

    private IEnumerator<Wait?> Fade(AlphaGroup canvGroup, float start, float end, ViewObject hides)
    {
        float elapsed = 0;
        while (true)
        {
            elapsed += Game.Clock.DeltaTime;
            canvGroup.Alpha = start + Math.Clamp(elapsed / FadeSeconds, 0f, 1f) * (end - start);
            if (canvGroup.Alpha == 0) hides.SetActive(false);
            yield return Wait.NextFrame;
            if (elapsed >= FadeSeconds) yield break;
        }
    }

    protected void FadePanel(ViewObject panel, float to, bool gameOverTask)
    {
        var group = panel.Require<AlphaGroup>();
        StartTask(gameOverTask ? DoFade(group, group.Alpha, to) : DoFade2(group, group.Alpha, to));
    }

    protected void ShowRoundPanel()
    {
        roundpanel.SetActive(true);
        roundPanelOpen = true;
        FadePanel(roundpanel, 1, gameOverTask: false);
    }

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

    private void LeaveGameOver(bool home)
    {
        if (showreviewbox != 1)
        {
            Game.LoadScene(home ? SceneNames.MainMenu : OwnSceneName);
            return;
        }
        InAppReview.homeOrNew = home;
        FadePanel(gameOverPanel, 0, gameOverTask: true);
        reviewPanel.SetActive(true);
        var group = reviewPanel.Require<AlphaGroup>();
        StartTask(DoFade(group, group.Alpha, 1));
    }

    public abstract void FarkleHoGya();
}
