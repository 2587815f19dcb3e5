using HotDice.Platform;

namespace HotDice.Tests.Platform;

/// <summary>
/// What an idle host may sleep through: the game's own answer to "when do you next have work", which must
/// never be later than the work itself, or a sleeping window would run a delayed call or a task late.
/// </summary>
public class NextWorkTests
{
    private static (Game game, Probe probe) Setup()
    {
        var game = new Game();
        Probe? probe = null;
        game.RegisterScene(new Harness.LambdaScene("s", (_, root) => probe = root.AddChild("probe").Add(new Probe())));
        game.LoadSceneNow("s");
        game.Step(0);
        return (game, probe!);
    }

    [Fact]
    public void NothingPending_OnlyInputCanWakeIt()
    {
        var (game, _) = Setup();
        Assert.Equal(double.PositiveInfinity, game.SecondsUntilNextWork());
    }

    [Theory]
    [InlineData(2f, 1f, 2.0)]
    [InlineData(2f, 0.5f, 4.0)]
    [InlineData(2f, 4f, 0.5)]
    [InlineData(0f, 1f, 0.0)]
    public void ADelayedCall_IsDueInRealSecondsAtTheTimeScale(float delay, float timeScale, double expected)
    {
        var (game, p) = Setup();
        game.Clock.TimeScale = timeScale;
        p.Invoke(nameof(Probe.A), delay);
        Assert.Equal(expected, game.SecondsUntilNextWork(), 6);
    }

    [Fact]
    public void FrozenTime_BringsNothingDue()
    {
        var (game, p) = Setup();
        p.Invoke(nameof(Probe.A), 1f);
        game.Clock.TimeScale = 0;
        Assert.Equal(double.PositiveInfinity, game.SecondsUntilNextWork());
    }

    [Fact]
    public void SleepingForTheAnswer_RunsEachCallNoLaterThanItsTime()
    {
        var (game, p) = Setup();
        p.Invoke(nameof(Probe.A), 0.7f);
        p.Invoke(nameof(Probe.B), 1.9f);
        p.Journal.Clear();
        // A host that sleeps exactly as long as it is told, then steps by the time slept.
        for (int i = 0; i < 10 && p.Journal.Count < 2; i++)
        {
            double wait = game.SecondsUntilNextWork();
            Assert.True(double.IsFinite(wait), "calls are pending, so the game must name a time");
            game.Step((float)Math.Max(wait, 1e-4));
        }
        Assert.Equal(["p:A", "p:B"], p.Journal);
        Assert.InRange(game.Clock.Time, 1.9 - 1e-6, 1.9 + 1e-3);
        Assert.Equal(double.PositiveInfinity, game.SecondsUntilNextWork());
    }

    [Fact]
    public void ATaskWaiting_IsDueWhenItsWaitEnds_AndOneWaitingAFrame_AtOnce()
    {
        var (game, p) = Setup();
        p.StartTask(p.Steps("t", 0.25f));
        Assert.Equal(0.25, game.SecondsUntilNextWork(), 6);
        game.Step(0.25f);
        Assert.Equal(double.PositiveInfinity, game.SecondsUntilNextWork());
        p.StartTask(Frames());
        Assert.Equal(0, game.SecondsUntilNextWork());

        static IEnumerator<Wait?> Frames()
        {
            yield return Wait.NextFrame;
        }
    }
}
