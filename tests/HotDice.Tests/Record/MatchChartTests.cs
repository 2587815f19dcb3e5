/*
 * Plays scripted matches to the end in each mode and checks the line chart on the game-over panel.
 * The same totals are read from up to three places that must agree: the history lines through
 * TotalsFromHistory, the board's trail, and the chart through Line. A chart line starts at 0
 * before the first round, so it has one point more than its side has rounds. The last test leaves
 * play aside and checks where the chart sits on the panel.
 */
using System.Numerics;
using HotDice.Platform;
using HotDice.Rules;
using HotDice.Scenes;
using HotDice.Shell;
using HotDice.Table;
using HotDice.Tests.Single;
using HotDice.Tests.TwoPlayer;
using HotDice.Tests.Versus;
using static HotDice.Tests.Record.RecordCheck;

namespace HotDice.Tests.Record;

/// <summary>The game-over chart of each mode against the history of a scripted match.</summary>
public class MatchChartTests
{
    [Fact]
    public void Single_player_the_chart_runs_through_the_total_after_every_round_farkles_included()
    {
        var g = new SingleGame();
        // Six 1s bank 8000, the farkle adds 0, and 1500 brings 9500, still short of the goal. Only
        // the last 1000 ends the match, at 10500.
        g.BankRound([1, 1, 1, 1, 1, 1], [1, 1, 1, 1, 1, 1]);
        g.Roll(2, 2, 3, 4, 6, 6);
        g.NextRound();
        g.BankRound([1, 1, 1, 5, 5, 5], [1, 1, 1, 5, 5, 5]);
        Assert.False(g.Board.gameOverPanel.ActiveSelf);
        g.BankRound([1, 1, 1, 2, 3, 4], [1, 1, 1]);
        Assert.True(g.Board.gameOverPanel.ActiveInHierarchy);
        g.Game.Advance(0.1f);

        Assert.Equal(["ROUND 1=8000", "ROUND 2=0", "ROUND 3=1500", "ROUND 4=1000"], g.History());
        int[] totals = [8000, 8000, 9500, 10500];
        Assert.Equal(totals, TotalsFromHistory(g.Board.history));
        Assert.Equal(totals, g.Board.trail.Totals(0));
        Assert.Equal(g.Board.score, g.Board.trail.Totals(0)[^1]);

        var chart = Chart(g.Game);
        var line = Assert.Single(chart.Series);
        // The farkled round shows as a flat stretch, 8000 twice, and is not left out.
        Assert.Equal([0, .. totals], Line(chart, 0));
        Assert.Equal(Palette.Gold, line.Color);
        Assert.Equal(4, chart.XMax);
        // The axis reaches beyond the highest total by the Headroom factor, so its top follows the
        // score and is not fixed at the goal.
        Assert.Equal(10500 * MatchChart.Headroom, chart.YMax, 0.01f);
        Assert.Equal([(float)Scoring.WinningScore], chart.Guides);
        Assert.Equal("4 ROUNDS", g.Label("chartrounds"));
    }

    [Fact]
    public void The_10000_label_sits_on_the_goal_line_however_high_the_totals_went()
    {
        // From 9500 the two cases end at 10500 and 17500. The scale differs between them, so a
        // label at a fixed height could not fit both.
        foreach (var (faces, keep) in new[] { (new[] { 1, 1, 1, 2, 3, 4 }, new[] { 1, 1, 1 }), (new[] { 1, 1, 1, 1, 1, 1 }, new[] { 1, 1, 1, 1, 1, 1 }) })
        {
            var g = new SingleGame();
            g.Board.score = 9500;
            g.BankRound(faces, keep);
            g.Game.Advance(0.1f);
            var chart = Chart(g.Game);
            var o = chart.Owner;
            // An object's position is its centre with y measured upwards, while a CanvasRect
            // starts at its top-left corner with y measured downwards. Hence the flip against the
            // canvas height and the half sizes taken off.
            var bounds = new CanvasRect(o.Position.X - o.Size.X / 2, Canvas.Height - o.Position.Y - o.Size.Y / 2, o.Size.X, o.Size.Y);
            var goal = g.Game.Require("chartgoal");
            Assert.Equal(chart.Map(bounds, 0, Scoring.WinningScore).Y, Canvas.Height - goal.Position.Y, 0.01f);
            // The goal line lies inside the chart and under the highest total.
            var top = chart.Map(bounds, 1, g.Board.score);
            // Here y grows downwards, so a lower value is higher on screen: the goal must lie
            // between the final total's point and the chart's bottom edge.
            Assert.InRange(Canvas.Height - goal.Position.Y, top.Y, bounds.Bottom);
            // A total set before the match began shows as the first round's total: the chart follows the header.
            Assert.Equal([0, g.Board.score], Line(chart, 0));
        }
    }

    [Fact]
    public void An_un_farkle_takes_the_farkled_round_out_of_the_chart_as_out_of_the_history()
    {
        var g = new SingleGame();
        g.BankRound([1, 1, 1, 2, 3, 4], [1, 1, 1]);
        g.Roll(2, 3, 4, 6, 6, 2);
        // The farkle already counts as a round that left the total at 1000, which is the entry the
        // un-farkle must remove.
        Assert.Equal([1000, 1000], g.Board.trail.Totals(0));

        // Raises the rewarded-ad event directly, so the un-farkle is granted without an ad being
        // shown.
        using (g.Game.Enter()) AdManagerScript.Instance!.RewardedVideoOnAdRewardedEvent(AdPlacement.Default, AdInfo.None);
        g.Game.Advance(0.5f);
        Assert.Equal(["ROUND 1=1000"], g.History());
        Assert.Equal([1000], g.Board.trail.Totals(0));

        g.BankRound([5, 5, 5, 2, 3, 4], [5, 5, 5]);
        Assert.Equal(TotalsFromHistory(g.Board.history), g.Board.trail.Totals(0));
        // The next bank becomes round two. Had the farkled round stayed, the trail would read
        // 1000, 1000, 1500.
        Assert.Equal([1000, 1500], g.Board.trail.Totals(0));
    }

    [Fact]
    public void Versus_a_line_a_side_each_through_its_own_rounds()
    {
        var g = new VersusGame();
        g.HumanBanks([1, 1, 1, 1, 1, 1], [1, 1, 1, 1, 1, 1]);
        g.AiTurn("111234");
        g.NextRound();
        g.Roll(2, 2, 3, 4, 6, 6);
        g.AiTurn("515312");
        g.NextRound();
        g.HumanBanks([1, 1, 1, 2, 3, 4], [1, 1, 1]);
        g.AiTurn("223466");
        g.NextRound();
        g.HumanBanks([1, 1, 1, 2, 3, 4], [1, 1, 1]);
        // The human already stands at 10000 after banking, but the game-over panel is checked only
        // after this call, and the computer gets no fourth turn.
        g.NextRound();
        Assert.True(g.Board.gameOverPanel.ActiveInHierarchy);
        g.Game.Advance(0.1f);

        Assert.Equal(["ROUND 1=8000", "ROUND 2=0", "ROUND 3=1000", "ROUND 4=1000"], g.History());
        Assert.Equal(["ROUND 1=1000", "ROUND 2=300", "ROUND 3=0"], g.HistoryAi());
        var chart = Chart(g.Game);
        Assert.Equal(2, chart.Series.Count);
        Assert.Equal([0, .. TotalsFromHistory(g.Board.history)], Line(chart, 0));
        Assert.Equal([0, .. TotalsFromHistory(g.Board.historyAi)], Line(chart, 1));
        Assert.Equal([0, 8000, 8000, 9000, 10000], Line(chart, 0));
        // The computer played three rounds, so its line has four points against the human's five.
        // It is not padded to the same length.
        Assert.Equal([0, 1000, 1300, 1300], Line(chart, 1));
        // Each line must end on the score the board itself holds for that side.
        Assert.Equal((g.Board.score, g.Board.scoreAI), (Line(chart, 0)[^1], Line(chart, 1)[^1]));
        // The axis runs to the longer side's round count, here the human's four.
        Assert.Equal(4, chart.XMax);
        Assert.NotEqual(chart.Series[0].Color, chart.Series[1].Color);
        Assert.Equal(["YOU", "AI"], [g.Label("chartkey0"), g.Label("chartkey1")]);
    }

    [Fact]
    public void Two_players_the_double_counts_twice_in_the_chart_as_in_the_history()
    {
        var g = new TwoPlayerGame();
        g.CollectTurn([1, 1, 1, 1, 1, 1], [1, 1, 1, 1, 1, 1]);
        g.FarkleTurn(2, 2, 3, 4, 6, 6);
        g.CollectOnPanel([1, 1, 1, 2, 3, 4], [1, 1, 1]);
        // The 1000 waiting on the panel is doubled before it is banked: 8000 + 2000 reaches the
        // goal, while an undoubled 9000 would not end the match.
        g.Press("x2btn");
        g.Game.Advance(0.5f);
        Assert.True(g.Board.gameOverPanel.ActiveInHierarchy);

        Assert.Equal(["ROUND 1=8000", "ROUND 2=2000"], g.History1());
        Assert.Equal(["ROUND 1=0"], g.History2());
        var chart = Chart(g.Game);
        Assert.Equal([0, 8000, 10000], Line(chart, 0));
        // A side that only farkled still gets a line, flat at 0, with one point for its round.
        Assert.Equal([0, 0], Line(chart, 1));
        Assert.Equal([0, .. TotalsFromHistory(g.Board.historyp2)], Line(chart, 1));
        Assert.Equal(TwoPlayerGameSceneLayout.P1Color, chart.Series[0].Color);
        Assert.Equal(TwoPlayerGameSceneLayout.P2Color, chart.Series[1].Color);
        Assert.Equal("2 ROUNDS", g.Label("chartrounds"));
    }

    [Theory]
    [InlineData(SceneNames.Game)]
    [InlineData(SceneNames.AiGame)]
    [InlineData(SceneNames.TwoPlayerGame)]
    public void Every_game_over_panel_holds_its_chart_inside_the_box_between_the_totals_and_the_buttons(string scene)
    {
        var game = HotDiceApp.Create(new GameServices { Random = new ScriptedRandom() }, loadFirstScene: false);
        game.LoadSceneNow(scene);
        game.Step(Harness.Frame);
        var panel = game.SceneRoot.FindDescendant("gameOverPanel")!;
        // Opens the panel without playing a match, so this covers the layout alone, not the
        // chart's figures.
        using (game.Enter()) panel.SetActive(true);
        var drawn = game.BuildDrawList();
        CanvasRect Of(string name)
        {
            // A name missing from the panel fails with that name in the message; otherwise the
            // lookup would give null and Single would fail without saying which object.
            var obj = panel.FindDescendant(name) ?? throw new InvalidOperationException($"no {name} on the panel");
            return drawn.Single(i => i.Object == obj).Bounds;
        }
        var box = Of("box");
        var chartBox = Of("chartbox");
        Assert.True(Inside(chartBox, box), $"the chart {chartBox} lies in the panel {box}");
        Assert.True(Inside(Of("chart"), chartBox), "the lines lie in the chart's box");
        Assert.True(chartBox.Bottom <= Of("homebtn").Y, "the buttons come under the chart");
        foreach (var text in new[] { "scoreText", "highscoremade" })
            Assert.True(Of(text).Bottom <= chartBox.Y, $"{text} comes above the chart");
        Assert.True(Inside(Of("playagainbtn"), box), "play again still lies in the box");
        // No text of the chart is smaller than the game's smallest.
        var chartObject = panel.FindDescendant("chartbox")!;
        // OfType drops the nulls that Get returns for children without a label, so only real texts
        // are measured.
        foreach (var label in chartObject.Children.Select(c => c.Get<TextLabel>()).OfType<TextLabel>())
            Assert.True(label.FontSize >= 28, $"{label.Owner.Name} at {label.FontSize}");
    }

    /// <summary>
    /// Shared edges count as inside, and the margin of 0.01 absorbs float rounding in the computed
    /// bounds.
    /// </summary>
    private static bool Inside(CanvasRect inner, CanvasRect outer) =>
        inner.X >= outer.X - 0.01f && inner.Y >= outer.Y - 0.01f && inner.Right <= outer.Right + 0.01f && inner.Bottom <= outer.Bottom + 0.01f;
}
