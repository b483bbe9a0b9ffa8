namespace Trivo.Game.Live.StarRally;

using Trivo.Game.App;
using Trivo.Game.Profile;

/// <summary>
/// How a level takes part in the rally: whether it counts, the streak set aside at its start (an
/// abandoned level loses it), and the stars a win adds while the rally is still running.
/// </summary>
public static class StarRallyLevelRules
{
    /// <summary>A level counts with a connection, a known rally, past the level the rally opens at, and no reward waiting.</summary>
    public static bool CountsForRally(PlayerProfile profile, bool connected)
    {
        if (!connected || profile.FindRankedEventIndex(RankedEventType.StarRally) < 0) return false;
        if (profile.CurrentLevel <= GameRules.StarRallyEnablesAtLevel) return false;
        var rally = profile.GetPlayerStatusForRankedEvent(RankedEventType.StarRally);
        return StarRallyRules.GetUserStateInEvent(rally, profile.StarRallyRewardsClaimed) != UserStateInEvent.RewardsPending;
    }

    /// <summary>The level is about to load: when it counts, the streak waits aside until it is won. True when it counts.</summary>
    public static bool OnLevelStart(PlayerProfile profile, bool connected)
    {
        if (!CountsForRally(profile, connected)) return false;
        profile.BackupStarRallyWinStreak = profile.StarRallyWinStreak;
        profile.StarRallyWinStreak = 0;
        return true;
    }

    /// <summary>
    /// A counted level was won with <paramref name="stars"/>: the stars times the streak's multiplier
    /// join the pending ones, unless the rally ended by the clock meanwhile (then the level stops
    /// counting and the streak set aside stays lost). The stars added; 0 when none.
    /// </summary>
    public static int OnWin(PlayerProfile profile, byte stars, ulong nowMs)
    {
        var rally = profile.GetPlayerStatusForRankedEvent(RankedEventType.StarRally);
        if (RankedEventsHelper.IsRankedEventOver(rally, nowMs)) return 0;
        int added = profile.AdvanceStarRally(stars);
        profile.StarRallyStarsEarnedInLastLevel = stars;
        GameState.Instance?.AnalyticsData?.AddStarRallyStars(added);
        return added;
    }

    /// <summary>After a counted win was saved: its stars go to the server, and a player in the rally has the update logged.</summary>
    public static void AfterWinSaved(PlayerProfile profile)
    {
        SyncManager.Instance?.Sync();
        var rally = profile.GetPlayerStatusForRankedEvent(RankedEventType.StarRally);
        if (StarRallyRules.GetUserStateInEvent(rally, profile.StarRallyRewardsClaimed) == UserStateInEvent.Onboarded)
            Trivo.Game.Analytics.TrivoAnalytics.LogStarRallyUpdate();
    }

    /// <summary>A counted level was lost: the streak starts again.</summary>
    public static void OnLoss(PlayerProfile profile) => profile.StarRallyWinStreak = 0;
}
