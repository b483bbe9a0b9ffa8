namespace Trivo.Server.Router;

using Microsoft.Extensions.Logging;
using Trivo.Protocol;
using static Trivo.Protocol.Networking;

/// <summary>
/// Answers one request. A reason comes back when the connection should be closed for it; null
/// keeps it open.
/// </summary>
public delegate Task<string?> EndpointHandler(Connection c, Packets.Packet packet, byte[] body, CancellationToken ct);

/// <summary>A served request: its handler, and whether it may come before the join.</summary>
public sealed record Endpoint(Services Service, int Number, EndpointHandler Handler, bool BeforeJoin);

/// <summary>
/// Every request the server answers, by service and endpoint. Each area maps its own (see
/// <see cref="IEndpointArea"/>); the router looks requests up here and knows none of them.
/// </summary>
public sealed class EndpointTable
{
    private readonly Dictionary<(byte Service, int Number), Endpoint> _endpoints = [];

    public EndpointTable(IEnumerable<IEndpointArea> areas)
    {
        foreach (var area in areas) area.MapEndpoints(this);
    }

    /// <summary>Serves a request; one area per endpoint, so a second mapping is a mistake and throws.</summary>
    public EndpointTable Map(Services service, int number, EndpointHandler handler, bool beforeJoin = false)
    {
        var key = ((byte)service, number);
        if (_endpoints.ContainsKey(key))
        {
            throw new InvalidOperationException($"{service} endpoint {number} is mapped twice");
        }
        _endpoints[key] = new Endpoint(service, number, handler, beforeJoin);
        return this;
    }

    public bool TryFind(byte service, int number, out Endpoint endpoint) => _endpoints.TryGetValue((service, number), out endpoint!);

    public bool Serves(byte service) => _endpoints.Keys.Any(k => k.Service == service);
}

/// <summary>An area's requests: it maps each into the table once, when the server starts.</summary>
public interface IEndpointArea
{
    void MapEndpoints(EndpointTable table);
}
