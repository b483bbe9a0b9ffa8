/*
 * Checks how a device identifies itself to the server and what survives when its local data or its
 * secret is lost. The first three tests run the game against a real server through GameOnServer,
 * restarting it or opening a second socket with IdentifyAs. The last scripts a router's answers
 * with UserGetAnswer and inspects what the game sent through UserGets and HasProof. Both set-ups
 * drive the same static services (App, GameState, Netcode), so a test advances only while its
 * Until loop runs frames, and its fixture must be disposed before another starts.
 */
namespace Trivo.Tests.Net;

using System.Diagnostics;
using Google.FlatBuffers;
using Trivo.Engine.Core;
using Trivo.Engine.Storage;
using Trivo.Game.App;
using Trivo.Game.Net;
using Trivo.Game.Profile;
using Trivo.Protocol;
using Trivo.Tests.Support;

/// <summary>
/// xUnit runs the tests of one collection one after another, which the static engine and network
/// state needs.
/// </summary>
[Collection("Engine")]
public sealed class DeviceIdentityTests
{
    [Fact]
    public void A_damaged_prefs_file_keeps_the_device_and_its_server_user()
    {
        // Disposal at the end of the test stops the server too, so the user id compared below
        // comes from one server and one database across both runs.
        using var g = new GameOnServer();
        Assert.True(g.Until(g.Synced), g.Describe());
        string device = Utils.Platform.GetDeviceID();
        string user = Netcode.UserID;

        // The callback runs after the old run has shut down and before the next one starts, so the
        // next start meets JSON cut off in the middle of a key.
        g.RestartGame(() => File.WriteAllText(Path.Combine(g.GameData, "prefs.json"), "{\"TRVO_DEVI"));
        // Checked before any frame of the new run, then again indirectly through the user id once
        // the game has synced.
        Assert.Equal(device, Utils.Platform.GetDeviceID());
        Assert.True(g.Until(g.Synced), g.Describe());
        Assert.Equal(user, Netcode.UserID);
    }

    /// <summary>
    /// Against the real server: the game keeps the secret it was issued; whoever knows its device id
    /// but not the secret is refused, with the secret the identification works, and the game's next
    /// run proves itself with the same secret (issued once).
    /// </summary>
    [SkippableFact]
    public void Another_device_knowing_the_device_id_is_refused_without_the_secret()
    {
        using var g = new GameOnServer();
        Assert.True(g.Until(g.Synced), g.Describe());
        var secret = g.User.AccountSystem.DeviceSecret;
        Skip.If(secret == null, "this server does not issue device secrets");
        // The assertion fixes the length of an issued secret at 32 bytes.
        Assert.Equal(32, secret!.Length);

        Assert.Equal(ErrorCode.AuthPlayerIDInvalid, IdentifyAs(Netcode.Port, null));
        // The reversed secret has the same length and the same bytes, so its refusal shows that
        // the order of the content counts, not just the presence or size of a proof.
        Assert.Equal(ErrorCode.AuthPlayerIDInvalid, IdentifyAs(Netcode.Port, [.. secret.Reverse()]));
        // Coming after two refusals, this also shows that failed attempts do not lock the device
        // out.
        Assert.Equal(ErrorCode.None, IdentifyAs(Netcode.Port, secret));

        string user = Netcode.UserID;
        g.RestartGame();
        Assert.True(g.Until(g.Synced), g.Describe());
        Assert.Equal(user, Netcode.UserID);
        Assert.Equal(secret, g.User.AccountSystem.DeviceSecret);
    }

    /// <summary>
    /// The accounts file lost (the secret with it) while the preferences keep the device id: the real
    /// server refuses the device, and the game goes on as a new server user with its progress.
    /// </summary>
    [SkippableFact]
    public void A_device_that_lost_its_secret_goes_on_as_a_new_user_with_its_progress()
    {
        using var g = new GameOnServer();
        Assert.True(g.Until(g.Synced), g.Describe());
        Skip.If(g.User.AccountSystem.DeviceSecret == null, "this server does not issue device secrets");
        while (g.Profile.CurrentLevel < 6) g.Profile.AdvanceLevel(3);
        g.Profile.Save(true);
        // The level 6 profile must be on the server before the accounts file goes; Synced waits
        // for unsent changes and queued events to clear.
        Assert.True(g.Until(g.Synced), g.Describe());
        string user = Netcode.UserID;

        g.RestartGame(() => File.Delete(Path.Combine(g.GameData, AccountSystem.AccountsFileName)));
        // Synced alone says nothing about which user is connected, so the wait also asks for a
        // different user id and a newly issued secret.
        Assert.True(g.Until(() => g.Synced() && Netcode.UserID != user && g.User.AccountSystem.DeviceSecret != null), g.Describe());
        // ServerProfile looks up the current Netcode.UserID, so level 6 here was stored under the
        // new user, not read from the old one.
        Assert.Equal(6, g.ServerProfile().Profile.CurrentLevel);
        Assert.Equal(6, g.Profile.CurrentLevel);
    }

    /// <summary>A connection of its own that identifies with the game's device id; the answer's error code.</summary>
    private static ErrorCode IdentifyAs(int port, byte[]? secret)
    {
        using var socket = new System.Net.WebSockets.ClientWebSocket();
        // One ten-second budget covers connecting, sending and receiving; when it runs out the
        // pending call throws, so a silent server fails the test instead of hanging it.
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        socket.ConnectAsync(new Uri("ws://127.0.0.1:" + port), timeout.Token).GetAwaiter().GetResult();
        void Send(byte[] bytes) => socket.SendAsync(bytes, System.Net.WebSockets.WebSocketMessageType.Binary, true, timeout.Token).GetAwaiter().GetResult();
        Send(WebsocketManager.BuildJoin());
        // The caller supplies only the secret, so the game must still be running with the identity
        // under test.
        var body = PacketHelper.BuildUserGet(new FlatBufferBuilder(128), AuthProvider.None, "", false, secret).ToSizedArray();
        Send(PacketCodec.Create(Networking.Services.User, (int)Networking.UserServiceEndpoints.UserGet, body));
        var buffer = new byte[1 << 16];
        while (true)
        {
            var r = socket.ReceiveAsync(buffer, timeout.Token).GetAwaiter().GetResult();
            var bytes = buffer[..r.Count];
            // Other traffic on the connection is skipped until the UserGet answer arrives.
            if (!BufferCheck.IsSound(bytes, Shapes.Packet)) continue;
            var p = PacketCodec.Open(bytes);
            if (p.Service != (byte)Networking.Services.User || p.Endpoint != (byte)Networking.UserServiceEndpoints.UserGet) continue;
            return (ErrorCode)GameData.UserGetResponse.GetRootAsUserGetResponse(new ByteBuffer(PacketCodec.Body(p))).ErrorCode;
        }
    }

    /// <summary>
    /// The router refuses the device's proof: the game goes on as a new device (fresh id, no secret, no
    /// user, version 0) with its progress, tells the player once, and a second refusal on the same
    /// connection does not start a loop. The next answer's secret is kept and proves the new device
    /// at every later identification.
    /// </summary>
    [Fact]
    public void A_refused_device_starts_over_once_and_then_proves_itself_with_its_new_secret()
    {
        using var router = new TestRouter();
        // Declared after the router, so it is disposed first and the game shuts down while its
        // router still exists.
        using var game = new GameOnRouter(router.Port);
        var accounts = game.User.AccountSystem;
        // The old identity is planted before Connect, so the first UserGet already carries it.
        accounts.DeviceSecret = [1, 2, 3];
        accounts.UserID = "old-user";
        Netcode.UserID = "old-user";
        game.Profile.SyncVersion = 12;
        game.Profile.AdvanceLevel(3);
        string oldDevice = accounts.DeviceId;
        var told = new List<string>();
        NetPopups.TellPlayer = told.Add;

        // The first refusal meets the old device, the second the fresh one; with the queue empty,
        // a further request would get no answer but would still be counted.
        var answers = new Queue<byte[]>([
            UserGetAnswer(ErrorCode.AuthPlayerIDInvalid, null),
            UserGetAnswer(ErrorCode.AuthPlayerIDInvalid, null),
        ]);
        router.OnEnvelope = (c, p) =>
        {
            // TryDequeue stands last in the condition, so only a UserGet uses up an answer.
            if (p.Service == (byte)Networking.Services.User && p.Endpoint == (byte)Networking.UserServiceEndpoints.UserGet && answers.TryDequeue(out var a))
                router.Send(c, TestRouter.Envelope(Networking.Services.User, (int)Networking.UserServiceEndpoints.UserGet, a, "new-user"));
        };
        game.Connect();
        Assert.True(game.Until(() => UserGets(router).Count == 2));
        // The condition never holds: this just runs frames for half a second, giving an unwanted
        // third request time to appear.
        game.Until(() => false, seconds: 0.5);
        var sent = UserGets(router);
        Assert.Equal(2, sent.Count); // no loop
        Assert.Equal((oldDevice, true), (sent[0].DeviceID, HasProof(sent[0], [1, 2, 3])));
        Assert.NotEqual(oldDevice, sent[1].DeviceID);
        Assert.Equal(0, sent[1].AuthDataLength);
        Assert.Equal((sent[1].DeviceID, (byte[]?)null, ""), (accounts.DeviceId, accounts.DeviceSecret, accounts.UserID));
        Assert.Equal(sent[1].DeviceID, Utils.Platform.GetDeviceID());
        // One AdvanceLevel took the profile to level 2, which is kept while the sync version drops
        // from 12 to 0.
        Assert.Equal((0UL, 2), (game.Profile.SyncVersion, (int)game.Profile.CurrentLevel));
        Assert.Equal([UserManager.StartedOverText], told);

        // The next connection is answered with a user and a secret, which every later identification carries.
        byte[] secret = Enumerable.Range(0, 32).Select(i => (byte)(i * 7)).ToArray();
        answers.Enqueue(UserGetAnswer(ErrorCode.None, secret));
        // This answer carries no secret, so the game must go on using the one it already holds.
        answers.Enqueue(UserGetAnswer(ErrorCode.None, null));
        Netcode.Reload();
        Netcode.Connect();
        // Reloading before the answer is processed would cut the connection before the secret was
        // stored.
        Assert.True(game.Until(() => accounts.DeviceSecret != null));
        Assert.Equal(secret, accounts.DeviceSecret);
        Netcode.Reload();
        Netcode.Connect();
        // Two requests from the first connection plus one from each reconnection make four, so
        // index 3 is the latest.
        Assert.True(game.Until(() => UserGets(router).Count == 4));
        Assert.True(HasProof(UserGets(router)[3], secret));
        Assert.Equal([UserManager.StartedOverText], told);
    }

    /// <summary>
    /// Rebuilt on each call from everything received on all connections, so counts and indexes
    /// carry on across reconnections.
    /// </summary>
    private static List<GameData.UserGet> UserGets(TestRouter router) =>
        router.Connections.SelectMany(c => c.Received)
            .Where(b => BufferCheck.IsSound(b, Shapes.Packet))
            .Select(PacketCodec.Open)
            .Where(p => p.Service == (byte)Networking.Services.User && p.Endpoint == (byte)Networking.UserServiceEndpoints.UserGet)
            .Select(p => GameData.UserGet.GetRootAsUserGet(new ByteBuffer(PacketCodec.Body(p))))
            .ToList();

    /// <summary>
    /// True only for a well-formed proof with exactly this secret and no provider token; missing or
    /// malformed auth data gives false.
    /// </summary>
    private static bool HasProof(GameData.UserGet get, byte[] secret)
    {
        if (get.AuthDataLength == 0) return false;
        var proofBytes = get.GetAuthDataArray();
        if (!BufferCheck.IsSound(proofBytes, Shapes.AuthProof)) return false;
        var proof = GameData.AuthProof.GetRootAsAuthProof(new ByteBuffer(proofBytes));
        return proof.ProviderToken == null && proof.GetDeviceSecretArray().SequenceEqual(secret);
    }

    private static byte[] UserGetAnswer(ErrorCode error, byte[]? secret)
    {
        var b = new FlatBufferBuilder(128);
        var tag = b.CreateString("Player123456");
        // FlatBuffers forbids nested building, so the string and the vector must be finished
        // before the table is started.
        var deviceSecret = secret != null ? GameData.UserGetResponse.CreateDeviceSecretVectorBlock(b, secret) : default;
        GameData.UserGetResponse.StartUserGetResponse(b);
        GameData.UserGetResponse.AddGamerTag(b, tag);
        GameData.UserGetResponse.AddErrorCode(b, (byte)error);
        // Without a secret the field is left out altogether, which differs from sending an empty
        // vector.
        if (secret != null) GameData.UserGetResponse.AddDeviceSecret(b, deviceSecret);
        b.Finish(GameData.UserGetResponse.EndUserGetResponse(b).Value);
        return b.SizedByteArray();
    }

    /// <summary>The game's long-lived services pointed at a scripted router.</summary>
    private sealed class GameOnRouter : IDisposable
    {
        private readonly string _root = Path.Combine(Path.GetTempPath(), "trivo-router-" + Guid.NewGuid().ToString("N"));
        private readonly int _port;

        /// <summary>
        /// The engine must be in place before the services built on it, with the game state last.
        /// Connecting is left to Connect, so a test can prepare accounts and profile first.
        /// </summary>
        public GameOnRouter(int port)
        {
            _port = port;
            App.Use(new EngineInstance());
            App.Init(new EngineOptions { Seed = 1, DataDirectory = _root, AssetsDirectory = AppPaths.FindAssetsDirectory() });
            EventManager.Init();
            UpdateManager.Make();
            ServerEvents.Make();
            GameState.Instance.Init();
        }

        public PlayerProfile Profile => GameState.Instance.ActivePlayerProfile;
        public UserManager User => GameState.Instance.UserManager;

        public void Connect()
        {
            Netcode.Offline = false;
            Netcode.Port = _port;
            Netcode.Connect();
        }

        /// <summary>
        /// Each pass advances the game by 1/60 s and then tests the condition, while the limit
        /// counts real time. The last check lets a condition that became true at the deadline still
        /// pass.
        /// </summary>
        public bool Until(Func<bool> condition, double seconds = 10)
        {
            var sw = Stopwatch.StartNew();
            while (sw.Elapsed.TotalSeconds < seconds)
            {
                App.Frame(1f / 60f);
                if (condition()) return true;
                Thread.Sleep(1);
            }
            return condition();
        }

        public void Dispose()
        {
            GameState.Destroy();
            Netcode.Reload();
            App.Shutdown();
            Netcode.Reset();
            RequestRetryHelper.Reset();
            // The folder goes last, after shutdown; an IOException leaves it behind without
            // failing the test.
            try { Directory.Delete(_root, true); } catch (IOException) { }
        }
    }
}
