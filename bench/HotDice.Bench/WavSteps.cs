using System.Buffers.Binary;
using System.Globalization;

/// <summary>
/// Looks through a recording (16-bit PCM WAV) for clicks: jumps from one sample to the next larger than a
/// share of full scale and many times larger than the jumps around it. The clips' own bright parts (the
/// clack of a die, a noise burst) jump a lot too, but all around; a sound cut off or started mid-wave, or a
/// volume switched at once, is one jump in a smooth stretch. Prints each (close ones as one) with its time;
/// the exit code is the number found, capped at 100.
/// </summary>
internal static class WavSteps
{
    /// <summary>How many times the jumps of the 2 ms either side (root mean square) a click stands out.</summary>
    public const double StandOut = 6;

    public static int Run(string path, double threshold)
    {
        var (samples, rate, channels) = Read(path);
        int frames = samples.Length / channels;
        var events = new List<(double At, double Step)>();
        double lastAt = double.NegativeInfinity, loudest = 0;
        int window = Math.Max(4, rate / 500);
        for (int ch = 0; ch < channels; ch++)
        {
            // Running sums of squared jumps, for the neighbourhood of each one.
            var sq = new double[frames + 1];
            for (int i = 1; i < frames; i++)
            {
                double d = (samples[i * channels + ch] - samples[(i - 1) * channels + ch]) / 32768.0;
                sq[i + 1] = sq[i] + d * d;
            }
            for (int i = 1; i < frames; i++)
            {
                double a = samples[(i - 1) * channels + ch] / 32768.0, b = samples[i * channels + ch] / 32768.0;
                loudest = Math.Max(loudest, Math.Abs(b));
                double step = Math.Abs(b - a);
                if (step <= threshold) continue;
                int lo = Math.Max(1, i - window), hi = Math.Min(frames - 1, i + window);
                int nearLo = Math.Max(lo, i - 2), nearHi = Math.Min(hi, i + 2);
                double around = sq[hi + 1] - sq[lo] - (sq[nearHi + 1] - sq[nearLo]);
                int count = (hi - lo + 1) - (nearHi - nearLo + 1);
                if (count > 0 && step <= StandOut * Math.Sqrt(Math.Max(0, around) / count)) continue;
                double at = (double)i / rate;
                if (at - lastAt < 0.01 && events.Count > 0)
                {
                    if (step > events[^1].Step) events[^1] = (at, step);
                }
                else events.Add((at, step));
                lastAt = at;
            }
        }
        Console.WriteLine($"{path}: {frames / (double)rate:F2} s at {rate} Hz, {channels} channel(s), loudest sample {100 * loudest:F1}% of full scale");
        foreach (var (at, step) in events) Console.WriteLine($"  step of {100 * step:F1}% at {at:F4} s");
        Console.WriteLine($"{events.Count} step(s) over {100 * threshold:F1}% of full scale and {StandOut}x the jumps around them");
        return Math.Min(events.Count, 100);
    }

    private static (short[] Samples, int Rate, int Channels) Read(string path)
    {
        var bytes = File.ReadAllBytes(path);
        int pos = 12, rate = 0, channels = 0, bits = 0;
        while (pos + 8 <= bytes.Length)
        {
            var id = System.Text.Encoding.ASCII.GetString(bytes, pos, 4);
            // A recorder still writing leaves the data size unset: take what is there.
            long size = BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(pos + 4));
            int body = pos + 8;
            if (id == "fmt ")
            {
                channels = BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(body + 2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(body + 4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(body + 14));
            }
            else if (id == "data")
            {
                if (bits != 16) throw new InvalidDataException($"{path}: {bits}-bit samples; 16-bit PCM is expected");
                long n = Math.Min(size, bytes.Length - body) / 2;
                var s = new short[n];
                for (long i = 0; i < n; i++) s[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(body + (int)(2 * i)));
                return (s, rate, channels);
            }
            pos = body + (int)Math.Min(size, bytes.Length);
            if (size % 2 == 1) pos++;
        }
        throw new InvalidDataException($"{path} has no data chunk");
    }

    public static double ParseThreshold(string? s) =>
        s is null ? 0.02 : double.Parse(s, CultureInfo.InvariantCulture);
}
