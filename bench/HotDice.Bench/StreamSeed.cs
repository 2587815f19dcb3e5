/// <summary>
/// The seed of one match's random stream: the bench seed and the match's index mixed by SplitMix64, so
/// neighbouring matches get unrelated streams (consecutive seeds of System.Random start nearly in step).
/// </summary>
internal static class StreamSeed
{
    public static int For(int seed, int index)
    {
        var z = ((ulong)(uint)seed << 32 | (uint)index) + 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        z ^= z >> 31;
        return (int)(z & 0x7FFFFFFF);
    }
}
