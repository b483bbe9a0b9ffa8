/*
 * Answers the game's six Star Rally requests, from onboarding to results. MapEndpoints ties each
 * request to a handler, which finds the acting user, reads the clock once, asks the schedule which
 * rally runs and then works through the store. Live ranks are worked out on demand by Standings,
 * which mixes stored player scores with computed competitor totals; once a rally has ended,
 * RankAsync has the store freeze those places and the results are read from there. The schedule
 * counts in seconds, while join, opening and ranking moments are in milliseconds, so handlers
 * convert between the two. The static builders at the end turn rows into FlatBuffers answers.
 */
namespace Trivo.Server.RankedEvents;

using System.Data.Common;
using Google.FlatBuffers;
using Microsoft.Extensions.Logging;
using Trivo.Protocol;
using Trivo.Server.Router;
using Trivo.Server.Users;
using static Trivo.Protocol.Networking;

/// <summary>The error byte of onboarding and score answers; the game takes 0 and 2 as success.</summary>
public enum RankedEventError : byte
{
    None = 0,
    NoRallyRunning = 1,
    /// <summary>The player was onboarded already (an answer lost on the way): their place and first stars stand.</summary>
    AlreadyOnboarded = 2,
    /// <summary>
    /// Given for a score when the player has no row in the running rally.
    /// </summary>
    NotOnboarded = 3,
    /// <summary>
    /// Covers onboarding with more stars than the levels up to the sent one can hold, and a score
    /// the store turned down although the leaderboard was the player's own.
    /// </summary>
    ScoreRefused = 4,
    WrongLeaderboard = 5,
    /// <summary>
    /// Sent for onboarding and scores; status, leaderboard, rank and results requests get no answer
    /// at all when no user is found.
    /// </summary>
    NotIdentified = 6,
    UnknownEventType = 7,
}

/// <summary>
/// The Star Rally: the status of the running rally, onboarding into a group, scores, the
/// leaderboard and rank during a rally, and the results after it. Every request acts for the user
/// the connection's identification found, never for one an envelope merely names.
/// </summary>
public sealed class RankedEventsService(
    StarRallyOptions options, RallySchedule schedule, IRankedEventStore store, IUserStore users, TimeProvider clock,
    ILogger<RankedEventsService> log) : IEndpointArea
{
    /// <summary>
    /// The one event type handled here. Another type gets UnknownEventType from onboarding and
    /// scores, an empty leaderboard, or rank 0.
    /// </summary>
    public const byte StarRally = 1;

    /// <summary>Three stars times the top streak multiplier: the most one level can earn.</summary>
    public const int MaxStarsPerLevel = 30;

    /// <summary>
    /// Handlers return null once they have dealt with a request, and a text only for a malformed
    /// body. Each body is checked against its shape before it is read, because FlatBuffers
    /// accessors follow offsets found in the bytes themselves.
    /// </summary>
    public void MapEndpoints(EndpointTable table)
    {
        table.Map(Services.User, (int)UserServiceEndpoints.GetStatusInRankedEvents, (c, packet, _, ct) => StatusAsync(c, packet, ct));
        // Onboarding arrives in the same table as a score, so both use one shape: the score holds
        // the stars won so far and the level that of the last win.
        table.Map(Services.User, (int)UserServiceEndpoints.RankedEventOnboard, async (c, packet, body, ct) =>
        {
            if (!BufferCheck.IsSound(body, Shapes.RankedEventAddScore)) return "malformed RankedEventAddScore body";
            return await OnboardAsync(c, packet, GameData.RankedEventAddScore.GetRootAsRankedEventAddScore(new ByteBuffer(body)), ct);
        });
        table.Map(Services.User, (int)UserServiceEndpoints.RankedEventAddScore, async (c, packet, body, ct) =>
        {
            if (!BufferCheck.IsSound(body, Shapes.RankedEventAddScore)) return "malformed RankedEventAddScore body";
            return await AddScoreAsync(c, packet, GameData.RankedEventAddScore.GetRootAsRankedEventAddScore(new ByteBuffer(body)), ct);
        });
        table.Map(Services.User, (int)UserServiceEndpoints.RankedEventLeaderboardGet, async (c, packet, body, ct) =>
        {
            if (!BufferCheck.IsSound(body, Shapes.RankedEventLeaderboardGet)) return "malformed RankedEventLeaderboardGet body";
            var request = GameData.RankedEventLeaderboardGet.GetRootAsRankedEventLeaderboardGet(new ByteBuffer(body));
            return await LeaderboardAsync(c, packet, request.RankedEventType, ct);
        });
        // Rank and results requests share the RankedEventAction table, from which just the event
        // type is read.
        table.Map(Services.User, (int)UserServiceEndpoints.RankedEventRankGet, async (c, packet, body, ct) =>
        {
            if (!BufferCheck.IsSound(body, Shapes.RankedEventAction)) return "malformed RankedEventAction body";
            return await RankAsync(c, packet, GameData.RankedEventAction.GetRootAsRankedEventAction(new ByteBuffer(body)).RankedEventType, ct);
        });
        table.Map(Services.User, (int)UserServiceEndpoints.RankedEventResultsGet, async (c, packet, body, ct) =>
        {
            if (!BufferCheck.IsSound(body, Shapes.RankedEventAction)) return "malformed RankedEventAction body";
            return await ResultsAsync(c, packet, GameData.RankedEventAction.GetRootAsRankedEventAction(new ByteBuffer(body)).RankedEventType, ct);
        });
    }

    /// <summary>
    /// Unix milliseconds. Handlers keep one reading in a local, so that the rally they pick and the
    /// totals they compute belong to the same moment.
    /// </summary>
    private long NowMs => clock.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>
    /// Answers with one event while a rally runs and with an empty list otherwise; both are sent,
    /// so the game can tell that nothing is running.
    /// </summary>
    private async Task<string?> StatusAsync(Connection c, Packets.Packet packet, CancellationToken ct)
    {
        const UserServiceEndpoints ep = UserServiceEndpoints.GetStatusInRankedEvents;
        if (ActingUser.Of(c, packet, ep, log, out _) is not { } user) return null;
        long now = NowMs / 1000;
        var events = new List<RankedEventStatus>();
        if (schedule.RunningAt(now) is { } rally)
        {
            var mine = await store.FindMemberAsync(rally.Start, user, ct);
            // An ended rally whose result the player has not yet claimed. Its rank goes out as 0
            // when there is none, or when its group is still unranked.
            var previous = await store.UnclaimedResultAsync(user, now, ct);
            // The pattern matches when a member row was found; a player not yet onboarded gets a
            // start of 0. JoinedAt is in milliseconds and the rally's times are in seconds, hence
            // the division.
            events.Add(new RankedEventStatus(
                mine is var (_, m) ? m.JoinedAt / 1000 : 0,
                (sbyte)(previous?.Member.FinalRank ?? 0),
                rally.Start, rally.End - now, rally.DurationSeconds));
        }
        await ReplyAsync(c, ep, Status(events));
        return null;
    }

    /// <summary>
    /// Places the player in a group of the running rally and answers with its leaderboard id.
    /// Repeating the request is harmless to the standing: the store returns the existing row, and
    /// the stars and level sent with the repeat are not applied.
    /// </summary>
    private async Task<string?> OnboardAsync(Connection c, Packets.Packet packet, GameData.RankedEventAddScore request, CancellationToken ct)
    {
        const UserServiceEndpoints ep = UserServiceEndpoints.RankedEventOnboard;
        byte type = request.RankedEventType;
        if (ActingUser.Of(c, packet, ep, log, out _) is not { } user) return await OnboardedAsync(c, type, RankedEventError.NotIdentified);
        if (type != StarRally) return await OnboardedAsync(c, type, RankedEventError.UnknownEventType);
        long nowMs = NowMs;
        if (schedule.RunningAt(nowMs / 1000) is not { } rally) return await OnboardedAsync(c, type, RankedEventError.NoRallyRunning);

        // Levels count from 1; the floor keeps the arithmetic below from starting at level 0.
        int level = Math.Max(1, (int)request.Level);
        int score = request.Score;
        // Stars won offline before the first upload arrive together with the level of the last
        // win: the player was playing since as many levels back as those stars need.
        int onboardLevel = Math.Max(1, level - (score + MaxStarsPerLevel - 1) / MaxStarsPerLevel + 1);
        // At level 12 with 65 stars, (65 + 29) / 30 gives 3 levels, so the player starts at 10 and
        // may hold 30 * 3 = 90. The check can fail when the floor of 1 cuts the count short: at
        // level 2 the same 65 stars start at 1, where two levels hold 60. With 0 stars at level 12
        // the start is 13, the next level to win.
        if (score > MaxStarsPerLevel * (level - onboardLevel + 1))
        {
            log.LogWarning("User {User}: onboarding with {Score} stars at level {Level} refused", user, score, level);
            return await OnboardedAsync(c, type, RankedEventError.ScoreRefused);
        }
        string name = PlayerNames.For(user, (await users.GetProfileAsync(user, ct)).Data);
        // The band groups players by start level: with a width of 10, levels 1 to 10 fall in band
        // 0 and 11 to 20 in band 1. The two functions are called by the store when it has to open
        // a group, since the group's ordinal is known only inside its transaction. The band is
        // computed again for the seed and must stay the same expression.
        var onboarding = new OnboardRequest(
            rally, user, name, onboardLevel, level, score, (onboardLevel - 1) / Math.Max(1, options.LevelBandWidth), options.GroupSize,
            options.GroupFillSeconds * 1000, nowMs,
            ordinal => SimulatedCompetitors.GroupSeed(options.Seed, rally.Start, (onboardLevel - 1) / Math.Max(1, options.LevelBandWidth), ordinal),
            (groupSeed, i, taken) =>
            {
                // Derived from the group's seed and the competitor's index, so it can be
                // recomputed from those two. DistinctName also records the chosen name in the set,
                // which keeps the next competitors from drawing it.
                long seed = SimulatedCompetitors.CompetitorSeed(groupSeed, i);
                return (seed, SimulatedCompetitors.DistinctName(seed, taken));
            });
        RallyGroup group;
        RallyMember member;
        bool already;
        // The store takes turns per band, so requests for two bands can both find no row; the
        // unique index on rally and user then fails the later insert. If the lookup finds no row
        // either, the failure was a different one and is thrown on.
        try
        {
            (group, member, already) = await store.OnboardAsync(onboarding, ct);
        }
        catch (DbException)
        {
            // The same player onboarding at the same moment through another instance, into another
            // band: theirs came first and stands.
            if (await store.FindMemberAsync(rally.Start, user, ct) is not var (g, m)) throw;
            (group, member, already) = (g, m, true);
        }
        // A repeated onboarding still refreshes the name on the existing row, as the profile may
        // have changed since.
        if (already && member.Name != name) await store.UpdateNameAsync(member.Id, name, ct);
        log.LogInformation("User {User}: onboarded in rally {Rally}, group {Group}{Again}", user, rally.Start, group.Id, already ? " (again)" : "");
        // The start goes out in milliseconds here, whereas the status, rank and results answers
        // carry rally starts in seconds.
        return await OnboardedAsync(c, type, already ? RankedEventError.AlreadyOnboarded : RankedEventError.None, group.LeaderboardId,
            (ulong)rally.Start * 1000);
    }

    /// <summary>
    /// Accepting a score takes a single store call. The reason for a refusal is looked up
    /// afterwards, because the store reports just accepted or refused.
    /// </summary>
    private async Task<string?> AddScoreAsync(Connection c, Packets.Packet packet, GameData.RankedEventAddScore request, CancellationToken ct)
    {
        const UserServiceEndpoints ep = UserServiceEndpoints.RankedEventAddScore;
        if (ActingUser.Of(c, packet, ep, log, out _) is not { } user) return await GenericAsync(c, ep, RankedEventError.NotIdentified);
        if (request.RankedEventType != StarRally) return await GenericAsync(c, ep, RankedEventError.UnknownEventType);
        if (schedule.RunningAt(NowMs / 1000) is not { } rally) return await GenericAsync(c, ep, RankedEventError.NoRallyRunning);
        string? board = request.LeaderboardID;
        // Without a group id for this rally in the board text the store is not asked. Its update
        // matches user and group together, so a board naming someone else's group changes no row.
        if (RallyGroup.GroupIn(board, rally.Start) is { } groupId &&
            await store.AddScoreAsync(rally.Start, user, groupId, request.Score, request.Level, MaxStarsPerLevel, ct) == ScoreOutcome.Accepted)
        {
            return await GenericAsync(c, ep, RankedEventError.None);
        }
        // Refused: find out why, for the answer and the log.
        if (await store.FindMemberAsync(rally.Start, user, ct) is not var (group, member)) return await GenericAsync(c, ep, RankedEventError.NotOnboarded);
        // Compared as text with the id onboarding handed out; past this check the refusal came
        // from the star cap or from a group already ranked.
        if (board != group.LeaderboardId)
        {
            // The board is text from the client, so at most 64 characters of it reach the log.
            log.LogInformation("User {User}: score for leaderboard {Board} refused (theirs is {Own})", user, board?[..Math.Min(board.Length, 64)], group.LeaderboardId);
            return await GenericAsync(c, ep, RankedEventError.WrongLeaderboard);
        }
        log.LogWarning("User {User}: {Score} stars at level {Level} refused (total {Total}, onboarded at level {From})",
            user, request.Score, request.Level, member.Score, member.OnboardLevel);
        return await GenericAsync(c, ep, RankedEventError.ScoreRefused);
    }

    private async Task<string?> LeaderboardAsync(Connection c, Packets.Packet packet, byte type, CancellationToken ct)
    {
        const UserServiceEndpoints ep = UserServiceEndpoints.RankedEventLeaderboardGet;
        if (ActingUser.Of(c, packet, ep, log, out _) is not { } user) return null;
        // Stays empty for another event type, outside a rally or for a player without a group; the
        // empty leaderboard is still sent.
        var rows = new List<Standing>();
        long nowMs = NowMs;
        if (type == StarRally && schedule.RunningAt(nowMs / 1000) is { } rally)
        {
            // The player's own row takes the name of their latest upload; the editor is reached
            // from this leaderboard, so an edited name shows the next time it opens.
            var find = store.GroupOfAsync(rally.Start, user, ct);
            // Started before the group is awaited, so the two reads overlap instead of adding up.
            var profile = users.GetProfileAsync(user, ct);
            if (await find is var (group, members))
            {
                // The group was found through this user's own row, so that row is among the
                // members.
                var member = members.First(m => m.UserId == user);
                string name = PlayerNames.For(user, (await profile).Data);
                if (name != member.Name)
                {
                    // The list was read before this write and still holds the old name, so the row
                    // is replaced in memory too.
                    await store.UpdateNameAsync(member.Id, name, ct);
                    members = members.Select(m => m.Id == member.Id ? m with { Name = name } : m).ToList();
                }
                rows = Standings(group, members, nowMs);
            }
            else
            {
                // The read is already under way; awaiting it lets a failure surface here rather
                // than go unobserved.
                await profile;
            }
        }
        await ReplyAsync(c, ep, Leaderboard(rows));
        return null;
    }

    /// <summary>
    /// Ranks the whole group with Standings, as the leaderboard does, so both agree for the same
    /// moment and data. Rank 0 means the player has no place; the start of the next rally is sent
    /// either way.
    /// </summary>
    private async Task<string?> RankAsync(Connection c, Packets.Packet packet, byte type, CancellationToken ct)
    {
        const UserServiceEndpoints ep = UserServiceEndpoints.RankedEventRankGet;
        if (ActingUser.Of(c, packet, ep, log, out _) is not { } user) return null;
        long nowMs = NowMs;
        int rank = 0;
        if (type == StarRally && schedule.RunningAt(nowMs / 1000) is { } rally && await store.GroupOfAsync(rally.Start, user, ct) is var (group, members))
        {
            rank = Standings(group, members, nowMs).FirstOrDefault(s => s.UserId == user)?.Rank ?? 0;
        }
        var b = new FlatBufferBuilder(64);
        b.Finish(GameData.RankedEventResultsGetResponse.CreateRankedEventResultsGetResponse(b, type,
            (ulong)schedule.NextAfter(nowMs / 1000).Start, (sbyte)rank).Value);
        await ReplyAsync(c, ep, b.SizedByteArray());
        return null;
    }

    /// <summary>
    /// Gives the final table of the player's latest ended rally that is not claimed yet. Nothing
    /// here marks it claimed, so asking again gives the same result; onboarding into a later rally
    /// is what claims it.
    /// </summary>
    private async Task<string?> ResultsAsync(Connection c, Packets.Packet packet, byte type, CancellationToken ct)
    {
        const UserServiceEndpoints ep = UserServiceEndpoints.RankedEventResultsGet;
        if (ActingUser.Of(c, packet, ep, log, out _) is not { } user) return null;
        long nowMs = NowMs, now = nowMs / 1000;
        var result = type == StarRally ? await store.UnclaimedResultAsync(user, now, ct) : null;
        if (result is not var (group, member))
        {
            if (type == StarRally && schedule.RunningAt(now) is { } running && await store.FindMemberAsync(running.Start, user, ct) != null)
            {
                // The player's rally has not ended by this server's clock: no results to give yet;
                // the game asks again when it next sees the end.
                log.LogDebug("User {User}: results asked for while their rally {Rally} runs", user, running.Start);
                return null;
            }
            // With no result to give, the answer holds rank 0, no rows and the start of the
            // running rally, or of the next one when none runs.
            var next = schedule.RunningAt(now) ?? schedule.NextAfter(now);
            await ReplyAsync(c, ep, Results(type, (ulong)next.Start, 0, []));
            return null;
        }
        // The group has ended but has no places yet, so it is ranked now. Whether this call or
        // another instance did it does not matter: the members are read again and carry the places
        // either way.
        if (member.FinalRank == null)
        {
            await RankAsync(group, nowMs, ct);
            var members = await store.GroupMembersAsync(group.Id, ct);
            member = members.First(m => m.Id == member.Id);
        }
        // Built from the stored places, not from a new ranking, so each player of the group sees
        // the same table whenever they ask.
        var standings = (await store.GroupMembersAsync(group.Id, ct))
            .Where(m => m.FinalRank != null)
            .Select(m => new Standing(m.UserId, RowId(m), m.Name, m.FinalScore ?? 0, m.FinalRank ?? 0))
            .OrderBy(s => s.Rank).ToList();
        // Counted from the end of the rally that was played, not from now, so a late request still
        // names the rally that followed it, even if that one has started.
        var following = schedule.StartingAtOrAfter(group.RallyEnd);
        await ReplyAsync(c, ep, Results(type, (ulong)following.Start, (byte)(member.FinalRank ?? 0), standings));
        return null;
    }

    /// <summary>Ranks a group of an ended rally, once across every instance; false when it was ranked already.</summary>
    public Task<bool> RankAsync(RallyGroup group, long nowMs, CancellationToken ct) =>
        store.RankGroupAsync(group.Id, nowMs, (g, members) =>
            Standings(g, members, g.RallyEnd * 1000).Select(s => new FinalPlace(s.MemberId, s.Score, s.Rank)).ToList(), ct);

    /// <summary>
    /// A group ranked at <paramref name="atMs"/> (the rally's end at most): by total, higher first;
    /// of equal totals the one who joined first, then the earlier row, so every instance ranks alike.
    /// </summary>
    private List<Standing> Standings(RallyGroup group, IReadOnlyList<RallyMember> members, long atMs)
    {
        // Rally times are in seconds and OpenedAt is in milliseconds, which is why the end is
        // multiplied and the difference divided by 1000.
        long duration = group.RallyEnd - group.RallyStart;
        // Competitors play from the moment their group opened, not from the rally's start. In a
        // group opened 600 seconds before the end they stop at 600, however late the ranking runs.
        long elapsed = (Math.Min(atMs, group.RallyEnd * 1000) - group.OpenedAt) / 1000;
        // A competitor's stored score stays 0 and its total is computed from its seed. Equal
        // totals still get different ranks: 50, 50 and 40 become 1, 2 and 3. Scores are cut to
        // 65535 after sorting, because the answer holds them in 16 bits, so the cut does not
        // affect the order.
        return members
            .Select(m => (m, score: m.Simulated ? SimulatedCompetitors.TotalAfter(m.CompetitorSeed, elapsed, duration) : m.Score))
            .OrderByDescending(x => x.score).ThenBy(x => x.m.JoinedAt).ThenBy(x => x.m.Id)
            .Select((x, i) => new Standing(x.m.UserId, RowId(x.m), x.m.Name, Math.Min(x.score, ushort.MaxValue), i + 1, x.m.Id))
            .ToList();
    }

    // A competitor's row needs an identifier of its own that no user id can equal; user ids are hex.
    private static string RowId(RallyMember m) => m.UserId ?? $"r{m.GroupId}-{m.Id}";

    /// <summary>
    /// UserId is null for a competitor, so a search by user cannot hit one. MemberId is what
    /// RankAsync stores places by; rows built for a results answer leave it at 0.
    /// </summary>
    private sealed record Standing(string? UserId, string Id, string Name, int Score, int Rank, long MemberId = 0);

    /// <summary>
    /// All times are in seconds; PlayerStart 0 means not onboarded and PreviousRank 0 means no
    /// earlier place.
    /// </summary>
    private readonly record struct RankedEventStatus(long PlayerStart, sbyte PreviousRank, long EventStart, long TimeLeft, long Duration);

    private static byte[] Status(IReadOnlyList<RankedEventStatus> events)
    {
        var b = new FlatBufferBuilder(128);
        // ToArray makes the lazy Select run here, so the events are written before the vector that
        // refers to them. Time left is floored at 0 because a negative value would wrap in the
        // unsigned field.
        var offsets = events.Select(e => GameData.RankedEvent.CreateRankedEvent(b, StarRally, (ulong)e.PlayerStart, e.PreviousRank,
            (ulong)e.EventStart, (uint)Math.Max(0, e.TimeLeft), (uint)e.Duration)).ToArray();
        var data = GameData.StatusInRankedEventsResponse.CreateDataVector(b, offsets);
        b.Finish(GameData.StatusInRankedEventsResponse.CreateStatusInRankedEventsResponse(b, data).Value);
        return b.SizedByteArray();
    }

    private static VectorOffset Players(FlatBufferBuilder b, IReadOnlyList<Standing> rows)
    {
        // ToArray runs the whole projection before the vector is begun, since FlatBuffers does not
        // allow objects to be nested while one is being built.
        var offsets = rows.Select(r =>
        {
            // Both strings must be in the buffer before the player's table is started.
            var id = b.CreateString(r.Id);
            var name = b.CreateString(r.Name);
            // The score fits 16 bits because Standings cut it, also for stored final scores; ranks
            // past 255 are sent as 255.
            return GameData.LeaderboardPlayer.CreateLeaderboardPlayer(b, id, name, (ushort)r.Score, (byte)Math.Min(r.Rank, byte.MaxValue));
        }).ToArray();
        return GameData.RankedEventLeaderboardGetResponse.CreatePlayersByRankVector(b, offsets);
    }

    private static byte[] Leaderboard(IReadOnlyList<Standing> rows)
    {
        var b = new FlatBufferBuilder(1024);
        var players = Players(b, rows);
        b.Finish(GameData.RankedEventLeaderboardGetResponse.CreateRankedEventLeaderboardGetResponse(b, players).Value);
        return b.SizedByteArray();
    }

    private static byte[] Results(byte type, ulong nextStart, byte rank, IReadOnlyList<Standing> rows)
    {
        var b = new FlatBufferBuilder(1024);
        // A default offset leaves the players field out of the answer, unlike the leaderboard,
        // which writes an empty vector.
        var players = rows.Count > 0 ? Players(b, rows) : default;
        b.Finish(GameData.RankedEventResultsCombinedResponse.CreateRankedEventResultsCombinedResponse(b, type, nextStart, rank, players).Value);
        return b.SizedByteArray();
    }

    /// <summary>
    /// Refusals use the defaults: no leaderboard id in the answer and a start of 0.
    /// </summary>
    private static async Task<string?> OnboardedAsync(Connection c, byte type, RankedEventError error, string? board = null, ulong startMs = 0)
    {
        var b = new FlatBufferBuilder(128);
        var id = board == null ? default : b.CreateString(board);
        b.Finish(GameData.RankedEventOnboardedResponse.CreateRankedEventOnboardedResponse(b, type, (byte)error, id, startMs).Value);
        await ReplyAsync(c, UserServiceEndpoints.RankedEventOnboard, b.SizedByteArray());
        return null;
    }

    private static async Task<string?> GenericAsync(Connection c, UserServiceEndpoints ep, RankedEventError error)
    {
        var b = new FlatBufferBuilder(16);
        b.Finish(GameData.GenericResponse.CreateGenericResponse(b, (byte)error).Value);
        await ReplyAsync(c, ep, b.SizedByteArray());
        return null;
    }

    /// <summary>
    /// The answer goes out under the same service and endpoint numbers as the request it belongs
    /// to.
    /// </summary>
    private static Task ReplyAsync(Connection c, UserServiceEndpoints ep, byte[] body) =>
        c.SendAsync(PacketCodec.Create(Services.User, (int)ep, body));
}
