using HotDice.Platform;

namespace HotDice.Shell;

/// <summary>One entry of the dice-skin store: its "use" button chooses the skin and closes the store.</summary>
public sealed class SelectableDiceScript : Controller
{
    public int diceNumber;
    public ViewObject? usebtn;
    /// <summary>The entry's panel, outlined while its skin is the one in use.</summary>
    public Image frame = null!;
    public Rgba inUseOutline = Rgba.White;

    protected internal override void Update()
    {
        bool inUse = DiceFaceManager.Instance is { } faces && faces.selectedDice == diceNumber;
        frame.Outline = inUse ? inUseOutline : Rgba.Clear;
    }

    protected internal override void Start()
    {
        usebtn = Owner.FindChild("use");
        usebtn?.SetActive(true);
    }

    protected internal override void OnEnable()
    {
        // The first activation comes before Start has found the button: nothing to show yet.
        try { usebtn?.SetActive(true); }
        catch (InvalidOperationException) { }
    }

    public void BuyOrActivateDice()
    {
        if (DiceFaceManager.Instance is { } faces) faces.selectedDice = diceNumber;
        Game.Preferences.SetInt(PrefKeys.SelectedDice, diceNumber);
        MainMenuScript.Instance?.CloseStorePanel();
    }
}
