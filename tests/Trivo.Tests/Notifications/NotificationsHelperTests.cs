namespace Trivo.Tests.Notifications;

using System.Globalization;
using Trivo.Game.Live.DailyChallenge;
using Trivo.Game.Live.Weekly;
using Trivo.Game.Notifications;
using Trivo.Game.Profile;

/// <summary>Which reminders the schedule holds for a player, with the shipped texts and rules (night 22:00-08:00, three a day).</summary>
public class NotificationsHelperTests
{
    // A Tuesday morning, local time.
    private static readonly DateTime Morning = new(2026, 3, 10, 9, 0, 0);

    private static IEnumerable<(PlatformNotification Notification, string Channel)> OnChannel(NotificationsWorld w, string channel) =>
        w.Platform.Pending.Values.Where(v => v.Channel == channel);

    [Fact]
    public void Missing_lives_are_reported_full_on_the_lives_channel_and_full_lives_send_nothing()
    {
        using (var w = new NotificationsWorld(Morning, p => p.Lives = 2))
        {
            var lives = Assert.Single(OnChannel(w, NotificationsHelper.CHANNEL_LIVES));
            Assert.Equal(Morning.AddSeconds(5400), lives.Notification.FireTime);
            Assert.Equal("Lives refilled!", lives.Notification.Title);
            Assert.Equal(NotificationsManager.BgColor, lives.Notification.Color);

            // Filling the lives rebuilds the schedule without it.
            w.Profile.AddLives(3);
            Assert.Empty(OnChannel(w, NotificationsHelper.CHANNEL_LIVES));
        }
    }

    [Fact]
    public void Come_back_reminders_keep_four_hours_apart_out_of_the_night_and_at_most_three_a_day()
    {
        using var w = new NotificationsWorld(Morning, p => p.Min5NotificationsDone = true);
        var comeBacks = w.Platform.Pending.Values.Select(v => v.Notification.FireTime).Order().ToList();
        Assert.InRange(comeBacks.Count, 6, 10);
        Assert.Equal(Morning.AddHours(4), comeBacks[0]);
        for (int i = 1; i < comeBacks.Count; i++) Assert.True(comeBacks[i] - comeBacks[i - 1] >= TimeSpan.FromHours(4));
        Assert.All(comeBacks, t => Assert.InRange(t.TimeOfDay, TimeSpan.FromHours(8), TimeSpan.FromHours(22)));
        Assert.All(comeBacks.GroupBy(t => t.Date), day => Assert.InRange(day.Count(), 1, 3));
        // 13:00, 17:00, 21:00 fill the first day; the fourth, at 01:00, waits for the morning and is over the limit.
        Assert.Equal(3, comeBacks.Count(t => t.Date == Morning.Date));
        Assert.Equal(Morning.Date.AddDays(1).AddHours(8), comeBacks[3]);
    }

    [Fact]
    public void A_duck_dash_streak_mixes_its_own_reminders_carrying_the_duck_dash_intent()
    {
        using var w = new NotificationsWorld(Morning, p => { p.Min5NotificationsDone = true; p.CurrentDuckDashLevel = 2; });
        var intents = w.Platform.Pending.Values.Select(v => v.Notification.IntentData).ToList();
        Assert.Contains(NotificationsHelper.IDENTIFIER_DUCK_DASH, intents);
        Assert.Contains("", intents);
    }

    [Theory]
    [InlineData(9, 0, true, "2026-03-10 12:10")]
    [InlineData(13, 0, true, "2026-03-11 12:10")]
    [InlineData(9, 0, false, "2026-03-10 13:00")]
    public void Waiting_rewards_are_announced_four_hours_on_and_a_daily_reward_at_ten_past_noon(int hour, int minute, bool daily, string expected)
    {
        var now = Morning.Date.AddHours(hour).AddMinutes(minute);
        using var w = new NotificationsWorld(now, p =>
        {
            p.Min5NotificationsDone = true;
            p.IsPendingDailyReward = daily;
            // A full level chest when there is no daily reward.
            if (!daily) p.CurrentLevel = 12;
        });
        var rewards = w.Platform.Pending.Values.Where(v => v.Notification.Title is "A reward is waiting!" or "Prizes to collect").ToList();
        var reward = Assert.Single(rewards);
        Assert.Equal(DateTime.Parse(expected, System.Globalization.CultureInfo.InvariantCulture), reward.Notification.FireTime);
        Assert.Equal(daily ? NotificationsHelper.IDENTIFIER_DAILY_REWARD : "", reward.Notification.IntentData);
        Assert.Equal(NotificationsHelper.CHANNEL_REWARDS, reward.Channel);
    }

    [Theory]
    [InlineData(0, 5, 0, "You are on a roll!")]
    [InlineData(2, 5, 2, "Almost had it!")]
    [InlineData(1, 25, 0, "One more level?")]
    [InlineData(3, 5, 0, null)]
    public void In_the_first_three_days_a_reminder_waits_five_minutes_ahead_and_moves_on_while_the_game_runs(int days, int level, int tries, string? title)
    {
        using var w = new NotificationsWorld(Morning, p =>
        {
            p.FirstLoginTime -= (ulong)(days * 86400);
            p.CurrentLevel = (ushort)level;
            p.TryAgainCount = (byte)tries;
        });
        var min5 = w.Platform.Pending.Where(kv => kv.Value.Notification.FireTime == Morning.AddMinutes(5)).ToList();
        if (title == null)
        {
            Assert.Empty(min5);
            Assert.False(w.Profile.Min5NotificationsDone);
            return;
        }
        Assert.Equal(title, Assert.Single(min5).Value.Notification.Title);
        Assert.True(w.Profile.Min5NotificationsDone);
        int first = min5[0].Key;

        // Five minutes of play later the reminder is five minutes ahead again.
        w.Clock.Advance(TimeSpan.FromSeconds(301));
        w.StepSeconds(301f);
        Assert.Contains(first, w.Platform.Cancelled);
        Assert.Single(w.Platform.ByTitle(title), v => v.Notification.FireTime > Morning.AddMinutes(9));

        // A rebuild within the same run renews it instead of dropping it.
        w.Helper!.SetLocalNotifications();
        Assert.Single(w.Platform.ByTitle(title));
    }

    [Fact]
    public void Every_rebuild_starts_from_an_empty_schedule()
    {
        using var w = new NotificationsWorld(Morning, p => p.Lives = 4);
        int before = w.Platform.Pending.Count;
        int cancels = w.Platform.CancelAllCount;
        w.Helper!.SetLocalNotifications();
        w.Helper.SetLocalNotifications();
        Assert.Equal(cancels + 2, w.Platform.CancelAllCount);
        Assert.Equal(before, w.Platform.Pending.Count);
        Assert.Single(OnChannel(w, NotificationsHelper.CHANNEL_LIVES));
    }

    private static DateTime Local(string s) => DateTime.Parse(s, CultureInfo.InvariantCulture);

    /// <summary>The reminders whose titles start with one of these, in time order, as "Day HH:MM Title|…".</summary>
    private static string Scheduled(NotificationsWorld w, params string[] titles) => string.Join("|",
        w.Platform.Pending.Values.Where(v => titles.Any(t => v.Notification.Title.StartsWith(t, StringComparison.Ordinal)))
            .OrderBy(v => v.Notification.FireTime)
            .Select(v => $"{v.Notification.FireTime.ToString("ddd HH:mm", CultureInfo.InvariantCulture)} {v.Notification.Title}"));

    // The shipped challenges: a coin challenge on challenge days 0-2, then a booster bonanza of goals 4, 8, 12 on days 3-6.
    // Local time is an hour ahead of UTC; challenge days run a day behind UTC, so the bonanza ends on Monday at 01:00 here.
    [Theory]
    [InlineData("2026-03-10 09:00", 0, 0, "Thu 08:00 Booster Bonanza has started!")] // coin challenge: the bonanza's start, moved out of the night
    [InlineData("2026-03-13 09:00", 1, 5, "Fri 09:30 Only 3 to go!|Mon 00:00 Booster Bonanza ends soon")] // its last call keeps its hour, night or not
    [InlineData("2026-03-13 09:00", 0, 3, "Mon 00:00 Booster Bonanza ends soon")] // no nudge before the first prize
    [InlineData("2026-03-16 00:30", 1, 5, "")] // less than an hour left
    [InlineData("2026-03-13 09:00", 3, 0, "")] // every prize taken
    public void A_booster_bonanza_announces_its_start_its_last_hour_and_a_close_prize(string now, int milestone, int collected, string expected)
    {
        using var w = new NotificationsWorld(Local(now), p =>
        {
            p.Min5NotificationsDone = true;
            p.CurrentLevel = 40;
            p.PreviousLoginTime = UnixTime.Now();
            p.DailyChallengeLevel = (byte)milestone;
            p.DailyChallengeItemCollected = (byte)collected;
            DailyChallengeManager.Make();
        });
        Assert.Equal(expected, Scheduled(w, "Booster Bonanza", "Only"));
    }

    // The week runs from Saturday 00:00 UTC (01:00 here) to the next.
    [Theory]
    [InlineData("2026-03-10 09:00", 12, 0, "Tue 22:00 Keep collecting|Fri 08:00 The weekly event ends tomorrow")]
    [InlineData("2026-03-07 09:00", 12, 0, "Sat 22:00 A new weekly event!|Tue 22:00 Keep collecting|Fri 08:00 The weekly event ends tomorrow")]
    [InlineData("2026-03-10 09:00", 10, 0, "")] // before the event opens
    [InlineData("2026-03-10 09:00", 12, ushort.MaxValue, "")] // every milestone reached
    public void The_weekly_event_reminds_a_day_in_mid_week_and_on_its_last_day_while_prizes_are_left(string now, int level, int progress, string expected)
    {
        using var w = new NotificationsWorld(Local(now), p =>
        {
            p.Min5NotificationsDone = true;
            p.CurrentLevel = (ushort)level;
            p.WeeklyProgressionProgress = (ushort)progress;
            WeeklyProgression.Init();
        });
        Assert.Equal(expected, Scheduled(w, "A new weekly event!", "Keep collecting", "The weekly event ends tomorrow"));
    }
}
