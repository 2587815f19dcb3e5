using System.Net;
using System.Net.Sockets;

namespace HotDice.Online;

/// <summary>
/// The hub address a typed server address means. Without a scheme, a host on the open internet gets TLS
/// (https, so the hub's WebSocket is wss://) and only a loopback or local-network host goes in the clear.
/// </summary>
public static class ServerAddress
{
    public const string HubPath = "/hub";

    public static Uri? HubUrl(string? typed)
    {
        if (string.IsNullOrWhiteSpace(typed) || typed.Length > 300) return null;
        var s = typed.Trim();
        var schemeAt = s.IndexOf("://", StringComparison.Ordinal);
        string scheme;
        if (schemeAt < 0) scheme = "";
        else
        {
            scheme = s[..schemeAt].ToLowerInvariant() switch { "ws" or "http" => "http", "wss" or "https" => "https", _ => "?" };
            if (scheme == "?") return null;
            s = s[(schemeAt + 3)..];
        }
        if (!Uri.TryCreate("http://" + s, UriKind.Absolute, out var plain) || plain.Host.Length == 0 || plain.UserInfo.Length > 0) return null;
        if (scheme.Length == 0) scheme = IsLocal(plain.Host) ? "http" : "https";
        var b = new UriBuilder(plain) { Scheme = scheme, Port = plain.IsDefaultPort ? -1 : plain.Port, Query = "", Fragment = "" };
        if (b.Path is "" or "/") b.Path = HubPath;
        return b.Uri;
    }

    /// <summary>Loopback, link-local and the private ranges, and names that only a local network resolves.</summary>
    public static bool IsLocal(string host)
    {
        if (host.Equals("localhost", StringComparison.OrdinalIgnoreCase) || host.EndsWith(".local", StringComparison.OrdinalIgnoreCase)) return true;
        return IPAddress.TryParse(host.Trim('[', ']'), out var ip) && IsLocal(ip);
    }

    public static bool IsLocal(IPAddress ip)
    {
        if (IPAddress.IsLoopback(ip)) return true;
        if (ip.IsIPv4MappedToIPv6) ip = ip.MapToIPv4();
        if (ip.AddressFamily == AddressFamily.InterNetwork)
        {
            var b = ip.GetAddressBytes();
            return b[0] == 10 || (b[0] == 172 && (b[1] & 0xF0) == 16) || (b[0] == 192 && b[1] == 168) || (b[0] == 169 && b[1] == 254);
        }
        return ip.IsIPv6LinkLocal || ip.IsIPv6UniqueLocal;
    }
}
