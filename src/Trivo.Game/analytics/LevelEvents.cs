namespace Trivo.Game.Analytics;

using Trivo.Game.Net;
using Trivo.Game.Profile;

/// <summary>
/// What a level reports when it starts, is won, gets stuck and is lost: the analytics events, the
/// attribution milestones and the server events, in the order the level flow raises them. The level
/// session keeps its own bookkeeping (try-again and games-today counts, saves) around these calls.
/// </summary>
public static class LevelEvents
{
    private const long SecondsPerDay = 86400;

    private static PlayerProfile Profile => GameState.Instance.ActivePlayerProfile;

    /// <summary>
    /// The level has started (after the try-again count went up, before the games-today count does):
    /// the attempt parameter, the first-days milestones, "level_start" and the server level start.
    /// </summary>
    public static void LogLevelStart(bool startedByTryAgain = false)
    {
        var p = Profile;
        TrivoAnalytics.UpdateTryCountParam();
        long days = DaysSinceFirstLogin(p);
        if (days == 1)
        {
            AnalyticsEvents.LogAnalyticsEvent(TrivoAnalytics.D1_GAME_START);
            AnalyticsEvents.LogAttributionEvent(TrivoAnalytics.D1_GAME_START);
            if (p.DayGames == 3) AnalyticsEvents.LogEvent(TrivoAnalytics.D1_GAME_COUNT_4PLUS);
        }
        else if (days == 0 && p.DayGames == 0)
        {
            AnalyticsEvents.LogEvent(TrivoAnalytics.FIRST_GAME_START);
        }
        AnalyticsEvents.LogAnalyticsEvent(TrivoAnalytics.LEVEL_START);
        ServerEventsHelper.QueueLevelStart(startedByTryAgain);
    }

    /// <summary>Whole 24-hour periods since the first login (negative when the clock went back).</summary>
    public static long DaysSinceFirstLogin(PlayerProfile p) => ((long)UnixTime.Now() - (long)p.FirstLoginTime) / SecondsPerDay;

    /// <summary>
    /// A won level, once the profile has advanced: "level_complete", "duck_dash" and the server level
    /// end. <paramref name="collectableText"/> is the weekly count, or during a daily challenge
    /// <see cref="CollectableText"/>.
    /// </summary>
    public static void LogLevelComplete(int timeLeftSeconds, int stars, string collectableText)
    {
        var p = Profile;
        AnalyticsEvents.LogAnalyticsEvent(TrivoAnalytics.LEVEL_COMPLETE,
        [
            new("timeremaining", TrivoAnalytics.Number(timeLeftSeconds)),
            new("starsgained", TrivoAnalytics.Number(stars)),
            new("collectiblecount", collectableText),
            new("playtimetocompletelevel", TrivoAnalytics.Number(p.SkillCategoryLevelFinishTime)),
        ]);
        AnalyticsEvents.LogAnalyticsEvent(TrivoAnalytics.DUCK_DASH, [new("dashlevel", TrivoAnalytics.Number(p.CurrentDuckDashLevel))]);
        ServerEventsHelper.QueueLevelEnd(true, timeLeftSeconds);
    }

    /// <summary>
    /// The weekly count alone, or during a daily challenge weekly-daily-0 (coin challenge) and
    /// weekly-0-daily (booster bonanza).
    /// </summary>
    public static string CollectableText(int weeklyCount, int dailyCount, bool dailyChallenge, bool boosterBonanza)
    {
        string w = TrivoAnalytics.Number(weeklyCount);
        if (!dailyChallenge) return w;
        string d = TrivoAnalytics.Number(dailyCount);
        return boosterBonanza ? w + "-0-" + d : w + "-" + d + "-0";
    }

    /// <summary>After a win: the attribution milestone of the level just won and the level parameters of the next one.</summary>
    public static void LogLevelMilestone(int levelWon)
    {
        TrivoAnalytics.LogLevelCompleteEvent(levelWon);
        TrivoAnalytics.UpdateLevelParam();
    }

    /// <summary>The timer ran out: the server level-stuck event, then "timeover".</summary>
    public static void LogTimeOver(int timeLeftSeconds)
    {
        ServerEventsHelper.QueueLevelStuck(timeLeftSeconds, ServerEventsHelper.TimeOverReason);
        AnalyticsEvents.LogAnalyticsEvent(TrivoAnalytics.TIME_OVER);
    }

    /// <summary>The cart filled up: the server level-stuck event, then "outofspace".</summary>
    public static void LogOutOfSpace(int timeLeftSeconds)
    {
        ServerEventsHelper.QueueLevelStuck(timeLeftSeconds, ServerEventsHelper.OutOfSpaceReason);
        AnalyticsEvents.LogAnalyticsEvent(TrivoAnalytics.OUT_OF_SPACE);
    }

    /// <summary>The level-failed popup opened: "level_failed" with the lives left and the server level-failed event.</summary>
    public static void LogLevelFailed()
    {
        AnalyticsEvents.LogAnalyticsEvent(TrivoAnalytics.LEVEL_FAILED, [new("livesremaining", TrivoAnalytics.Number(Profile.Lives))]);
        ServerEventsHelper.QueueLevelFailed();
    }

    /// <summary>
    /// The level-failed popup closed without a retry: "duck_dash" with the level given up on, and the
    /// server level end with the time that was left.
    /// </summary>
    public static void LogLevelFailedClosed(int timeLeftSeconds)
    {
        AnalyticsEvents.LogAnalyticsEvent(TrivoAnalytics.DUCK_DASH, [new("level", TrivoAnalytics.Number(Profile.CurrentLevel))]);
        ServerEventsHelper.QueueLevelEnd(false, timeLeftSeconds);
    }
}
