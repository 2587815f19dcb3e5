using HotDice.Platform;

namespace HotDice.Shell;

/// <summary>Holds every dice skin and which one the player chose; boards and dice copy it when they start.</summary>
public sealed class DiceFaceManager : Controller
{
    /// <summary>One skin: six faces, entry v − 1 showing the value v.</summary>
    public record struct MyDices(Sprite[] diceNumFaces);

    public MyDices[] dices = [];
    public int selectedDice;

    public static DiceFaceManager? Instance => Singleton<DiceFaceManager>.Instance;

    protected internal override void Awake() => Singleton<DiceFaceManager>.Register(this);

    protected internal override void Start()
    {
        var stored = Game.Preferences.GetInt(PrefKeys.SelectedDice, PrefKeys.SelectedDiceDefault);
        // A build with fewer skins than the one that stored the choice falls back to the first skin.
        selectedDice = stored >= 0 && stored < dices.Length ? stored : 0;
    }

    public Sprite[] SelectedFaces => dices[selectedDice].diceNumFaces;
}
