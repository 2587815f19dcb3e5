/*
 * Plays scripted single-player games and reads the farkle risk from the meter and from the dice
 * statistics panel. The risk depends on how many dice the next throw has and on whether they
 * favour 1s and 5s, which ends once the points set aside reach 500. The tests of RiskText pin the
 * figures themselves. The meter tests build their text from the same code through Expected, so
 * they check only which dice count and weighting the meter picks.
 */
using HotDice.Platform;
using HotDice.Shell;
using HotDice.Strategy;
using HotDice.Table;

namespace HotDice.Tests.Single;

/// <summary>The farkle odds beside the roll button follow the dice the next throw has and the faces they favour.</summary>
public class OddsMeterTests
{
    /// <summary>
    /// Takes its figure from FarkleOdds and RiskText, so an error in either would not show here;
    /// the table of exact fractions below guards against that.
    /// </summary>
    private static string Expected(int dice, bool favoured)
    {
        // The chance, and under it which dice it is for.
        return "FARKLE RISK " + RiskText.Of(FarkleOdds.Chance(dice, favoured)) + "\n" + (favoured ? "1s AND 5s FAVOURED" : "FAIR DICE");
    }

    /// <summary>Every figure the meter can show: the exact chance, its percentage and "1 in N" (one decimal below 10).</summary>
    [Theory]
    [InlineData(1, false, "2/3", "66.7% · 1 IN 1.5")]
    [InlineData(2, false, "4/9", "44.4% · 1 IN 2.3")]
    [InlineData(3, false, "5/18", "27.8% · 1 IN 3.6")]
    [InlineData(4, false, "17/108", "15.7% · 1 IN 6.4")]
    [InlineData(5, false, "25/324", "7.7% · 1 IN 13")]
    [InlineData(6, false, "5/216", "2.3% · 1 IN 43")]
    [InlineData(1, true, "4/7", "57.1% · 1 IN 1.8")]
    [InlineData(2, true, "16/49", "32.7% · 1 IN 3.1")]
    [InlineData(3, true, "60/343", "17.5% · 1 IN 5.7")]
    [InlineData(4, true, "204/2401", "8.5% · 1 IN 12")]
    [InlineData(5, true, "600/16807", "3.6% · 1 IN 28")]
    [InlineData(6, true, "1080/117649", "0.9% · 1 IN 109")]
    public void The_risk_reads_as_a_percentage_and_one_in_n(int dice, bool favoured, string exact, string text)
    {
        // One fair die misses on four faces of six, 2/3; a favoured one misses with 8/14, or 4/7.
        // The whole-number form is rounded: 2401/204 is 11.8 and reads as 1 in 12.
        var chance = FarkleOdds.Chance(dice, favoured);
        Assert.Equal(exact, chance.ToString());
        Assert.Equal(text, RiskText.Of(chance));
    }

    [Fact]
    public void The_dice_statistics_keep_the_exact_fraction_of_the_next_throw_even_with_the_meter_off()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(PrefKeys.OddsMeter, 0);
        var g = new SingleGame(prefs: prefs);
        g.Press("pausebtn");
        g.Game.Advance(0.3f);
        g.Press("dicestatsbtn");
        g.Game.Advance(0.3f);
        // Nothing is set aside yet, so the six dice are favoured ones.
        Assert.Equal("FARKLE RISK NOW, 6 DICE: 1080/117649", g.Label("statsrisk"));
        // Both panels are closed again before the dice are thrown, with time on the virtual clock
        // after each press.
        g.Press("statsclose");
        g.Game.Advance(0.3f);
        g.Press("resumebtn");
        g.Game.Advance(0.3f);
        g.Roll(1, 1, 1, 5, 2, 3);
        // Three 1s and a 5 make 1050, past 500, so the two dice left throw fair: 4/9.
        g.SelectAll(1, 1, 1, 5);
        g.Press("pausebtn");
        g.Game.Advance(0.3f);
        g.Press("dicestatsbtn");
        g.Game.Advance(0.3f);
        Assert.Equal("FARKLE RISK NOW, 2 DICE: 4/9", g.Label("statsrisk"));
    }

    [Fact]
    public void A_chance_of_nothing_reads_as_none()
    {
        // A zero chance has no "1 in N", so only the percentage is written.
        Assert.Equal("0%", RiskText.Of(Fraction.Of(0, 6)));
        Assert.Equal("100% · 1 IN 1", RiskText.Of(Fraction.Of(6, 6)));
    }

    /// <summary>
    /// The text the meter shows, or null when it is hidden. The search includes inactive nodes, so
    /// a hidden meter is still found, and ActiveInHierarchy also catches one hidden by a parent.
    /// </summary>
    private static string? Meter(SingleGame g)
    {
        // A short step lets the meter catch up with the last press or selection.
        g.Game.Advance(0.05f);
        var node = g.Game.SceneRoot.FindDescendant("oddsmeter", activeOnly: false)!;
        return node.ActiveInHierarchy ? node.Require<TextLabel>().Text : null;
    }

    [Fact]
    public void The_meter_follows_the_selection_across_the_500_boundary()
    {
        var g = new SingleGame();
        Assert.Equal(Expected(6, favoured: true), Meter(g));

        g.Roll(5, 5, 5, 1, 2, 3);
        Assert.Null(Meter(g)); // nothing set aside: no roll allowed, no figure
        // Two 5s are worth 100, below the boundary, and leave four dice.
        g.SelectAll(5, 5);
        Assert.Equal(Expected(4, favoured: true), Meter(g));
        g.Select(5);
        Assert.Equal(Expected(3, favoured: false), Meter(g)); // 500: the dice throw fair from here
        g.Select(1);
        Assert.Equal(Expected(2, favoured: false), Meter(g));
        // Taking back the 1 and one 5 drops the selection from 600 to 100, so the favoured dice
        // must return: the boundary works in both directions.
        g.Game.Click("row1cell4");
        g.Game.Click("row1cell3");
        Assert.Equal(Expected(4, favoured: true), Meter(g));
    }

    [Fact]
    public void Hot_dice_count_as_six_dice()
    {
        var g = new SingleGame();
        g.Roll(1, 1, 1, 5, 5, 5);
        // All six score 1500 and leave no dice, so the next throw has six again, and fair ones,
        // being past 500.
        g.SelectAll(1, 1, 1, 5, 5, 5);
        Assert.Equal(Expected(6, favoured: false), Meter(g));
    }

    [Fact]
    public void The_switch_off_hides_the_meter_and_a_panel_hides_it_too()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(PrefKeys.OddsMeter, 0);
        Assert.Null(Meter(new SingleGame(prefs: prefs)));

        var g = new SingleGame();
        g.Roll(1, 1, 1, 2, 3, 4);
        // Three 1s set aside would allow a roll and show a figure, so the null below comes from
        // collecting.
        g.SelectAll(1, 1, 1);
        g.Collect();
        Assert.Null(Meter(g));
    }
}

/// <summary>
/// Turns the meter off and on again from the pause menu, checking the button's caption, the stored
/// preference and the meter's own active flag after resuming.
/// </summary>
public class OddsMeterSwitchTests
{
    [Fact]
    public void The_pause_menu_switch_hides_the_meter_and_remembers_it()
    {
        var g = new SingleGame();
        // Found once and kept, so the same node is watched while it is hidden and shown.
        var meter = g.Game.SceneRoot.FindDescendant("oddsmeter", activeOnly: false)!;
        g.Press("pausebtn");
        g.Game.Advance(0.3f);
        Assert.Equal("ODDS METER: ON", g.Game.Require("oddsbtn").RequireChild("caption").Require<TextLabel>().Text);
        g.Press("oddsbtn");
        g.Game.Advance(0.1f);
        Assert.Equal("ODDS METER: OFF", g.Game.Require("oddsbtn").RequireChild("caption").Require<TextLabel>().Text);
        // The default of 1 makes this prove that a 0 was really stored, since a missing key would
        // read as 1.
        Assert.Equal(0, g.Prefs.GetInt(PrefKeys.OddsMeter, 1));
        g.Press("resumebtn");
        g.Game.Advance(0.5f);
        Assert.False(meter.ActiveSelf);
        g.Press("pausebtn");
        g.Game.Advance(0.3f);
        g.Press("oddsbtn");
        g.Press("resumebtn");
        g.Game.Advance(0.5f);
        Assert.True(meter.ActiveSelf);
    }
}
