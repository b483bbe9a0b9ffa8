namespace Trivo.Game.Live.StarRally.Popups;

using Trivo.Game.Ui.Layout;

/// <summary>One player of the leaderboard list.</summary>
public sealed record LeaderboardRowData(RankedEventLeaderboardPlayer Player) : ScrollElementData;
