using HotDice.Platform;
using HotDice.Shell.Words;

namespace HotDice.Shell;

/// <summary>The pause menu's switch for the coach's win chance on the two-sided boards; the choice is remembered.</summary>
public sealed class WinChanceSwitch : Controller
{
    public TextLabel caption = null!;

    public static bool IsOn(IPreferenceStore prefs) => prefs.GetInt(PrefKeys.WinChance, PrefKeys.WinChanceDefault) == 1;

    protected internal override void Start() => Show();

    public void Toggle()
    {
        SoundManagerScript.Instance?.ClickSound();
        Game.Preferences.SetInt(PrefKeys.WinChance, IsOn(Game.Preferences) ? 0 : 1);
        Show();
    }

    private void Show() => caption.Text = Texts.Get(IsOn(Game.Preferences) ? TextKey.WinChanceOn : TextKey.WinChanceOff);
}
