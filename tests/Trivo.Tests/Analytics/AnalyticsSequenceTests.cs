/*
 * Checks which reports the game sends, in what order and with what values. Each test builds an
 * AnalyticsWorld on a fake clock, runs its Start, and then reads the calls that w.Services
 * recorded as "service:event" strings, or the server events waiting in w.Queue. Restart keeps the
 * data directory, so a second Start acts as a later run of the same install. Tests that compare
 * the full call list after some step clear the recorder first, so that the start-up reports do not
 * mix in.
 */
namespace Trivo.Tests.Analytics;

using Trivo.Game.Analytics;
using Trivo.Game.App;
using Trivo.Game.Net;
using Trivo.Game.Profile;

public class AnalyticsSequenceTests
{
    [Fact]
    public void A_first_start_logs_first_open_once_and_the_app_open_day()
    {
        using var w = new AnalyticsWorld();
        w.Start();
        // The whole list is compared, so an extra, missing or reordered call fails the test.
        Assert.Equal(
            ["social:activate", "attribution:aopen0", "social:app_open_D0", "analytics:app_open_D0",
             "attribution:start", "attribution:fopen0", "social:first_open", "analytics:first_open"],
            w.Services.Calls);
        Assert.Equal(AttributionSettings.DefaultAppToken, w.Services.AppToken);

        // The next run loads the profile: no first open, and the day after install it is day 1.
        w.Restart(TimeSpan.FromDays(1));
        w.Start();
        Assert.Equal(1, w.Services.Count("analytics:first_open")); // still only the first run's
        Assert.Equal(1, w.Services.Count("analytics:app_open_D1"));
    }

    [Theory]
    [InlineData(5, null)]
    [InlineData(7, TrivoAnalytics.APP_OPEN_D7)]
    [InlineData(8, null)]
    public void App_open_is_reported_only_on_the_tracked_days(int day, string? expected)
    {
        using var w = new AnalyticsWorld();
        w.Start();
        w.Restart(TimeSpan.FromDays(day));
        // Restart does not empty the recorder, so the first run's app_open_D0 has to be cleared
        // before the second start.
        w.Services.Clear();
        w.Start();
        var opens = w.Services.AnalyticsEvents.Select(e => e.Name).Where(n => n.StartsWith("app_open_")).ToArray();
        // A null expectation means that no app_open event may appear at all, not one with an empty
        // name.
        Assert.Equal(expected == null ? [] : [expected], opens);
    }

    /// <summary>
    /// The channel settles the first two cases. With another channel the intent is looked at, and
    /// "0" is reported when neither is known: dailyReward gives "2" only together with the rewards
    /// channel.
    /// </summary>
    [Theory]
    [InlineData(TrivoAnalytics.LivesChannel, null, "1")]
    [InlineData(TrivoAnalytics.RewardsChannel, "dailyReward", "2")]
    [InlineData("Other", TrivoAnalytics.DuckDashIntent, "3")]
    [InlineData("Other", "dailyReward", "0")]
    public void A_launch_from_a_notification_reports_which_one(string channel, string? intent, string popupId)
    {
        using var w = new AnalyticsWorld();
        w.Start(channel, intent);
        Assert.Equal(popupId, w.Services.Value(TrivoAnalytics.NOTIFICATION_CLICK, "popup_id"));
    }

    /// <summary>
    /// The game being started counts as one more than the games already played today, so 3 games on
    /// day 1 make this the fourth and add the D1_game_count_4plus reports.
    /// </summary>
    public static TheoryData<int, int, string[]> StartCases => new()
    {
        // days since install, games today, what the start reports
        { 0, 0, ["attribution:fgame0", "social:first_game_start", "analytics:first_game_start", "analytics:level_start"] },
        { 0, 1, ["analytics:level_start"] },
        { 1, 0, ["analytics:D1_game_start", "attribution:d1gst0", "analytics:level_start"] },
        { 1, 3, ["analytics:D1_game_start", "attribution:d1gst0", "attribution:d1gc4p", "social:D1_game_count_4plus",
                 "analytics:D1_game_count_4plus", "analytics:level_start"] },
        { 2, 0, ["analytics:level_start"] },
    };

    [Theory]
    [MemberData(nameof(StartCases))]
    public void Level_start_reports_the_first_days_milestones(int days, int gamesToday, string[] expected)
    {
        using var w = new AnalyticsWorld();
        w.Start();
        // The extra hour moves the clock from 10:00 to 11:00, which stays on the same date, so
        // elapsed days and calendar days agree in each case.
        w.Clock.Advance(TimeSpan.FromDays(days) + TimeSpan.FromHours(1));
        w.Profile.DayGames = (ushort)gamesToday;
        w.Services.Clear();

        // The count goes from 0 to 1 before the report, which is where the attempt value "1" below
        // comes from.
        w.Profile.TryAgainCount++;
        LevelEvents.LogLevelStart();

        Assert.Equal(expected, w.Services.Calls);
        Assert.Equal("1", w.Services.Value(TrivoAnalytics.LEVEL_START, "attempt"));
        // The newest entry is taken because the queue can also hold events from the start.
        var start = w.Queue.QueuedEvents[^1];
        Assert.Equal(((byte)ServerEventsTables.GameActions, (ushort)GameActionsKingdoms.LevelStart, "0"), (start.Table, start.Kingdom, start.Phylum));
    }

    [Fact]
    public void A_win_reports_the_result_and_the_next_level_in_later_events()
    {
        using var w = new AnalyticsWorld();
        w.Start();
        var p = w.Profile;
        p.CurrentLevel = 9;
        p.TryAgainCount = 2;
        // Puts level 9 and attempt 2 into the global parameters, so that stale values would show
        // up in the play click at the end of the test.
        TrivoAnalytics.SetDynamicGlobalParameters();

        // The win flow: the profile advances, the try-again count resets, then the reports.
        p.AdvanceLevel(3);
        p.TryAgainCount = 0;
        w.Services.Clear();
        LevelEvents.LogLevelComplete(41, 3, LevelEvents.CollectableText(4, 2, dailyChallenge: true, boosterBonanza: false));
        LevelEvents.LogLevelMilestone(9);

        // Only the first four parameters are compared. The 41 and 3 come straight from the call,
        // and "4-2-0" is the text built by CollectableText.
        Assert.Equal(["41", "3", "4-2-0", "0"], w.Services.Last(TrivoAnalytics.LEVEL_COMPLETE).Take(4).Select(q => q.Value));
        Assert.Equal("0", w.Services.Value(TrivoAnalytics.DUCK_DASH, "dashlevel"));
        // Level 9 is not a milestone, so LogLevelMilestone must leave the attribution service
        // alone.
        Assert.DoesNotContain(w.Services.Calls, c => c.StartsWith("attribution:"));
        var end = w.Queue.QueuedEvents[^1];
        // The same 41 that was the first argument of LogLevelComplete travels to the server in
        // Order.
        Assert.Equal(((ushort)GameActionsKingdoms.LevelEnd, "1", "41"), (end.Kingdom, end.Phylum, end.Order));

        AnalyticsEvents.LogAnalyticsEvent(TrivoAnalytics.PLAY_CLICK);
        // The test never sets the dynamic parameters again, so 10 and 0 show that the game code
        // refreshed them after the win instead of keeping 9 and 2.
        Assert.Equal("10", w.Services.Value(TrivoAnalytics.PLAY_CLICK, "level"));
        Assert.Equal("0", w.Services.Value(TrivoAnalytics.PLAY_CLICK, "attempt"));
    }

    /// <summary>
    /// The token is "lvl" and the level in three digits, as 40 gives lvl040. Levels such as 60 and
    /// 401 have no token and must make no call to any service.
    /// </summary>
    [Theory]
    [InlineData(40, "lvl040")]
    [InlineData(50, "lvl050")]
    [InlineData(60, null)]
    [InlineData(400, "lvl400")]
    [InlineData(401, null)]
    public void Milestone_wins_go_to_the_attribution_service(int level, string? token)
    {
        using var w = new AnalyticsWorld();
        w.Start();
        w.Services.Clear();
        LevelEvents.LogLevelMilestone(level);
        Assert.Equal(token == null ? [] : ["attribution:" + token], w.Services.Calls);
    }

    [Fact]
    public void Stuck_and_failed_levels_report_to_both_sides()
    {
        using var w = new AnalyticsWorld();
        w.Start();
        w.Profile.Lives = 3;
        w.Services.Clear();
        // Remembers the queue length so that events queued during the start can be skipped below.
        int before = w.Queue.QueuedEvents.Count;

        LevelEvents.LogTimeOver(0);
        LevelEvents.LogOutOfSpace(37);
        LevelEvents.LogLevelFailed();
        LevelEvents.LogLevelFailedClosed(37);

        // The last entry, duck_dash, comes from closing the failed-level dialog; the other three
        // calls each send one event under their own name.
        Assert.Equal(["analytics:timeover", "analytics:outofspace", "analytics:level_failed", "analytics:duck_dash"], w.Services.Calls);
        Assert.Equal("3", w.Services.Value(TrivoAnalytics.LEVEL_FAILED, "livesremaining"));
        Assert.Equal(w.Profile.CurrentLevel.ToString(), w.Services.Value(TrivoAnalytics.DUCK_DASH, "level"));
        // Flattens each event to "table/kingdom phylum|class|order", so one comparison covers both
        // the fields and the sequence.
        var queued = w.Queue.QueuedEvents.Skip(before)
            .Select(e => $"{e.Table}/{e.Kingdom} {e.Phylum}|{e.Class}|{e.Order}").ToArray();
        Assert.Equal(["2/3 |time_over|0", "2/3 |out_of_space|37", "1/13 -1|100|3", "2/2 0||37"], queued);
    }

    [Fact]
    public void The_game_state_reports_interstitials_attribution_categories_and_file_failures()
    {
        using var w = new AnalyticsWorld();
        w.Start();
        w.Services.Clear();

        // Nothing is called on the analytics directly here: the report arrives only if the start
        // subscribed to this event on the bus.
        EventManager.Instance.Dispatch(Events.AdEvents.InterstitialAdClosed);
        // The start must have set this handler; if it had not, the call would throw.
        w.Services.OnAttributionChanged!(new Attribution("net", "camp", "crea", "grp", "ad-1"));
        w.Profile.UpdateUserCategoryParameters(w.Profile.CurrentUserCategory); // unchanged: no report
        w.Profile.UpdateUserCategoryParameters(2);
        // A folder occupies the path, so writing a file there has to fail. The failure must come
        // out as an io_exception report, because an exception thrown to the caller would end the
        // test.
        string blocked = Path.Combine(w.DataDirectory, "a-folder");
        Directory.CreateDirectory(blocked);
        Utils.Common.WriteToFile(new byte[] { 1 }, blocked);

        Assert.Equal(["analytics:interstitial_ad_watch", "analytics:user_campaign", "analytics:rev_category", "analytics:io_exception"], w.Services.Calls);
        Assert.Equal(["net", "camp", "grp"], w.Services.Last(TrivoAnalytics.USER_CAMPAIGN).Take(3).Select(q => q.Value));
        Assert.Equal(new GameEventParameter("revcategory_id", "2"), w.Services.Last(TrivoAnalytics.REV_CATEGORY)[0]);
        var io = w.Services.Last(TrivoAnalytics.IO_EXCEPTION);
        // Only the key of the error parameter is checked, since the message text depends on the
        // platform.
        Assert.Equal(("write_path", blocked, "error"), (io[0].Key, io[0].Value, io[1].Key));
        Assert.Equal("camp", w.Profile.CurrentAdCampaign);
    }
}
