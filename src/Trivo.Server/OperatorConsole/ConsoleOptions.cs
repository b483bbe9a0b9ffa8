namespace Trivo.Server.OperatorConsole;

using System.Globalization;
using System.Net;

/// <summary>
/// Where and how the operator's console is served ("Trivo:Console:..."). Without an address of its
/// own it answers at /console on the server's own port.
/// </summary>
public sealed class ConsoleOptions
{
    /// <summary>Serve the console at all.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>
    /// "HOST:PORT" of a listener of the console's own, where only the console answers ("127.0.0.1:8443",
    /// "0.0.0.0:8443"); empty: the server's own port. Port 0 picks a free one.
    /// </summary>
    public string Address { get; set; } = "";

    /// <summary>PFX certificate of the console's own address; required when that address is on the network.</summary>
    public string CertificatePath { get; set; } = "";

    /// <summary>
    /// The certificate's password. Set it in the environment (TRIVO_Trivo__Console__CertificatePassword)
    /// rather than in a file; it is never logged.
    /// </summary>
    public string CertificatePassword { get; set; } = "";

    /// <summary>
    /// Base64 of a key (at least 32 bytes) that seals the keys of the console's sessions in the
    /// database; every instance on one PostgreSQL must share it. Empty on SQLite: the server makes one
    /// and keeps it owner-only in its data folder. Empty on PostgreSQL: sessions last only as long as
    /// the instance that signed the operator in.
    /// </summary>
    public string SessionKey { get; set; } = "";

    /// <summary>A signed-in operator stays signed in this long after their last page.</summary>
    public double SessionHours { get; set; } = 8;

    /// <summary>Sign-in failures a name may make before each further one makes it wait longer.</summary>
    public int FreeNameFailures { get; set; } = 5;

    /// <summary>Sign-in failures an address may make before each further one makes it wait longer.</summary>
    public int FreeAddressFailures { get; set; } = 20;

    /// <summary>How often this instance writes its status row.</summary>
    public double StatusBeatSeconds { get; set; } = 5;

    public const int MinPasswordLength = 12;
    public const int MaxPasswordLength = 128;

    /// <summary>The console's own address and port, or null when it shares the server's port.</summary>
    public IPEndPoint? OwnEndPoint() => ParseAddress(Address, out var endPoint) ? endPoint : null;

    public static bool ParseAddress(string text, out IPEndPoint? endPoint)
    {
        endPoint = null;
        if (string.IsNullOrWhiteSpace(text)) return false;
        int colon = text.LastIndexOf(':');
        if (colon <= 0) return false;
        string host = text[..colon].Trim('[', ']');
        if (!int.TryParse(text.AsSpan(colon + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int port) || port > 65535) return false;
        IPAddress? address = host == "localhost" ? IPAddress.Loopback : IPAddress.TryParse(host, out var a) ? a : null;
        if (address == null) return false;
        endPoint = new IPEndPoint(address, port);
        return true;
    }

    /// <summary>
    /// Null when the console can be served with these settings beside the server's own. A console on
    /// the network always needs TLS: on its own address a certificate of its own (or the server's), on
    /// the server's port the server's certificate. A TLS-terminating proxy in front of the game
    /// endpoint (AllowPlainTextOnNetwork) does not count, since the console would still be reachable
    /// in plain text from the network behind it.
    /// </summary>
    public string? FindProblem(TrivoServerOptions server)
    {
        if (!Enabled) return null;
        if (!double.IsFinite(SessionHours) || SessionHours <= 0) return $"Console:SessionHours {SessionHours} is not a positive number of hours";
        if (!double.IsFinite(StatusBeatSeconds) || StatusBeatSeconds <= 0) return $"Console:StatusBeatSeconds {StatusBeatSeconds} is not a positive number of seconds";
        if (FreeNameFailures < 0 || FreeAddressFailures < 0) return "Console:FreeNameFailures and Console:FreeAddressFailures are not below 0";
        if (!string.IsNullOrWhiteSpace(SessionKey) && SessionKeyBytes() == null)
            return "Console:SessionKey is not base64 of at least 32 bytes (make one with: openssl rand -base64 32)";
        if (!string.IsNullOrEmpty(CertificatePath) && !File.Exists(CertificatePath))
            return $"Console:CertificatePath: the certificate file {CertificatePath} does not exist";
        if (!string.IsNullOrWhiteSpace(Address))
        {
            if (!ParseAddress(Address, out var own)) return $"Console:Address '{Address}' is not HOST:PORT (for example 127.0.0.1:8443)";
            if (!IPAddress.IsLoopback(own!.Address) && string.IsNullOrEmpty(CertificatePath) && string.IsNullOrEmpty(server.CertificatePath))
                return $"Console:Address {Address} is on the network: the console needs TLS there (Console:CertificatePath FILE.pfx), " +
                    "or a loopback address (127.0.0.1:PORT) reached through an SSH tunnel";
            return null;
        }
        bool networkBind = server.Bind is not ("" or "localhost") && IPAddress.TryParse(server.Bind, out var bind) && !IPAddress.IsLoopback(bind);
        if (networkBind && string.IsNullOrEmpty(server.CertificatePath))
            return $"the console would answer on {server.Bind} without TLS: give the server a certificate (--cert FILE.pfx), " +
                "give the console a loopback address of its own (Console:Address 127.0.0.1:8443), or turn it off (Console:Enabled false)";
        return null;
    }

    public byte[]? SessionKeyBytes()
    {
        var bytes = new byte[SessionKey.Length];
        return Convert.TryFromBase64String(SessionKey.Trim(), bytes, out int length) && length >= 32 ? bytes[..32] : null;
    }

    /// <summary>The certificate the console's own listener serves, when it has one.</summary>
    public (string Path, string Password)? OwnCertificate(TrivoServerOptions server) =>
        !string.IsNullOrEmpty(CertificatePath) ? (CertificatePath, CertificatePassword)
        : !string.IsNullOrEmpty(server.CertificatePath) ? (server.CertificatePath, server.CertificatePassword)
        : null;
}
