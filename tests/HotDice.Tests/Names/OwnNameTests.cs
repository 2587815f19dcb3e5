/*
 * Takes a game from the menu through the name entry to the board and checks what the typed name
 * becomes. The helpers run in a fixed order: Menu builds the game, Start clicks a mode and waits
 * for the entry panel, the test types, and Play confirms with Enter. The saved-game store is the
 * only thing carried from one game to the next, so building a second game over the same store acts
 * as a restart.
 */
using HotDice.Platform;
using HotDice.Shell;
using HotDice.Shell.Words;
using HotDice.Table;

namespace HotDice.Tests.Names;

/// <summary>The single player's and the versus human's name: typed on the start, filtered, remembered, standing for "YOU" and "HUMAN".</summary>
public sealed class OwnNameTests
{
    /// <summary>
    /// English is forced by default because the tests compare captions word for word. The single
    /// step lets the menu start before anything is clicked.
    /// </summary>
    private static Game Menu(MemorySavedGameStore saved, string language = "en")
    {
        var game = HotDiceApp.Create(new GameServices { SavedGames = saved, ForcedLanguage = language }, loadFirstScene: false);
        game.LoadSceneNow(SceneNames.MainMenu);
        game.Step(Harness.Frame);
        return game;
    }

    private static void Start(Game game, string mode)
    {
        game.Click(mode);
        game.Advance(0.5f);
        Assert.True(game.Require("ownNamePanel").ActiveInHierarchy, "the start asks for the name");
    }

    private static string Label(Game game, string name) => game.Require(name).Require<TextLabel>().Text;

    /// <summary>
    /// Unlike Label, this also searches inactive objects and gives null when there is no such
    /// label, so text on a hidden page can be read.
    /// </summary>
    private static string? Text(Game game, string name) =>
        game.SceneRoot.FindDescendant(name, activeOnly: false)?.Get<TextLabel>()?.Text;

    private static void Play(Game game)
    {
        game.Keys.Press(Key.Enter);
        game.Advance(0.2f);
        Assert.False(game.SceneRoot.FindDescendant("ownNamePanel", activeOnly: false)!.ActiveInHierarchy);
        // Typing must end with the panel, or later keys would go on into the name instead of
        // acting as shortcuts.
        Assert.Null(game.Keys.Typing);
    }

    /// <summary>
    /// The third value is the name as the board shows it, in capitals, or null when nothing is left
    /// and the board keeps its own word. Direction marks, control and zero-width characters and
    /// emoji are dropped, runs of blanks become one space, and sixteen letters are cut to twelve.
    /// Only the escape character itself goes, so "[31m" stays as plain text.
    /// </summary>
    public static TheoryData<string, string, string?> Typed => new()
    {
        { "singleplayer", "Ann", "ANN" },
        { "versusai", "Ann", "ANN" },
        { "versusai", "\u202EdlroW", "DLROW" },
        { "singleplayer", "\u2066Iso\u2069late", "ISOLATE" },
        { "versusai", "A\u0000B\u0007C\u001B[31m", "ABC[31M" },
        { "singleplayer", "   Ann \t  Lee  ", "ANN LEE" },
        { "versusai", "ABCDEFGHIJKLMNOP", "ABCDEFGHIJKL" },
        { "singleplayer", "\U0001F600Bob\U0001F44D", "BOB" },
        { "versusai", "Zo\u00EB\u200D\u200B\uFEFF", "ZO\u00CB" },
        { "singleplayer", "山田太郎", "山田太郎" },
        { "versusai", "\n\r\t\u2028\u2029", null },
        { "singleplayer", "", null },
    };

    [Theory]
    [MemberData(nameof(Typed))]
    public void A_typed_name_is_filtered_and_stands_where_the_board_names_the_person(string mode, string typed, string? shown)
    {
        var saved = new MemorySavedGameStore();
        var game = Menu(saved);
        Start(game, mode);
        // Letters that are shortcuts elsewhere type while the name is written.
        game.Keys.Press(Key.M);
        game.Keys.Type(typed);
        Play(game);
        bool versus = mode == "versusai";
        // The word replaced depends on the place: the score caption falls back to YOUR SCORE in
        // single player, while the statistics say YOU in both modes.
        var own = versus ? "YOU" : "YOUR SCORE";
        Assert.Equal(shown ?? own, Label(game, "scorecaption"));
        Assert.Equal(shown ?? "YOU", Text(game, "statsside0"));
        if (versus)
        {
            Assert.Equal(shown ?? "YOU", Label(game, "youcaption"));
            using (game.Enter())
            {
                var board = game.Require("dices").Require<Modes.Versus.VsAiScript>();
                Assert.Equal(shown ?? "HUMAN", board.OwnNamed(TextKey.Human));
                // The second key names the word to replace inside the longer text, so HUMAN
                // FARKLE!!! becomes ANN FARKLE!!! and the rest stays.
                Assert.Equal((shown ?? "HUMAN") + " FARKLE!!!", board.OwnNamed(TextKey.HumanFarkle, TextKey.Human));
            }
        }
        // The slot holds the cleaned name and a line break, in the case it was typed: "Ann" is
        // stored although the board shows ANN. A name with nothing left makes no slot.
        Assert.Equal(shown is null ? null : PlayerNames.Clean(typed) + "\n", saved.Slots.GetValueOrDefault(PlayerNames.OwnSlot));
    }

    [Theory]
    [InlineData("singleplayer", "versusai")]
    [InlineData("versusai", "singleplayer")]
    public void The_name_is_remembered_and_offered_again_in_either_mode(string first, string then)
    {
        var saved = new MemorySavedGameStore();
        var game = Menu(saved);
        Start(game, first);
        game.Keys.Type("Ann");
        Play(game);

        var again = Menu(saved);
        Start(again, then);
        // The entry starts out with the stored name, followed by the underscore that marks the
        // typing position.
        Assert.Equal(Texts.Get(again, TextKey.You) + "  Ann_", Label(again, "ownnamecaption"));
        // A name already shown is still shown behind the entry, and PLAY keeps it.
        Assert.Equal("ANN", Text(again, "scorecaption"));
        Play(again);
        Assert.Equal("ANN", Label(again, "scorecaption"));

        // Erased to nothing, the board's own words come back and nothing is kept.
        var third = Menu(saved);
        Start(third, first);
        // Three presses erase the three letters of the remembered "Ann". Confirming the empty
        // entry must then delete the slot, not store an empty name.
        for (int i = 0; i < 3; i++) third.Keys.Press(Key.Backspace);
        Play(third);
        Assert.Equal(first == "versusai" ? "YOU" : "YOUR SCORE", Label(third, "scorecaption"));
        Assert.False(saved.Slots.ContainsKey(PlayerNames.OwnSlot));
    }

    [Theory]
    [InlineData("singleplayer")]
    [InlineData("versusai")]
    public void The_table_waits_while_the_name_is_typed(string mode)
    {
        var game = Menu(new MemorySavedGameStore());
        Start(game, mode);
        // Each board class has its own static flag and only one of the boards is loaded, so either
        // may be the one that is set. After Play both must be clear.
        using (game.Enter()) Assert.True(Modes.Single.DiceRoll.tableHeld || Modes.Versus.VsAiScript.tableHeld);
        // Neither a Space, which counts as typing here, nor a tap on the canvas may close the
        // entry or release the table; only the confirmation in Play does.
        game.Keys.Press(Key.Space);
        game.ClickAt(new System.Numerics.Vector2(270, 1750));
        game.Advance(1f);
        Assert.True(game.Require("ownNamePanel").ActiveInHierarchy);
        Play(game);
        using (game.Enter()) Assert.False(Modes.Single.DiceRoll.tableHeld || Modes.Versus.VsAiScript.tableHeld);
    }

    [Theory]
    [InlineData(SceneNames.Game)]
    [InlineData(SceneNames.AiGame)]
    public void A_board_opened_without_the_menu_asks_nothing(string scene)
    {
        // The board is loaded directly, without a start chosen in the menu. The panel is still
        // part of the scene but must stay inactive, and no typing may begin.
        var game = HotDiceApp.Create(new GameServices(), loadFirstScene: false);
        game.LoadSceneNow(scene);
        game.Advance(0.5f);
        Assert.False(game.SceneRoot.FindDescendant("ownNamePanel", activeOnly: false)!.ActiveInHierarchy);
        Assert.Null(game.Keys.Typing);
    }
}
