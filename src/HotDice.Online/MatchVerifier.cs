namespace HotDice.Online;

/// <summary>The verdict on a match log: whether every move and throw holds, and a line saying so.</summary>
public sealed record Verdict(bool Ok, string Message, int[] Totals, int? Winner);

/// <summary>
/// Replays a whole match log through the same judge the server uses: every reveal must follow its party's
/// commitment, every throw's dice must be the ones the reveals give, every move must be lawful, and the
/// result must be the replay's.
/// </summary>
public static class MatchVerifier
{
    public static Verdict Verify(MatchLog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        OnlineMatch match;
        if (log.Version >= 2 && log.Rules is null) return new Verdict(false, "the log names no rule set", [0, 0], null);
        if (log.Version < 2 && (log.Rules is not null || log.PowerUps)) return new Verdict(false, "a version 1 log has no rule set", [0, 0], null);
        if (OnlineRules.Parse(log.Rules) is not { } rules) return new Verdict(false, $"the log's rule set {log.Rules} is not one the game knows", [0, 0], null);
        try
        {
            match = new OnlineMatch(log.Code, log.Names, log.Commitments, rules, log.PowerUps);
        }
        catch (ArgumentException e)
        {
            return new Verdict(false, $"the log's header is not sound: {e.Message}", [0, 0], null);
        }
        var claimed = false;
        foreach (var e in log.Entries ?? [])
        {
            var fail = (string why) => new Verdict(false, $"move {e.Seq} ({e.By} {e.Kind}): {why}", [.. match.Totals], match.Winner);
            string? error;
            try
            {
                error = match.Apply(e.By, new Move(e.Seq, e.Kind, e.Keep, e.Reveal), e.At);
            }
            catch (ArgumentException ex)
            {
                error = ex.Message;
            }
            if (error is not null) return fail(error);
            var thrown = match.Log[^1].Dice;
            if (!(thrown ?? []).SequenceEqual(e.Dice ?? []) || (thrown is null) != (e.Dice is null))
                return fail("the dice written down are not the ones the reveals give");
            claimed |= e.Kind == MoveKind.Claim;
        }
        if (!match.Totals.SequenceEqual(log.Totals ?? []) || match.Winner != log.Winner)
            return new Verdict(false, $"the result written down ({string.Join("-", log.Totals ?? [])}) is not the replay's ({string.Join("-", match.Totals)})",
                [.. match.Totals], match.Winner);
        var result = match.Winner is { } w
            ? $"{Name(log, w)} won {match.Totals[w]} to {match.Totals[1 - w]}{(claimed ? " (claimed: the other side stayed away)" : "")}"
            : $"unfinished at {match.Totals[0]} to {match.Totals[1]}";
        var table = $"{rules.Name} rules ({rules.Id}){(log.PowerUps ? " with power-ups" : "")}";
        return new Verdict(true, $"match {log.Code} verified: {table}, {log.Entries?.Length ?? 0} moves, {match.ThrowIndex} throws, {result}",
            [.. match.Totals], match.Winner);
    }

    /// <summary>Reads a match log file and verifies it; what the host's --verify-match option prints.</summary>
    public static Verdict VerifyFile(string path)
    {
        MatchLog? log;
        try
        {
            log = System.Text.Json.JsonSerializer.Deserialize(File.ReadAllText(path), OnlineJson.Default.MatchLog);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Text.Json.JsonException)
        {
            return new Verdict(false, $"cannot read the match log {path}: {e.Message}", [0, 0], null);
        }
        return log is null ? new Verdict(false, $"{path} holds no match log", [0, 0], null) : Verify(log);
    }

    private static string Name(MatchLog log, int seat) =>
        log.Names is { Length: 2 } && log.Names[seat] is { Length: > 0 } n ? n : seat == 0 ? "P1" : "P2";
}
