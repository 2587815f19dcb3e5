/*
 * Pins down how an AudioClip built with a factory puts off making its samples until they are read,
 * shares one array among its readers and refuses a factory whose length differs from the announced
 * one.
 */
using HotDice.Platform;

namespace HotDice.Tests.Audio;

public class AudioClipTests
{
    [Fact]
    public async Task AClipMadeOnFirstRead_IsMadeOnce_WhoeverReadsIt()
    {
        int made = 0;
        var clip = new AudioClip("tone", 1000, 500, () =>
        {
            // A plain increment could lose a count if two threads made the samples at once, hiding
            // the repeat being tested for.
            Interlocked.Increment(ref made);
            return new float[500];
        });

        var reads = Enumerable.Range(0, 8).Select(_ => Task.Run(() => clip.Samples)).ToArray();
        var results = await Task.WhenAll(reads);

        Assert.Equal(1, made);
        Assert.All(results, r => Assert.Same(results[0], r));
        // 500 samples at 1000 a second last 0.5 s.
        Assert.Equal(0.5f, clip.Length);
    }

    /// <summary>
    /// One sample short, one over and none at all, against the 500 announced.
    /// </summary>
    [Theory]
    [InlineData(499)]
    [InlineData(501)]
    [InlineData(0)]
    public void AClipMadeAtAnotherLengthThanItAnnounced_SaysSoByName(int madeLength)
    {
        var clip = new AudioClip("tone", 1000, 500, () => new float[madeLength]);

        var e = Assert.Throws<InvalidOperationException>(() => clip.Samples);

        Assert.Contains("'tone'", e.Message);
        // Read again, the fault is said again rather than passed on as a clip of the wrong length.
        Assert.Throws<InvalidOperationException>(() => clip.Samples);
    }

    [Fact]
    public void AClipGivenItsSamples_IsMadeAlready()
    {
        var clip = new AudioClip("given", 22050, new float[2205]);

        Assert.True(clip.IsMade);
        Assert.Equal(2205, clip.SampleCount);
        Assert.Equal(0.1f, clip.Length, 4);
    }
}
