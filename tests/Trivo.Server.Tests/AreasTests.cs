/*
 * Checks that an endpoint area added through the service collection is served beside the server's
 * own, and that a second mapping of one request is rejected. Both tests start a server on a
 * SQLite-style test database with one extra area: EchoArea takes a request nothing else has
 * mapped, SecondUserGetArea one that is already taken. The first test goes through a client that
 * has not joined, then an identified one, then a request no area maps.
 */
namespace Trivo.Server.Tests;

using Trivo.Protocol;
using Trivo.Server.Router;
using Microsoft.Extensions.DependencyInjection;
using Trivo.Server.Tests.Support;
using static Trivo.Protocol.Networking;

/// <summary>Areas bring their own requests: the host and the router serve whatever the table holds.</summary>
public sealed class AreasTests
{
    /// <summary>Echoes the test request back.</summary>
    private sealed class EchoArea : IEndpointArea
    {
        /// <summary>
        /// Runs while the server starts, which is why a clash over a request surfaces from
        /// StartAsync and not at the first packet.
        /// </summary>
        public void MapEndpoints(EndpointTable table)
        {
            table.Map(Services.User, (int)UserServiceEndpoints.Test, Echo);
        }

        private static async Task<string?> Echo(Connection c, Packets.Packet packet, byte[] body, CancellationToken ct)
        {
            // The answer carries the request's own endpoint number, so the client can wait for it
            // under the number it sent.
            await c.SendAsync(PacketCodec.Create(Services.User, packet.Endpoint, body));
            return null;
        }
    }

    private sealed class SecondUserGetArea : IEndpointArea
    {
        public void MapEndpoints(EndpointTable table) =>
            table.Map(Services.User, (int)UserServiceEndpoints.UserGet, (_, _, _, _) => Task.FromResult<string?>(null));
    }

    [Fact]
    public async Task An_area_added_beside_the_others_is_served_and_the_rest_stays_as_it_was()
    {
        await using var db = await TestDatabase.CreateAsync(false);
        await using var server = await db.StartAsync(services: s => s.AddEndpointArea<EchoArea>());

        await using var early = await TestClient.ConnectAsync(server.Port);
        await early.SendAsync(Services.User, (int)UserServiceEndpoints.Test, [1, 2, 3]);
        // This client never joined, so it is closed although its request is mapped: the join is
        // checked before the area's handler gets a say.
        await early.Closed.WaitAsync(TestClient.Wait);
        Assert.Equal("user-service request before the join", early.CloseReason);

        await using var c = await TestClient.IdentifiedAsync(server.Port, "device-areas");
        await c.SendAsync(Services.User, (int)UserServiceEndpoints.Test, [1, 2, 3]);
        Assert.Equal(new byte[] { 1, 2, 3 }, (await c.NextAsync(Services.User, (int)UserServiceEndpoints.Test)).Body);

        // A number no client sends closes the connection.
        Assert.Equal((byte)ErrorCode.None, (await c.UploadAsync(TestClient.Profile(0, 3))).ErrorCode);
        await c.SendAsync(Services.User, (int)UserServiceEndpoints.UserCategory, []);
        await c.Closed.WaitAsync(TestClient.Wait);
        Assert.Equal("user-service endpoint 12 is not one a client sends", c.CloseReason);
    }

    [Fact]
    public async Task Two_areas_mapping_one_request_stop_the_server_from_starting()
    {
        await using var db = await TestDatabase.CreateAsync(false);
        // The server's own areas already map UserGet, so adding this one makes two. The handler it
        // maps is never called.
        var e = await Assert.ThrowsAsync<InvalidOperationException>(() => db.StartAsync(services: s => s.AddEndpointArea<SecondUserGetArea>()));
        Assert.Contains("mapped twice", e.Message);
    }
}
