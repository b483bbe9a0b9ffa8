/*
 * Covers the connection's life from the client's side: join, heartbeats, identification,
 * configuration and the health page. Each test starts its own server, with options chosen so that
 * the outcome is certain, and reads the answers through TestClient. The order under test is
 * connect, join, identify, then other requests; a request sent before the join, or a refused join,
 * ends in a closed connection.
 */
namespace Trivo.Server.Tests;

using Trivo.Protocol;
using Trivo.Server.Tests.Support;
using static Trivo.Protocol.Networking;

/// <summary>The router's handshake and heartbeats; storage plays no part, so SQLite only.</summary>
public sealed class RouterTests
{
    [Fact]
    public async Task Joined_clients_get_heartbeats_with_deflate_and_a_silent_one_is_closed()
    {
        await using var db = await TestDatabase.CreateAsync(false);
        await using var server = await db.StartAsync(o =>
        {
            // A beat every 0.2 s against a limit of 1.5 s gives about seven beats before the
            // silent client is dropped, so the counts of 2 and 5 expected below leave room for a
            // slow machine.
            o.HeartbeatSeconds = 0.2;
            o.HeartbeatTimeoutSeconds = 1.5;
        });
        await using var live = await TestClient.ConnectAsync(server.Port);
        await using var silent = await TestClient.ConnectAsync(server.Port);
        // Set before the join, so that not even the first heartbeat is answered.
        silent.AnswerHeartbeats = false;
        Assert.Equal((byte)RouterEndpoints.JoinAck, (await live.JoinAsync()).Endpoint);
        Assert.Equal((byte)RouterEndpoints.JoinAck, (await silent.JoinAsync()).Endpoint);
        Assert.Contains(live.ResponseHeaders!["Sec-WebSocket-Extensions"], v => v.Contains("permessage-deflate"));

        // This wait also gives the answering client the time to collect its own heartbeats, so the
        // counts must be read after it.
        await silent.Closed.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.True(silent.HeartbeatsSeen >= 2);
        Assert.True(live.HeartbeatsSeen >= 5);
        // The one that answers stays connected and served.
        await live.UserGetAsync("device-live");
        Assert.False(live.Closed.IsCompleted);
    }

    /// <summary>
    /// Rows of build, platform and expected answer, against a minimum of 1.4.0. The minimum itself
    /// is accepted. "1.10" must update although 10 is more than 4; it has two parts where the
    /// accepted builds have three. 1.5.0 is above the minimum and is refused by name, and the last
    /// row is refused for its platform alone, since the same build joins on platform 1.
    /// </summary>
    public static TheoryData<string, int, RouterEndpoints> Builds => new()
    {
        { "1.4.0", 1, RouterEndpoints.JoinAck },
        { "2.0.0", 1, RouterEndpoints.JoinAck },
        { "1.3.9", 1, RouterEndpoints.ForceUpdate },
        { "1.10", 1, RouterEndpoints.ForceUpdate },
        { "", 1, RouterEndpoints.ForceUpdate },
        { "1.5.0", 1, RouterEndpoints.ConnectionRefused },
        { "1.4.0", 9, RouterEndpoints.ConnectionRefused },
    };

    [Theory]
    [MemberData(nameof(Builds))]
    public async Task Joins_are_acknowledged_or_told_to_update_or_refused(string build, int platform, RouterEndpoints expected)
    {
        await using var db = await TestDatabase.CreateAsync(false);
        await using var server = await db.StartAsync(o =>
        {
            o.MinimumBuildVersion = "1.4.0";
            o.RefusedBuilds = ["1.5.0"];
            o.RefusedPlatforms = [9];
        });
        await using var c = await TestClient.ConnectAsync(server.Port);
        Assert.Equal((byte)expected, (await c.JoinAsync(build, platform)).Endpoint);
        if (expected == RouterEndpoints.JoinAck) return;
        // Turned away: the connection is closed and serves nothing.
        await c.Closed.WaitAsync(TimeSpan.FromSeconds(10));
    }

    [Fact]
    public async Task Requests_before_the_join_close_the_connection()
    {
        await using var db = await TestDatabase.CreateAsync(false);
        await using var server = await db.StartAsync();
        await using var c = await TestClient.ConnectAsync(server.Port);
        await c.SendAsync(Services.User, (int)UserServiceEndpoints.UserGet, TestClient.UserGetBody("device-x"));
        await c.Closed.WaitAsync(TimeSpan.FromSeconds(10));
        // The close is not enough: the request must not have been answered before it either.
        Assert.Null(await c.TryNextAsync(Services.User, (int)UserServiceEndpoints.UserGet, TimeSpan.FromMilliseconds(100)));
    }

    [Fact]
    public async Task A_sign_in_provider_or_a_missing_device_is_refused_with_its_error()
    {
        await using var db = await TestDatabase.CreateAsync(false);
        await using var server = await db.StartAsync();
        await using var c = await TestClient.ConnectAsync(server.Port);
        await c.JoinAsync();
        // The three requests share one connection, so a refusal must leave it open and usable. The
        // refused sign-in also gets no user id in its envelope, and the same device is accepted at
        // the end without the provider.
        var (env, resp) = await c.UserGetAsync("device-g", provider: 1);
        Assert.Equal((ErrorCode.AuthPlayerIDInvalid, (string?)null), ((ErrorCode)resp.ErrorCode, env.UserId));
        Assert.Equal(ErrorCode.NoDeviceID, (ErrorCode)(await c.UserGetAsync("")).Response.ErrorCode);
        Assert.Equal(ErrorCode.None, (ErrorCode)(await c.UserGetAsync("device-g")).Response.ErrorCode);
    }

    [Fact]
    public async Task Server_configuration_keeps_the_group_drawn_for_the_user()
    {
        await using var db = await TestDatabase.CreateAsync(false);
        // Group 1 has weight 0 and group 3 the only positive weight, so the draw has a single
        // possible result and the test can expect 3.
        await using var server = await db.StartAsync(o => o.ExperimentGroups = new() { ["1"] = 0, ["3"] = 5 });
        await using var c = await TestClient.IdentifiedAsync(server.Port, "device-cfg");
        await c.SendAsync(Services.User, (int)UserServiceEndpoints.ServerConfig);
        var m = await c.NextAsync(Services.User, (int)UserServiceEndpoints.ServerConfig);
        var config = Packets.ServerConfig.GetRootAsServerConfig(new Google.FlatBuffers.ByteBuffer(m.Body));
        Assert.Equal((byte)3, config.LevelUserGroup);
    }

    [Fact]
    public async Task The_health_endpoint_reports_the_database_and_connections()
    {
        await using var db = await TestDatabase.CreateAsync(false);
        await using var server = await db.StartAsync();
        // The client connects but does not join, so the count of 1 below covers open connections,
        // joined or not. The HTTP request for the page itself is not counted.
        await using var c = await TestClient.ConnectAsync(server.Port);
        using var http = new HttpClient();
        var body = await http.GetStringAsync($"http://127.0.0.1:{server.Port}/health");
        Assert.Contains("\"status\":\"ok\"", body);
        Assert.Contains("\"database\":\"sqlite\"", body);
        Assert.Contains("\"connections\":1", body);
    }
}
