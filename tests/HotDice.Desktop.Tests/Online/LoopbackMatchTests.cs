using System.Diagnostics;
using HotDice.Desktop.Online;
using HotDice.Modes.Online;
using HotDice.Online.Tests;
using HotDice.Platform;
using HotDice.Rules;
using HotDice.Shell;

namespace HotDice.Desktop.Tests.Online;

/// <summary>
/// Two headless games and a real server on the loopback: one hosts a table from the menu by its house rules, the
/// other joins it by its code once it has seen and accepted those rules, and the two play a whole match by taps
/// through the host's hub client, power-ups and all. The games run on their own virtual clocks; only the line is
/// real, so the loop is bounded in steps and in time.
/// </summary>
public class LoopbackMatchTests
{
    private const int MaxSteps = 400_000;
    private static readonly TimeSpan MaxTime = TimeSpan.FromMinutes(3);

    [Fact]
    public async Task Two_games_host_and_join_by_the_code_and_play_a_whole_match_by_taps_to_the_same_totals()
    {
        // The games play on virtual clocks, far faster than two people: the server's per-connection rate is raised.
        await using var server = await ServerProcess.Start("--HotDice:MessagesPerSecond=2000");
        var url = server.Url;
        var host = new OnlinePlayer(url, "Anna");
        var guest = new OnlinePlayer(url, "Ben");
        // The host's house rules make the table's; the guest's own (the game's) do not count.
        var rules = RuleSet.Default with { Target = 5000, Opening = 500, LastTurn = true, OfAKind = OfAKindRule.Fixed };
        HouseRules.Write(host.Prefs, rules);
        host.Start();
        host.Click("hostbtn");
        var clock = Stopwatch.StartNew();
        int steps = 0;
        void Until(Func<bool> done, string what)
        {
            while (!done())
            {
                if (steps++ >= MaxSteps || clock.Elapsed >= MaxTime) Assert.Fail($"not reached: {what}; host: {host.Label("onlinestatus")} {host.Where()}; guest: {(guest.Game is null ? "" : guest.Where())}");
                host.Step();
                if (guest.Game is not null) guest.Step();
                Thread.Yield();
            }
        }
        Until(() => host.Label("tablecode").Length == 6, "the table's code");
        Assert.Equal("HOUSE RULES · TARGET 5000 · POWER-UPS", host.Label("tablerules"));
        var code = host.Label("tablecode");
        guest.Start();
        guest.Click("codeline");
        guest.Game.Keys.Type(code);
        guest.Click("joinbtn");
        // The join shows what the table plays before the seat is taken (the player's step then accepts it).
        Until(() => guest.Label("tablerules").Length > 0 || guest.Game.ActiveSceneName == SceneNames.OnlineGame, "the table's rules shown to the guest");
        if (guest.Game.ActiveSceneName == SceneNames.MainMenu)
        {
            Assert.Equal("HOSTED BY Anna", guest.Label("address"));
            Assert.Equal("HOUSE RULES · TARGET 5000 · POWER-UPS", guest.Label("tablerules"));
        }
        Until(() => host.Board is not null && guest.Board is not null, "both seated at the online table");
        Assert.Equal("Ben", host.Label("scorecaptionAI"));
        Assert.Equal("Anna", guest.Label("scorecaption"));
        // The secret is kept, never logged.
        var secret = PreferenceText.Read(host.Prefs, HubTables.SecretKey);
        Assert.NotEmpty(secret);
        Assert.DoesNotContain(host.Log.Lines, l => l.Contains(secret, StringComparison.Ordinal));

        Until(() =>
        {
            host.Play();
            guest.Play();
            return host.Board?.WinnerSeat is not null && guest.Board?.WinnerSeat is not null;
        }, "the end of the match");
        Assert.False(host.Board!.Stopped);
        Assert.False(guest.Board!.Stopped);
        Assert.Equal(host.Board.WinnerSeat, guest.Board.WinnerSeat);
        using (host.Game.Enter()) using (guest.Game.Enter())
        {
            Assert.Equal(host.Board.TotalOf(0), guest.Board.TotalOf(0));
            Assert.Equal(host.Board.TotalOf(1), guest.Board.TotalOf(1));
            Assert.True(Math.Max(host.Board.TotalOf(0), host.Board.TotalOf(1)) >= 5000);
            Assert.Equal(rules, OnlineGameScript.Rules);
            // Each seat used its power-ups, and both machines saw them spent alike.
            for (int seat = 0; seat < 2; seat++)
            {
                var (h, g) = (host.Board.PowerUpsOf(seat)!, guest.Board.PowerUpsOf(seat)!);
                Assert.Equal((h.unfarkle, h.addRoll, h.x2), (g.unfarkle, g.addRoll, g.x2));
            }
            Assert.False(host.Board.PowerUpsOf(0)!.x2 && host.Board.PowerUpsOf(1)!.x2);
        }
        // Both records go under the table's set, the guest's too, though its own house rules are the game's.
        string Key(string key) => HouseRules.RecordKey(key, rules);
        int hostWon = host.Board.WinnerSeat == 0 ? 1 : 0;
        Assert.Equal(hostWon, host.Prefs.GetInt(Key(PrefKeys.OnlineWins), 0));
        Assert.Equal(1 - hostWon, guest.Prefs.GetInt(Key(PrefKeys.OnlineWins), 0));
        Assert.Equal(1, host.Prefs.GetInt(Key(PrefKeys.OnlineWins), 0) + host.Prefs.GetInt(Key(PrefKeys.OnlineLosses), 0));
        Assert.Equal(0, guest.Prefs.GetInt(PrefKeys.OnlineWins, 0) + guest.Prefs.GetInt(PrefKeys.OnlineLosses, 0));
    }
}
