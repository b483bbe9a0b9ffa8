namespace Trivo.Game.Net;

using Google.FlatBuffers;
using Packets;
using Trivo.Engine.Core;
using Trivo.Game.Analytics;
using Trivo.Game.App;
using Trivo.Game.Level.Content;
using Trivo.Game.Profile;
using Trivo.Protocol;

/// <summary>
/// The user service: identifies the player after every acknowledged connection, keeps the profile
/// in step with the server's copy through sync versions, and takes the server's account messages
/// (user category, cohort changes, server configuration). Owned by the game state.
/// </summary>
public sealed class UserManager
{
    public const string LetsConnectSessionKey = "TRVO_LETS_CONNECT_SESSION";
    public const int LetsConnectLevelCount = 5;
    public const int LetsConnectSessionCount = 2;

    private readonly Func<PlayerProfile> _profile;
    private readonly IGameServicesSignIn _gameServices;
    private readonly ISocialLogin _social;
    private int _status;
    // The version of the server's copy as last reported (identification, or a refused upload).
    private ulong _serverVersion;
    // The identification on this connection was answered: uploads may go out.
    private bool _identified;
    // The server's copy was asked for to settle where the two sides stand; uploads wait for it.
    private bool _resolving;
    // This connection already started over as a new device; a second refusal waits for the next one.
    private bool _startedOver;
    // Inside the profile's own save: it writes the file after the upload is sent.
    private bool _inSaveRequest;
    /// <summary>
    /// Kept in fields because removing a listener needs the same delegate that was registered.
    /// _onConnectionAcked also tells Destroy whether there is anything to remove.
    /// </summary>
    private Action<EventData>? _onConnectionAcked, _onDisconnected, _onFacebookLogIn, _onGoogleLogIn, _onProvidersInitialized, _onPurchaseComplete;
    private Action<PlayerProfile>? _onServerSaveRequested;

    public UserManager(Func<PlayerProfile> profile, IGameServicesSignIn? gameServices = null, ISocialLogin? social = null)
    {
        _profile = profile;
        _gameServices = gameServices ?? new DesktopGameServicesSignIn();
        _social = social ?? new DesktopSocialLogin();
    }

    public AccountSystem AccountSystem { get; private set; } = null!;
    /// <summary>Cohort ids and forced changes from the server, until the cohort manager takes them.</summary>
    public PendingCohortChanges CohortChanges { get; } = new();
    public UserManagerStatus Status => (UserManagerStatus)_status;
    /// <summary>An upload was asked for (or the last run left changes) that the server has not confirmed yet.</summary>
    public bool HasUnsyncedChanges => _uploadWanted;
    private bool _uploadWanted;
    // The profile's change count when the upload in flight was made.
    private long _uploadedAtChange;

    /// <summary>
    /// Something was sent over a live connection and its answer is still awaited: an upload, the
    /// server's copy asked for to settle a difference, or the identification itself.
    /// </summary>
    public bool AwaitingServer => IsStatusFlag(UserManagerStatus.Busy) || _resolving || _identifying;
    private bool _identifying;

    /// <summary>What the player is told, once, when the server refused this device and the game went on as a new one.</summary>
    public const string StartedOverText = "This device could not be confirmed, so it now plays as a new player. Your progress is kept here.";

    private PlayerProfile Profile => _profile();

    /// <summary>
    /// True only when all bits of the flag are set. InitializedNAcknowledged is 3, so a status of 2
    /// (acknowledged only) gives 2 &amp; 3 = 2 and fails, while 3 or 7 passes.
    /// </summary>
    public bool IsStatusFlag(UserManagerStatus flag) => (_status & (int)flag) == (int)flag;
    public void SetStatusFlag(UserManagerStatus flag) => _status |= (int)flag;
    public void UnsetStatusFlag(UserManagerStatus flag) => _status &= ~(int)flag;

    public void Init()
    {
        var bus = EventManager.Instance;
        bus.Listen(Events.NetworkEvents.ConnectionAcked, _onConnectionAcked = _ => OnConnectionAcked());
        bus.Listen(Events.NetworkEvents.Disconnected, _onDisconnected = _ => OnDisconnected());
        bus.Listen(Events.AccountSystemEvents.FaceBookLogInEvent, _onFacebookLogIn = _ => OnProviderLogIn(AuthProvider.Facebook));
        bus.Listen(Events.AccountSystemEvents.GoogleLogInEvent, _onGoogleLogIn = _ => OnProviderLogIn(AuthProvider.GooglePlay));
        bus.Listen(Events.AccountSystemEvents.GoogleFBInitialized, _onProvidersInitialized = _ => OnProvidersInitialized());
        bus.Listen(Events.UIEvents.PurchaseComplete, _onPurchaseComplete = _ => SavePlayerData());
        _onServerSaveRequested = _ =>
        {
            _inSaveRequest = true;
            try { SavePlayerData(); }
            finally { _inSaveRequest = false; }
        };
        Profile.ServerSaveRequested += _onServerSaveRequested;
        // The accounts file is read (or written) here; the providers report their start-up state from it.
        AccountSystem = new AccountSystem(_gameServices, _social);
        Netcode.UserID = AccountSystem.UserID;
        _uploadWanted = Profile.ChangedSinceSync;
        GameState.Instance.RequestServerConfiguration = PacketHelper.SendGetServerConfig;
        if (ServerEvents.Instance is { } queue) queue.Link = new ServerEventsLink();
    }

    public void Destroy()
    {
        var bus = EventManager.Instance;
        // Null means that Init has not run or that Destroy already has, so a repeated call does
        // nothing.
        if (_onConnectionAcked == null) return;
        bus.RemoveListener(Events.NetworkEvents.ConnectionAcked, _onConnectionAcked);
        bus.RemoveListener(Events.NetworkEvents.Disconnected, _onDisconnected!);
        bus.RemoveListener(Events.AccountSystemEvents.FaceBookLogInEvent, _onFacebookLogIn!);
        bus.RemoveListener(Events.AccountSystemEvents.GoogleLogInEvent, _onGoogleLogIn!);
        bus.RemoveListener(Events.AccountSystemEvents.GoogleFBInitialized, _onProvidersInitialized!);
        bus.RemoveListener(Events.UIEvents.PurchaseComplete, _onPurchaseComplete!);
        Profile.ServerSaveRequested -= _onServerSaveRequested;
        _onConnectionAcked = null;
    }

    // ---- Identification ----

    private void OnConnectionAcked()
    {
        ForgetConnection();
        bool ready = IsStatusFlag(UserManagerStatus.Initialize);
        SetStatusFlag(UserManagerStatus.Acknowledged);
        if (ready) SendUserGet();
    }

    /// <summary>
    /// The connection is gone: whatever was in flight on it will never be answered. The changed mark
    /// and the hash of an unanswered upload stay, and the next identification settles them.
    /// </summary>
    private void OnDisconnected()
    {
        UnsetStatusFlag(UserManagerStatus.Acknowledged);
        ForgetConnection();
    }

    /// <summary>A server that could not make a user for us now is asked again this long after (and at every reconnection).</summary>
    public const float IdentifyRetrySeconds = 30f;
    private const string IdentifyRetryName = "IdentifyRetry";

    private void ForgetConnection()
    {
        if (App.IsInitialized) App.Routines.CancelInvoke(this, IdentifyRetryName);
        UnsetStatusFlag(UserManagerStatus.Busy | UserManagerStatus.SendNextRequest | UserManagerStatus.InValidSyncVersion);
        _identified = false;
        _identifying = false;
        _resolving = false;
        _startedOver = false;
    }

    private void OnProvidersInitialized()
    {
        // The counterpart of OnConnectionAcked: if the connection is not acknowledged yet, sending
        // is left to that handler.
        bool ready = IsStatusFlag(UserManagerStatus.Acknowledged);
        SetStatusFlag(UserManagerStatus.Initialize);
        if (ready) SendUserGet();
    }

    private void OnProviderLogIn(AuthProvider provider)
    {
        // A login of a provider other than the primary one does not touch the connection. The null
        // check covers an event that arrives while Init is still building the account system.
        if (AccountSystem == null || AccountSystem.PrimaryID != provider) return;
        // Reconnecting brings a new acknowledgement, and that is what identifies the player with
        // the new account. Clearing Acknowledged makes SavePlayerData hold its uploads back until
        // then.
        Netcode.Disconnect();
        Netcode.Connect();
        UnsetStatusFlag(UserManagerStatus.Acknowledged);
    }

    /// <summary>Identifies with the primary provider, or the first one signed in, or with none.</summary>
    public void SendUserGet()
    {
        var a = AccountSystem;
        switch (a.PrimaryID)
        {
            case AuthProvider.Facebook:
                Identify(AuthProvider.Facebook, a.FacebookId);
                return;
            case AuthProvider.GooglePlay:
                Identify(AuthProvider.GooglePlay, a.GoogleId);
                return;
        }
        if (a.IsGPLoggedIn())
        {
            a.SetPrimaryID(AuthProvider.GooglePlay);
            Identify(AuthProvider.GooglePlay, a.GoogleId);
        }
        else if (a.IsFBLoggedIn())
        {
            a.SetPrimaryID(AuthProvider.Facebook);
            Identify(AuthProvider.Facebook, a.FacebookId);
        }
        else
        {
            Identify(AuthProvider.None, "");
        }
    }

    private AuthProvider _identifiedWith;

    /// <summary>Every identification carries the device's secret once the server has issued one.</summary>
    private void Identify(AuthProvider provider, string identifier, bool forceLogout = false)
    {
        _identifiedWith = provider;
        _identifying = Netcode.IsConnected();
        PacketHelper.SendUserGet(provider, identifier, forceLogout, AccountSystem.DeviceSecret, AccountSystem.ProviderToken(provider));
    }

    // ---- Upload ----

    /// <summary>
    /// Asks for an upload of the profile. At most one is in flight: asked for meanwhile (or while the
    /// server's copy is being looked at), it follows the answer, however many saves came in between.
    /// Nothing goes out before this connection's identification is answered; that answer decides.
    /// </summary>
    public void SavePlayerData()
    {
        Profile.ChangedSinceSync = true;
        _uploadWanted = true;
        if (!IsStatusFlag(UserManagerStatus.InitializedNAcknowledged) || !_identified) return;
        if (IsStatusFlag(UserManagerStatus.Busy) || _resolving)
        {
            SetStatusFlag(UserManagerStatus.SendNextRequest);
            return;
        }
        SyncPlayerData();
    }

    /// <summary>
    /// Sends the profile as it is now on top of <see cref="PlayerProfile.SyncVersion"/>, remembering
    /// the hash of the bytes so a lost answer can be settled from the server's copy, even after a restart.
    /// </summary>
    public void SyncPlayerData()
    {
        if (!Netcode.IsConnected()) return;
        var p = Profile;
        SetStatusFlag(UserManagerStatus.Busy);
        UnsetStatusFlag(UserManagerStatus.SendNextRequest);
        _uploadWanted = true;
        _uploadedAtChange = p.ChangeCount;
        var b = p.Serialize();
        byte[] upload;
        try
        {
            upload = FlatBuffersBuilderPool.FinishedBytes(b).ToArray();
        }
        finally
        {
            FlatBuffersBuilderPool.Offer(b);
        }
        p.PendingUploadHash = PlayerProfile.UploadHash(upload);
        PacketHelper.SendSavePlayerData(new ByteBuffer(upload));
        // The profile's own save writes the file next; otherwise the hash is written here.
        if (!_inSaveRequest) p.SaveSyncState();
    }

    // ---- Incoming ----

    public void ProcessUserServicePayload(Packet packet)
    {
        // Messages for the profile and account are handled here, while ranked-event answers are
        // passed on as raw packets for their listeners to read. An endpoint without a case is
        // ignored.
        switch ((Networking.UserServiceEndpoints)packet.Endpoint)
        {
            case Networking.UserServiceEndpoints.ServerConfig:
                if (Body(packet, Shapes.ServerConfig) is { } config) OnServerConfig(Packets.ServerConfig.GetRootAsServerConfig(config));
                break;
            case Networking.UserServiceEndpoints.UserCategory:
                if (Body(packet, Shapes.UserCategoryParametersResponse) is { } category)
                    Profile.UpdateUserCategoryParameters(UserCategoryParametersResponse.GetRootAsUserCategoryParametersResponse(category).Category);
                break;
            case Networking.UserServiceEndpoints.UserGet:
                if (Body(packet, Shapes.UserGetResponse) is { } user) OnUserGet(packet, GameData.UserGetResponse.GetRootAsUserGetResponse(user));
                break;
            case Networking.UserServiceEndpoints.GetPlayerData:
                OnPlayerData(packet);
                break;
            case Networking.UserServiceEndpoints.SyncPlayerData:
                if (Body(packet, Shapes.SavePlayerDataResponse) is { } saved) OnSyncResponse(SavePlayerDataResponse.GetRootAsSavePlayerDataResponse(saved));
                break;
            case Networking.UserServiceEndpoints.ForceCohortChange:
                if (Body(packet, Shapes.ForceCohortChange) is { } cohort) OnForceCohortChange(Packets.ForceCohortChange.GetRootAsForceCohortChange(cohort));
                break;
            case Networking.UserServiceEndpoints.RankedEventLeaderboardGet: Raise(Events.NetworkEvents.RankedEventLeaderboardResponse, packet); break;
            case Networking.UserServiceEndpoints.RankedEventOnboard: Raise(Events.NetworkEvents.RankedEventOnboardResponse, packet); break;
            case Networking.UserServiceEndpoints.RankedEventAddScore: Raise(Events.NetworkEvents.RankedEventAddStarsResponse, packet); break;
            case Networking.UserServiceEndpoints.RankedEventRankGet: Raise(Events.NetworkEvents.RankedEventRankResponse, packet); break;
            case Networking.UserServiceEndpoints.GetStatusInRankedEvents: Raise(Events.NetworkEvents.RankedEventsStatusResponse, packet); break;
            case Networking.UserServiceEndpoints.SyncServerEvents:
                // An empty answer raises no event, so listeners see only packets that have a
                // payload.
                if (packet.PayloadLength > 0) Raise(Events.NetworkEvents.ServerEventsSyncResponse, packet);
                break;
            case Networking.UserServiceEndpoints.RankedEventResultsGet: Raise(Events.NetworkEvents.RankedEventResultsResponse, packet); break;
        }
    }

    /// <summary>The body of an envelope when it is a sound buffer of the expected table; null otherwise (and the message is ignored).</summary>
    public static ByteBuffer? Body(Packet packet, TableShape shape)
    {
        // Callers read table fields straight from the result, so the length and structure checks
        // must come before any table is opened on the bytes.
        if (packet.PayloadLength <= 0) return null;
        var bytes = PacketCodec.Body(packet);
        return BufferCheck.IsSound(bytes, shape) ? new ByteBuffer(bytes) : null;
    }

    private static void Raise(int eventId, Packet packet) => EventManager.Instance.Dispatch(eventId, new EventDataPacket(packet));

    private void OnServerConfig(Packets.ServerConfig config)
    {
        var p = Profile;
        // Group 0 counts as not yet assigned. Once a group other than 0 is stored, later
        // configurations leave it alone; the download event below is raised in either case.
        if (p.UserExperimentGroup == 0)
        {
            p.UserExperimentGroup = config.LevelUserGroup;
            p.Save(false);
            TrivoAnalytics.SetGlobalEventParameters();
        }
        EventManager.Instance.Dispatch(Events.NetworkEvents.ServerConfigDownloaded);
    }

    private void OnUserGet(Packet packet, GameData.UserGetResponse response)
    {
        _identifying = false;
        var p = Profile;
        var error = (ErrorCode)response.ErrorCode;
        string serverUserId = packet.UserID ?? "";
        if (error == ErrorCode.None && serverUserId.Length > 0 && serverUserId != Netcode.UserID)
        {
            Netcode.UserID = serverUserId;
            AccountSystem.UserID = serverUserId;
            // Another user's copy: the local version means nothing for it, and neither does an upload
            // that went to the last one.
            p.SyncVersion = 0;
            p.PendingUploadHash = null;
        }
        // Issued at the device's first identification (or the first since the server began issuing them).
        if (error == ErrorCode.None && response.DeviceSecretLength > 0) AccountSystem.DeviceSecret = response.GetDeviceSecretArray();
        // Each identification through a provider renews its token.
        if (error == ErrorCode.None && response.ProviderToken is { Length: > 0 } renewed) AccountSystem.SetProviderToken(_identifiedWith, renewed);
        p.GamerTag = response.GamerTag ?? "";
        EventManager.Instance.Dispatch(Events.GameEvents.UserConfigured);
        p.SaveSyncState();

        if (error == ErrorCode.UserGetNeedToLogoutFirst)
        {
            NetPopups.OpenLoginAlert?.Invoke(response.ErrorMessage ?? "", ForceLoadAccount, CancelLoadAccount);
            return;
        }
        if (error == ErrorCode.CreateUserFailed)
        {
            // The server could not make a user for us now (too many from this address, or its store
            // failed): nothing is wrong with the account. Asked again a little later, and at every
            // reconnection; the accounts are left as they are.
            TrivoLogger.LogNetwork("identification not answered with a user; asking again in {0} s", IdentifyRetrySeconds);
            App.Routines.CancelInvoke(this, IdentifyRetryName);
            App.Routines.Invoke(this, IdentifyRetryName, IdentifyRetrySeconds, () =>
            {
                if (Netcode.IsConnected() && !_identified && !_identifying) SendUserGet();
            });
            return;
        }
        if (error == ErrorCode.AuthPlayerIDInvalid && _identifiedWith == AuthProvider.None)
        {
            StartAsNewDevice();
            return;
        }
        if (error != ErrorCode.None)
        {
            AccountSystem.InitWithDefaults();
            AccountSystem.SetPrimaryID(AuthProvider.None);
            Identify(AuthProvider.None, "");
            return;
        }

        _identified = true;
        _serverVersion = response.ServerDataVersion;
        Settle();

        var ids = new ushort[response.FeatureConfigIdsLength];
        for (int i = 0; i < ids.Length; i++) ids[i] = response.FeatureConfigIds(ids.Length - 1 - i);
        CohortChanges.CheckFeatureConfigs(ids);

        var a = AccountSystem;
        string gplay = response.GPlayID ?? "";
        if (gplay.Length > 0 && gplay != a.GoogleId)
        {
            a.GoogleId = gplay;
            EventManager.Instance.Dispatch(Events.AccountSystemEvents.GoogleLogInEvent);
        }
        else if (a.GoogleId.Length > 0 && a.GoogleId != gplay)
        {
            a.SetPrimaryID(AuthProvider.GooglePlay);
            Identify(AuthProvider.GooglePlay, a.GoogleId);
        }

        string fb = response.FBID ?? "";
        if (fb.Length > 0 && fb != a.FacebookId)
        {
            a.FacebookId = fb;
            EventManager.Instance.Dispatch(Events.AccountSystemEvents.FaceBookLogInEvent);
            return;
        }
        if (a.FacebookId.Length > 0 && a.FacebookId != fb)
        {
            a.SetPrimaryID(AuthProvider.Facebook);
            Identify(AuthProvider.Facebook, a.FacebookId);
        }
    }

    /// <summary>
    /// The server refused this device's proof (its secret was lost with the accounts file, say): go on
    /// as a device it has never seen, with the profile as it is here, so nothing played is lost and
    /// the game does not knock on the same door for ever. The player hears of it once.
    /// </summary>
    private void StartAsNewDevice()
    {
        if (_startedOver) return;
        _startedOver = true;
        TrivoLogger.LogNetwork("device refused by the server; going on as a new device");
        AccountSystem.StartAsNewDevice();
        Netcode.UserID = "";
        var p = Profile;
        p.SyncVersion = 0;
        p.PendingUploadHash = null;
        p.ChangedSinceSync = true;
        _uploadWanted = true;
        p.SaveSyncState();
        ServerEvents.Instance?.StartOverForNewIdentity();
        NetPopups.TellPlayer?.Invoke(StartedOverText);
        Identify(AuthProvider.None, "");
    }

    /// <summary>
    /// Where the two copies stand after the identification or a refused upload. The server's version
    /// equal to ours: it has not moved, and we upload what we changed. Otherwise its copy is fetched
    /// and <see cref="OnPlayerData"/> decides.
    /// </summary>
    private void Settle()
    {
        var p = Profile;
        if (IsStatusFlag(UserManagerStatus.Busy) || _resolving)
        {
            // Already settling on this connection (a second identification): its answer decides.
            if (p.ChangedSinceSync) SetStatusFlag(UserManagerStatus.SendNextRequest);
            return;
        }
        if (_serverVersion == p.SyncVersion)
        {
            // Had our last upload landed, the server would be one version further.
            p.PendingUploadHash = null;
            if (p.ChangedSinceSync || _serverVersion == 0) SyncPlayerData();
            else _uploadWanted = false;
            return;
        }
        _resolving = true;
        PacketHelper.GetPlayerProfileData();
    }

    /// <summary>
    /// The server's copy, asked for by <see cref="Settle"/>. In this order: it is exactly our last
    /// unanswered upload (it landed: take its version); both sides moved since the version they
    /// shared (keep the one further in the game on both, the other as a numbered copy); only the
    /// server moved (take its copy); only we moved, or it holds nothing (upload on its version).
    /// </summary>
    private void OnPlayerData(Packet packet)
    {
        if (!_resolving) return;
        _resolving = false;
        var p = Profile;
        byte[] server = packet.PayloadLength > 0 ? PacketCodec.Body(packet) : [];
        var parsed = server.Length > 0 ? p.TryParse(server) : null;
        if (parsed is not { } theirs)
        {
            // Nothing usable there: ours goes up on its version (a damaged copy is kept aside first).
            if (server.Length > 0) KeepAside(server, "the server's copy could not be read");
            UploadOnServerVersion();
            return;
        }

        if (p.PendingUploadHash is { } pending && PlayerProfile.UploadHash(server).AsSpan().SequenceEqual(pending))
        {
            p.SyncVersion = _serverVersion;
            p.PendingUploadHash = null;
            p.SaveSyncState();
            if (p.ChangedSinceSync) SyncPlayerData();
            else _uploadWanted = false;
            return;
        }

        bool weMoved = p.ChangedSinceSync || _serverVersion < p.SyncVersion;
        if (weMoved)
        {
            var ours = OurCopy();
            var mine = p.TryParse(ours);
            if (mine is { } m && PlayerProfile.CompareProgress(theirs, m) > 0)
            {
                KeepAside(ours, "the server's copy is further in the game");
                TakeServerCopy(server);
            }
            else
            {
                KeepAside(server, "this device's copy is further in the game");
                UploadOnServerVersion();
            }
            return;
        }
        TakeServerCopy(server);
    }

    private void UploadOnServerVersion()
    {
        var p = Profile;
        p.SyncVersion = _serverVersion;
        p.PendingUploadHash = null;
        p.ChangedSinceSync = true;
        SyncPlayerData();
    }

    private byte[] OurCopy()
    {
        var b = Profile.Serialize();
        try
        {
            return FlatBuffersBuilderPool.FinishedBytes(b).ToArray();
        }
        finally
        {
            FlatBuffersBuilderPool.Offer(b);
        }
    }

    private void KeepAside(byte[] bytes, string why)
    {
        var kept = SaveFiles.KeepCopy(SaveFiles.DataPath(PlayerProfile.FileName), bytes);
        if (kept == null) return;
        TrivoLogger.LogNetwork("profile copy kept as {0}: {1}", kept, why);
    }

    /// <summary>The server's copy replaces the local profile; outside the splash the game is rebuilt through the loading scene.</summary>
    private void TakeServerCopy(byte[] server)
    {
        var p = Profile;
        string gamerTag = p.GamerTag;
        if (!p.LoadFromServerData(server)) return;
        p.SyncVersion = _serverVersion;
        p.PendingUploadHash = null;
        p.ChangedSinceSync = false;
        _uploadWanted = false;
        // Saves made while the copies were compared are in the copy kept aside.
        UnsetStatusFlag(UserManagerStatus.SendNextRequest);
        if (gamerTag.Length > 0)
        {
            p.GamerTag = gamerTag;
            AnalyticsEvents.Analytics.SetUserId(gamerTag);
        }
        p.SaveSyncState();
        LevelManager.UpdateCurrentLevel();
        ProfileReplaced?.Invoke();
        if (App.Scenes.ActiveScene?.BuildIndex is int scene && scene != (int)SceneNames.Splash) RebuildGame();
    }

    /// <summary>Raised after a downloaded profile replaced the local one (the daily challenge starts over from it).</summary>
    public event Action? ProfileReplaced;

    private void OnSyncResponse(SavePlayerDataResponse response)
    {
        // Only the answer to the upload in flight on this connection means anything.
        if (!IsStatusFlag(UserManagerStatus.Busy)) return;
        UnsetStatusFlag(UserManagerStatus.Busy);
        var p = Profile;
        switch ((ErrorCode)response.ErrorCode)
        {
            case ErrorCode.None:
                if (response.UserCategoryParameters is { } category) p.UpdateUserCategoryParameters(category.Category);
                p.SyncVersion = response.SyncVersion;
                p.PendingUploadHash = null;
                UnsetStatusFlag(UserManagerStatus.InValidSyncVersion);
                if (IsStatusFlag(UserManagerStatus.SendNextRequest))
                {
                    SyncPlayerData();
                    return;
                }
                _uploadWanted = false;
                // Saves without an upload since this one was made stay marked for the next identification.
                if (p.ChangeCount == _uploadedAtChange) p.ChangedSinceSync = false;
                p.SaveSyncState();
                break;
            case ErrorCode.APISyncVersionInvalid:
                // Someone else moved the server's copy; what we sent is not there. Look before replacing anything.
                p.PendingUploadHash = null;
                UnsetStatusFlag(UserManagerStatus.SendNextRequest);
                SetStatusFlag(UserManagerStatus.InValidSyncVersion);
                _serverVersion = response.SyncVersion;
                Settle();
                break;
            default:
                // Not stored; the changed mark stays and the next identification uploads again.
                TrivoLogger.LogNetwork("profile upload answered with error {0}", response.ErrorCode);
                UnsetStatusFlag(UserManagerStatus.SendNextRequest);
                _uploadWanted = false;
                break;
        }
    }

    private void OnForceCohortChange(Packets.ForceCohortChange change)
    {
        var ids = new ushort[change.NewFeatureIdsLength];
        // Reversed in the same way as the feature ids in OnUserGet.
        for (int i = 0; i < ids.Length; i++) ids[i] = change.NewFeatureIds(ids.Length - 1 - i);
        CohortChanges.ScheduleForcedChange(change.NewCohortName ?? "", ids);
    }

    // ---- Sign-in ----

    /// <summary>The login alert's "load": take the other account and rebuild the game with it.</summary>
    public void ForceLoadAccount()
    {
        var a = AccountSystem;
        if (a.PrimaryID == AuthProvider.Facebook) Identify(AuthProvider.Facebook, a.FacebookId, true);
        else if (a.PrimaryID == AuthProvider.GooglePlay) Identify(AuthProvider.GooglePlay, a.GoogleId, true);
        a.LogOutPreviousId();
        NetPopups.CloseLoginAlert?.Invoke();
        Profile.SyncVersion = 0;
        Profile.SaveSyncState();
        RebuildGame();
    }

    /// <summary>The login alert's "cancel": keep the current account and sign out of the conflicting one.</summary>
    public void CancelLoadAccount()
    {
        var a = AccountSystem;
        // The primary provider is the one in conflict, so it is signed out and the other
        // provider's login event is raised.
        if (a.PrimaryID == AuthProvider.Facebook)
        {
            a.LogOutFacebook();
            EventManager.Instance.Dispatch(Events.AccountSystemEvents.GoogleLogInEvent);
        }
        else if (a.PrimaryID == AuthProvider.GooglePlay)
        {
            a.LogOutGoogle();
            EventManager.Instance.Dispatch(Events.AccountSystemEvents.FaceBookLogInEvent);
        }
        // Done before reconnecting, because the identification that follows the new
        // acknowledgement chooses its provider from PrimaryID.
        a.ResetPrimaryID();
        NetPopups.CloseLoginAlert?.Invoke();
        Netcode.Disconnect();
        Netcode.Connect();
        UnsetStatusFlag(UserManagerStatus.Acknowledged);
        RebuildGame();
    }

    /// <summary>The loading scene rebuilds every screen from the profile now in place.</summary>
    private static void RebuildGame()
    {
        // Does nothing when the loading scene is not registered.
        if (App.Scenes.IsRegistered((int)SceneNames.LoadingScene)) Utils.Common.LoadSceneAsync(SceneNames.LoadingScene);
    }

    public void LoginGooglePlayGames() => AccountSystem.LoginGooglePlayGames();
    public void LoginFaceBook() => AccountSystem.LoginFaceBook();

    public bool IsAccountSignedIn() => AccountSystem.IsGPLoggedIn() || AccountSystem.IsFBLoggedIn();

    /// <summary>Whether the main menu may invite the player to sign in now: every fifth level, else every second session at most.</summary>
    public bool ShowLetsConnectPopup()
    {
        var p = Profile;
        int parity = (int)(p.SessionCount % LetsConnectSessionCount);
        int previous = App.Prefs.GetInt(LetsConnectSessionKey, 0);
        // Stored on each call, even when the level rule decides, so asking changes the next
        // answer. Away from a fifth level, session 3 stores 1 and returns false; session 4 finds
        // 1, has parity 0 and returns true; a second call in session 4 finds 0 and returns false.
        App.Prefs.SetInt(LetsConnectSessionKey, parity);
        // Levels divisible by 5, including 0, invite whatever the session count is.
        if (p.CurrentLevel % LetsConnectLevelCount == 0) return true;
        return previous != 0 && parity == 0;
    }
}
