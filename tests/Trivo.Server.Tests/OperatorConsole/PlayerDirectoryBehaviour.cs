/*
 * Runs the player directory, the event counts and the operator's actions on players against a real
 * database, with the same tests for SQLite and PostgreSQL through two small subclasses.
 * GameProfile builds the uploaded bytes. Some tests send them with a game client to a running
 * server, others call PlayerDirectory directly on an opened store to control time, versions and
 * page size. Those start the server once beforehand, since that creates the tables. The last class
 * needs no database: it feeds damaged bytes to the summary reader and checks the end of a prefix
 * range.
 */
namespace Trivo.Server.Tests.OperatorConsole;

using Google.FlatBuffers;
using Trivo.Protocol;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging.Abstractions;
using Trivo.Server.OperatorConsole.Events;
using Trivo.Server.OperatorConsole.Players;
using Trivo.Server.Tests.Support;
using static Trivo.Protocol.Networking;

/// <summary>The player directory: summaries kept at upload, searched and paged by index, filled in for old profiles.</summary>
public abstract class PlayerDirectoryBehaviour
{
    /// <summary>
    /// Chooses the database each test creates; a subclass sets it and adds nothing else.
    /// </summary>
    protected abstract bool Postgres { get; }

    /// <summary>A profile as the game writes it, with every field the directory reads.</summary>
    public static byte[] GameProfile(ulong syncVersion, string name, ushort level, uint stars, ulong coins, string board = "")
    {
        // FlatBuffers does not allow a string to be created while a table is open, so all three
        // strings are made before StartPlayerProfile. Equal arguments give equal bytes, which lets
        // later checks rebuild a profile and compare it with the stored one.
        var b = new FlatBufferBuilder(512);
        var n = b.CreateString(name);
        var lb = b.CreateString(board);
        var tag = b.CreateString("Player123456");
        GameData.PlayerProfile.StartPlayerProfile(b);
        GameData.PlayerProfile.AddVersionCode(b, 1);
        GameData.PlayerProfile.AddPlayerName(b, n);
        GameData.PlayerProfile.AddCurrentLevel(b, level);
        GameData.PlayerProfile.AddLives(b, 5);
        GameData.PlayerProfile.AddStars(b, stars);
        GameData.PlayerProfile.AddCoins(b, coins);
        GameData.PlayerProfile.AddStarRallyCurrentLeaderboardID(b, lb);
        GameData.PlayerProfile.AddGamerTag(b, tag);
        GameData.PlayerProfile.AddSyncVersion(b, syncVersion);
        b.Finish(GameData.PlayerProfile.EndPlayerProfile(b).Value);
        return b.SizedByteArray();
    }

    [SkippableFact]
    public async Task Each_accepted_upload_updates_the_summary_and_the_player_is_found_by_id_device_and_name()
    {
        await using var db = await TestDatabase.CreateAsync(Postgres);
        await using var server = await db.StartAsync();
        var directory = server.Services.GetRequiredService<PlayerDirectory>();
        await using var c = await TestClient.IdentifiedAsync(server.Port, "device-ana");

        // Each upload carries the version the server currently holds: 0 for the first, 1 for the
        // second. The third sends 0 again and is refused as stale.
        Assert.Equal(ErrorCode.None, (ErrorCode)(await c.UploadAsync(GameProfile(0, "Anabel", 12, 31, 940, "sr1-4"))).ErrorCode);
        Assert.Equal(ErrorCode.None, (ErrorCode)(await c.UploadAsync(GameProfile(1, "Anabel", 13, 34, 1200, "sr1-4"))).ErrorCode);
        // A refused upload (a stale version) changes nothing.
        Assert.Equal(ErrorCode.APISyncVersionInvalid, (ErrorCode)(await c.UploadAsync(GameProfile(0, "Other", 99, 999, 9, ""))).ErrorCode);
        await using var other = await TestClient.IdentifiedAsync(server.Port, "device-bo");
        await other.UploadAsync(GameProfile(0, "Bo", 3, 4, 50));

        // The values of the second upload. Bo's profile is there so that a search which ignored
        // its filter would return two rows and fail.
        var expected = (c.UserId, "Anabel", 13, 34L, 1200L);
        // Names match in any letter case, and blanks around a prefix are dropped: "  AnAb " finds
        // "Anabel".
        foreach (var (kind, query) in new[]
        {
            (PlayerSearch.UserId, c.UserId), (PlayerSearch.Device, "device-ana"), (PlayerSearch.NameExact, "ANABEL"),
            (PlayerSearch.NamePrefix, "ana"), (PlayerSearch.NamePrefix, "  AnAb "),
        })
        {
            var row = Assert.Single((await directory.SearchAsync(kind, query, null, 20, default)).Rows);
            Assert.Equal(expected, (row.UserId, row.Name!, row.Level, row.Stars, row.Coins));
        }
        // An exact search does not accept a mere beginning, a prefix longer than the name finds
        // nothing, and text with a quote is compared as plain data. An empty prefix finds nobody,
        // not everybody.
        foreach (var (kind, query) in new[] { (PlayerSearch.NameExact, "anab"), (PlayerSearch.NamePrefix, "anabelle"), (PlayerSearch.Device, "device-x"),
                     (PlayerSearch.UserId, "' OR 1=1 --"), (PlayerSearch.NamePrefix, "") })
        {
            Assert.Empty((await directory.SearchAsync(kind, query, null, 20, default)).Rows);
        }

        var page = await server.Services.GetRequiredService<PlayerPages>().ReadAsync(c.UserId, default);
        Assert.NotNull(page);
        Assert.Equal("sr1-4", page.RallyBoard);
        var device = Assert.Single(page.Devices);
        // The client is still connected to this server, hence the last true; the device must be
        // listed as the player's own with its secret held.
        Assert.Equal(("device-ana", true, SecretState.Held, true), (device.DeviceId, device.Own, device.Secret, device.ConnectedHere));
        Assert.NotNull(device.LastSeen);
        // The profile is stored as the game sent it.
        await using var store = db.OpenStore();
        Assert.Equal(GameProfile(1, "Anabel", 13, 34, 1200, "sr1-4"), (await store.GetProfileAsync(c.UserId, default)).Data);
    }

    [SkippableFact]
    public async Task Pages_follow_one_another_without_gaps_or_repeats_in_every_order()
    {
        await using var db = await TestDatabase.CreateAsync(Postgres);
        await using (await db.StartAsync()) { } // the tables
        await using var store = db.OpenStore();
        // A clock moved by hand fixes the last-seen times. It starts a minute before midnight, so
        // the uploads from the sixth on fall on the next day and the order has to hold across the
        // change of date.
        var clock = new RankedEvents.FakeClock(new DateTimeOffset(2027, 1, 2, 23, 59, 0, TimeSpan.Zero));
        var directory = new PlayerDirectory(store.Database, clock, NullLogger<PlayerDirectory>.Instance);
        var names = new List<(string User, string Name)>();
        for (int i = 0; i < 37; i++)
        {
            // Same names in other cases, names that only share a prefix, and one past the prefix's range.
            string name = (i % 4) switch { 0 => "Kim", 1 => "KIM" + i, 2 => "kimberly", _ => "Kin" + i };
            // Ids are padded to three digits, so their text order is the order of creation. Every
            // fifth upload comes from "shared-tablet", which gives that device eight players.
            var user = await store.GetOrCreateUserAsync($"dev-{i}", $"u{i:D3}", "t", 0, default);
            await directory.RecordUploadAsync(user.Id, i % 5 == 0 ? "shared-tablet" : $"dev-{i}", 1, GameProfile(1, name, (ushort)i, 0, 0), default);
            names.Add((user.Id, name));
            // After each i divisible by 3 the clock stands still, so players 0 and 1 share a time,
            // as do 3 and 4; the pages then need the user id to break the tie.
            clock.Advance(TimeSpan.FromSeconds(i % 3 == 0 ? 0 : 20)); // equal last-seen times too
        }

        // Follows the page keys until there is none and returns the ids in the order met. With 4
        // rows a page the 37 players need ten pages, so a row lost or repeated at a page boundary
        // shows in the comparison.
        async Task<List<string>> AllPages(PlayerSearch kind, string query)
        {
            var seen = new List<string>();
            string? next = null;
            do
            {
                var page = await directory.SearchAsync(kind, query, next, 4, default);
                Assert.True(page.Rows.Count <= 4);
                seen.AddRange(page.Rows.Select(r => r.UserId));
                next = page.Next;
            } while (next != null);
            return seen;
        }

        var kims = names.Where(n => n.Name.StartsWith("kim", StringComparison.OrdinalIgnoreCase)).ToList();
        // Rows are ordered by lower-case name, then by user id, both compared ordinally. Ten
        // players are called exactly "Kim", more than two pages hold, so a key made of the name
        // alone would skip or repeat some of them. The "Kin" names must stay out.
        Assert.Equal(kims.OrderBy(n => n.Name.ToLowerInvariant(), StringComparer.Ordinal).ThenBy(n => n.User, StringComparer.Ordinal).Select(n => n.User),
            await AllPages(PlayerSearch.NamePrefix, "kIm"));
        Assert.Equal(names.Where(n => n.Name == "Kim").Select(n => n.User), await AllPages(PlayerSearch.NameExact, "kim"));
        var recent = await AllPages(PlayerSearch.Recent, "");
        // Looks for repeats on its own, so that a failure here is told apart from a wrong order
        // below.
        Assert.Equal(37, recent.Distinct().Count());
        Assert.Equal(names.Select(n => n.User).Reverse(), recent); // later uploads first; ties by user id, also descending
        Assert.Equal(Enumerable.Range(0, 37).Where(i => i % 5 == 0).Select(i => $"u{i:D3}"), await AllPages(PlayerSearch.Device, "shared-tablet"));
        // A page key that was tampered with starts from the beginning rather than failing.
        Assert.Equal(4, (await directory.SearchAsync(PlayerSearch.NamePrefix, "kim", "%%%.x", 4, default)).Rows.Count);
    }

    [SkippableFact]
    public async Task Stored_profiles_from_before_the_directory_are_summarised_in_pages_and_a_newer_upload_is_kept()
    {
        await using var db = await TestDatabase.CreateAsync(Postgres);
        // Starting and stopping the server leaves the tables in place.
        await using (await db.StartAsync()) { }
        await using var store = db.OpenStore();
        var directory = new PlayerDirectory(store.Database, TimeProvider.System, NullLogger<PlayerDirectory>.Instance);
        for (int i = 0; i < 7; i++)
        {
            var user = await store.GetOrCreateUserAsync($"old-{i}", $"old{i}", "t", 0, default);
            // Saving through the store goes past the directory, so these profiles have no summary
            // yet. Number 3 is three bytes that are no profile.
            await store.SaveProfileAsync(user.Id, 0, i == 3 ? [1, 2, 3] : GameProfile(0, "Old" + i, (ushort)(10 + i), 1, 2), default);
        }
        // Records a version 2 summary for old5 while the stored profile is still version 0, so a
        // backfill that overwrote it would bring back the name "Old5".
        await directory.RecordUploadAsync("old5", "old-5", 2, GameProfile(2, "Newer", 50, 1, 2), default);

        Assert.Equal(5, await directory.BackfillAsync(pageSize: 2, default)); // one damaged profile, one already summarised
        // A second run finds nothing left to do; the damaged profile is not counted on this run
        // either.
        Assert.Equal(0, await directory.BackfillAsync(pageSize: 2, default));
        var rows = (await directory.SearchAsync(PlayerSearch.Recent, "", null, 50, default)).Rows;
        // Five summaries from the backfill and the one recorded for old5; the damaged profile has
        // no row.
        Assert.Equal(6, rows.Count);
        Assert.Equal(("Newer", 50), rows.Where(r => r.UserId == "old5").Select(r => (r.Name!, r.Level)).Single());
        // The last of the seven profiles, with level 10 + 6 = 16, shows that the backfill went on
        // past its first pages of two.
        Assert.Equal(("Old6", 16), rows.Where(r => r.UserId == "old6").Select(r => (r.Name!, r.Level)).Single());
        // An older upload finishing after the newer one leaves the newer summary.
        await directory.RecordUploadAsync("old5", "old-5", 1, GameProfile(1, "Older", 49, 1, 2), default);
        Assert.Equal("Newer", (await directory.SearchAsync(PlayerSearch.UserId, "old5", null, 1, default)).Rows[0].Name);
    }

    [SkippableFact]
    public async Task Events_are_counted_by_kind_and_day_once_each_however_often_they_are_sent()
    {
        await using var db = await TestDatabase.CreateAsync(Postgres);
        await using var server = await db.StartAsync();
        await using var c = await TestClient.IdentifiedAsync(server.Port, "device-events");
        // Events are told apart by player and id. The resend adds only 4 and 5, and the second
        // player's 1 and 2 count as new, so the total is 5 + 2 = 7; counting every event sent
        // would give 10.
        Assert.Equal(3UL, await c.SyncEventsAsync([1, 2, 3]));
        Assert.Equal(5UL, await c.SyncEventsAsync([1, 2, 3, 4, 5])); // a resend after a lost answer
        await using var d = await TestClient.IdentifiedAsync(server.Port, "device-events-2");
        Assert.Equal(2UL, await d.SyncEventsAsync([1, 2]));

        var today = DateOnly.FromDateTime(DateTime.UtcNow);
        // The range has a day on either side, so events stored just before midnight UTC are still
        // found when the date was read just after it.
        var counts = await server.Services.GetRequiredService<EventCounts>().ByDayAsync(today.AddDays(-1), today.AddDays(1), default);
        var day = Assert.Single(counts);
        Assert.Equal(("Level start", 7L), (day.Kind, day.Count));
        var recent = (await server.Services.GetRequiredService<PlayerPages>().ReadAsync(c.UserId, default))!.RecentEvents;
        // The player's page lists events newest first, and each resent one once.
        Assert.Equal([5L, 4, 3, 2, 1], recent.Select(e => e.EventId));
        Assert.All(recent, e => Assert.Equal("Level start", e.Kind));
    }

    [SkippableFact]
    public async Task Actions_reach_the_game_on_any_instance_and_are_audited_and_a_revoked_device_plays_on_as_a_new_player()
    {
        await using var db = await TestDatabase.CreateAsync(Postgres);
        await using var first = await db.StartAsync();
        // With PostgreSQL a second instance takes the operator's actions; the game stays on the first.
        await using var second = Postgres ? await db.StartAsync() : null;
        // With two instances the actions are taken from the one the game is not connected to, so
        // they have to reach the first through the shared database. With SQLite both roles fall to
        // the same server.
        var console = (second ?? first).Services;
        var actions = console.GetRequiredService<PlayerActions>();
        await using var ana = await TestClient.IdentifiedAsync(first.Port, "device-ana");
        await ana.UploadAsync(GameProfile(0, "Anabel", 12, 31, 940));
        string user = ana.UserId;

        Assert.False((await actions.SignOutDeviceAsync("alice", user, "device-bo", default)).Done); // not this player's device
        Assert.False((await actions.PlaceInCohortAsync("alice", user, 7, "Spring", [1, 2, 3], default)).Done); // three of five ids
        Assert.False((await actions.PlaceInCohortAsync("alice", "nobody", 7, "Spring", [], default)).Done);

        // Five ids are needed, but they may repeat and may be zero.
        Assert.True((await actions.PlaceInCohortAsync("alice", user, 7, "Spring", [1, 7, 7, 0, 0], default)).Done);
        // The connected game must be told of the change without asking; the message carries the
        // new cohort's name.
        var m = await ana.NextAsync(Services.User, (int)UserServiceEndpoints.ForceCohortChange);
        Assert.Equal("Spring", Packets.ForceCohortChange.GetRootAsForceCohortChange(new ByteBuffer(m.Body)).NewCohortName);

        Assert.True((await actions.SignOutDeviceAsync("alice", user, "device-ana", default)).Done);
        // Closed completes when the connection ends; the wait is bounded so that a sign-out that
        // never arrives fails the test.
        await ana.Closed.WaitAsync(TestClient.Wait);
        await using var back = await TestClient.IdentifiedAsync(first.Port, "device-ana");
        // Signing out ends the connection but leaves the device tied to its player, unlike the
        // revocation further down.
        Assert.Equal(user, back.UserId);
        // A sign-out is carried out once: the device that came back stays connected.
        await Task.Delay(DeviceSignOuts.Poll * 2);
        Assert.False(back.Closed.IsCompleted);

        Assert.True((await actions.RevokeDeviceAsync("alice", user, "device-ana", default)).Done);
        await back.Closed.WaitAsync(TestClient.Wait);
        // The device is already revoked, so a second call reports that nothing was done.
        Assert.False((await actions.RevokeDeviceAsync("alice", user, "device-ana", default)).Done);
        // Connects and joins step by step, so that the refusal can be read from the answer: an
        // error code and no player id.
        await using (var refused = await TestClient.ConnectAsync(first.Port))
        {
            await refused.JoinAsync();
            var answer = (await refused.UserGetAsync("device-ana")).Response;
            Assert.Equal((ErrorCode.AuthPlayerIDInvalid, ""), ((ErrorCode)answer.ErrorCode, answer.ID ?? ""));
        }
        // Refused, the game takes a fresh device id and is a new player; the old one keeps their progress.
        await using var fresh = await TestClient.IdentifiedAsync(first.Port, "device-ana-2");
        Assert.NotEqual(user, fresh.UserId);
        await using var store = db.OpenStore();
        // The old player's profile is compared byte for byte, so neither the revocation nor the
        // new player has touched it.
        Assert.Equal(GameProfile(0, "Anabel", 12, 31, 940), (await store.GetProfileAsync(user, default)).Data);

        var (entries, _) = await console.GetRequiredService<Trivo.Server.OperatorConsole.OperatorAudit>().PageAsync(null, 10, default);
        // Three entries, newest first: the four calls that were not carried out left none.
        Assert.Equal(["revoke device", "sign device out", "place in cohort"], entries.Select(e => e.Action));
        Assert.Equal(("secret held", "revoked"), (entries[0].Before, entries[0].After));
        Assert.Equal("Spring (7; files 1,7,7,0,0)", entries[2].After);
        Assert.All(entries, e => Assert.Equal("alice", e.Operator));
    }
}

/// <summary>
/// The inherited tests run once for each concrete subclass, here on SQLite.
/// </summary>
public sealed class SqlitePlayerDirectoryTests : PlayerDirectoryBehaviour
{
    protected override bool Postgres => false;
}

/// <summary>
/// Runs the same tests on PostgreSQL, where the actions test also starts its second server.
/// </summary>
public sealed class PostgresPlayerDirectoryTests : PlayerDirectoryBehaviour
{
    protected override bool Postgres => true;
}

/// <summary>The summary is read from any bytes a client may upload without a crash or a read past the end.</summary>
public sealed class PlayerSummaryReadingTests
{
    [Fact]
    public void Every_cut_and_every_flipped_byte_of_a_real_profile_reads_safely()
    {
        // The name has a letter that takes two bytes in UTF-8, so some cuts and changes can land
        // inside a character.
        var profile = PlayerDirectoryBehaviour.GameProfile(4, "Zoë", 321, 654, 98765, "sr1767225600-12");
        Assert.Equal(new ProfileSummary("Zoë", 321, 654, 98765, "sr1767225600-12"), ProfileSummary.TryRead(profile));
        // Tries each length from 0 to one byte short of the whole. The results are ignored: a cut
        // profile may still give a summary, but reading it must not throw.
        for (int n = 0; n < profile.Length; n++) _ = ProfileSummary.TryRead(profile.AsSpan(0, n));
        // The seed is fixed, so a failing copy comes up again on the next run.
        var random = new Random(5);
        for (int i = 0; i < 20_000; i++)
        {
            var copy = (byte[])profile.Clone();
            // Up to three bytes change per copy, fewer when a position is drawn twice or the new
            // value equals the old.
            for (int k = 0; k < 3; k++) copy[random.Next(copy.Length)] = (byte)random.Next(256);
            // Null is a fair answer for damaged bytes, but a summary that is returned must keep
            // both texts within MaxText.
            if (ProfileSummary.TryRead(copy) is { } s) Assert.True(s.Name.Length <= ProfileSummary.MaxText && s.RallyBoard.Length <= ProfileSummary.MaxText);
        }
        Assert.Null(ProfileSummary.TryRead([]));
        // A FlatBuffers buffer begins with a four-byte offset to its root table; here it points
        // far beyond the eight bytes given, so the reader must reject it before following it.
        Assert.Null(ProfileSummary.TryRead([0xFF, 0xFF, 0xFF, 0x7F, 0, 0, 0, 0]));
    }

    /// <summary>
    /// The end is the first key after all those with the prefix, so a search can take keys from the
    /// prefix up to but not including it. 61 ends at 62. In 61 FF the last byte cannot be raised,
    /// so it is dropped and the one before goes up, giving 62 again. For FF FF there is no such
    /// key, and null leaves the range open.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0x61 }, new byte[] { 0x62 })]
    [InlineData(new byte[] { 0x61, 0xFF }, new byte[] { 0x62 })]
    [InlineData(new byte[] { 0xFF, 0xFF }, null)]
    public void A_prefix_range_ends_at_the_next_key_that_does_not_start_with_it(byte[] prefix, byte[]? end) =>
        Assert.Equal(end, PlayerDirectory.Successor(prefix));
}
