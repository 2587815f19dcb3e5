using HotDice.Platform;
using HotDice.Shell.Words;

namespace HotDice.Shell;

/// <summary>The switch of the computer's pace, on the menu beside the opponent switch and in the pause menu; remembered.</summary>
public sealed class PaceSwitch : Controller
{
    public TextLabel caption = null!;
    /// <summary>Between the word and the pace: ": " on one line, "\n" on two.</summary>
    public string separator = ": ";

    protected internal override void Start() => Show();

    public void Toggle()
    {
        SoundManagerScript.Instance?.ClickSound();
        Game.Preferences.SetInt(PrefKeys.AiPace, ComputerPace.Next(ComputerPace.Read(Game.Preferences)));
        Show();
    }

    private void Show() => caption.Text = Texts.Get(TextKey.Pace) + separator + Texts.Get(ComputerPace.NameKey(ComputerPace.Read(Game.Preferences)));
}
