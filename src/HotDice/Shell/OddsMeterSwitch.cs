using HotDice.Platform;
using HotDice.Shell.Words;

namespace HotDice.Shell;

/// <summary>The pause menu's switch for the farkle-odds meter beside the roll button; the choice is remembered.</summary>
public sealed class OddsMeterSwitch : Controller
{
    public TextLabel caption = null!;

    private bool On => Game.Preferences.GetInt(PrefKeys.OddsMeter, PrefKeys.OddsMeterDefault) == 1;

    protected internal override void Start() => Show();

    public void Toggle()
    {
        SoundManagerScript.Instance?.ClickSound();
        Game.Preferences.SetInt(PrefKeys.OddsMeter, On ? 0 : 1);
        Show();
    }

    private void Show() => caption.Text = Texts.Get(On ? TextKey.OddsMeterOn : TextKey.OddsMeterOff);
}
