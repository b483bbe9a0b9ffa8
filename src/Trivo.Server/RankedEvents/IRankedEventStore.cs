namespace Trivo.Server.RankedEvents;

/// <summary>A leaderboard group of one rally. Times of the rally in Unix seconds, the rest in Unix milliseconds.</summary>
public sealed record RallyGroup(long Id, long RallyStart, long RallyEnd, int Band, long Seed, long OpenedAt, long? RankedAt)
{
    /// <summary>What the game keeps and sends back with its scores.</summary>
    public string LeaderboardId => $"sr{RallyStart}-{Id}";

    /// <summary>The group a leaderboard identifier names within a rally, or null when it names none of it.</summary>
    public static long? GroupIn(string? leaderboardId, long rallyStart)
    {
        string prefix = $"sr{rallyStart}-";
        if (leaderboardId == null || leaderboardId.Length > 64 || !leaderboardId.StartsWith(prefix, StringComparison.Ordinal)) return null;
        var rest = leaderboardId.AsSpan(prefix.Length);
        return rest.Length > 0 && rest.Length <= 18 && long.TryParse(rest, System.Globalization.NumberStyles.None,
            System.Globalization.CultureInfo.InvariantCulture, out long id) ? id : null;
    }
}

/// <summary>
/// One row of a group: a player, or a simulated competitor (no user; its total comes from its seed).
/// The final score and rank are set once, when the group is ranked after the rally.
/// </summary>
public sealed record RallyMember(
    long Id, long GroupId, string? UserId, bool Simulated, long CompetitorSeed, string Name, long JoinedAt,
    int OnboardLevel, int MaxLevel, int Score, int? FinalScore, int? FinalRank);

/// <summary>A player's first stars of a rally, and where the group they open gets its competitors.</summary>
public sealed record OnboardRequest(
    Rally Rally, string UserId, string Name, int OnboardLevel, int Level, int Score, int Band, int GroupSize, long FillMs,
    long Now, Func<int, long> GroupSeed, Func<long, int, ISet<string>, (long Seed, string Name)> Competitor);

public enum ScoreOutcome
{
    Accepted,
    /// <summary>More than the levels played since onboarding can have earned, or the group is already ranked.</summary>
    Refused,
}

/// <summary>Final score and rank of one row, as the ranking decided.</summary>
public readonly record struct FinalPlace(long MemberId, int Score, int Rank);

/// <summary>The rallies' groups, their players and competitors, and their results until claimed.</summary>
public interface IRankedEventStore
{
    /// <summary>The user's row in a rally and its group, or null when they were not onboarded in it.</summary>
    Task<(RallyGroup Group, RallyMember Member)?> FindMemberAsync(long rallyStart, string userId, CancellationToken ct);

    /// <summary>
    /// Places the user in an open group of their band, or opens one topped up with competitors.
    /// A user already in the rally keeps their place and their first stars (Already is true). The
    /// results of the user's earlier rallies count as claimed from here on: the game only joins a
    /// new rally once it has claimed them.
    /// </summary>
    Task<(RallyGroup Group, RallyMember Member, bool Already)> OnboardAsync(OnboardRequest request, CancellationToken ct);

    /// <summary>
    /// Adds stars to the user's row in the rally when it is in group <paramref name="groupId"/> and
    /// the total stays within <paramref name="capPerLevel"/> for every level from the onboarding one
    /// to the highest level accepted (this one included), in one statement.
    /// </summary>
    Task<ScoreOutcome> AddScoreAsync(long rallyStart, string userId, long groupId, int score, int level, int capPerLevel, CancellationToken ct);

    Task<IReadOnlyList<RallyMember>> GroupMembersAsync(long groupId, CancellationToken ct);

    /// <summary>The group the user is in during a rally with all its rows, in one query; null when not onboarded.</summary>
    Task<(RallyGroup Group, IReadOnlyList<RallyMember> Members)?> GroupOfAsync(long rallyStart, string userId, CancellationToken ct);

    Task UpdateNameAsync(long memberId, string name, CancellationToken ct);

    /// <summary>Groups of rallies ended by <paramref name="nowSeconds"/> that are not ranked yet.</summary>
    Task<IReadOnlyList<RallyGroup>> GroupsToRankAsync(long nowSeconds, int limit, CancellationToken ct);

    /// <summary>
    /// Ranks a group once: the caller that marks it ranked stores the places <paramref name="rank"/>
    /// gives, in the same transaction; every other caller, here or on another instance, gets false.
    /// </summary>
    Task<bool> RankGroupAsync(long groupId, long now, Func<RallyGroup, IReadOnlyList<RallyMember>, IReadOnlyList<FinalPlace>> rank, CancellationToken ct);

    /// <summary>The user's latest row in a rally ended by <paramref name="nowSeconds"/> whose result is not claimed.</summary>
    Task<(RallyGroup Group, RallyMember Member)?> UnclaimedResultAsync(string userId, long nowSeconds, CancellationToken ct);
}
