/*
 * Reduces a count over a total to an exact ratio in Of, so the record's field-by-field equality
 * treats 2/4 and 1/2 as the same.
 */
namespace HotDice.Strategy;

/// <summary>An exact fraction, kept in lowest terms.</summary>
public readonly record struct Fraction(long Numerator, long Denominator)
{
    public static Fraction Of(long numerator, long denominator)
    {
        if (denominator <= 0) throw new ArgumentOutOfRangeException(nameof(denominator), "A fraction needs a positive denominator.");
        // Abs leaves the sign on the numerator: -4/6 divides by 2 into -2/3. A zero numerator
        // yields the denominator, so 0/36 becomes 0/1.
        long g = Gcd(Math.Abs(numerator), denominator);
        return new Fraction(numerator / g, denominator / g);
    }

    public double Value => (double)Numerator / Denominator;

    public override string ToString() => $"{Numerator}/{Denominator}";

    private static long Gcd(long a, long b)
    {
        while (b != 0) (a, b) = (b, a % b);
        return a == 0 ? 1 : a;
    }
}
