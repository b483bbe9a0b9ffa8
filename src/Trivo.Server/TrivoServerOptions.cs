namespace Trivo.Server;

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

    /// <summary>Where the bound port is written once listening (for scripts and supervisors); empty: nowhere.</summary>
    public string PortFile { get; set; } = "";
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
