namespace Trivo;

using System.Globalization;
using System.Net;

/// <summary>Where a game server is: a host and a port. Any host that is not this machine is spoken to over TLS.</summary>
public sealed record ServerAddress(string Host, int Port)
{
    public bool IsLoopback =>
        Host.Equals("localhost", StringComparison.OrdinalIgnoreCase) ||
        (IPAddress.TryParse(Host.Trim('[', ']'), out var ip) && IPAddress.IsLoopback(ip));

    public bool Secure => !IsLoopback;

    /// <summary>"HOST:PORT", with an IPv6 host in brackets; false for anything else.</summary>
    public static bool TryParse(string? text, out ServerAddress address)
    {
        address = null!;
        if (string.IsNullOrWhiteSpace(text)) return false;
        int colon = text.LastIndexOf(':');
        if (colon <= 0 || colon == text.Length - 1) return false;
        string host = text[..colon].Trim();
        if (!int.TryParse(text[(colon + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out int port) || port is < 1 or > 65535) return false;
        bool bracketed = host.StartsWith('[') && host.EndsWith(']');
        if (!bracketed && host.Contains(':')) return false;
        if (Uri.CheckHostName(host.Trim('[', ']')) == UriHostNameType.Unknown) return false;
        address = new ServerAddress(host, port);
        return true;
    }

    public override string ToString() => Host + ":" + Port.ToString(CultureInfo.InvariantCulture);
}
