using HotDice.Platform;
using HotDice.Shell;
using HotDice.Strategy;

namespace HotDice.Tests.Single;

/// <summary>The farkle odds beside the roll button follow the dice the next throw has and the faces they favour.</summary>
public class OddsMeterTests
{
    private static string Expected(int dice, bool favoured)
    {
        var c = FarkleOdds.Chance(dice, favoured);
        return string.Create(System.Globalization.CultureInfo.InvariantCulture, $"FARKLE RISK {c} = {c.Value * 100:0.#}%");
    }

    private static string? Meter(SingleGame g)
    {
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
        g.SelectAll(5, 5);
        Assert.Equal(Expected(4, favoured: true), Meter(g));
        g.Select(5);
        Assert.Equal(Expected(3, favoured: false), Meter(g)); // 500: the dice throw fair from here
        g.Select(1);
        Assert.Equal(Expected(2, favoured: false), Meter(g));
        g.Game.Click("row1cell4");
        g.Game.Click("row1cell3");
        Assert.Equal(Expected(4, favoured: true), Meter(g));
    }

    [Fact]
    public void Hot_dice_count_as_six_dice()
    {
        var g = new SingleGame();
        g.Roll(1, 1, 1, 5, 5, 5);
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
        g.SelectAll(1, 1, 1);
        g.Collect();
        Assert.Null(Meter(g));
    }
}

public class OddsMeterSwitchTests
{
    [Fact]
    public void The_pause_menu_switch_hides_the_meter_and_remembers_it()
    {
        var g = new SingleGame();
        var meter = g.Game.SceneRoot.FindDescendant("oddsmeter", activeOnly: false)!;
        g.Press("pausebtn");
        g.Game.Advance(0.3f);
        Assert.Equal(OddsMeterSwitch.OnCaption, g.Game.Require("oddsbtn").RequireChild("caption").Require<TextLabel>().Text);
        g.Press("oddsbtn");
        g.Game.Advance(0.1f);
        Assert.Equal(OddsMeterSwitch.OffCaption, g.Game.Require("oddsbtn").RequireChild("caption").Require<TextLabel>().Text);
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
