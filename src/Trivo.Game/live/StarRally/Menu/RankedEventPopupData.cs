namespace Trivo.Game.Live.StarRally.Menu;

using Trivo.Game.Profile;
using Trivo.Game.Ui.Popups;

/// <summary>What the rally's onboarding opens with: the event it explains.</summary>
public sealed class RankedEventOnboardingPopupData : PopupData
{
    public RankedEventType Type = RankedEventType.StarRally;
}

/// <summary>
/// What the rally's leaderboard opens with: live (refreshed every minute, the time of the last
/// refresh given so it waits out the rest) or final, with the rank the player finished on.
/// </summary>
public sealed class RankedEventLeaderboardPopupData : PopupData
{
    public RankedEventType Type = RankedEventType.StarRally;
    public bool FinalState;
    /// <summary>When the status or leaderboard was last refreshed, on the device's local clock.</summary>
    public DateTime LastStatusRefreshTime;
    /// <summary>Called when a live leaderboard arrived; none for a final one.</summary>
    public Action? OnLeaderboardRefreshed;
    public int FinalRank;
}

/// <summary>What the rally's results open with: the final rank.</summary>
public sealed class RankedEventResultsPopupData : PopupData
{
    public RankedEventType Type = RankedEventType.StarRally;
    public byte Rank;
}
