using System.Text.Json.Serialization;

namespace HotDice.Online;

/// <summary>The three who contribute to every throw; the host sits in seat 0 and the guest in seat 1.</summary>
public enum Party { Host = 0, Guest = 1, Server = 2 }

public enum MoveKind { Roll, Reveal, Bank, Claim }

/// <summary>Where a match stands: whose move is awaited, and of what kind.</summary>
public enum Phase { Waiting, TurnStart, Throwing, Choosing, Over }

/// <summary>
/// A move as a player sends it. <see cref="Seq"/> is the number of log entries the sender has seen, so a late or
/// repeated move is refused rather than applied twice. <see cref="Keep"/> holds indices into the standing roll.
/// </summary>
public sealed record Move(int Seq, MoveKind Kind, int[]? Keep = null, string? Reveal = null);

/// <summary>One applied move, with the dice a completed throw gave (so a reader sees the match without replaying it).</summary>
public sealed record LogEntry(int Seq, Party By, MoveKind Kind, int[]? Keep, string? Reveal, int[]? Dice, long At);

/// <summary>
/// What a player's screen needs after every change. Times are the server's Unix milliseconds; <see cref="At"/>
/// is when the view was made, so a screen counts a wait from it without trusting its own clock.
/// <see cref="GoneSince"/> is when a seat's line dropped; <see cref="AwaySince"/> also counts a move or reveal
/// owed since then, and two minutes of it let the other seat claim the win.
/// </summary>
public sealed record MatchView(
    string Code, string[] Names, string[] Commitments, int Seq, Phase Phase, int Turn, int[] Totals,
    int RoundScore, int DiceToRoll, int[] Dice, int ThrowIndex, int? Winner, Party? RevealFrom,
    long?[] GoneSince, long?[] AwaySince, long At, LogEntry? Last);

public sealed record HostRequest(string Name, string Commitment);
public sealed record JoinRequest(string Code, string Name, string Commitment);
public sealed record ResumeRequest(string Code, int Seat, string Secret);

/// <summary>The answer to host, join and resume: a seat and its resume secret, or why not.</summary>
public sealed record SeatReply(bool Ok, string? Error, string? Code, int Seat, string? Secret, MatchView? View);

public sealed record PlayReply(bool Ok, string? Error, MatchView? View);

/// <summary>Everything needed to check a whole match afterwards: the commitments, every move and reveal, the result.</summary>
public sealed record MatchLog(int Version, string Code, string[] Names, string[] Commitments, LogEntry[] Entries, int[] Totals, int? Winner);

[JsonSourceGenerationOptions(UseStringEnumConverter = true, DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase)]
[JsonSerializable(typeof(Move))]
[JsonSerializable(typeof(LogEntry))]
[JsonSerializable(typeof(MatchView))]
[JsonSerializable(typeof(HostRequest))]
[JsonSerializable(typeof(JoinRequest))]
[JsonSerializable(typeof(ResumeRequest))]
[JsonSerializable(typeof(SeatReply))]
[JsonSerializable(typeof(PlayReply))]
[JsonSerializable(typeof(MatchLog))]
[JsonSerializable(typeof(string))]
[JsonSerializable(typeof(int))]
public sealed partial class OnlineJson : JsonSerializerContext;

/// <summary>The options a hub connection's JSON needs on both ends: the generated types and enums as names.</summary>
public static class OnlineJsonSetup
{
    public static void Configure(System.Text.Json.JsonSerializerOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        options.TypeInfoResolverChain.Insert(0, OnlineJson.Default);
        options.Converters.Add(new JsonStringEnumConverter<Party>());
        options.Converters.Add(new JsonStringEnumConverter<MoveKind>());
        options.Converters.Add(new JsonStringEnumConverter<Phase>());
        options.PropertyNamingPolicy = System.Text.Json.JsonNamingPolicy.CamelCase;
        options.DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull;
    }
}
