/*
 * Plays whole turns and single incidents at the online board, with the test standing in for both
 * the server and the other player. Events put on g.Line are what the board receives, and
 * g.Line.Sent is what it asked for, so a test checks both sides of the exchange. The local
 * player's moves go through the taps of OnlineGame. Results are read from labels, the phase, the
 * round history and the saved records. Time moves only when a test advances it.
 */
using HotDice.Modes.Online;
using HotDice.Platform;
using HotDice.Shell;
using HotDice.Rules;
using HotDice.Table;

namespace HotDice.Tests.Online;

/// <summary>The online table against a scripted other machine: its dice, its moves as shown, its checks, its records.</summary>
public class OnlineMatchTests
{
    /// <summary>
    /// The totals follow from the throws: six 1s make 8000 and two 5s make 100, so Ben stands at
    /// 8100. Three 1s and a 5 give Anna 1050. Four 1s add 2000, which takes Ben to 10100, past the
    /// target of 10000.
    /// </summary>
    [Fact]
    public void A_whole_match_plays_this_seat_by_taps_and_shows_the_other_seat_move_by_move()
    {
        var g = new OnlineGame();
        Assert.Equal("BEN", g.Label("scorecaption"));
        Assert.Equal("ANNA", g.Label("historycaptionp2"));
        Assert.Equal(TablePhase.ReadyToRoll, g.Phase);

        // Ben: six 1s, all set aside (hot dice), then two 5s of six fresh dice, banked.
        g.Roll(1, 1, 1, 1, 1, 1);
        g.Select(1, 1, 1, 1, 1, 1);
        g.Roll(5, 5, 2, 3, 4, 6);
        g.Select(5, 5);
        g.Collect();
        // A roll or a bank carries the positions of the dice set aside, not their faces. The first
        // roll has none to name, and "bank 01" counts positions in the second throw.
        Assert.Equal(["roll ", "roll 012345", "bank 01"], g.Line.Sent);
        Assert.Equal("8100", g.Label("totalScore"));
        g.PanelGone();

        // Anna: her throw, her keep, her throw on and her bank arrive; each is played on the table a step apart.
        Assert.Equal(TablePhase.OtherSidesTurn, g.Phase);
        Assert.True(g.Shown("protectivePanel"));
        Assert.Equal("ANNA'S TURN", g.Label("turnbanner"));
        // The first argument is the seat. All four moves are on the line at once, so the board has
        // to play them out in order: positions 0, 1 and 2 are the three 1s, the next throw has the
        // three dice left, and position 0 of that throw is the 5.
        g.Line.Thrown(1, 1, 1, 1, 2, 3, 4);
        g.Line.RolledOn(1, 0, 1, 2);
        g.Line.Thrown(1, 5, 2, 3);
        g.Line.Banked(1, 0);
        g.WaitForThrow(6);
        g.Game.AdvanceUntil(() => g.Line.Pending == 0, 10, "Anna's moves to be shown");
        // The line can be empty before the last move has been counted, so the total gets a wait of
        // its own.
        g.Game.AdvanceUntil(() => g.Label("totalScoreAI") == "1050", 10, "Anna's bank");
        Assert.Equal(["ROUND 1=1050"], g.History(1));
        g.PanelGone();

        // Ben again: four 1s take him to 10,100, and the match.
        Assert.Equal(TablePhase.ReadyToRoll, g.Phase);
        Assert.False(g.Shown("protectivePanel"));
        g.Roll(1, 1, 1, 1, 2, 3);
        g.Select(1, 1, 1, 1);
        g.Collect();
        g.PanelGone();
        Assert.Equal(TablePhase.GameOver, g.Phase);
        Assert.Equal(0, g.Board.WinnerSeat);
        Assert.Equal("YOU WON!!!!", g.Label("scoreText"));
        Assert.Equal("BEN: 10100", g.Label("player1Score"));
        Assert.Equal("ANNA: 1050", g.Label("player2Score"));
        Assert.Equal(1, g.Prefs.GetInt(PrefKeys.OnlineWins, 0));
        Assert.Equal(0, g.Prefs.GetInt(PrefKeys.OnlineLosses, 0));
        Assert.Equal(10100, g.Prefs.GetInt(PrefKeys.OnlineBest, 0));
        // The records panel has its line.
        var menu = HotDiceApp.Create(new GameServices { Preferences = g.Prefs });
        menu.Advance(0.1f);
        Assert.Equal("1", menu.SceneRoot.FindDescendant("onlinewins")!.Require<TextLabel>().Text);
        Assert.Equal("LOST 0 · BEST 10100", menu.SceneRoot.FindDescendant("onlinewinsnote")!.Require<TextLabel>().Text);
        // The online match counts under its own keys only.
        Assert.Equal(0, g.Prefs.GetInt(PrefKeys.Wins, 0));
        Assert.Equal(0, g.Prefs.GetInt(PrefKeys.HighScore2p, 0));
    }

    [Fact]
    public void The_guest_watches_the_host_farkle_and_then_plays()
    {
        var g = new OnlineGame(localSeat: 1);
        Assert.Equal(TablePhase.OtherSidesTurn, g.Phase);
        Assert.False(g.Game.Require("rollbtn").Require<Button>().Interactable);
        // No 1, no 5, no three of a kind, and only two pairs: nothing scores, so the host's turn
        // ends with 0 and the guest may roll.
        g.Line.Thrown(0, 2, 3, 4, 6, 2, 3);
        g.WaitForThrow(6);
        g.Game.Advance(0.2f);
        Assert.Equal(TablePhase.RoundOver, g.Phase);
        Assert.Equal("ANNA: FARKLE!!!", g.Label("roundoverfarkle"));
        g.PanelGone();
        Assert.Equal(["ROUND 1=0"], g.History(0));
        Assert.Equal(TablePhase.ReadyToRoll, g.Phase);
        g.Roll(5, 2, 3, 4, 6, 6);
        Assert.Equal(["roll "], g.Line.Sent);
    }

    [Fact]
    public void A_refused_roll_leaves_the_table_as_it_was_and_the_next_press_is_sent()
    {
        var g = new OnlineGame();
        g.Game.Click("rollbtn");
        g.Game.AdvanceUntil(() => g.Line.Sent.Count == 1, 2, "the roll to be sent");
        // The roll was sent but no dice come back. The board must return to ReadyToRoll by this
        // event alone, or the second press below would send nothing.
        g.Line.Happen(new(RemoteEventKind.Refused, 0, Text: "late or repeated move"));
        g.Game.Advance(0.1f);
        Assert.Equal(TablePhase.ReadyToRoll, g.Phase);
        Assert.Contains("online: move refused: late or repeated move", g.Log.Lines);
        g.Game.Advance(1f);
        g.Roll(1, 5, 2, 3, 4, 6);
        Assert.Equal(["roll ", "roll "], g.Line.Sent);
        Assert.Equal(TablePhase.Choosing, g.Phase);
        Assert.False(g.Board.Stopped);
    }

    // The other seat's moves as they would arrive from a modified game: each is caught by the table's own rules.
    public static TheoryData<string, int[], int[]?, bool> Cheats() => new()
    {
        { "a kept die that scores nothing", [1, 2, 3, 4, 6, 6], [1], false },
        { "a bank under the minimum", [5, 2, 3, 4, 6, 6], [0], true },
        { "a die kept twice", [1, 2, 3, 4, 6, 6], [0, 0], false },
        { "a die that is not on the table", [1, 2, 3, 4, 6, 6], [6], false },
        { "an impossible face", [1, 2, 3, 4, 6, 7], null, false },
        { "too many dice", [1, 2, 3, 4, 6, 6, 1], null, false },
    };

    [Theory]
    [MemberData(nameof(Cheats))]
    public void A_move_of_the_other_seat_that_breaks_the_rules_stops_the_match_for_nobody(string what, int[] dice, int[]? keep, bool bank)
    {
        var g = new OnlineGame(localSeat: 1);
        g.Line.Thrown(0, dice);
        // A throw that is illegal in itself stops the match, so there is no landing to wait for
        // and no keep to send.
        if (keep is not null)
        {
            g.WaitForThrow(dice.Length);
            if (bank) g.Line.Banked(0, keep); else g.Line.RolledOn(0, keep);
        }
        g.Game.AdvanceUntil(() => g.Board.Stopped, 5, what);
        g.Game.Advance(0.5f);
        Assert.Equal(TablePhase.GameOver, g.Phase);
        Assert.Equal("MATCH STOPPED", g.Label("scoreText"));
        Assert.Equal("0", g.Label("totalScore"));
        // A stopped match is neither a win nor a loss, so the sum of both records stays at zero.
        Assert.Equal(0, g.Prefs.GetInt(PrefKeys.OnlineWins, 0) + g.Prefs.GetInt(PrefKeys.OnlineLosses, 0));
    }

    [Fact]
    public void A_name_typed_in_small_letters_stands_in_capitals_on_the_turn_banner_and_the_waiting_line()
    {
        var g = new OnlineGame(local: "Ben", other: "Anna");
        g.Line.Happen(new(RemoteEventKind.Away, 1, Seconds: 15));
        g.Game.Advance(0.1f);
        Assert.Equal("WAITING FOR ANNA… 1:45", g.Label("waitingline"));
        // The capitals belong to the waiting line only; the caption over the history keeps the
        // name as it was typed.
        Assert.Equal("Anna", g.Label("historycaptionp2"));
    }

    [Fact]
    public void The_other_seat_away_shows_the_countdown_and_after_two_minutes_the_win_may_be_claimed()
    {
        var g = new OnlineGame();
        // Seconds is how long the seat has already been away. The wait is 120 seconds, so 15
        // leaves 105, shown as 1:45. Another 60 leave 0:45, and 45 more bring the claim button.
        g.Line.Happen(new(RemoteEventKind.Away, 1, Seconds: 15));
        g.Game.Advance(0.1f);
        Assert.Equal("WAITING FOR ANNA… 1:45", g.Label("waitingline"));
        Assert.False(g.Shown("claimbtn"));
        g.Game.Advance(60f);
        Assert.Equal("WAITING FOR ANNA… 0:45", g.Label("waitingline"));
        g.Game.Advance(45f);
        Assert.True(g.Shown("claimbtn"));
        g.Game.Click("claimbtn");
        Assert.Equal(["claim"], g.Line.Sent);
        // The click only sends the claim. The win is shown and recorded when the line answers with
        // Claimed, whose seat is the winner's.
        g.Line.Happen(new(RemoteEventKind.Claimed, 0));
        g.Game.Advance(0.5f);
        Assert.Equal(TablePhase.GameOver, g.Phase);
        Assert.Equal("YOU WON!!!!", g.Label("scoreText"));
        Assert.Equal(1, g.Prefs.GetInt(PrefKeys.OnlineWins, 0));
        Assert.Equal("", g.Label("waitingline"));
    }

    [Fact]
    public void Back_on_the_line_the_wait_ends_and_no_claim_is_offered()
    {
        var g = new OnlineGame();
        // 119 seconds away and 2 more on the clock pass the limit of 120, so the claim button is
        // up before the other seat returns and has to be taken down again.
        g.Line.Happen(new(RemoteEventKind.Away, 1, Seconds: 119));
        g.Game.Advance(2f);
        Assert.True(g.Shown("claimbtn"));
        g.Line.Happen(new(RemoteEventKind.Back, 1));
        g.Game.Advance(0.1f);
        Assert.False(g.Shown("claimbtn"));
        Assert.Equal("", g.Label("waitingline"));
    }

    [Fact]
    public void A_reaction_goes_as_a_number_and_the_other_seat_s_shows_with_its_name_for_a_while()
    {
        var g = new OnlineGame();
        g.Game.Click("reactluck");
        Assert.Equal(["react 1"], g.Line.Sent);
        Assert.Equal("BEN: GOOD LUCK!", g.Label("reactionline"));
        g.Line.Happen(new(RemoteEventKind.Reacted, 1, Reaction: RemoteReactions.Wow));
        g.Game.Advance(0.1f);
        Assert.Equal("ANNA: WOW!", g.Label("reactionline"));
        // With the tenth of a second before it, the reaction has been up for 3.6 seconds by now
        // and must have cleared itself.
        g.Game.Advance(3.5f);
        Assert.Equal("", g.Label("reactionline"));
    }

    [Theory]
    [InlineData("skipbtn")]
    [InlineData("star5")]
    [InlineData("star2")]
    public void Play_again_through_the_rating_prompt_goes_to_the_menu_never_back_to_the_finished_table(string answer)
    {
        var g = new OnlineGame();
        // A claim granted to this seat ends the match without a die being thrown, which is the
        // short way to the game-over panel.
        g.Line.Happen(new(RemoteEventKind.Claimed, 0));
        g.Game.Advance(1.5f);
        Assert.Equal(TablePhase.GameOver, g.Phase);
        g.Game.Click("playagainbtn");
        g.Game.Advance(1f);
        Assert.True(g.Shown("reviewPanel"), "the rating prompt comes up first");
        // Held before the answer is given, so that leaving can be told by the scene root changing.
        // The scene name alone could not tell a reloaded table from the old one.
        var table = g.Game.SceneRoot;
        g.Game.Click(answer);
        g.Game.AdvanceUntil(() => g.Game.SceneRoot != table, 5, "the table to be left");
        Assert.Equal(SceneNames.MainMenu, g.Game.ActiveSceneName);
    }

    /// <summary>
    /// The frame lengths split the same two seconds into 120 frames, ten, four or a single one. The
    /// outcome must not depend on how many frames pass while the dice land.
    /// </summary>
    [Theory]
    [InlineData(1f / 60)]
    [InlineData(1f / 5)]
    [InlineData(0.5f)]
    [InlineData(2f)]
    public void The_other_seats_throw_come_before_this_seats_farkle_is_judged_waits_for_its_turn(float frame)
    {
        var g = new OnlineGame();
        g.Roll(4, 2, 1, 4, 5, 6);
        g.Select(1, 5);
        g.Roll(1, 4, 3, 3);
        g.Select(1);
        g.Game.Click("rollbtn");
        // Two rolls went out before this one, so a third entry in Sent is the request for the last
        // three dice. The Roll helper would not do here, as it waits for the landing before
        // another throw could be put on the line.
        g.Game.AdvanceUntil(() => g.Line.Sent.Count > 2, 2, "the roll to be sent");
        // The server knows the farkle at once and passes the turn: the other seat's throw is on the line with it.
        g.Line.Thrown(0, 6, 2, 6);
        g.Line.Thrown(1, 1, 2, 3, 4, 6, 6);
        // A frame as long as a stall, then quick frames: the dice land on one with no fixed tick to judge them yet.
        g.Game.Advance(2, frame);
        // Long enough for the farkle panel to close and for Anna's waiting throw to be played
        // after it.
        g.Game.Advance(OnlineGameScript.RoundPanelSeconds + 4, 1f / 144);
        Assert.False(g.Board.Stopped, "the match goes on");
        Assert.Equal(["ROUND 1=0"], g.History(0));
        // Ben's farkle has been written down as 0 and the six dice on the table are Anna's: her
        // throw was held back, neither lost nor taken as a move out of turn.
        using (g.Game.Enter()) Assert.Equal([1, 2, 3, 4, 6, 6], OnlineGameScript.allDiceNums);
        Assert.Equal(1, ((ITableReadout)g.Board).SideOnTurn);
    }
}
