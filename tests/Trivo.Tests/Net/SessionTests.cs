/*
 * Plays the game's network session against a scripted router, driving the states, retries and
 * heartbeats of the connection from one test thread. Each test builds a TestRouter, points a
 * SessionHost at its port and calls Connect, then alternates two kinds of waiting. PumpUntil runs
 * zero-length frames while real sockets do their work, and Advance moves the game clock that the
 * back-off and heartbeat waits run on. Expected times are therefore game seconds, whatever the
 * speed of the machine. The last test needs neither host nor router: it compares envelope bytes
 * directly.
 */
namespace Trivo.Tests.Net;

using Trivo.Game.App;
using Trivo.Game.Net;
using Trivo.Protocol;
using State = Trivo.Game.Net.WebsocketManager.State;

/// <summary>
/// Netcode, the event manager and the engine are reached through static members, so these tests
/// must not overlap; xUnit runs tests of one collection one after another.
/// </summary>
[Collection("Engine")]
public sealed class SessionTests
{
    /// <summary>
    /// Connection.Count takes the endpoint as an int because endpoint numbers belong to different
    /// enums per service.
    /// </summary>
    private static int Router(Networking.RouterEndpoints e) => (int)e;

    /// <summary>
    /// The router withholds the JoinAck so the stretch between an open socket and an accepted join
    /// can be observed, then acknowledges by hand.
    /// </summary>
    [Fact]
    public void Join_is_acknowledged_and_heartbeats_are_answered_once_each()
    {
        using var router = new TestRouter(ackJoins: false);
        using var host = new SessionHost(router.Port);
        host.Connect();
        Assert.True(host.PumpUntil(() => router.Last?.Count(Networking.Services.Router, Router(Networking.RouterEndpoints.Join)) == 1));

        // Not acknowledged yet: a request makes no bytes on the socket.
        int before = router.Last!.Received.Count;
        TrivoNetworking.SendMessageToUserService(Networking.UserServiceEndpoints.ServerConfig, null, 0);
        // Sockets work in real time, so only a real pause gives stray bytes the chance to arrive
        // and be counted.
        Thread.Sleep(100);
        Assert.Equal(before, router.Last.Received.Count);
        Assert.False(Netcode.IsConnected());

        router.SendRouter(router.Last, Networking.RouterEndpoints.JoinAck);
        Assert.True(host.PumpUntil(Netcode.IsConnected));
        Assert.Equal(1, host.Count(Events.NetworkEvents.ConnectionAcked));

        // The first heartbeat acknowledgement goes out with the attempt; every router heartbeat gets one more.
        for (int i = 0; i < 5; i++)
        {
            // Ten seconds stays below the 15 s heartbeat limit, while five rounds add up to 50 s:
            // the session survives only if each heartbeat restarts the watch.
            host.Advance(10);
            router.SendRouter(router.Last, Networking.RouterEndpoints.HeartBeat);
            // One acknowledgement from the attempt plus one per heartbeat so far: after the first
            // round (i = 0) 2 are expected, after the fifth (i = 4) 6.
            int acks = i + 2;
            Assert.True(host.PumpUntil(() => router.Last.Count(Networking.Services.Router, Router(Networking.RouterEndpoints.HeartBeatAck)) == acks));
        }
        Assert.Equal(State.Acked, host.Manager.CurrentState);
        Assert.Equal(0, host.Count(Events.NetworkEvents.Disconnected));
        Assert.Single(router.Connections);
    }

    /// <summary>
    /// The first back-off is 0.5 s, bracketed from both sides: at 0.45 s there must be no second
    /// connection, at 0.55 s the attempt must have started.
    /// </summary>
    [Fact]
    public void A_clean_close_by_the_server_reconnects_after_the_first_back_off_step()
    {
        using var router = new TestRouter();
        using var host = new SessionHost(router.Port);
        host.Connect();
        Assert.True(host.PumpUntil(Netcode.IsConnected));
        var first = router.Last!;

        router.CloseCleanly(first);
        Assert.True(host.PumpUntil(() => !Netcode.IsConnected()));
        Assert.Equal(1, host.Count(Events.NetworkEvents.Disconnected));
        double closedAt = host.GameTime;
        host.Advance(0.45);
        Assert.Single(router.Connections); // the back-off runs on the game clock
        host.Advance(0.1);
        Assert.True(host.PumpUntil(() => router.Connections.Count == 2 && Netcode.IsConnected()));
        // Advance moves in 0.05 s frames, so the attempt can land a frame away from the exact 0.5
        // s; the range allows for that.
        Assert.InRange(host.AttemptTimes[^1] - closedAt, 0.45, 0.6);
        Assert.Equal(2, host.Count(Events.NetworkEvents.ConnectionAcked));
    }

    /// <summary>
    /// Follows the watchdog along one timeline counted from the attempt: missed at 20 s, socket
    /// dropped at 80 s, next attempt at 80.5 s. The advances stop just before and just after these
    /// points, at 19.9, 20.1, 79.9 and 80.7 s.
    /// </summary>
    [Fact]
    public void Router_that_never_acknowledges_misses_heartbeats_after_15_s_and_reconnects_after_the_time_out()
    {
        using var router = new TestRouter(ackJoins: false);
        using var host = new SessionHost(router.Port);
        host.Connect();
        Assert.True(host.PumpUntil(() => host.Manager.CurrentState == State.Connected));

        // The open resets the count while the first 5-second wait runs, so the three waits end 20 s after the attempt.
        host.Advance(19.9);
        Assert.Equal(State.Connected, host.Manager.CurrentState);
        host.Advance(0.2);
        Assert.Equal(State.HeartbeatsMissed, host.Manager.CurrentState);
        Assert.Equal(1, host.Count(Events.NetworkEvents.Disconnected));

        // 60 s after the heartbeats were missed the socket is dropped; the next attempt waits 0.5 s.
        host.Advance(59.8);
        Assert.Single(host.AttemptTimes);
        host.Advance(0.8);
        Assert.Equal(2, host.AttemptTimes.Count);
        // Measured from the miss at 20 s: 60 s of time-out plus 0.5 s of back-off give 60.5, with
        // a margin for the frame step.
        Assert.InRange(host.AttemptTimes[1] - 20.0, 60.45, 60.6);
        Assert.True(host.PumpUntil(() => router.Connections.Count == 2));
        // Disconnected once between two acknowledgements, however often the watchdog fires.
        Assert.Equal(1, host.Count(Events.NetworkEvents.Disconnected));
    }

    /// <summary>
    /// A late heartbeat does not revive the old session. The state goes to HeartbeatsConnected, and
    /// only a second socket with its own join brings the game back to acknowledged.
    /// </summary>
    [Fact]
    public void Heartbeat_after_missed_heartbeats_starts_a_fresh_connection_with_a_new_join()
    {
        using var router = new TestRouter();
        using var host = new SessionHost(router.Port);
        host.Connect();
        Assert.True(host.PumpUntil(Netcode.IsConnected));
        host.Advance(20.1);
        Assert.Equal(State.HeartbeatsMissed, host.Manager.CurrentState);

        router.SendRouter(router.Connections[0], Networking.RouterEndpoints.HeartBeat);
        Assert.True(host.PumpUntil(() => host.Manager.CurrentState == State.HeartbeatsConnected));
        // Just past the 0.5 s back-off, so the new attempt is due before the pump waits for its
        // sockets.
        host.Advance(0.55);
        Assert.True(host.PumpUntil(() => Netcode.IsConnected() && router.Connections.Count == 2));
        Assert.Equal(1, router.Connections[1].Count(Networking.Services.Router, Router(Networking.RouterEndpoints.Join)));
        Assert.Equal(2, host.Count(Events.NetworkEvents.ConnectionAcked));
    }

    /// <summary>
    /// Nine attempts give eight gaps. The wait grows by 0.5 s per failure, so the fifth failure
    /// waits 2.5 s, and the sixth and later ones stay at 3 s.
    /// </summary>
    [Fact]
    public void Failed_attempts_back_off_half_a_second_at_a_time_up_to_three()
    {
        // A port that was just free and is closed again: every attempt fails at once.
        int port;
        using (var probe = new TestRouter()) port = probe.Port;
        using var host = new SessionHost(port);
        host.Connect();
        for (int i = 0; i < 8; i++)
        {
            int attempts = host.AttemptTimes.Count;
            // The failure arrives in real time. Pumping until it is counted keeps the game clock
            // still, so socket delay does not leak into the measured gap.
            Assert.True(host.PumpUntil(() => host.Manager.RetryCount == attempts));
            // 3.5 s is longer than the 3 s cap, so the next attempt falls inside the advance;
            // stopping at it keeps the loop to one attempt per round. The 0.01 s step matches the
            // rounding to two decimals below.
            host.Advance(3.5, step: 0.01f, stopWhen: () => host.AttemptTimes.Count > attempts);
        }
        var gaps = host.AttemptTimes.Zip(host.AttemptTimes.Skip(1), (a, b) => Math.Round(b - a, 2)).ToArray();
        Assert.Equal(new[] { 0.5, 1, 1.5, 2, 2.5, 3, 3, 3 }, gaps);
        Assert.Equal(1, host.Count(Events.NetworkEvents.Disconnected));
    }

    /// <summary>
    /// Once refused, the session must ignore three things that could lead to a new attempt: a lost
    /// socket, a long wait, and a reload followed by an explicit connect.
    /// </summary>
    [Fact]
    public void Refusal_stops_every_later_attempt_for_the_rest_of_the_process()
    {
        using var router = new TestRouter(ackJoins: false);
        using var host = new SessionHost(router.Port);
        router.OnEnvelope = (c, p) =>
        {
            if (p.Endpoint == (byte)Networking.RouterEndpoints.Join) router.SendRouter(c, Networking.RouterEndpoints.ConnectionRefused);
        };
        host.Connect();
        Assert.True(host.PumpUntil(() => host.Manager.IsKicked));
        router.Stop();
        host.Advance(100);
        Netcode.Reload();
        // Called on Netcode directly because host.Connect adds an attempt time by itself, which
        // would break the single-attempt check.
        Netcode.Connect();
        host.Advance(20);
        Assert.Single(host.AttemptTimes);
        Assert.False(Netcode.IsConnected());
    }

    /// <summary>
    /// A null body and an empty one must both leave the payload out, and an empty user id must read
    /// back as null, not as an empty string.
    /// </summary>
    [Fact]
    public void Envelopes_carry_no_sequence_no_empty_payload_and_the_user_id_once_known()
    {
        var cases = new (byte[]? Body, string User, bool HasPayload, bool HasUser)[]
        {
            (null, "", false, false),
            ([], "", false, false),
            ([1, 2, 3], "u-42", true, true),
        };
        foreach (var (body, user, hasPayload, hasUser) in cases)
        {
            var bb = body == null ? null : new Google.FlatBuffers.ByteBuffer(body);
            var bytes = Netcode.CreatePacket(2, 17, bb, 0, user).ToSizedArray();
            // The buffer is checked before it is opened, in the same order as the router treats
            // what it receives.
            Assert.True(BufferCheck.IsSound(bytes, Shapes.Packet));
            var p = PacketCodec.Open(bytes);
            Assert.Equal(hasPayload, p.PayloadLength > 0 || p.GetPayloadBytes() != null);
            Assert.Equal(hasUser, p.UserID != null);
            Assert.Equal(0, p.SequenceID);
            Assert.Equal(body ?? [], hasPayload ? PacketCodec.Body(p) : []);
            // Byte for byte what the server's own writer makes: the same fields, the same order.
            Assert.Equal(PacketCodec.Create(2, 17, body ?? [], user), bytes);
        }
    }
}
