namespace Trivo.Server.Router;

using Google.FlatBuffers;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Trivo.Protocol;
using static Trivo.Protocol.Networking;

/// <summary>The router's own requests: the join handshake and the heartbeat answers.</summary>
public sealed class RouterEndpointsArea(TrivoServerOptions options, ILogger<RouterEndpointsArea> log) : IEndpointArea
{
    private readonly BuildVersion? _minimum = string.IsNullOrWhiteSpace(options.MinimumBuildVersion)
        ? null
        : BuildVersion.Parse(options.MinimumBuildVersion) ?? throw new ArgumentException($"minimum build version '{options.MinimumBuildVersion}' is not major.minor.patch");

    private readonly HashSet<string> _refusedBuilds = options.RefusedBuilds.Select(b => b.Trim()).ToHashSet();
    private readonly HashSet<int> _refusedPlatforms = options.RefusedPlatforms.ToHashSet();

    public void MapEndpoints(EndpointTable table)
    {
        table.Map(Services.Router, (int)RouterEndpoints.HeartBeatAck, HeartBeatAckAsync, beforeJoin: true);
        table.Map(Services.Router, (int)RouterEndpoints.Join, JoinAsync, beforeJoin: true);
    }

    private static Task<string?> HeartBeatAckAsync(Connection c, Packets.Packet packet, byte[] body, CancellationToken ct)
    {
        c.LastHeartBeatAck = Environment.TickCount64;
        return Task.FromResult<string?>(null);
    }

    private async Task<string?> JoinAsync(Connection c, Packets.Packet packet, byte[] body, CancellationToken ct)
    {
        if (c.Joined) return null; // a repeated join changes nothing
        if (!BufferCheck.IsSound(body, Shapes.RouterJoin)) return "malformed join";
        var join = Packets.RouterJoin.GetRootAsRouterJoin(new ByteBuffer(body));
        string build = join.BuildVersion ?? "";
        if (_refusedPlatforms.Contains(join.Platform) || _refusedBuilds.Contains(build.Trim()))
        {
            log.LogInformation("Connection {Connection}: build {Build} on platform {Platform} refused", c.Serial, build, join.Platform);
            await c.SendAsync(PacketCodec.Create(Services.Router, (int)RouterEndpoints.ConnectionRefused));
            return "refused build or platform";
        }
        if (_minimum is { } min && !(BuildVersion.Parse(build) is { } v && v.CompareTo(min) >= 0))
        {
            log.LogInformation("Connection {Connection}: build {Build} is below {Minimum}; update asked", c.Serial, build, options.MinimumBuildVersion);
            await c.SendAsync(PacketCodec.Create(Services.Router, (int)RouterEndpoints.ForceUpdate));
            return "build needs an update";
        }
        c.Joined = true;
        c.JoinDeviceId = join.DeviceID ?? "";
        c.LastHeartBeatAck = Environment.TickCount64;
        await c.SendAsync(PacketCodec.Create(Services.Router, (int)RouterEndpoints.JoinAck));
        return null;
    }
}

public static class RouterExtensions
{
    /// <summary>The WebSocket router, its heartbeats and the table the areas fill.</summary>
    public static IServiceCollection AddRouter(this IServiceCollection services)
    {
        services.AddSingleton<ConnectionRegistry>();
        services.AddSingleton<EndpointTable>();
        services.AddSingleton<RouterHandler>();
        services.AddHostedService<HeartbeatLoop>();
        return services.AddEndpointArea<RouterEndpointsArea>();
    }

    /// <summary>Adds an area whose requests the router serves.</summary>
    public static IServiceCollection AddEndpointArea<T>(this IServiceCollection services) where T : class, IEndpointArea =>
        services.AddSingleton<IEndpointArea, T>();

    /// <summary>Every client connects at the root.</summary>
    public static IEndpointRouteBuilder MapRouter(this IEndpointRouteBuilder app)
    {
        var router = app.ServiceProvider.GetRequiredService<RouterHandler>();
        app.Map("/", router.HandleAsync);
        return app;
    }
}
