/*
 * Checks accounts end to end and in pieces. The abstract behaviour class starts a real server on a
 * test database, talks to it over loopback HTTP and runs once for each database through its two
 * subclasses. The remaining tests call the token signer, the sign-in throttle and the password
 * hash directly. Time comes from a hand-moved clock wherever waits or expiry matter, so its value
 * carries over from step to step and the order of requests and advances within a test is
 * significant.
 */
namespace Trivo.Server.Tests.Accounts;

using System.Net;
using System.Text;
using System.Text.Json;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging.Abstractions;
using Trivo.Server.Accounts;
using Trivo.Server.Tests.Support;

/// <summary>A clock the test moves by hand.</summary>
public sealed class ManualClock(DateTimeOffset start) : TimeProvider
{
    public DateTimeOffset Now { get; set; } = start;
    /// <summary>
    /// Replaces the wall time alone: GetTimestamp and CreateTimer are inherited from TimeProvider
    /// and still follow the real clock.
    /// </summary>
    public override DateTimeOffset GetUtcNow() => Now;
    public void Advance(TimeSpan by) => Now += by;
}

/// <summary>Sign-up and sign-in over loopback HTTP, once on SQLite and once on PostgreSQL.</summary>
public abstract class AccountsBehaviour
{
    protected abstract bool Postgres { get; }

    /// <summary>
    /// Base64 of the bytes 1 to 32. A fixed value gives a server restarted within a test the same
    /// signing key.
    /// </summary>
    private static readonly string Key = Convert.ToBase64String(Enumerable.Range(1, 32).Select(i => (byte)i).ToArray());

    private static StringContent Json(string name, string password) =>
        new(JsonSerializer.Serialize(new { name, password }), Encoding.UTF8, "application/json");

    /// <summary>
    /// Sends the credentials and returns the status with the parsed body, but drops the headers, so
    /// a test that needs those posts by itself.
    /// </summary>
    private static async Task<(HttpStatusCode Status, JsonElement Body)> PostAsync(HttpClient http, int port, string path, string name, string password)
    {
        var answer = await http.PostAsync($"http://127.0.0.1:{port}{path}", Json(name, password));
        string text = await answer.Content.ReadAsStringAsync();
        // An empty body is read as {} because parsing an empty text would throw. Clone detaches
        // the element from its JsonDocument, so it can be used after this method returns.
        return (answer.StatusCode, JsonDocument.Parse(text.Length == 0 ? "{}" : text).RootElement.Clone());
    }

    /// <summary>
    /// Calling this twice with one db restarts the server on the same stored accounts. The clock is
    /// registered as the server's TimeProvider, so waits move only when the test advances it.
    /// </summary>
    private Task<TrivoServerHost> StartAsync(TestDatabase db, ManualClock clock) => db.StartAsync(o =>
    {
        o.AccountPasswordIterations = 1000;
        // With a shared database the signer throws if no key is configured. On SQLite the option
        // stays unset and the server uses the key file in its data folder.
        if (Postgres) o.AccountTokenKey = Key;
    }, s => s.AddSingleton<TimeProvider>(clock));

    [SkippableFact]
    public async Task Sign_up_then_sign_in_answer_the_same_account_and_a_token_the_server_accepts()
    {
        await using var db = await TestDatabase.CreateAsync(Postgres);
        var clock = new ManualClock(DateTimeOffset.UnixEpoch.AddYears(57));
        string id;
        // The block disposes the first server before the second one starts on the same database;
        // db and id are declared outside it to survive the restart.
        await using (var server = await StartAsync(db, clock))
        {
            using var http = new HttpClient();
            var up = await PostAsync(http, server.Port, AccountsService.SignUpPath, "Tiger_7", "correct horse");
            Assert.Equal(HttpStatusCode.OK, up.Status);
            id = up.Body.GetProperty("id").GetString()!;
            var tokens = server.Services.GetRequiredService<IAccountTokens>();
            Assert.True(tokens.TryVerify(up.Body.GetProperty("token").GetString(), out var signed));
            Assert.Equal(id, signed);

            // The name is one account whatever its letter case.
            Assert.Equal(HttpStatusCode.Conflict, (await PostAsync(http, server.Port, AccountsService.SignUpPath, "tiger_7", "another one")).Status);
            // One broken rule per pair: a two-letter name, a name with a space, and a five-letter
            // password.
            foreach (var (name, password) in new[] { ("ab", "long enough"), ("Tiger 8", "long enough"), ("Tiger8", "short") })
                Assert.Equal(HttpStatusCode.BadRequest, (await PostAsync(http, server.Port, AccountsService.SignUpPath, name, password)).Status);
            // Posted directly because PostAsync always serializes valid JSON. A malformed body
            // must be answered as the client's error.
            var bad = await http.PostAsync($"http://127.0.0.1:{server.Port}{AccountsService.SignUpPath}", new StringContent("not json"));
            Assert.Equal(HttpStatusCode.BadRequest, bad.StatusCode);
        }
        // After a restart the account and the token still hold (the same key).
        await using (var server = await StartAsync(db, clock))
        {
            using var http = new HttpClient();
            var signIn = await PostAsync(http, server.Port, AccountsService.SignInPath, "TIGER_7", "correct horse");
            Assert.Equal(HttpStatusCode.OK, signIn.Status);
            Assert.Equal(id, signIn.Body.GetProperty("id").GetString());
            // The token checked here is the one this second sign-in returned.
            Assert.True(server.Services.GetRequiredService<IAccountTokens>().TryVerify(signIn.Body.GetProperty("token").GetString(), out _));
        }
    }

    [SkippableFact]
    public async Task A_wrong_password_is_refused_like_an_unknown_name_and_repeated_failures_wait()
    {
        await using var db = await TestDatabase.CreateAsync(Postgres);
        var clock = new ManualClock(DateTimeOffset.UnixEpoch.AddYears(57));
        await using var server = await StartAsync(db, clock);
        using var http = new HttpClient();
        Assert.Equal(HttpStatusCode.OK, (await PostAsync(http, server.Port, AccountsService.SignUpPath, "owl", "night watch")).Status);

        var wrong = await PostAsync(http, server.Port, AccountsService.SignInPath, "owl", "day watch");
        var unknown = await PostAsync(http, server.Port, AccountsService.SignInPath, "nobody", "night watch");
        Assert.Equal(HttpStatusCode.Unauthorized, wrong.Status);
        Assert.Equal(HttpStatusCode.Unauthorized, unknown.Status);
        // Identical bodies, like the identical statuses, keep a caller from learning which names
        // have an account.
        Assert.Equal(wrong.Body.ToString(), unknown.Body.ToString());
        Assert.Equal(AccountsService.RefusedText, wrong.Body.GetProperty("error").GetString());

        // Five failures for the name are free (one is above), then the name waits, even with the right password.
        for (int i = 0; i < 4; i++) Assert.Equal(HttpStatusCode.Unauthorized, (await PostAsync(http, server.Port, AccountsService.SignInPath, "owl", "guess " + i)).Status);
        // The sixth failure is past the five free ones. It is still answered 401, but it starts
        // the two-second wait that the next request meets.
        Assert.Equal(HttpStatusCode.Unauthorized, (await PostAsync(http, server.Port, AccountsService.SignInPath, "owl", "guess 5")).Status);
        // Posted directly because the Retry-After header is needed.
        var held = await http.PostAsync($"http://127.0.0.1:{server.Port}{AccountsService.SignInPath}", Json("owl", "night watch"));
        Assert.Equal((HttpStatusCode)429, held.StatusCode);
        Assert.Equal("2", held.Headers.GetValues("Retry-After").Single());

        // At exactly two seconds the wait is over and a guess is judged again. This seventh
        // failure doubles the wait to four seconds: three seconds later the right password is
        // still held, and one more second lets it in. The held attempts did not lengthen the wait.
        clock.Advance(TimeSpan.FromSeconds(2));
        Assert.Equal(HttpStatusCode.Unauthorized, (await PostAsync(http, server.Port, AccountsService.SignInPath, "owl", "guess 6")).Status);
        clock.Advance(TimeSpan.FromSeconds(3));
        Assert.Equal((HttpStatusCode)429, (await PostAsync(http, server.Port, AccountsService.SignInPath, "owl", "night watch")).Status);
        clock.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal(HttpStatusCode.OK, (await PostAsync(http, server.Port, AccountsService.SignInPath, "owl", "night watch")).Status);
        // The right password cleared the name's count.
        Assert.Equal(HttpStatusCode.Unauthorized, (await PostAsync(http, server.Port, AccountsService.SignInPath, "owl", "guess 7")).Status);
        // One failure since the count was cleared is within the free five, so there is no wait.
        Assert.Equal(HttpStatusCode.OK, (await PostAsync(http, server.Port, AccountsService.SignInPath, "owl", "night watch")).Status);
    }
}

/// <summary>
/// The test runner executes the inherited tests once for each concrete subclass; the one below
/// belongs to SQLite alone.
/// </summary>
public sealed class AccountsOnSqlite : AccountsBehaviour
{
    protected override bool Postgres => false;

    [Fact]
    public async Task The_embedded_server_keeps_its_token_key_owner_only_in_its_data_folder()
    {
        await using var db = await TestDatabase.CreateAsync(false);
        // Starts without the shared helper, so no key is configured and the server must make its
        // own.
        await using (var server = await db.StartAsync(o => o.AccountPasswordIterations = 1000))
        {
            using var http = new HttpClient();
            var answer = await http.PostAsync($"http://127.0.0.1:{server.Port}{AccountsService.SignUpPath}",
                new StringContent("""{"name":"heron","password":"grey feathers"}""", Encoding.UTF8, "application/json"));
            Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        }
        string path = Path.Combine(db.DataDir, AccountTokens.KeyFileName);
        // The file holds the 32 raw key bytes; as Base64 text they would take 44.
        Assert.Equal(32, new FileInfo(path).Length);
        // Read and write for the owner and nothing for others. GetUnixFileMode is not supported on
        // Windows.
        if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
    }
}

public sealed class AccountsOnPostgres : AccountsBehaviour
{
    protected override bool Postgres => true;
}

public class AccountTokenTests
{
    private static AccountTokens Tokens(ManualClock clock, string key, string dataDir = "") =>
        new(new TrivoServerOptions { AccountTokenKey = key, AccountTokenDays = 30, DataDir = dataDir }, clock, NullLogger<AccountTokens>.Instance);

    [Fact]
    public void Forged_altered_foreign_and_expired_tokens_are_refused()
    {
        var clock = new ManualClock(new DateTimeOffset(2027, 1, 4, 12, 0, 0, TimeSpan.Zero));
        string key = Convert.ToBase64String(new byte[32]);
        var tokens = Tokens(clock, key);
        string token = tokens.Issue("acc1");
        Assert.True(tokens.TryVerify(token, out var id));
        Assert.Equal("acc1", id);

        var parts = token.Split('.');
        // Same account and same clock but another key, so only the signature can give this token
        // away.
        string other = Tokens(clock, Convert.ToBase64String(Enumerable.Repeat((byte)7, 32).ToArray())).Issue("acc1");
        // A token is four parts joined by dots. The cases are an empty text, too few parts,
        // another account, a third part raised by 86400, a changed signature start, the foreign
        // key's token, and a fifth part.
        foreach (var forged in new[]
                 {
                     "", "v1.acc1", string.Join('.', parts[0], "acc2", parts[2], parts[3]),
                     string.Join('.', parts[0], parts[1], (long.Parse(parts[2]) + 86400).ToString(), parts[3]),
                     string.Join('.', parts[0], parts[1], parts[2], "AAAA" + parts[3][4..]), other, token + ".x",
                 })
        {
            Assert.False(tokens.TryVerify(forged, out _), forged);
        }

        // Valid for 30 days with the end excluded: accepted one second before, refused at exactly
        // 30 days.
        clock.Advance(TimeSpan.FromDays(30) - TimeSpan.FromSeconds(1));
        Assert.True(tokens.TryVerify(token, out _));
        clock.Advance(TimeSpan.FromSeconds(1));
        Assert.False(tokens.TryVerify(token, out _));
    }

    [Fact]
    public void A_key_that_is_too_short_or_missing_on_a_shared_database_stops_the_signer()
    {
        var clock = new ManualClock(DateTimeOffset.UnixEpoch);
        Assert.Throws<InvalidOperationException>(() => Tokens(clock, Convert.ToBase64String(new byte[16])).Issue("a"));
        var shared = new AccountTokens(new TrivoServerOptions { Database = "Host=127.0.0.1" }, clock, NullLogger<AccountTokens>.Instance);
        // The signer was built outside the lambda, so the exception has to come from Issue: a
        // missing key shows at first use.
        Assert.Throws<InvalidOperationException>(() => shared.Issue("a"));
    }

    [Fact]
    public void The_throttle_forgets_after_a_quiet_spell_and_stays_bounded()
    {
        var clock = new ManualClock(DateTimeOffset.UnixEpoch);
        // One free failure per name makes the second one start a wait, while the allowance of 100
        // per address keeps the address limit out of the way.
        var throttle = new SignInThrottle(clock, freeNameFailures: 1, freeAddressFailures: 100, capacity: 50);
        throttle.Failed("a", "1.2.3.4");
        Assert.Equal(TimeSpan.Zero, throttle.WaitFor("a", "1.2.3.4"));
        throttle.Failed("A", "1.2.3.4");
        // "A" and "a" share one count, and asking from another address shows that the wait belongs
        // to the name.
        Assert.Equal(SignInThrottle.FirstWait, throttle.WaitFor("a", "5.6.7.8"));
        throttle.Failed("a", "1.2.3.4");
        Assert.Equal(SignInThrottle.FirstWait * 2, throttle.WaitFor("a", "5.6.7.8"));
        clock.Advance(SignInThrottle.ForgetAfter);
        Assert.Equal(TimeSpan.Zero, throttle.WaitFor("a", "1.2.3.4"));

        // 500 names from seven addresses would need far more entries than the capacity of 50.
        for (int i = 0; i < 500; i++) throttle.Failed("name" + i, "10.0.0." + (i % 7));
        Assert.True(throttle.Count <= 50, $"{throttle.Count} entries");
    }

    [Fact]
    public void Password_hashes_are_salted_and_a_damaged_record_never_matches()
    {
        string a = PasswordHash.Create("secret words", 1000), b = PasswordHash.Create("secret words", 1000);
        Assert.NotEqual(a, b);
        Assert.DoesNotContain("secret", a);
        Assert.True(PasswordHash.Verify("secret words", a));
        Assert.False(PasswordHash.Verify("secret word", a));
        // In order: nothing at all, an iteration count that is no number, an unknown scheme, a
        // record cut by six characters, and an empty last field. Each must give false rather than
        // throw.
        foreach (var damaged in new[] { "", "pbkdf2-sha256$x$AA==$AA==", "md5$1000$AA==$AA==", a[..^6], "pbkdf2-sha256$1000$AA==$" })
            Assert.False(PasswordHash.Verify("secret words", damaged), damaged);
    }
}
