using HotDice.Platform;
using HotDice.Shell;

namespace HotDice.Table;

/// <summary>
/// A die of a board: shown to roll, it flips through eleven faces and lands on the last, then reports
/// the value to its board class. Tapped, it is set aside. Dice ignore taps until they have landed.
/// </summary>
public abstract class DieBase<TBoard> : Controller where TBoard : TableBoard<TBoard>
{
    [FilledAtRunTime] public ViewObject dice = null!;
    public Sprite[] diceNumFaces = new Sprite[6];
    public int diceNum;
    public ViewObject dicerollscriptobject = null!;
    public int[] biasDice = DieRoll.BiasTable.ToArray();

    /// <summary>True while the roll animation runs.</summary>
    public bool IsRolling { get; private set; }

    protected internal override void Awake() => DiceFaceSetter();

    protected internal override void OnEnable()
    {
        dice = Owner;
        StartTask(RollTheDice());
    }

    protected internal override void OnDisable() => IsRolling = false;

    public void DiceFaceSetter()
    {
        var faces = DiceFaceManager.Instance!.SelectedFaces;
        for (int i = 0; i < diceNumFaces.Length; i++) diceNumFaces[i] = faces[i];
    }

    public IEnumerator<Wait?> RollTheDice()
    {
        IsRolling = true;
        var image = Owner.Require<Image>();
        int f;
        int n;
        float pace = TableBoard<TBoard>.State.rollPace;
        // A computer playing at once shows only the face it lands on.
        int i = pace <= BoardState.InstantPace ? DieRoll.FacesPerRoll - 1 : 0;
        do
        {
            // Early in a round the draw favours 1s and 5s. Only the face it lands on matters, so the
            // flicker before it comes from the cosmetic source and never shifts the game's own draws.
            n = TableBoard<TBoard>.Rules.Favours(TableBoard<TBoard>.roundScore) ? biasDice.Length : 6;
            var source = i == DieRoll.FacesPerRoll - 1 ? Game.Random : Game.CosmeticRandom;
            f = i == DieRoll.FacesPerRoll - 1 && GivenFace() is { } given ? given - 1 : biasDice[source.Range(0, n)];
            image.Sprite = diceNumFaces[f];
            yield return Wait.ForSeconds(DieRoll.FaceSeconds * pace);
            i++;
        } while (i <= DieRoll.FacesPerRoll - 1);
        diceNum = f + 1;
        TableBoard<TBoard>.allDiceNums.Add(diceNum);
        // The statistics weigh this face by the odds of the draw it came from.
        dicerollscriptobject.Require<TBoard>().DieLanded(diceNum, biasDice, n);
        Landed(diceNum);
        IsRolling = false;
    }

    /// <summary>The face this die must land on when another machine's shared randomness chose it; null draws it here.</summary>
    protected virtual int? GivenFace() => null;

    /// <summary>Extra bookkeeping of a board class when a die lands.</summary>
    protected virtual void Landed(int value) { }

    /// <summary>A second tap on a die this soon after the tap that set it aside takes all the scoring dice.</summary>
    public const double DoubleTapSeconds = 0.4;

    private double _setAsideAt = double.NegativeInfinity;

    public void DiceSelect()
    {
        if (IsRolling || TableBoard<TBoard>.throwPending || TableBoard<TBoard>.tableHeld) return;
        var selected = TableBoard<TBoard>.selectedDices;
        if (selected.ContainsKey(dice))
        {
            if (Game.Clock.UnscaledTime - _setAsideAt <= DoubleTapSeconds)
            {
                _setAsideAt = double.NegativeInfinity;
                dicerollscriptobject.Require<TBoard>().TakeAll();
            }
            return;
        }
        _setAsideAt = Game.Clock.UnscaledTime;
        dicerollscriptobject.Require<TBoard>().EmptyAnimationReset();
        SoundManagerScript.Instance!.DiceSelectSound();
        selected.Add(dice, diceNum);
        TableBoard<TBoard>.selectedDiceNums.Add(diceNum);
        TableBoard<TBoard>.howManySelected++;
        var img = dice.Require<Image>();
        img.Color = img.Color.WithAlpha(0);
        dicerollscriptobject.Require<TBoard>().Rescore();
    }
}
