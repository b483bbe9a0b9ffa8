/*
 * Sends a running game hundreds of malformed messages and a flood of repeated ones, and checks
 * that its connection, level and player name stay as they were. The test starts the game on a
 * temporary data folder, connects it to a test router and ends the flood with an ordinary
 * heartbeat, whose answer it waits for. Engine, game state and network session are static, so they
 * are reset before and after.
 */
namespace Trivo.Tests.Net;

using Trivo.Engine.Core;
using Trivo.Engine.Storage;
using Trivo.Game.App;
using Trivo.Game.Net;
using Trivo.Game.Profile;
using Trivo.Protocol;

[Collection("Engine")]
public sealed class BadInputTests
{
    /// <summary>
    /// Zero-length frames let the client work while no game time passes. The final check catches a
    /// condition that came true during the last sleep.
    /// </summary>
    private static bool PumpUntil(Func<bool> condition, double seconds = 10)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < until)
        {
            App.Frame(0f);
            if (condition()) return true;
            Thread.Sleep(2);
        }
        return condition();
    }

    [Fact]
    public void Garbage_truncated_envelopes_wrong_bodies_unknown_endpoints_and_floods_change_nothing()
    {
        using var router = new TestRouter();
        var data = Path.Combine(Path.GetTempPath(), "trivo-bad-" + Guid.NewGuid().ToString("N"));
        GameState.Destroy();
        Netcode.Reset();
        RequestRetryHelper.Reset();
        App.Init(new EngineOptions { Seed = 1, DataDirectory = data, AssetsDirectory = AppPaths.FindAssetsDirectory() });
        try
        {
            EventManager.Init();
            UpdateManager.Make();
            ServerEvents.Make();
            GameState.Instance.Init();
            Netcode.Offline = false;
            Netcode.Port = router.Port;
            Netcode.Connect();
            Assert.True(PumpUntil(Netcode.IsConnected));
            var profile = GameState.Instance.ActivePlayerProfile;
            int level = profile.CurrentLevel;
            string name = profile.PlayerName;

            var rng = new Random(7);
            var good = TestRouter.Envelope(Networking.Services.User, (int)Networking.UserServiceEndpoints.GetPlayerData, [1, 2, 3, 4, 5, 6, 7, 8, 9]);
            var wrongTable = PacketCodec.Create(Networking.Services.Router, 0, new byte[0]);
            var messages = new List<byte[]>();
            // The fixed seed repeats the same bytes on each run. The upper bound is exclusive, so
            // a cut envelope is at least one byte short, and both kinds may be empty.
            for (int i = 0; i < 300; i++)
            {
                var junk = new byte[rng.Next(0, 300)];
                rng.NextBytes(junk);
                messages.Add(junk);
                messages.Add(good[..rng.Next(0, good.Length)]);
            }
            foreach (Networking.UserServiceEndpoints ep in Enum.GetValues<Networking.UserServiceEndpoints>())
            {
                // Every endpoint with a body of the wrong table, and with none.
                messages.Add(TestRouter.Envelope(Networking.Services.User, (int)ep, wrongTable));
                messages.Add(TestRouter.Envelope(Networking.Services.User, (int)ep));
            }
            // Takes e through 0, 7, 14 and on to 252; e = 7, for example, gives service 2 with
            // endpoint 7.
            for (int e = 0; e < 256; e += 7) messages.Add(TestRouter.Envelope((Networking.Services)(e % 5), e, [0, 0, 0, 0]));
            for (int i = 0; i < 3000; i++) messages.Add(TestRouter.Envelope(Networking.Services.User, (int)Networking.UserServiceEndpoints.SyncServerEvents, [4, 0, 0, 0]));
            foreach (var m in messages) router.Send(router.Last!, m);
            router.SendRouter(router.Last!, Networking.RouterEndpoints.HeartBeat);
            // One acknowledgement goes out with the connection attempt, the other answers the
            // heartbeat sent after the flood on the same connection.
            int acks = 2;
            Assert.True(PumpUntil(() => router.Last!.Count(Networking.Services.Router, (int)Networking.RouterEndpoints.HeartBeatAck) >= acks, 20));

            Assert.True(Netcode.IsConnected());
            Assert.Equal(level, profile.CurrentLevel);
            Assert.Equal(name, profile.PlayerName);
            // One second of game time, so a delayed reaction to the flood can still show.
            for (int i = 0; i < 60; i++) App.Frame(1f / 60f);
            Assert.True(Netcode.IsConnected());
        }
        finally
        {
            GameState.Destroy();
            Netcode.Reload();
            App.Shutdown();
            Netcode.Reset();
            RequestRetryHelper.Reset();
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }
}
