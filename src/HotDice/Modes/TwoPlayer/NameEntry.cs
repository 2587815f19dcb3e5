using System.Globalization;
using HotDice.Platform;
using HotDice.Shell;
using HotDice.Shell.Words;

namespace HotDice.Modes.TwoPlayer;

/// <summary>
/// The two-player start: each side's name typed on the keyboard (a tap or Up and Down picks the side), kept
/// filtered as it is typed, remembered once PLAY is pressed. A game carried on skips it: its names stand.
/// </summary>
public sealed class NameEntry : Controller, ITextEntry
{
    public TwoPlayerGameScript board = null!;
    public ViewObject panel = null!;
    public TextLabel[] fields = [];
    public ViewObject[] frames = [];
    /// <summary>The outline of the field being typed in, and of the other.</summary>
    public Rgba focusColor, restColor;

    private readonly string[] _typed = ["", ""];
    private int _side;

    /// <summary>True while the names are being typed: the table waits.</summary>
    public bool Open => panel.ActiveSelf;

    public void Show()
    {
        for (int s = 0; s < 2; s++) _typed[s] = board.names[s] ?? "";
        _side = 0;
        panel.SetActive(true);
        panel.Require<AlphaGroup>().Alpha = 1;
        Game.Keys.Typing = this;
        TwoPlayerGameScript.tableHeld = true;
        ShowFields();
    }

    public void Typed(string text)
    {
        if (!Open) return;
        var typed = _typed[_side] + text;
        _typed[_side] = PlayerNames.Clean(typed) is { } clean ? KeepTrailingSpace(typed, clean) : "";
        ShowFields();
    }

    // A space typed between two words is kept while the second is still to come.
    private static string KeepTrailingSpace(string typed, string clean) =>
        typed.EndsWith(' ') && new StringInfo(clean).LengthInTextElements < PlayerNames.MaxLength ? clean + " " : clean;

    public void Erase()
    {
        if (!Open || _typed[_side].Length == 0) return;
        var info = new StringInfo(_typed[_side]);
        _typed[_side] = info.LengthInTextElements <= 1 ? "" : info.SubstringByTextElements(0, info.LengthInTextElements - 1);
        ShowFields();
    }

    public void Switch(int step)
    {
        if (!Open) return;
        _side = (_side + step + 2) % 2;
        ShowFields();
    }

    public void PickFirst() => Pick(0);

    public void PickSecond() => Pick(1);

    private void Pick(int side)
    {
        _side = side;
        ShowFields();
    }

    /// <summary>PLAY: the names are kept and shown, and the first turn is the first player's.</summary>
    public void Play()
    {
        if (!Open) return;
        SoundManagerScript.Instance?.ClickSound();
        for (int s = 0; s < 2; s++) board.names[s] = PlayerNames.Clean(_typed[s]);
        PlayerNames.Write(Game.Services.SavedGames, Game.Log, board.names);
        if (ReferenceEquals(Game.Keys.Typing, this)) Game.Keys.Typing = null;
        panel.SetActive(false);
        TwoPlayerGameScript.tableHeld = false;
        board.ShowNames();
    }

    protected internal override void OnDestroy()
    {
        if (ReferenceEquals(Game.Keys.Typing, this)) Game.Keys.Typing = null;
    }

    private void ShowFields()
    {
        for (int s = 0; s < 2; s++)
        {
            var word = Texts.Get(s == 0 ? TextKey.P1 : TextKey.P2);
            fields[s].Text = word + "  " + _typed[s] + (s == _side ? "_" : "");
            frames[s].Require<Image>().Outline = s == _side ? focusColor : restColor;
        }
    }

}
