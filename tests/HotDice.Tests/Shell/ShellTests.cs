/*
 * Checks what surrounds the dice table: sound switches, dice skins, face names, the draws behind a
 * throw, the rating prompt, separation between games and the parsing of scripted throws. Many
 * tests build a SingleGame, press controls by name and then read the board, the recorded sounds or
 * the stored values. Where a stored preference matters it is set before the game is built, so the
 * scene starts from it. Static members such as SoundManagerScript.Instance answer for the game
 * that has been entered, so they are reached inside game.Enter(). Presses take effect over game
 * time, which is why Advance often comes before the checks.
 */
using HotDice.Modes.Single;
using HotDice.Platform;
using HotDice.Scenes;
using HotDice.Shell;
using HotDice.Tests.Single;

namespace HotDice.Tests.Shell;

public class SoundManagerTests
{
    /// <summary>
    /// Instance depends on the entered game, so it is looked up inside Enter; the reference it
    /// gives stays usable after the scope ends.
    /// </summary>
    private static SoundManagerScript Manager(Game game) { using (game.Enter()) return SoundManagerScript.Instance!; }

    [Fact]
    public void A_fresh_install_has_music_and_effects_on_and_writes_nothing()
    {
        var g = new SingleGame();
        var m = Manager(g.Game);
        Assert.True(m.musicEnabled);
        Assert.True(m.sfxEnabled);
        Assert.Equal(0.7f, m.audioSource.Volume);
        Assert.Equal(0.7f, m.audioSource2!.Volume);
        Assert.True(m.audioSource2.IsPlaying, "the music starts with the sound manager");
        // The defaults come from the missing keys alone: starting up must not store them.
        Assert.Empty(g.Prefs.Writes);
        Assert.Equal("music_on", Ui.IconOf(g.Board.musicbtn).Sprite!.Name);
    }

    [Fact]
    public void Toggling_music_twice_writes_off_then_on_and_follows_with_the_volume()
    {
        var g = new SingleGame();
        var m = Manager(g.Game);
        g.Press("musicbtn");
        Assert.Equal(0f, m.audioSource2!.Volume);
        Assert.Equal("music_off", Ui.IconOf(g.Board.musicbtn).Sprite!.Name);
        g.Press("musicbtn");
        Assert.Equal(0.7f, m.audioSource2.Volume);
        // The whole list is compared in order, so each press must write exactly once and nothing
        // else may be written in between.
        Assert.Equal([(PrefKeys.Bgm, 0), (PrefKeys.Bgm, 1)], g.Prefs.Writes);
    }

    [Fact]
    public void Muted_effects_still_play_silently_and_sound_again_when_switched_on()
    {
        var g = new SingleGame();
        g.Press("sfxbtn");
        g.Roll(1, 2, 3, 4, 6, 6);
        var roll = g.Audio.OneShots.Last(s => s.Clip.Name == "diceroll");
        // Muting sets the volume to zero but does not skip the sound: the clip is still recorded,
        // with loudness 0. Code that dropped the call while muted would make Last throw here.
        Assert.Equal(0f, roll.Loudness);
        g.Press("sfxbtn");
        g.Select(1);
        var select = g.Audio.OneShots.Last(s => s.Clip.Name == "diceselect");
        // The clip's factor 0.3 times the manager's restored volume 0.7 gives 0.21, compared to
        // five decimals because it is a float product.
        Assert.Equal(0.3f * 0.7f, select.Loudness, 5);
    }

    [Theory]
    [InlineData(2, false)]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void A_stored_switch_is_on_only_when_it_is_one(int stored, bool on)
    {
        // Only 1 means on, so a stored 2 reads as off just as 0 does. The press that follows in
        // the off cases must replace the stray value with 1, not toggle it arithmetically.
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(PrefKeys.Sfx, stored);
        var g = new SingleGame(prefs: prefs);
        var m = Manager(g.Game);
        Assert.Equal(on, m.sfxEnabled);
        Assert.Equal(on ? "sfx_on" : "sfx_off", Ui.IconOf(g.Board.sfxbtn).Sprite!.Name);
        if (on) return;
        g.Press("sfxbtn");
        Assert.Equal(1, prefs.GetInt(PrefKeys.Sfx));
        Assert.Equal(0.7f, m.audioSource.Volume);
    }

    [Fact]
    public void Reloading_a_scene_keeps_the_first_managers_and_their_state()
    {
        var g = new SingleGame();
        var sound = Manager(g.Game);
        g.Press("musicbtn");
        // The scene is reloaded under its own name, so its managers are set up a second time; the
        // music switched off just before shows whether the old state survived.
        g.Game.LoadScene(SceneNames.Game);
        g.Game.Advance(0.1f);
        Assert.Same(sound, Manager(g.Game));
        Assert.False(sound.musicEnabled);
        // A second set of managers left behind by the reload would raise this count; the next
        // check pins the sound manager in particular to one.
        Assert.Equal(4, g.Game.PersistentRoot.Children.Count);
        Assert.Single(g.Game.PersistentRoot.Children, c => c.Get<SoundManagerScript>() is not null);
    }
}

public class DiceSkinTests
{
    /// <summary>
    /// Skin 0 uses the bare name "dice1", while a later skin puts its number plus one first: skin 2
    /// gives "dice3 1". The indexes 99 and -1 lie outside the table at either end and fall back to
    /// skin 0.
    /// </summary>
    [Theory]
    [InlineData(0, "dice1")]
    [InlineData(2, "dice3 1")]
    [InlineData(99, "dice1")]
    [InlineData(-1, "dice1")]
    public void Boards_and_dice_use_the_stored_skin_or_the_first_when_it_is_not_in_the_table(int stored, string faceOfOne)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(PrefKeys.SelectedDice, stored);
        var g = new SingleGame(prefs: prefs);
        Assert.Equal(faceOfOne, g.Board.diceNumFaces[0].Name);
        g.Roll(1, 5, 2, 3, 4, 6);
        // Faces are stored from index 0, so a die showing 5 must hold the very sprite at index 4.
        // The throw contains each value once, which covers all six faces of the skin.
        Assert.All(g.Board.dices, d => Assert.Same(g.Board.diceNumFaces[d.Require<HotDice.Modes.Single.Dice>().diceNum - 1], d.Require<Image>().Sprite));
        g.Select(1);
        Assert.Equal(faceOfOne, g.RowFaces(1)[0]);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void A_non_scoring_die_is_marked_in_every_skin(int skin)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(PrefKeys.SelectedDice, skin);
        var g = new SingleGame(prefs: prefs);
        g.Roll(3, 5, 2, 2, 4, 6);
        // The 5 scores by itself and the lone 3 does not, so just one of the two cells may carry a
        // mark. It is cell 1 that gets the child, although the 5 was tapped first.
        g.SelectAll(5, 3);
        Assert.Single(g.Game.Require("row1cell1").Children);
        Assert.Empty(g.Game.Require("row1cell2").Children);
    }
}

public class FaceNameTests
{
    /// <summary>
    /// In the two-number form the first number is the skin plus one and the second the value: skin
    /// 3 with value 3 is "dice4 3", and skin 10 needs "dice11". The bare form "dice3" is accepted
    /// for skin 3 as well, but "dice 3" with no skin number is refused.
    /// </summary>
    [Theory]
    [InlineData("dice3", 3, 3, true)]
    [InlineData("dice4 3", 3, 3, true)]
    [InlineData("dice2 3", 3, 3, false)]
    [InlineData("dice4 3", 3, 4, false)]
    [InlineData("dice12 5", 10, 5, false)]
    [InlineData("dice11 5", 10, 5, true)]
    [InlineData("dice 3", 3, 3, false)]
    [InlineData("star", 0, 1, false)]
    public void A_face_is_recognised_by_either_name_form(string name, int skin, int value, bool shows) =>
        Assert.Equal(shows, HotDice.Table.FaceNames.Shows(name, skin, value));
}

public class DieTests
{
    /// <summary>Remembers the ranges asked for, answering 0.</summary>
    private sealed class RangeSpy : IRandomSource
    {
        public List<int> Ranges { get; } = [];
        /// <summary>
        /// Only the exclusive upper bound is kept, so the checks on Ranges say nothing about the
        /// lower one.
        /// </summary>
        public int Range(int minInclusive, int maxExclusive) { Ranges.Add(maxExclusive); return 0; }
    }

    /// <summary>
    /// The expected number is the exclusive upper bound of each draw. The switch lies exactly at
    /// 500: 499 still draws below 14, 500 already draws below 6.
    /// </summary>
    [Theory]
    [InlineData(499, 14)]
    [InlineData(500, 6)]
    [InlineData(0, 14)]
    public void The_roll_favours_ones_and_fives_while_the_round_is_below_500(int roundScore, int range)
    {
        // Two separate spies tell the draws that decide the faces from those that only animate
        // them; with one shared source the counts could not be checked apart.
        var spy = new RangeSpy();
        var flicker = new RangeSpy();
        var game = HotDiceApp.Create(new GameServices { Random = spy, CosmeticRandom = flicker }, loadFirstScene: false);
        game.LoadSceneNow(SceneNames.Game);
        game.Step(Harness.Frame);
        using (game.Enter())
        {
            // The round score must be in place before the throw, since it picks the range.
            // ActualRollDice is called directly, which leaves out the roll button and its delay.
            DiceRoll.roundScore = roundScore;
            game.Require("dices").Require<DiceRoll>().ActualRollDice();
        }
        // The flicker is spread over time, so the draws can be counted only once it has run: six
        // dice times ten faces make 60.
        game.Advance(0.6f);
        // The face each die lands on is the game's draw; the ten it flickers through are cosmetic.
        Assert.Equal(6, spy.Ranges.Count);
        Assert.Equal(60, flicker.Ranges.Count);
        Assert.All(spy.Ranges.Concat(flicker.Ranges), r => Assert.Equal(range, r));
    }

    [Fact]
    public void A_die_already_set_aside_ignores_another_tap()
    {
        var g = new SingleGame();
        g.Roll(1, 2, 3, 4, 6, 6);
        var die = g.Board.dices.First(d => d.Require<HotDice.Modes.Single.Dice>().diceNum == 1);
        g.Game.Click(die);
        int sounds = g.Audio.OneShots.Count;
        g.Game.Click(die);
        // An ignored tap leaves no trace: no new sound, no second 1 in the selection, and the die
        // stays fully transparent.
        Assert.Equal(sounds, g.Audio.OneShots.Count);
        Assert.Equal([1], g.State.selectedDiceNums);
        Assert.Equal(0f, die.Require<Image>().Color.A);
    }
}

public class RatingPromptTests
{
    [Fact]
    public void Leaving_game_over_before_rating_opens_the_prompt_and_a_star_records_it()
    {
        var g = new SingleGame();
        // These two banked rounds are enough to end the game, as the check on the game over panel
        // confirms.
        g.BankRound([1, 1, 1, 1, 1, 1], [1, 1, 1, 1, 1, 1]);
        g.BankRound([1, 1, 1, 1, 2, 3], [1, 1, 1, 1]);
        Assert.True(g.Board.gameOverPanel.ActiveInHierarchy);
        // With no rating stored, home does not leave at once: it swaps the game over panel for the
        // review panel and the scene stays. The star then stores the rating and completes the trip
        // to the main menu.
        g.Press("homebtn");
        g.Game.Advance(0.5f);
        Assert.False(g.Board.gameOverPanel.ActiveSelf);
        Assert.True(g.Board.reviewPanel.ActiveInHierarchy);
        Assert.Equal(SceneNames.Game, g.Game.ActiveSceneName);

        g.Press("star5");
        Assert.Equal(PrefKeys.Rated, g.Prefs.GetInt(PrefKeys.ShowReviewBox));
        Assert.Equal(["Please Rate Us on PlayStore!"], ((ToastBoard)g.Game.Toasts).Messages);
        g.Game.Advance(0.1f);
        Assert.Equal(SceneNames.MainMenu, g.Game.ActiveSceneName);
    }

    [Fact]
    public void After_rating_the_game_over_buttons_load_their_scene_and_an_interstitial_is_asked_for()
    {
        var prefs = new MemoryPreferenceStore();
        // With the rating already stored, the buttons on the game over panel skip the review panel
        // and load their scene.
        prefs.SetInt(PrefKeys.ShowReviewBox, PrefKeys.Rated);
        var g = new SingleGame(prefs: prefs);
        g.BankRound([1, 1, 1, 1, 1, 1], [1, 1, 1, 1, 1, 1]);
        g.BankRound([1, 1, 1, 1, 2, 3], [1, 1, 1, 1]);
        // The log line proves that an interstitial was requested. As none was ready, the game must
        // go on at normal speed with the panel fully visible, which the next two checks cover.
        Assert.Contains("ads: no interstitial ready", g.Log.Lines);
        Assert.Equal(1f, g.Game.Clock.TimeScale);
        Assert.Equal(1f, g.Board.gameOverPanel.Require<AlphaGroup>().Alpha);
        g.Press("playagainbtn");
        g.Game.Advance(0.1f);
        Assert.Equal(SceneNames.Game, g.Game.ActiveSceneName);
        Assert.Equal(0, g.Board.score);
        Assert.Empty(g.History());
    }
}

public class IndependenceTests
{
    [Fact]
    public void Two_games_in_one_process_share_nothing()
    {
        var a = new SingleGame();
        var b = new SingleGame();
        a.Roll(1, 5, 2, 3, 4, 6);
        b.Roll(2, 2, 3, 4, 6, 1);
        // A 1 and a 5 are worth 100 + 50 = 150 in the first game; the second has its own throw and
        // must still show 0.
        a.SelectAll(1, 5);
        b.Press("musicbtn");
        Assert.Equal([1, 5], a.State.selectedDiceNums);
        Assert.Empty(b.State.selectedDiceNums);
        Assert.Equal("150", a.Label("currentRoundScore"));
        Assert.Equal("0", b.Label("currentRoundScore"));
        using (a.Game.Enter()) Assert.True(SoundManagerScript.Instance!.musicEnabled);
        using (b.Game.Enter()) Assert.False(SoundManagerScript.Instance!.musicEnabled);
        Assert.NotSame(a.State, b.State);
    }

    [Fact]
    public void Games_on_parallel_threads_play_the_same_as_alone()
    {
        // Plays 20 turns by a fixed rule: roll, go to the next round if the round panel opened,
        // otherwise set aside the first visible 1 or 5. The rule looks only at the game's own
        // state, so equal seeds must give equal lists; being a static local function, it cannot
        // capture anything shared.
        static int[] Play(int seed)
        {
            var game = HotDiceApp.Create(new GameServices { Random = new SeededRandom(seed) }, loadFirstScene: false);
            game.LoadSceneNow(SceneNames.Game);
            game.Step(Harness.Frame);
            var board = game.Require("dices").Require<DiceRoll>();
            var landed = new List<int>();
            for (int i = 0; i < 20; i++)
            {
                game.Click(game.Require("rollbtn"));
                game.Advance(1.2f);
                using (game.Enter()) landed.AddRange(DiceRoll.allDiceNums);
                if (board.roundpanel.ActiveSelf) { game.Click(game.Require("nextroundbtn")); game.Advance(0.5f); continue; }
                // A throw may score without a 1 or 5, for example with three 2s; then nothing is
                // tapped and the loop simply goes on.
                var scoring = board.dices.FirstOrDefault(d => d.ActiveInHierarchy && d.Require<HotDice.Modes.Single.Dice>().diceNum is 1 or 5);
                if (scoring is not null) { game.Click(scoring); game.Advance(0.1f); }
            }
            return [.. landed];
        }

        var alone = Enumerable.Range(1, 6).Select(Play).ToArray();
        var together = new int[6][];
        // Index i plays seed i + 1, matching the seeds 1 to 6 used alone. Each run writes only its
        // own slot, so no lock is needed and the order of finishing does not matter.
        Parallel.For(0, 6, i => together[i] = Play(i + 1));
        Assert.Equal(alone, together);
    }
}

public class RollScriptTests
{
    /// <summary>
    /// Commas separate throws and spaces around a group are dropped. Only the number of dice per
    /// throw is compared, not their values.
    /// </summary>
    [Theory]
    [InlineData("111111,1113", new[] { 6, 4 })]
    [InlineData(" 5 , 66 ", new[] { 1, 2 })]
    public void Throws_are_read_as_groups_of_digits(string text, int[] sizes) =>
        Assert.Equal(sizes, HotDice.Table.RollScript.Parse(text).Select(t => t.Length));

    /// <summary>
    /// The rows cover a face above 6, a letter, seven dice in one throw, blank text, and an empty
    /// group in the middle, at the end or at the start. An empty group is an error and is not
    /// skipped.
    /// </summary>
    [Theory]
    [InlineData("1117")]
    [InlineData("12a")]
    [InlineData("1234561")]
    [InlineData("")]
    [InlineData(" ")]
    [InlineData(",")]
    [InlineData("1,,2")]
    [InlineData("111111,")]
    [InlineData(",5")]
    public void Anything_but_one_to_six_dice_of_one_to_six_is_refused(string text) =>
        Assert.Throws<FormatException>(() => HotDice.Table.RollScript.Parse(text));
}
