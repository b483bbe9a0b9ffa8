namespace Trivo.Server.OperatorConsole;

using Microsoft.Extensions.Logging;
using Trivo.Server.Accounts;

/// <summary>What a sign-in came to: in, refused, or asked to wait.</summary>
public enum SignInOutcome
{
    SignedIn,
    Refused,
    Wait,
}

/// <summary>
/// The people who may open the console: added and removed with the server's <c>operator</c> command,
/// their passwords kept only as a slow salted hash, their sign-ins slowed after failures by name
/// and by address.
/// </summary>
public sealed class Operators(TrivoServerOptions options, ConsoleStore store, TimeProvider clock, ILogger<Operators> log)
{
    public const string RefusedText = "That name and password do not match an operator.";
    public const int MinNameLength = 2, MaxNameLength = 32;

    private readonly SignInThrottle _throttle = new(clock, options.Console.FreeNameFailures, options.Console.FreeAddressFailures);
    private readonly Lazy<string> _decoy = new(() => PasswordHash.Decoy(options.AccountPasswordIterations));

    public static bool IsValidName(string name) =>
        name.Length is >= MinNameLength and <= MaxNameLength && name.All(ch => char.IsAsciiLetterOrDigit(ch) || ch is '-' or '_' or '.');

    /// <summary>Null when the password may be used, else why not.</summary>
    public static string? PasswordProblem(string password) =>
        password.Length < ConsoleOptions.MinPasswordLength ? $"a password has at least {ConsoleOptions.MinPasswordLength} characters"
        : password.Length > ConsoleOptions.MaxPasswordLength ? $"a password has at most {ConsoleOptions.MaxPasswordLength} characters"
        : null;

    /// <summary>Adds an operator; false when the name is taken (in any letter case).</summary>
    public async Task<bool> AddAsync(string name, string password, CancellationToken ct)
    {
        if (!IsValidName(name)) throw new ArgumentException($"an operator's name has {MinNameLength} to {MaxNameLength} letters, digits, '-', '_' or '.'");
        if (PasswordProblem(password) is { } problem) throw new ArgumentException(problem);
        return await store.AddOperatorAsync(name, PasswordHash.Create(password, options.AccountPasswordIterations), ct);
    }

    public Task<bool> RemoveAsync(string name, CancellationToken ct) => store.RemoveOperatorAsync(name, ct);

    public async Task<IReadOnlyList<string>> NamesAsync(CancellationToken ct) => (await store.OperatorsAsync(ct)).Select(o => o.Name).ToList();

    /// <summary>
    /// Checks a sign-in. A refusal never tells which part was wrong, and an unknown name costs the
    /// same hash as a wrong password. While a name or address must wait, its tries are not looked at.
    /// </summary>
    public async Task<(SignInOutcome Outcome, StoredOperator? Operator, TimeSpan Wait)> SignInAsync(string name, string password, string address,
        CancellationToken ct)
    {
        name = name.Trim();
        var wait = _throttle.WaitFor(name, address);
        if (wait > TimeSpan.Zero) return (SignInOutcome.Wait, null, wait);
        bool usable = IsValidName(name) && password.Length <= ConsoleOptions.MaxPasswordLength;
        var op = usable ? await store.FindOperatorAsync(name, ct) : null;
        bool ok = PasswordHash.Verify(usable ? password : "", op?.PasswordHash ?? _decoy.Value) && op != null;
        if (!ok)
        {
            _throttle.Failed(name, address);
            log.LogInformation("Console: refused a sign-in from {Address}", address);
            return (SignInOutcome.Refused, null, TimeSpan.Zero);
        }
        _throttle.Succeeded(name);
        return (SignInOutcome.SignedIn, op, TimeSpan.Zero);
    }

    /// <summary>Whether a session's operator still exists as the same operator (removed and added again ends old sessions).</summary>
    public async Task<bool> StillValidAsync(string name, long createdAt, CancellationToken ct) =>
        await store.FindOperatorAsync(name, ct) is { } op && op.CreatedAt == createdAt;
}
