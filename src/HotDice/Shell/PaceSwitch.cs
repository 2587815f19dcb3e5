using HotDice.Platform;

namespace HotDice.Shell;

/// <summary>The switch of the computer's pace, on the menu beside the opponent switch and in the pause menu; remembered.</summary>
public sealed class PaceSwitch : Controller
{
    public TextLabel caption = null!;
    /// <summary>Written before the pace's name: "PACE: " on one line, or over it on the menu's small button.</summary>
    public string prefix = "PACE: ";

    protected internal override void Start() => Show();

    public void Toggle()
    {
        SoundManagerScript.Instance?.ClickSound();
        Game.Preferences.SetInt(PrefKeys.AiPace, ComputerPace.Next(ComputerPace.Read(Game.Preferences)));
        Show();
    }

    private void Show() => caption.Text = prefix + ComputerPace.Name(ComputerPace.Read(Game.Preferences));
}
