using Microsoft.Extensions.Configuration;
using Trivo.Server;
using Microsoft.Extensions.DependencyInjection;
using Trivo.Server.Hosting;
using Trivo.Server.OperatorConsole;
using Trivo.Server.Storage;
using Trivo.Server.Users;

// Settings come from appsettings.json beside the program (or --config FILE), then TRIVO_ environment
// variables (TRIVO_Trivo__Port=...), then flags; later ones win. A bad one stops the server here.
var commandLine = ServerCommandLine.Parse(args, out var error);
if (commandLine == null)
{
    Console.Error.WriteLine("trivo-server: " + error);
    Console.Error.WriteLine(ServerCommandLine.Usage);
    return ServerCommandLine.BadSettings;
}
var options = commandLine.Options;

bool listening = false;
try
{
    switch (commandLine.Command)
    {
        case "force-cohort-change":
            return await ForceCohortChangeAsync(options, commandLine.Configuration.GetSection("Command"));
        case "operator":
            return await OperatorCommand.RunAsync(options, commandLine.Configuration.GetSection("Command"), OperatorCommand.Terminal.Process());
        default:
            await using (var host = await TrivoServerHost.StartAsync(options))
            {
                listening = true;
                await host.WaitForShutdownAsync();
            }
            return 0;
    }
}
catch (Exception e) when (e is not OperationCanceledException)
{
    // A port taken, a database that does not answer, a certificate that does not open: said in one
    // line, not as a crash.
    Console.Error.WriteLine($"trivo-server: {(listening ? "stopped on an error" : "could not start")}: {e.GetBaseException().Message}");
    return ServerCommandLine.CouldNotStart;
}

// Queues a cohort change for one user; the server that user is connected to sends it within seconds,
// or at the user's next identification.
static async Task<int> ForceCohortChangeAsync(TrivoServerOptions options, IConfiguration args)
{
    string user = args["User"] ?? "";
    string name = args["CohortName"] ?? "";
    if (user.Length == 0 || name.Length == 0 || !ushort.TryParse(args["CohortId"] ?? "0", out ushort id))
    {
        Console.Error.WriteLine("usage: force-cohort-change --user ID --cohort-name NAME [--cohort-id N] [--features LEVELS,INTERSTITIAL,REWARDED,ENDLESS_SALE,SKILL] [--db CONNECTION | --data-dir DIR]");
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
    if (features.Count is not (0 or 5))
    {
        Console.Error.WriteLine($"--features takes the five configuration ids (levels, interstitial ads, rewarded ads, endless sale, skill categories), not {features.Count}");
        return 2;
    }
    // The operator writes the ids in the order of the kinds; the message carries them last kind first.
    features.Reverse();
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
