using HotDice.Desktop.Audio;
using HotDice.Desktop.Services;
using HotDice.Platform;

namespace HotDice.Desktop.Tests;

public class SilentAudioOutputTests
{
    private static (Game Game, AudioSource Source) SourceWith(float clipSeconds, bool loop)
    {
        var game = new Game();
        // At 1000 samples a second the array's length sets the duration: 0.25 s gives 250 samples.
        var clip = new AudioClip("tone", 1000, new float[(int)(clipSeconds * 1000)]);
        var source = game.SceneRoot.AddChild("speaker").Add(new AudioSource { Clip = clip, Loop = loop });
        return (game, source);
    }

    /// <summary>
    /// With a 0.25 s clip, two frames of 0.1 reach 0.2 and it still plays; a third reaches 0.3 and
    /// ends it, as does one frame of 0.5. A looped clip outlasts even a 60 s frame.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { 0.1f, 0.1f }, true)]
    [InlineData(false, new[] { 0.1f, 0.1f, 0.1f }, false)]
    [InlineData(false, new[] { 0.5f }, false)]
    [InlineData(true, new[] { 0.5f, 0.5f, 0.5f, 60f }, true)]
    public void APlayedClip_CountsAsPlayingForItsLength(bool loop, float[] frames, bool playing)
    {
        var (_, source) = SourceWith(0.25f, loop);
        using var audio = new SilentAudioOutput();
        audio.Play(source);
        Assert.True(audio.IsPlaying(source));
        foreach (var dt in frames) audio.Update(dt);
        Assert.Equal(playing, audio.IsPlaying(source));
    }

    [Fact]
    public void Stop_EndsItAtOnce()
    {
        var (_, source) = SourceWith(10f, loop: true);
        using var audio = new SilentAudioOutput();
        audio.Play(source);
        audio.Stop(source);
        Assert.False(audio.IsPlaying(source));
        // A one-shot sounds on the source without making it count as playing.
        audio.PlayOneShot(source, source.Clip!, 1f);
        Assert.False(audio.IsPlaying(source));
    }

    [Fact]
    public void ADestroyedSource_StopsPlaying()
    {
        var (game, source) = SourceWith(10f, loop: true);
        using var audio = new SilentAudioOutput();
        audio.Play(source);
        game.Destroy(source.Owner);
        // The clip loops, so these 16 ms can't run it out; only the destroyed owner can end it.
        audio.Update(0.016f);
        Assert.False(audio.IsPlaying(source));
    }
}

public class DesktopLogTests
{
    [Theory]
    [InlineData(true, "single player pressed\n")]
    [InlineData(false, "")]
    public void DebugLines_ReachStderrOnlyWhenAskedFor(bool echo, string expected)
    {
        var err = new StringWriter();
        using var log = new DesktopLog(echo, stderr: err);
        log.Log("single player pressed");
        Assert.Equal(expected, err.ToString().ReplaceLineEndings("\n"));
        Assert.Equal(["single player pressed"], log.Recent);
    }

    /// <summary>
    /// The lookup answers null for other names, so the first row also pins the variable's name.
    /// </summary>
    [Theory]
    [InlineData("1", true)]
    [InlineData("0", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    [InlineData("yes", false)]
    public void DebugOutput_IsAskedForWithHotDiceDebugOne(string? value, bool expected) =>
        Assert.Equal(expected, DesktopLog.DebugRequested(k => k == "HOTDICE_DEBUG" ? value : null));

    [Fact]
    public void OnlyTheLastLines_AreKept_AndNoticesAlwaysShow()
    {
        var err = new StringWriter();
        using var log = new DesktopLog(echo: false, stderr: err);
        for (int i = 0; i < DesktopLog.KeptLines + 50; i++) log.Log($"line {i}\nwith a break");
        log.Notice("runs silent");

        Assert.Equal(DesktopLog.KeptLines, log.Recent.Count);
        Assert.Equal("runs silent", log.Recent[^1]);
        Assert.Equal("line 51 with a break", log.Recent[0]);
        Assert.Equal("runs silent\n", err.ToString().ReplaceLineEndings("\n"));
    }

    [Fact]
    public void ALogFile_GetsEveryLine()
    {
        using var dir = new Support.TempDir();
        var path = Path.Combine(dir.Path, "logs", "hotdice.log");
        // The log is disposed before the file is read back; the logs folder doesn't exist
        // beforehand.
        using (var log = new DesktopLog(false, path, new StringWriter()))
        {
            log.Log("a");
            log.Notice("b");
        }
        Assert.Equal(["a", "b"], File.ReadAllLines(path));
    }
}

public class AudioCloseTests
{
    private sealed class Closer(ManualResetEventSlim? release) : IDisposable
    {
        public readonly ManualResetEventSlim Disposed = new();

        public void Dispose()
        {
            release?.Wait();
            Disposed.Set();
        }
    }

    [Fact]
    public void AnAudioDeviceThatClosesAtOnce_IsClosedBeforeExit()
    {
        var audio = new Closer(null);
        Assert.True(DesktopHost.CloseInBackground(audio, TimeSpan.FromSeconds(30)));
        Assert.True(audio.Disposed.IsSet);
    }

    [Fact]
    public void AnAudioDeviceThatHangs_DoesNotHoldUpExit()
    {
        using var release = new ManualResetEventSlim();
        var audio = new Closer(release);
        // Dispose is still blocked on the event, so a zero timeout gives false however the threads
        // are scheduled.
        Assert.False(DesktopHost.CloseInBackground(audio, TimeSpan.Zero));
        Assert.False(audio.Disposed.IsSet);
        // The closing goes on, on its own thread.
        release.Set();
        // Waiting here also keeps the release event from being disposed while the closing thread
        // may still be using it.
        Assert.True(audio.Disposed.Wait(TimeSpan.FromSeconds(30), TestContext.Current.CancellationToken));
    }
}
