using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Serialization;
using HotDice.Online;

namespace HotDice.Server;

/// <summary>
/// All a server instance needs to carry on a match: the log (the match is its replay), the server's own chain
/// seed, and hashes of the two resume secrets, never the secrets themselves. This is what Redis holds.
/// </summary>
public sealed class MatchRecord
{
    public required string Code { get; init; }
    public required string ServerSeed { get; init; }
    public string[] Names { get; set; } = ["", ""];
    public string?[] Commitments { get; set; } = [null, null];
    public string?[] SecretHashes { get; set; } = [null, null];
    public long?[] GoneSince { get; set; } = [null, null];
    /// <summary>The log; Redis keeps it in a list of its own beside the record, so a move appends one entry.</summary>
    [JsonIgnore] public List<LogEntry> Entries { get; set; } = [];
    /// <summary>How many entries the log has, as the record was last saved.</summary>
    public int Count { get; set; }
    /// <summary>The entries the last save added: an instance one move behind takes them from here, with no read of the log.</summary>
    public List<LogEntry>? Tail { get; set; }
    public long CreatedAt { get; init; }
    /// <summary>The table's rule set id, fixed at its opening; a record without one (an older instance's) is the game's own.</summary>
    public string? Rules { get; init; }
    public bool PowerUps { get; init; }

    [JsonIgnore] public HotDice.Rules.RuleSet RuleSet => OnlineRules.Parse(Rules) ?? throw new InvalidOperationException($"stored match {Code} names rule set {Rules}");

    [JsonIgnore] public bool Started => Commitments[1] is not null;

    [JsonIgnore] private OnlineMatch? _match;
    [JsonIgnore] private HashChain? _chain;

    public HashChain Chain() => _chain ??= HashChain.FromHex(ServerSeed);

    /// <summary>The match as the log leaves it, replayed once and then kept up with every applied move.</summary>
    public OnlineMatch Match()
    {
        if (_match is null || _match.Seq > Entries.Count)
            _match = new OnlineMatch(Code, Names, [Commitments[0]!, Commitments[1]!, Chain().Commitment], RuleSet, PowerUps);
        // Only the entries another instance added since this one last looked are replayed.
        for (var i = _match.Seq; i < Entries.Count; i++)
        {
            var e = Entries[i];
            if (_match.Apply(e.By, new Move(e.Seq, e.Kind, e.Keep, e.Reveal), e.At) is { } error)
            {
                _match = null;
                throw new InvalidOperationException($"stored match {Code} does not replay at move {e.Seq}: {error}");
            }
        }
        return _match;
    }

    public void Took(OnlineMatch m) => Entries = [.. m.Log];

    public MatchView View(long now)
    {
        if (!Started)
            return new MatchView(Code, Names, [Commitments[0] ?? "", "", Chain().Commitment], 0, Phase.Waiting, 0, [0, 0], 0, 6, [], 0,
                null, null, [.. GoneSince], [null, null], now, null, RuleSet.Id, PowerUps, PowerUps ? [(int)PowerUp.All, (int)PowerUp.All] : [0, 0]);
        return Match().View(GoneSince, now);
    }

    public static string HashSecret(string secret) => HashChain.Hex(SHA256.HashData(Encoding.UTF8.GetBytes(secret)));

    public bool SecretFits(int seat, string? secret) =>
        secret is { Length: > 0 and <= 128 } && SecretHashes[seat] is { } h &&
        CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(h), Encoding.ASCII.GetBytes(HashSecret(secret)));
}

[JsonSourceGenerationOptions(UseStringEnumConverter = true, PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase)]
[JsonSerializable(typeof(MatchRecord))]
public sealed partial class ServerJson : JsonSerializerContext;
