using HotDice.Platform;

namespace HotDice.Shell;

/// <summary>The pause menu's switch for the farkle-odds meter beside the roll button; the choice is remembered.</summary>
public sealed class OddsMeterSwitch : Controller
{
    public const string OnCaption = "ODDS METER: ON", OffCaption = "ODDS METER: OFF";

    public TextLabel caption = null!;

    private bool On => Game.Preferences.GetInt(PrefKeys.OddsMeter, PrefKeys.OddsMeterDefault) == 1;

    protected internal override void Start() => Show();

    public void Toggle()
    {
        SoundManagerScript.Instance?.ClickSound();
        Game.Preferences.SetInt(PrefKeys.OddsMeter, On ? 0 : 1);
        Show();
    }

    private void Show() => caption.Text = On ? OnCaption : OffCaption;
}
