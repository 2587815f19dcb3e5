/*
 * Checks that one key or a double tap fills the row with the best keep of the throw. The expected
 * keep is written out in a table and also computed with the Classic computer's own functions, so
 * both must agree with the row. Further tests cover dice already chosen, the timing of a double
 * tap, the moments when taking all is refused, and the versus and two-player boards.
 */
using System.Numerics;
using HotDice.Modes.Single;
using HotDice.Platform;
using HotDice.Strategy;
using HotDice.Table;
using HotDice.Tests.TwoPlayer;
using HotDice.Tests.Versus;
using K = HotDice.Platform.Key;

namespace HotDice.Tests.Single;

/// <summary>
/// Take all (A, or a double tap on a die): the row becomes the best-scoring selection of the throw, the one the
/// Classic computer keeps, made by the same taps a player would make, refused where those taps are refused.
/// </summary>
public class TakeAllTests
{
    /// <summary>The Classic computer's keep for a throw, as its own choice computes it.</summary>
    private static int[] ClassicKeep(int[] faces)
    {
        var sorted = faces.Order().ToList();
        List<List<int>> candidates = [];
        List<int> scores = [];
        List<bool> valid = [];
        // Fills three lists that share an index: the dice, score and validity of candidate k. The
        // choice returns such an index, or None when no candidate may be kept, which becomes an
        // empty array here.
        AiChoice.GetAIDiceCombination(sorted, candidates, scores, valid);
        int k = AiChoice.ChooseCombination(scores, valid);
        return k == AiChoice.None ? [] : [.. candidates[k]];
    }

    private static void Key(SingleGame g, K key)
    {
        g.Game.Keys.Press(key);
        g.Game.Advance(0.05f);
    }

    /// <summary>
    /// Each row holds a description, the faces thrown, the sorted keep and its points. For example
    /// 5, 1, 5, 3, 1, 2 keeps two 1s and two 5s: 200 + 100 = 300.
    /// </summary>
    public static TheoryData<string, int[], int[], int> Throws => new()
    {
        { "1s and 5s of a throw", [5, 1, 5, 3, 1, 2], [1, 1, 5, 5], 300 },
        { "three 1s beat a 1 and the rest", [1, 1, 1, 2, 3, 4], [1, 1, 1], 1000 },
        { "the five-run 2 to 6 scores 50: the 5 alone", [2, 3, 4, 5, 6, 6], [5], 50 },
        { "a straight of six, all six", [6, 5, 4, 3, 2, 1], [1, 2, 3, 4, 5, 6], 3000 },
        { "three pairs, all six", [2, 2, 3, 3, 4, 4], [2, 2, 3, 3, 4, 4], 1500 },
        { "four 4s and two 5s are three pairs", [4, 4, 4, 4, 5, 5], [4, 4, 4, 4, 5, 5], 1500 },
        { "two triples: 500 by counting", [2, 2, 2, 3, 3, 3], [2, 2, 2, 3, 3, 3], 500 },
        { "a five-run 1 to 5 and a spare 2", [1, 2, 2, 3, 4, 5], [1, 2, 3, 4, 5], 1250 },
        { "six 1s", [1, 1, 1, 1, 1, 1], [1, 1, 1, 1, 1, 1], 8000 },
    };

    [Theory]
    [MemberData(nameof(Throws))]
    public void The_a_key_sets_aside_the_classic_computers_choice(string what, int[] faces, int[] expected, int points)
    {
        var g = new SingleGame();
        g.Roll(faces);
        Key(g, K.A);
        Assert.Equal(expected, ClassicKeep(faces));
        Assert.True(expected.SequenceEqual(g.State.selectedDiceNums), what);
        Assert.Equal(expected.Length, g.State.howManySelected);
        Assert.Equal(points.ToString(), g.Label("currentRoundScore"));
        // Every die the row took is gone from the table, the others still lie there to roll.
        Assert.Equal(faces.Length - expected.Length, g.Board.dices.Count(d => d.Require<Image>().Color.A == 1f));
    }

    [Fact]
    public void It_completes_the_players_own_start_and_takes_back_a_die_the_choice_leaves_out()
    {
        var g = new SingleGame();
        g.Roll(1, 2, 3, 4, 5, 6);
        g.Select(1);
        Key(g, K.A);
        Assert.Equal([1, 2, 3, 4, 5, 6], g.State.selectedDiceNums);

        g = new SingleGame();
        g.Roll(1, 1, 5, 2, 3, 6);
        // The 2 is no part of the best keep and must go back, while the 1 stays; the result is 1,
        // 1, 5 for 250.
        g.SelectAll(2, 1);
        Key(g, K.A);
        Assert.Equal([1, 1, 5], g.State.selectedDiceNums);
        Assert.Equal("250", g.Label("currentRoundScore"));
    }

    [Fact]
    public void Undo_takes_a_die_back_from_the_row_as_usual()
    {
        var g = new SingleGame();
        g.Roll(1, 1, 5, 2, 3, 6);
        Key(g, K.A);
        // Cell 3 of the sorted row 1, 1, 5 is the 5, which was thrown as the third die, so that
        // one must turn opaque again.
        g.Game.Click("row1cell3");
        g.Game.Advance(0.05f);
        Assert.Equal([1, 1], g.State.selectedDiceNums);
        Assert.Equal("200", g.Label("currentRoundScore"));
        Assert.Equal(1f, g.Board.dices[2].Require<Image>().Color.A);
    }

    /// <summary>
    /// Object positions measure Y from the bottom while taps measure it from the top, so Y is
    /// flipped over the canvas height.
    /// </summary>
    private static Vector2 CentreOf(ViewObject o) => new(o.Position.X, Canvas.Height - o.Position.Y);

    [Fact]
    public void A_double_tap_on_a_die_takes_all_and_two_slow_taps_do_not()
    {
        var g = new SingleGame();
        g.Roll(5, 1, 5, 3, 1, 2);
        // The 3 scores nothing. The first tap sets it aside, and the double tap must then send it
        // back and take the 1s and 5s.
        var die = g.Board.dices[3];
        Assert.True(g.Game.ClickAt(CentreOf(die)));
        g.Game.Advance(0.2f);
        Assert.True(g.Game.ClickAt(CentreOf(die)), "the die set aside still takes the second tap of a double tap");
        g.Game.Advance(0.05f);
        Assert.Equal([1, 1, 5, 5], g.State.selectedDiceNums);

        g = new SingleGame();
        g.Roll(5, 1, 5, 3, 1, 2);
        die = g.Board.dices[1];
        g.Game.ClickAt(CentreOf(die));
        // At 0.5 s apart the taps no longer make a pair. The second one falls on a die already set
        // aside and changes nothing, so the single 1 stays in the row.
        g.Game.Advance(0.5f);
        g.Game.ClickAt(CentreOf(die));
        g.Game.Advance(0.05f);
        Assert.Equal([1], g.State.selectedDiceNums);
    }

    public static TheoryData<string> Refusals =>
    [
        "before any throw",
        "while the throw is in the air",
        "while the dice still roll",
        "on a farkle, under the round panel",
        "under the pause panel",
        "after banking, under the round panel",
    ];

    [Theory]
    [MemberData(nameof(Refusals))]
    public void Where_a_tap_on_a_die_is_refused_take_all_does_nothing(string situation)
    {
        var g = new SingleGame();
        // The texts must match the list of refusals exactly. "before any throw" has no case, as a
        // new board already is in that state.
        switch (situation)
        {
            case "while the throw is in the air":
                g.Roll(1, 1, 5, 2, 3, 6);
                g.Select(1);
                g.Script(1, 5, 2, 3, 4);
                g.Press("rollbtn");
                // Stops after the press but before the new throw happens, with the 1 still
                // selected.
                g.Game.Advance(0.1f);
                break;
            case "while the dice still roll":
                g.Script(1, 1, 1, 5, 5, 5);
                g.Press("rollbtn");
                g.Game.Advance(0.35f);
                // Guards the timing of the case: if no die were rolling at this moment, the
                // refusal would be tested in the wrong state.
                Assert.Contains(g.Board.dices, d => d.Require<Dice>().IsRolling);
                break;
            case "on a farkle, under the round panel":
                g.Roll(2, 2, 3, 4, 6, 6);
                g.Game.Advance(0.3f);
                break;
            case "under the pause panel":
                g.Roll(1, 1, 5, 2, 3, 6);
                g.Press("pausebtn");
                g.Game.Advance(0.3f);
                break;
            case "after banking, under the round panel":
                g.Roll(1, 1, 1, 5, 2, 3);
                g.SelectAll(1, 1, 1);
                g.Collect();
                break;
        }
        // The selection is joined into a string because a tuple compares a list by reference, and
        // the same list would match itself even after a change.
        var before = (string.Join(",", g.State.selectedDiceNums), g.State.howManySelected, g.Board.score, g.Audio.OneShots.Count);
        g.Game.Keys.Press(K.A);
        // The board's own guards hold even for a call that no panel stands in front of; pausing only covers input.
        if (situation != "under the pause panel")
            using (g.Game.Enter()) g.Board.TakeAll();
        g.Game.Advance(0.05f);
        Assert.Equal(before, (string.Join(",", g.State.selectedDiceNums), g.State.howManySelected, g.Board.score, g.Audio.OneShots.Count));
    }

    [Fact]
    public void The_key_is_out_of_reach_where_the_dice_are_out_of_reach()
    {
        var g = new SingleGame();
        Assert.False(g.Game.Keys.Press(K.A), "no die on the table");
        g.Roll(1, 1, 5, 2, 3, 6);
        g.Press("pausebtn");
        g.Game.Advance(0.3f);
        Assert.False(g.Game.Keys.Press(K.A), "the dice lie under the pause panel");
    }

    [Fact]
    public void The_versus_board_takes_all_for_the_human_and_not_under_the_computers_cover()
    {
        var g = new VersusGame();
        g.Roll(5, 1, 5, 3, 1, 2);
        Assert.True(g.Game.Keys.Press(K.A));
        g.Game.Advance(0.05f);
        Assert.Equal([1, 1, 5, 5], g.State.selectedDiceNums);
        g.Collect();
        // Gives the computer the faces the human had, so the key is refused because of the cover
        // and not for want of a scoring die.
        g.ScriptThrows("515312");
        g.PressNextRound();
        g.Game.Advance(0.7f);
        Assert.True(g.Board.aiTurn);
        Assert.Empty(g.State.selectedDiceNums);
        Assert.False(g.Game.Keys.Press(K.A), "the computer's dice lie under its cover");
    }

    [Fact]
    public void The_two_player_board_takes_all_too()
    {
        var g = new TwoPlayerGame();
        g.Roll(4, 4, 4, 4, 5, 5);
        Assert.True(g.Game.Keys.Press(K.A));
        g.Game.Advance(0.05f);
        Assert.Equal([4, 4, 4, 4, 5, 5], g.State.selectedDiceNums);
        Assert.Equal("1500", g.Label("currentRoundScore"));
    }

    [Fact]
    public void A_farkle_has_no_best_keep()
    {
        // Null, not an empty list, marks a throw without a keep. A throw of two dice works too,
        // and its keep comes back sorted.
        Assert.Null(BestKeep.Of([2, 2, 3, 4, 6, 6]));
        Assert.Equal([1, 5], BestKeep.Of([5, 1]));
    }
}
