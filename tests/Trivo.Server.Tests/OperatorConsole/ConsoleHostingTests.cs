/*
 * Checks the rule that the console needs TLS once it is on the network at three depths: the
 * command-line parser alone, the server program as a child process, and a running host asked over
 * HTTP. The table in ConsoleSettings feeds the parser test through Parse, which shuts out the
 * machine's own settings. The hosting tests let the system choose the ports, then read the
 * console's real port from ConsoleListener before sending requests. The last test makes its own
 * certificate, adds an operator, and follows one sign-in from form to session cookie.
 */
namespace Trivo.Server.Tests.OperatorConsole;

using System.Diagnostics;
using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using System.Text.RegularExpressions;
using Microsoft.Extensions.DependencyInjection;
using Trivo.Server.OperatorConsole;
using Trivo.Server.Tests.Support;

/// <summary>Where the console answers, and that it never answers on the network without TLS.</summary>
public sealed partial class ConsoleHostingTests
{
    /// <summary>
    /// An empty environment, handed to the parser so that variables set on the test machine cannot
    /// change a result.
    /// </summary>
    private static readonly Dictionary<string, string?> NoEnvironment = new();

    /// <summary>
    /// The default configuration path points at a file that is not there, so a row's outcome
    /// depends on its arguments alone.
    /// </summary>
    private static ServerCommandLine? Parse(out string? error, params string[] args) =>
        ServerCommandLine.Parse(args, out error, NoEnvironment, defaultConfigFile: "/no/such/appsettings.json");

    /// <summary>
    /// Each row holds a command line and a piece of the error it must give; null means the line is
    /// accepted. The pieces are matched as substrings, so a row needs only the words that tell its
    /// error from the others.
    /// </summary>
    public static TheoryData<string[], string?> ConsoleSettings() => new()
    {
        // Loopback, on the server's port or an address of its own: served as it is.
        { [], null },
        { ["--Trivo:Console:Address", "127.0.0.1:8443"], null },
        { ["--Trivo:Console:Address", "localhost:0"], null },
        // On the network: only with TLS.
        { ["--Trivo:Console:Address", "0.0.0.0:8443"], "Console:Address 0.0.0.0:8443 is on the network: the console needs TLS" },
        { ["--Trivo:Console:Address", "[::]:8443"], "is on the network: the console needs TLS" },
        { ["--bind", "0.0.0.0", "--Trivo:AllowPlainTextOnNetwork", "true"], "the console would answer on 0.0.0.0 without TLS" },
        { ["--bind", "0.0.0.0", "--Trivo:AllowPlainTextOnNetwork", "true", "--Trivo:Console:Enabled", "false"], null },
        { ["--bind", "0.0.0.0", "--Trivo:AllowPlainTextOnNetwork", "true", "--Trivo:Console:Address", "127.0.0.1:8443"], null },
        // Settings that cannot be used.
        { ["--Trivo:Console:Address", "8443"], "Console:Address '8443' is not HOST:PORT" },
        { ["--Trivo:Console:Address", "example.org:8443"], "is not HOST:PORT" },
        { ["--Trivo:Console:Address", "127.0.0.1:70000"], "is not HOST:PORT" },
        { ["--Trivo:Console:CertificatePath", "/no/such/console.pfx"], "the certificate file /no/such/console.pfx does not exist" },
        { ["--Trivo:Console:SessionKey", "c2hvcnQ="], "Console:SessionKey is not base64 of at least 32 bytes" },
        { ["--Trivo:Console:SessionHours", "0"], "Console:SessionHours 0" },
        { ["operator", "add"], "operator add needs the operator's name" },
        { ["operator", "rename", "x"], "operator takes add NAME, remove NAME or list" },
        { ["operator", "list", "--port", "1"], "unknown flag --port" },
    };

    [Theory]
    [MemberData(nameof(ConsoleSettings))]
    public void The_settings_check_refuses_a_console_on_the_network_without_tls(string[] args, string? problem)
    {
        var line = Parse(out var error, args);
        // Parse gives either a result or an error, and both are checked: a refused line must not
        // also return settings that a caller could go on to use.
        if (problem == null)
        {
            Assert.Null(error);
            Assert.NotNull(line);
        }
        else
        {
            Assert.Null(line);
            Assert.Contains(problem, error);
        }
    }

    [Fact]
    public async Task The_server_program_refuses_a_network_console_address_without_tls_with_exit_2()
    {
        // The built server assembly is run through dotnet, so the exit code and the error text are
        // those an operator would see. Port 0 on both addresses avoids a clash with another
        // process should the server start after all.
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { typeof(TrivoServerHost).Assembly.Location, "--port", "0", "--Trivo:Console:Address", "0.0.0.0:0" }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both streams are read from the start, because a child that fills an unread pipe blocks
        // and would then look like a server that kept running.
        var stderr = p.StandardError.ReadToEndAsync();
        _ = p.StandardOutput.ReadToEndAsync();
        // A server that accepts the setting would run on without end, so still running after 30
        // seconds counts as failure. The whole process tree is killed first to leave nothing
        // behind.
        if (!p.WaitForExit(TimeSpan.FromSeconds(30)))
        {
            p.Kill(true);
            Assert.Fail("the server started with a console on the network without TLS");
        }
        Assert.Equal(ServerCommandLine.BadSettings, p.ExitCode);
        // StartsWith also demands that nothing is written to standard error ahead of this message.
        Assert.StartsWith("trivo-server: Console:Address 0.0.0.0:0 is on the network: the console needs TLS", await stderr);
    }

    [Fact]
    public async Task On_an_address_of_its_own_only_the_console_answers_and_the_game_port_has_no_console()
    {
        await using var db = await TestDatabase.CreateAsync(false);
        // Port 0 lets the system pick a free port, so the number is known only after the start and
        // is read back from the listener below.
        await using var host = await db.StartAsync(o => o.Console.Address = "127.0.0.1:0");
        int consolePort = host.Services.GetRequiredService<ConsoleListener>().Port!.Value;
        Assert.NotEqual(host.Port, consolePort);
        // Redirects are not followed, so the redirect from "/" is seen as a status of its own and
        // not as the page behind it.
        using var http = new HttpClient(new HttpClientHandler { AllowAutoRedirect = false });

        async Task<HttpStatusCode> Get(int port, string path) => (await http.GetAsync($"http://127.0.0.1:{port}{path}")).StatusCode;
        Assert.Equal(HttpStatusCode.OK, await Get(consolePort, "/console/sign-in"));
        Assert.Equal(HttpStatusCode.OK, await Get(consolePort, "/console/console.css"));
        Assert.Equal(HttpStatusCode.Redirect, await Get(consolePort, "/"));
        // The split is checked in both directions: game paths are not found on the console's port,
        // and the console's sign-in page is not found on the game's port.
        Assert.Equal(HttpStatusCode.NotFound, await Get(consolePort, "/health"));
        Assert.Equal(HttpStatusCode.NotFound, await Get(consolePort, "/trivo/dist/app/version.json"));
        Assert.Equal(HttpStatusCode.NotFound, await Get(host.Port, "/console/sign-in"));
        Assert.Equal(HttpStatusCode.OK, await Get(host.Port, "/health"));

        // The game's own socket still works beside it.
        await using var player = await TestClient.IdentifiedAsync(host.Port, "hosting-device");
        Assert.NotEmpty(player.UserId);
    }

    [Fact]
    public async Task Under_tls_the_session_and_anti_forgery_cookies_are_secure_http_only_and_strict()
    {
        await using var db = await TestDatabase.CreateAsync(false);
        string pfx = Path.Combine(db.DataDir, "console.pfx");
        // A self-signed certificate for the loopback address, valid from a day ago until a day
        // ahead so that a small clock difference does not matter. It is written with its private
        // key and password before the host starts, since the host is given only the path.
        using (var rsa = RSA.Create(2048))
        {
            var request = new CertificateRequest("CN=127.0.0.1", rsa, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
            var san = new SubjectAlternativeNameBuilder();
            san.AddIpAddress(IPAddress.Loopback);
            request.CertificateExtensions.Add(san.Build());
            using var cert = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(1));
            await File.WriteAllBytesAsync(pfx, cert.Export(X509ContentType.Pfx, "pfx-password"));
        }
        await using var host = await db.StartAsync(o =>
        {
            o.AccountPasswordIterations = ConsoleBrowser.TestIterations;
            o.Console.Address = "127.0.0.1:0";
            o.Console.CertificatePath = pfx;
            o.Console.CertificatePassword = "pfx-password";
        });
        // The operator is added with the same iteration count as the running host, through options
        // built from the same database.
        await ConsoleBrowser.AddOperatorAsync(db.Options(o => o.AccountPasswordIterations = ConsoleBrowser.TestIterations), "alice", "correct horse battery");
        int port = host.Services.GetRequiredService<ConsoleListener>().Port!.Value;
        // The certificate chains to no trusted root, so the client accepts whatever it is shown;
        // this test is about cookies, not about certificate checks. The handler keeps cookies by
        // default, which is how the anti-forgery cookie from the form goes back with the post.
        using var http = new HttpClient(new HttpClientHandler
        {
            AllowAutoRedirect = false,
            ServerCertificateCustomValidationCallback = (_, _, _, _) => true,
        }) { BaseAddress = new Uri($"https://127.0.0.1:{port}") };

        var form = await http.GetAsync("/console/sign-in");
        Assert.Equal(HttpStatusCode.OK, form.StatusCode);
        // The form must set exactly one cookie, so no name is needed to know which one this is.
        string antiForgery = Assert.Single(form.Headers.GetValues("Set-Cookie"));
        Assert.Matches("(?i)secure.*samesite=strict.*httponly|(?i)samesite=strict.*secure", antiForgery);
        // The hidden field's token has to be posted together with the cookie of the same form. If
        // the pattern finds nothing the token is empty, and the sign-in below does not get its
        // redirect.
        string token = TokenPattern().Match(await form.Content.ReadAsStringAsync()).Groups[1].Value;

        var signIn = await http.PostAsync("/console/sign-in", new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["Name"] = "alice",
            ["Password"] = "correct horse battery",
            ["__RequestVerificationToken"] = token,
        }));
        Assert.Equal(HttpStatusCode.Redirect, signIn.StatusCode);
        // The sign-in answer may set other cookies too, so the session cookie is picked by name
        // and must occur once.
        string session = Assert.Single(signIn.Headers.GetValues("Set-Cookie"), c => c.StartsWith(ConsoleArea.CookieName + "=", StringComparison.Ordinal));
        // Attribute names are compared without regard to case. The path keeps a browser from
        // sending the session to addresses outside the console.
        foreach (var flag in new[] { "secure", "samesite=strict", "httponly", "path=/console" }) Assert.Contains(flag, session, StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>
    /// Relies on the attributes being rendered in the order name, type, value; group 1 is
    /// everything up to the closing quote.
    /// </summary>
    [GeneratedRegex("name=\"__RequestVerificationToken\" type=\"hidden\" value=\"([^\"]+)\"")]
    private static partial Regex TokenPattern();
}
