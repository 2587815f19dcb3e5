using HotDice.Platform;

namespace HotDice.Table;

/// <summary>The colours of a history line: banked points and a farkled round.</summary>
public static class RoundColors
{
    public static readonly Rgba Banked = new(0, 1, 0, 1);
    public static readonly Rgba Farkle = new(1, 0, 0, 1);
}
