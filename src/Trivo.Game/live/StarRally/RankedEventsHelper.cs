namespace Trivo.Game.Live.StarRally;

using Google.FlatBuffers;
using Trivo.Engine.Core;
using Trivo.Game.App;
using Trivo.Game.Live.DailyRewards;
using Trivo.Game.Net;
using Trivo.Game.Profile;

/// <summary>
/// The Star Rally's rules: when a rally is over, the player's state in it, the streak multiplier, the
/// rewards by rank and the texts that go with them, and the leaderboards read from the server.
/// </summary>
public static class RankedEventsHelper
{
    /// <summary>What the rally keeps per engine, so every engine (every test) starts afresh.</summary>
    private sealed class PerEngine
    {
        public int StarRallyDurationInSeconds;
        public RankedEventLeaderboard? CachedLeaderboard;
        public int CachedRank;
    }

    private static PerEngine Held => App.State<PerEngine>();

    /// <summary>0 until a status names a running rally, then its length.</summary>
    public static int StarRallyDurationInSeconds { get => Held.StarRallyDurationInSeconds; set => Held.StarRallyDurationInSeconds = value; }
    /// <summary>The last leaderboard received, shared by the menu icon and the popups.</summary>
    public static RankedEventLeaderboard? CachedLeaderboard { get => Held.CachedLeaderboard; set => Held.CachedLeaderboard = value; }
    /// <summary>The last rank received; 0 when there is none.</summary>
    public static int CachedRank { get => Held.CachedRank; set => Held.CachedRank = value; }

    // The booster of the lower ranks: 30 % undo, 30 % blow-dryer, 20 % searchlight, 20 % time freezer.
    private static readonly float[] _starRallyCumulativeRBP = { 0.3f, 0.6f, 0.8f, 1.0f };
    private static readonly RewardItem[] _starRallyRBPBoosterIds = { RewardItem.Undo, RewardItem.Blowdryer, RewardItem.Searchlight, RewardItem.TimeFreezer };

    public static ulong GetEventDuration(RankedEventType type) =>
        type == RankedEventType.StarRally ? (ulong)StarRallyDurationInSeconds + 1 : 0;

    public static bool IsRankedEventOver(in RankedEvent rankedEvent) => IsRankedEventOver(rankedEvent, UnixTime.NowMilliseconds());

    public static bool IsRankedEventOver(in RankedEvent rankedEvent, ulong nowMs) =>
        nowMs >= rankedEvent.EventStartTime + GetEventDuration(rankedEvent.EventType) * 1000;

    public static UserStateInEvent GetUserStateInEvent(in RankedEvent rankedEvent) =>
        StarRallyRules.GetUserStateInEvent(rankedEvent, GameState.Instance.ActivePlayerProfile?.StarRallyRewardsClaimed ?? true);

    public static int GetStarRallyStarMultiplier(int winStreak) => StarRallyRules.GetStarRallyStarMultiplier(winStreak);

    /// <summary>The fail and quit popups warn that the streak goes when the level counts and one is held.</summary>
    public static bool CanResetStarRally() =>
        ActivePlayer.MetaData.CanAddScoreToStarRallyEvent && ActivePlayer.Profile is { BackupStarRallyWinStreak: not 0 };

    public static NewRewardData GetRewardsByRank(RankedEventType type, byte rank) => GetRewardsByRank(type, rank, App.Random);

    /// <summary>The reward of a final rank; the lower ranks draw their booster from <paramref name="random"/>.</summary>
    public static NewRewardData GetRewardsByRank(RankedEventType type, byte rank, Random random)
    {
        if (type != RankedEventType.StarRally || rank == 0)
            return new NewRewardData(RewardType.None, new[] { RewardItem.Coins }, new[] { 0 });
        return rank switch
        {
            1 => Rally(new[] { RewardItem.Coins, RewardItem.Searchlight, RewardItem.InfiniteLife }, new[] { 200, 2, 120 }),
            2 => Rally(new[] { RewardItem.Coins, RewardItem.TimeFreezer, RewardItem.InfiniteLife }, new[] { 100, 2, 60 }),
            3 => Rally(new[] { RewardItem.Coins, RewardItem.MagicWand, RewardItem.InfiniteLife }, new[] { 50, 2, 30 }),
            <= 10 => Rally(new[] { RewardItem.MagicWand, RewardItem.HourGlass, RewardItem.Blowdryer }, new[] { 1, 1, 1 }),
            _ => Rally(new[] { RewardItem.Coins, RandomBooster(random.NextDouble()) }, new[] { 10, 1 }),
        };

        static NewRewardData Rally(RewardItem[] items, int[] counts) => new(RewardType.RankedEvent, items, counts);
    }

    /// <summary>The booster for a draw <paramref name="r"/> in [0, 1]: the first cumulative chance at or above it.</summary>
    public static RewardItem RandomBooster(double r)
    {
        for (int i = 0; i < _starRallyCumulativeRBP.Length; i++)
            if (_starRallyCumulativeRBP[i] >= r) return _starRallyRBPBoosterIds[i];
        return _starRallyRBPBoosterIds[^1];
    }

    public static GiftBoxType GetGiftBoxTypeByRank(RankedEventType type, byte rank) => rank switch
    {
        1 => GiftBoxType.RankedEvent1,
        2 => GiftBoxType.RankedEvent2,
        3 => GiftBoxType.RankedEvent3,
        >= 4 and <= 10 => GiftBoxType.RankedEventMid,
        _ => GiftBoxType.RankedEventBasic,
    };

    public static string GetClaimRewardHeading(RankedEventType type, byte rank) => rank switch
    {
        >= 1 and <= 3 => "Spectacular!",
        >= 4 and <= 10 => "Excellent try!",
        _ => "Well Played!",
    };

    public static string GetResultsTextByRank(RankedEventType type, byte rank)
    {
        if (type != RankedEventType.StarRally) return "";
        return rank == 1 ? "You won the star rally!" : "You reached Rank " + rank.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>What the claim popup offers for a final rank; the rewards are drawn once, here.</summary>
    public static ClaimRewardsPopupData GetClaimResultsData(RankedEventType type, byte rank, Action? onClicked) => new()
    {
        Heading = GetClaimRewardHeading(type, rank),
        Rewards = GetRewardsByRank(type, rank),
        GiftBoxType = GetGiftBoxTypeByRank(type, rank),
        OnClickTapToClaim = onClicked,
        NeedsNetworkConnectivityToClaim = true,
    };

    public static RankedEventLeaderboard DeserializeLeaderboard(RankedEventType type, ByteBuffer body)
    {
        var response = GameData.RankedEventLeaderboardGetResponse.GetRootAsRankedEventLeaderboardGetResponse(body);
        var players = new List<RankedEventLeaderboardPlayer>(response.PlayersByRankLength);
        for (int i = 0; i < response.PlayersByRankLength; i++)
            if (response.PlayersByRank(i) is { } p) players.Add(Player(type, p));
        return new RankedEventLeaderboard(players, Netcode.UserID);
    }

    public static RankedEventLeaderboard DeserializeResultsLeaderboard(RankedEventType type, ByteBuffer body)
    {
        var response = GameData.RankedEventResultsCombinedResponse.GetRootAsRankedEventResultsCombinedResponse(body);
        return ResultsLeaderboard(type, response);
    }

    public static RankedEventLeaderboard ResultsLeaderboard(RankedEventType type, GameData.RankedEventResultsCombinedResponse response)
    {
        var players = new List<RankedEventLeaderboardPlayer>(response.PlayersByRankLength);
        for (int i = 0; i < response.PlayersByRankLength; i++)
            if (response.PlayersByRank(i) is { } p) players.Add(Player(type, p));
        return new RankedEventLeaderboard(players, Netcode.UserID);
    }

    private static RankedEventLeaderboardPlayer Player(RankedEventType type, GameData.LeaderboardPlayer p) => new()
    {
        EventType = type,
        Id = p.Id ?? "",
        Name = p.Name ?? "",
        Rank = p.Rank,
        Score = p.Score,
    };
}
