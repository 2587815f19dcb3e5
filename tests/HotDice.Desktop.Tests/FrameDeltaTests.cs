namespace HotDice.Desktop.Tests;

/// <summary>The game time a frame is given: stalls cut, idle sleeps given whole, time in the background never.</summary>
public class FrameDeltaTests
{
    [Theory]
    // real seconds, slept, in the background, scripted, game seconds
    [InlineData(1f / 60, 0, false, false, 1f / 60)]
    [InlineData(0.75f, 0, false, false, DesktopHost.MaxFrameDelta)]
    [InlineData(-0.5f, 0, false, false, 0f)]
    [InlineData(float.NaN, 0, false, false, 0f)]
    [InlineData(2.02f, 2.0, false, false, 2.02f)]
    [InlineData(9f, 2.0, false, false, 2f + DesktopHost.MaxFrameDelta)]
    // Minimised for four seconds, asleep for five at most: the restored game goes on from where it stood.
    [InlineData(4f, 5.0, true, false, DesktopHost.MaxFrameDelta)]
    [InlineData(1f / 60, 5.0, true, false, 1f / 60)]
    [InlineData(4f, 5.0, true, true, DesktopHost.ScriptedFrameDelta)]
    public void AFramesGameTime(float real, double slept, bool inBackground, bool scripted, float expected) =>
        Assert.Equal(expected, FrameDelta.For(real, slept, inBackground, scripted), 5);
}
