/*
 * Throws scripted dice in each mode and checks the board's DiceTally, which holds for each side
 * how often a face was seen and how often it was to be expected. Expect works out the wanted
 * figures from a list of throws marked favoured or fair, and AssertSide compares them face by
 * face. Side 0 is the human or first player, side 1 the computer or second player. Other tests
 * read the tally through the statistics panel, check the pause panel's layout, land a single die
 * directly, and see a new match start from nothing.
 */
using HotDice.Platform;
using HotDice.Scenes;
using HotDice.Shell;
using HotDice.Table;
using HotDice.Tests.Single;
using HotDice.Tests.TwoPlayer;
using HotDice.Tests.Versus;

namespace HotDice.Tests.Record;

/// <summary>The dice statistics against the dice a scripted match threw: counts, sides, and the odds each throw used.</summary>
public class DiceStatsTests
{
    /// <summary>
    /// Two faces at 3/14 and four at 2/14 add up to 14/14, so the favoured chances still sum to 1.
    /// </summary>
    private const double Favoured15 = 3.0 / 14, FavouredOther = 2.0 / 14, Fair = 1.0 / 6;

    /// <summary>The chance of a face under the favoured or the fair draw, as the game's dice are made.</summary>
    private static double Chance(int face, bool favoured) => !favoured ? Fair : face is 1 or 5 ? Favoured15 : FavouredOther;

    /// <summary>Counts and expectations worked out by hand from the throws and whether each was favoured.</summary>
    private static (int[] Seen, double[] Expected) Expect(params (int[] Faces, bool Favoured)[] throws)
    {
        var seen = new int[6];
        var expected = new double[6];
        foreach (var (faces, favoured) in throws)
        {
            foreach (var f in faces) seen[f - 1]++;
            // Every face gains a share from each throw, whether it came up or not. Six favoured
            // dice add 18/14, about 1.29, to faces 1 and 5 and 12/14, about 0.86, to each other
            // face.
            for (int f = 1; f <= 6; f++) expected[f - 1] += faces.Length * Chance(f, favoured);
        }
        return (seen, expected);
    }

    private static void AssertSide(DiceTally tally, int side, (int[] Seen, double[] Expected) want)
    {
        for (int f = 1; f <= 6; f++)
        {
            Assert.True(want.Seen[f - 1] == tally.Seen(side, f), $"side {side} face {f}: seen {tally.Seen(side, f)}, thrown {want.Seen[f - 1]}");
            // The expectations are sums of fractions, possibly added in another order than here,
            // so they match to nine decimals while the counts must match exactly.
            Assert.Equal(want.Expected[f - 1], tally.Expected(side, f), 9);
        }
        Assert.Equal(want.Seen.Sum(), tally.Dice(side));
    }

    /// <summary>
    /// The kept dice are worth 100, 450, 400, 500, 500 and 1000 points in row order, so the rows
    /// come as close as 450 below the limit and exactly 500 on it.
    /// </summary>
    [Theory]
    // The second throw is favoured while the points set aside stay under 500; from 500 on it is fair.
    [InlineData(new[] { 1, 2, 3, 4, 6, 6 }, new[] { 1 }, true)]
    [InlineData(new[] { 4, 4, 4, 5, 3, 6 }, new[] { 4, 4, 4, 5 }, true)]
    [InlineData(new[] { 4, 4, 4, 2, 3, 6 }, new[] { 4, 4, 4 }, true)]
    [InlineData(new[] { 5, 5, 5, 2, 3, 6 }, new[] { 5, 5, 5 }, false)]
    [InlineData(new[] { 4, 4, 4, 1, 3, 6 }, new[] { 4, 4, 4, 1 }, false)]
    [InlineData(new[] { 1, 1, 1, 2, 3, 6 }, new[] { 1, 1, 1 }, false)]
    public void The_expected_count_follows_the_draw_each_throw_used_across_500(int[] first, int[] keep, bool secondFavoured)
    {
        var g = new SingleGame();
        g.Roll(first);
        g.SelectAll(keep);
        // Throws as many dice as were not kept: one kept leaves 2, 3, 4, 6, 6 and three kept leave
        // 2, 3, 4. These score nothing, but a farkled throw counts in the tally too.
        int[] second = [.. Enumerable.Range(0, 6 - keep.Length).Select(i => new[] { 2, 3, 4, 6, 6, 2 }[i])];
        g.Roll(second);

        var tally = g.Board.diceTally;
        AssertSide(tally, 0, Expect((first, true), (second, secondFavoured)));
        // The opening throw is favoured in every row, as nothing is set aside yet. The first row
        // gives 6 + 5 = 11 favoured dice, the fourth only 6.
        Assert.Equal(6 + (secondFavoured ? second.Length : 0), tally.Favoured(0));
    }

    [Fact]
    public void Every_round_starts_favoured_again_and_hot_dice_keep_the_round_fair()
    {
        var g = new SingleGame();
        // Round 1: 1000 set aside, then hot dice: all six back, thrown fair as the round has 1000.
        g.Roll(1, 1, 1, 5, 5, 5);
        // Keeping all six is worth 1500 points, well over the limit, and the points stay with the
        // round when the dice come back.
        g.SelectAll(1, 1, 1, 5, 5, 5);
        g.Roll(2, 2, 3, 3, 4, 1);
        g.SelectAll(1);
        g.Collect();
        g.NextRound();
        // Round 2 starts from nothing again: favoured.
        g.Roll(2, 3, 4, 6, 6, 2);

        // By the third throw the match score is above 500, yet that throw is favoured: the points
        // of the current round decide, not the banked total.
        AssertSide(g.Board.diceTally, 0, Expect(([1, 1, 1, 5, 5, 5], true), ([2, 2, 3, 3, 4, 1], false), ([2, 3, 4, 6, 6, 2], true)));
    }

    [Fact]
    public void Versus_the_computers_dice_count_for_it_and_the_humans_for_the_human()
    {
        var g = new VersusGame();
        // The computer's turn follows the human's bank. Each string passed to AiTurn is one throw,
        // a digit per die.
        g.HumanBanks([1, 1, 1, 2, 3, 4], [1, 1, 1]);
        // The computer keeps 1, 5, 5, 1 (300) and, with two dice left, banks.
        g.AiTurn("515312");
        g.NextRound();
        // This throw has no scoring dice, so the human's round ends at once and the turn goes to
        // the computer.
        g.Roll(2, 2, 3, 4, 6, 6);
        // The computer keeps three 5s (500) and throws the other three at 500: fair; it keeps a 5 and banks.
        g.AiTurn("555234", "526");

        // The second round is 500 for the three 5s plus 50 for the single 5, which confirms that
        // the computer kept the dice this test assumes.
        Assert.Equal(["ROUND 1=300", "ROUND 2=550"], g.HistoryAi());
        var tally = g.Board.diceTally;
        AssertSide(tally, 0, Expect(([1, 1, 1, 2, 3, 4], true), ([2, 2, 3, 4, 6, 6], true)));
        AssertSide(tally, 1, Expect(([5, 1, 5, 3, 1, 2], true), ([5, 5, 5, 2, 3, 4], true), ([5, 2, 6], false)));
    }

    [Fact]
    public void Two_players_a_power_ups_throw_counts_for_the_player_who_used_it()
    {
        var g = new TwoPlayerGame();
        g.CollectTurn([1, 1, 1, 2, 3, 4], [1, 1, 1]);
        // P2 farkles, then throws the same six again with the un-farkle.
        g.Farkle(2, 2, 3, 4, 6, 6);
        // The farkled throw is not taken back from the tally: player two ends with twelve dice.
        // Both throws are favoured, since the farkle left no points set aside.
        g.PowerRoll("unFarklebtn", 5, 5, 5, 2, 3, 4);
        var tally = g.Board.diceTally;
        AssertSide(tally, 0, Expect(([1, 1, 1, 2, 3, 4], true)));
        AssertSide(tally, 1, Expect(([2, 2, 3, 4, 6, 6], true), ([5, 5, 5, 2, 3, 4], true)));
    }

    [Fact]
    public void The_panel_opens_from_the_pause_panel_shows_the_figures_and_follows_the_game_underneath()
    {
        var g = new VersusGame();
        g.HumanBanks([1, 1, 1, 2, 3, 4], [1, 1, 1]);
        g.Press("pausebtn");
        // Time must pass after each press for the panel to finish appearing; the alpha below has
        // to be exactly 1.
        g.Game.Advance(0.5f);
        g.Press("dicestatsbtn");
        g.Game.Advance(0.5f);
        Assert.True(g.Game.Require("diceStatsPanel").ActiveInHierarchy);
        Assert.Equal(1f, g.Game.Require("diceStatsPanel").Require<AlphaGroup>().Alpha);
        // Each figure reads seen / expected. Six favoured dice lead one to expect about 1.29 ones,
        // against the three thrown.
        Assert.Equal("3 / " + DiceStatsPanel.Figure(6 * Favoured15), g.Label("statsfigure0_1"));
        Assert.Equal("1 / " + DiceStatsPanel.Figure(6 * FavouredOther), g.Label("statsfigure0_2"));
        Assert.Equal("0 / " + DiceStatsPanel.Figure(6 * FavouredOther), g.Label("statsfigure0_6"));
        Assert.Equal("0 / 0.0", g.Label("statsfigure1_1"));
        Assert.Equal(["6 dice", "0 dice"], [g.Label("statsdice0"), g.Label("statsdice1")]);
        Assert.Equal(["YOU", "AI"], [g.Label("statsside0"), g.Label("statsside1")]);

        // The match goes on under the panel: the computer's throw shows up in its column.
        g.AiTurn("515312");
        // The throw 515312 holds two 5s. The label must change while the panel stays open, without
        // its being reopened.
        Assert.Equal("2 / " + DiceStatsPanel.Figure(6 * Favoured15), g.Label("statsfigure1_5"));
        Assert.Equal("6 dice", g.Label("statsdice1"));
        // The bar of a face seen more often is longer; a face never seen has none.
        float Bar(string name) => g.Game.SceneRoot.FindDescendant(name)!.Size.X;
        Assert.True(Bar("statsbar0_1") > Bar("statsbar0_2"), "three 1s make a longer bar than one 2");
        // A face with no hits has its bar switched off, not drawn at zero width.
        Assert.False(g.Game.SceneRoot.FindDescendant("statsbar0_6")!.ActiveSelf);

        g.Press("statsclose");
        g.Game.Advance(0.5f);
        Assert.False(g.Game.SceneRoot.FindDescendant("diceStatsPanel")!.ActiveSelf);
        Assert.True(g.Game.Require("pauseMenuPanel").ActiveInHierarchy, "closing the statistics goes back to the pause panel");
    }

    [Theory]
    [InlineData(SceneNames.Game, 1)]
    [InlineData(SceneNames.AiGame, 2)]
    [InlineData(SceneNames.TwoPlayerGame, 2)]
    public void The_pause_panel_keeps_its_buttons_in_place_and_adds_the_statistics_under_them(string scene, int sides)
    {
        var game = HotDiceApp.Create(new GameServices { Random = new ScriptedRandom() }, loadFirstScene: false);
        game.LoadSceneNow(scene);
        game.Step(Harness.Frame);
        var panel = game.SceneRoot.FindDescendant("pauseMenuPanel")!;
        // The panel is switched on directly, without a press of the pause button, and inside Enter
        // so that the change runs in this game's context.
        using (game.Enter()) panel.SetActive(true);
        var drawn = game.BuildDrawList();
        // Reads the bounds as drawn; Single throws if the object is missing from the draw list or
        // appears in it more than once.
        CanvasRect Of(string name) => drawn.Single(i => i.Object == panel.FindDescendant(name)).Bounds;
        string[] buttons = ["resumebtn", "howtobtn", "howto2btn", "homebtn", "oddsbtn", "dicestatsbtn"];
        // A column of eight (the versus board's) closes its rows up to stay full size; fewer keep the usual pitch.
        bool crowded = panel.Children.Count(c => c.Get<Button>() is not null) > 7;
        // On a crowded panel the spacing is measured from the first two buttons, so the loop below
        // still proves that the later rows keep an even pitch. The minimum height and gap are
        // checked separately.
        float pitch = crowded ? Of(buttons[1]).Y - Of(buttons[0]).Y : PauseMenuLayout.ButtonPitch;
        float height = crowded ? Of(buttons[0]).Height : PauseMenuLayout.ButtonHeight;
        if (crowded) Assert.True(height >= 110 && pitch >= height + 20, $"rows of {height} every {pitch}");
        for (int i = 0; i < buttons.Length; i++)
            Assert.Equal(new CanvasRect(240, PauseMenuLayout.ButtonTop + i * pitch, 600, height), Of(buttons[i]));
        var box = Of("box");
        Assert.Equal(PauseMenuLayout.BoxTop, box.Y);
        Assert.True(box.Bottom >= Of("dicestatsbtn").Bottom + 40, "the box holds the new button with a margin");
        Assert.Equal("DICE STATS", panel.FindDescendant("dicestatsbtn")!.RequireChild("caption").Require<TextLabel>().Text);
        Assert.Equal(sides, game.SceneRoot.FindDescendant("dicestats")!.Require<DiceStatsPanel>().sides);
    }

    /// <summary>
    /// The first and third rows differ only in the face that landed, yet expect the same chances:
    /// the expectation depends on the draw, not on its result.
    /// </summary>
    [Theory]
    [InlineData(14, 0, 3.0 / 14, 2.0 / 14)]
    [InlineData(6, 0, 1.0 / 6, 1.0 / 6)]
    [InlineData(14, 4, 3.0 / 14, 2.0 / 14)]
    public void A_landing_adds_the_chance_of_every_face_under_its_draw(int drawnFrom, int faceIndex, double p1, double p2)
    {
        var tally = new DiceTally();
        tally.Land(1, faceIndex + 1, DieRoll.BiasTable, drawnFrom);
        Assert.Equal(0, tally.Dice(0));
        Assert.Equal(1, tally.Seen(1, faceIndex + 1));
        Assert.Equal(p1, tally.Expected(1, 1), 12);
        Assert.Equal(p1, tally.Expected(1, 5), 12);
        foreach (var f in new[] { 2, 3, 4, 6 }) Assert.Equal(p2, tally.Expected(1, f), 12);
        // One landed die adds exactly one die's worth of expectation, spread over the six faces.
        Assert.Equal(1.0, Enumerable.Range(1, 6).Sum(f => tally.Expected(1, f)), 12);
    }

    [Fact]
    public void Play_again_starts_the_statistics_and_the_trail_from_nothing()
    {
        var g = new SingleGame();
        // Starting from 9500, a bank of 1000 brings 10500 and ends the match, which makes the
        // play-again button available after a single round.
        g.Board.score = 9500;
        g.BankRound([1, 1, 1, 2, 3, 4], [1, 1, 1]);
        Assert.Equal(6, g.Board.diceTally.Dice(0));
        g.Press("playagainbtn");
        g.Game.Advance(1f);
        // A review panel may come up before the new match; if so, it has to be skipped before the
        // board can be read.
        if (g.Board.reviewPanel.ActiveSelf) { g.Press("skipbtn"); g.Game.Advance(1f); }
        Assert.Equal(0, g.Board.diceTally.Dice(0));
        Assert.Empty(g.Board.trail.Totals(0));
        Assert.Equal(0, g.Board.score);
    }
}
