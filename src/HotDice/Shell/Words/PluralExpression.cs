/*
 * Turns a Plural-Forms header into a function from a whole number to a form index. Parse splits
 * the header into its count and its expression, then a recursive-descent parser goes over the
 * expression once, building nested delegates: Ternary calls Binary, which climbs through the
 * operator levels down to Unary. The parser's position only moves forward, and the finished
 * delegates no longer use it. Evaluate then just runs the outermost delegate, with comparisons and
 * logic giving 1 or 0 as in C.
 */
using System.Globalization;

namespace HotDice.Shell.Words;

/// <summary>
/// A catalogue's Plural-Forms header ("nplurals=3; plural=(n==1 ? 0 : n%10>=2 && n%10<=4 ? 1 : 2);"): the C expression
/// gettext tools evaluate, read once into a tree. Only for languages the game has no CLDR rule of its own for.
/// </summary>
public sealed class PluralExpression
{
    private readonly Func<long, long> _eval;
    public int Count { get; }

    private PluralExpression(int count, Func<long, long> eval) => (Count, _eval) = (count, eval);

    /// <summary>
    /// With the header in the summary, 23 gives 1 (23%10 is 3) and 5 gives 2. The result is not
    /// held below Count here; PluralRule.Index clamps it.
    /// </summary>
    public long Evaluate(long n) => _eval(n);

    /// <exception cref="FormatException">Not a Plural-Forms value.</exception>
    public static PluralExpression Parse(string header)
    {
        int count = 0;
        string? plural = null;
        foreach (var part in header.Split(';'))
        {
            // Split at the first '=' only, since the expression itself contains "==" and ">=".
            var kv = part.Split('=', 2);
            if (kv.Length != 2) continue;
            var name = kv[0].Trim();
            if (name == "nplurals" && int.TryParse(kv[1].Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var c)) count = c;
            else if (name == "plural") plural = kv[1].Trim();
        }
        // A missing or unreadable nplurals leaves count at 0, so this check catches it too.
        if (count is < 1 or > 6 || plural is null) throw new FormatException("Plural-Forms needs nplurals (1 to 6) and plural");
        var p = new Parser(plural);
        var eval = p.Ternary();
        // Must follow Ternary, which stops quietly at the first token it cannot use; "n 1" is
        // refused here.
        p.End();
        return new PluralExpression(count, eval);
    }

    private sealed class Parser(string s)
    {
        private int _at;

        public void End()
        {
            Skip();
            if (_at < s.Length) throw new FormatException($"Plural-Forms: unexpected '{s[_at..]}'");
        }

        /// <summary>
        /// Both branches recurse, so "a ? 0 : b ? 1 : 2" nests to the right.
        /// </summary>
        public Func<long, long> Ternary()
        {
            var c = Binary(0);
            if (!Take("?")) return c;
            var a = Ternary();
            if (!Take(":")) throw new FormatException("Plural-Forms: '?' without ':'");
            var b = Ternary();
            return n => c(n) != 0 ? a(n) : b(n);
        }

        /// <summary>
        /// Loosest binding first: a level's index is its precedence.
        /// </summary>
        private static readonly string[][] Levels = [["||"], ["&&"], ["==", "!="], ["<=", ">=", "<", ">"], ["+", "-"], ["*", "/", "%"]];

        /// <summary>
        /// The loop groups to the left: 7-3-2 is (7-3)-2, which is 2.
        /// </summary>
        private Func<long, long> Binary(int level)
        {
            if (level == Levels.Length) return Unary();
            var left = Binary(level + 1);
            while (true)
            {
                var op = Levels[level].FirstOrDefault(Peek);
                if (op is null) return left;
                Take(op);
                var right = Binary(level + 1);
                // The lambdas need their own copy: left is reassigned below, and one capturing it
                // would call itself without end.
                var l = left;
                // Division or remainder by zero yields 0 instead of throwing.
                left = op switch
                {
                    "||" => n => l(n) != 0 || right(n) != 0 ? 1 : 0,
                    "&&" => n => l(n) != 0 && right(n) != 0 ? 1 : 0,
                    "==" => n => l(n) == right(n) ? 1 : 0,
                    "!=" => n => l(n) != right(n) ? 1 : 0,
                    "<=" => n => l(n) <= right(n) ? 1 : 0,
                    ">=" => n => l(n) >= right(n) ? 1 : 0,
                    "<" => n => l(n) < right(n) ? 1 : 0,
                    ">" => n => l(n) > right(n) ? 1 : 0,
                    "+" => n => l(n) + right(n),
                    "-" => n => l(n) - right(n),
                    "*" => n => l(n) * right(n),
                    "/" => n => right(n) is var d && d == 0 ? 0 : l(n) / d,
                    _ => n => right(n) is var d && d == 0 ? 0 : l(n) % d,
                };
            }
        }

        private Func<long, long> Unary()
        {
            if (Take("!")) { var x = Unary(); return n => x(n) == 0 ? 1 : 0; }
            if (Take("(")) { var x = Ternary(); if (!Take(")")) throw new FormatException("Plural-Forms: '(' not closed"); return x; }
            if (Take("n")) return n => n;
            Skip();
            int start = _at;
            while (_at < s.Length && char.IsAsciiDigit(s[_at])) _at++;
            if (_at == start) throw new FormatException($"Plural-Forms: unexpected '{(start < s.Length ? s[start..] : "end")}'");
            long v = long.Parse(s.AsSpan(start, _at - start), NumberStyles.None, CultureInfo.InvariantCulture);
            return _ => v;
        }

        private void Skip()
        {
            while (_at < s.Length && char.IsWhiteSpace(s[_at])) _at++;
        }

        /// <summary>
        /// Skips spaces but leaves the token unread.
        /// </summary>
        private bool Peek(string token)
        {
            Skip();
            if (string.CompareOrdinal(s, _at, token, 0, token.Length) != 0) return false;
            // "<" must not take the start of "<=", nor "!" of "!=".
            return !(token is "<" or ">" or "!" && _at + 1 < s.Length && s[_at + 1] == '=');
        }

        private bool Take(string token)
        {
            if (!Peek(token)) return false;
            _at += token.Length;
            return true;
        }
    }
}
