/*
 * Checks that a database laid out with the single-version schema is migrated when the server
 * starts and still serves its player. The abstract class holds the test, and its two subclasses
 * pick the database engine through the Postgres property. The test builds the old tables with raw
 * SQL, starts the server on them twice while a client reads the player back, and then opens the
 * store directly to see which schema versions were recorded.
 */
namespace Trivo.Server.Tests;

using Trivo.Protocol;
using Trivo.Server.Storage;
using Trivo.Server.Tests.Support;
using static Trivo.Protocol.Networking;

/// <summary>Databases made before the areas kept their own schema versions keep their players.</summary>
public abstract class SchemaBehaviour
{
    /// <summary>
    /// Picks the engine for the test database and also the binary and auto-increment column types
    /// in the old schema.
    /// </summary>
    protected abstract bool Postgres { get; }

    // The schema as the server created it when the whole schema had one version number.
    private string[] SingleSchemaVersion1(bool pg) =>
    [
        "CREATE TABLE schema_migrations (version INTEGER PRIMARY KEY, applied_at BIGINT NOT NULL)",
        "CREATE TABLE users (id TEXT PRIMARY KEY, device_id TEXT NOT NULL UNIQUE, gamer_tag TEXT NOT NULL, " +
        "experiment_group INTEGER NOT NULL, session_epoch BIGINT NOT NULL, created_at BIGINT NOT NULL)",
        "CREATE TABLE profiles (user_id TEXT PRIMARY KEY REFERENCES users(id), version BIGINT NOT NULL, data " + (pg ? "BYTEA" : "BLOB") +
        " NOT NULL, updated_at BIGINT NOT NULL)",
        "CREATE TABLE server_events (user_id TEXT NOT NULL REFERENCES users(id), device_id TEXT NOT NULL, event_id BIGINT NOT NULL, " +
        "event_table INTEGER NOT NULL, kingdom INTEGER NOT NULL, phylum TEXT NOT NULL, class TEXT NOT NULL, ord TEXT NOT NULL, " +
        "family TEXT NOT NULL, genus TEXT NOT NULL, species TEXT NOT NULL, subspecies TEXT NOT NULL, client_timestamp BIGINT NOT NULL, " +
        "event_device_id TEXT NOT NULL, received_at BIGINT NOT NULL, PRIMARY KEY (user_id, device_id, event_id))",
        "CREATE TABLE cohort_changes (id " + (pg ? "BIGSERIAL PRIMARY KEY" : "INTEGER PRIMARY KEY AUTOINCREMENT") +
        ", user_id TEXT NOT NULL, cohort_id INTEGER NOT NULL, cohort_name TEXT NOT NULL, feature_ids TEXT NOT NULL, " +
        "created_at BIGINT NOT NULL, delivered_at BIGINT)",
        "CREATE INDEX cohort_changes_pending ON cohort_changes (delivered_at, id)",
        "INSERT INTO schema_migrations (version, applied_at) VALUES (1, 0)",
        "INSERT INTO users VALUES ('old-user', 'device-old', 'Player123456', 2, 4, 0)",
        "INSERT INTO server_events VALUES ('old-user', 'device-old', 1, 2, 1, 'p', 'c', 'o', 'f', 'g', 's', 'ss', 5, 'd', 0)",
        "INSERT INTO server_events VALUES ('old-user', 'device-old', 2, 2, 1, 'p', 'c', 'o', 'f', 'g', 's', 'ss', 6, 'd', 0)",
    ];

    [SkippableFact]
    public async Task A_database_of_the_single_schema_days_migrates_and_keeps_its_players()
    {
        await using var db = await TestDatabase.CreateAsync(Postgres);
        var profile = TestClient.Profile(6, 30, "Old");
        // The CREATE TABLE statements have no IF NOT EXISTS, so they rely on neither CreateAsync
        // nor OpenStore having made these tables. The store is closed again before the server
        // starts.
        await using (var store = db.OpenStore())
        {
            await using var c = await store.Database.OpenAsync(CancellationToken.None);
            foreach (var statement in SingleSchemaVersion1(Postgres)) await Sql.ExecAsync(c, null, statement, CancellationToken.None);
            // Runs after the list because profiles.user_id refers to the users row. The stored
            // version is 7 while the profile itself carries sync version 6, so the check for 7
            // below shows that the server answers from the column.
            await Sql.ExecAsync(c, null, "INSERT INTO profiles VALUES ('old-user', 7, @d, 0)", CancellationToken.None, ("d", profile));
        }
        // The first start migrates the old tables; the second runs on the migrated database and
        // must give the same player.
        for (int start = 0; start < 2; start++)
        {
            await using var server = await db.StartAsync();
            await using var c = await TestClient.ConnectAsync(server.Port);
            await c.JoinAsync();
            var (env, resp) = await c.UserGetAsync("device-old");
            Assert.Equal(("old-user", false, 7UL, "Player123456"), (env.UserId, resp.NewUser, resp.ServerDataVersion, resp.GamerTag));
            // A device from before secrets gets its secret at its first identification here, and only then.
            Assert.Equal(start == 0 ? 32 : 0, resp.DeviceSecretLength);
            Assert.Equal(profile, await c.DownloadAsync());
            // An empty batch adds nothing and so asks for the last stored event id, which is 2
            // from the two seeded rows.
            Assert.Equal(2UL, await c.SyncEventsAsync([]));
        }
        await using (var store = db.OpenStore())
        {
            // Writes to the migrated cohort table, which fails if the migration left it unusable.
            await store.AddCohortChangeAsync("old-user", 3, "autumn", [1], CancellationToken.None);
            await using var c = await store.Database.OpenAsync(CancellationToken.None);
            await using var cmd = Sql.Command(c, null, "SELECT area, version FROM schema_versions ORDER BY area, version");
            await using var r = await cmd.ExecuteReaderAsync();
            var applied = new List<string>();
            while (await r.ReadAsync()) applied.Add(r.GetString(0) + " " + r.GetInt64(1));
            // The first argument is the larger set: the three named rows must be among those
            // applied, and further versions may be there too, so a later migration does not break
            // this.
            Assert.Subset(applied.ToHashSet(), new HashSet<string> { "cohorts 1", "events 1", "users 1" });
        }
    }
}

/// <summary>
/// xUnit does not run tests on an abstract class, so this subclass is what runs the inherited test,
/// here with BLOB and AUTOINCREMENT columns.
/// </summary>
public sealed class SqliteSchemaTests : SchemaBehaviour
{
    protected override bool Postgres => false;
}

/// <summary>
/// Runs the inherited test with BYTEA and BIGSERIAL columns.
/// </summary>
public sealed class PostgresSchemaTests : SchemaBehaviour
{
    protected override bool Postgres => true;
}
