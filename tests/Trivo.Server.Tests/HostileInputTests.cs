/*
 * Checks the buffer validation and the running server against damaged input. The first two tests
 * call BufferCheck directly: whatever it accepts must read through the generated accessors without
 * a throw, and two hand-built oversized buffers must be refused. The third sends the same kinds of
 * damage over real connections while a well-behaved client keeps uploading and downloading, then
 * opens the store itself to see what was kept. Mutate supplies the random damage for both the
 * direct and the network test.
 */
namespace Trivo.Server.Tests;

using System.Net.WebSockets;
using Google.FlatBuffers;
using Trivo.Protocol;
using Trivo.Server.Tests.Support;
using static Trivo.Protocol.Networking;

/// <summary>Garbage, truncated and hostile buffers: the check rejects what cannot be read safely, the server survives.</summary>
public sealed class HostileInputTests
{
    /// <summary>
    /// Wraps a body in a packet that names a user. The hostile connections join but never identify,
    /// so that name must gain them nothing.
    /// </summary>
    private static byte[] Envelope(Services s, UserServiceEndpoints e, byte[] body) => PacketCodec.Create(s, (int)e, body, "some-user");

    /// <summary>
    /// Builds a configuration with a table, a vector of tables and texts inside those, so mutations
    /// can hit nested offsets. FlatBuffers cannot nest a table or text under construction, so the
    /// children are written before their parents: texts, themes, vector, sale, root.
    /// </summary>
    private static byte[] ServerConfigWithThemes()
    {
        var b = new FlatBufferBuilder(256);
        var themes = Enumerable.Range(0, 3).Select(i =>
            Packets.EndlessSaleThemeParams.CreateEndlessSaleThemeParams(b, b.CreateString("t" + i), b.CreateString("c"), i % 2 == 0)).ToArray();
        var sale = Packets.EndlessSaleParams.CreateEndlessSaleParams(b, Packets.EndlessSaleParams.CreateThemesVector(b, themes));
        b.Finish(Packets.ServerConfig.CreateServerConfig(b, 4, 2, sale).Value);
        return b.SizedByteArray();
    }

    /// <summary>Reads every field the shape names through the generated accessors.</summary>
    private static void ReadAll(byte[] bytes, TableShape shape)
    {
        // The shape picks the root type. A shape without a branch here reads nothing, so a new
        // sample needs its own branch or its reads prove nothing.
        var bb = new ByteBuffer(bytes);
        if (shape == Shapes.Packet)
        {
            var p = Packets.Packet.GetRootAsPacket(bb);
            // The discarded tuple is the test itself: the generated properties decode from the
            // buffer when they are read, so a bad offset throws here.
            _ = (p.Service, p.Endpoint, p.SequenceID, p.UserID, p.DeviceID, p.IP, p.Country, PacketCodec.Body(p).Length);
        }
        else if (shape == Shapes.ServerEvents)
        {
            var s = GameData.ServerEvents.GetRootAsServerEvents(bb);
            for (int i = 0; i < s.EventsLength; i++)
            {
                var e = s.Events(i)!.Value;
                _ = (e.Id, e.EventTable, e.Kingdom, e.Phylum, e.Class, e.Order, e.Family, e.Genus, e.Species, e.Subspecies, e.ClientTimestamp, e.DeviceId);
            }
        }
        else if (shape == Shapes.UserGet)
        {
            var u = GameData.UserGet.GetRootAsUserGet(bb);
            _ = (u.OS, u.BuildVersionMajor, u.DeviceID, u.IP, u.CountryCode, u.AuthProviderID, u.UserIdentifier, u.AuthDataLength, u.ForceLogout);
            // The length is just the stored count; reading byte by byte shows that the bytes it
            // promises are really there.
            for (int i = 0; i < u.AuthDataLength; i++) _ = u.AuthData(i);
        }
        else if (shape == Shapes.ServerConfig)
        {
            var c = Packets.ServerConfig.GetRootAsServerConfig(bb);
            _ = (c.LevelConfigVersion, c.LevelUserGroup);
            // The sale is an optional table. A mutation may drop it and leave a valid buffer, in
            // which case there are no themes to read.
            if (c.EndlessSale is { } sale)
            {
                for (int i = 0; i < sale.ThemesLength; i++) _ = (sale.Themes(i)!.Value.ThemeId, sale.Themes(i)!.Value.ForCategory, sale.Themes(i)!.Value.IsEnabled);
            }
        }
    }

    [Fact]
    public void Mutated_buffers_that_pass_the_check_read_without_faults()
    {
        var samples = new (byte[] Bytes, TableShape Shape)[]
        {
            (Envelope(Services.User, UserServiceEndpoints.SyncServerEvents, TestClient.Events([1, 2, 3])), Shapes.Packet),
            (TestClient.Events([1, 2, 3, 4], "tag"), Shapes.ServerEvents),
            (TestClient.UserGetBody("device-fuzz"), Shapes.UserGet),
            (ServerConfigWithThemes(), Shapes.ServerConfig),
        };
        // The fixed seed makes a failing mutation come back on the next run.
        var rng = new Random(1234);
        int passed = 0;
        foreach (var (bytes, shape) in samples)
        {
            // The undamaged sample has to pass and read first; otherwise a later failure could not
            // be put down to the mutation.
            Assert.True(BufferCheck.IsSound(bytes, shape));
            ReadAll(bytes, shape);
            for (int n = 0; n < 5000; n++)
            {
                var m = Mutate(bytes, rng);
                // The promise runs one way: an accepted buffer must be readable. A rejected one is
                // skipped, without a claim that reading it would have failed.
                if (!BufferCheck.IsSound(m, shape)) continue;
                passed++;
                ReadAll(m, shape); // must not throw
            }
        }
        Assert.True(passed > 0); // some mutations leave a readable buffer; those must read cleanly too
    }

    /// <summary>
    /// Damages a copy of the source: one draw in four truncates it, one in four replaces it with 0
    /// to 199 random bytes, and the other half overwrite single bytes. The source must not be
    /// empty, since the last case indexes into it. It is left unchanged, which matters because
    /// several workers share the same samples.
    /// </summary>
    private static byte[] Mutate(byte[] source, Random rng)
    {
        switch (rng.Next(4))
        {
            case 0:
                return source[..rng.Next(source.Length)]; // truncated
            case 1:
                var random = new byte[rng.Next(0, 200)];
                rng.NextBytes(random);
                return random;
            default:
                var flipped = (byte[])source.Clone();
                // Rewrites one to three bytes. A position can be drawn twice and a new value can
                // equal the old one, so the result is sometimes identical to the source and still
                // valid.
                for (int k = rng.Next(1, 4); k > 0; k--) flipped[rng.Next(flipped.Length)] = (byte)rng.Next(256);
                return flipped;
        }
    }

    [Fact]
    public void Huge_vectors_and_tables_shared_many_times_are_rejected()
    {
        // A vector claiming four billion events.
        var events = TestClient.Events([1]);
        var huge = (byte[])events.Clone();
        var bb = new ByteBuffer(huge);
        // Walks the FlatBuffers layout by hand. The first int leads to the root table, and the
        // table's own first int is subtracted from its position to find the vtable. Two 16-bit
        // sizes come first there, so offset 4 is the slot of field 0, the events. That field holds
        // an offset counted from itself to the vector, whose first int is its length.
        int root = bb.GetInt(0);
        int vtable = root - bb.GetInt(root);
        int vectorField = root + bb.GetShort(vtable + 4);
        int vector = vectorField + bb.GetInt(vectorField);
        // Read as unsigned, -1 is 4,294,967,295; a check that multiplies or adds it in 32 bits
        // could wrap round and accept it.
        bb.PutInt(vector, -1);
        Assert.False(BufferCheck.IsSound(huge, Shapes.ServerEvents));

        // Five thousand slots all naming the same event: small bytes, much work; refused by the table budget.
        var b = new FlatBufferBuilder(64 * 1024);
        var one = GameData.ServerEvent.CreateServerEvent(b, 1, 1, 1, b.CreateString("x"));
        // Repeats the offset, not the event, so the vector costs 5000 × 4 = 20,000 bytes while a
        // reader would visit 5000 tables.
        var shared = Enumerable.Repeat(one, 5000).ToArray();
        b.Finish(GameData.ServerEvents.CreateServerEvents(b, GameData.ServerEvents.CreateEventsVector(b, shared)).Value);
        Assert.False(BufferCheck.IsSound(b.SizedByteArray(), Shapes.ServerEvents));
    }

    [Fact]
    public async Task Hostile_connections_are_closed_without_touching_other_clients_or_stored_data()
    {
        await using var db = await TestDatabase.CreateAsync(false);
        await using var server = await db.StartAsync();
        await using var good = await TestClient.IdentifiedAsync(server.Port, "device-good");
        var profile = TestClient.Profile(0, 3);
        // This upload makes version 1, which the rounds below count on.
        await good.UploadAsync(profile);

        var valid = new[]
        {
            Envelope(Services.User, UserServiceEndpoints.SyncServerEvents, TestClient.Events([1, 2])),
            Envelope(Services.User, UserServiceEndpoints.SyncPlayerData, TestClient.Profile(1, 9)),
            Envelope(Services.User, UserServiceEndpoints.GetPlayerData, []),
        };
        // Four workers open 120 connections each, 480 in all, with one random generator per worker
        // because Random is not thread-safe.
        var hostile = Task.WhenAll(Enumerable.Range(0, 4).Select(worker => Task.Run(async () =>
        {
            var rng = new Random(worker);
            for (int n = 0; n < 120; n++)
            {
                await using var c = await TestClient.ConnectAsync(server.Port);
                await c.JoinAsync();
                // Remainders 0 to 4 pick a fixed kind of bad message; 5 to 9, half of the
                // connections, send a mutated valid request.
                byte[] message = (n % 10) switch
                {
                    0 => PacketCodec.Create((Services)7, 1),
                    1 => PacketCodec.Create(Services.User, 200),
                    2 => Envelope(Services.User, UserServiceEndpoints.SyncPlayerData, [1, 2, 3]),
                    3 => Envelope(Services.User, UserServiceEndpoints.SyncServerEvents, Mutate(TestClient.Events([5, 6]), rng)),
                    4 => new byte[300 * 1024],
                    _ => Mutate(valid[rng.Next(valid.Length)], rng),
                };
                // The server may close the socket while the message is still going out, so a
                // failed send is an accepted outcome. Other exceptions end the worker and surface
                // when the workers are awaited.
                try
                {
                    await c.SendRawAsync(message);
                    // Valid-looking leftovers are refused (nobody identified); anything else closes.
                    await Task.WhenAny(c.Closed, Task.Delay(50));
                }
                catch (WebSocketException)
                {
                }
            }
        })));

        // Runs as long as the attack does and for at least four rounds. Round n uploads on top of
        // version n and must get n + 1: round 1 builds on version 1 and gets 2.
        for (int round = 1; !hostile.IsCompleted || round < 5; round++)
        {
            var next = TestClient.Profile((ulong)round, (ushort)round);
            Assert.Equal((ulong)round + 1, (await good.UploadAsync(next)).SyncVersion);
            Assert.Equal(next, await good.DownloadAsync());
            profile = next;
            await Task.Delay(50); // a client's pace, inside the per-connection message rate
        }
        // The loop looked only at completion; awaiting here rethrows a worker's failure.
        await hostile;

        await using var store = db.OpenStore();
        var stranger = await store.GetOrCreateUserAsync("device-probe", "probe", "Probe", 1, CancellationToken.None);
        Assert.True(stranger.Created); // the hostile traffic created no user, not even by accident
        // The good client sent no events, so an event stored under its user would have come from a
        // hostile packet.
        Assert.Empty(await store.GetEventsAsync(good.UserId, "device-good", CancellationToken.None));
        Assert.Equal(profile, (await store.GetProfileAsync(good.UserId, CancellationToken.None)).Data);
        Assert.False(good.Closed.IsCompleted);
    }
}
