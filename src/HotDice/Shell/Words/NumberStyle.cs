using System.Globalization;

namespace HotDice.Shell.Words;

/// <summary>
/// Numbers as a language writes them: a whole number without a format is grouped by threes with the language's mark
/// (not below <c>minimum</c> + 3 digits: Spanish and Polish write 4-digit numbers ungrouped); anything else in its culture.
/// </summary>
internal sealed class NumberStyle(CultureInfo culture, string group, int minimum) : IFormatProvider, ICustomFormatter
{
    public object? GetFormat(Type? formatType) => formatType == typeof(ICustomFormatter) ? this : culture.GetFormat(formatType);

    public string Format(string? format, object? arg, IFormatProvider? formatProvider)
    {
        if (string.IsNullOrEmpty(format) && group.Length > 0)
            switch (arg)
            {
                case int i: return Grouped(i);
                case long l: return Grouped(l);
            }
        return arg switch
        {
            IFormattable f => f.ToString(format, culture),
            null => "",
            _ => arg.ToString() ?? "",
        };
    }

    private string Grouped(long value)
    {
        var digits = value == long.MinValue ? "9223372036854775808" : Math.Abs(value).ToString(CultureInfo.InvariantCulture);
        var sign = value < 0 ? culture.NumberFormat.NegativeSign : "";
        if (digits.Length < 3 + minimum) return sign + digits;
        var b = new System.Text.StringBuilder(sign, digits.Length + digits.Length / 3 * group.Length + sign.Length);
        int head = digits.Length % 3 == 0 ? 3 : digits.Length % 3;
        b.Append(digits, 0, head);
        for (int at = head; at < digits.Length; at += 3) b.Append(group).Append(digits, at, 3);
        return b.ToString();
    }
}
