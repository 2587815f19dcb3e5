/*
 * Drives the ad manager through whole games with a scripted ad SDK, which records the calls made
 * to it and raises its events when a test tells it to. A test usually brings the game to a state,
 * clears the recorded calls, fires an event and steps the game. The step is needed because events
 * are queued for the game's thread and take effect on the next frame. Reload delays, freezing and
 * toasts are then read from the virtual clock, the recorded calls and the toast board, so no test
 * waits in real time. Later tests replace the full game with a bare scene holding a counting
 * board.
 */
using HotDice.Modes.Single;
using HotDice.Platform;
using HotDice.Scenes;
using HotDice.Shell;
using HotDice.Tests.Single;

namespace HotDice.Tests.Shell;

/// <summary>A board stand-in for scenes that have no real board here: it counts the undos it is asked for.</summary>
public sealed class CountingBoard : Controller, IUnFarkleBoard
{
    /// <summary>
    /// Decides the answer of UnFarkle; a test sets it to false for a board with no farkle on show.
    /// </summary>
    public bool farkle = true;
    public int undone;
    /// <summary>
    /// Refuses without counting when no farkle is on show. A granted undo leaves the flag set, so a
    /// reward handled twice would show as 2 in the count.
    /// </summary>
    public bool UnFarkle()
    {
        if (!farkle) return false;
        undone++;
        return true;
    }
}

/// <summary>The ad manager against a scripted SDK, on the virtual clock.</summary>
public class AdManagerTests
{
    /// <summary>
    /// A store marked as rated keeps the rating prompt out of the way, so that the game over itself
    /// asks for the interstitial. Without the mark the game over shows none.
    /// </summary>
    private static SingleGame NewGame(ScriptedAdSdk sdk, bool rated = false, RuntimePlatform platform = RuntimePlatform.Desktop)
    {
        var prefs = new MemoryPreferenceStore();
        if (rated) prefs.SetInt(PrefKeys.ShowReviewBox, PrefKeys.Rated);
        return new SingleGame(prefs: prefs, ads: sdk, platform: platform);
    }

    /// <summary>
    /// Instance is static, so it is read inside the game's Enter scope. The result is taken as not
    /// null, so a scene with a manager must have been loaded first.
    /// </summary>
    private static AdManagerScript Manager(Game game)
    {
        using (game.Enter()) return AdManagerScript.Instance!;
    }

    private static string[] Toasts(Game game) => [.. ((ToastBoard)game.Toasts).Messages];

    /// <summary>Plays to 10000: a six-1 throw, then four 1s; the game-over panel opens on the last next-round.</summary>
    private static void PlayToGameOver(SingleGame g)
    {
        // The first throw uses all six dice. The last round is then played step by step and ends
        // on the button press, so a caller can look at the clock and the fade right after it.
        g.BankRound([1, 1, 1, 1, 1, 1], [1, 1, 1, 1, 1, 1]);
        g.Roll(1, 1, 1, 1, 2, 3);
        g.SelectAll(1, 1, 1, 1);
        g.Collect();
        g.Press("nextroundbtn");
    }

    [Fact]
    public void Start_up_validates_initialises_with_the_key_and_the_completed_event_loads_banner_then_interstitial()
    {
        var sdk = new ScriptedAdSdk();
        var g = NewGame(sdk);
        // The board's own start has already asked for an interstitial here, before the SDK reports
        // that it is initialised.
        Assert.Equal(["ValidateIntegration", "Init:", "LoadInterstitial"], sdk.Calls);
        Assert.Equal(["ads: validating integration", "ads: engine version scripted 1.0", "ads: initialising"], g.Log.Lines.Where(l => l.StartsWith("ads:")).Take(3));

        sdk.ClearCalls();
        sdk.FireInitializationCompleted();
        // The event has been raised but only queued; its handler runs in the step below.
        Assert.Empty(sdk.Calls);
        g.Game.Step(Harness.Frame);
        Assert.Equal(["LoadBanner:Top", "LoadInterstitial"], sdk.Calls);
    }

    [Fact]
    public void Every_event_has_exactly_one_handler_however_often_scenes_bring_their_own_manager()
    {
        // The start scene and the three loads below (menu, board, menu) each bring a manager, yet
        // only one may stay subscribed.
        var sdk = new ScriptedAdSdk();
        var g = NewGame(sdk);
        for (int i = 0; i < 3; i++)
        {
            g.Game.LoadSceneNow(i % 2 == 0 ? SceneNames.MainMenu : SceneNames.Game);
            g.Game.Step(Harness.Frame);
        }
        // Hiding and showing the manager's object again adds nothing either.
        var manager = Manager(g.Game);
        // Switching the object off and on would reveal a subscription tied to enabling: a doubled
        // one counts 2, a lost one 0.
        manager.Owner.SetActive(false);
        manager.Owner.SetActive(true);

        // One entry for each of the SDK's 21 events, and each must have a single subscriber.
        Assert.Equal(Enumerable.Repeat(1, 21), sdk.SubscriberCounts());
        Assert.Equal(1, sdk.Count("ValidateIntegration"));
    }

    [Fact]
    public void An_event_raised_on_another_thread_is_handled_on_the_next_frame_on_the_games_thread()
    {
        var sdk = new ScriptedAdSdk();
        var g = NewGame(sdk);
        var manager = Manager(g.Game);

        // The join makes sure the event has been fully raised before the flag is read, so the
        // false below means the handler is waiting in the queue and not that the thread is late.
        var sdkThread = new Thread(sdk.FireRewardedAvailable);
        sdkThread.Start();
        sdkThread.Join();
        Assert.False(manager.rewardAdReady);
        Assert.Equal(1, g.Game.MainThread.Pending);

        g.Game.Step(Harness.Frame);
        Assert.True(manager.rewardAdReady);
        Assert.Equal(0, g.Game.MainThread.Pending);
    }

    [Fact]
    public void Game_over_with_an_interstitial_ready_freezes_the_game_until_the_ad_closes_then_reloads_after_20_s()
    {
        var sdk = new ScriptedAdSdk();
        var g = NewGame(sdk, rated: true);
        // The ad has to be ready before the game ends, since a game over with none ready does not
        // freeze.
        sdk.FireInterstitialReady();
        PlayToGameOver(g);

        Assert.Equal(0f, g.Game.Clock.TimeScale);
        Assert.Equal(1, sdk.Count("ShowInterstitial"));
        var fade = g.Board.gameOverPanel.Require<AlphaGroup>();
        // The panel's fade runs on game time. Two seconds of advancing at time scale 0 must leave
        // its alpha exactly where it was.
        float frozenAt = fade.Alpha;
        g.Game.Advance(2f);
        Assert.Equal(frozenAt, fade.Alpha);
        Assert.True(frozenAt < 0.1f, $"the fade waits near its start ({frozenAt})");

        sdk.ClearCalls();
        // Closing is an event like the others, so the time scale returns to 1 only after the next
        // step.
        sdk.FireInterstitialClosed();
        g.Game.Step(Harness.Frame);
        Assert.Equal(1f, g.Game.Clock.TimeScale);
        g.Game.Advance(0.5f);
        Assert.Equal(1f, fade.Alpha);

        // The reload counts from the close: 0.5 + 19 = 19.5 s is too early, and one more second,
        // 20.5 s, is past the 20 s mark.
        g.Game.Advance(19f);
        Assert.Equal(0, sdk.Count("LoadInterstitial"));
        g.Game.Advance(1f);
        Assert.Equal(1, sdk.Count("LoadInterstitial"));
    }

    [Fact]
    public void Game_over_with_no_interstitial_ready_runs_on_at_once_and_asks_for_no_load()
    {
        var sdk = new ScriptedAdSdk();
        var g = NewGame(sdk, rated: true);
        PlayToGameOver(g);
        sdk.ClearCalls();

        Assert.Equal(1f, g.Game.Clock.TimeScale);
        // The log line shows that the game over did ask for an ad and was turned down, which is
        // why the clock was never stopped.
        Assert.Contains("ads: no interstitial ready", g.Log.Lines);
        g.Game.Advance(0.5f);
        Assert.Equal(1f, g.Board.gameOverPanel.Require<AlphaGroup>().Alpha);
        Assert.DoesNotContain("ShowInterstitial", sdk.Calls);
        Assert.DoesNotContain("LoadInterstitial", sdk.Calls);
    }

    [Fact]
    public void An_interstitial_that_fails_to_show_unfreezes_the_game_and_loads_again_at_once()
    {
        var sdk = new ScriptedAdSdk();
        var g = NewGame(sdk, rated: true);
        sdk.FireInterstitialReady();
        PlayToGameOver(g);
        Assert.Equal(0f, g.Game.Clock.TimeScale);
        sdk.ClearCalls();

        // A failed show has to release the clock just as a close does, or the game would stay
        // frozen with no ad on screen. Its reload comes in the same frame, without the 20 s wait
        // that follows a close.
        sdk.FireInterstitialShowFailed();
        g.Game.Step(Harness.Frame);
        Assert.Equal(1f, g.Game.Clock.TimeScale);
        Assert.Equal(["LoadInterstitial"], sdk.Calls);
        Assert.Contains("InterstitialOnAdShowFailedEvent 509 no fill scripted ad", g.Log.Lines);
    }

    /// <summary>
    /// Guards against retry chains piling up. If each failed load began a chain of its own, the two
    /// extra board starts would add retries between the regular ones.
    /// </summary>
    [Fact]
    public void While_every_load_fails_one_load_is_asked_for_every_15_s_however_often_the_board_starts()
    {
        var sdk = new ScriptedAdSdk();
        var g = NewGame(sdk);
        // The SDK answers every load with a failure, as with no network.
        var answered = 0;
        // Gives each load one failure, the count of answered loads catching up with the count of
        // requested ones. The failures are queued, so firing them adds no load while the loop
        // runs.
        void AnswerLoads()
        {
            for (; answered < sdk.Count("LoadInterstitial"); answered++) sdk.FireInterstitialLoadFailed();
        }
        var loadTimes = new List<double>();
        // 61 s at 60 frames a second, long enough for retries at about 15, 30, 45 and 60 s.
        for (int frame = 0; frame < 60 * 61; frame++)
        {
            // The count before the step tells which loads this frame added. The load made at
            // start-up came before the loop and so is never in the list.
            int before = sdk.Count("LoadInterstitial");
            // Two new games on the way: each board start loads once more.
            if (frame is 600 or 1300) g.Game.LoadScene(SceneNames.Game);
            g.Game.Step(Harness.Frame);
            for (int i = before; i < sdk.Count("LoadInterstitial"); i++) loadTimes.Add(g.Game.Clock.Time);
            AnswerLoads();
        }
        // The first load at start, the two board starts, and one retry every 15 s of one chain.
        var retries = loadTimes.Where(t => Math.Abs(t - 10) > 0.05 && Math.Abs(t - 1300 / 60.0) > 0.05).ToArray();
        Assert.Equal(4, retries.Length);
        // The tolerance of 0.05 s is three frames, room for the failure to be queued and handled
        // before the next wait begins.
        for (int i = 1; i < retries.Length; i++) Assert.Equal(15, retries[i] - retries[i - 1], 0.05);
        Assert.Contains("InterstitialOnAdLoadFailed 509 no fill", g.Log.Lines);
    }

    [Fact]
    public void Reloads_count_game_time_so_they_wait_while_the_game_is_frozen()
    {
        var sdk = new ScriptedAdSdk();
        var g = NewGame(sdk);
        g.Game.Clock.TimeScale = 0;
        sdk.ClearCalls();
        // The failure is handled even while the clock is stopped, but its 15 s wait does not run:
        // 30 s of frozen time count for nothing, and the load comes after 15 s of running time.
        sdk.FireInterstitialLoadFailed();
        g.Game.Advance(30f);
        Assert.Empty(sdk.Calls);
        g.Game.Clock.TimeScale = 1;
        g.Game.Advance(15.05f);
        Assert.Equal(["LoadInterstitial"], sdk.Calls);
    }

    [Fact]
    public void A_banner_that_fails_to_load_is_not_asked_for_again()
    {
        var sdk = new ScriptedAdSdk();
        var g = NewGame(sdk);
        sdk.FireInitializationCompleted();
        g.Game.Step(Harness.Frame);
        sdk.FireBannerLoadFailed();
        // A minute would hold four of the 15 s retries that a failed interstitial gets; the banner
        // gets none.
        g.Game.Advance(60f);
        Assert.Equal(1, sdk.Count("LoadBanner:Top"));
        Assert.Contains("BannerOnAdLoadFailedEvent 509 no fill", g.Log.Lines);
    }

    [Fact]
    public void Un_farkle_before_any_video_was_available_says_so_and_loads_then_after_the_available_event_shows_the_video()
    {
        var sdk = new ScriptedAdSdk();
        var g = NewGame(sdk);
        // These dice hold no 1, no 5 and no three of a kind, so the throw is a farkle and the undo
        // button is offered.
        g.Roll(2, 3, 4, 6, 6, 2);
        sdk.ClearCalls();

        g.Press("unFarkleBtn");
        Assert.Equal(["ADS NOT AVAILABLE RIGHT NOW!!"], Toasts(g.Game));
        // Manual loading is switched on before each load of a rewarded video, so the two calls
        // come as a pair and in this order.
        Assert.Equal(["SetManualLoadRewardedVideo:True", "LoadRewardedVideo"], sdk.Calls);

        sdk.FireRewardedAvailable();
        g.Game.Step(Harness.Frame);
        sdk.ClearCalls();
        g.Press("unFarkleBtn");
        Assert.Equal(["ShowRewardedVideo"], sdk.Calls);
        // Still only the toast of the first press; the second press goes straight to the video.
        Assert.Single(Toasts(g.Game));
    }

    [Fact]
    public void A_video_watched_to_the_end_in_the_single_player_game_undoes_the_farkle_and_its_closing_loads_the_next()
    {
        var sdk = new ScriptedAdSdk();
        var g = NewGame(sdk);
        // Round 1 banks three 1s for 1000, so that the history can show the farkle of round 2
        // taken back and the earlier round kept.
        g.BankRound([1, 1, 1, 2, 3, 4], [1, 1, 1]);
        g.Roll(2, 3, 4, 6, 6, 2);
        sdk.FireRewardedAvailable();
        g.Game.Step(Harness.Frame);
        g.Press("unFarkleBtn");
        sdk.ClearCalls();

        // All three events are queued before a frame runs and are handled in the order they were
        // raised.
        sdk.FireRewardedOpened();
        sdk.FireRewardedRewarded();
        sdk.FireRewardedClosed();
        g.Game.Advance(0.5f);

        Assert.Equal(["UnFarkled!!"], Toasts(g.Game));
        // The farkled round has left no entry of 0, its panel is closed and the dice can be rolled
        // again.
        Assert.Equal(["ROUND 1=1000"], g.History());
        Assert.False(g.Board.roundpanel.ActiveSelf);
        Assert.True(g.State.rollEnabled);
        Assert.Equal(["SetManualLoadRewardedVideo:True", "LoadRewardedVideo"], sdk.Calls);
        // The rewarded handlers write nothing to the log.
        Assert.DoesNotContain(g.Log.Lines, l => l.StartsWith("RewardedVideo", StringComparison.Ordinal));
    }

    [Fact]
    public void A_reward_after_the_game_went_to_the_menu_changes_nothing_and_throws_nothing()
    {
        var sdk = new ScriptedAdSdk();
        var g = NewGame(sdk);
        g.Roll(2, 3, 4, 6, 6, 2);
        // The menu has no board to undo on, so the reward handler must cope with finding none.
        g.Game.LoadSceneNow(SceneNames.MainMenu);
        sdk.FireRewardedRewarded();
        g.Game.Advance(0.5f);
        Assert.Empty(Toasts(g.Game));
        Assert.Equal(SceneNames.MainMenu, g.Game.ActiveSceneName);
    }

    public static TheoryData<string> VideoBoards => [SceneNames.Game, SceneNames.AiGame];

    [Theory]
    [MemberData(nameof(VideoBoards))]
    public void A_reward_that_arrives_after_next_round_undoes_nothing_and_shows_no_toast(string scene)
    {
        var sdk = new ScriptedAdSdk();
        // The two games differ in their board and die types, so each is reduced to the same four
        // values and one test body can play both.
        var (game, history, roll, nextRound) = scene == SceneNames.Game
            ? Verbs(new SingleGame(ads: sdk))
            : Verbs(new Tests.Versus.VersusGame(ads: sdk));
        roll([2, 3, 4, 6, 6, 2]);
        sdk.FireRewardedAvailable();
        game.Step(Harness.Frame);
        game.Click("unFarkleBtn");
        // The video is closed without its reward; the player moves on, and then the reward comes.
        sdk.FireRewardedOpened();
        sdk.FireRewardedClosed();
        game.Advance(0.5f);
        // Moving on writes the farkle into the history as 0. The late reward must leave that entry
        // alone, since no farkle is on show any more.
        nextRound();
        sdk.FireRewardedRewarded();
        game.Advance(0.5f);

        Assert.Empty(Toasts(game));
        Assert.Equal(["ROUND 1=0"], history());
    }

    /// <summary>
    /// Turns any board game into its game, history, roll and next-round verbs; the type parameters
    /// are needed only here.
    /// </summary>
    private static (Game, Func<string[]>, Action<int[]>, Action) Verbs<TBoard, TDie>(BoardGame<TBoard, TDie> g)
        where TBoard : HotDice.Table.TableBoard<TBoard> where TDie : HotDice.Table.DieBase<TBoard> =>
        (g.Game, g.History, faces => g.Roll(faces), g.NextRound);

    /// <summary>
    /// The board on the two-player and menu rows would grant an undo, so its count of 0 shows that
    /// the scene itself is checked. The last two rows have the right scene but a board that
    /// refuses.
    /// </summary>
    public static TheoryData<string, bool, bool> RewardScenes => new()
    {
        // scene, board says a farkle is on show, undone and toasted
        { SceneNames.Game, true, true },
        { SceneNames.AiGame, true, true },
        { SceneNames.TwoPlayerGame, true, false },
        { SceneNames.MainMenu, true, false },
        { SceneNames.Game, false, false },
        { SceneNames.AiGame, false, false },
    };

    [Theory]
    [MemberData(nameof(RewardScenes))]
    public void A_reward_undoes_the_farkle_only_on_the_two_boards_that_offer_it_and_only_while_it_is_on_show(string scene, bool farkle, bool granted)
    {
        var sdk = new ScriptedAdSdk();
        // Each row builds the same scene contents under a different name, with the managers and a
        // counting board on the object named dices, where the reward looks for it.
        var game = new Game(new GameServices { Ads = sdk }, [new Harness.LambdaScene(scene, (_, root) =>
        {
            Managers.Place(root);
            root.AddChild("dices").Add(new CountingBoard { farkle = farkle });
        })]);
        game.LoadSceneNow(scene);
        game.Step(Harness.Frame);
        var board = game.Require("dices").Require<CountingBoard>();

        sdk.FireRewardedRewarded();
        game.Step(Harness.Frame);

        Assert.Equal(granted ? 1 : 0, board.undone);
        Assert.Equal(granted ? ["UnFarkled!!"] : [], Toasts(game));
    }

    [Fact]
    public void Unavailable_loads_again_after_10_s_and_a_failed_show_says_so_loads_at_once_and_keeps_the_flag()
    {
        var sdk = new ScriptedAdSdk();
        var g = NewGame(sdk);
        var manager = Manager(g.Game);
        sdk.ClearCalls();

        sdk.FireRewardedUnavailable();
        // Just short of the 10 s wait; the further 0.2 s makes 10.1 s and lets the load through.
        g.Game.Advance(9.9f);
        Assert.Empty(sdk.Calls);
        g.Game.Advance(0.2f);
        Assert.Equal(["SetManualLoadRewardedVideo:True", "LoadRewardedVideo"], sdk.Calls);
        Assert.False(manager.rewardAdReady);

        sdk.FireRewardedAvailable();
        g.Game.Step(Harness.Frame);
        sdk.ClearCalls();
        sdk.FireRewardedShowFailed();
        g.Game.Step(Harness.Frame);
        Assert.Equal(["Ads Failed to Show!!"], Toasts(g.Game));
        Assert.Equal(["SetManualLoadRewardedVideo:True", "LoadRewardedVideo"], sdk.Calls);
        // A failed show does not mark the video as unavailable, so the next press tries to show it
        // again and does not answer with the not-available toast.
        Assert.True(manager.rewardAdReady);
    }

    [Fact]
    public void Pausing_and_resuming_the_app_passes_true_then_false_to_the_sdk()
    {
        var sdk = new ScriptedAdSdk();
        var g = NewGame(sdk);
        sdk.ClearCalls();
        g.Game.ApplicationPause(true);
        g.Game.ApplicationPause(false);
        Assert.Equal(["OnApplicationPause:True", "OnApplicationPause:False"], sdk.Calls);
    }

    [Fact]
    public void The_headless_sdk_has_nothing_to_show_so_the_game_never_freezes()
    {
        // No SDK is passed in, so the game runs on its default one. The rated store matters:
        // without it the game over would ask for no ad at all and the test would show nothing.
        var g = new SingleGame(prefs: Rated());
        PlayToGameOver(g);
        Assert.Equal(1f, g.Game.Clock.TimeScale);
        Assert.DoesNotContain("ShowInterstitial", g.Ads.Calls);
    }

    private static MemoryPreferenceStore Rated()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(PrefKeys.ShowReviewBox, PrefKeys.Rated);
        return prefs;
    }

    [Fact]
    public void A_board_found_for_the_reward_is_the_one_on_dices()
    {
        var g = NewGame(new ScriptedAdSdk());
        // Single also fails if a second undoable board sits on the same object, which would make
        // the reward's target ambiguous.
        Assert.IsType<DiceRoll>(g.Game.Require("dices").GetAll<Controller>().OfType<IUnFarkleBoard>().Single());
    }
}
