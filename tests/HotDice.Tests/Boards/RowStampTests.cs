using HotDice.Tests.Single;

namespace HotDice.Tests.Boards;

/// <summary>
/// A set-aside row written again with the same selection must not stamp its cells: a stamped cell is drawn again,
/// and a row blanked and refilled on every update made active play draw nearly twice the frames it needs.
/// </summary>
public class RowStampTests
{
    [Theory]
    [InlineData(new[] { 1 })]
    [InlineData(new[] { 1, 1, 1 })]
    [InlineData(new int[0])]
    public void Writing_a_row_again_unchanged_leaves_its_cells_unstamped(int[] kept)
    {
        var g = new SingleGame();
        g.Roll(1, 1, 1, 2, 3, 4);
        if (kept.Length > 0) g.SelectAll(kept);
        var row = g.Board.CurrentRow1()!;
        var before = row.Select(c => c.Stamp).ToArray();

        using (g.Game.Enter()) g.Board.RowUpdate(row);

        Assert.Equal(before, row.Select(c => c.Stamp).ToArray());
    }
}
