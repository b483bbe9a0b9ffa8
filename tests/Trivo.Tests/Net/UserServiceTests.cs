/*
 * Runs a real game client against a server through GameOnServer and checks how the profile, its
 * version number and the queued events settle between the two. Each test first waits with Until
 * for the game to be synced, then changes something on one side and waits for the other to follow.
 * StoreCopy plays another device by writing to the server's store directly, and SecondGame does so
 * by opening a connection of its own. The user ID, the data paths and the popup hook are static,
 * so the tests share the Engine collection, which keeps them from running in parallel with one
 * another.
 */
namespace Trivo.Tests.Net;

using Trivo.Game.App;
using Trivo.Game.Net;
using Trivo.Game.Profile;
using Trivo.Protocol;

[Collection("Engine")]
public sealed class UserServiceTests
{
    [Fact]
    public void New_install_is_identified_and_uploads_a_returning_one_keeps_its_user_and_uploads_level_changes()
    {
        using var g = new GameOnServer();
        Assert.True(g.Until(g.Synced));
        string user = Netcode.UserID;
        Assert.False(string.IsNullOrEmpty(user));
        Assert.Equal(user, g.User.AccountSystem.UserID);
        Assert.False(string.IsNullOrEmpty(g.Profile.GamerTag));
        // The version read here is the baseline for the check after the win. The game's
        // SyncVersion must equal the version the server stored, because an upload is accepted or
        // refused by that number.
        var (first, v1) = g.ServerProfile();
        Assert.Equal(g.Profile.SyncVersion, (ulong)v1);
        Assert.Equal(g.Profile.CurrentLevel, first.CurrentLevel);

        // A level won: the profile is saved with an upload, the server holds the new level.
        WinUpTo(g.Profile, 7);
        g.Profile.Save(true);
        // The wait reads the level from the server's store as well, so it does not end on the
        // game's own view of being synced.
        Assert.True(g.Until(() => g.Synced() && g.ServerProfile().Profile.CurrentLevel == 7));
        Assert.True(g.ServerProfile().Version > v1);

        g.RestartGame();
        Assert.True(g.Until(g.Synced), g.Describe());
        Assert.Equal(user, Netcode.UserID);
        Assert.Equal(7, g.ServerProfile().Profile.CurrentLevel);
        Assert.Equal(g.Profile.SyncVersion, (ulong)g.ServerProfile().Version);
    }

    [Fact]
    public void A_refused_upload_keeps_the_copy_further_in_the_game_on_both_sides_and_the_other_aside()
    {
        using var g = new GameOnServer();
        Assert.True(g.Until(g.Synced));
        string profilePath = Trivo.Engine.Core.App.Paths.Data(PlayerProfile.FileName);

        // Another copy further on reached the server in between: it is taken, and ours kept aside.
        var (_, version) = g.ServerProfile();
        // This save raises the server's version while the game still holds the one before. The
        // game's upload at level 9 is therefore refused, and as 20 is further than 9 the server's
        // copy wins.
        StoreCopy(g, version, level: 20);
        WinUpTo(g.Profile, 9);
        g.Profile.Save(true);
        Assert.True(g.Until(() => g.Profile.CurrentLevel == 20 && g.Synced()), g.Describe());
        Assert.Equal(9, KeptLevel(profilePath + SaveFiles.KeptSuffix));
        Assert.Equal(g.Profile.SyncVersion, (ulong)g.ServerProfile().Version);

        // A copy behind ours: ours goes up on the server's version, the server's is kept aside.
        (_, version) = g.ServerProfile();
        // Now the roles turn: the server holds level 5 on a newer version, while the game goes
        // from 20 to 22 and uploads on the older one. The refusal ends with 22 on both sides.
        StoreCopy(g, version, level: 5);
        WinUpTo(g.Profile, 22);
        g.Profile.Save(true);
        Assert.True(g.Until(() => g.Synced() && g.ServerProfile().Profile.CurrentLevel == 22), g.Describe());
        Assert.Equal(22, g.Profile.CurrentLevel);
        // The level 9 copy already has the plain kept name, so the second copy gets a numbered one
        // and the first is not overwritten.
        Assert.Equal(5, KeptLevel(profilePath + SaveFiles.KeptSuffix + ".2"));
        Assert.Equal(g.Profile.SyncVersion, (ulong)g.ServerProfile().Version);
        Assert.False(g.User.IsStatusFlag(UserManagerStatus.Busy));
    }

    [Fact]
    public void Changes_saved_without_an_upload_are_kept_aside_when_a_further_copy_replaces_them()
    {
        using var g = new GameOnServer();
        Assert.True(g.Until(g.Synced));
        var (_, version) = g.ServerProfile();
        g.Profile.Coins += 500; // a reward saved locally only, as many are
        g.Profile.Save(false);
        // Read before the restart, because afterwards g.Profile holds the server's copy without
        // this reward.
        ulong coins = g.Profile.Coins;
        StoreCopy(g, version, level: 3);

        g.RestartGame();
        Assert.True(g.Until(() => g.Synced() && g.Profile.CurrentLevel == 3), g.Describe());
        string kept = Trivo.Engine.Core.App.Paths.Data(PlayerProfile.FileName + SaveFiles.KeptSuffix);
        var keptCopy = global::GameData.PlayerProfile.GetRootAsPlayerProfile(new Google.FlatBuffers.ByteBuffer(File.ReadAllBytes(kept)));
        Assert.Equal(coins, keptCopy.Coins);
    }

    /// <summary>
    /// A kept file is the bare FlatBuffer of the profile, so it can be read without loading it into
    /// the game.
    /// </summary>
    private static int KeptLevel(string path) =>
        global::GameData.PlayerProfile.GetRootAsPlayerProfile(new Google.FlatBuffers.ByteBuffer(File.ReadAllBytes(path))).CurrentLevel;

    /// <summary>
    /// Joins and asks for the user over a raw socket, reading no answers. The caller owns the
    /// returned socket and must keep it open for as long as the second game should count as
    /// connected.
    /// </summary>
    private static System.Net.WebSockets.ClientWebSocket SecondGame(int port, byte[]? secret)
    {
        var other = new System.Net.WebSockets.ClientWebSocket();
        other.ConnectAsync(new Uri("ws://127.0.0.1:" + port), default).GetAwaiter().GetResult();
        void Send(byte[] bytes) => other.SendAsync(bytes, System.Net.WebSockets.WebSocketMessageType.Binary, true, default).GetAwaiter().GetResult();
        Send(WebsocketManager.BuildJoin());
        var body = PacketHelper.BuildUserGet(new Google.FlatBuffers.FlatBufferBuilder(128), AuthProvider.None, "", false, secret).ToSizedArray();
        Thread.Sleep(200);
        Send(PacketCodec.Create(Networking.Services.User, (int)Networking.UserServiceEndpoints.UserGet, body));
        return other;
    }

    /// <summary>Wins levels until the profile stands at <paramref name="level"/>, as play records them.</summary>
    private static void WinUpTo(PlayerProfile p, int level)
    {
        while (p.CurrentLevel < level) p.AdvanceLevel(3);
    }

    private static void StoreCopy(GameOnServer g, long expected, ushort level)
    {
        // Built from the defaults rather than from the game's profile, so the game's own state
        // stays untouched.
        var copy = new PlayerProfile(GameState.Instance.ItemsDatabase);
        copy.InitWithDefaults();
        WinUpTo(copy, level);
        copy.SyncVersion = (ulong)expected; // as the other device uploads it
        var b = copy.Serialize();
        // The bytes are copied out before the builder returns to the pool, where its buffer may be
        // used again.
        var bytes = FlatBuffersBuilderPool.FinishedBytes(b).ToArray();
        FlatBuffersBuilderPool.Offer(b);
        g.Store.SaveProfileAsync(Netcode.UserID, expected, bytes, default).GetAwaiter().GetResult();
    }

    [Fact]
    public void Events_queued_while_the_server_was_down_reach_it_once_after_the_reconnection()
    {
        using var g = new GameOnServer();
        Assert.True(g.Until(g.Synced));
        // Signing in may already have stored events, so the test counts from here: with 3 before,
        // it expects 17 after.
        int before = g.ServerEventsStored().Count;

        g.StopServer();
        Assert.True(g.Until(() => !Netcode.IsConnected()));
        for (int i = 0; i < 14; i++) ServerEventsHelper.QueueLevelFailed();
        // The condition is never true, so this only lets the game run for 0.3 seconds with the
        // events queued and no server.
        g.Until(() => false, seconds: 0.3);
        g.StartServer();
        Assert.True(g.Until(g.Synced, seconds: 40));

        var stored = g.ServerEventsStored();
        Assert.Equal(before + 14, stored.Count);
        // Distinct ids show that no event was stored a second time when the queue was sent again.
        Assert.Equal(stored.Count, stored.Select(e => e.Id).Distinct().Count());
    }

    [Fact]
    public void A_second_game_of_the_same_user_logs_the_older_one_out()
    {
        using var g = new GameOnServer();
        Assert.True(g.Until(g.Synced));
        bool shown = false;
        // The hook replaces the popup, so the test can see that the older game was told. It is
        // static and is cleared at the end.
        NetPopups.OpenMultipleConnections = () => shown = true;

        // The second game: the same device identity with its proof, from another connection.
        using var other = SecondGame(Netcode.Port, g.User.AccountSystem.DeviceSecret);

        Assert.True(g.Until(() => shown, seconds: 10));
        NetPopups.OpenMultipleConnections = null;
    }
}
