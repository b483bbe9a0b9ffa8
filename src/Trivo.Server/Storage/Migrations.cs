namespace Trivo.Server.Storage;


/// <summary>One step of an area's tables; applied once, in version order, at start.</summary>
public sealed record Migration(int Version, params string[] Statements);

/// <summary>An area's tables, as the steps that make them. Areas are migrated in the order they were added.</summary>
public sealed record AreaSchema(string Area, IReadOnlyList<Migration> Migrations);

/// <summary>
/// Brings the database up to every area's newest step, in one transaction. Each area numbers its
/// own steps, so areas added side by side never compete for a number.
/// </summary>
public sealed class Migrator(Database db, IEnumerable<AreaSchema> areas)
{
    // Before areas numbered their own steps the whole schema had one number; its version 1 made
    // what are now the first steps of these areas. Its table stays, so a server of that time
    // started on this database still finds its schema in place.
    private const string SingleSchemaTable = "schema_migrations";
    private static readonly string[] SingleSchemaVersion1 = ["users", "events", "cohorts"];

    public async Task MigrateAsync(CancellationToken ct)
    {
        using var _ = await db.WriteLockAsync(ct);
        await using var c = await db.OpenAsync(ct);
        await using var tx = await c.BeginTransactionAsync(ct);
        await db.LockForMigrationAsync(c, tx, ct);
        await Sql.ExecAsync(c, tx,
            "CREATE TABLE IF NOT EXISTS schema_versions (area TEXT NOT NULL, version INTEGER NOT NULL, applied_at BIGINT NOT NULL, " +
            "PRIMARY KEY (area, version))", ct);
        if (await Sql.ScalarAsync(c, tx, db.Dialect.TableExists, ct, ("name", SingleSchemaTable)) > 0)
        {
            if (await Sql.ScalarAsync(c, tx, $"SELECT COALESCE(MAX(version), 0) FROM {SingleSchemaTable}", ct) >= 1)
            {
                foreach (var area in SingleSchemaVersion1)
                {
                    await Sql.ExecAsync(c, tx, "INSERT INTO schema_versions (area, version, applied_at) VALUES (@a, 1, @t) ON CONFLICT DO NOTHING",
                        ct, ("a", area), ("t", Sql.Now()));
                }
            }
        }
        foreach (var schema in areas)
        {
            long current = await Sql.ScalarAsync(c, tx, "SELECT COALESCE(MAX(version), 0) FROM schema_versions WHERE area = @a", ct, ("a", schema.Area));
            foreach (var m in schema.Migrations.Where(m => m.Version > current).OrderBy(m => m.Version))
            {
                foreach (var statement in m.Statements) await Sql.ExecAsync(c, tx, db.Dialect.Expand(statement), ct);
                await Sql.ExecAsync(c, tx, "INSERT INTO schema_versions (area, version, applied_at) VALUES (@a, @v, @t)", ct,
                    ("a", schema.Area), ("v", m.Version), ("t", Sql.Now()));
            }
        }
        await tx.CommitAsync(ct);
    }
}
