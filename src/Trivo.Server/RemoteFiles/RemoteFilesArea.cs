namespace Trivo.Server.RemoteFiles;

using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Trivo.Server.Router;

/// <summary>
/// The remote file host: the configuration files a cohort switches, by kind and id, from the folder
/// the operator names (<see cref="TrivoServerOptions.RemoteFilesDir"/>), and the version manifest the
/// game's update check reads ("app/version.json": the newest build, the oldest still served, and where
/// to get it).
/// </summary>
public static class RemoteFilesArea
{
    public const string ManifestPath = RemoteFileKinds.BasePath + "/app/version.json";

    public static IServiceCollection AddRemoteFiles(this IServiceCollection services) => services;

    public static IEndpointRouteBuilder MapRemoteFiles(this IEndpointRouteBuilder app)
    {
        var options = app.ServiceProvider.GetRequiredService<TrivoServerOptions>();
        var log = app.ServiceProvider.GetRequiredService<ILoggerFactory>().CreateLogger("Trivo.Server.RemoteFiles");
        string? root = options.RemoteFilesDir.Length == 0 ? null : Path.GetFullPath(options.RemoteFilesDir);
        if (root != null && !root.EndsWith(Path.DirectorySeparatorChar)) root += Path.DirectorySeparatorChar;

        app.MapGet(ManifestPath, (HttpContext ctx) =>
        {
            ctx.Response.Headers.CacheControl = "no-cache";
            string minimum = BuildVersion.Parse(options.MinimumBuildVersion) is { } m ? Text(m) : "";
            string latest = BuildVersion.Parse(options.LatestBuildVersion) is { } l ? Text(l) : minimum;
            return Results.Text(JsonSerializer.Serialize(new { latest, minimum, url = options.UpdateUrl }), "application/json");
        });

        app.MapGet(RemoteFileKinds.BasePath + "/{folder}/{file}", (string folder, string file) =>
        {
            if (root == null || RemoteFileKinds.Parse(folder, file) is not { } found) return Results.NotFound();
            string path = Path.GetFullPath(Path.Combine(root, found.Kind.Folder, found.Kind.FileName(found.Id)));
            // The name is rebuilt from the pattern, so this holds; it stays as the last word on where a file may come from.
            if (!path.StartsWith(root, StringComparison.Ordinal) || !File.Exists(path)) return Results.NotFound();
            log.LogDebug("Serving {Folder}/{File}", found.Kind.Folder, found.Kind.FileName(found.Id));
            return Results.File(path, "application/octet-stream", enableRangeProcessing: false);
        });
        return app;
    }

    private static string Text(BuildVersion v) => $"{v.Major}.{v.Minor}.{v.Patch}";
}
