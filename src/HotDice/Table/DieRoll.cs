namespace HotDice.Table;

/// <summary>How every die of every board rolls: its pace, its length and the table that favours 1s and 5s.</summary>
public static class DieRoll
{
    public const float FaceSeconds = 0.03f;
    public const int FacesPerRoll = 11;
    /// <summary>Below this round score the draw uses the whole bias table.</summary>
    public const int LuckyUntil = 500;

    /// <summary>Face indices (value − 1): the first six are fair, the rest add 1s and 5s.</summary>
    public static ReadOnlySpan<int> BiasTable => [0, 1, 2, 3, 4, 5, 0, 1, 2, 3, 4, 5, 0, 4];
}
