namespace Trivo.Server.OperatorConsole.Players;

using System.Globalization;
using Trivo.Server.Storage;
using Trivo.Server.Users;
using static Trivo.Server.Storage.Sql;

/// <summary>What an action did, in a sentence for the page.</summary>
public sealed record ActionOutcome(bool Done, string Message);

/// <summary>
/// What an operator can do to a player: sign a device out, revoke a device, place the player in a
/// cohort. Each is written to the audit log with the value before and after. None touches the
/// player's profile.
/// </summary>
public sealed class PlayerActions(Database db, ICohortStore cohorts, DeviceSignOuts signOuts, PlayerPages pages, OperatorAudit audit)
{
    public const int MaxCohortName = 64;

    /// <summary>The number of configuration ids a cohort names, one per kind of file served.</summary>
    public const int FeatureKinds = 5;

    /// <summary>Closes the device's connections on every instance; the game reconnects and proves itself again.</summary>
    public async Task<ActionOutcome> SignOutDeviceAsync(string operatorName, string userId, string deviceId, CancellationToken ct)
    {
        if (await DeviceOfAsync(userId, deviceId, ct) is not { } device) return new ActionOutcome(false, "That device is not one of this player's.");
        int here = await signOuts.SignOutAsync(userId, deviceId, ct);
        await audit.RecordAsync(operatorName, "sign device out", Subject(userId, deviceId),
            device.ConnectedHere ? "connected" : "not connected here", "signed out");
        return new ActionOutcome(true, here > 0
            ? $"Device {deviceId} signed out: its connection was closed."
            : $"Device {deviceId} signed out: a connection on another instance closes within seconds.");
    }

    /// <summary>
    /// Drops the device's secret, so its next identification is refused and the game starts as a
    /// new player (keeping its progress on the device), then signs it out. Only the player's own
    /// device carries a secret of this player.
    /// </summary>
    public async Task<ActionOutcome> RevokeDeviceAsync(string operatorName, string userId, string deviceId, CancellationToken ct)
    {
        if (await DeviceOfAsync(userId, deviceId, ct) is not { } device) return new ActionOutcome(false, "That device is not one of this player's.");
        if (!device.Own) return new ActionOutcome(false, "This device identifies as another player; revoke it from that player's page.");
        if (device.Secret == SecretState.Revoked) return new ActionOutcome(false, $"Device {deviceId} is revoked already.");
        int changed;
        using (await db.WriteLockAsync(ct))
        {
            await using var c = await db.OpenAsync(ct);
            changed = await ExecAsync(c, null, "UPDATE users SET device_secret_hash = @revoked WHERE id = @u AND device_id = @d", ct,
                ("revoked", DeviceRevocation.Value), ("u", userId), ("d", deviceId));
        }
        if (changed != 1) return new ActionOutcome(false, $"Device {deviceId} is no longer this player's.");
        await signOuts.SignOutAsync(userId, deviceId, ct);
        await audit.RecordAsync(operatorName, "revoke device", Subject(userId, deviceId), SecretText(device.Secret), "revoked");
        return new ActionOutcome(true, $"Device {deviceId} revoked: it now starts as a new player.");
    }

    /// <summary>
    /// Queues a cohort change as the <c>force-cohort-change</c> command does: the game receives it on
    /// its connection within seconds, or at its next identification. <paramref name="featureIds"/>
    /// are in the order of the kinds (levels, interstitial ads, rewarded ads, endless sale, skill
    /// categories), or empty to keep the files the game has.
    /// </summary>
    public async Task<ActionOutcome> PlaceInCohortAsync(string operatorName, string userId, int cohortId, string name, IReadOnlyList<int> featureIds,
        CancellationToken ct)
    {
        name = name.Trim();
        if (name.Length == 0 || name.Length > MaxCohortName) return new ActionOutcome(false, $"A cohort needs a name of 1 to {MaxCohortName} characters.");
        if (cohortId is < 0 or > ushort.MaxValue) return new ActionOutcome(false, "A cohort id is a number from 0 to 65535.");
        if (featureIds.Count is not (0 or FeatureKinds) || featureIds.Any(f => f is < 0 or > ushort.MaxValue))
            return new ActionOutcome(false, $"Give all {FeatureKinds} configuration ids (each 0 to 65535), or none.");
        var details = await pages.ReadAsync(userId, ct);
        if (details == null) return new ActionOutcome(false, "There is no such player.");
        // The message carries the ids last kind first, as the command sends them.
        var ids = featureIds.Select(f => (ushort)f).Reverse().ToArray();
        await cohorts.AddCohortChangeAsync(userId, (ushort)cohortId, name, ids, ct);
        string before = details.CurrentCohort is { } current ? Describe(current.Name, current.CohortId, current.FeatureIds) : $"experiment group {details.ExperimentGroup}";
        await audit.RecordAsync(operatorName, "place in cohort", "player " + userId, before, Describe(name, (ushort)cohortId, ids));
        return new ActionOutcome(true, $"Cohort change to {name} queued: the game receives it on its connection.");
    }

    /// <summary>A cohort as the audit log and the page write it; the ids in the order of the kinds.</summary>
    public static string Describe(string name, ushort id, ushort[] wireIds) =>
        wireIds.Length == 0 ? $"{name} ({id})" : $"{name} ({id}; files {string.Join(",", wireIds.Reverse().Select(i => i.ToString(CultureInfo.InvariantCulture)))})";

    private async Task<PlayerDevice?> DeviceOfAsync(string userId, string deviceId, CancellationToken ct) =>
        (await pages.ReadAsync(userId, ct))?.Devices.FirstOrDefault(d => d.DeviceId == deviceId);

    private static string Subject(string userId, string deviceId) => $"device {deviceId} of player {userId}";

    private static string SecretText(SecretState s) => s switch
    {
        SecretState.Held => "secret held",
        SecretState.NotYetIssued => "no secret yet",
        SecretState.Revoked => "revoked",
        _ => "another player's",
    };
}
