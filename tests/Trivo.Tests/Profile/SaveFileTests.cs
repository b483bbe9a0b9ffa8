/*
 * Follows saves from the pooled FlatBuffers builder to the file, then covers account records,
 * sign-in and what a game start does to the profile. Every test but the pool one works in a
 * ProfileWorld. A restart is imitated by making another AccountSystem over the same data folder,
 * or by GameState.Destroy followed by Init. Stored values are often read straight from the file
 * through the generated types, so they do not depend on the loading code. The builder pool, the
 * hold on saves and the failure event are static, so each test gives back what it takes from them.
 */
namespace Trivo.Tests.Profile;

using Google.FlatBuffers;
using Trivo.Engine.Core;
using Trivo.Game.App;
using Trivo.Game.Profile;

public class SaveFileTests
{
    [Fact]
    public void Builder_pool_lends_the_lowest_free_slot()
    {
        // Slots 0 and 1 are expected, so no builder may be on loan when the test begins.
        var a = FlatBuffersBuilderPool.Request()!;
        var b = FlatBuffersBuilderPool.Request()!;
        try
        {
            Assert.Equal((0, 1), (FlatBuffersBuilderPool.SlotOf(a), FlatBuffersBuilderPool.SlotOf(b)));
            // Finishing a string moves the offset off zero; without that, the check for a cleared
            // builder would pass on an untouched one.
            a.Finish(a.CreateString("x").Value);
            FlatBuffersBuilderPool.Offer(a);
            Assert.Equal(0, a.Offset); // cleared for the next writer
            var again = FlatBuffersBuilderPool.Request()!;
            Assert.Same(a, again);
            FlatBuffersBuilderPool.Offer(new FlatBufferBuilder(16)); // not from the pool: ignored
            // Both a and b are on loan again here, so a count of 2 shows that the foreign builder
            // released no slot.
            Assert.Equal(2, FlatBuffersBuilderPool.BusyCount);
        }
        finally
        {
            // Returned in a finally block so that a failed assertion does not leave slots taken
            // for later tests. The variable again is the same object as a and needs no offer of
            // its own.
            FlatBuffersBuilderPool.Offer(a);
            FlatBuffersBuilderPool.Offer(b);
        }

        var all = Enumerable.Range(0, FlatBuffersBuilderPool.PoolSize).Select(_ => FlatBuffersBuilderPool.Request()).ToList();
        Assert.All(all, Assert.NotNull);
        // With all PoolSize builders lent, a request gives null instead of waiting or growing the
        // pool, so callers must be ready for null.
        Assert.Null(FlatBuffersBuilderPool.Request());
        all.ForEach(FlatBuffersBuilderPool.Offer);
        Assert.Equal(0, FlatBuffersBuilderPool.BusyCount);
    }

    [Fact]
    public void Saves_return_their_builder_even_when_the_write_fails()
    {
        using var w = new ProfileWorld();
        var p = w.NewProfile();
        var failures = new List<string>();
        // The handler is kept in a variable so that the same delegate can be removed from the
        // static event afterwards.
        IoFailureHandler onFailure = (key, _, _) => failures.Add(key);
        Utils.Common.IoFailure += onFailure;
        try
        {
            // A folder where the file should be makes the rename fail.
            Directory.CreateDirectory(w.ProfilePath);
            p.Save(false);
            Assert.Equal(new[] { "write_path" }, failures);
            Assert.Equal(0, FlatBuffersBuilderPool.BusyCount);
        }
        finally
        {
            Utils.Common.IoFailure -= onFailure;
        }
    }

    private sealed class FakeGameServices : IGameServicesSignIn
    {
        /// <summary>
        /// An empty id means not signed in. Authenticate answers before it returns and ignores the
        /// interactive flag, so an AccountSystem has its sign-in result by the end of its
        /// constructor.
        /// </summary>
        public string UserId = "";
        public void Activate() { }
        public void Authenticate(bool interactive, Action<bool, string> onResult) => onResult(UserId.Length > 0, UserId);
    }

    [Fact]
    public void A_new_install_writes_an_account_record_holding_only_the_device_id()
    {
        using var w = new ProfileWorld();
        var accounts = new AccountSystem(new DesktopGameServicesSignIn(), new DesktopSocialLogin());
        var bytes = File.ReadAllBytes(App.Paths.Data(AccountSystem.AccountsFileName));
        var record = GameData.AccountsData.GetRootAsAccountsData(new ByteBuffer(bytes));
        // FlatBuffers returns null for a string that was never stored, so this tells fields left
        // out of the record from fields written as empty text.
        Assert.Equal((null, null, null, null), (record.UserId, record.GooglePlayId, record.FaceBookId, record.IgnoreGPID));
        Assert.Equal(Utils.Platform.GetDeviceID(), record.DeviceId);
        Assert.Equal(0, record.DeviceSecretLength);
        Assert.False(accounts.IsGPLoggedIn() || accounts.IsFBLoggedIn());
        Assert.Equal(AuthProvider.None, accounts.PrimaryID);
    }

    [Fact]
    public void Desktop_providers_report_not_signed_in_and_both_report_their_state_once()
    {
        using var w = new ProfileWorld();
        int initialised = 0;
        // Listening must start before the AccountSystem is made, because the event is raised
        // inside its constructor.
        EventManager.Instance.Listen(Events.AccountSystemEvents.GoogleFBInitialized, _ => initialised++);
        var accounts = new AccountSystem(new DesktopGameServicesSignIn(), new DesktopSocialLogin());
        Assert.Equal(1, initialised); // both providers reported their state while it was made
        string? failure = null;
        accounts.AuthorizationFailed += m => failure = m;
        accounts.LoginGooglePlayGames();
        Assert.Equal("Authorization Failed!", failure);
        // Cleared so that the Facebook check cannot pass on the message left by the first login.
        failure = null;
        accounts.LoginFaceBook();
        Assert.Equal("Authorization Failed!", failure);
        Assert.Equal(1, initialised);
    }

    [Fact]
    public void A_signed_out_game_services_account_is_not_taken_back_automatically()
    {
        using var w = new ProfileWorld();
        var services = new FakeGameServices { UserId = "g-1" };
        var accounts = new AccountSystem(services, new DesktopSocialLogin());
        Assert.Equal(("g-1", AuthProvider.GooglePlay), (accounts.GoogleId, accounts.PrimaryID));
        accounts.UserID = "user-9";
        // Logging out moves g-1 from the active id to the ignored one and stores it, while the
        // user id stays; the restarted system below reads all three back.
        accounts.LogOutGoogle();

        // Restart: the silent sign-in with the same account is ignored, and so is an interactive one.
        var restarted = new AccountSystem(services, new DesktopSocialLogin());
        Assert.Equal(("", "g-1", "user-9"), (restarted.GoogleId, restarted.IgnoredGameServicesId, restarted.UserID));
        int logins = 0;
        EventManager.Instance.Listen(Events.AccountSystemEvents.GoogleLogInEvent, _ => logins++);
        restarted.LoginGooglePlayGames();
        Assert.Equal(0, logins);

        // A different account is accepted: it raises one login event, becomes the primary id and
        // empties the ignored one.
        services.UserId = "g-2";
        restarted.LoginGooglePlayGames();
        Assert.Equal((1, "g-2", "", AuthProvider.GooglePlay), (logins, restarted.GoogleId, restarted.IgnoredGameServicesId, restarted.PrimaryID));

        // The desktop provider signs nobody in, so g-2 can only come from the stored record.
        var reloaded = new AccountSystem(new DesktopGameServicesSignIn(), new DesktopSocialLogin());
        Assert.Equal(("g-2", AuthProvider.GooglePlay, AuthProvider.GooglePlay), (reloaded.GoogleId, reloaded.PrimaryID, reloaded.PreviousPrimaryID));
        reloaded.SetPrimaryID(AuthProvider.Facebook);
        // Resetting goes back to the previous primary provider, Google Play here, undoing the
        // switch to Facebook.
        reloaded.ResetPrimaryID();
        Assert.Equal(AuthProvider.GooglePlay, reloaded.PrimaryID);
        reloaded.LogOutPreviousId();
        Assert.Equal((AuthProvider.None, ""), (reloaded.PrimaryID, reloaded.GoogleId));
    }

    [Fact]
    public void First_and_second_start()
    {
        using var w = new ProfileWorld();
        GameState.Instance.Init();
        var p = GameState.Instance.ActivePlayerProfile;
        Assert.Equal((1UL, true), (p.SessionCount, p.IsNewProfile));
        Assert.NotEqual(NameGenerator.FallbackName, p.PlayerName);
        string name = p.PlayerName;
        Assert.Equal(Utils.Platform.GetBuildVersion(), App.Prefs.GetString("build_version"));
        Assert.Equal(w.Now, p.LastAppUpdateTime);

        GameState.Destroy();
        w.Advance(TimeSpan.FromHours(2));
        GameState.Instance.Init();
        p = GameState.Instance.ActivePlayerProfile;
        Assert.Equal((2UL, false, name), (p.SessionCount, p.IsNewProfile, p.PlayerName));
        // Two hours are 7200 seconds, so the stored time is still that of the first start.
        Assert.Equal(w.Now - 7200, p.LastAppUpdateTime); // same version: not a new update
        var onDisk = GameData.PlayerProfile.GetRootAsPlayerProfile(new ByteBuffer(File.ReadAllBytes(w.ProfilePath)));
        Assert.Equal(2UL, onDisk.SessionCount);
    }

    [Fact]
    public void Saves_held_over_a_start_write_the_last_state_once_at_the_end()
    {
        using var w = new ProfileWorld();
        // A first start puts a profile on disk, giving the held saves below something to be
        // compared with.
        GameState.Instance.Init();
        GameState.Destroy();
        var before = File.ReadAllBytes(w.ProfilePath);
        int uploads = 0;
        PlayerProfile p;
        using (PlayerProfile.HoldSaves())
        {
            GameState.Instance.Init();
            p = GameState.Instance.ActivePlayerProfile;
            p.ServerSaveRequested += _ => uploads++;
            // Ending the inner hold must not release the save, since the outer one is still open.
            // Its request for an upload has to be remembered as well.
            using (PlayerProfile.HoldSaves()) p.Save(true);
            p.Coins += 5;
            p.Save(false);
            Assert.Equal(before, File.ReadAllBytes(w.ProfilePath));
            Assert.Equal(0, uploads);
        }
        var onDisk = GameData.PlayerProfile.GetRootAsPlayerProfile(new ByteBuffer(File.ReadAllBytes(w.ProfilePath)));
        // One write carries the second session and the added coins. The single upload comes from
        // the earlier Save(true), even though the last save passed false.
        Assert.Equal((2UL, p.Coins, 1), (onDisk.SessionCount, onDisk.Coins, uploads));
        p.Save(false);
        Assert.Equal(1, uploads); // the hold is over: saves write at once again
    }

    [Fact]
    public void Game_state_reactions()
    {
        using var w = new ProfileWorld();
        var gs = GameState.Instance;
        gs.Init();
        int requests = 0;
        gs.RequestServerConfiguration = () => requests++;
        EventManager.Instance.Dispatch(Events.GameEvents.UserConfigured);
        EventManager.Instance.Dispatch(Events.GameEvents.UserConfigured);
        // The configuration is asked for once, although the event was dispatched twice.
        Assert.Equal(1, requests);

        EventManager.Instance.Dispatch(Events.AdEvents.InterstitialAdClosed);
        var p = gs.ActivePlayerProfile;
        Assert.Equal((1UL, 1, true), (p.InterstitialAdsWatchedCount, p.InterstitialAdsInSessionCount, p.InterstitialWatched));

        // The third value is null and must not stop the other four from reaching the profile.
        GameState.AttributionChangedDelegate(new Attribution("net", "camp", null, "grp", "id"));
        Assert.Equal((true, "net", "camp", "grp", "id"), (p.AttributionChanged, p.CurrentAdNetwork, p.CurrentAdCampaign, p.AdGroup, p.AdId));
        p.Save(false);
        var reread = GameData.PlayerProfile.GetRootAsPlayerProfile(new ByteBuffer(File.ReadAllBytes(w.ProfilePath)));
        Assert.Equal((1UL, "grp"), (reread.InterstitialAdsWatchedCount, reread.AdGroup));
    }
}
