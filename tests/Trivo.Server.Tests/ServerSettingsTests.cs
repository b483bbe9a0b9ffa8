/*
 * Tests how the server turns flags, a settings file and environment values into options, and how
 * it refuses bad ones. Most cases call ServerCommandLine.Parse in process, which answers null and
 * an error text for bad input. The last test runs the built server as its own process, because
 * exit codes and standard error can only be seen from outside.
 */
namespace Trivo.Server.Tests;

using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

/// <summary>
/// The server's command line and settings: every bad one is refused before anything starts, with a
/// message naming it and exit 2, where it used to crash (exit 134), be ignored, or stop with exit 0.
/// </summary>
public sealed class ServerSettingsTests
{
    /// <summary>
    /// Passed in place of the real environment, so variables set on the machine running the tests
    /// do not sway the results.
    /// </summary>
    private static readonly Dictionary<string, string?> NoEnvironment = new();

    /// <summary>
    /// Reads the appsettings.json beside the test binaries as the default file, so the cases are
    /// judged on top of its values.
    /// </summary>
    private static ServerCommandLine? Parse(out string? error, params string[] args) =>
        ServerCommandLine.Parse(args, out error, NoEnvironment, defaultConfigFile: Path.Combine(AppContext.BaseDirectory, "appsettings.json"));

    /// <summary>
    /// Pairs a command line with a fragment that the error must contain, usually the setting's name
    /// and the bad value. Some rows are bad only in combination: HeartbeatSeconds 20 is a valid
    /// number, but it is refused because the timeout, not given here, stands at 15. In the same way
    /// a weight of 0 is allowed for one experiment group but not for all of them.
    /// </summary>
    public static TheoryData<string[], string> BadCommandLines() => new()
    {
        { ["--port", "99999"], "Port (--port) 99999" },
        { ["--port", "-1"], "Port (--port) -1" },
        { ["--port", "abc"], "'abc' at 'Trivo:Port'" },
        { ["--port"], "--port needs a value" },
        { ["--port", "--data-dir", "x"], "--port needs a value" },
        { ["--bind", "not-an-address"], "Bind (--bind) 'not-an-address' is not an IP address" },
        { ["--bind", "0.0.0.0"], "needs a certificate" },
        { ["--cert", "/no/such/file.pfx"], "the certificate file /no/such/file.pfx does not exist" },
        { ["--min-version", "1.x"], "MinimumBuildVersion (--min-version) '1.x'" },
        { ["--min-version", "1.2"], "not major.minor.patch" },
        { ["--log-level", "loud"], "LogLevel (--log-level) 'loud'" },
        { ["--Trivo:HeartbeatSeconds", "0"], "HeartbeatSeconds 0 is not a positive number" },
        { ["--Trivo:HeartbeatSeconds=-2"], "HeartbeatSeconds -2" },
        { ["--Trivo:HeartbeatSeconds", "NaN"], "HeartbeatSeconds NaN" },
        { ["--Trivo:HeartbeatSeconds", "20"], "HeartbeatTimeoutSeconds 15 is not longer than HeartbeatSeconds 20" },
        { ["--Trivo:JoinTimeoutSeconds", "0"], "JoinTimeoutSeconds 0" },
        { ["--Trivo:MaxMessageBytes", "0"], "MaxMessageBytes 0" },
        { ["--Trivo:MaxEventsPerBatch", "-5"], "MaxEventsPerBatch -5" },
        { ["--Trivo:MaxMessagesPerSecond", "0"], "MaxMessagesPerSecond 0" },
        { ["--Trivo:CohortPollSeconds", "0"], "CohortPollSeconds 0" },
        { ["--Trivo:ExperimentGroups:0", "1"], "experiment group '0'" },
        { ["--Trivo:ExperimentGroups:1", "0", "--Trivo:ExperimentGroups:2", "0"], "no experiment group has a positive weight" },
        { ["--Trivo:ExperimentGroups:3", "many"], "the weight 'many' of group '3'" },
        { ["--Trivo:RefusedPlatforms:0", "x"], "RefusedPlatforms: 'x'" },
        { ["--Trivo:UserCategories:0:Category", "70000"], "UserCategories:0:Category '70000'" },
        { ["--Trivo:UserCategories:0:FromLevel", "-3"], "FromLevel -3 is below 0" },
        { ["--Trivo:Porrt", "8080"], "unknown flag --Trivo:Porrt" },
        { ["--frobnicate"], "unknown flag --frobnicate" },
        { ["--verbose", "1"], "unknown flag --verbose" },
        { ["--user", "someone"], "unknown flag --user" },
        { ["stray"], "unknown command 'stray'" },
        { ["serve", "stray"], "unexpected argument 'stray'" },
        { ["--config", "/no/such/settings.json"], "the settings file /no/such/settings.json cannot be read" },
    };

    [Theory]
    [MemberData(nameof(BadCommandLines))]
    public void A_bad_flag_or_setting_is_refused_with_its_name(string[] args, string message)
    {
        Assert.Null(Parse(out var error, args));
        Assert.NotNull(error);
        Assert.Contains(message, error);
    }

    /// <summary>
    /// Covers the good path: the ways of writing a flag, the order of precedence between sources,
    /// and a command with flags of its own.
    /// </summary>
    [Fact]
    public void Sound_settings_from_flags_the_file_and_the_environment_are_taken()
    {
        // Mixes the accepted spellings: a value after a space, a value after an equals sign, and a
        // full settings key with a list index. Port 0 is valid and asks the system for a free
        // port.
        var line = Parse(out var error, "--port", "0", "--Trivo:HeartbeatSeconds", "0.25", "--bind=127.0.0.1", "--min-version", "1.2.0",
            "--Trivo:RefusedPlatforms:0", "3", "--log-level", "warning");
        Assert.Null(error);
        // No command was named, so the result must be serve.
        Assert.Equal(("serve", 0, 0.25, "1.2.0", 3), (line!.Command, line.Options.Port, line.Options.HeartbeatSeconds,
            line.Options.MinimumBuildVersion, line.Options.RefusedPlatforms.Single()));

        // The environment is read, flags win over it, and a bad value from it is named as well.
        var env = new Dictionary<string, string?> { ["Trivo:JoinTimeoutSeconds"] = "7", ["Trivo:Port"] = "9000" };
        // The flag's 9100 must beat 9000 from the environment, while the join timeout of 7 has no
        // flag and must come through. The default settings file does not exist and that is no
        // error, unlike a missing file named with --config.
        line = ServerCommandLine.Parse(["--port", "9100"], out error, env, defaultConfigFile: "/no/file.json");
        Assert.Equal((9100, 7.0), (line!.Options.Port, line.Options.JoinTimeoutSeconds));
        env["Trivo:JoinTimeoutSeconds"] = "0";
        // With no flags the 0 can only come from the environment, and it must be refused by name
        // just as a flag would be.
        Assert.Null(ServerCommandLine.Parse([], out error, env, defaultConfigFile: "/no/file.json"));
        Assert.Contains("JoinTimeoutSeconds 0", error);

        // The command's own flags are not server options; they are found in the configuration
        // under the Command section.
        line = Parse(out error, "force-cohort-change", "--user", "u1", "--cohort-name", "A", "--features", "1,2");
        Assert.Equal(("force-cohort-change", "u1"), (line!.Command, line.Configuration["Command:User"]));
    }

    /// <summary>
    /// Runs the server assembly under dotnet to its end and gives its exit code and standard error.
    /// It only suits command lines that make the server stop by itself.
    /// </summary>
    private static (int Code, string StdErr) RunServer(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(typeof(TrivoServerHost).Assembly.Location);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both streams are read from the start, because a child that fills an unread pipe blocks
        // and would never exit.
        var stderr = p.StandardError.ReadToEndAsync();
        _ = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(30)))
        {
            // Kills child processes as well, so that a server that kept running does not outlive
            // the test.
            p.Kill(true);
            throw new TimeoutException("the server did not stop: " + string.Join(' ', args));
        }
        return (p.ExitCode, stderr.Result);
    }

    /// <summary>The real program: a bad setting is exit 2 with one line naming it, a port already taken exit 1, never a crash.</summary>
    [Fact]
    public void The_server_program_says_what_is_wrong_and_exits_non_zero()
    {
        var (code, stderr) = RunServer("--port", "99999");
        Assert.Equal(2, code);
        Assert.StartsWith("trivo-server: Port (--port) 99999 is not a port number", stderr);
        Assert.Contains("usage:", stderr);

        // Port 0 lets the system pick a free port, and the listener holds it until the test ends,
        // so the server cannot bind it.
        using var taken = new TcpListener(IPAddress.Loopback, 0);
        taken.Start();
        // A fresh directory keeps data from other runs out of the way, leaving the taken port as
        // the reason for the failure.
        string dataDir = Path.Combine(Path.GetTempPath(), "trivo-server-tests", Guid.NewGuid().ToString("N"));
        (code, stderr) = RunServer("--port", ((IPEndPoint)taken.LocalEndpoint).Port.ToString(), "--data-dir", dataDir);
        // Exit 1 marks a failure while starting, as opposed to 2 for settings that were refused
        // beforehand.
        Assert.Equal(1, code);
        Assert.StartsWith("trivo-server: could not start:", stderr);
    }
}
