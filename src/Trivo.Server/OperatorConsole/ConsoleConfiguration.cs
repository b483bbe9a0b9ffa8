namespace Trivo.Server.OperatorConsole;

using System.Collections.Concurrent;
using System.Security.Cryptography;
using Trivo.Server.RemoteFiles;
using Trivo.Server.Storage;

/// <summary>
/// A cohort as operators have placed players in it: its name and the file id of each kind as its
/// latest change set them, how many changes placed a player in it, and how many of those are not yet delivered.
/// </summary>
public sealed record CohortSummary(int CohortId, string Name, IReadOnlyList<ushort> FileIds, long Placements, long Waiting);

/// <summary>A configuration file the host serves.</summary>
public sealed record ServedFile(string Kind, string Folder, string FileName, ushort Id, long Size, string Sha256, IReadOnlyList<string> Cohorts);

/// <summary>One kind of configuration file: the files there are and the ids cohorts ask for that have none.</summary>
public sealed record FileKindSummary(string Kind, string Pattern, IReadOnlyList<ServedFile> Files, IReadOnlyList<ushort> MissingIds);

public sealed record ConfigurationSnapshot(string? FilesFolder, IReadOnlyList<CohortSummary> Cohorts, IReadOnlyList<FileKindSummary> Kinds);

/// <summary>
/// The configuration page: the cohorts and the files served to them. The cohorts are those operators
/// have placed players in; id 0 of a kind is the table shipped with the game, which is never downloaded.
/// </summary>
public sealed class ConsoleConfiguration(TrivoServerOptions options, Database db)
{
    /// <summary>The kinds in the order operators write their ids.</summary>
    public static readonly string[] KindNames = ["levels", "interstitial ads", "rewarded ads", "endless sale", "skill categories"];

    // Hashes by path, kept while the file's size and time stay the same.
    private readonly ConcurrentDictionary<string, (long Size, DateTime Written, string Hash)> _hashes = new();

    public async Task<ConfigurationSnapshot> ReadAsync(CancellationToken ct)
    {
        var cohorts = await CohortsAsync(ct);
        string? root = string.IsNullOrEmpty(options.RemoteFilesDir) ? null : Path.GetFullPath(options.RemoteFilesDir);
        var kinds = new List<FileKindSummary>();
        for (int k = 0; k < RemoteFileKinds.All.Count; k++)
        {
            var kind = RemoteFileKinds.All[k];
            var wanted = cohorts.Where(c => c.FileIds[k] != 0).GroupBy(c => c.FileIds[k]).ToDictionary(g => g.Key, g => g.Select(c => c.Name).Distinct().ToList());
            var files = new List<ServedFile>();
            string folder = root == null ? "" : Path.Combine(root, kind.Folder);
            if (root != null && Directory.Exists(folder))
            {
                foreach (var path in Directory.EnumerateFiles(folder))
                {
                    string name = Path.GetFileName(path);
                    if (RemoteFileKinds.Parse(kind.Folder, name) is not { } found || found.Kind != kind) continue;
                    var info = new FileInfo(path);
                    files.Add(new ServedFile(KindNames[k], kind.Folder, name, found.Id, info.Length, Hash(info),
                        wanted.TryGetValue(found.Id, out var names) ? names : []));
                }
            }
            files.Sort((a, b) => a.Id.CompareTo(b.Id));
            var missing = wanted.Keys.Where(id => files.All(f => f.Id != id)).Order().ToList();
            kinds.Add(new FileKindSummary(KindNames[k], kind.Folder + "/" + kind.Prefix + "N" + kind.Suffix, files, missing));
        }
        return new ConfigurationSnapshot(root, cohorts, kinds);
    }

    /// <summary>
    /// The cohorts of the queued and delivered changes, each as its latest change defines it. The ids
    /// are stored last kind first, as the game receives them; they come back here in the order of the
    /// kinds. Each cohort is found by a walk up the console's index on the cohort (one short lookup a
    /// cohort), so the page stays quick however many players were placed.
    /// </summary>
    public async Task<IReadOnlyList<CohortSummary>> CohortsAsync(CancellationToken ct)
    {
        await using var c = await db.OpenAsync(ct);
        var waiting = new Dictionary<int, long>();
        await using (var cmd = Sql.Command(c, null,
                         "SELECT cohort_id, COUNT(*) FROM cohort_changes WHERE delivered_at IS NULL GROUP BY cohort_id"))
        await using (var r = await cmd.ExecuteReaderAsync(ct))
        {
            while (await r.ReadAsync(ct)) waiting[r.GetInt32(0)] = r.GetInt64(1);
        }
        var list = new List<CohortSummary>();
        long? cohort = await Sql.MaybeScalarAsync(c, null, "SELECT MIN(cohort_id) FROM cohort_changes", ct);
        while (cohort is { } id && list.Count < MaxCohorts)
        {
            (string Name, string Ids)? latest = null;
            await using (var cmd = Sql.Command(c, null,
                             "SELECT cohort_name, feature_ids FROM cohort_changes WHERE id = (SELECT MAX(id) FROM cohort_changes WHERE cohort_id = @c)",
                             ("c", id)))
            await using (var r = await cmd.ExecuteReaderAsync(ct))
            {
                if (await r.ReadAsync(ct)) latest = (r.GetString(0), r.GetString(1));
            }
            if (latest is { } l)
            {
                var ids = l.Ids.Split(',', StringSplitOptions.RemoveEmptyEntries)
                    .Select(s => ushort.TryParse(s, out var v) ? v : (ushort)0).Reverse().ToList();
                while (ids.Count < RemoteFileKinds.All.Count) ids.Add(0);
                long placements = await Sql.ScalarAsync(c, null, "SELECT COUNT(*) FROM cohort_changes WHERE cohort_id = @c", ct, ("c", id));
                list.Add(new CohortSummary((int)id, l.Name, ids, placements, waiting.GetValueOrDefault((int)id)));
            }
            cohort = await Sql.MaybeScalarAsync(c, null, "SELECT MIN(cohort_id) FROM cohort_changes WHERE cohort_id > @c", ct, ("c", id));
        }
        return list;
    }

    /// <summary>The most cohorts the page lists (the ids are 16-bit; a real server has a handful).</summary>
    public const int MaxCohorts = 500;

    private string Hash(FileInfo info)
    {
        if (_hashes.TryGetValue(info.FullName, out var known) && known.Size == info.Length && known.Written == info.LastWriteTimeUtc) return known.Hash;
        using var s = info.OpenRead();
        string hash = Convert.ToHexStringLower(SHA256.HashData(s));
        _hashes[info.FullName] = (info.Length, info.LastWriteTimeUtc, hash);
        return hash;
    }
}
