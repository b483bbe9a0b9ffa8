/*
 * Builds the notification manager and, if wanted, the helper on top of a recording device service
 * and a fake clock, so tests can step time and then read what was scheduled. The constructor works
 * from the bottom up: engine, events, game state, device service, manager, profile changes,
 * helper. Dispose takes the helper down before the manager and the engine last. The manager,
 * helper, device service and game state are reached through static members, so two worlds must not
 * be alive at once.
 */
namespace Trivo.Tests.Notifications;

using Google.FlatBuffers;
using Trivo.Engine.Time;
using Trivo.Game.App;
using Trivo.Game.Notifications;
using Trivo.Game.Profile;
using Trivo.Tests.Support;

/// <summary>The notification layers over a recording device service, on a fake clock one hour ahead of UTC.</summary>
internal sealed class NotificationsWorld : IDisposable
{
    public static readonly TimeSpan LocalOffset = TimeSpan.FromHours(1);
    private readonly TestEngine _host;

    /// <param name="localNow">local wall time to start at</param>
    /// <param name="setUp">changes to the profile before the helper builds its first schedule</param>
    public NotificationsWorld(DateTime localNow, Action<PlayerProfile>? setUp = null, bool withHelper = true)
    {
        // The clock is built from UTC, so the offset comes off first: a local start of 10:00 is
        // passed as 09:00.
        Clock = new FakeClock(localNow - LocalOffset, LocalOffset);
        _host = new TestEngine(clock: Clock);
        EventManager.Init();
        GameState.Instance.Init();
        Platform = new RecordingNotifications();
        LocalNotifications.Use(Platform);
        Manager = NotificationsManager.Make();
        // Profile reads the loaded game state, so this can only run after GameState.Instance.Init.
        setUp?.Invoke(Profile);
        if (withHelper) Helper = NotificationsHelper.Make();
    }

    public FakeClock Clock { get; }
    public RecordingNotifications Platform { get; }
    public NotificationsManager Manager { get; }
    public NotificationsHelper? Helper { get; }
    public PlayerProfile Profile => GameState.Instance.ActivePlayerProfile;
    public DateTime LocalNow => DateTime.SpecifyKind(Clock.LocalNow, DateTimeKind.Unspecified);

    public void StepSeconds(float seconds) => _host.StepSeconds(seconds);

    /// <summary>A configuration with these prime times (HH:MM), a 22:00-08:00 night pause and a day limit.</summary>
    public static byte[] Config(int perDayLimit, params (int H, int M)[] primes)
    {
        var b = new FlatBufferBuilder(256);
        var channel = GameData.NotificationChannel.CreateNotificationChannel(b, b.CreateString("RewardsUpdates"), b.CreateString("Rewards"), 4, b.CreateString("d"));
        var times = primes.Select(p => GameData.TimeOverride.CreateTimeOverride(b, p.H, p.M)).ToArray();
        var morning = GameData.TimeOverride.CreateTimeOverride(b, 8, 0);
        var evening = GameData.TimeOverride.CreateTimeOverride(b, 22, 0);
        var cv = GameData.NotificationsConfig.CreateChannelsVector(b, [channel]);
        var pv = GameData.NotificationsConfig.CreatePrimeTimesVector(b, times);
        // A FlatBuffers table cannot be built inside another, so strings, times and vectors are
        // finished first and only their offsets go in here.
        b.Finish(GameData.NotificationsConfig.CreateNotificationsConfig(b, cv, pv, morning, evening, perDayLimit).Value);
        return b.SizedByteArray();
    }

    public void Dispose()
    {
        NotificationsHelper.Destroy();
        NotificationsManager.Destroy();
        LocalNotifications.Reset();
        _host.Dispose();
    }
}
