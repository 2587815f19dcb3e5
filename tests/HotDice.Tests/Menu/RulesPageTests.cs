/*
 * Opens the rules page of a MenuGame, presses its value buttons and checks that the captions, the
 * name of the set and the stored preference agree. Open has to come before any press on the page,
 * and Value then reads the caption of one option. Tests that begin with another set store it
 * before the menu is built.
 */
using HotDice.Platform;
using HotDice.Rules;
using HotDice.Shell;

namespace HotDice.Tests.Menu;

/// <summary>The RULES page of the main menu: each value steps through its choices, is remembered at once, RESET gives back the game's own.</summary>
public class RulesPageTests
{
    /// <summary>
    /// The number in the button's name is the option's enum value. Tests that press rule0value by
    /// name therefore depend on which option is numbered 0.
    /// </summary>
    private static string Value(MenuGame g, RuleOption option) =>
        g.Game.Require($"rule{(int)option}value").RequireChild("caption").Require<TextLabel>().Text;

    private static void Open(MenuGame g)
    {
        g.Press("rulesbtn");
        g.Game.Advance(0.5f);
        Assert.True(g.Game.Require("rulesPanel").ActiveSelf);
    }

    /// <summary>
    /// Each list ends with its first entry again to cover the step from the last choice back to the
    /// first. A choice added to an option must be added here too, or the remainder by ChoiceCount
    /// no longer matches.
    /// </summary>
    [Theory]
    [InlineData(RuleOption.Target, new[] { "10000", "5000", "7500", "15000", "10000" })]
    [InlineData(RuleOption.Opening, new[] { "NONE", "500", "750", "1000", "NONE" })]
    [InlineData(RuleOption.BankMinimum, new[] { "300", "NONE", "300" })]
    [InlineData(RuleOption.ThreePairs, new[] { "1500", "750", "NONE", "1500" })]
    [InlineData(RuleOption.Straights, new[] { "ALL RUNS", "1–6 ONLY", "NONE", "ALL RUNS" })]
    [InlineData(RuleOption.OfAKind, new[] { "DOUBLING", "1000/2000/3000", "DOUBLING" })]
    [InlineData(RuleOption.LastTurn, new[] { "OFF", "ON", "OFF" })]
    [InlineData(RuleOption.Dice, new[] { "THE GAME'S", "FAIR", "THE GAME'S" })]
    public void A_value_steps_through_its_choices_and_is_remembered(RuleOption option, string[] shown)
    {
        var g = new MenuGame();
        Open(g);
        Assert.Equal("HOT DICE", g.Label("rulesname"));
        for (int i = 0; i < shown.Length; i++)
        {
            Assert.Equal(shown[i], Value(g, option));
            // Read from the store while the page is still open, so a choice kept until the page
            // closes would fail. For Target, index 4 of 4 choices gives 0 again.
            Assert.Equal(i % RuleSet.ChoiceCount(option), HouseRules.Read(g.Prefs).Choice(option));
            if (i + 1 < shown.Length) g.Press($"rule{(int)option}value");
        }
        Assert.Equal("HOT DICE", g.Label("rulesname"));
    }

    [Fact]
    public void The_name_follows_the_set_and_reset_gives_back_the_games_own()
    {
        var g = new MenuGame();
        Open(g);
        g.Press("rule0value");
        Assert.Equal("HOUSE RULES", g.Label("rulesname"));
        g.Press("resetrules");
        Assert.Equal("HOT DICE", g.Label("rulesname"));
        // GetInt also gives 0 for a missing key, so this holds whether the reset stores 0 or
        // removes the preference.
        Assert.Equal(0, g.Prefs.GetInt(PrefKeys.Rules));
    }

    [Fact]
    public void The_table_variant_is_named()
    {
        var prefs = new MemoryPreferenceStore();
        HouseRules.Write(prefs, RuleSet.Table);
        var g = new MenuGame(prefs);
        Open(g);
        Assert.Equal("TABLE RULES", g.Label("rulesname"));
        Assert.Equal("ON", Value(g, RuleOption.LastTurn));
        Assert.Equal("FAIR", Value(g, RuleOption.Dice));
    }

    [Fact]
    public void A_damaged_preference_reads_as_the_games_own()
    {
        var prefs = new MemoryPreferenceStore();
        // A number that is no valid set must be dropped as a whole, so both the name and a single
        // value are checked against the defaults.
        prefs.SetInt(PrefKeys.Rules, 999_999);
        var g = new MenuGame(prefs);
        Open(g);
        Assert.Equal("HOT DICE", g.Label("rulesname"));
        Assert.Equal("10000", Value(g, RuleOption.Target));
    }

    [Fact]
    public void The_records_are_the_chosen_sets_and_say_so()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(PrefKeys.HighScore, 10400);
        prefs.SetInt(PrefKeys.Wins, 3);
        // The game's own set keeps its records under the plain keys, another set under keys with
        // its number added. No wins are stored for this one, so it shows 0 and not the 3 of the
        // default set.
        prefs.SetInt("HighScore.10000000", 5250);
        var g = new MenuGame(prefs);
        Assert.Equal(("10400", "3", "RULES: HOT DICE"), (g.Label("highScoreai"), g.Label("wins"), g.Label("recordsrules")));
        Open(g);
        g.Press("rule0value");
        Assert.Equal(("5250", "0", "RULES: HOUSE RULES"), (g.Label("highScoreai"), g.Label("wins"), g.Label("recordsrules")));
    }

    [Fact]
    public void Close_leaves_the_page()
    {
        var g = new MenuGame();
        Open(g);
        g.Press("closerules");
        g.Game.Advance(0.5f);
        Assert.False(g.Game.SceneRoot.FindDescendant("rulesPanel")!.ActiveSelf);
    }
}
