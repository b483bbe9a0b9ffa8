namespace Trivo.Game.Net;

using System.Collections;
using Trivo.Engine.Core;
using Trivo.Engine.Routines;
using Trivo.Game.Analytics;
using Trivo.Game.App;
using Trivo.Game.Profile;

/// <summary>
/// The queue of server events: numbers them, keeps them in "server_events.bin" (written whole every
/// 3 s when something changed) so nothing is lost offline or when the app is killed, and hands them
/// to the server connection in batches of at most 10.
///
/// The file is read once, at creation, on a worker thread that builds its own list and hands it over
/// through a single done flag; events queued meanwhile wait unnumbered and are appended after the
/// loaded ones. Identifiers are provisional until the server has said which one it holds last; then
/// the queue is renumbered from there, so the server sees one consecutive sequence per device.
/// </summary>
public sealed class ServerEvents : Singleton<ServerEvents>
{
    public const string FileName = "server_events.bin";
    public const float SaveTime = 3f;
    public const float SyncTime = 10f;
    public const int SyncBatchSize = 10;
    public const float SyncResetTimeInSeconds = 20f;
    private const string ReleaseSyncName = "ReleaseSync";

    private List<ServerEvent>? _events;
    private readonly List<ServerEvent> _eventsAddedDuringLoad = new();
    private string _filePath = "";
    private ulong _lastSyncedId;
    private bool _lastSyncedKnown;
    private ulong _lastSavedId;
    private ulong _lastEventId;
    private bool _loadStarted;
    // Written last by the worker, read by the main thread with acquire semantics: the only shared state.
    private bool _loadDone;
    private LoadResult? _loadResult;
    private bool _saving;
    private bool _syncing;
    private bool _dirty;
    private bool _keepFileInPlace;
    private Routine? _uploadLoop;
    private Routine? _saveLoop;
    private FrameCallback? _postLoad;
    private Action<EventData>? _onConnectionAcked, _onUserConfigured;

    /// <summary>The server connection; none until it exists, and then nothing is fetched or uploaded.</summary>
    public IServerEventsLink? Link { get; set; }

    public bool IsLoaded => _events != null;
    /// <summary>The numbered events in order (empty before the load is done).</summary>
    public IReadOnlyList<ServerEvent> QueuedEvents => (IReadOnlyList<ServerEvent>?)_events ?? Array.Empty<ServerEvent>();
    public int WaitingCount => _eventsAddedDuringLoad.Count;
    public ulong LastEventId => _lastEventId;
    public ulong LastSyncedId => _lastSyncedId;
    public bool LastSyncedIdKnown => _lastSyncedKnown;
    public bool IsSyncing => _syncing;
    public string FilePath => _filePath;

    /// <summary>Raised after each successful write with the last identifier written (0 for an empty queue).</summary>
    public event Action<ulong>? Saved;

    protected override void OnSingletonAwake()
    {
        _onConnectionAcked = OnConnectionAcked;
        _onUserConfigured = OnUserConfigured;
        EventManager.Instance.Listen(Events.NetworkEvents.ConnectionAcked, _onConnectionAcked);
        EventManager.Instance.Listen(Events.GameEvents.UserConfigured, _onUserConfigured);
        StartLoading();
    }

    protected override void OnSingletonDestroy()
    {
        EventManager.Instance.RemoveListener(Events.NetworkEvents.ConnectionAcked, _onConnectionAcked!);
        EventManager.Instance.RemoveListener(Events.GameEvents.UserConfigured, _onUserConfigured!);
        if (_postLoad != null) UpdateManager.Instance?.UnregisterUpdate(_postLoad);
        _postLoad = null;
        // The game is closing: what was queued since the last timed write goes to the file now.
        Flush();
        App.Routines.StopAll(this);
        App.Routines.CancelInvoke(this);
    }

    /// <summary>Stamps the device and numbers the event, or keeps it waiting while the file loads.</summary>
    public void QueueServerEvent(ServerEvent evt)
    {
        evt.DeviceID = Utils.Platform.GetDeviceID();
        if (_events == null)
        {
            _eventsAddedDuringLoad.Add(evt);
            return;
        }
        evt.ID = ++_lastEventId;
        _events.Add(evt);
        _dirty = true;
    }

    // ---- Loading ----

    private sealed class LoadResult
    {
        public List<ServerEvent> Events = new();
        public string? ReadError;
        public bool Damaged;
        public bool Denied;
    }

    private void StartLoading()
    {
        if (_loadStarted) return;
        _loadStarted = true;
        _filePath = SaveFiles.DataPath(FileName);
        _postLoad = PostLoad;
        UpdateManager.Make().RegisterUpdate(_postLoad);
        if (!File.Exists(_filePath))
        {
            _loadResult = new LoadResult();
            Volatile.Write(ref _loadDone, true);
            return;
        }
        string path = _filePath;
        var worker = new Thread(() => LoadOnWorker(path)) { IsBackground = true, Name = "ServerEventsLoad" };
        worker.Start();
    }

    /// <summary>The worker: reads and parses the file into its own list, then raises the done flag.</summary>
    private void LoadOnWorker(string path)
    {
        var result = new LoadResult();
        try
        {
            var bytes = File.ReadAllBytes(path);
            var events = ServerEventsCodec.Decode(bytes);
            if (events != null) result.Events = events;
            else result.Damaged = true;
        }
        catch (UnauthorizedAccessException e)
        {
            // Intact as far as anyone knows: it stays, and nothing is written over it.
            result.ReadError = e.Message;
            result.Denied = true;
        }
        catch (IOException e)
        {
            // A read that fails midway: the file is kept aside like a damaged one.
            result.ReadError = e.Message;
            result.Damaged = true;
        }
        _loadResult = result;
        Volatile.Write(ref _loadDone, true);
    }

    /// <summary>Every frame until the worker is done: take its list, number the waiting events, start fetching and saving.</summary>
    private void PostLoad()
    {
        if (!Volatile.Read(ref _loadDone)) return;
        UpdateManager.Instance!.UnregisterUpdate(_postLoad!);
        _postLoad = null;
        AdoptLoadResult();
        FetchLastSyncedId();
        _saveLoop ??= App.Routines.Start(SaveLoop(), owner: this);
    }

    /// <summary>
    /// Writes everything queued now, waiting (at most <see cref="QuitLoadWait"/>) for a file still
    /// loading so the events queued meanwhile are written after the stored ones. Called when the game
    /// closes; the timed writes keep the file current while it runs.
    /// </summary>
    public bool Flush()
    {
        if (_events == null)
        {
            if (!_loadStarted) return false;
            if (!SpinWait.SpinUntil(() => Volatile.Read(ref _loadDone), QuitLoadWait)) return false;
            AdoptLoadResult();
        }
        return Save();
    }

    private static readonly TimeSpan QuitLoadWait = TimeSpan.FromSeconds(2);

    /// <summary>Takes the worker's list and numbers the events that waited for it.</summary>
    private void AdoptLoadResult()
    {
        var result = _loadResult!;
        _loadResult = null;
        // Reported here, not on the worker: the analytics facade is main-thread only.
        if (result.ReadError != null)
            AnalyticsEvents.LogAnalyticsEvent(TrivoAnalytics.IO_EXCEPTION,
                [new GameEventParameter("read_path", _filePath), new GameEventParameter("error", result.ReadError)]);
        if (result.Denied) _keepFileInPlace = true;
        else if (result.Damaged) _keepFileInPlace = SaveFiles.MoveAside(_filePath) == null;
        if (_keepFileInPlace)
            TrivoLogger.LogWarning(LogTags.Core, "{0} is left as it is; this run writes no server events over it", _filePath);

        _events = result.Events;
        // New events continue the sequence the server last confirmed, so their numbers stay its numbers.
        _lastEventId = Math.Max(_events.Count > 0 ? _events[^1].ID : 0, StoredLastSyncedId);
        foreach (var e in _eventsAddedDuringLoad)
        {
            e.ID = ++_lastEventId;
            _events.Add(e);
            _dirty = true;
        }
        _eventsAddedDuringLoad.Clear();
    }

    // ---- Saving ----

    private IEnumerator SaveLoop()
    {
        while (true)
        {
            Save();
            // Real time, so a paused game (time scale 0) still writes what it queued.
            yield return Wait.SecondsRealtime(SaveTime);
        }
    }

    /// <summary>
    /// Writes the whole queue when it changed since the last write. An emptied queue is written too,
    /// so events the server acknowledged do not come back from the file after a restart.
    /// </summary>
    public bool Save()
    {
        if (_saving || _events == null || !_dirty || _keepFileInPlace) return false;
        _saving = true;
        try
        {
            byte[] bytes = ServerEventsCodec.Encode(_events, _events.Count);
            if (!SaveFiles.Write(_filePath, bytes)) return false;
            _lastSavedId = _events.Count > 0 ? _events[^1].ID : 0;
            _dirty = false;
        }
        finally
        {
            _saving = false;
        }
        Saved?.Invoke(_lastSavedId);
        return true;
    }

    public ulong LastSavedId => _lastSavedId;

    /// <summary>The last identifier the server confirmed, kept across runs (preference <see cref="LastSyncedIdKey"/>).</summary>
    public const string LastSyncedIdKey = "TRVO_SERVER_EVENTS_SYNCED_ID";

    private static ulong StoredLastSyncedId
    {
        get => ulong.TryParse(App.Prefs.GetString(LastSyncedIdKey, "0"), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var v) ? v : 0;
        set => App.Prefs.SetString(LastSyncedIdKey, value.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    // ---- Synchronisation ----

    private void OnConnectionAcked(EventData data)
    {
        if (_events == null) return;
        if (!_lastSyncedKnown) FetchLastSyncedId();
        else StartUploadLoop();
    }

    private void OnUserConfigured(EventData data)
    {
        if (_events != null) FetchLastSyncedId();
    }

    /// <summary>Asks the server, through the retrier, for the last identifier it holds (an empty batch).</summary>
    public void FetchLastSyncedId()
    {
        var link = Link;
        if (link == null || !link.IsConnected) return;
        link.FetchLastSyncedId(ServerEventsCodec.Encode(Array.Empty<ServerEvent>(), 0), OnLastSyncedIdReceived);
    }

    /// <summary>
    /// The server's last identifier: number the queue on from it, save, and start uploading. The
    /// events still queued are the ones the server has not acknowledged, so each keeps its place in
    /// the sequence.
    /// </summary>
    public void OnLastSyncedIdReceived(ulong lastSyncedEventId)
    {
        if (_events == null) return;
        _lastSyncedId = lastSyncedEventId;
        _lastSyncedKnown = true;
        StoredLastSyncedId = lastSyncedEventId;
        // An identifier inside the queue's range means the server stored part of it (a batch whose
        // answer was lost to a disconnect): those are dropped, not numbered anew, or the server would
        // store them a second time under their new numbers.
        if (_events.Count > 0 && _events[0].ID <= lastSyncedEventId && lastSyncedEventId <= _events[^1].ID)
        {
            int held = 0;
            while (held < _events.Count && _events[held].ID <= lastSyncedEventId) held++;
            _events.RemoveRange(0, held);
        }
        ulong id = _lastSyncedId;
        foreach (var e in _events) e.ID = ++id;
        _dirty = true;
        Save();
        _lastEventId = _lastSyncedId + (ulong)_events.Count;
        StartUploadLoop();
    }

    private void StartUploadLoop()
    {
        if (_uploadLoop is { IsRunning: true }) return;
        _uploadLoop = App.Routines.Start(UploadLoop(), owner: this);
    }

    private IEnumerator UploadLoop()
    {
        while (Link is { IsConnected: true })
        {
            UploadOnce();
            yield return Wait.Seconds(SyncTime);
        }
    }

    /// <summary>
    /// The next batch body (the first events, at most <see cref="SyncBatchSize"/>), or null when
    /// nothing is queued or the last synced identifier is not yet known.
    /// </summary>
    public byte[]? BuildBatch()
    {
        if (_events == null || _events.Count == 0 || !_lastSyncedKnown) return null;
        return ServerEventsCodec.Encode(_events, Math.Min(SyncBatchSize, _events.Count));
    }

    /// <summary>
    /// One upload: nothing while a batch is outstanding or nothing is queued; otherwise send the batch
    /// once and hold further uploads until its answer or for <see cref="SyncResetTimeInSeconds"/>.
    /// </summary>
    public bool UploadOnce()
    {
        var link = Link;
        if (_syncing || link == null || !link.IsConnected) return false;
        var body = BuildBatch();
        if (body == null) return false;
        _syncing = true;
        // Released after the wait whether or not an answer came, so a lost answer cannot stop the uploads.
        App.Routines.Invoke(this, ReleaseSyncName, SyncResetTimeInSeconds, () => _syncing = false);
        link.SendBatch(body);
        return true;
    }

    /// <summary>The server's answer to a batch: forget the events up to the identifier it holds last.</summary>
    public void OnBatchAnswer(ulong lastSyncedEventId)
    {
        if (!_syncing || _events == null || !_lastSyncedKnown) return;
        _lastSyncedId = lastSyncedEventId;
        StoredLastSyncedId = lastSyncedEventId;
        int p = FindIndex(lastSyncedEventId);
        if (p >= 0)
        {
            _events.RemoveRange(0, p + 1);
            _dirty = true;
            Save();
        }
        _syncing = false;
    }

    /// <summary>Position of the event with that identifier in the ordered queue, -1 when it is not there.</summary>
    private int FindIndex(ulong id)
    {
        int lo = 0, hi = _events!.Count - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >>> 1;
            ulong at = _events[mid].ID;
            if (at == id) return mid;
            if (at < id) lo = mid + 1;
            else hi = mid - 1;
        }
        return -1;
    }
}
