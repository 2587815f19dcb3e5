using HotDice.Platform;
using HotDice.Rules;
using HotDice.Shell;
using HotDice.Shell.Words;

namespace HotDice.Table;

/// <summary>
/// A small caption on the board for a game played by another set than the game's own: the set's name and
/// target, or, during the last turn, the total the side on turn must pass. The game's own rules show none.
/// </summary>
public sealed class RulesCaption<TBoard> : Controller where TBoard : TableBoard<TBoard>
{
    public TBoard board = null!;
    public TextLabel label = null!;
    /// <summary>The caption's colour, and the last turn's.</summary>
    public Rgba plain, urgent;

    private (RuleSet? Rules, int Pass, Language? Language) _shown;

    protected internal override void Update()
    {
        var rules = TableBoard<TBoard>.Rules;
        int pass = board.LastTurnToPass;
        var key = (rules, pass, Texts.Current(Game));
        // The words are written only when something they say changes: a still table allocates nothing.
        if (key == _shown) return;
        _shown = key;
        bool show = !rules.IsDefault || pass >= 0;
        label.Owner.SetActive(show);
        if (!show) return;
        label.Text = pass >= 0
            ? Texts.Format(Game, TextKey.LastTurnCaption, Texts.Number(Game, pass))
            : RuleWords.Caption(Game, rules);
        label.Color = pass >= 0 ? urgent : plain;
    }
}
