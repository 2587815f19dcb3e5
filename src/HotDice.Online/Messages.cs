using System.Text.Json.Serialization;

namespace HotDice.Online;

/// <summary>The three who contribute to every throw; the host sits in seat 0 and the guest in seat 1.</summary>
public enum Party { Host = 0, Guest = 1, Server = 2 }

/// <summary>
/// What a move does. The power-ups are moves like the others: <see cref="Unfarkle"/> throws a farkle's dice again,
/// <see cref="ExtraSix"/> keeps a bankable turn going on six fresh dice, <see cref="Double"/> banks twice the turn,
/// and <see cref="Pass"/> takes a farkle the seat could have undone.
/// </summary>
public enum MoveKind { Roll, Reveal, Bank, Claim, Unfarkle, ExtraSix, Double, Pass }

/// <summary>
/// Where a match stands: whose move is awaited, and of what kind. <see cref="Farkled"/>: the throw farkled and the
/// seat on turn still owns un-farkle, so it chooses between that and passing.
/// </summary>
public enum Phase { Waiting, TurnStart, Throwing, Choosing, Over, Farkled }

/// <summary>The one-shot power-ups a seat owns, as bits of <see cref="MatchView.PowerUpsLeft"/>.</summary>
[Flags]
public enum PowerUp { None = 0, Unfarkle = 1, ExtraSix = 2, Double = 4, All = 7 }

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
/// <see cref="Rules"/> is the table's rule set id (<c>HotDice.Rules.RuleSet.Id</c>); <see cref="PowerUpsLeft"/> the
/// power-ups each seat still owns; <see cref="Reacher"/> the seat that reached the target while the other plays its
/// last turn. A view without them (an older server) is the game's own set with no power-ups.
/// </summary>
public sealed record MatchView(
    string Code, string[] Names, string[] Commitments, int Seq, Phase Phase, int Turn, int[] Totals,
    int RoundScore, int DiceToRoll, int[] Dice, int ThrowIndex, int? Winner, Party? RevealFrom,
    long?[] GoneSince, long?[] AwaySince, long At, LogEntry? Last,
    string? Rules = null, bool PowerUps = false, int[]? PowerUpsLeft = null, int? Reacher = null);

/// <summary>
/// Opens a table. <see cref="Rules"/> (a rule set id) and <see cref="PowerUps"/> are fixed for the match; a request
/// without them (an older game) opens a table of the game's own rules without power-ups.
/// </summary>
public sealed record HostRequest(string Name, string Commitment, string? Rules = null, bool PowerUps = false);

/// <summary>
/// Takes the free seat. <see cref="Rules"/> and <see cref="PowerUps"/> are what the joiner saw and accepts
/// (<see cref="TableInfo"/>); the join is refused when the table plays otherwise, so nobody is seated at rules they
/// did not see. A request without them accepts only the game's own rules without power-ups.
/// </summary>
public sealed record JoinRequest(string Code, string Name, string Commitment, string? Rules = null, bool PowerUps = false);

public sealed record ResumeRequest(string Code, int Seat, string Secret);

/// <summary>What a joiner is shown before taking the seat: who hosts, by which rules, with power-ups or not.</summary>
public sealed record LookRequest(string Code);

public sealed record TableInfo(bool Ok, string? Error, string? Code, string? Host, string? Rules, bool PowerUps);

/// <summary>One of the fixed reactions (<c>HotDice.Platform.RemoteReactions</c>) by a seat; no free text crosses the line.</summary>
public sealed record Reaction(int Seat, int Id);

/// <summary>The answer to host, join and resume: a seat and its resume secret, or why not.</summary>
public sealed record SeatReply(bool Ok, string? Error, string? Code, int Seat, string? Secret, MatchView? View);

public sealed record PlayReply(bool Ok, string? Error, MatchView? View);

/// <summary>
/// Everything needed to check a whole match afterwards: the commitments, every move and reveal, the result, and
/// the table's rule set and power-ups. A version 1 log (before rule sets) is the game's own rules without power-ups.
/// </summary>
public sealed record MatchLog(int Version, string Code, string[] Names, string[] Commitments, LogEntry[] Entries, int[] Totals, int? Winner,
    string? Rules = null, bool PowerUps = false)
{
    public const int Current = 2;
}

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
[JsonSerializable(typeof(LookRequest))]
[JsonSerializable(typeof(TableInfo))]
[JsonSerializable(typeof(Reaction))]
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
