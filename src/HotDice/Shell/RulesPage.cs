using HotDice.Platform;
using HotDice.Rules;
using HotDice.Shell.Words;

namespace HotDice.Shell;

/// <summary>
/// The RULES page of the main menu: each option's value is a button that steps to its next choice, RESET brings
/// back the game's own. Every change is written at once, so the next game plays by it.
/// </summary>
public sealed class RulesPage : Controller
{
    /// <summary>The names its value buttons carry: "rule" + the option's place + this.</summary>
    public const string ValueSuffix = "value";

    public ViewObject panel = null!;
    public TextLabel nameLabel = null!;
    public TextLabel[] values = new TextLabel[RuleSet.OptionCount];

    private static SoundManagerScript? Sound => SoundManagerScript.Instance;

    protected internal override void Start() => Show();

    public void Open()
    {
        Sound?.ClickSound();
        Show();
        panel.SetActive(true);
        StartTask(PanelFade.Run(Game, panel.Require<AlphaGroup>(), 0, 1, panel));
    }

    public void Close()
    {
        Sound?.ClickSound();
        StartTask(PanelFade.Run(Game, panel.Require<AlphaGroup>(), 1, 0, panel));
    }

    /// <summary>A value button: its option's next choice, wrapping round to the game's own.</summary>
    public void Step()
    {
        if (OptionOf(Game.LastClicked?.Name) is not { } option) return;
        Sound?.ClickSound();
        Set(HouseRules.Read(Game.Preferences).Next(option));
    }

    public void Reset()
    {
        Sound?.ClickSound();
        Set(RuleSet.Default);
    }

    /// <summary>The option a value button's name stands for ("rule3value" is the fourth), or null.</summary>
    public static RuleOption? OptionOf(string? name)
    {
        if (name is null || !name.StartsWith("rule", StringComparison.Ordinal) || !name.EndsWith(ValueSuffix, StringComparison.Ordinal)) return null;
        var digits = name.AsSpan(4, name.Length - 4 - ValueSuffix.Length);
        return int.TryParse(digits, out var i) && i is >= 0 and < RuleSet.OptionCount ? (RuleOption)i : null;
    }

    private void Set(RuleSet rules)
    {
        HouseRules.Write(Game.Preferences, rules);
        Game.Log.Log("rules " + rules);
        Show();
    }

    private void Show()
    {
        var rules = HouseRules.Read(Game.Preferences);
        nameLabel.Text = RuleWords.Name(Game, rules);
        for (int i = 0; i < values.Length; i++)
            if (values[i] is { } label) label.Text = RuleWords.Value(Game, rules, (RuleOption)i);
        MainMenuScript.Instance?.ShowRecords();
    }
}
