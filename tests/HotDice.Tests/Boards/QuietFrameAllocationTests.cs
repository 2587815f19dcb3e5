using HotDice.Table;
using HotDice.Tests.Single;
using HotDice.Tests.TwoPlayer;
using HotDice.Tests.Versus;

namespace HotDice.Tests.Boards;

/// <summary>
/// The frames between a player's presses allocate nothing once what they show has been shown before: dice in the
/// air and landing, a table waiting for the player, the round-over panel fading in and standing, and its fade-out
/// to a fresh table. Presses and farkles may allocate (a history line, a new label, a task), so they happen outside
/// the counted frames, and every round ends in a farkle so each is played from the same totals (the coach's line
/// shows the same figures). Each situation is counted on three rounds after one of warm-up and the fewest bytes
/// are kept (a collection during a pass moves the thread's counter).
/// </summary>
public sealed class QuietFrameAllocationTests
{
    public enum Board { Single, Versus, TwoPlayer }

    public enum Quiet { InTheAir, Waiting, PanelComingUp, PanelGoing }

    private static readonly int[] Throw = [1, 1, 1, 2, 3, 4];
    private static readonly int[] Keep = [1, 1, 1];
    private static readonly int[] Farkle = [2, 3, 4];
    private const int Rounds = 3;

    [Theory]
    [InlineData(Board.Single, Quiet.InTheAir)]
    [InlineData(Board.Single, Quiet.Waiting)]
    [InlineData(Board.Single, Quiet.PanelComingUp)]
    [InlineData(Board.Single, Quiet.PanelGoing)]
    [InlineData(Board.Versus, Quiet.InTheAir)]
    [InlineData(Board.Versus, Quiet.Waiting)]
    [InlineData(Board.Versus, Quiet.PanelComingUp)]
    [InlineData(Board.TwoPlayer, Quiet.InTheAir)]
    [InlineData(Board.TwoPlayer, Quiet.Waiting)]
    [InlineData(Board.TwoPlayer, Quiet.PanelComingUp)]
    [InlineData(Board.TwoPlayer, Quiet.PanelGoing)]
    public void Frames_between_presses_allocate_nothing(Board board, Quiet quiet)
    {
        var fewest = board switch
        {
            Board.Single => Count(new SingleGame(), quiet),
            // The computer's turn is presses of its own (here a farkle); the human's turn comes back after it.
            Board.Versus => Count(new VersusGame(), quiet, g => ((VersusGame)g).AiTurn("223466")),
            _ => Count(new TwoPlayerGame(), quiet),
        };
        Assert.Equal(0, fewest);
    }

    /// <summary>Plays a round to warm up, then <see cref="Rounds"/> rounds, counting the chosen stretch of each; the fewest bytes.</summary>
    private static long Count<TBoard, TDie>(BoardGame<TBoard, TDie> g, Quiet quiet, Action<BoardGame<TBoard, TDie>>? otherSide = null)
        where TBoard : TableBoard<TBoard>
        where TDie : DieBase<TBoard>
    {
        long fewest = long.MaxValue;
        for (int round = 0; round <= Rounds; round++)
        {
            var counted = new long[4];
            g.Script(Throw);
            g.Press("rollbtn");
            // The throw leaves 0.2 s after the press: from then on the dice flicker and land by themselves.
            g.Game.Advance(0.25f);
            counted[(int)Quiet.InTheAir] = Bytes(() => g.Game.Advance(0.6f));
            Assert.Equal(Throw.Length, g.State.allDiceNums.Count);
            counted[(int)Quiet.Waiting] = Bytes(() => g.Game.Advance(1f));
            g.SelectAll(Keep);
            g.Script(Farkle);
            g.Press("rollbtn");
            g.Game.AdvanceUntil(() => g.Board.roundpanel.ActiveInHierarchy, what: "the farkle's panel");
            counted[(int)Quiet.PanelComingUp] = Bytes(() => g.Game.Advance(1f));
            Assert.True(g.Board.roundpanel.ActiveInHierarchy, "the round-over panel is up");
            if (otherSide is null)
            {
                g.Press("nextroundbtn");
                counted[(int)Quiet.PanelGoing] = Bytes(() => g.Game.Advance(1f));
            }
            else
            {
                otherSide(g);
                g.Press("nextroundbtn");
                g.Game.Advance(1f);
            }
            Assert.False(g.Board.roundpanel.ActiveInHierarchy, "the round-over panel has gone");
            if (round > 0) fewest = Math.Min(fewest, counted[(int)quiet]);
        }
        return fewest;
    }

    private static long Bytes(Action frames)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        frames();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
