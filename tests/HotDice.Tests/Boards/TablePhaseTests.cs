/*
 * Plays short scripted games on the single, versus and two-player boards and checks the sequence
 * of table phases each one goes through. Each row names a game, and Play builds its board,
 * attaches a PhaseLog to the scene, drives the scripted presses and throws, and returns the log.
 * The log keeps two sequences, the phase as the person sees it and the phase of the side on turn,
 * and the test joins each with " > " and compares it with the row. The row names are also the
 * switch cases in Play, so a row and its case must be changed together.
 */
using HotDice.Platform;
using HotDice.Rules;
using HotDice.Table;
using HotDice.Tests.Single;
using HotDice.Tests.TwoPlayer;
using HotDice.Tests.Versus;

namespace HotDice.Tests.Boards;

/// <summary>Each board's phase through scripted games: every change it goes through, read on every tick and frame.</summary>
public class TablePhaseTests
{
    /// <summary>Rides in the scene and writes down each phase the board passes through, as the person and as the side on turn see it.</summary>
    private sealed class PhaseLog : Controller
    {
        /// <summary>
        /// Set by Attach in the object initializer, before the first Note reads it.
        /// </summary>
        public ITableReadout board = null!;
        /// <summary>
        /// The two lists grow separately: while the computer plays, Seen stays on OtherSidesTurn as
        /// OnTurn moves through Rolling and Choosing.
        /// </summary>
        public readonly List<TablePhase> Seen = [], OnTurn = [];

        /// <summary>
        /// Noted on the fixed tick as well as on the frame, so a phase that one of the two would
        /// step over is still written down.
        /// </summary>
        protected internal override void FixedUpdate() => Note();
        protected internal override void Update() => Note();

        /// <summary>
        /// Adds a phase only when it differs from the last one in its list, so a phase held for
        /// many frames appears once, while one that comes back later, such as Rolling in a second
        /// throw, appears again.
        /// </summary>
        public void Note()
        {
            if (Seen.Count == 0 || Seen[^1] != board.Phase) Seen.Add(board.Phase);
            if (OnTurn.Count == 0 || OnTurn[^1] != board.PhaseOnTurn) OnTurn.Add(board.PhaseOnTurn);
        }
    }

    /// <summary>
    /// The log must join the scene before the first press. The extra Note records the starting
    /// phase at once, which is why the expected lines begin with ReadyToRoll although no frame has
    /// run since.
    /// </summary>
    private static PhaseLog Attach<TB, TD>(BoardGame<TB, TD> g) where TB : TableBoard<TB> where TD : DieBase<TB>
    {
        using (g.Game.Enter())
        {
            var log = g.Game.SceneRoot.AddChild("phaselog").Add(new PhaseLog { board = g.Board });
            log.Note();
            return log;
        }
    }

    private static string Line(List<TablePhase> phases) => string.Join(" > ", phases);

    /// <summary>
    /// The three 1s of BankSix score 1000, enough to bank from one throw. OneToKeep offers a lone 1
    /// to set aside, leaving five dice. FarkleSix has no 1, no 5 and no three alike, so nothing in
    /// it scores.
    /// </summary>
    private static readonly int[] BankSix = [1, 1, 1, 2, 3, 4], Keep = [1, 1, 1], OneToKeep = [1, 2, 3, 4, 6, 6], FarkleSix = [2, 3, 4, 6, 6, 2];

    /// <summary>A scripted game on a board; the phases the person sees, then those of the side on turn when they differ.</summary>
    public static TheoryData<string, string, string?> Games() => new()
    {
        { "single: bank", "ReadyToRoll > Rolling > Choosing > RoundOver > ReadyToRoll", null },
        { "single: roll on", "ReadyToRoll > Rolling > Choosing > RollingOn > Rolling > Choosing", null },
        { "single: hot dice", "ReadyToRoll > Rolling > Choosing > RollingOn > Rolling > Choosing", null },
        { "single: farkle", "ReadyToRoll > Rolling > RoundOver > ReadyToRoll", null },
        { "single: game over", "ReadyToRoll > Rolling > Choosing > RoundOver > GameOver", null },
        { "versus: computer farkles", "ReadyToRoll > Rolling > Choosing > RoundOver > OtherSidesTurn > RoundOver > ReadyToRoll",
            "ReadyToRoll > Rolling > Choosing > RoundOver > Rolling > RoundOver > ReadyToRoll" },
        { "versus: computer banks", "ReadyToRoll > Rolling > Choosing > RoundOver > OtherSidesTurn > RoundOver > ReadyToRoll",
            "ReadyToRoll > Rolling > Choosing > RoundOver > Rolling > Choosing > RoundOver > ReadyToRoll" },
        { "versus: match over", "ReadyToRoll > Rolling > Choosing > RoundOver > OtherSidesTurn > RoundOver > GameOver",
            "ReadyToRoll > Rolling > Choosing > RoundOver > Rolling > Choosing > RoundOver > GameOver" },
        { "two players: farkle", "ReadyToRoll > Rolling > Farkled > RoundOver > ReadyToRoll", null },
        { "two players: un-farkle", "ReadyToRoll > Rolling > Choosing > RollingOn > Rolling > Farkled > RoundOver > PowerUpThrow > Rolling > Choosing", null },
        { "two players: extra six", "ReadyToRoll > Rolling > Choosing > RoundOver > PowerUpThrow > Rolling > Choosing", null },
        { "two players: double", "ReadyToRoll > Rolling > Choosing > RoundOver > ReadyToRoll", null },
    };

    [Theory]
    [MemberData(nameof(Games))]
    public void A_board_goes_through_the_phases_of_its_game(string game, string seen, string? onTurn)
    {
        // The whole game is over before anything is compared, so a failure prints the full
        // sequence rather than the first wrong phase.
        var log = Play(game);
        Assert.True(seen == Line(log.Seen), $"{game}: seen {Line(log.Seen)}");
        // A null onTurn means that both views are the same; only the versus games, where the
        // computer takes a turn, give a second sequence.
        Assert.True((onTurn ?? seen) == Line(log.OnTurn), $"{game}: on turn {Line(log.OnTurn)}");
    }

    private static PhaseLog Play(string game)
    {
        switch (game)
        {
            case "single: bank":
            {
                var g = new SingleGame();
                var log = Attach(g);
                g.BankRound(BankSix, Keep);
                return log;
            }
            case "single: roll on":
            {
                var g = new SingleGame();
                var log = Attach(g);
                g.Roll(OneToKeep);
                g.Select(1);
                // Five faces, because one of the six dice was set aside; Roll waits for exactly as
                // many dice as it is given faces.
                g.Roll(5, 2, 3, 4, 6);
                return log;
            }
            case "single: hot dice":
            {
                var g = new SingleGame();
                var log = Attach(g);
                g.Roll(1, 1, 1, 5, 5, 5);
                g.SelectAll(1, 1, 1, 5, 5, 5);
                g.Roll(OneToKeep);
                // Hot dice gives the same phase sequence as rolling on, so the phases alone can't
                // tell them apart. With all six dice set aside, the next throw must be of six
                // again.
                Assert.Equal(6, g.Board.numberOfDicesToRoll);
                return log;
            }
            case "single: farkle":
            {
                var g = new SingleGame();
                var log = Attach(g);
                g.Roll(FarkleSix);
                g.NextRound();
                return log;
            }
            case "single: game over":
            {
                var g = new SingleGame();
                var log = Attach(g);
                // The 1000 banked next takes 9700 to 10700, past the winning score, so the run
                // ends in GameOver instead of ReadyToRoll.
                g.Board.score = 9700;
                g.BankRound([1, 1, 1, 2, 3, 4], [1, 1, 1]);
                return log;
            }
            case "versus: computer farkles" or "versus: computer banks" or "versus: match over":
            {
                var g = new VersusGame();
                var log = Attach(g);
                // From 9900 the computer's bank ends the match; the same throw from zero, in
                // "computer banks", leads back to ReadyToRoll.
                if (game == "versus: match over") g.Board.scoreAI = 9900;
                g.HumanBanks(BankSix, Keep);
                // The digits are the faces of the computer's throw: 234662 scores nothing, so
                // Choosing is missing from its turn, while 111234 lets it keep dice and bank.
                g.AiTurn(game == "versus: computer farkles" ? "234662" : "111234");
                g.NextRound();
                return log;
            }
            case "two players: farkle":
            {
                var g = new TwoPlayerGame();
                var log = Attach(g);
                g.FarkleTurn(FarkleSix);
                return log;
            }
            case "two players: un-farkle":
            {
                var g = new TwoPlayerGame();
                var log = Attach(g);
                g.Roll(4, 4, 4, 2, 3, 6);
                g.SelectAll(4, 4, 4);
                g.Farkle(2, 3, 6);
                // The power-up throws again the three dice that farkled, so it is scripted with
                // three faces; the 4s set aside earlier stay out of the throw.
                g.PowerRoll("unFarklebtn", 1, 5, 2);
                return log;
            }
            case "two players: extra six":
            {
                var g = new TwoPlayerGame();
                var log = Attach(g);
                g.CollectOnPanel(BankSix, Keep);
                // Six faces here, since the extra throw starts with fresh dice although three were
                // kept before the collect.
                g.PowerRoll("plusSixbtn", 5, 2, 3, 4, 6, 6);
                return log;
            }
            case "two players: double":
            {
                var g = new TwoPlayerGame();
                var log = Attach(g);
                g.CollectOnPanel(BankSix, Keep);
                g.Press("x2btn");
                // Doubling throws no dice, so there is no landing to wait for, just half a second
                // for the board to return to ReadyToRoll.
                g.Game.Advance(0.5f);
                return log;
            }
            // A row without a case of its own fails here instead of passing with an empty log.
            default:
                throw new ArgumentException(game);
        }
    }
}
