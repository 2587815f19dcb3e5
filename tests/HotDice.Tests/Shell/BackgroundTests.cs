using System.Numerics;
using HotDice.Platform;
using HotDice.Shell;
using HotDice.Tests.Menu;
using HotDice.Tests.Versus;

namespace HotDice.Tests.Shell;

/// <summary>
/// A minimised or hidden window pauses the game whole on the virtual clock (no computer's turn, no ad timer,
/// no delayed call) while the sound fades out, and back in on return; a window behind another rests the menu's pulse.
/// </summary>
public class BackgroundTests
{
    private static AudioSource Music(Game game) => game.Find("SoundManager")!.GetAll<AudioSource>().Single(s => s.Loop);

    [Fact]
    public void Hidden_in_the_computers_turn_the_game_stands_still_the_music_fades_out_and_both_come_back_on_return()
    {
        var g = new VersusGame();
        g.HumanBanks([3, 3, 3, 2, 4, 6], [3, 3, 3]);
        g.ScriptThrows("515312");
        g.PressNextRound();
        g.Game.Advance(0.2f);
        var music = Music(g.Game);
        Assert.Equal(SoundManagerScript.OnVolume, music.HeardVolume, 3);
        double time = g.Game.Clock.Time, unscaled = g.Game.Clock.UnscaledTime;
        long ticks = g.Game.Clock.FixedTicks;

        g.Game.SetBackground(true);
        Assert.Contains("OnApplicationPause:True", g.Ads.Calls);
        var heard = new List<float>();
        for (int i = 0; i < 60; i++)
        {
            g.Game.Step(Harness.Frame);
            heard.Add(music.HeardVolume);
        }
        // Down to silence in half a second of the host's time, never up on the way.
        Assert.True(heard.Zip(heard.Skip(1)).All(p => p.Second <= p.First), string.Join(" ", heard));
        Assert.InRange(heard[14], 0.3f * SoundManagerScript.OnVolume, 0.7f * SoundManagerScript.OnVolume);
        Assert.Equal(0f, heard[30]);
        Assert.False(g.Game.Fading);
        Assert.True(double.IsPositiveInfinity(g.Game.SecondsUntilNextWork()), "a hidden game has nothing to do: its host may sleep");

        // A long time away: the computer's turn has not moved on.
        g.Game.Advance(30f);
        Assert.Equal((time, unscaled, ticks), (g.Game.Clock.Time, g.Game.Clock.UnscaledTime, g.Game.Clock.FixedTicks));
        Assert.Empty(g.HistoryAi());
        Assert.Equal(6, g.Random.Remaining);

        g.Game.SetBackground(false);
        Assert.Contains("OnApplicationPause:False", g.Ads.Calls);
        g.Game.Step(Harness.Frame);
        Assert.True(music.HeardVolume > 0 && music.HeardVolume < SoundManagerScript.OnVolume / 2, $"{music.HeardVolume}");
        g.Game.Advance(0.5f);
        Assert.Equal(SoundManagerScript.OnVolume, music.HeardVolume, 3);
        g.Game.AdvanceUntil(() => g.HistoryAi().Length == 1, what: "the computer's turn to go on");
        Assert.Equal(["ROUND 1=300"], g.HistoryAi());
        Assert.Contains(g.Log.Lines, l => l.StartsWith("background: hidden", StringComparison.Ordinal));
        Assert.Contains(g.Log.Lines, l => l.StartsWith("background: shown again", StringComparison.Ordinal));
        Assert.Single(g.Log.Lines, l => l.StartsWith("background: faded to silence", StringComparison.Ordinal));
        Assert.Single(g.Log.Lines, l => l.StartsWith("background: sound back in full", StringComparison.Ordinal));
    }

    [Fact]
    public void Behind_another_window_the_menus_pulse_rests_and_the_game_is_idle_until_the_focus_comes_back()
    {
        var m = new MenuGame();
        var button = m.Game.Require("moreGamesbtn");
        m.Game.Advance(0.3f);
        Assert.True(m.Game.Tweens.AnyRunning);

        m.Game.SetFocus(false);
        var rested = button.Scale;
        m.Game.Advance(1f);
        Assert.Equal(rested, button.Scale);
        Assert.False(m.Game.Tweens.AnyRunning);
        Assert.True(double.IsPositiveInfinity(m.Game.SecondsUntilNextWork()), "the menu idles like a resting board");
        // Everything else goes on: a tap still answers.
        Assert.True(m.Game.Click(m.Game.Require("recordsbtn")));

        m.Game.SetFocus(true);
        m.Game.Advance(0.2f);
        Assert.NotEqual(rested, button.Scale);
        Assert.Contains("focus: lost; the menu's pulse rests", m.Log.Lines);
        Assert.Contains("focus: back; the menu's pulse goes on", m.Log.Lines);
    }
}
