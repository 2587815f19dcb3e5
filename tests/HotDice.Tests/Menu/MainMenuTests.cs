/*
 * Drives the main menu through a MenuGame, built anew in each test over in-memory preferences, and
 * checks what a player would see and what gets stored. A test presses buttons by name, moves time
 * on with Step or Advance, then reads labels, icons, panel alpha, the active scene, the click
 * count and the recorded preference writes. The menu reads its records and switches as it loads,
 * so a store with prepared values has to be filled before it is handed to MenuGame. Static
 * instances are read inside Enter or through Singleton, which ties them to the game under test.
 */
using System.Numerics;
using HotDice.Platform;
using HotDice.Scenes;
using HotDice.Shell;

namespace HotDice.Tests.Menu;

public class MainMenuTests
{
    /// <summary>
    /// One frame is a sixtieth of a second, so a fade that gains 4 * F a frame moves by 1/15 of
    /// full alpha.
    /// </summary>
    private const float F = Harness.Frame;

    [Fact]
    public void A_fresh_install_shows_zero_in_all_four_records_and_both_sounds_on_and_writes_nothing()
    {
        var g = new MenuGame();
        Assert.Equal(["0", "0", "0", "0"], new[] { g.Menu.highScoreai.Text, g.Menu.highScore2p.Text, g.Menu.wins.Text, g.Menu.losses.Text });
        Assert.Equal("music_on", g.Menu.musicIcon.Sprite!.Name);
        Assert.Equal("sfx_on", g.Menu.sfxIcon.Sprite!.Name);
        Assert.False(g.Menu.recordsPanel.ActiveSelf);
        Assert.False(g.Menu.storePanel.ActiveSelf);
        // Showing the defaults must not store them: the keys stay absent until the player changes
        // something.
        Assert.Empty(g.Prefs.Writes);
    }

    [Fact]
    public void Stored_records_and_switches_show_as_plain_numbers_and_off_icons()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(PrefKeys.HighScore, 10400);
        prefs.SetInt(PrefKeys.HighScore2p, 12050);
        prefs.SetInt(PrefKeys.Wins, 3);
        prefs.SetInt(PrefKeys.Losses, 17);
        prefs.SetInt(PrefKeys.Bgm, 0);
        // The buttons store only 0 and 1. A stored 2 shows as off too, so the switch cannot be
        // read as "anything but zero is on".
        prefs.SetInt(PrefKeys.Sfx, 2);
        var g = new MenuGame(prefs);
        Assert.Equal("10400", g.Label("highScoreai"));
        Assert.Equal("12050", g.Label("highScore2p"));
        Assert.Equal("3", g.Label("wins"));
        Assert.Equal("17", g.Label("losses"));
        Assert.Equal("music_off", g.Menu.musicIcon.Sprite!.Name);
        Assert.Equal("sfx_off", g.Menu.sfxIcon.Sprite!.Name);
    }

    [Fact]
    public void The_music_button_turns_music_off_then_on_with_its_icon_and_the_stored_key()
    {
        var g = new MenuGame();
        var sound = g.Singleton(() => SoundManagerScript.Instance);
        g.Press("musicbtn");
        Assert.Equal("music_off", g.Menu.musicIcon.Sprite!.Name);
        Assert.False(sound.musicEnabled);
        // The flag alone would not silence a track already playing, so the volume of the source is
        // checked as well.
        Assert.Equal(0f, sound.audioSource2!.Volume);
        g.Press("musicbtn");
        Assert.Equal("music_on", g.Menu.musicIcon.Sprite!.Name);
        // The whole list is compared, so a press that stored its value twice, or touched another
        // key, would fail here.
        Assert.Equal([(PrefKeys.Bgm, 0), (PrefKeys.Bgm, 1)], g.Prefs.Writes);
        Assert.Equal(2, g.Clicks);
    }

    [Fact]
    public void The_effects_button_turns_effects_off_with_its_icon_and_the_stored_key()
    {
        var g = new MenuGame();
        g.Press("sfxbtn");
        Assert.Equal("sfx_off", g.Menu.sfxIcon.Sprite!.Name);
        Assert.Equal([(PrefKeys.Sfx, 0)], g.Prefs.Writes);
        g.Press("sfxbtn");
        Assert.Equal("sfx_on", g.Menu.sfxIcon.Sprite!.Name);
        // Each press clicks before it switches: heard going off, silent coming back on.
        Assert.Equal([0.7f, 0f], g.Audio.OneShots.Select(s => s.SourceVolume));
    }

    [Fact]
    public void The_records_panel_fades_in_by_four_times_the_frame_time_a_frame_and_stays_at_exactly_one()
    {
        var g = new MenuGame();
        var panel = g.Menu.recordsPanel;
        g.Press("recordsbtn");
        Assert.True(panel.ActiveSelf);
        // The first step runs on the press, with the last frame's time.
        Assert.Equal(4 * F, g.Alpha(panel), 4);
        g.Game.Step(F);
        Assert.Equal(8 * F, g.Alpha(panel), 4);
        // Fifteen steps of a sixtieth: the press and fourteen frames, a quarter second.
        g.Game.Advance(12 * F);
        // The press, the single step and these twelve frames make fourteen steps: 14 * 4/60 =
        // 0.933, one step short of full.
        Assert.Equal(56 * F, g.Alpha(panel), 4);
        g.Game.Step(F);
        Assert.Equal(1f, g.Alpha(panel), 5);
        g.Game.Advance(1f);
        // Fifteen float additions reach 1 only to within rounding, hence the tolerance just above.
        // A second later the value must be exactly 1, so the fade has to clamp and stop instead of
        // adding on.
        Assert.Equal(1f, g.Alpha(panel));
        Assert.True(panel.ActiveSelf);
    }

    [Fact]
    public void The_records_panel_names_the_version_these_records_were_kept_by()
    {
        var g = new MenuGame();
        g.Press("recordsbtn");
        var line = g.Menu.recordsPanel.RequireChild("version").Require<TextLabel>();
        Assert.Matches(@"^HOT DICE \d+\.\d+\.\d+$", line.Text);
        // The pattern above would accept 0.0.0 as well, so that value is ruled out separately.
        Assert.NotEqual("0.0.0", GameVersion.Text);
        Assert.EndsWith(GameVersion.Text, line.Text);
    }

    [Fact]
    public void Closing_the_records_leaves_them_hidden_at_zero_after_a_quarter_second_and_they_reopen_from_zero()
    {
        var g = new MenuGame();
        var panel = g.Menu.recordsPanel;
        g.Press("recordsbtn");
        g.Game.Advance(0.5f);
        g.Press("closerecords");
        // Twelve frames leave the fade unfinished and three more complete the quarter second. The
        // panel must stay active until then, or it would vanish instead of fading.
        g.Game.Advance(0.2f);
        Assert.True(panel.ActiveSelf);
        g.Game.Advance(0.05f);
        Assert.False(panel.ActiveSelf);
        Assert.Equal(0f, g.Alpha(panel));

        g.Press("recordsbtn");
        // The first step of the new fade gives 4 * F again, which shows that no alpha was left
        // over from the earlier opening.
        Assert.Equal(4 * F, g.Alpha(panel), 4);
    }

    [Fact]
    public void The_records_are_read_afresh_each_time_the_menu_loads()
    {
        var g = new MenuGame();
        g.Press("singleplayer");
        g.Game.Step(F);
        Assert.Equal(SceneNames.Game, g.Game.ActiveSceneName);
        // The instance is cleared when the menu's scene goes. The values written next can
        // therefore reach the labels only through a new menu that reads the store as it loads.
        using (g.Game.Enter()) Assert.Null(MainMenuScript.Instance);
        // As a finished game would have written them.
        g.Prefs.SetInt(PrefKeys.HighScore, 4200);
        g.Prefs.SetInt(PrefKeys.Losses, 1);
        g.Game.LoadScene(SceneNames.MainMenu);
        g.Game.Step(F);
        Assert.Equal("4200", g.Label("highScoreai"));
        Assert.Equal("1", g.Label("losses"));
        // After the reload both the fixture's Menu and the static Instance must name the new menu,
        // not the one that was unloaded.
        Assert.Same(g.Menu, g.Singleton(() => MainMenuScript.Instance));
    }

    [Fact]
    public void The_store_fades_in_on_an_ease_in_circular_curve_over_three_tenths_of_a_second()
    {
        var g = new MenuGame();
        var panel = g.Menu.storePanel;
        g.Press("storebtn");
        Assert.True(panel.ActiveSelf);
        g.Game.Advance(0.15f);
        // Half of the time is far less than half of the alpha on this curve: 1 - sqrt(1 - 0.25) is
        // about 0.134, where a linear fade would give 0.5.
        Assert.Equal(Easing.Evaluate(Ease.InCirc, 0.5f), g.Alpha(panel), 3);
        g.Game.Advance(0.15f);
        Assert.Equal(1f, g.Alpha(panel));
    }

    [Fact]
    public void The_store_opens_closes_and_opens_again_from_zero_each_time_after_the_first_close()
    {
        var g = new MenuGame();
        var panel = g.Menu.storePanel;
        // The second round opens a panel that has been closed before, so state left by the first
        // close, such as its alpha or a finished tween, would show up there.
        for (int i = 0; i < 2; i++)
        {
            g.Press("storebtn");
            g.Game.Step(F);
            // One frame is 1/18 of the fade, which the circular curve turns into about 0.0015. A
            // panel that reopened at its old alpha would be far above the limit.
            Assert.InRange(g.Alpha(panel), 0f, 0.01f);
            g.Game.Advance(0.3f);
            Assert.Equal(1f, g.Alpha(panel));
            g.Press("closestore");
            g.Game.Advance(0.25f);
            Assert.True(panel.ActiveSelf, "still fading out");
            g.Game.Advance(0.05f);
            Assert.False(panel.ActiveSelf);
            Assert.Equal(0f, g.Alpha(panel));
        }
    }

    [Fact]
    public void Opening_the_store_again_while_it_fades_out_keeps_it_open()
    {
        var g = new MenuGame();
        var panel = g.Menu.storePanel;
        g.Press("storebtn");
        g.Game.Advance(0.5f);
        g.Press("closestore");
        g.Game.Advance(0.1f);
        float partway = g.Alpha(panel);
        // Called directly inside Enter, so the reopening does not depend on a tap getting past the
        // store panel, which lies over the menu.
        using (g.Game.Enter()) g.Menu.OpenStorePanel();
        g.Game.Advance(0.3f);
        Assert.True(panel.ActiveSelf, "the close that was cut short does not hide the panel");
        Assert.Equal(1f, g.Alpha(panel));
        // Proves that the close was really under way when it was cut short; at 0 or 1 the test
        // would not have met the case it is about.
        Assert.InRange(partway, 0.01f, 0.99f);
        g.Game.Advance(1f);
        Assert.True(panel.ActiveSelf);
    }

    [Fact]
    public void The_store_panel_covers_the_menu_and_takes_its_taps()
    {
        var g = new MenuGame();
        g.Press("storebtn");
        g.Game.Advance(0.3f);
        // The single player button lies under the store panel, where no store button is.
        Assert.False(g.Game.ClickAt(new Vector2(100, 200)));
        Assert.Equal(SceneNames.MainMenu, g.Game.ActiveSceneName);
        // The hit test finds no target at this covered point either, so the panel holds taps back
        // without being a control itself.
        Assert.Null(g.Game.HitTest(new Vector2(60, 810)));
    }

    [Fact]
    public void Choosing_skin_2_sets_the_choice_and_its_key_closes_the_store_and_the_next_board_shows_it()
    {
        var g = new MenuGame();
        g.Press("storebtn");
        g.Game.Advance(0.3f);
        // Store entries are named from 1 while the stored choice counts from 0, so skin3 gives 2.
        // The board's sprites count from 1 again, as "dice3 1" to "dice3 6".
        g.Game.Click(g.Game.Require("skin3").RequireChild("use"));
        var faces = g.Singleton(() => DiceFaceManager.Instance);
        Assert.Equal(2, faces.selectedDice);
        Assert.Equal([(PrefKeys.SelectedDice, 2)], g.Prefs.Writes);
        g.Game.Advance(0.3f);
        Assert.False(g.Menu.storePanel.ActiveSelf);

        g.Press("singleplayer");
        g.Game.Advance(0.1f);
        Assert.Equal(SceneNames.Game, g.Game.ActiveSceneName);
        for (int i = 1; i <= 6; i++)
            Assert.Equal($"dice3 {i}", g.Game.SceneRoot.FindDescendant("die" + i)!.Require<Image>().Sprite!.Name);
    }

    [Fact]
    public void The_store_outlines_the_skin_in_use_and_only_that_one()
    {
        var g = new MenuGame();
        g.Press("storebtn");
        g.Game.Advance(0.3f);
        Rgba Outline(int entry) => g.Game.Require("skin" + entry).Require<Image>().Outline;
        Assert.NotEqual(Rgba.Clear, Outline(1));
        Assert.Equal(Rgba.Clear, Outline(3));
        g.Game.Click(g.Game.Require("skin3").RequireChild("use"));
        // A few frames are enough to redraw the outlines, and the store, which takes 0.3 seconds
        // to fade out, is still on screen to be looked at.
        g.Game.Advance(0.05f);
        Assert.Equal(Rgba.Clear, Outline(1));
        Assert.NotEqual(Rgba.Clear, Outline(3));
    }

    [Fact]
    public void Choosing_the_skin_in_use_writes_it_again_and_the_store_reopens_with_every_use_button()
    {
        var g = new MenuGame();
        for (int round = 0; round < 2; round++)
        {
            g.Press("storebtn");
            g.Game.Advance(0.3f);
            g.Game.Click(g.Game.Require("skin1").RequireChild("use"));
            g.Game.Advance(0.3f);
        }
        // Choosing the skin already in use is not skipped: each round stores 0 again and closes
        // the store, as any other choice does.
        Assert.Equal([(PrefKeys.SelectedDice, 0), (PrefKeys.SelectedDice, 0)], g.Prefs.Writes);
        g.Press("storebtn");
        g.Game.Step(F);
        int skins = GameAssets.Instance.Skins.Count;
        for (int i = 1; i <= skins; i++)
        {
            var entry = g.Game.Require("skin" + i);
            // Checked for as many entries as there are skins, so a skin added to the assets needs
            // its own entry, numbered one less than its name.
            Assert.Equal(i - 1, entry.Require<SelectableDiceScript>().diceNumber);
            Assert.True(entry.RequireChild("use").ActiveInHierarchy);
        }
    }

    public static TheoryData<string, string> Modes => new()
    {
        { "singleplayer", SceneNames.Game },
        { "versusai", SceneNames.AiGame },
        { "versushuman", SceneNames.TwoPlayerGame },
    };

    [Theory]
    [MemberData(nameof(Modes))]
    public void A_mode_button_loads_its_scene_when_the_build_has_it(string button, string scene)
    {
        // MenuGame already has the single player scene. The other two are registered here as empty
        // layouts, since only the name of the scene that becomes active matters.
        var extra = scene == SceneNames.Game ? [] : new ISceneLayout[] { new Harness.LambdaScene(scene, (_, _) => { }) };
        var g = new MenuGame(extraScenes: extra);
        g.Press(button);
        g.Game.Step(F);
        Assert.Equal(scene, g.Game.ActiveSceneName);
        Assert.Equal(1, g.Clicks);
    }

    [Theory]
    [InlineData("versusai")]
    [InlineData("versushuman")]
    public void A_mode_button_whose_scene_is_missing_leaves_the_menu_as_it_is(string button)
    {
        // With only the menu registered, the press still clicks, but the request to load an absent
        // scene must neither throw nor unload the menu.
        var g = new MenuGame(onlyScenes: [new HotDice.Scenes.MainMenuLayout()]);
        g.Press(button);
        g.Game.Advance(0.1f);
        Assert.Equal(SceneNames.MainMenu, g.Game.ActiveSceneName);
        Assert.Equal(1, g.Clicks);
    }

    [Fact]
    public void More_games_opens_the_developer_page_of_the_build_settings()
    {
        var g = new MenuGame();
        g.Press("moreGamesbtn");
        Assert.Equal(["https://example.test/store/apps/dev?id=hotdice"], g.Urls.Opened);
        Assert.Equal(1, g.Clicks);
    }

    /// <summary>
    /// Either half missing is enough: a page without an id, or an id without a page, hides the
    /// button.
    /// </summary>
    [Theory]
    [InlineData("", "hotdice")]
    [InlineData("https://example.test/store/apps/dev", "")]
    public void More_games_without_a_developer_page_is_not_shown_and_opens_nothing(string page, string id)
    {
        var g = new MenuGame(developerPage: page, developerId: id);
        Assert.False(g.Menu.moreGamesbtn.ActiveInHierarchy);
        Assert.Null(g.Menu.Pulse);
        Assert.Throws<InvalidOperationException>(() => g.Press("moreGamesbtn"));
        // Two seconds is a whole pulse, down and back. The scale has to be 1 throughout that time
        // for want of a tween, which the null Pulse above confirms.
        g.Game.Advance(2f);
        Assert.Empty(g.Urls.Opened);
        Assert.Equal(1f, g.Menu.moreGamesbtn.Scale.X);
    }

    /// <summary>
    /// The id is joined with "?" or, when the page already has a query, with "&amp;". Its own
    /// "&amp;", "=" and "/" are escaped, so "a&amp;b=c/../x" stays one value and cannot add
    /// parameters or change the path. An empty id gives an empty address.
    /// </summary>
    [Theory]
    [InlineData("https://example.test/store/apps/dev", "Hot Dice Games", "https://example.test/store/apps/dev?id=Hot%20Dice%20Games")]
    [InlineData("https://example.test/store/apps/dev", "a&b=c/../x", "https://example.test/store/apps/dev?id=a%26b%3Dc%2F..%2Fx")]
    [InlineData("https://example.test/store/apps/dev?hl=en", "dev", "https://example.test/store/apps/dev?hl=en&id=dev")]
    [InlineData("https://example.test/store/apps/dev", "", "")]
    public void The_more_games_address_carries_the_developer_id_escaped(string page, string id, string expected) =>
        Assert.Equal(expected, new BuildSettings { DeveloperPageUrl = page, DeveloperId = id }.MoreGamesUrl());

    /// <summary>
    /// The cases cover spaces, reserved marks, the unreserved "-", "_", "." and "~", letters of
    /// several UTF-8 bytes, a surrogate pair, a lone surrogate that has no valid UTF-8 form, and
    /// control characters.
    /// </summary>
    [Theory]
    [InlineData("Hot Dice Games")]
    [InlineData("a&b=c/../x?#[]@!$'()*+,;%")]
    [InlineData("Zürich_Spiele-1.0~")]
    [InlineData("骰子 ゲーム 🎲")]
    [InlineData("lone \ud83c surrogate")]
    [InlineData("\t\r\n\u007f\u0000")]
    public void The_developer_id_is_escaped_as_the_URI_library_escapes_data(string id) =>
        Assert.Equal(Uri.EscapeDataString(id), BuildSettings.Escaped(id));

    [Fact]
    public void The_more_games_button_pulses_to_half_size_and_back_each_second_until_the_menu_is_left()
    {
        var g = new MenuGame();
        // Kept in a local because the menu's instance is gone once the single player scene has
        // loaded, and its Pulse is still examined after that.
        var menu = g.Menu;
        var button = menu.moreGamesbtn;
        // Made as the menu started, before its first frame, which already moved it.
        g.Game.Advance(1f - F);
        Assert.Equal(0.5f, button.Scale.X, 3);
        // Half a second into the way back the size is halfway between 0.5 and 1, which is 0.75.
        g.Game.Advance(0.5f);
        Assert.Equal(0.75f, button.Scale.X, 3);
        g.Game.Advance(0.5f);
        Assert.Equal(1f, button.Scale.X, 3);
        g.Game.Advance(30f);
        Assert.True(menu.Pulse!.IsActive);

        g.Press("singleplayer");
        g.Game.Step(F);
        Assert.False(menu.Pulse!.IsActive);
        // A pulse that outlived the menu would go on scaling a button of an unloaded scene, so no
        // tween at all may be running.
        Assert.Equal(0, g.Game.Tweens.Running);
    }
}
