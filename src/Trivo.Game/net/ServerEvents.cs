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
/// loaded ones. An event's identifier is fixed once it is on disk, and only events on disk are sent,
/// so a batch stored by the server and resent after a lost answer or a kill carries the same
/// identifiers and is stored once. New identifiers continue after the larger of the file's last and
/// the server's last confirmed one. The server answers with the identifier up to which it holds every
/// event; what is past that is sent (again) from there.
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
    // The identifiers of the batch in flight, while one is.
    private ulong _batchFirst, _batchLast;
    // The first identifier this run gave out before the server said where it stands (0: none). Those
    // events cannot have been sent by anyone, so if the server already holds their numbers (its mark
    // was lost with the preferences) they move on past it rather than being taken for its own.
    private ulong _numberedBlind;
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
        if (!_lastSyncedKnown && _numberedBlind == 0) _numberedBlind = evt.ID;
        _events.Add(evt);
        _dirty = true;
        // These record what the profile write just before them recorded (a won level, a purchase):
        // they go to disk with it rather than at the next timed write.
        if (WrittenAtOnce(evt)) Save();
    }

    private static bool WrittenAtOnce(ServerEvent evt) =>
        evt.Table == (byte)ServerEventsTables.GameActions && evt.Kingdom == (ushort)GameActionsKingdoms.LevelEnd
        || evt.Table == (byte)ServerEventsTables.Economy && evt.Kingdom == (ushort)EconomyKingdoms.CoinSpendPopup;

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
        if (Link is { IsConnected: true }) StartUploadLoop();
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
        // Already written (some events go to disk as they are queued) counts as flushed.
        return Save() || !_dirty && !_keepFileInPlace;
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
        // What the file held is on disk already; those may be sent.
        _lastSavedId = _events.Count > 0 ? _events[^1].ID : 0;
        // New events continue the sequence the server last confirmed, so their numbers stay its numbers.
        _lastEventId = Math.Max(_lastSavedId, StoredLastSyncedId);
        foreach (var e in _eventsAddedDuringLoad)
        {
            e.ID = ++_lastEventId;
            if (!_lastSyncedKnown && _numberedBlind == 0) _numberedBlind = e.ID;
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
        // The loop's first turn asks where the server stands, or uploads when that is known.
        if (_events != null) StartUploadLoop();
    }

    private void OnUserConfigured(EventData data)
    {
        if (_events != null) FetchLastSyncedId();
    }

    /// <summary>Asks the server for the last identifier up to which it holds every event (an empty batch).</summary>
    public void FetchLastSyncedId()
    {
        var link = Link;
        if (link == null || !link.IsConnected) return;
        link.FetchLastSyncedId(ServerEventsCodec.Encode(Array.Empty<ServerEvent>(), 0), OnLastSyncedIdReceived);
    }

    /// <summary>The answer to the fetch: the server holds every event up to this identifier.</summary>
    public void OnLastSyncedIdReceived(ulong lastSyncedEventId)
    {
        if (_events == null) return;
        _lastSyncedKnown = true;
        if (_numberedBlind != 0 && lastSyncedEventId >= _numberedBlind)
        {
            ulong id = lastSyncedEventId;
            foreach (var e in _events)
                if (e.ID >= _numberedBlind) e.ID = ++id;
            _lastEventId = Math.Max(_lastEventId, id);
            _dirty = true;
        }
        _numberedBlind = 0;
        Confirmed(lastSyncedEventId, batchAnswer: false);
        if (_uploadLoop is { IsRunning: true }) UploadOnce();
        else StartUploadLoop();
    }

    /// <summary>
    /// Forgets the events the server holds (every one up to <paramref name="held"/>). Identifiers are
    /// never given out again: new ones continue after the highest the server or the file has seen.
    /// </summary>
    private void Confirmed(ulong held, bool batchAnswer)
    {
        var events = _events!;
        ulong drop = held;
        if (batchAnswer && _syncing && held + 1 < _batchFirst)
        {
            // The server lacks events before this batch that this device no longer has (a lost file):
            // it will never count past them, but it answered after storing the batch.
            drop = _batchLast;
        }
        if (drop > _lastSyncedId)
        {
            _lastSyncedId = drop;
            StoredLastSyncedId = drop;
        }
        int n = 0;
        while (n < events.Count && events[n].ID <= drop) n++;
        if (n > 0)
        {
            events.RemoveRange(0, n);
            _dirty = true;
            Save();
        }
        _lastEventId = Math.Max(_lastEventId, _lastSyncedId);
    }

    /// <summary>
    /// The server knows this device under a new identity now (it refused the old one): nothing was
    /// sent under it yet, so the queue counts from 1 again.
    /// </summary>
    public void StartOverForNewIdentity()
    {
        _lastSyncedId = 0;
        _lastSyncedKnown = false;
        _syncing = false;
        StoredLastSyncedId = 0;
        if (_events == null) return;
        ulong id = 0;
        foreach (var e in _events) e.ID = ++id;
        _lastEventId = id;
        _numberedBlind = id > 0 ? 1UL : 0UL;
        _dirty = true;
        Save();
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
            // A fetch whose answer came late or not at all is asked again on this connection.
            if (!_lastSyncedKnown) FetchLastSyncedId();
            else UploadOnce();
            yield return Wait.Seconds(SyncTime);
        }
    }

    /// <summary>
    /// The next batch body (the first events on disk, at most <see cref="SyncBatchSize"/>), or null when
    /// nothing is queued or the last synced identifier is not yet known.
    /// </summary>
    public byte[]? BuildBatch()
    {
        int count = SendableCount();
        if (count == 0 || !_lastSyncedKnown) return null;
        return ServerEventsCodec.Encode(_events!, count);
    }

    /// <summary>How many of the first events may go in a batch: only those on disk (all, when the file is left alone).</summary>
    private int SendableCount()
    {
        if (_events == null) return 0;
        int n = 0;
        while (n < _events.Count && n < SyncBatchSize && (_keepFileInPlace || _events[n].ID <= _lastSavedId)) n++;
        return n;
    }

    /// <summary>
    /// One upload: nothing while a batch is outstanding or nothing is queued; otherwise send the batch
    /// once and hold further uploads until its answer or for <see cref="SyncResetTimeInSeconds"/>.
    /// </summary>
    public bool UploadOnce()
    {
        var link = Link;
        if (_syncing || link == null || !link.IsConnected) return false;
        // Events not yet on disk are written first: a batch holds only identifiers the file keeps.
        if (_dirty && _events != null && SendableCount() < Math.Min(SyncBatchSize, _events.Count)) Save();
        var body = BuildBatch();
        if (body == null) return false;
        _syncing = true;
        _batchFirst = _events![0].ID;
        _batchLast = _events[SendableCount() - 1].ID;
        // Released after the wait whether or not an answer came, so a lost answer cannot stop the uploads.
        App.Routines.CancelInvoke(this, ReleaseSyncName);
        App.Routines.Invoke(this, ReleaseSyncName, SyncResetTimeInSeconds, () => _syncing = false);
        link.SendBatch(body);
        return true;
    }

    /// <summary>The server's answer to a batch: forget the events it holds, and send the next batch soon.</summary>
    public void OnBatchAnswer(ulong lastSyncedEventId)
    {
        if (_events == null) return;
        if (!_lastSyncedKnown)
        {
            // Any answer tells where the server stands.
            OnLastSyncedIdReceived(lastSyncedEventId);
            return;
        }
        Confirmed(lastSyncedEventId, batchAnswer: true);
        _syncing = false;
        App.Routines.CancelInvoke(this, ReleaseSyncName);
    }
}
