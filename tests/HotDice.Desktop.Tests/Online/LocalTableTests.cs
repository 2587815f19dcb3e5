using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using HotDice.Desktop.Online;
using HotDice.Modes.Online;
using HotDice.Online;
using HotDice.Platform;
using HotDice.Rules;
using HotDice.Shell;

namespace HotDice.Desktop.Tests.Online;

/// <summary>
/// Two headless games and no server program: one hosts a table from the menu with the server line empty (the
/// game serves the table itself), the other finds it on the local network (the loopback here, on a probe port of
/// the test's own) and joins it by a tap on the found row; a whole match follows by taps. The games run on virtual
/// clocks; only the line is real, so every loop is bounded in steps and in time.
/// </summary>
public class LocalTableTests
{
    private const int MaxSteps = 3_000_000;
    private static readonly TimeSpan MaxTime = TimeSpan.FromMinutes(3);

    /// <summary>Two games on one probe port, and a wait that steps both, bounded in steps and in time.</summary>
    private static (Player Host, Player Guest, Action<Func<bool>, string> Until) Started()
    {
        int beacon = Support.DesktopProcess.FreeUdpPort();
        var host = new Player("Anna", beacon);
        var guest = new Player("Ben", beacon);
        host.Start();
        guest.Start();
        var clock = Stopwatch.StartNew();
        int steps = 0;
        void Until(Func<bool> done, string what)
        {
            while (!done())
            {
                if (steps++ >= MaxSteps || clock.Elapsed >= MaxTime) Assert.Fail($"not reached: {what}; host: {host.Where()}; guest: {guest.Where()}");
                host.Step();
                guest.Step();
                Thread.Yield();
            }
        }
        return (host, guest, Until);
    }

    internal sealed class Player(string name, int beaconPort)
    {
        public readonly MemoryPreferenceStore Prefs = new();
        public readonly MemoryLog Log = new();
        public Game Game = null!;
        public HubTables Tables = null!;

        public void Start()
        {
            // The table's server on any free port, so runs side by side never meet on the fixed one; the games play on
            // virtual clocks, far faster than two people, so the per-connection rate is raised.
            // The host's server goes at once when its match is over, where a player's waits a minute for the log.
            Tables = new HubTables(Prefs, Log, null, beaconPort, serverPort: 0, new HotDice.Server.ServerSettings { MessagesPerSecond = 2000 },
                keepAfterOver: TimeSpan.Zero);
            Game = HotDiceApp.Create(new GameServices { Preferences = Prefs, Log = Log, Online = Tables });
            Step();
            Click("onlinebtn");
            Click("nameline");
            Game.Keys.Type(name);
            Step();
        }

        public void Step()
        {
            Game.Step(1f / 60);
            OnlineTaps.AcceptShownRules(Game);
        }

        public bool Click(string what) => Game.SceneRoot.FindDescendant(what) is { ActiveInHierarchy: true } o && Game.Click(o);

        public string Label(string what) => Game.SceneRoot.FindDescendant(what)?.Get<TextLabel>()?.Text ?? "";

        public string Row(int row) => Game.SceneRoot.FindDescendant("found" + row) is { ActiveInHierarchy: true } o ? o.RequireChild("caption").Require<TextLabel>().Text : "";

        public OnlineGameScript? Board => Game.ActiveSceneName == SceneNames.OnlineGame ? Game.SceneRoot.FindDescendant("dices")?.Get<OnlineGameScript>() : null;

        public string Where()
        {
            using (Game.Enter())
                return (Board is { } b ? $"board {b.Phase} turn {b.SideOnTurn} totals {b.TotalOf(0)}/{b.TotalOf(1)}" : "menu: " + Label("onlinestatus")) + " | " +
                    string.Join(" | ", Log.Lines.Where(l => l.StartsWith("online", StringComparison.Ordinal) || l.StartsWith("table", StringComparison.Ordinal)).TakeLast(4));
        }

        private double _next;

        /// <summary>The seat's taps: take the best scoring dice, bank from 350 (or with two dice or fewer left), else roll on.</summary>
        public void Play()
        {
            if (Board is not { } board || Game.Clock.Time < _next) return;
            using (Game.Enter())
            {
                if (board.SideOnTurn != board.LocalSeat) return;
                switch (board.Phase)
                {
                    case TablePhase.RoundOver:
                        if (OnlineTaps.ChoosePowerUp(Game)) _next = Game.Clock.Time + 1.2;
                        break;
                    case TablePhase.ReadyToRoll:
                        Click("rollbtn");
                        _next = Game.Clock.Time + 1.2;
                        break;
                    case TablePhase.Choosing:
                        if (OnlineGameScript.howManySelected == 0) board.TakeAll();
                        board.Rescore();
                        int left = board.numberOfDicesToRoll - OnlineGameScript.howManySelected;
                        bool bank = OnlineGameScript.collectEnabled && (OnlineGameScript.roundScore + board.rowScore >= 350 || left is > 0 and <= 2);
                        Click(bank ? "collectbtn" : "rollbtn");
                        _next = Game.Clock.Time + 1.2;
                        break;
                }
            }
        }
    }

    [Fact]
    public async Task A_table_hosted_with_no_server_is_found_by_the_other_game_joined_by_a_tap_and_played_to_the_end()
    {
        var (host, guest, Until) = Started();
        try
        {
            // Before any table is open, the guest's list is empty.
            Until(() => guest.Label("foundnote") == "LOOKING FOR TABLES HERE…", "the guest looking");
            Assert.Equal("", guest.Row(0));
            host.Click("hostbtn");
            Until(() => host.Label("tablecode").Length == 6 && host.Label("address").Length > 0, "the table's code and address");
            var code = host.Label("tablecode");
            Assert.Matches(@"^ON THIS NETWORK: \d+\.\d+\.\d+\.\d+:\d+$", host.Label("address"));
            var port = int.Parse(host.Label("address").Split(':')[^1], System.Globalization.CultureInfo.InvariantCulture);
            Until(() => guest.Row(0) == "Anna · " + code, "the table in the guest's list");
            guest.Click("found0");
            Until(() => host.Board is not null && guest.Board is not null, "both seated at the online table");
            Assert.Equal("Ben", host.Label("scorecaptionAI"));
            Assert.Equal("Anna", guest.Label("scorecaption"));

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
                Assert.True(Math.Max(host.Board.TotalOf(0), host.Board.TotalOf(1)) >= 10_000);
            }
            Assert.Equal(1, host.Prefs.GetInt(PrefKeys.OnlineWins, 0) + guest.Prefs.GetInt(PrefKeys.OnlineWins, 0));

            // The table has ended: its server stops by itself, the games still open.
            Until(() => host.Log.Lines.Any(l => l == "online: table server stopped"), "the table's server stopped after the match");
            Assert.False(await StillAnswers(port), "the table's server still answers after its match");
        }
        finally
        {
            host.Tables.Dispose();
            guest.Tables.Dispose();
        }
    }

    /// <summary>Whether the port still takes connections once a stop has had its time: the stop is bounded (3 s) and runs beside the game.</summary>
    private static async Task<bool> StillAnswers(int port)
    {
        var since = Stopwatch.StartNew();
        bool answers;
        while ((answers = await Answers(port)) && since.Elapsed < TimeSpan.FromSeconds(10)) await Task.Yield();
        return answers;
    }

    private static async Task<bool> Answers(int port)
    {
        try
        {
            using var c = new TcpClient();
            await c.ConnectAsync(IPAddress.Loopback, port, TestContext.Current.CancellationToken);
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    [Fact]
    public async Task A_typed_code_with_no_server_is_looked_for_on_the_local_network_and_the_server_stops_with_the_table()
    {
        var (host, guest, Until) = Started();
        try
        {
            host.Click("hostbtn");
            Until(() => host.Label("tablecode").Length == 6, "the table's code");
            var port = int.Parse(host.Label("address").Split(':')[^1], System.Globalization.CultureInfo.InvariantCulture);
            // A code nobody hosts here fails with the panel's line, after a bounded look.
            guest.Click("codeline");
            guest.Game.Keys.Type(host.Label("tablecode") == "QWERTY" ? "ZXCVBN" : "QWERTY");
            guest.Click("joinbtn");
            Until(() => guest.Label("onlinestatus") == "NO TABLE: TRY AGAIN", "the unknown code refused");
            guest.Click("codeline");
            for (int i = 0; i < 6; i++) guest.Game.Keys.Press(Key.Backspace);
            guest.Game.Keys.Type(host.Label("tablecode"));
            guest.Click("joinbtn");
            Until(() => host.Board is not null && guest.Board is not null, "both seated by the typed code");

            // The table ends with the host's game: its server's port is closed.
            host.Tables.Dispose();
            Until(() => host.Log.Lines.Any(l => l == "online: table server stopped"), "the table's server stopped with the game");
            Assert.False(await StillAnswers(port), "the table's server still answers after the game closed it");
        }
        finally
        {
            host.Tables.Dispose();
            guest.Tables.Dispose();
        }
    }
}
