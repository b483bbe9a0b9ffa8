using Microsoft.Extensions.Configuration;
using Trivo.Server;
using Microsoft.Extensions.DependencyInjection;
using Trivo.Server.Hosting;
using Trivo.Server.Storage;
using Trivo.Server.Users;

// Settings come from appsettings.json beside the program (or --config FILE), then TRIVO_ environment
// variables (TRIVO_Trivo__Port=...), then flags; later ones win.
var flags = new Dictionary<string, string>
{
    ["--port"] = "Trivo:Port",
    ["--bind"] = "Trivo:Bind",
    ["--data-dir"] = "Trivo:DataDir",
    ["--db"] = "Trivo:Database",
    ["--cert"] = "Trivo:CertificatePath",
    ["--min-version"] = "Trivo:MinimumBuildVersion",
    ["--port-file"] = "Trivo:PortFile",
    ["--log-level"] = "Trivo:LogLevel",
    ["--user"] = "Command:User",
    ["--cohort-id"] = "Command:CohortId",
    ["--cohort-name"] = "Command:CohortName",
    ["--features"] = "Command:Features",
};
string command = args.Length > 0 && !args[0].StartsWith('-') ? args[0] : "serve";
var rest = command == "serve" ? args : args[1..];
string? configFile = null;
for (int i = 0; i < rest.Length - 1; i++)
{
    if (rest[i] == "--config") configFile = rest[i + 1];
}
rest = rest.Where((a, i) => a != "--config" && (i == 0 || rest[i - 1] != "--config")).ToArray();

var config = new ConfigurationBuilder()
    .AddJsonFile(configFile ?? Path.Combine(AppContext.BaseDirectory, "appsettings.json"), optional: configFile == null)
    .AddEnvironmentVariables("TRIVO_")
    .AddCommandLine(rest, flags)
    .Build();
var options = new TrivoServerOptions();
config.GetSection("Trivo").Bind(options);

switch (command)
{
    case "serve":
        await using (var host = await TrivoServerHost.StartAsync(options))
        {
            await host.WaitForShutdownAsync();
        }
        return 0;
    case "force-cohort-change":
        return await ForceCohortChangeAsync(options, config.GetSection("Command"));
    default:
        Console.Error.WriteLine($"unknown command '{command}'; commands: serve (the default), force-cohort-change");
        return 2;
}

// Queues a cohort change for one user; the server that user is connected to sends it within seconds,
// or at the user's next identification.
static async Task<int> ForceCohortChangeAsync(TrivoServerOptions options, IConfiguration args)
{
    string user = args["User"] ?? "";
    string name = args["CohortName"] ?? "";
    if (user.Length == 0 || name.Length == 0 || !ushort.TryParse(args["CohortId"] ?? "0", out ushort id))
    {
        Console.Error.WriteLine("usage: force-cohort-change --user ID --cohort-name NAME [--cohort-id N] [--features 1,2,3] [--db CONNECTION | --data-dir DIR]");
        return 2;
    }
    var features = new List<ushort>();
    foreach (var part in (args["Features"] ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
    {
        if (!ushort.TryParse(part, out ushort f))
        {
            Console.Error.WriteLine($"feature id '{part}' is not a number from 0 to 65535");
            return 2;
        }
        features.Add(f);
    }
    // The same stores and tables the server itself uses, without listening: this command is the
    // only user of this container, so the copy the analyzer warns of never exists.
#pragma warning disable ASP0000
    await using var services = new ServiceCollection().AddLogging().AddSingleton(options).AddSingleton(ServerInstance.New())
        .AddServerAreas(options).BuildServiceProvider();
#pragma warning restore ASP0000
    await services.GetRequiredService<Migrator>().MigrateAsync(CancellationToken.None);
    await services.GetRequiredService<ICohortStore>().AddCohortChangeAsync(user, id, name, features.ToArray(), CancellationToken.None);
    Console.WriteLine($"cohort change to '{name}' queued for user {user}");
    return 0;
}
