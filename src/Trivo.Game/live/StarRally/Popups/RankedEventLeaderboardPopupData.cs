namespace Trivo.Game.Live.StarRally.Popups;

using Trivo.Game.Profile;
using Trivo.Game.Ui.Popups;

/// <summary>
/// Opens the rally's leaderboard: live while the rally runs (fetched again once a minute), or final
/// after its end, with the rank won and the way on to the reward.
/// </summary>
public sealed class RankedEventLeaderboardPopupData : PopupData
{
    public RankedEventType Type = RankedEventType.StarRally;
    /// <summary>The finished rally's leaderboard from <see cref="RankedEventsHelper.CachedLeaderboard"/>, with the rank won.</summary>
    public bool FinalState;
    /// <summary>When the caller last refreshed the status or the leaderboard, on the device's local clock.</summary>
    public DateTime LastStatusRefreshTime;
    /// <summary>Called each time a fresh leaderboard arrives (live only).</summary>
    public Action? OnLeaderboardRefreshed;
    public int FinalRank;
}
