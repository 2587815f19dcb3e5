using System.Net;
using System.Text.Json;

namespace HotDice.Packaging;

/// <summary>
/// The addresses of a download's build settings: a placeholder (an example domain, a test or local name, this
/// machine) would send every player nowhere, so a download is refused with one unless it is a test build.
/// </summary>
public static class AddressCheck
{
    /// <summary>What is wrong with the settings' addresses, one line each; none for a file whose addresses are all real or empty.</summary>
    public static IReadOnlyList<string> Problems(string json)
    {
        var problems = new List<string>();
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json); }
        catch (JsonException e) { return [$"not JSON ({e.Message})"]; }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return ["not a JSON object"];
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (!p.Name.EndsWith("Url", StringComparison.Ordinal)) continue;
                if (p.Value.ValueKind != JsonValueKind.String) { problems.Add($"{p.Name} is not text"); continue; }
                var url = p.Value.GetString()!;
                if (url.Length == 0) continue;
                if (Placeholder(url) is { } why) problems.Add($"{p.Name} '{url}' is a placeholder address ({why})");
            }
        }
        return problems;
    }

    /// <summary>Why an address leads nowhere a player should go, or null for one that may be real.</summary>
    public static string? Placeholder(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return "not an address";
        var host = uri.IdnHost.TrimEnd('.').ToLowerInvariant();
        // market://details?id=... names no host, only the app.
        if (host.Length == 0) return uri.Scheme is "market" ? null : "no host";
        if (IPAddress.TryParse(host.Trim('[', ']'), out var ip))
            return IPAddress.IsLoopback(ip) || ip.Equals(IPAddress.Any) || ip.Equals(IPAddress.IPv6Any) ? "this machine" : null;
        if (host is "localhost" || host.EndsWith(".localhost", StringComparison.Ordinal)) return "this machine";
        foreach (var reserved in new[] { "example", "test", "invalid", "local" })
            if (host == reserved || host.EndsWith("." + reserved, StringComparison.Ordinal)) return $"the reserved .{reserved} names";
        foreach (var example in new[] { "example.com", "example.net", "example.org" })
            if (host == example || host.EndsWith("." + example, StringComparison.Ordinal)) return "an example domain";
        return null;
    }
}
