/*
 * Plays games to the rating prompt and checks what each press records, shows, opens and asks of
 * the ad SDK, then follows a toast to the place it is shown. The prompt tests finish a full
 * single-player game, or place the review panel in a bare scene, and step the game so that the
 * next scene loads. The toast tests fire ad events in a scene with a counting board. On Android
 * the toast goes through a fake Java bridge, whose queued jobs a test runs by hand; elsewhere it
 * goes to the toast board.
 */
using HotDice.Platform;
using HotDice.Scenes;
using HotDice.Shell;
using HotDice.Tests.Single;

namespace HotDice.Tests.Shell;

/// <summary>The rating prompt on each platform, from a finished single-player game.</summary>
public class RatingPromptPlatformTests
{
    /// <summary>
    /// The three addresses differ, so the one that is opened tells which platform's setting was
    /// used.
    /// </summary>
    private const string Ios = "itms-apps://apps.example/app/hot-dice/id123";
    private const string Android = "market://details?id=org.hotdice";
    private const string Desktop = "https://apps.example/app/hot-dice";

    /// <summary>
    /// Ends an unrated game and leaves it by the home or play-again button, which brings up the
    /// prompt instead of changing the scene. The ad is ready from the start, so a later count of 0
    /// means that none was asked for.
    /// </summary>
    private static (SingleGame G, ScriptedAdSdk Sdk) AtThePrompt(RuntimePlatform platform, bool home)
    {
        var sdk = new ScriptedAdSdk { InterstitialIsReady = true };
        var g = new SingleGame(ads: sdk, platform: platform, settings: new BuildSettings { IosStorePageUrl = Ios, AndroidStorePageUrl = Android, DesktopStorePageUrl = Desktop });
        g.BankRound([1, 1, 1, 1, 1, 1], [1, 1, 1, 1, 1, 1]);
        g.BankRound([1, 1, 1, 1, 2, 3], [1, 1, 1, 1]);
        // Never rated: the game over showed no interstitial.
        Assert.Equal(0, sdk.Count("ShowInterstitial"));
        g.Press(home ? "homebtn" : "playagainbtn");
        g.Game.Advance(0.5f);
        Assert.True(g.Board.reviewPanel.ActiveInHierarchy);
        return (g, sdk);
    }

    /// <summary>
    /// The rows hold these rules: five stars ask for no interstitial, while fewer stars and skip
    /// do. The store opens from four stars on iPhone but only at five elsewhere. iPhone shows no
    /// toast, and skip shows none on any platform.
    /// </summary>
    public static TheoryData<RuntimePlatform, string, bool, string?, string?, bool> Presses => new()
    {
        // platform, button, home, toast, store page, interstitial asked for
        { RuntimePlatform.Android, "star5", true, "Please Rate Us on PlayStore!", Android, false },
        { RuntimePlatform.Android, "star4", false, "Thank You For Your Feedback!", null, true },
        { RuntimePlatform.Android, "star1", true, "Thank You For Your Feedback!", null, true },
        { RuntimePlatform.IPhonePlayer, "star2", false, null, null, true },
        { RuntimePlatform.IPhonePlayer, "star3", true, null, null, true },
        { RuntimePlatform.IPhonePlayer, "star4", true, null, Ios, true },
        { RuntimePlatform.IPhonePlayer, "star5", false, null, Ios, false },
        { RuntimePlatform.Desktop, "star5", false, "Please Rate Us on PlayStore!", Desktop, false },
        { RuntimePlatform.Desktop, "star2", true, "Thank You For Your Feedback!", null, true },
        { RuntimePlatform.Desktop, "skipbtn", true, null, null, true },
        { RuntimePlatform.IPhonePlayer, "skipbtn", false, null, null, true },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void A_press_records_the_rating_thanks_opens_the_store_asks_for_an_interstitial_and_goes_on(
        RuntimePlatform platform, string button, bool home, string? toast, string? page, bool interstitial)
    {
        var (g, sdk) = AtThePrompt(platform, home);
        var review = g.Board.reviewPanel.Require<InAppReview>();

        g.Press(button);

        bool star = button.StartsWith("star", StringComparison.Ordinal);
        // The last character gives the number of stars, so star4 becomes 4; skip counts as 0.
        int n = star ? button[^1] - '0' : 0;
        // Stars fill from the first up to the pressed one: 4 gives four coloured and the fifth
        // plain, and skip colours none.
        Assert.Equal(Enumerable.Range(0, 5).Select(i => i < n), review.stars.Select(s => s.Sprite == review.starcolored));
        // Only a star is stored as a rating. After skip the setting still reads as its default,
        // which lets the prompt come back.
        Assert.Equal(star ? PrefKeys.Rated : PrefKeys.ShowReviewBoxDefault, g.Prefs.GetInt(PrefKeys.ShowReviewBox, PrefKeys.ShowReviewBoxDefault));
        Assert.Equal(toast is null ? [] : [toast], ((ToastBoard)g.Game.Toasts).Messages);
        Assert.Equal(page is null ? [] : [page], g.Urls.Opened);
        Assert.Equal(interstitial ? 1 : 0, sdk.Count("ShowInterstitial"));
        // With an interstitial on screen the game stays frozen until it closes.
        Assert.Equal(interstitial ? 0f : 1f, g.Game.Clock.TimeScale);

        // The scene changes on the next frame even while the clock is frozen by the ad, so the
        // game does not wait for the close.
        g.Game.Step(Harness.Frame);
        Assert.Equal(home ? SceneNames.MainMenu : SceneNames.Game, g.Game.ActiveSceneName);
        if (!interstitial) return;
        // The ad closes after the board that asked for it has gone, and the clock must still be
        // released in the new scene.
        sdk.FireInterstitialClosed();
        g.Game.Step(Harness.Frame);
        Assert.Equal(1f, g.Game.Clock.TimeScale);
    }

    [Fact]
    public void Skip_with_no_interstitial_ready_runs_on_at_once_and_the_next_game_asks_again()
    {
        var (g, sdk) = AtThePrompt(RuntimePlatform.Android, home: false);
        // Taken back only now, since the helper made an ad ready; the skip then finds none and
        // must not freeze the clock.
        sdk.InterstitialIsReady = false;
        g.Press("skipbtn");
        Assert.Equal(1f, g.Game.Clock.TimeScale);
        g.Game.Step(Harness.Frame);

        Assert.Equal(SceneNames.Game, g.Game.ActiveSceneName);
        // A second full game in the reloaded scene, on the same preferences: as skip stored no
        // rating, leaving it brings the prompt up again.
        g.BankRound([1, 1, 1, 1, 1, 1], [1, 1, 1, 1, 1, 1]);
        g.BankRound([1, 1, 1, 1, 2, 3], [1, 1, 1, 1]);
        g.Press("homebtn");
        g.Game.Advance(0.5f);
        Assert.True(g.Board.reviewPanel.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(SceneNames.AiGame)]
    [InlineData(SceneNames.TwoPlayerGame)]
    public void Skip_loads_the_scene_it_was_in_by_its_own_name(string scene)
    {
        // The menu is there as the other place that skip could lead to, so a wrong choice shows in
        // the active scene's name.
        var game = new Game(new GameServices(), [new Harness.LambdaScene(scene, (_, root) =>
        {
            Managers.Place(root);
            var panel = root.AddChild("reviewPanel");
            panel.Add(new InAppReview
            {
                starcolored = GameAssets.Instance.StarFilled,
                stars = [.. Enumerable.Range(0, 5).Select(i => panel.AddChild("star" + i).Add(new Image()))],
            });
        }), new Harness.LambdaScene(SceneNames.MainMenu, (_, root) => Managers.Place(root))]);
        game.LoadSceneNow(scene);
        game.Step(Harness.Frame);
        using (game.Enter())
        {
            // The flag is static and is normally set by the button that led to the prompt. Here it
            // is set by hand, inside the game's scope, to mean a new game and not the menu.
            InAppReview.homeOrNew = false;
            game.Require("reviewPanel").Require<InAppReview>().Skip();
        }
        game.Step(Harness.Frame);
        Assert.Equal(scene, game.ActiveSceneName);
        Assert.Equal(1f, game.Clock.TimeScale);
    }
}

/// <summary>A Java bridge that records what the game asks of it; jobs for the UI thread wait until the test runs them.</summary>
public sealed class FakeJava : IJavaBridge
{
    /// <summary>
    /// One list shared by the bridge, its classes and its objects, so that the order of calls
    /// across them can be checked.
    /// </summary>
    public List<string> Calls { get; } = [];
    /// <summary>
    /// The raw arguments of static calls. The call list keeps them only as text, which cannot show
    /// that the very same object was passed.
    /// </summary>
    public List<object[]> Arguments { get; } = [];
    /// <summary>
    /// Null until a test sets it, which stands for an app with no current activity.
    /// </summary>
    public FakeObject? Activity { get; set; }
    public Queue<Action> UiThread { get; } = new();

    public IJavaClass FindClass(string className)
    {
        Calls.Add("class " + className);
        return new FakeClass(this, className);
    }

    /// <summary>
    /// Wraps the job without running it; it runs only after it was handed to runOnUiThread and a
    /// test takes it from the queue.
    /// </summary>
    public object Runnable(Action run)
    {
        Calls.Add("runnable");
        return new FakeRunnable(run);
    }

    public sealed record FakeRunnable(Action Run)
    {
        /// <summary>
        /// Replaces the text a record makes for itself, so that the job reads plainly as an
        /// argument in the call list.
        /// </summary>
        public override string ToString() => "runnable";
    }

    public sealed class FakeClass(FakeJava java, string name) : IJavaClass
    {
        public IJavaObject? GetStaticObject(string field)
        {
            java.Calls.Add($"{name}.{field}");
            // The read is recorded even when the answer is null, so a test can see how far the
            // caller got.
            return field == "currentActivity" ? java.Activity : null;
        }

        public IJavaObject? CallStaticObject(string method, params object[] args)
        {
            java.Calls.Add($"{name}.{method}({string.Join(", ", args)})");
            java.Arguments.Add(args);
            // Any static call answers with an object named toast, whose later calls are recorded
            // under that name.
            return new FakeObject(java, "toast");
        }
    }

    public sealed class FakeObject(FakeJava java, string name) : IJavaObject
    {
        public void Call(string method, params object[] args)
        {
            java.Calls.Add($"{name}.{method}({string.Join(", ", args)})");
            // Only a lone runnable made by this bridge is queued; other calls are just recorded.
            if (method == "runOnUiThread" && args is [FakeRunnable r]) java.UiThread.Enqueue(r.Run);
        }

        public override string ToString() => name;
    }
}

/// <summary>
/// Checks where a toast is shown on each platform and for how long, using the reward's toast or the
/// failed show's as the trigger.
/// </summary>
public class ToastRoutineTests
{
    /// <summary>
    /// A reward is the shortest way to a toast: the managers handle the event, the counting board
    /// grants the undo and the toast follows. The platform and the bridge decide where it goes.
    /// </summary>
    private static (Game Game, ScriptedAdSdk Sdk, CountingBoard Board) RewardScene(RuntimePlatform platform, IJavaBridge? java)
    {
        var sdk = new ScriptedAdSdk();
        var game = new Game(new GameServices { Ads = sdk, Java = java, Platform = new FixedPlatformInfo(platform) },
            [new Harness.LambdaScene(SceneNames.Game, (_, root) =>
            {
                Managers.Place(root);
                root.AddChild("dices").Add(new CountingBoard());
            })]);
        game.LoadSceneNow(SceneNames.Game);
        game.Step(Harness.Frame);
        return (game, sdk, game.Require("dices").Require<CountingBoard>());
    }

    [Fact]
    public void On_android_the_system_toast_is_made_short_on_the_ui_thread_after_the_board_was_reset()
    {
        var java = new FakeJava();
        java.Activity = new FakeJava.FakeObject(java, "activity");
        var (game, sdk, board) = RewardScene(RuntimePlatform.Android, java);

        sdk.FireRewardedRewarded();
        game.Step(Harness.Frame);

        // The undo is done in this frame, while the toast is still only a queued job.
        Assert.Equal(1, board.undone);
        Assert.Equal([
            "class " + Toast.PlayerActivityClass, Toast.PlayerActivityClass + ".currentActivity",
            "class android.widget.Toast", "runnable", "activity.runOnUiThread(runnable)"], java.Calls);
        Assert.Empty(((ToastBoard)game.Toasts).Messages);

        // Later, on Android's UI thread.
        java.Calls.Clear();
        Assert.Single(java.UiThread);
        // Takes the job out and runs it, playing the part of the UI thread. The toast is made and
        // shown only here, and the 0 passed to makeText is Android's short duration.
        java.UiThread.Dequeue()();
        Assert.Equal(["android.widget.Toast.makeText(activity, UnFarkled!!, 0)", "toast.show()"], java.Calls);
        var args = Assert.Single(java.Arguments);
        Assert.Same(java.Activity, args[0]);
        Assert.Equal("UnFarkled!!", args[1]);
        Assert.Equal(0, args[2]);
    }

    [Fact]
    public void On_android_without_a_current_activity_nothing_is_shown_and_the_caller_goes_on()
    {
        var java = new FakeJava();
        var (game, sdk, board) = RewardScene(RuntimePlatform.Android, java);

        sdk.FireRewardedRewarded();
        game.Step(Harness.Frame);

        Assert.Equal(1, board.undone);
        // The lookup stops at the missing activity: no toast class is asked for and no job is
        // made, yet the board has been reset.
        Assert.Equal(["class " + Toast.PlayerActivityClass, Toast.PlayerActivityClass + ".currentActivity"], java.Calls);
        Assert.Empty(java.UiThread);
        Assert.Empty(((ToastBoard)game.Toasts).Messages);
    }

    [Theory]
    [InlineData(RuntimePlatform.Desktop)]
    [InlineData(RuntimePlatform.IPhonePlayer)]
    public void Elsewhere_the_toast_presenter_shows_it_and_the_bridge_is_not_touched(RuntimePlatform platform)
    {
        // A bridge is supplied although the platform is not Android, so the empty call list shows
        // that the platform decides, not the presence of a bridge.
        var java = new FakeJava();
        var (game, sdk, _) = RewardScene(platform, java);
        sdk.FireRewardedRewarded();
        game.Step(Harness.Frame);
        Assert.Equal(["UnFarkled!!"], ((ToastBoard)game.Toasts).Messages);
        Assert.Empty(java.Calls);
    }

    [Fact]
    public void A_desktop_toast_shows_for_2_s_of_real_time_also_while_the_game_is_frozen()
    {
        var (game, sdk, _) = RewardScene(RuntimePlatform.Desktop, null);
        // With the time scale at 0 game time stands still, so a toast timed by it would never go
        // away.
        game.Clock.TimeScale = 0;
        sdk.FireRewardedShowFailed();
        game.Step(Harness.Frame);
        var board = (ToastBoard)game.Toasts;
        Assert.Equal(["Ads Failed to Show!!"], board.Visible().Select(t => t.Message));
        // At 1.9 s the toast is still up; 0.15 s more makes 2.05 s, just past its 2 s.
        game.Advance(1.9f);
        Assert.Single(board.Visible());
        game.Advance(0.15f);
        Assert.Empty(board.Visible());
    }
}
