namespace Trivo.Server;

using System.Net;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Logging;
using Trivo.Server.Router;
using Trivo.Server.Users;

/// <summary>
/// Everything an operator sets: where the server listens, where it keeps its data, which builds it
/// turns away and how it assigns experiment groups and user categories. Bound from the "Trivo"
/// section of the configuration file, TRIVO_ environment variables and command-line flags.
/// </summary>
public sealed class TrivoServerOptions
{
    /// <summary>Address to listen on; loopback unless told otherwise.</summary>
    public string Bind { get; set; } = "127.0.0.1";

    /// <summary>0 picks a free port; <see cref="TrivoServerHost.Port"/> tells which.</summary>
    public int Port { get; set; } = 0;

    /// <summary>Folder of the SQLite database when no connection string is given.</summary>
    public string DataDir { get; set; } = "";

    /// <summary>A PostgreSQL connection string; empty means SQLite in <see cref="DataDir"/>.</summary>
    public string Database { get; set; } = "";

    /// <summary>PFX certificate for wss; required when <see cref="Bind"/> is not a loopback address.</summary>
    public string CertificatePath { get; set; } = "";
    public string CertificatePassword { get; set; } = "";

    /// <summary>For a server behind a TLS-terminating proxy: listen on the network without a certificate.</summary>
    public bool AllowPlainTextOnNetwork { get; set; }

    /// <summary>Builds below this version ("major.minor.patch") are told to update; empty: none.</summary>
    public string MinimumBuildVersion { get; set; } = "";

    /// <summary>The newest build, offered by the game's update check ("major.minor.patch"); empty: the minimum.</summary>
    public string LatestBuildVersion { get; set; } = "";

    /// <summary>Where players get a newer build: shown and opened by the game's update screens.</summary>
    public string UpdateUrl { get; set; } = "https://trivo.game/download";

    /// <summary>
    /// The folder of the remote configuration files, laid out as their paths below "trivo/dist/"
    /// ("ads/interstitial.7.bin", ...); empty: none are served.
    /// </summary>
    public string RemoteFilesDir { get; set; } = "";

    /// <summary>Build versions that are refused outright.</summary>
    public List<string> RefusedBuilds { get; set; } = [];

    /// <summary>Platform numbers that are refused outright.</summary>
    public List<int> RefusedPlatforms { get; set; } = [];

    public double HeartbeatSeconds { get; set; } = 5;

    /// <summary>A joined connection that has answered no heartbeat for this long is closed.</summary>
    public double HeartbeatTimeoutSeconds { get; set; } = 15;

    /// <summary>A connection that has not joined within this time is closed.</summary>
    public double JoinTimeoutSeconds { get; set; } = 15;

    public int MaxMessageBytes { get; set; } = 256 * 1024;

    /// <summary>Sustained messages per second a connection may send (twice this as a burst).</summary>
    public double MaxMessagesPerSecond { get; set; } = 50;

    public int MaxEventsPerBatch { get; set; } = 100;

    /// <summary>New users one source address may create per minute (loopback included); 0 creates none.</summary>
    public double NewUsersPerAddressPerMinute { get; set; } = 20;

    /// <summary>Reported in the server configuration answer.</summary>
    public int LevelConfigVersion { get; set; } = 1;

    /// <summary>Experiment group → weight; a new user gets one group, drawn by these weights, for good.</summary>
    public Dictionary<string, int> ExperimentGroups { get; set; } = new() { ["1"] = 1, ["2"] = 1 };

    /// <summary>User categories by the profile's current level: the rule with the highest level reached applies.</summary>
    public List<UserCategoryRule> UserCategories { get; set; } = [];

    /// <summary>How often pending cohort changes are looked for.</summary>
    public double CohortPollSeconds { get; set; } = 2;

    /// <summary>Lowest level of the server's own log lines (Trace, Debug, Information, Warning, Error).</summary>
    public string LogLevel { get; set; } = "Information";

    /// <summary>Serve the eco-dots partner's stand-in certificate service (for play and tests on this machine).</summary>
    public bool EcoPartnerStandIn { get; set; }

    /// <summary>The token the stand-in certificate service asks of a request ("auth-token").</summary>
    public string EcoPartnerAuthToken { get; set; } = "00000000000000000000000000000000";

    /// <summary>When Star Rallies run and how their groups are made up.</summary>
    public RankedEvents.StarRallyOptions StarRally { get; set; } = new();
    /// <summary>
    /// Base64 of the key (at least 32 bytes) that signs sign-in tokens; every instance must share it.
    /// Empty on SQLite: the server makes one and keeps it in its data folder.
    /// </summary>
    public string AccountTokenKey { get; set; } = "";

    /// <summary>How long a sign-in token is good for; each identification with it renews it.</summary>
    public double AccountTokenDays { get; set; } = 30;

    /// <summary>PBKDF2-SHA256 rounds of a new password hash.</summary>
    public int AccountPasswordIterations { get; set; } = 600_000;

    /// <summary>The operator's console: where it answers, its certificate, its sessions and sign-in brake.</summary>
    public OperatorConsole.ConsoleOptions Console { get; set; } = new();

    /// <summary>Where the bound port is written once listening (for scripts and supervisors); empty: nowhere.</summary>
    public string PortFile { get; set; } = "";

    /// <summary>
    /// Null when a server can run with these settings, else what is wrong with the first one that
    /// cannot be used, by its name. What only starting can tell (a port taken, a database that does
    /// not answer, a certificate's password) is left to the start.
    /// </summary>
    public string? FindProblem()
    {
        if (Port is < 0 or > 65535) return $"Port (--port) {Port} is not a port number (0 to 65535; 0 picks a free one)";
        if (Bind is not ("" or "localhost") && !IPAddress.TryParse(Bind, out _)) return $"Bind (--bind) '{Bind}' is not an IP address";
        if (Bind is not ("" or "localhost") && !IPAddress.IsLoopback(IPAddress.Parse(Bind))
            && string.IsNullOrEmpty(CertificatePath) && !AllowPlainTextOnNetwork)
            return $"Bind (--bind) {Bind} is on the network: it needs a certificate (--cert FILE.pfx) for wss, or AllowPlainTextOnNetwork behind a TLS proxy";
        if (!string.IsNullOrEmpty(CertificatePath) && !File.Exists(CertificatePath)) return $"CertificatePath (--cert): the certificate file {CertificatePath} does not exist";
        if (!string.IsNullOrWhiteSpace(MinimumBuildVersion) && BuildVersion.Parse(MinimumBuildVersion) == null)
            return $"MinimumBuildVersion (--min-version) '{MinimumBuildVersion}' is not major.minor.patch (for example 1.2.0)";
        if (!string.IsNullOrWhiteSpace(LatestBuildVersion) && BuildVersion.Parse(LatestBuildVersion) == null)
            return $"LatestBuildVersion (--latest-version) '{LatestBuildVersion}' is not major.minor.patch (for example 1.4.0)";
        if (!Uri.TryCreate(UpdateUrl, UriKind.Absolute, out var update) || (update.Scheme != Uri.UriSchemeHttps && update.Scheme != Uri.UriSchemeHttp))
            return $"UpdateUrl (--update-url) '{UpdateUrl}' is not a web address";
        if (!string.IsNullOrEmpty(RemoteFilesDir) && !Directory.Exists(RemoteFilesDir))
            return $"RemoteFilesDir (--remote-files): the folder {RemoteFilesDir} does not exist";
        if ((Positive(HeartbeatSeconds, nameof(HeartbeatSeconds), "seconds") ?? Positive(HeartbeatTimeoutSeconds, nameof(HeartbeatTimeoutSeconds), "seconds")
            ?? Positive(JoinTimeoutSeconds, nameof(JoinTimeoutSeconds), "seconds") ?? Positive(MaxMessagesPerSecond, nameof(MaxMessagesPerSecond), "messages a second")
            ?? Positive(CohortPollSeconds, nameof(CohortPollSeconds), "seconds")) is { } notPositive)
            return notPositive;
        if (HeartbeatTimeoutSeconds <= HeartbeatSeconds)
            return $"HeartbeatTimeoutSeconds {HeartbeatTimeoutSeconds} is not longer than HeartbeatSeconds {HeartbeatSeconds}: every connection would be closed";
        if (MaxMessageBytes <= 0) return $"MaxMessageBytes {MaxMessageBytes} is not a positive number";
        if (MaxEventsPerBatch <= 0) return $"MaxEventsPerBatch {MaxEventsPerBatch} is not a positive number";
        if (!Enum.TryParse<LogLevel>(LogLevel, ignoreCase: true, out var level) || !Enum.IsDefined(level) || int.TryParse(LogLevel, out _))
            return $"LogLevel (--log-level) '{LogLevel}' is not one of Trace, Debug, Information, Warning, Error";
        try
        {
            _ = new ExperimentGroups(ExperimentGroups);
        }
        catch (ArgumentException e)
        {
            return "ExperimentGroups: " + e.Message;
        }
        if (UserCategories.FirstOrDefault(r => r.FromLevel < 0) is { } rule) return $"UserCategories: FromLevel {rule.FromLevel} is below 0";
        if (!string.IsNullOrWhiteSpace(AccountTokenKey) && !IsTokenKey(AccountTokenKey))
            return "AccountTokenKey is not base64 of at least 32 bytes (make one with: openssl rand -base64 32)";
        if (Positive(AccountTokenDays, nameof(AccountTokenDays), "days") is { } days) return days;
        if (AccountPasswordIterations < 1) return $"AccountPasswordIterations {AccountPasswordIterations} is not a positive number";
        return Console.FindProblem(this) ?? StarRally.FindProblem();
    }

    private static bool IsTokenKey(string text)
    {
        var bytes = new byte[text.Length];
        return Convert.TryFromBase64String(text.Trim(), bytes, out int length) && length >= 32;
    }

    private static string? Positive(double value, string name, string unit) =>
        double.IsFinite(value) && value > 0 ? null : $"{name} {value} is not a positive number of {unit}";
}

public sealed class UserCategoryRule
{
    public int FromLevel { get; set; }
    public ushort Category { get; set; }
    public ushort InterstitialAdStartLvl { get; set; }
    public ushort InterstitialAdInterval { get; set; }
    public ushort ResumeRewardedAdStartLvl { get; set; }
    public ushort ResumeRewardedAdLimit { get; set; }
    public ushort StoreRewardedAdStartLvl { get; set; }
    public ushort StoreRewardedAdLimit { get; set; }
}

/// <summary>
/// What the server's command line asks for: the command, the settings (file, then TRIVO_ environment
/// variables, then flags; later ones win) and the options bound from them, each checked before
/// anything starts. A flag the server does not know, a setting that cannot be read or one no server
/// can run with is refused with a message naming it, as the game's own flags are.
/// </summary>
public sealed class ServerCommandLine
{
    /// <summary>A bad command line or setting: nothing was started.</summary>
    public const int BadSettings = 2;
    /// <summary>The settings were sound but the server could not start (port taken, database unreachable).</summary>
    public const int CouldNotStart = 1;

    public const string Usage =
        "usage: Trivo.Server [serve] [--port N] [--bind ADDRESS] [--cert FILE.pfx] [--data-dir DIR] [--db CONNECTION]\n" +
        "                    [--min-version X.Y.Z] [--latest-version X.Y.Z] [--update-url URL] [--remote-files DIR]\n" +
        "                    [--port-file FILE] [--log-level LEVEL] [--config FILE] [--Trivo:Setting VALUE]\n" +
        "       Trivo.Server force-cohort-change --user ID --cohort-name NAME [--cohort-id N]\n" +
        "                    [--features LEVELS,INTERSTITIAL,REWARDED,ENDLESS_SALE,SKILL] [--db CONNECTION | --data-dir DIR]\n" +
        "       Trivo.Server operator add NAME [--password-stdin] [--db CONNECTION | --data-dir DIR]\n" +
        "       Trivo.Server operator remove NAME [--db CONNECTION | --data-dir DIR]\n" +
        "       Trivo.Server operator list [--db CONNECTION | --data-dir DIR]";

    public static readonly string[] Commands = ["serve", "force-cohort-change", "operator"];

    /// <summary>What the operator command does, and whether each takes a name.</summary>
    public static readonly Dictionary<string, bool> OperatorActions = new(StringComparer.Ordinal) { ["add"] = true, ["remove"] = true, ["list"] = false };

    private static readonly Dictionary<string, string> ServeFlags = new(StringComparer.Ordinal)
    {
        ["--port"] = "Trivo:Port",
        ["--bind"] = "Trivo:Bind",
        ["--data-dir"] = "Trivo:DataDir",
        ["--db"] = "Trivo:Database",
        ["--cert"] = "Trivo:CertificatePath",
        ["--min-version"] = "Trivo:MinimumBuildVersion",
        ["--latest-version"] = "Trivo:LatestBuildVersion",
        ["--update-url"] = "Trivo:UpdateUrl",
        ["--remote-files"] = "Trivo:RemoteFilesDir",
        ["--port-file"] = "Trivo:PortFile",
        ["--log-level"] = "Trivo:LogLevel",
    };

    private static readonly Dictionary<string, string> CohortFlags = new(StringComparer.Ordinal)
    {
        ["--data-dir"] = "Trivo:DataDir",
        ["--db"] = "Trivo:Database",
        ["--log-level"] = "Trivo:LogLevel",
        ["--user"] = "Command:User",
        ["--cohort-id"] = "Command:CohortId",
        ["--cohort-name"] = "Command:CohortName",
        ["--features"] = "Command:Features",
    };

    private static readonly Dictionary<string, string> OperatorFlags = new(StringComparer.Ordinal)
    {
        ["--data-dir"] = "Trivo:DataDir",
        ["--db"] = "Trivo:Database",
        ["--log-level"] = "Trivo:LogLevel",
    };

    /// <summary>Flags that take no value.</summary>
    private static readonly Dictionary<string, string> Switches = new(StringComparer.Ordinal)
    {
        ["--password-stdin"] = "Command:PasswordStdin",
    };

    private static readonly HashSet<string> SettingNames = typeof(TrivoServerOptions).GetProperties()
        .Select(p => p.Name).ToHashSet(StringComparer.OrdinalIgnoreCase);

    private ServerCommandLine(string command, IConfiguration configuration, TrivoServerOptions options)
    {
        Command = command;
        Configuration = configuration;
        Options = options;
    }

    public string Command { get; }
    public IConfiguration Configuration { get; }
    public TrivoServerOptions Options { get; }

    /// <summary>
    /// Reads the command line; null with <paramref name="error"/> saying what is wrong when a flag, a
    /// settings file or a setting is bad. <paramref name="environment"/> stands in for the process's
    /// TRIVO_ variables (null: the real ones).
    /// </summary>
    public static ServerCommandLine? Parse(string[] args, out string? error,
        IDictionary<string, string?>? environment = null, string? defaultConfigFile = null)
    {
        error = null;
        string command = args.Length > 0 && !args[0].StartsWith('-') ? args[0] : "serve";
        if (!Commands.Contains(command))
        {
            error = $"unknown command '{command}'; commands: serve (the default), force-cohort-change, operator";
            return null;
        }
        var rest = args.Length > 0 && args[0] == command ? args[1..] : args;
        var flags = command switch { "serve" => ServeFlags, "operator" => OperatorFlags, _ => CohortFlags };

        string? configFile = null;
        var given = new Dictionary<string, string?>(StringComparer.OrdinalIgnoreCase);
        if (command == "operator")
        {
            // operator ACTION [NAME], then the flags.
            if (rest.Length == 0 || !OperatorActions.TryGetValue(rest[0], out bool named))
            {
                error = "operator takes add NAME, remove NAME or list";
                return null;
            }
            given["Command:Action"] = rest[0];
            int taken = 1;
            if (named)
            {
                if (rest.Length < 2 || rest[1].StartsWith("--", StringComparison.Ordinal))
                {
                    error = $"operator {rest[0]} needs the operator's name";
                    return null;
                }
                given["Command:Name"] = rest[1];
                taken = 2;
            }
            rest = rest[taken..];
        }
        for (int i = 0; i < rest.Length; i++)
        {
            string arg = rest[i];
            if (command == "operator" && Switches.TryGetValue(arg, out var switchKey))
            {
                given[switchKey] = "true";
                continue;
            }
            if (!arg.StartsWith("--", StringComparison.Ordinal))
            {
                error = $"unexpected argument '{arg}'";
                return null;
            }
            int eq = arg.IndexOf('=');
            string name = eq > 0 ? arg[..eq] : arg;
            string? key = name == "--config" ? "" : flags.TryGetValue(name, out var flagKey) ? flagKey : SettingKey(name);
            if (key == null)
            {
                error = $"unknown flag {name}";
                return null;
            }
            string value;
            if (eq > 0) value = arg[(eq + 1)..];
            else if (i + 1 < rest.Length && !rest[i + 1].StartsWith("--", StringComparison.Ordinal)) value = rest[++i];
            else
            {
                error = $"{name} needs a value";
                return null;
            }
            if (key.Length == 0) configFile = value;
            else given[key] = value;
        }

        IConfiguration configuration;
        try
        {
            var builder = new ConfigurationBuilder();
            if (configFile != null) builder.AddJsonFile(Path.GetFullPath(configFile), optional: false);
            else builder.AddJsonFile(defaultConfigFile ?? Path.Combine(AppContext.BaseDirectory, "appsettings.json"), optional: true);
            if (environment == null) builder.AddEnvironmentVariables("TRIVO_");
            else builder.AddInMemoryCollection(environment);
            configuration = builder.AddInMemoryCollection(given).Build();
        }
        catch (Exception e) when (e is FileNotFoundException or IOException or InvalidDataException or FormatException or UnauthorizedAccessException)
        {
            error = $"the settings file {configFile ?? defaultConfigFile} cannot be read: {e.Message}";
            return null;
        }

        var options = new TrivoServerOptions();
        try
        {
            configuration.GetSection("Trivo").Bind(options);
        }
        catch (InvalidOperationException e)
        {
            // The binder names the setting and the value it could not take.
            error = e.Message;
            return null;
        }
        error = ListProblem(configuration.GetSection("Trivo")) ?? options.FindProblem();
        return error == null ? new ServerCommandLine(command, configuration, options) : null;
    }

    /// <summary>
    /// The binder leaves out a list entry it cannot convert without a word ("RefusedPlatforms:0" = "x"):
    /// every number in the lists and tables of settings is checked here instead.
    /// </summary>
    private static string? ListProblem(IConfigurationSection trivo)
    {
        foreach (var entry in trivo.GetSection(nameof(TrivoServerOptions.RefusedPlatforms)).GetChildren())
            if (!int.TryParse(entry.Value, out _)) return $"RefusedPlatforms: '{entry.Value}' is not a platform number";
        foreach (var entry in trivo.GetSection(nameof(TrivoServerOptions.ExperimentGroups)).GetChildren())
            if (!int.TryParse(entry.Value, out _)) return $"ExperimentGroups: the weight '{entry.Value}' of group '{entry.Key}' is not a whole number";
        var ruleFields = typeof(UserCategoryRule).GetProperties().ToDictionary(p => p.Name, p => p.PropertyType, StringComparer.OrdinalIgnoreCase);
        foreach (var rule in trivo.GetSection(nameof(TrivoServerOptions.UserCategories)).GetChildren())
            foreach (var field in rule.GetChildren())
            {
                if (!ruleFields.TryGetValue(field.Key, out var type)) return $"UserCategories:{rule.Key}: unknown field {field.Key}";
                bool fits = type == typeof(ushort) ? ushort.TryParse(field.Value, out _) : int.TryParse(field.Value, out _);
                if (!fits) return $"UserCategories:{rule.Key}:{field.Key} '{field.Value}' is not a whole number{(type == typeof(ushort) ? " from 0 to 65535" : "")}";
            }
        return null;
    }

    /// <summary>"--Trivo:HeartbeatSeconds" (or a part of a setting, "--Trivo:ExperimentGroups:3") as its configuration key; null for anything else.</summary>
    private static string? SettingKey(string flag)
    {
        const string prefix = "--Trivo:";
        if (!flag.StartsWith(prefix, StringComparison.OrdinalIgnoreCase)) return null;
        string key = flag[2..];
        string setting = key[(prefix.Length - 2)..].Split(':')[0];
        return SettingNames.Contains(setting) ? key : null;
    }
}
