/*
 * Checks how names typed at the two-player start are cleaned, capitalised, shown and remembered.
 * The first two theories call PlayerNames directly on single strings. The rest drive a whole game
 * through Menu, which opens the main menu over a given saved-game store, and StartTwoPlayers,
 * which must follow it because it clicks a menu button and waits for the names panel. Handing one
 * store to two games in turn is what shows that names outlast a game.
 */
using HotDice.Modes.TwoPlayer;
using HotDice.Platform;
using HotDice.Shell;
using HotDice.Shell.Words;

namespace HotDice.Tests.TwoPlayer;

/// <summary>The two-player sides' names: typed on the start, filtered, remembered, standing where P1 and P2 stand.</summary>
public sealed class PlayerNameTests
{
    /// <summary>
    /// Pairs typed text with what is kept, null meaning that nothing readable was left. Length is
    /// counted in characters as read, not in code units: thirteen copies of e plus a combining
    /// accent come back as twelve, accents intact. Halves of a surrogate pair are dropped one by
    /// one, so the A between them survives.
    /// </summary>
    public static TheoryData<string, string?> Hostile => new()
    {
        { "\u202EdlroW", "dlroW" },
        { "\u2066Iso\u2069late", "Isolate" },
        { "A\u0000B\u0007C\u001B[31m", "ABC[31m" },
        { "   Ann \t  Lee  ", "Ann Lee" },
        { "ABCDEFGHIJKLMNOP", "ABCDEFGHIJKL" },
        { string.Concat(Enumerable.Repeat("e\u0301", 13)), string.Concat(Enumerable.Repeat("e\u0301", 12)) },
        { "Zo\u00EB\u200D\u200B\uFEFF", "Zo\u00EB" },
        { "\uD800A\uDC00", "A" },
        { "\U0001F600Bob\U0001F44D", "Bob" },
        { "\n\r\t\u2028\u2029", null },
        { "", null },
        { "Łukasz", "Łukasz" },
        { "山田太郎", "山田太郎" },
        { "Ana-María $5", "Ana-María $5" },
    };

    [Theory]
    [MemberData(nameof(Hostile))]
    public void A_typed_name_keeps_only_what_a_player_can_read(string typed, string? shown) =>
        Assert.Equal(shown, PlayerNames.Clean(typed));

    /// <summary>
    /// The caption's own letters decide, with placeholders left out. Any small letter, as in
    /// "Anna's turn {0}", keeps the name as typed, and so does a caption without capitals, such as
    /// "{0}: {1}".
    /// </summary>
    [Theory]
    [InlineData("{0}'S TURN", "Anna", "ANNA")]
    [InlineData("WAITING FOR {0}… {1}", "Zo\u00EB", "ZO\u00CB")]
    [InlineData("ХОДИТ {0}", "Łukasz", "ŁUKASZ")]
    [InlineData("{0}の番", "Anna", "Anna")]
    [InlineData("{0}: {1}", "Anna", "Anna")]
    [InlineData("Anna's turn {0}", "Ben", "Ben")]
    public void A_name_in_a_caption_takes_the_captions_capitals(string caption, string name, string shown) =>
        Assert.Equal(shown, PlayerNames.AsCaptionWrites(caption, name));

    private static Game Menu(MemorySavedGameStore saved, string language = "en")
    {
        var game = HotDiceApp.Create(new GameServices { SavedGames = saved, ForcedLanguage = language }, loadFirstScene: false);
        game.LoadSceneNow(SceneNames.MainMenu);
        game.Step(Harness.Frame);
        return game;
    }

    private static void StartTwoPlayers(Game game)
    {
        game.Click("versushuman");
        game.Advance(0.5f);
        Assert.True(game.Require("namesPanel").ActiveInHierarchy, "the two-player start asks for names");
    }

    private static string Label(Game game, string name) => game.Require(name).Require<TextLabel>().Text;

    public static TheoryData<string> Codes => [.. Languages.All.Select(l => l.Code)];

    [Theory]
    [MemberData(nameof(Codes))]
    public void Typed_names_stand_for_p1_and_p2_in_the_header_the_history_and_the_turn_line_and_are_remembered(string code)
    {
        var saved = new MemorySavedGameStore();
        var game = Menu(saved, code);
        StartTwoPlayers(game);
        Assert.True(game.Keys.Type("Ann"));
        // Letters that are shortcuts elsewhere type while a name is written.
        Assert.True(game.Keys.Press(Key.M));
        // The key press before this adds no text; this m does, and Backspace takes it off, so the
        // first name is Ann again.
        game.Keys.Type("m");
        game.Keys.Press(Key.Backspace);
        // Down moves on to the second name, and Enter closes the panel with both names taken.
        game.Keys.Press(Key.Down);
        game.Keys.Type("\u202EBob");
        game.Keys.Press(Key.Enter);
        game.Advance(0.2f);
        Assert.False(game.SceneRoot.FindDescendant("namesPanel", activeOnly: false)!.ActiveInHierarchy);
        Assert.Null(game.Keys.Typing);
        // The table's captions are capitals; so are the names in them.
        Assert.Equal(("ANN", "BOB"), (Label(game, "scorecaption"), Label(game, "scorecaptionAI")));
        Assert.Equal(("ANN", "BOB"), (Label(game, "historycaption"), Label(game, "historycaptionp2")));
        var turn = Texts.Get(game, TextKey.P1sTurn);
        // The expected line is built from the language's own text, so the test holds for each
        // language: the name goes in as capitals only where the whole line equals its upper-case
        // form.
        Assert.Equal(turn.Replace(Texts.Get(game, TextKey.P1), turn == turn.ToUpperInvariant() ? "ANN" : "Ann", StringComparison.Ordinal), Label(game, "turnlabel"));
        using (game.Enter())
        {
            var board = game.Require("dices").Require<TwoPlayerGameScript>();
            // Folding ANN to Ann lets one check serve texts in capitals and texts in mixed case.
            Assert.Contains("Ann", board.Named(TextKey.P1Farkle, 0).Replace("ANN", "Ann", StringComparison.Ordinal), StringComparison.Ordinal);
            Assert.DoesNotContain(Texts.Get(game, TextKey.P2), board.Named(TextKey.P2Won, 1), StringComparison.Ordinal);
        }

        // A new start offers the names it remembered.
        var again = Menu(saved, code);
        StartTwoPlayers(again);
        // The side's own text stays in front of the remembered name, two spaces apart.
        Assert.StartsWith(Texts.Get(again, TextKey.P1) + "  Ann", again.Require("name1").RequireChild("caption").Require<TextLabel>().Text, StringComparison.Ordinal);
        Assert.Contains("Bob", again.Require("name2").RequireChild("caption").Require<TextLabel>().Text, StringComparison.Ordinal);
    }

    [Fact]
    public void With_no_name_typed_the_sides_keep_their_texts_exactly()
    {
        // A fresh store has no remembered names, so pressing play at once leaves both sides
        // unnamed.
        var game = Menu(new MemorySavedGameStore());
        StartTwoPlayers(game);
        game.Click("playbtn");
        game.Advance(0.2f);
        Assert.Equal(("P1", "P2", "P1'S TURN"), (Label(game, "scorecaption"), Label(game, "historycaptionp2"), Label(game, "turnlabel")));
        using (game.Enter()) Assert.Equal("P1 Farkle", game.Require("dices").Require<TwoPlayerGameScript>().Named(TextKey.P1Farkle, 0));
    }
}
