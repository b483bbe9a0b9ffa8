namespace Trivo.Tests.Notifications;

using Trivo.Game.Notifications;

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
}
