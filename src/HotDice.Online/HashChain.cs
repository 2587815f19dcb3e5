using System.Security.Cryptography;

namespace HotDice.Online;

/// <summary>
/// One party's contributions to every throw of a match: link 0 (the commitment) is the seed hashed
/// <see cref="Length"/> times, and throw k reveals link k + 1, whose hash is link k. Nobody can tell a
/// link from the links already shown, and nobody can change one once the commitment is out.
/// </summary>
public sealed class HashChain
{
    /// <summary>Throws a match may take; far more than a match to 10,000 ever needs.</summary>
    public const int Length = 2048;

    // Every 64th link is kept, the others worked out from the kept one above when asked for: a server holds
    // a chain for every match it carries, and the whole chain is 2,049 arrays.
    private const int Stride = 64;
    private readonly byte[][] _kept;

    public HashChain(ReadOnlySpan<byte> seed)
    {
        if (seed.Length != 32) throw new ArgumentException("A chain's seed is 32 bytes.", nameof(seed));
        _kept = new byte[Length / Stride + 1][];
        Span<byte> link = stackalloc byte[32];
        seed.CopyTo(link);
        for (var i = Length; ; i--)
        {
            if (i % Stride == 0) _kept[i / Stride] = link.ToArray();
            if (i == 0) break;
            SHA256.HashData(link, link);
        }
    }

    /// <summary>Link <paramref name="i"/>: the seed hashed <see cref="Length"/> - i times.</summary>
    private byte[] Link(int i)
    {
        var above = (i + Stride - 1) / Stride;
        if (above * Stride == i) return _kept[above];
        Span<byte> link = stackalloc byte[32];
        _kept[above].CopyTo(link);
        for (var j = above * Stride; j > i; j--) SHA256.HashData(link, link);
        return link.ToArray();
    }

    public static HashChain New() => new(RandomNumberGenerator.GetBytes(32));

    public static HashChain FromHex(string seedHex) => new(Convert.FromHexString(seedHex));

    public string Commitment => Hex(_kept[0]);

    /// <summary>
    /// The seed, to keep beside the seat's resume secret so a game restarted mid-match can go on revealing
    /// (<see cref="FromHex"/>). Never sent: whoever holds it knows every throw's contribution to come.
    /// </summary>
    public string Seed => Hex(_kept[Length / Stride]);

    /// <summary>The contribution to throw <paramref name="throwIndex"/> (from 0).</summary>
    public string Reveal(int throwIndex)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(throwIndex);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(throwIndex, Length);
        return Hex(Link(throwIndex + 1));
    }

    public static string Hex(ReadOnlySpan<byte> bytes) => Convert.ToHexStringLower(bytes);

    /// <summary>True for 64 lower-case hex digits, the only way a link is written.</summary>
    public static bool IsLink(string? s)
    {
        if (s is null || s.Length != 64) return false;
        foreach (var c in s)
            if (!char.IsAsciiHexDigitLower(c) && !char.IsAsciiDigit(c)) return false;
        return true;
    }
}

/// <summary>Follows one party's chain from its commitment, taking each reveal only if it hashes to the last link.</summary>
public sealed class ChainFollower(string commitment)
{
    public string Last { get; private set; } = commitment;
    public int Revealed { get; private set; }

    public bool Accepts(string? reveal)
    {
        if (!HashChain.IsLink(reveal) || Revealed >= HashChain.Length) return false;
        Span<byte> hash = stackalloc byte[32];
        SHA256.HashData(Convert.FromHexString(reveal!), hash);
        return HashChain.Hex(hash) == Last;
    }

    public bool Take(string? reveal)
    {
        if (!Accepts(reveal)) return false;
        Last = reveal!;
        Revealed++;
        return true;
    }
}
