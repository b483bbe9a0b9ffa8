namespace Trivo.Game.Profile;
/// <summary>The two Star Rally rules the profile applies itself: the streak multiplier and the player's state in an event.</summary>
public static class StarRallyRules
{
    public static int GetStarRallyStarMultiplier(int winStreak)
    {
        if (winStreak <= 0) return 1;
        if (winStreak <= 3) return 2 * winStreak;
        return 10;
    }

    public static UserStateInEvent GetUserStateInEvent(in RankedEvent rankedEvent, bool starRallyRewardsClaimed)
    {
        if (rankedEvent.PlayerStartTime >= rankedEvent.EventStartTime) return UserStateInEvent.Onboarded;
        if (rankedEvent.EventType != RankedEventType.StarRally) return UserStateInEvent.NotOnboarded;
        return starRallyRewardsClaimed ? UserStateInEvent.NotOnboarded : UserStateInEvent.RewardsPending;
    }
}
