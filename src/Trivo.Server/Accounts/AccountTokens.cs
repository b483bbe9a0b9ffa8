namespace Trivo.Server.Accounts;

using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Microsoft.Extensions.Logging;
using Trivo.Server.Storage;

/// <summary>What the users area asks of accounts: whether a token the game sent names an account, and a fresh one.</summary>
public interface IAccountTokens
{
    /// <summary>The account the token was signed for, when the signature holds and it has not expired.</summary>
    bool TryVerify(string? token, out string accountId);

    /// <summary>A new token for the account, valid for the configured time from now.</summary>
    string Issue(string accountId);
}

/// <summary>
/// Sign-in tokens: "v1.{account}.{expiry}.{signature}", the signature an HMAC-SHA256 of what comes
/// before it under a key every instance shares (the setting AccountTokenKey, base64 of at least 32
/// bytes). A server on SQLite without that setting makes a key once and keeps it in its data folder,
/// readable by its owner only; instances on PostgreSQL must be given the same key.
/// </summary>
public sealed class AccountTokens : IAccountTokens
{
    public const string KeyFileName = "account-token.key";
    private const string Version = "v1";
    private const int MinimumKeyBytes = 32;

    private readonly TrivoServerOptions _options;
    private readonly TimeProvider _clock;
    private readonly ILogger<AccountTokens> _log;
    private readonly Lazy<byte[]> _key;

    public AccountTokens(TrivoServerOptions options, TimeProvider clock, ILogger<AccountTokens> log)
    {
        _options = options;
        _clock = clock;
        _log = log;
        _key = new Lazy<byte[]>(LoadKey, LazyThreadSafetyMode.ExecutionAndPublication);
    }

    public string Issue(string accountId)
    {
        long expiry = _clock.GetUtcNow().ToUnixTimeSeconds() + (long)(_options.AccountTokenDays * 86400);
        string payload = string.Join('.', Version, accountId, expiry.ToString(CultureInfo.InvariantCulture));
        return payload + "." + Sign(payload);
    }

    public bool TryVerify(string? token, out string accountId)
    {
        accountId = "";
        if (string.IsNullOrEmpty(token) || token.Length > 512) return false;
        var parts = token.Split('.');
        if (parts.Length != 4 || parts[0] != Version || parts[1].Length == 0) return false;
        if (!long.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out long expiry)) return false;
        string payload = token[..token.LastIndexOf('.')];
        byte[] expected = Encoding.ASCII.GetBytes(Sign(payload));
        byte[] given = Encoding.ASCII.GetBytes(parts[3]);
        if (!CryptographicOperations.FixedTimeEquals(expected, given)) return false;
        if (_clock.GetUtcNow().ToUnixTimeSeconds() >= expiry) return false;
        accountId = parts[1];
        return true;
    }

    private string Sign(string payload) =>
        Base64Url(HMACSHA256.HashData(_key.Value, Encoding.UTF8.GetBytes(payload)));

    private static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    private byte[] LoadKey()
    {
        if (!string.IsNullOrWhiteSpace(_options.AccountTokenKey))
        {
            byte[] key;
            try
            {
                key = Convert.FromBase64String(_options.AccountTokenKey.Trim());
            }
            catch (FormatException)
            {
                throw new InvalidOperationException("AccountTokenKey is not base64");
            }
            if (key.Length < MinimumKeyBytes) throw new InvalidOperationException($"AccountTokenKey must hold at least {MinimumKeyBytes} bytes");
            return key;
        }
        if (!string.IsNullOrWhiteSpace(_options.Database))
        {
            throw new InvalidOperationException("AccountTokenKey must be set when instances share a PostgreSQL database");
        }
        return KeyInDataFolder(Database.DataDir(_options));
    }

    /// <summary>The embedded server's own key: made on first use, kept beside its database, owner-only.</summary>
    private byte[] KeyInDataFolder(string dir)
    {
        Directory.CreateDirectory(dir);
        string path = Path.Combine(dir, KeyFileName);
        if (File.Exists(path))
        {
            byte[] existing = File.ReadAllBytes(path);
            if (existing.Length >= MinimumKeyBytes) return existing;
        }
        byte[] key = RandomNumberGenerator.GetBytes(MinimumKeyBytes);
        string tmp = path + ".tmp";
        var create = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) create.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var f = new FileStream(tmp, create)) f.Write(key);
        File.Move(tmp, path, true);
        _log.LogInformation("Made a new sign-in token key in the data folder");
        return key;
    }
}
