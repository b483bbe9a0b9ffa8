namespace Trivo.Server.OperatorConsole.Players;

using System.Data.Common;
using Trivo.Server.OperatorConsole.Events;
using Trivo.Server.OperatorConsole.Rally;
using Trivo.Server.Router;
using Trivo.Server.Storage;
using static Trivo.Server.Storage.Sql;

public enum SecretState
{
    /// <summary>The device proves itself with the secret it was issued.</summary>
    Held,
    /// <summary>Known from before secrets: it gets one at its next identification.</summary>
    NotYetIssued,
    /// <summary>An operator revoked it: the device is refused and starts as a new player.</summary>
    Revoked,
    /// <summary>The device identifies as another user (an account it loaded); its secret is that user's.</summary>
    ElsewhereHeld,
}

/// <summary>One device of a player: its own device (the one the user was made for) or one that uploaded for them.</summary>
public sealed record PlayerDevice(string DeviceId, bool Own, SecretState Secret, long? FirstSeen, long? LastSeen, bool ConnectedHere);

public sealed record CohortEntry(ushort CohortId, string Name, ushort[] FeatureIds, long QueuedAt, long? DeliveredAt);

public sealed record PlayerEvent(string DeviceId, long EventId, string Kind, string Fields, long ClientTimestamp, long ReceivedAt);

/// <summary>Everything a player's page shows, read in a handful of indexed queries.</summary>
public sealed record PlayerDetails(
    string UserId, string GamerTag, int ExperimentGroup, long CreatedAt, PlayerRow? Summary, string RallyBoard,
    IReadOnlyList<PlayerDevice> Devices, IReadOnlyList<CohortEntry> Cohorts, RallyStandingOf? Rally, IReadOnlyList<PlayerEvent> RecentEvents)
{
    /// <summary>The last cohort change delivered to the game, or null when it still plays its drawn group.</summary>
    public CohortEntry? CurrentCohort => Cohorts.FirstOrDefault(c => c.DeliveredAt != null);

    public CohortEntry? PendingCohort => Cohorts.FirstOrDefault(c => c.DeliveredAt == null);
}

/// <summary>Where a player stands in the running rally: their group, their row and the group's standings.</summary>
public sealed record RallyStandingOf(RallyGroupLine Group, RallyStanding Own, IReadOnlyList<RallyStanding> Standings);

/// <summary>Reads a player's page.</summary>
public sealed class PlayerPages(Database db, ConnectionRegistry registry, RallyBoard rally)
{
    public const int RecentEventCount = 20;

    /// <summary>The page of one user, or null when there is no such user.</summary>
    public async Task<PlayerDetails?> ReadAsync(string userId, CancellationToken ct)
    {
        await using var c = await db.OpenAsync(ct);
        string ownDevice, tag;
        int group;
        long created;
        byte[]? hash;
        await using (var cmd = Command(c, null,
            "SELECT device_id, gamer_tag, experiment_group, created_at, device_secret_hash FROM users WHERE id = @u", ("u", userId)))
        await using (var r = await cmd.ExecuteReaderAsync(ct))
        {
            if (!await r.ReadAsync(ct)) return null;
            (ownDevice, tag, group, created) = (r.GetString(0), r.GetString(1), r.GetInt32(2), r.GetInt64(3));
            hash = r.IsDBNull(4) ? null : (byte[])r.GetValue(4);
        }

        PlayerRow? summary = null;
        string board = "";
        await using (var cmd = Command(c, null,
            "SELECT name, level, stars, coins, last_seen, rally_board FROM player_summaries WHERE user_id = @u", ("u", userId)))
        await using (var r = await cmd.ExecuteReaderAsync(ct))
        {
            if (await r.ReadAsync(ct))
            {
                summary = new PlayerRow(userId, ownDevice, r.GetString(0), r.GetInt32(1), r.GetInt64(2), r.GetInt64(3), r.GetInt64(4));
                board = r.GetString(5);
            }
        }

        var connected = registry.All.Where(x => x.UserId == userId).Select(x => x.DeviceId).ToHashSet(StringComparer.Ordinal);
        var devices = new List<PlayerDevice>();
        await using (var cmd = Command(c, null,
            "SELECT d.device_id, d.first_seen, d.last_seen, o.id, o.device_secret_hash FROM player_devices d " +
            "LEFT JOIN users o ON o.device_id = d.device_id WHERE d.user_id = @u ORDER BY d.last_seen DESC LIMIT 50", ("u", userId)))
        await using (var r = await cmd.ExecuteReaderAsync(ct))
        {
            while (await r.ReadAsync(ct))
            {
                string device = r.GetString(0);
                bool own = device == ownDevice;
                var state = own ? StateOf(hash) : r.IsDBNull(3) ? SecretState.NotYetIssued : SecretState.ElsewhereHeld;
                devices.Add(new PlayerDevice(device, own, state, r.GetInt64(1), r.GetInt64(2), connected.Contains(device)));
            }
        }
        if (!devices.Any(d => d.Own))
        {
            // Its own device, even before its first upload.
            devices.Insert(0, new PlayerDevice(ownDevice, true, StateOf(hash), null, null, connected.Contains(ownDevice)));
        }

        var cohorts = new List<CohortEntry>();
        await using (var cmd = Command(c, null,
            "SELECT cohort_id, cohort_name, feature_ids, created_at, delivered_at FROM cohort_changes WHERE user_id = @u ORDER BY id DESC LIMIT 10",
            ("u", userId)))
        await using (var r = await cmd.ExecuteReaderAsync(ct))
        {
            while (await r.ReadAsync(ct))
            {
                var ids = r.GetString(2).Split(',', StringSplitOptions.RemoveEmptyEntries).Select(ushort.Parse).ToArray();
                cohorts.Add(new CohortEntry((ushort)r.GetInt32(0), r.GetString(1), ids, r.GetInt64(3), r.IsDBNull(4) ? null : r.GetInt64(4)));
            }
        }

        var events = await RecentEventsAsync(c, userId, RecentEventCount, ct);
        var standing = await rally.StandingOfAsync(userId, ct);
        return new PlayerDetails(userId, tag, group, created, summary, board, devices, cohorts, standing, events);
    }

    private static SecretState StateOf(byte[]? hash) =>
        hash == null ? SecretState.NotYetIssued : DeviceRevocation.IsRevoked(hash) ? SecretState.Revoked : SecretState.Held;

    private static async Task<IReadOnlyList<PlayerEvent>> RecentEventsAsync(DbConnection c, string userId, int count, CancellationToken ct)
    {
        var list = new List<PlayerEvent>();
        await using var cmd = Command(c, null,
            "SELECT device_id, event_id, event_table, kingdom, phylum, class, ord, family, genus, species, subspecies, client_timestamp, received_at " +
            "FROM server_events WHERE user_id = @u ORDER BY received_at DESC, event_id DESC LIMIT @n", ("u", userId), ("n", count));
        await using var r = await cmd.ExecuteReaderAsync(ct);
        while (await r.ReadAsync(ct))
        {
            var fields = Enumerable.Range(4, 7).Select(i => r.GetString(i)).ToArray();
            // Trailing empty fields say nothing; the ones in between keep their places.
            int used = fields.Length;
            while (used > 0 && fields[used - 1].Length == 0) used--;
            list.Add(new PlayerEvent(r.GetString(0), r.GetInt64(1), EventKinds.Name((byte)r.GetInt32(2), (ushort)r.GetInt32(3)),
                string.Join(" | ", fields.Take(used)), r.GetInt64(11), r.GetInt64(12)));
        }
        return list;
    }
}
