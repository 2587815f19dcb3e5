using HotDice.Modes.Single;
using HotDice.Modes.TwoPlayer;
using HotDice.Modes.Versus;
using HotDice.Platform;
using HotDice.Shell;
using HotDice.Table;

namespace HotDice.Tests.Shell;

/// <summary>
/// Records and counts written while another window on the same file wrote since this one last looked: the
/// boards raise and count on what is stored, never on their own old copy.
/// </summary>
public class RecordsBetweenWindowsTests
{
    /// <summary>
    /// A store whose reads come from this window's copy, while the one-step writes work on the file, where
    /// another window's writes land (<see cref="OtherWindowWrites"/>). The copy follows the file after each write.
    /// </summary>
    private sealed class SharedFileStand : IPreferenceStore
    {
        private readonly Dictionary<string, int> _copy = new(StringComparer.Ordinal);
        public MemoryPreferenceStore File { get; } = new();

        public void OtherWindowWrites(string key, int value) => File.SetInt(key, value);

        public int GetInt(string key, int defaultValue = 0) => _copy.TryGetValue(key, out var v) ? v : defaultValue;
        public bool HasKey(string key) => _copy.ContainsKey(key);

        public void SetInt(string key, int value)
        {
            File.SetInt(key, value);
            Follow();
        }

        public bool SetMax(string key, int value)
        {
            bool raised = File.SetMax(key, value);
            Follow();
            return raised;
        }

        public int Increment(string key, int delta = 1)
        {
            int now = File.Increment(key, delta);
            Follow();
            return now;
        }

        private void Follow()
        {
            foreach (var (k, v) in File.Values) _copy[k] = v;
        }
    }

    /// <summary>The board of a scene on a game whose preferences are <paramref name="prefs"/>.</summary>
    private static (Game Game, TBoard Board) Open<TBoard>(string scene, IPreferenceStore prefs) where TBoard : TableBoard<TBoard>
    {
        var game = HotDiceApp.Create(new GameServices { Preferences = prefs, Random = new ScriptedRandom() }, loadFirstScene: false);
        game.LoadSceneNow(scene);
        game.Step(Harness.Frame);
        return (game, game.Require("dices").Require<TBoard>());
    }

    [Theory]
    // This window's copy says 10300; the other window has since stored 12750.
    [InlineData(10300, 12750, 11050, 12750, false)]
    [InlineData(10300, 12750, 13000, 13000, true)]
    [InlineData(0, 10200, 10100, 10200, false)]
    public void The_single_player_record_is_raised_over_the_stored_one(int seen, int stored, int final, int after, bool record)
    {
        var prefs = new SharedFileStand();
        prefs.SetInt(PrefKeys.HighScore, seen);
        prefs.OtherWindowWrites(PrefKeys.HighScore, stored);
        var (game, board) = Open<DiceRoll>(SceneNames.Game, prefs);
        board.score = final;
        using (game.Enter()) board.SaveHighScore();
        Assert.Equal(after, prefs.File.GetInt(PrefKeys.HighScore));
        Assert.Equal(after, prefs.GetInt(PrefKeys.HighScore));
        Assert.Equal(record ? "NEW HIGH SCORE!" : "", board.highscoremade.Text);
    }

    [Theory]
    [InlineData(9000, 12000, 10050, 12000, false)]
    [InlineData(9000, 10000, 10300, 10300, true)]
    public void The_two_player_record_is_raised_over_the_stored_one(int seen, int stored, int best, int after, bool record)
    {
        var prefs = new SharedFileStand();
        prefs.SetInt(PrefKeys.HighScore2p, seen);
        prefs.OtherWindowWrites(PrefKeys.HighScore2p, stored);
        var (game, board) = Open<TwoPlayerGameScript>(SceneNames.TwoPlayerGame, prefs);
        (board.score, board.scoreAI) = (best, 3000);
        using (game.Enter()) board.ShowGameOverBox();
        Assert.Equal(after, prefs.File.GetInt(PrefKeys.HighScore2p));
        Assert.Equal(record ? "NEW HIGH SCORE!" : "", board.highscoremade.Text);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_versus_result_is_added_to_the_stored_count(bool humanWins)
    {
        var prefs = new SharedFileStand();
        // A record out of reach: the game over has nothing to write before the count.
        prefs.SetInt(PrefKeys.HighScore, 20000);
        prefs.SetInt(PrefKeys.Wins, 2);
        prefs.SetInt(PrefKeys.Losses, 3);
        // The other window finished a match of each since this one looked.
        prefs.OtherWindowWrites(PrefKeys.Wins, 3);
        prefs.OtherWindowWrites(PrefKeys.Losses, 4);
        var (game, board) = Open<VsAiScript>(SceneNames.AiGame, prefs);
        (board.score, board.scoreAI) = humanWins ? (10000, 4000) : (4000, 10000);
        using (game.Enter()) board.ShowGameOverBox();
        Assert.Equal((humanWins ? 4 : 3, humanWins ? 4 : 5), (prefs.File.GetInt(PrefKeys.Wins), prefs.File.GetInt(PrefKeys.Losses)));
        Assert.Equal(prefs.File.GetInt(PrefKeys.Wins), prefs.GetInt(PrefKeys.Wins));
    }

    [Theory]
    [InlineData("max 500", 500, true)]
    [InlineData("max 500, max 400", 500, false)]
    [InlineData("max 0", 0, false)]
    [InlineData("max -50", 0, false)]
    [InlineData("add 1, add 1, add 3", 5, true)]
    [InlineData("set 7, add 2", 9, true)]
    [InlineData("set 900, max 800", 900, false)]
    public void The_memory_store_raises_and_counts_like_the_file(string changes, int value, bool lastChanged)
    {
        var store = new MemoryPreferenceStore();
        bool changed = false;
        foreach (var change in changes.Split(", "))
        {
            var (op, n) = (change.Split(' ')[0], int.Parse(change.Split(' ')[1], System.Globalization.CultureInfo.InvariantCulture));
            int before = store.GetInt("k");
            changed = op switch
            {
                "max" => store.SetMax("k", n),
                "add" => store.Increment("k", n) != before,
                _ => Set(store, n, before),
            };
        }
        Assert.Equal((value, lastChanged), (store.GetInt("k"), changed));
        Assert.Equal(value != 0, store.HasKey("k"));

        static bool Set(MemoryPreferenceStore s, int n, int before)
        {
            s.SetInt("k", n);
            return n != before;
        }
    }
}
