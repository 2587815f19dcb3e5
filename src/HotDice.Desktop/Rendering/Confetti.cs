using HotDice.Platform;

namespace HotDice.Desktop.Rendering;

/// <summary>One confetti piece, in canvas units; Rotation in degrees, Alpha 0..1.</summary>
public readonly record struct ConfettiPiece(float X, float Y, float Width, float Height, float Rotation, Rgba Color, float Alpha);

/// <summary>
/// Confetti computed from the piece index and the time since the effect began: no state and no random
/// source, so a frame can be drawn again, or tested, from the time alone.
/// </summary>
public static class Confetti
{
    public const int Count = 120;
    public const float Gravity = 520f;
    public const float FadeSeconds = 0.6f;

    private static readonly Rgba[] Colors =
    [
        Rgba.FromBytes(0xf2, 0xc2, 0x3a), Rgba.FromBytes(0xcf, 0x3e, 0x2a), Rgba.FromBytes(0x2b, 0x7b, 0xd0),
        Rgba.FromBytes(0x3c, 0xc8, 0x6e), Rgba.FromBytes(0xf5, 0xef, 0xe0), Rgba.FromBytes(0xe8, 0x5a, 0xb4),
    ];

    public static void Compute(CanvasRect bounds, float elapsed, float duration, Span<ConfettiPiece> pieces)
    {
        float t = Math.Max(0f, elapsed);
        float fade = duration <= 0 ? 0f : Math.Clamp((duration - t) / FadeSeconds, 0f, 1f);
        for (int i = 0; i < pieces.Length; i++)
        {
            float startX = bounds.X + Unit(i, 1) * bounds.Width;
            // Start staggered above the top edge so the pieces do not arrive as one line.
            float startY = bounds.Y - 40f - Unit(i, 2) * Math.Min(400f, bounds.Height * 0.25f);
            float fall = 60f + Unit(i, 3) * 160f;
            // Air drag: speed tends to a terminal value instead of growing for ever.
            float terminal = 260f + Unit(i, 4) * 220f;
            float k = Gravity / terminal;
            float y = startY + fall * t + terminal * (t - (1f - MathF.Exp(-k * t)) / k);
            float swayAmp = 20f + Unit(i, 5) * 50f;
            float swayFreq = 1.5f + Unit(i, 6) * 2.5f;
            float phase = Unit(i, 7) * MathF.Tau;
            float drift = (Unit(i, 8) - 0.5f) * 80f;
            float x = startX + drift * t + swayAmp * MathF.Sin(swayFreq * t + phase);
            float spin = (Unit(i, 9) - 0.5f) * 720f;
            float flip = MathF.Abs(MathF.Cos((2f + Unit(i, 10) * 4f) * t + phase));
            float w = 14f + Unit(i, 11) * 10f;
            float h = 8f + Unit(i, 12) * 6f;
            pieces[i] = new ConfettiPiece(x, y, w, h * (0.25f + 0.75f * flip), phase * 57.29578f + spin * t,
                Colors[(int)(Unit(i, 13) * Colors.Length) % Colors.Length], fade);
        }
    }

    /// <summary>A well-mixed value in [0, 1) from an index and a channel.</summary>
    internal static float Unit(int index, int channel)
    {
        uint h = (uint)index * 0x9E3779B1u ^ (uint)channel * 0x85EBCA77u;
        h ^= h >> 16;
        h *= 0x7FEB352Du;
        h ^= h >> 15;
        h *= 0x846CA68Bu;
        h ^= h >> 16;
        return (h >> 8) / 16777216f;
    }
}
