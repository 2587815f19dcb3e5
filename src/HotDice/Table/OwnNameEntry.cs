using System.Globalization;
using HotDice.Platform;
using HotDice.Shell;
using HotDice.Shell.Words;

namespace HotDice.Table;

/// <summary>
/// The start of a game played alone or against the computer: the person's name typed on the keyboard, filtered
/// as it is typed, kept once PLAY is pressed. Left empty, the board keeps its own words. A game carried on skips it.
/// </summary>
public sealed class OwnNameEntry : Controller, ITextEntry
{
    public ViewObject panel = null!;
    public TextLabel field = null!;

    private string _typed = "";
    private Action<bool> _hold = _ => { };
    private Action<string?> _chosen = _ => { };

    /// <summary>True while the name is being typed: the table waits.</summary>
    public bool Open => panel.ActiveSelf;

    public void Show(string? name, Action<bool> hold, Action<string?> chosen)
    {
        (_typed, _hold, _chosen) = (name ?? "", hold, chosen);
        panel.SetActive(true);
        panel.Require<AlphaGroup>().Alpha = 1;
        Game.Keys.Typing = this;
        _hold(true);
        ShowField();
    }

    public void Typed(string text)
    {
        if (!Open) return;
        var typed = _typed + text;
        _typed = PlayerNames.Clean(typed) is { } clean ? KeepTrailingSpace(typed, clean) : "";
        ShowField();
    }

    // A space typed between two words is kept while the second is still to come.
    private static string KeepTrailingSpace(string typed, string clean) =>
        typed.EndsWith(' ') && new StringInfo(clean).LengthInTextElements < PlayerNames.MaxLength ? clean + " " : clean;

    public void Erase()
    {
        if (!Open || _typed.Length == 0) return;
        var info = new StringInfo(_typed);
        _typed = info.LengthInTextElements <= 1 ? "" : info.SubstringByTextElements(0, info.LengthInTextElements - 1);
        ShowField();
    }

    public void Switch(int step) { }

    /// <summary>PLAY: the name is kept and shown, and the game begins.</summary>
    public void Play()
    {
        if (!Open) return;
        SoundManagerScript.Instance?.ClickSound();
        if (ReferenceEquals(Game.Keys.Typing, this)) Game.Keys.Typing = null;
        panel.SetActive(false);
        _hold(false);
        _chosen(PlayerNames.Clean(_typed));
    }

    protected internal override void OnDestroy()
    {
        if (ReferenceEquals(Game.Keys.Typing, this)) Game.Keys.Typing = null;
    }

    private void ShowField() => field.Text = Texts.Get(TextKey.You) + "  " + _typed + "_";
}
