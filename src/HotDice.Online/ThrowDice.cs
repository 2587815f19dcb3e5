using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;
using HotDice.Table;

namespace HotDice.Online;

/// <summary>
/// Turns the three contributions to one throw into its dice, the way the table draws them: every face from the
/// game's bias table (1s and 5s favoured while the turn's banked points are under 500, fair after). The bytes
/// come from HMAC-SHA-256 in counter mode keyed by all three reveals, and a byte past the last whole multiple
/// of the table's length is thrown away, so each entry of the table is drawn with exactly the same chance.
/// </summary>
public static class ThrowDice
{
    private static readonly byte[] Label = Encoding.ASCII.GetBytes("hotdice-throw-v1");

    public static int[] Expand(string hostReveal, string guestReveal, string serverReveal, int throwIndex, int count, int roundScore) =>
        Expand(hostReveal, guestReveal, serverReveal, throwIndex, count, favoured: roundScore < DieRoll.LuckyUntil);

    /// <summary>The throw's dice from the game's bias table when <paramref name="favoured"/>, from the fair faces otherwise.</summary>
    public static int[] Expand(string hostReveal, string guestReveal, string serverReveal, int throwIndex, int count, bool favoured)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(count, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(count, 6);
        var material = new byte[Label.Length + 4 + 96];
        Label.CopyTo(material, 0);
        BinaryPrimitives.WriteInt32BigEndian(material.AsSpan(Label.Length), throwIndex);
        Convert.FromHexString(hostReveal).CopyTo(material, Label.Length + 4);
        Convert.FromHexString(guestReveal).CopyTo(material, Label.Length + 36);
        Convert.FromHexString(serverReveal).CopyTo(material, Label.Length + 68);
        var key = SHA256.HashData(material);

        var table = DieRoll.BiasTable;
        var n = favoured ? table.Length : 6;
        var limit = 256 - 256 % n;
        var dice = new int[count];
        Span<byte> counter = stackalloc byte[4];
        Span<byte> block = stackalloc byte[32];
        int blockNo = 0, at = block.Length, got = 0;
        while (got < count)
        {
            if (at == block.Length)
            {
                BinaryPrimitives.WriteInt32BigEndian(counter, blockNo++);
                HMACSHA256.HashData(key, counter, block);
                at = 0;
            }
            var b = block[at++];
            if (b >= limit) continue;
            dice[got++] = table[b % n] + 1;
        }
        return dice;
    }
}
