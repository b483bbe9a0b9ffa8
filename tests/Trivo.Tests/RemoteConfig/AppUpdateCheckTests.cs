/*
 * Drives the update checker with a scripted service and a fake clock, then tests the desktop
 * service against a server running in the test. Init starts a first check by itself, later ones
 * are started as routines, and stepping the engine lets them run. The service logs its calls in
 * order, so a lone "info" means that the checker asked but offered nothing. The earliest time of
 * the next offer is kept in the preferences as Unix seconds, which the tests read, or set before
 * Init.
 */
namespace Trivo.Tests.RemoteConfig;

using Trivo.Engine.Core;
using Trivo.Engine.Time;
using Trivo.Game.App;
using Trivo.Game.Monetisation.AppUpdate;
using Trivo.Game.Monetisation.RemoteConfig;
using Trivo.Game.Profile;
using Trivo.Server;
using Trivo.Tests.Support;

/// <summary>The update check: the five-day rule of the offer, the forced update, a finished download, and the desktop's manifest from the real server.</summary>
public class AppUpdateCheckTests
{
    private sealed class FakeUpdateService : IAppUpdateService
    {
        public AppUpdateInfo Info = Available;
        /// <summary>
        /// While this is set, a request stays unanswered until the test completes the source; when
        /// it is null, the request is answered at once with Info.
        /// </summary>
        public TaskCompletionSource<AppUpdateInfo>? Pending;
        public readonly List<string> Calls = new();

        public Task<AppUpdateInfo> RequestUpdateInfoAsync(CancellationToken cancel)
        {
            // Logged before the answer exists, so a check that is still waiting already shows in
            // the list.
            Calls.Add("info");
            return Pending?.Task ?? Task.FromResult(Info);
        }

        public Task StartUpdateAsync(AppUpdateInfo info, AppUpdateType type)
        {
            Calls.Add("start " + type);
            return Task.CompletedTask;
        }

        public Task CompleteUpdateAsync()
        {
            Calls.Add("complete");
            return Task.CompletedTask;
        }
    }

    /// <summary>
    /// Both update types are allowed, so whether a flexible or an immediate update starts is the
    /// checker's choice and not forced by the service.
    /// </summary>
    private static readonly AppUpdateInfo Available = new()
    {
        Succeeded = true, Availability = UpdateAvailability.UpdateAvailable, AvailableVersion = "1.4.0",
        FlexibleAllowed = true, ImmediateAllowed = true,
    };

    /// <summary>
    /// Returns after the first check has run, so the service's list already holds its calls. The
    /// caller owns the engine and must dispose it.
    /// </summary>
    private static (TestEngine Engine, AppUpdateChecker Checker, FakeUpdateService Service) Start(FakeClock clock)
    {
        var engine = new TestEngine(clock: clock);
        EventManager.Init();
        UpdateManager.Make();
        var service = new FakeUpdateService();
        var checker = AppUpdateChecker.Make();
        checker.Init(service);
        engine.Step(3);
        return (engine, checker, service);
    }

    /// <summary>
    /// Preferences store the time as an int, hence the cast; Unix seconds fit in one until 2038.
    /// </summary>
    private static int UnixNow(FakeClock clock) => (int)new DateTimeOffset(clock.UtcNow).ToUnixTimeSeconds();

    [Fact]
    public void TheOfferComesAtMostOnceEveryFiveDaysCountedFromTheOfferAcrossSummerTime()
    {
        // Berlin moves its clocks on 28 March 2027; the five days are counted in seconds, whatever the wall clock says.
        var clock = new FakeClock(new DateTime(2027, 3, 24, 22, 30, 0, DateTimeKind.Utc), TimeZoneInfo.FindSystemTimeZoneById("Europe/Berlin"));
        var (engine, checker, service) = Start(clock);
        using var _ = engine;
        Assert.Equal(["info", "start Flexible"], service.Calls);
        int offered = UnixNow(clock);
        Assert.Equal(offered + AppUpdateChecker.AskIntervalSeconds, App.Prefs.GetInt(AppUpdateChecker.AskStringKey, 0));

        // Two days in the window has three to go: nothing.
        foreach (var days in new[] { 2.0, 4.99 })
        {
            // Each time is set from the moment of the offer, not added to the previous pass. At
            // 4.99 days the wait is still 864 seconds short.
            clock.UtcNow = DateTime.UnixEpoch.AddSeconds(offered).AddDays(days);
            service.Calls.Clear();
            App.Routines.Start(checker.CheckForUpdate(false));
            engine.Step(3);
            Assert.Equal(["info"], service.Calls);
        }

        // Exactly five days is enough. In Berlin the offer came at 23:30 and this moment is 00:30,
        // an hour later on the wall clock, yet the same number of seconds has passed as in any
        // five days. The two checks in between did not push the time back.
        clock.UtcNow = DateTime.UnixEpoch.AddSeconds(offered).AddDays(5);
        service.Calls.Clear();
        App.Routines.Start(checker.CheckForUpdate(false));
        engine.Step(3);
        Assert.Equal(["info", "start Flexible"], service.Calls);
        Assert.Equal(UnixNow(clock) + AppUpdateChecker.AskIntervalSeconds, App.Prefs.GetInt(AppUpdateChecker.AskStringKey, 0));
    }

    [Fact]
    public void AStoredTimeTwoDaysAheadHoldsTheOfferBack()
    {
        var clock = new FakeClock(new DateTime(2027, 1, 4, 12, 0, 0, DateTimeKind.Utc));
        using var engine = new TestEngine(clock: clock);
        // Stored before Init, because Init runs the first check. The Start helper would be too
        // late for this, as it returns with that check already done.
        App.Prefs.SetInt(AppUpdateChecker.AskStringKey, UnixNow(clock) + 2 * 86400);
        EventManager.Init();
        UpdateManager.Make();
        var service = new FakeUpdateService();
        AppUpdateChecker.Make().Init(service);
        engine.Step(3);
        Assert.Equal(["info"], service.Calls);
    }

    [Fact]
    public void AForcedUpdateCancelsAWaitingCheckAndAFinishedDownloadIsCompletedInstead()
    {
        var clock = new FakeClock(new DateTime(2027, 1, 4, 12, 0, 0, DateTimeKind.Utc));
        using var engine = new TestEngine(clock: clock);
        EventManager.Init();
        UpdateManager.Make();
        var waiting = new TaskCompletionSource<AppUpdateInfo>();
        var service = new FakeUpdateService { Pending = waiting };
        var checker = AppUpdateChecker.Make();
        checker.Init(service);
        engine.Step(3);
        Assert.Equal(["info"], service.Calls);

        // Only requests made from now on are answered at once; the first check still waits on its
        // own task.
        service.Pending = null;
        GameState.Instance.ForceUpdate();
        engine.Step(3);
        Assert.True(checker.IsForced);
        // The second "info" is the forced check's own request, made while the first was still
        // unanswered.
        Assert.Equal(["info", "info", "start Immediate"], service.Calls);
        // The cancelled check's answer arriving late offers nothing.
        waiting.TrySetResult(Available);
        // The steps give the cancelled check a chance to act on its late answer, without which the
        // next assertion would prove nothing.
        engine.Step(3);
        Assert.DoesNotContain("start Flexible", service.Calls);
        // Still the default of 0: neither the forced update nor the cancelled check stored a time
        // for the next offer.
        Assert.Equal(0, App.Prefs.GetInt(AppUpdateChecker.AskStringKey, 0));

        service.Calls.Clear();
        // The with expression makes a changed copy, so the shared Available value stays as it is
        // for the other tests.
        service.Info = Available with { InstallStatus = AppUpdateStatus.Downloaded };
        App.Routines.Start(checker.CheckForUpdate(false));
        engine.Step(3);
        Assert.Equal(["info", "complete"], service.Calls);
    }

    [Theory]
    [InlineData("1.0.0", true, "1.4.0")]
    [InlineData("1.3.9", true, "1.4.0")]
    [InlineData("1.4.0", false, "1.4.0")]
    [InlineData("2.0.0", false, "1.4.0")]
    public async Task TheDesktopServiceReadsTheNewestVersionFromTheServersManifest(string running, bool available, string version)
    {
        string dir = Path.Combine(Path.GetTempPath(), "trivo-manifest-" + Guid.NewGuid().ToString("N"));
        // Each case starts its own server over a new folder, and the client address below takes
        // the port from the running server.
        await using var server = await TrivoServerHost.StartAsync(new TrivoServerOptions
        {
            DataDir = dir, MinimumBuildVersion = "1.2.0", LatestBuildVersion = "1.4.0", UpdateUrl = "https://trivo.game/download",
        }, logging: _ => { });
        using var engine = new TestEngine();
        // The running version has to be set before the request, as the outcome depends on it. The
        // cases lie below, just below, at and above the newest version, 1.4.0; being equal counts
        // as up to date.
        Utils.Platform.AppVersion = running;
        using var source = new HttpRemoteFileSource(new Uri($"http://127.0.0.1:{server.Port}/"));
        using var service = new DesktopAppUpdateService(source);
        var info = await service.RequestUpdateInfoAsync(CancellationToken.None);
        Assert.True(info.Succeeded);
        Assert.Equal(available, info.Availability == UpdateAvailability.UpdateAvailable);
        Assert.Equal(available, info.IsUpdateTypeAllowed(AppUpdateType.Flexible));
        // The newest version is reported even when the running one is equal or higher, so it does
        // not by itself mean that there is an update.
        Assert.Equal(version, info.AvailableVersion);
        Assert.Equal("1.2.0", info.MinimumVersion);
        Assert.Equal("https://trivo.game/download", info.Link);
        // The server is stopped before its folder is deleted; files still in use then leave the
        // folder behind without failing the test.
        await server.StopAsync();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
