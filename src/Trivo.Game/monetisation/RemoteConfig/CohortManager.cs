namespace Trivo.Game.Monetisation.RemoteConfig;

using System.Collections;
using Google.FlatBuffers;
using Trivo.Engine.Core;
using Trivo.Engine.Routines;
using Trivo.Engine.Scenes;
using Trivo.Game.Analytics;
using Trivo.Game.App;
using Trivo.Game.Profile;
using Trivo.Protocol;

/// <summary>
/// The player's configuration cohort: its name and, for each kind of configuration file, the id of
/// the file in use (0 the shipped default), kept in "cohortDb.bin". When the server names other
/// ids, the changed files are downloaded and verified; only once every one of them is in hand are
/// they put in place, together with the new ids, and the game reloads them the next time the main
/// menu opens, never in the middle of a level.
/// </summary>
public sealed class CohortManager : Singleton<CohortManager>
{
    public const string _fileName = "cohortDb.bin";
    public const string NoCohort = "no_cohort";

    /// <summary>Beside each file being replaced, the verified download waiting to take its place.</summary>
    public const string StagedSuffix = ".next";

    /// <summary>
    /// Written once every staged file is complete: the cohort the staged files belong to. While it
    /// exists the change is decided, and a start that finds it finishes putting the files in place.
    /// </summary>
    public const string CommitFileName = _fileName + StagedSuffix;

    private static readonly TableShape CohortDbShape = DataShapes.CohortDb;

    private readonly ushort[] _remoteConfigIds = new ushort[RemoteConfigFiles.Count];
    private string _filePath = "";
    private Routine? _download;
    private Action<Scene>? _onSceneLoaded;

    public string CohortName { get; private set; } = NoCohort;

    /// <summary>New files (or a return to a shipped default) were put in place since the last reload signal.</summary>
    public bool HasDownloads { get; private set; }

    /// <summary>Where files are downloaded from; without one, a change of ids waits for the next check.</summary>
    public IRemoteFileSource? FileSource { get; set; }

    /// <summary>A download run is under way.</summary>
    public bool IsDownloading => _download is { IsRunning: true };

    /// <summary>How many download runs have ended, whatever their outcome (tests wait on it).</summary>
    public int FinishedRuns { get; private set; }

    /// <summary>The id in use for a kind, 0 when there is no cohort manager.</summary>
    public static ushort GetCurrentConfigId(RemoteConfigName name) => Instance?.GetConfigId(name) ?? 0;

    public ushort GetConfigId(RemoteConfigName name) => _remoteConfigIds[(int)name];

    public IReadOnlyList<ushort> ConfigIds => _remoteConfigIds;

    /// <summary>Start-up, before the game state: the stored cohort (or none, written at once), a change a stopped run had decided finished.</summary>
    public void Init()
    {
        _filePath = App.Paths.Data(_fileName);
        Array.Clear(_remoteConfigIds);
        FinishDecidedChange();
        // A new player has no file yet: that is no failure to report.
        if (File.Exists(_filePath) && Read(Utils.Common.ReadFromFile(_filePath)) is { } stored)
        {
            CohortName = stored.Name;
            for (int i = 0; i < stored.Ids.Length && i < _remoteConfigIds.Length; i++) _remoteConfigIds[i] = stored.Ids[i];
        }
        else
        {
            CohortName = NoCohort;
            Save();
        }
        AnalyticsContext.CohortName = () => CohortName;
        if (_onSceneLoaded == null)
        {
            _onSceneLoaded = OnSceneLoaded;
            App.Scenes.SceneLoaded += _onSceneLoaded;
        }
    }

    protected override void OnSingletonDestroy()
    {
        if (_onSceneLoaded != null) App.Scenes.SceneLoaded -= _onSceneLoaded;
        _onSceneLoaded = null;
        if (_download != null) App.Routines.Stop(_download);
        (FileSource as IDisposable)?.Dispose();
    }

    public void Save()
    {
        if (_filePath.Length == 0) _filePath = App.Paths.Data(_fileName);
        Utils.Common.WriteToFile(Build(CohortName, _remoteConfigIds), _filePath);
    }

    /// <summary>The ids of an identification answer, in kind order: downloads what changed.</summary>
    public void CheckAndUpdate(IReadOnlyList<ushort> newIds)
    {
        if (!NeedsUpdate(newIds)) return;
        Restart(UpdateRemoteConfigs(Complete(newIds)));
    }

    /// <summary>The server moved the player to another cohort: the new name is kept whether or not its files arrive.</summary>
    public void ScheduleForceUpdate(string cohortName, IReadOnlyList<ushort> newIds)
    {
        Restart(ForceCohortChange(cohortName, Complete(newIds)));
    }

    /// <summary>Some id below the answer's length differs from the one in use.</summary>
    public bool NeedsUpdate(IReadOnlyList<ushort> newIds)
    {
        for (int i = 0; i < newIds.Count && i < _remoteConfigIds.Length; i++)
            if (newIds[i] != _remoteConfigIds[i]) return true;
        return false;
    }

    // An answer with fewer ids than kinds leaves the others as they are.
    private ushort[] Complete(IReadOnlyList<ushort> newIds)
    {
        var ids = (ushort[])_remoteConfigIds.Clone();
        for (int i = 0; i < newIds.Count && i < ids.Length; i++) ids[i] = newIds[i];
        return ids;
    }

    private void Restart(IEnumerator routine)
    {
        // A newer answer supersedes a run still downloading: nothing of that run has been written yet.
        if (_download != null) App.Routines.Stop(_download);
        _download = App.Routines.Start(Counted(routine), owner: this);
    }

    private IEnumerator Counted(IEnumerator routine)
    {
        yield return routine;
        FinishedRuns++;
    }

    private IEnumerator ForceCohortChange(string cohortName, ushort[] newIds)
    {
        CohortName = cohortName;
        if (GameState.Instance.IsInitialized) TrivoAnalytics.SetGlobalEventParameters();
        yield return UpdateRemoteConfigs(newIds);
        Save();
    }

    /// <summary>Downloads and verifies each changed file in kind order; any failure ends the run with nothing written.</summary>
    private IEnumerator UpdateRemoteConfigs(ushort[] newIds)
    {
        var downloads = new SortedDictionary<RemoteConfigName, byte[]>();
        for (int i = 0; i < RemoteConfigFiles.Count; i++)
        {
            var name = (RemoteConfigName)i;
            if (newIds[i] == _remoteConfigIds[i] || newIds[i] == 0) continue;
            if (FileSource is not { } source) yield break;
            using var cancel = new CancellationTokenSource();
            var fetch = source.FetchAsync(RemoteConfigFiles.RemotePath(name, newIds[i]), RemoteConfigFiles.MaxBytes(name), cancel.Token);
            try
            {
                yield return Wait.Until(() => fetch.IsCompleted);
            }
            finally
            {
                // A run stopped mid-download (a newer answer, the game closing) must not leave the request going.
                if (!fetch.IsCompleted) cancel.Cancel();
            }
            byte[]? bytes = fetch.IsCompletedSuccessfully ? fetch.Result : null;
            string? fault = bytes is null ? "download failed" : RemoteConfigRules.Check(name, bytes);
            if (fault != null)
            {
                TrivoLogger.LogWarning(LogTags.Core, "{0} {1} refused: {2}; the current file stays", name, newIds[i], fault);
                yield break;
            }
            downloads[name] = bytes!;
        }
        // A kind going back to its shipped default changes what the readers load as much as a download does.
        if (Apply(downloads, CohortName, newIds)) HasDownloads = true;
    }

    /// <summary>
    /// Puts every downloaded file in place together with the new ids, or none of them: the files are
    /// first staged beside the ones they replace, then the change is decided by writing the commit
    /// file, and only then are the staged files moved over the old ones.
    /// </summary>
    private bool Apply(SortedDictionary<RemoteConfigName, byte[]> downloads, string cohortName, ushort[] newIds)
    {
        var staged = new List<string>();
        foreach (var (name, bytes) in downloads)
        {
            string path = App.Paths.Data(RemoteConfigFiles.LocalName(name)) + StagedSuffix;
            staged.Add(path);
            if (!Utils.Common.WriteToFile(bytes, path))
            {
                DeleteAll(staged);
                return false;
            }
        }
        string commit = App.Paths.Data(CommitFileName);
        if (!Utils.Common.WriteToFile(Build(cohortName, newIds), commit))
        {
            DeleteAll(staged);
            return false;
        }
        return FinishDecidedChange();
    }

    /// <summary>
    /// Moves staged files into place when a change was decided and takes over its ids; staged files
    /// with no decision behind them are a run that stopped midway, and are dropped.
    /// </summary>
    private bool FinishDecidedChange()
    {
        string commit = App.Paths.Data(CommitFileName);
        var decided = File.Exists(commit) ? Read(Utils.Common.ReadFromFile(commit)) : null;
        for (int i = 0; i < RemoteConfigFiles.Count; i++)
        {
            string target = App.Paths.Data(RemoteConfigFiles.LocalName((RemoteConfigName)i));
            string staged = target + StagedSuffix;
            if (!File.Exists(staged)) continue;
            try
            {
                if (decided != null) File.Move(staged, target, overwrite: true);
                else File.Delete(staged);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The commit file stays, so the next start moves what is left.
                TrivoLogger.LogWarning(LogTags.Core, "Could not put {0} in place: {1}", target, e.Message);
                return false;
            }
        }
        if (decided == null)
        {
            TryDelete(commit);
            return false;
        }
        CohortName = decided.Name;
        for (int i = 0; i < _remoteConfigIds.Length; i++) _remoteConfigIds[i] = i < decided.Ids.Length ? decided.Ids[i] : (ushort)0;
        _filePath = App.Paths.Data(_fileName);
        Save();
        TryDelete(commit);
        return true;
    }

    private void OnSceneLoaded(Scene scene)
    {
        if (scene.BuildIndex != 1 || !HasDownloads) return;
        HasDownloads = false;
        EventManager.Instance.Dispatch(Events.NetworkEvents.RemoteConfigUpdated);
    }

    private static byte[] Build(string name, ushort[] ids)
    {
        var b = FlatBuffersBuilderPool.Request() ?? new FlatBufferBuilder(64);
        try
        {
            var n = b.CreateString(name);
            var v = GameData.CohortDb.CreateRemoteConfigIdsVector(b, ids);
            b.Finish(GameData.CohortDb.CreateCohortDb(b, n, v).Value);
            return b.SizedByteArray();
        }
        finally
        {
            FlatBuffersBuilderPool.Offer(b);
        }
    }

    private sealed record Stored(string Name, ushort[] Ids);

    private static Stored? Read(byte[]? bytes)
    {
        if (bytes is not { Length: > 0 } || !BufferCheck.IsSound(bytes, CohortDbShape)) return null;
        var db = GameData.CohortDb.GetRootAsCohortDb(new ByteBuffer(bytes));
        var ids = new ushort[db.RemoteConfigIdsLength];
        for (int i = 0; i < ids.Length; i++) ids[i] = db.RemoteConfigIds(i);
        return new Stored(db.Name ?? NoCohort, ids);
    }

    private static void DeleteAll(List<string> paths)
    {
        foreach (var p in paths) TryDelete(p);
    }

    private static void TryDelete(string path)
    {
        try
        {
            if (File.Exists(path)) File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
