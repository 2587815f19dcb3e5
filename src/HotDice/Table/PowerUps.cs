namespace HotDice.Table;

/// <summary>The three one-shot power-ups a side owns in a two-player match; each is used up once pressed.</summary>
public sealed class PowerUps
{
    public bool unfarkle = true;
    public bool addRoll = true;
    public bool x2 = true;
}
