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
    private readonly HashSet<(byte, int)> _unserved = [];

    public EndpointTable(IEnumerable<IEndpointArea> areas)
    {
        foreach (var area in areas) area.MapEndpoints(this);
    }

    /// <summary>Serves a request; one area per endpoint, so a second mapping is a mistake and throws.</summary>
    public EndpointTable Map(Services service, int number, EndpointHandler handler, bool beforeJoin = false)
    {
        var key = ((byte)service, number);
        if (_endpoints.ContainsKey(key) && !_unserved.Contains(key))
        {
            throw new InvalidOperationException($"{service} endpoint {number} is mapped twice");
        }
        _unserved.Remove(key);
        _endpoints[key] = new Endpoint(service, number, handler, beforeJoin);
        return this;
    }

    /// <summary>
    /// A request the protocol has but no area here serves yet: it gets no answer (the client's
    /// retrier gives up on its own) and the connection stays. An area mapping it later takes it over.
    /// </summary>
    public EndpointTable MapUnserved(Services service, int number, ILogger log)
    {
        var key = ((byte)service, number);
        if (_endpoints.ContainsKey(key)) return this;
        _endpoints[key] = new Endpoint(service, number, (c, _, _, _) =>
        {
            log.LogDebug("Connection {Connection}: request {Service}/{Endpoint} not served", c.Serial, service, number);
            return Task.FromResult<string?>(null);
        }, false);
        _unserved.Add(key);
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
