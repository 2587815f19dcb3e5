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
    private (RuleSet? Rules, Language? Language) _referenceShown;
    // The landscape scoring reference, built after this board's pieces: found once, when the board first looks.
    private ViewObject? _reference;
    private bool _referenceSought;

    /// <summary>The scoring reference's labels that change with the set, by name.</summary>
    private static readonly string[] ReferenceLabels = ["points6", "points7", "points8", "points9", "dice5", "points5", "rule"];

    protected internal override void Update()
    {
        var rules = TableBoard<TBoard>.Rules;
        ShowReference(rules);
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

    /// <summary>The scoring reference beside the history says the set's figures and its rule.</summary>
    private void ShowReference(RuleSet rules)
    {
        if (!_referenceSought)
        {
            _referenceSought = true;
            _reference = board.Owner.Parent?.FindDescendant("scoringreference", activeOnly: false)
                ?? Owner.Parent?.FindDescendant("scoringreference", activeOnly: false);
        }
        if (_reference is null) return;
        var key = (rules, Texts.Current(Game));
        if (key == _referenceShown) return;
        _referenceShown = key;
        var words = RuleWords.Reference(Game, rules);
        string[] texts = [words.Pairs, words.LowRun, words.HighRun, words.FullRun, words.KindsDice, words.KindsPoints, words.Rule];
        for (int i = 0; i < ReferenceLabels.Length; i++)
            if (_reference.FindDescendant(ReferenceLabels[i], activeOnly: false)?.Get<TextLabel>() is { } label) label.Text = texts[i];
    }
}
