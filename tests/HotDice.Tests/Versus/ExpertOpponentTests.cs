using HotDice.Platform;
using HotDice.Shell;
using HotDice.Strategy;

namespace HotDice.Tests.Versus;

/// <summary>The expert computer on the real board: chosen on the menu, it keeps and banks as its policy says, through the same taps.</summary>
public class ExpertOpponentTests
{
    private static VersusGame ExpertMatch()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(PrefKeys.AiOpponent, PrefKeys.AiOpponentExpert);
        return new VersusGame(prefs);
    }

    [Fact]
    public void The_classic_computer_stays_the_default()
    {
        var g = new VersusGame();
        Assert.False(g.Board.expertOpponent);
    }

    [Fact]
    public void The_expert_keeps_a_lone_one_where_the_classic_computer_keeps_every_scorer()
    {
        var g = ExpertMatch();
        g.HumanBanks([1, 1, 1, 2, 3, 4], [1, 1, 1]);
        // Its first throw: 1 and 5 score; keeping only the 1 throws five dice again, which the policy prefers here.
        var decision = ExpertPolicy.Decide(0, 1000, 0, [1, 2, 2, 4, 5, 6]);
        g.ScriptThrows("152246");
        g.PressNextRound();
        // It throws at once, weighs the throw a second later and presses its dice then.
        g.Game.Advance(1.5f);
        var kept = g.SetAsideDice().Select(i => new[] { 1, 5, 2, 2, 4, 6 }[i]).Order().ToArray();
        Assert.Equal(decision.Keep, kept);
        Assert.Contains(g.Log.Lines, l => l.StartsWith("expert keeps"));
    }

    [Fact]
    public void The_expert_banks_the_points_that_win_the_match()
    {
        var g = ExpertMatch();
        using (g.Game.Enter()) g.Board.scoreAI = 9700;
        g.HumanBanks([1, 1, 1, 2, 3, 4], [1, 1, 1]);
        g.AiTurn("111234");
        Assert.Equal(10700, g.Board.scoreAI);
        Assert.True(g.Board.MatchOver);
    }

    [Fact]
    public void The_menu_switch_names_the_computer_and_remembers_it()
    {
        var prefs = new MemoryPreferenceStore();
        var g = new Menu.MenuGame(prefs);
        Assert.Equal("CLASSIC", g.Game.Require("opponentbtn").RequireChild("caption").Require<TextLabel>().Text);
        g.Press("opponentbtn");
        Assert.Equal("EXPERT", g.Game.Require("opponentbtn").RequireChild("caption").Require<TextLabel>().Text);
        Assert.Equal(PrefKeys.AiOpponentExpert, prefs.GetInt(PrefKeys.AiOpponent));
        g.Press("opponentbtn");
        Assert.Equal(PrefKeys.AiOpponentClassic, prefs.GetInt(PrefKeys.AiOpponent));
    }
}
