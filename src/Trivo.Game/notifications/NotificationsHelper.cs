namespace Trivo.Game.Notifications;

using Google.FlatBuffers;
using Trivo.Engine.Core;
using Trivo.Game.App;
using Trivo.Game.Live.DailyChallenge;
using Trivo.Game.Live.Weekly;
using Trivo.Game.Profile;
using Trivo.Protocol;
using FB = GameData;

/// <summary>
/// Decides which reminders the player gets and when: lives refilled, rewards waiting, come-back
/// reminders every four hours, in the first days one five minutes after leaving, and the moments
/// of a booster bonanza and of the weekly event. The whole schedule is thrown away and rebuilt
/// from the game state on every change.
/// </summary>
public sealed class NotificationsHelper : Singleton<NotificationsHelper>
{
    public const string ContentFileName = "Notifications.bin";
    public const long GENERAL_NOTIF_INTERVAL = 14400;
    public const string CHANNEL_REWARDS = "RewardsUpdates";
    public const string CHANNEL_LIVES = "LivesUpdates";
    public const string IDENTIFIER_DUCK_DASH = "duckDash";
    public const string IDENTIFIER_DAILY_REWARD = "dailyReward";
    public const int MIN_5_DAYS_LIMIT = 3;
    public const int ComeBackCount = 10;
    public const double Min5Seconds = 300;
    public const int Min5BeforeLevel = 20;
    public static readonly TimeSpan DailyRewardTime = new(12, 10, 0);
    /// <summary>How long before a booster bonanza ends its last call comes, and how far ahead its "only a few to go" nudge.</summary>
    public const long BonanzaLastCallSeconds = 3600;
    public const long BonanzaNudgeSeconds = 1800;
    /// <summary>The weekly event's three reminders, in hours after the week's start.</summary>
    public static readonly int[] WeeklyReminderHours = [21, 93, 144];

    /// <summary>The three five-minute reminders, by their index in the category.</summary>
    public enum Min5Kind
    {
        BeforeLevel20 = 0,
        GivingUp = 1,
        General = 2,
    }

    private FB.Notifications? _notifications;
    private int _givingUpEarlyId;
    private int _beforeLevel20Id;
    private int _general5MinId;
    private Min5Kind _renewing;
    private Timer _min5Renewal = null!;
    private PlayerProfile? _watched;
    private FrameCallback? _deliver;

    public bool IsLoaded => _notifications != null;
    public Timer Min5Renewal => _min5Renewal;
    public int GivingUpEarlyId => _givingUpEarlyId;
    public int BeforeLevel20Id => _beforeLevel20Id;
    public int General5MinId => _general5MinId;

    private static PlayerProfile Profile => GameState.Instance.ActivePlayerProfile;
    private static NotificationsManager? Manager => NotificationsManager.Instance;
    private static DateTime Now => DateTime.SpecifyKind(App.Time.Clock.LocalNow, DateTimeKind.Unspecified);

    /// <summary>The channel of the reminders that carry this intent data (a start from the command line names only the intent).</summary>
    public static string ChannelForIntent(string intentData) =>
        intentData is IDENTIFIER_DAILY_REWARD or IDENTIFIER_DUCK_DASH ? CHANNEL_REWARDS : "";

    protected override void OnSingletonAwake()
    {
        _min5Renewal = Node.AddBehaviour<Timer>();
        _min5Renewal.OnTimeOut = RenewMin5;
        if (LocalNotifications.Service is DesktopNotificationService desktop)
        {
            _deliver = desktop.DeliverDue;
            UpdateManager.Make().RegisterUpdate(_deliver);
        }
        if (!Utils.Common.LoadFileFromStreamingAssetsPath(ContentFileName, out var bytes) || bytes == null || ContentProblem(bytes) != null)
        {
            TrivoLogger.LogNotifications("{0} cannot be read; no reminders are scheduled in this run", ContentFileName);
            return;
        }
        _notifications = FB.Notifications.GetRootAsNotifications(new ByteBuffer(bytes));
        _watched = Profile;
        _watched.LivesFull += OnLivesFull;
        SetLocalNotifications();
    }

    /// <summary>Null when the bytes are a sound reminders' texts file, else what is wrong with them.</summary>
    public static string? ContentProblem(byte[] bytes)
    {
        var bb = new ByteBuffer(bytes);
        if (!BufferCheck.IsSound(bb, DataShapes.Notifications, maxTables: BufferCheck.FileMaxTables)) return "not a reminders' texts file";
        return FB.Notifications.GetRootAsNotifications(bb).General is { NotificationsLength: > 0 } ? null : "it has no come-back reminders";
    }

    protected override void OnSingletonDestroy()
    {
        if (_watched != null) _watched.LivesFull -= OnLivesFull;
        if (_deliver != null) UpdateManager.Instance?.UnregisterUpdate(_deliver);
    }

    private void OnLivesFull(PlayerProfile _) => SetLocalNotifications();

    /// <summary>Throws the schedule away and builds it again from the game state.</summary>
    public void SetLocalNotifications()
    {
        var manager = Manager;
        if (_notifications is not { } content || manager == null) return;
        using var batch = (manager.Platform as DesktopNotificationService)?.BatchChanges();
        manager.Platform.CancelAllScheduledNotifications();
        manager.Clear();
        var p = Profile;
        var now = Now;

        long livesSeconds = (long)(GameRules.MaxLives - p.Lives) * GameRules.LifeReplenishmentTimeInSeconds;
        if (livesSeconds > 0) Schedule(content.LivesRefilled, 0, now.AddSeconds(livesSeconds));

        ScheduleMin5Reminder(p);
        foreach (var (index, at) in Trivo.Game.Live.StarRally.StarRallyReminders.Due(p, App.Time.Clock.UtcNow)) Schedule(content.StarRally, index, at);
        ScheduleBoosterBonanza(p, now, content);
        ScheduleWeeklyEvent(p, now, content);
        ScheduleRewards(p, now, content);
        ScheduleComeBacks(p, now, content);
    }

    private void ScheduleMin5Reminder(PlayerProfile p)
    {
        if (p.Min5TriggeredInSession)
        {
            // Renewed within the run: the reminder keeps following the player.
            p.Min5NotificationsDone = false;
            p.Save(false);
        }
        if (p.GetDaySinceFirstLogin() > MIN_5_DAYS_LIMIT - 1 || p.Min5NotificationsDone)
        {
            _min5Renewal.StopTimer();
            return;
        }
        p.Min5NotificationsDone = true;
        p.Min5TriggeredInSession = true;
        p.Save(false);
        var kind = p.TryAgainCount > 0 ? Min5Kind.GivingUp : p.CurrentLevel < Min5BeforeLevel ? Min5Kind.BeforeLevel20 : Min5Kind.General;
        ScheduleMin5(kind);
    }

    private void ScheduleMin5(Min5Kind kind)
    {
        int id = Schedule(_notifications!.Value.Mins5Triggers, (int)kind, Now.AddSeconds(Min5Seconds));
        switch (kind)
        {
            case Min5Kind.GivingUp: _givingUpEarlyId = id; break;
            case Min5Kind.BeforeLevel20: _beforeLevel20Id = id; break;
            default: _general5MinId = id; break;
        }
        _renewing = kind;
        _min5Renewal.StartTimer(Min5Seconds);
    }

    /// <summary>Five minutes on: the pending reminder moves five minutes ahead again while its reason holds.</summary>
    private void RenewMin5()
    {
        var manager = Manager;
        if (manager == null || _notifications == null) return;
        var p = Profile;
        int id = _renewing switch { Min5Kind.GivingUp => _givingUpEarlyId, Min5Kind.BeforeLevel20 => _beforeLevel20Id, _ => _general5MinId };
        if (id != 0) manager.Platform.CancelScheduledNotification(id);
        bool holds = _renewing switch
        {
            Min5Kind.GivingUp => p.TryAgainCount > 0,
            Min5Kind.BeforeLevel20 => p.CurrentLevel < Min5BeforeLevel,
            _ => true,
        };
        if (holds) ScheduleMin5(_renewing);
    }

    /// <summary>A running booster bonanza: its last hour, the next one's start, and a nudge when a milestone is close.</summary>
    private static void ScheduleBoosterBonanza(PlayerProfile p, DateTime now, FB.Notifications content)
    {
        if (DailyChallengeManager.Instance is not { IsDailyChallengeOngoing: true, CurrentChallenge: { } current } challenges) return;
        long left = challenges.GetTimeLeftInCurrentChallenge();
        bool bonanza = current.Type == DailyChallengeType.BoosterBonanza;
        bool open = bonanza && !challenges.IsDailyChallengeComplete;
        if (open && left - BonanzaLastCallSeconds > 0)
            Schedule(content.BoosterBonanza, 2, now.AddSeconds(left - BonanzaLastCallSeconds));
        if (challenges.NextChallengeDescriptor() is { Type: DailyChallengeType.BoosterBonanza })
            Schedule(content.BoosterBonanza, 0, now.AddSeconds(left));
        int toGo = challenges.GetCurrentLevelGoal(p) - p.DailyChallengeItemCollected;
        if (open && p.DailyChallengeLevel > 0 && toGo > 0 && left > BonanzaLastCallSeconds
            && content.BoosterBonanza is { NotificationsLength: > 1 } category)
        {
            var n = Notification.From(category, 1);
            string count = toGo.ToString(System.Globalization.CultureInfo.InvariantCulture);
            n.Title = n.Title.Replace("{0}", count);
            n.Body = n.Body.Replace("{0}", count);
            // A nudge half an hour on: it keeps its time whatever the night, the prime times or the day's count.
            n.PausedDuringSleep = n.OnlyOnPrimeSlots = n.FollowsPerDayLimit = false;
            Manager!.ScheduleNotification(n, now.AddSeconds(BonanzaNudgeSeconds));
        }
    }

    /// <summary>While the weekly event runs and is not finished: a day in, mid-week and on its last day.</summary>
    private static void ScheduleWeeklyEvent(PlayerProfile p, DateTime now, FB.Notifications content)
    {
        if (!p.IsWeeklyProgressionRunning() || p.IsWeeklyProgressionCompleted()) return;
        var weekStart = WeeklyProgression.WeeklyProgressEndTime().DateTime.AddDays(-7);
        for (int i = 0; i < WeeklyReminderHours.Length; i++)
        {
            var at = weekStart.AddHours(WeeklyReminderHours[i]);
            if (now < at) Schedule(content.WeeklyChallenge, i, at);
        }
    }

    private static void ScheduleRewards(PlayerProfile p, DateTime now, FB.Notifications content)
    {
        if (!p.IsRemainingLevelChest() && !p.IsRemainingStarChest() && !p.IsPendingDailyReward) return;
        if (content.Rewards is not { } rewards || rewards.NotificationsLength < 2) return;
        var t = now.AddSeconds(GENERAL_NOTIF_INTERVAL);
        if (p.IsPendingDailyReward)
        {
            t = now.Date + DailyRewardTime;
            if (t <= now) t = t.AddDays(1);
        }
        // The last entry is never drawn.
        int k = App.Random.Next(0, rewards.NotificationsLength - 1);
        var n = Notification.From(rewards, k);
        if (p.IsPendingDailyReward) n.Identifier = IDENTIFIER_DAILY_REWARD;
        Manager!.ScheduleNotification(n, t);
    }

    /// <summary>Ten come-back reminders four hours apart, half of them about the duck dash while a streak runs.</summary>
    private static void ScheduleComeBacks(PlayerProfile p, DateTime now, FB.Notifications content)
    {
        bool duckDash = p.CurrentDuckDashLevel != 0;
        var manager = Manager!;
        var t = now;
        for (int i = 0; i < ComeBackCount; i++)
        {
            int coin = App.Random.Next(2);
            var category = duckDash && coin == 1 ? content.DuckDash : content.General;
            t = t.AddSeconds(GENERAL_NOTIF_INTERVAL);
            if (category is not { NotificationsLength: > 0 } c) continue;
            var n = Notification.From(c, App.Random.Next(c.NotificationsLength));
            DateTime at;
            try
            {
                at = manager.ValidateNotification(n, t);
            }
            catch (NotificationRefusedException)
            {
                continue;
            }
            if (manager.ScheduleNotification(n, at) != 0) t = at;
        }
    }

    private static int Schedule(FB.NotificationCategory? category, int index, DateTime at)
    {
        if (category is not { } c || index >= c.NotificationsLength) return 0;
        return Manager!.ScheduleNotification(Notification.From(c, index), at);
    }
}
