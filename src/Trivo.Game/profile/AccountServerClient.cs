namespace Trivo.Game.Profile;

using System.Net;
using System.Text;
using System.Text.Json;
using Trivo.Engine.Core;
using Trivo.Game.App;
using Trivo.Game.Net;

/// <summary>How the game server answered a sign-up or a sign-in.</summary>
public enum AccountAnswerKind
{
    SignedIn,
    /// <summary>The name and password match no account (the server never says which part was wrong).</summary>
    Refused,
    NameTaken,
    /// <summary>The name or the password is not one the server takes; <see cref="AccountAnswer.Message"/> says why.</summary>
    Invalid,
    TooManyTries,
    Unreachable,
}

public sealed record AccountAnswer(AccountAnswerKind Kind, string Id = "", string Token = "", string Message = "");

/// <summary>
/// The game server's accounts over HTTP, on the address the game's connection uses. Nothing here
/// throws to the caller and nothing writes the password anywhere: it goes in the request body only.
/// </summary>
public sealed class AccountServerClient : IDisposable
{
    public const string SignUpPath = "/account/sign-up";
    public const string SignInPath = "/account/sign-in";
    public static readonly TimeSpan RequestTimeout = TimeSpan.FromSeconds(15);

    /// <summary>What this type keeps per engine, so every engine (every test) starts afresh.</summary>
    private sealed class PerEngine
    {
        public Func<Uri?> ServerAddress = DefaultAddress;
    }

    private static PerEngine Held => App.State<PerEngine>();

    /// <summary>Where the accounts are: the game server's host and port, none while playing offline.</summary>
    public static Func<Uri?> ServerAddress { get => Held.ServerAddress; set => Held.ServerAddress = value ?? DefaultAddress; }

    private static Uri? DefaultAddress() => Netcode.Offline || string.IsNullOrEmpty(Netcode.HostName)
        ? null
        : Uri.TryCreate((Netcode.Secure ? "https://" : "http://") + Netcode.HostName + ":" + Netcode.Port, UriKind.Absolute, out var uri) ? uri : null;

    private readonly HttpClient _http = new(new SocketsHttpHandler { AllowAutoRedirect = false }) { Timeout = RequestTimeout };
    private readonly Uri? _server;

    public AccountServerClient(Uri? server = null) => _server = server ?? ServerAddress();

    public Task<AccountAnswer> SignUpAsync(string name, string password, CancellationToken cancel = default) => PostAsync(SignUpPath, name, password, cancel);

    public Task<AccountAnswer> SignInAsync(string name, string password, CancellationToken cancel = default) => PostAsync(SignInPath, name, password, cancel);

    private async Task<AccountAnswer> PostAsync(string path, string name, string password, CancellationToken cancel)
    {
        if (_server == null) return new AccountAnswer(AccountAnswerKind.Unreachable);
        try
        {
            using var content = new StringContent(JsonSerializer.Serialize(new { name, password }), Encoding.UTF8, "application/json");
            using var response = await _http.PostAsync(new Uri(_server, path), content, cancel).ConfigureAwait(false);
            string text = await response.Content.ReadAsStringAsync(cancel).ConfigureAwait(false);
            using var doc = JsonDocument.Parse(text.Length == 0 ? "{}" : text);
            var root = doc.RootElement;
            string Field(string key) => root.ValueKind == JsonValueKind.Object && root.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : "";
            return response.StatusCode switch
            {
                HttpStatusCode.OK when Field("id").Length > 0 && Field("token").Length > 0 =>
                    new AccountAnswer(AccountAnswerKind.SignedIn, Field("id"), Field("token")),
                HttpStatusCode.Unauthorized => new AccountAnswer(AccountAnswerKind.Refused),
                HttpStatusCode.Conflict => new AccountAnswer(AccountAnswerKind.NameTaken),
                HttpStatusCode.TooManyRequests => new AccountAnswer(AccountAnswerKind.TooManyTries),
                HttpStatusCode.BadRequest => new AccountAnswer(AccountAnswerKind.Invalid, Message: Field("error")),
                _ => new AccountAnswer(AccountAnswerKind.Unreachable),
            };
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or JsonException or InvalidOperationException)
        {
            TrivoLogger.LogAccountSystem("Account request failed: {0}", e.GetType().Name);
            return new AccountAnswer(AccountAnswerKind.Unreachable);
        }
    }

    public void Dispose() => _http.Dispose();
}
