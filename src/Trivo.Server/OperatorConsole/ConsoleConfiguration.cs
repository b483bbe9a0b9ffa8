namespace Trivo.Server.OperatorConsole;

using System.Collections.Concurrent;
using System.Security.Cryptography;
using Trivo.Server.RemoteFiles;
using Trivo.Server.Storage;

/// <summary>A cohort as operators have placed players in it: its name, the file id of each kind, and how many players it reached.</summary>
public sealed record CohortSummary(int CohortId, string Name, IReadOnlyList<ushort> FileIds, long Players, long Waiting);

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
    /// The cohorts of the queued and delivered changes. The ids are stored last kind first, as the
    /// game receives them; they come back here in the order of the kinds.
    /// </summary>
    public async Task<IReadOnlyList<CohortSummary>> CohortsAsync(CancellationToken ct)
    {
        await using var c = await db.OpenAsync(ct);
        await using var cmd = Sql.Command(c, null,
            "SELECT cohort_id, cohort_name, feature_ids, COUNT(DISTINCT user_id), SUM(CASE WHEN delivered_at IS NULL THEN 1 ELSE 0 END) " +
            "FROM cohort_changes GROUP BY cohort_id, cohort_name, feature_ids ORDER BY cohort_id, cohort_name, feature_ids");
        await using var r = await cmd.ExecuteReaderAsync(ct);
        var list = new List<CohortSummary>();
        while (await r.ReadAsync(ct))
        {
            var ids = r.GetString(2).Split(',', StringSplitOptions.RemoveEmptyEntries)
                .Select(s => ushort.TryParse(s, out var id) ? id : (ushort)0).Reverse().ToList();
            while (ids.Count < RemoteFileKinds.All.Count) ids.Add(0);
            list.Add(new CohortSummary(r.GetInt32(0), r.GetString(1), ids, r.GetInt64(3), r.IsDBNull(4) ? 0 : r.GetInt64(4)));
        }
        return list;
    }

    private string Hash(FileInfo info)
    {
        if (_hashes.TryGetValue(info.FullName, out var known) && known.Size == info.Length && known.Written == info.LastWriteTimeUtc) return known.Hash;
        using var s = info.OpenRead();
        string hash = Convert.ToHexStringLower(SHA256.HashData(s));
        _hashes[info.FullName] = (info.Length, info.LastWriteTimeUtc, hash);
        return hash;
    }
}
