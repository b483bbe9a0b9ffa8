namespace Trivo.Game.Live.StarRally;

using Trivo.Game.Profile;

/// <summary>One row of a rally leaderboard as the server sent it.</summary>
public sealed class RankedEventLeaderboardPlayer : IComparable<RankedEventLeaderboardPlayer>
{
    public RankedEventType EventType;
    public string Id = "";
    public string Name = "";
    public byte Rank;
    public ushort Score;
    public bool IsOurPlayer;
    /// <summary>Set by the leaderboard popup: our row's name can be edited while the rally runs.</summary>
    public bool IsNameEditable;

    public int CompareTo(RankedEventLeaderboardPlayer? other) => other == null ? -1 : Rank.CompareTo(other.Rank);
}

/// <summary>A rally leaderboard ordered by rank, with our own row found by our user id.</summary>
public sealed class RankedEventLeaderboard
{
    private readonly int _ourPlayerIndex;

    public RankedEventLeaderboardPlayer[] Players { get; }

    public RankedEventLeaderboard(IEnumerable<RankedEventLeaderboardPlayer> players, string ourUserId)
    {
        // A stable sort: players of equal rank keep the server's order.
        Players = players.OrderBy(p => p.Rank).ToArray();
        _ourPlayerIndex = -1;
        for (int i = 0; i < Players.Length; i++)
        {
            bool ours = ourUserId.Length > 0 && Players[i].Id == ourUserId;
            Players[i].IsOurPlayer = ours;
            if (ours && _ourPlayerIndex < 0) _ourPlayerIndex = i;
        }
    }

    public int OurPlayerIndex => _ourPlayerIndex;

    public RankedEventLeaderboardPlayer? GetOurPlayer() => _ourPlayerIndex < 0 ? null : Players[_ourPlayerIndex];
}
