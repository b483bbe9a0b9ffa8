/*
 * Signs players up and in by name and password over HTTP and hands out account tokens. AddAccounts
 * registers the stores, the token signer, the throttle and the service; MapAccounts then resolves
 * that service and routes both paths to it. Both handlers read the body through ReadAsync and
 * answer JSON, an error text or an id with a token. Sign-up checks the input, hashes the password
 * and stores the account, while sign-in asks the throttle first, then looks up the name, verifies
 * the hash and reports the outcome back to the throttle.
 */
namespace Trivo.Server.Accounts;

using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.DependencyInjection.Extensions;
using Microsoft.Extensions.Logging;
using Trivo.Server.Storage;

/// <summary>
/// Accounts the game's sign-in dialog makes and signs into: POST /account/sign-up and
/// POST /account/sign-in take {"name", "password"} and answer {"id", "token"}. A refused sign-in is
/// 401 with one text whatever was wrong; a name or address that keeps failing waits (429).
/// </summary>
public sealed class AccountsService(TrivoServerOptions options, IAccountStore store, IAccountTokens tokens, SignInThrottle throttle,
    ILogger<AccountsService> log)
{
    public const string SignUpPath = "/account/sign-up";
    public const string SignInPath = "/account/sign-in";
    public const string RefusedText = "That name and password do not match an account.";
    /// <summary>
    /// Sign-up enforces all four bounds; sign-in does not test the password minimum, so a short
    /// password there is just a wrong one.
    /// </summary>
    public const int MinNameLength = 3, MaxNameLength = 24, MinPasswordLength = 8, MaxPasswordLength = 128;

    /// <summary>
    /// Made at first need with the iteration count that sign-up uses, then kept for later sign-ins
    /// that find no account.
    /// </summary>
    private readonly Lazy<string> _decoy = new(() => PasswordHash.Decoy(options.AccountPasswordIterations));

    public async Task<IResult> SignUpAsync(HttpContext ctx)
    {
        // The pattern does not match null, so a body ReadAsync could not read ends here, and past
        // this line both values are set.
        if (await ReadAsync(ctx) is not var (name, password)) return Error(400, "The request is not a name and a password.");
        if (!IsValidName(name)) return Error(400, $"A name has {MinNameLength} to {MaxNameLength} letters, digits, '-', '_' or '.'.");
        if (password.Length < MinPasswordLength || password.Length > MaxPasswordLength)
            return Error(400, $"A password has {MinPasswordLength} to {MaxPasswordLength} characters.");
        // The id is 24 random hex digits (96 bits) and so holds no dot, which matters because
        // AccountTokens.TryVerify splits a token at its dots and wants exactly four parts. A name
        // may hold dots, so it could not take the id's place there.
        var account = new StoredAccount(RandomNumberGenerator.GetHexString(24, lowercase: true), name,
            PasswordHash.Create(password, options.AccountPasswordIterations));
        // Whether the name is free rests on CreateAsync's result alone; no look-up comes before it
        // that another request could overtake.
        if (!await store.CreateAsync(account, ctx.RequestAborted)) return Error(409, "That name is taken.");
        log.LogInformation("Account {Account} signed up", account.Id);
        return Results.Json(new { id = account.Id, token = tokens.Issue(account.Id) });
    }

    public async Task<IResult> SignInAsync(HttpContext ctx)
    {
        if (await ReadAsync(ctx) is not var (name, password)) return Error(400, "The request is not a name and a password.");
        string address = ctx.Connection.RemoteIpAddress?.ToString() ?? "";
        // Asked before the store and the hash, so a caller who has to wait costs neither.
        var wait = throttle.WaitFor(name, address);
        if (wait > TimeSpan.Zero)
        {
            // The header takes whole seconds, and rounding up keeps a wait of 0.2 s from being
            // sent as 0: it becomes 1, and 2.3 becomes 3.
            ctx.Response.Headers.RetryAfter = Math.Ceiling(wait.TotalSeconds).ToString(CultureInfo.InvariantCulture);
            return Error(429, "Too many tries. Wait a moment and try again.");
        }
        // A name or password that sign-up could not have accepted for its form or length skips the
        // store and leaves account null. It still goes through the hash and the common refusal
        // below, with an empty text hashed in place of an overlong password; the null account
        // makes that fail whatever Verify returns.
        var account = IsValidName(name) && password.Length <= MaxPasswordLength ? await store.FindByNameAsync(name, ctx.RequestAborted) : null;
        // An unknown name costs the same hash as a wrong password, so the time of the answer tells nothing either.
        bool ok = PasswordHash.Verify(password.Length <= MaxPasswordLength ? password : "", account?.PasswordHash ?? _decoy.Value) && account != null;
        if (!ok)
        {
            // Counted for names without an account too, so the throttle's answers do not depend on
            // whether the name exists.
            throttle.Failed(name, address);
            log.LogInformation("Refused a sign-in from {Address}", address);
            return Error(401, RefusedText);
        }
        // Only the name is passed on here, whereas a failure reports the name and the address.
        throttle.Succeeded(name);
        log.LogInformation("Account {Account} signed in", account!.Id);
        return Results.Json(new { id = account.Id, token = tokens.Issue(account.Id) });
    }

    /// <summary>
    /// Letters and digits are ASCII only, and the length is that of the trimmed name: "a.b" passes,
    /// "ab" is too short.
    /// </summary>
    public static bool IsValidName(string name) =>
        name.Length is >= MinNameLength and <= MaxNameLength && name.All(ch => char.IsAsciiLetterOrDigit(ch) || ch is '-' or '_' or '.');

    private static IResult Error(int status, string text) => Results.Json(new { error = text }, statusCode: status);

    /// <summary>
    /// Gives null for malformed JSON, a root that is not an object, or a property that is missing
    /// or not a string. Property names match by exact case, and a cancelled request still throws.
    /// </summary>
    private static async Task<(string Name, string Password)?> ReadAsync(HttpContext ctx)
    {
        try
        {
            using var doc = await JsonDocument.ParseAsync(ctx.Request.Body, cancellationToken: ctx.RequestAborted);
            var root = doc.RootElement;
            // TryGetProperty throws on anything but an object, so a body such as [1] has to be
            // turned away first.
            if (root.ValueKind != JsonValueKind.Object) return null;
            if (!root.TryGetProperty("name", out var n) || n.ValueKind != JsonValueKind.String) return null;
            if (!root.TryGetProperty("password", out var p) || p.ValueKind != JsonValueKind.String) return null;
            // Spaces around the name are dropped, but the password is kept exactly as sent, since
            // both handlers hash it as it stands.
            return (n.GetString()!.Trim(), p.GetString()!);
        }
        catch (JsonException)
        {
            return null;
        }
    }
}

public static class AccountsArea
{
    /// <summary>Accounts: their store and table, the token signer the users area checks provider sign-ins with, the guessing brake.</summary>
    public static IServiceCollection AddAccounts(this IServiceCollection services)
    {
        // Keeps a clock that was registered earlier; the token signer and the throttle both take
        // theirs from here.
        services.TryAddSingleton(TimeProvider.System);
        services.AddSchema("accounts", SqlAccountStore.Migrations);
        services.AddSchema("provider_links", SqlProviderLinks.Migrations);
        services.AddSchema("device_bindings", SqlDeviceBindings.Migrations);
        services.AddSingleton<IAccountStore, SqlAccountStore>();
        services.AddSingleton<IProviderLinks, SqlProviderLinks>();
        services.AddSingleton<IDeviceBindings, SqlDeviceBindings>();
        services.AddSingleton<IAccountTokens, AccountTokens>();
        services.AddSingleton(sp => new SignInThrottle(sp.GetRequiredService<TimeProvider>()));
        return services.AddSingleton<AccountsService>();
    }

    public static IEndpointRouteBuilder MapAccounts(this IEndpointRouteBuilder app)
    {
        // Resolved once while mapping, so a missing registration fails at start-up rather than on
        // a request. The one instance serves concurrent requests, so per-request state must stay
        // in the handlers' locals.
        var accounts = app.ServiceProvider.GetRequiredService<AccountsService>();
        // The inner await runs the handler to get its result, the outer one writes that result to
        // the response.
        app.MapPost(AccountsService.SignUpPath, async (HttpContext ctx) => await (await accounts.SignUpAsync(ctx)).ExecuteAsync(ctx));
        app.MapPost(AccountsService.SignInPath, async (HttpContext ctx) => await (await accounts.SignInAsync(ctx)).ExecuteAsync(ctx));
        return app;
    }
}
