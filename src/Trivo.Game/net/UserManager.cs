/*
 * Identifies the player to the user service and keeps the local profile and the server's copy in
 * step. Init registers the listeners and builds the account system; once both the connection is
 * acknowledged and the sign-in providers are ready, SendUserGet goes out. Its answer, handled in
 * OnUserGet, compares sync versions and starts either a download (OnPlayerData) or an upload
 * (OnSyncResponse). The flags in _status carry this state between messages: they hold back uploads
 * until identification is possible, merge overlapping save requests and remember a refused
 * version. Destroy undoes the registrations made by Init.
 */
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

    /// <summary>
    /// Called again on each access through Profile, so the code works on whatever instance the
    /// delegate returns at that moment.
    /// </summary>
    private readonly Func<PlayerProfile> _profile;
    private readonly IGameServicesSignIn _gameServices;
    private readonly ISocialLogin _social;
    /// <summary>
    /// Bits of UserManagerStatus, changed through the flag methods below; several can be set at
    /// once, such as 7 for ready, acknowledged and busy.
    /// </summary>
    private int _status;
    // The version of the server's copy as last reported (identification, or a refused upload).
    private ulong _serverVersion;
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

    /// <summary>
    /// Null until Init has run, so the sign-in and identification methods must not be called before
    /// it.
    /// </summary>
    public AccountSystem AccountSystem { get; private set; } = null!;
    /// <summary>Cohort ids and forced changes from the server, until the cohort manager takes them.</summary>
    public PendingCohortChanges CohortChanges { get; } = new();
    public UserManagerStatus Status => (UserManagerStatus)_status;
    /// <summary>The profile changed (an upload was asked for) since the server last confirmed a copy.</summary>
    public bool HasUnsyncedChanges { get; private set; } = true;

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
        // The listeners go in before AccountSystem is built, so that the start-up state the
        // providers report finds its handlers in place.
        var bus = EventManager.Instance;
        bus.Listen(Events.NetworkEvents.ConnectionAcked, _onConnectionAcked = _ => OnConnectionAcked());
        bus.Listen(Events.NetworkEvents.Disconnected, _onDisconnected = _ => UnsetStatusFlag(UserManagerStatus.Acknowledged));
        bus.Listen(Events.AccountSystemEvents.FaceBookLogInEvent, _onFacebookLogIn = _ => OnProviderLogIn(AuthProvider.Facebook));
        bus.Listen(Events.AccountSystemEvents.GoogleLogInEvent, _onGoogleLogIn = _ => OnProviderLogIn(AuthProvider.GooglePlay));
        bus.Listen(Events.AccountSystemEvents.GoogleFBInitialized, _onProvidersInitialized = _ => OnProvidersInitialized());
        bus.Listen(Events.UIEvents.PurchaseComplete, _onPurchaseComplete = _ => SavePlayerData());
        _onServerSaveRequested = _ => SavePlayerData();
        Profile.ServerSaveRequested += _onServerSaveRequested;
        // The accounts file is read (or written) here; the providers report their start-up state from it.
        AccountSystem = new AccountSystem(_gameServices, _social);
        // The stored id is what OnUserGet later compares with the server's id to notice a change
        // of user.
        Netcode.UserID = AccountSystem.UserID;
        GameState.Instance.RequestServerConfiguration = PacketHelper.SendGetServerConfig;
        // Only a queue that already exists gets its link here.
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
        // Read before the new flag is set. This handler and OnProvidersInitialized each check for
        // the other's flag, so whichever event comes second sends the identification. A disconnect
        // clears Acknowledged but leaves Initialize, so after a reconnect the acknowledgement
        // alone is enough to identify again.
        bool ready = IsStatusFlag(UserManagerStatus.Initialize);
        SetStatusFlag(UserManagerStatus.Acknowledged);
        if (ready) SendUserGet();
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
                // The last argument is false for an ordinary identification; ForceLoadAccount
                // sends the same request with true.
                PacketHelper.SendUserGet(AuthProvider.Facebook, a.FacebookId, false);
                return;
            case AuthProvider.GooglePlay:
                PacketHelper.SendUserGet(AuthProvider.GooglePlay, a.GoogleId, false);
                return;
        }
        // Without a primary provider the first one signed in is promoted, Google Play ahead of
        // Facebook, and the choice is recorded so that later identifications take the switch
        // above.
        if (a.IsGPLoggedIn())
        {
            a.SetPrimaryID(AuthProvider.GooglePlay);
            PacketHelper.SendUserGet(AuthProvider.GooglePlay, a.GoogleId, false);
        }
        else if (a.IsFBLoggedIn())
        {
            a.SetPrimaryID(AuthProvider.Facebook);
            PacketHelper.SendUserGet(AuthProvider.Facebook, a.FacebookId, false);
        }
        else
        {
            PacketHelper.SendUserGet(AuthProvider.None, "", false);
        }
    }

    // ---- Upload ----

    /// <summary>Asks for an upload of the profile; while one is outstanding, at most one more follows its answer.</summary>
    public void SavePlayerData()
    {
        // Set before the checks, so a change made while offline still counts as unsynced. Such a
        // request is not queued; the identification after the next acknowledgement uploads the
        // profile if its version is not behind the server's.
        HasUnsyncedChanges = true;
        if (!IsStatusFlag(UserManagerStatus.InitializedNAcknowledged)) return;
        if (IsStatusFlag(UserManagerStatus.Busy))
        {
            // Requests made during an upload collapse into this one flag: three saves while busy
            // lead to a single follow-up, sent from OnSyncResponse.
            SetStatusFlag(UserManagerStatus.SendNextRequest);
            return;
        }
        SetStatusFlag(UserManagerStatus.Busy);
        SyncPlayerData();
    }

    public void SyncPlayerData()
    {
        // Sends without looking at the status flags; SavePlayerData is the entry that checks
        // readiness and Busy.
        HasUnsyncedChanges = true;
        var b = Profile.Serialize();
        try
        {
            // The packet gets its own array because the builder goes back to the pool below, where
            // another user may overwrite its buffer. The finally block returns the builder even
            // when sending throws.
            var bytes = FlatBuffersBuilderPool.FinishedBytes(b);
            PacketHelper.SendSavePlayerData(new ByteBuffer(bytes.ToArray()));
        }
        finally
        {
            FlatBuffersBuilderPool.Offer(b);
        }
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
        var p = Profile;
        var error = (ErrorCode)response.ErrorCode;
        string serverUserId = packet.UserID ?? "";
        // The server's id is adopted only from a successful answer that names a different user.
        // Netcode and the account system must both take it, since one supplies the id in use and
        // the other the id read at the next Init.
        if (error == ErrorCode.None && serverUserId.Length > 0 && serverUserId != Netcode.UserID)
        {
            Netcode.UserID = serverUserId;
            AccountSystem.UserID = serverUserId;
            // Another user's copy: the local version means nothing for it.
            p.SyncVersion = 0;
        }
        p.GamerTag = response.GamerTag ?? "";
        // Raised ahead of the error checks, so listeners also hear it after a failed
        // identification.
        EventManager.Instance.Dispatch(Events.GameEvents.UserConfigured);
        p.Save(false);

        if (error == ErrorCode.UserGetNeedToLogoutFirst)
        {
            // The player has to choose between two accounts. Returning here keeps either copy from
            // overwriting the other until ForceLoadAccount or CancelLoadAccount is called.
            NetPopups.OpenLoginAlert?.Invoke(response.ErrorMessage ?? "", ForceLoadAccount, CancelLoadAccount);
            return;
        }
        if (error != ErrorCode.None)
        {
            // Any other error drops the stored sign-in state and identifies again without a
            // provider; that answer comes back through this method.
            AccountSystem.InitWithDefaults();
            AccountSystem.SetPrimaryID(AuthProvider.None);
            PacketHelper.SendUserGet(AuthProvider.None, "", false);
            return;
        }

        // Remembered for OnPlayerData, which raises the downloaded profile to at least this
        // version.
        _serverVersion = response.ServerDataVersion;
        // Only a local version behind the server's causes a download: local 4 against server 6
        // downloads, while 6 or 7 against 6 uploads.
        if (p.SyncVersion < response.ServerDataVersion) PacketHelper.GetPlayerProfileData();
        else SyncPlayerData();

        var ids = new ushort[response.FeatureConfigIdsLength];
        // Copies the ids in reverse: for three ids, i = 0 reads index 2 and i = 2 reads index 0.
        for (int i = 0; i < ids.Length; i++) ids[i] = response.FeatureConfigIds(ids.Length - 1 - i);
        CohortChanges.CheckFeatureConfigs(ids);

        var a = AccountSystem;
        string gplay = response.GPlayID ?? "";
        if (gplay.Length > 0 && gplay != a.GoogleId)
        {
            // The server knows a different Google Play id, so it is taken over. The event leads to
            // a reconnect if Google Play is the primary provider.
            a.GoogleId = gplay;
            EventManager.Instance.Dispatch(Events.AccountSystemEvents.GoogleLogInEvent);
        }
        else if (a.GoogleId.Length > 0 && a.GoogleId != gplay)
        {
            // Reached only when the server returned no Google Play id but one is stored here,
            // because a differing id was handled above. Identifying with the stored id presents it
            // to the server.
            a.SetPrimaryID(AuthProvider.GooglePlay);
            PacketHelper.SendUserGet(AuthProvider.GooglePlay, a.GoogleId, false);
        }

        string fb = response.FBID ?? "";
        // The same two cases for Facebook. They run after Google Play, so when both stored ids are
        // missing on the server, Facebook ends up as the primary provider.
        if (fb.Length > 0 && fb != a.FacebookId)
        {
            a.FacebookId = fb;
            EventManager.Instance.Dispatch(Events.AccountSystemEvents.FaceBookLogInEvent);
            return;
        }
        if (a.FacebookId.Length > 0 && a.FacebookId != fb)
        {
            a.SetPrimaryID(AuthProvider.Facebook);
            PacketHelper.SendUserGet(AuthProvider.Facebook, a.FacebookId, false);
        }
    }

    /// <summary>The server's copy replaces the local profile; outside the splash the game is rebuilt through the loading scene.</summary>
    private void OnPlayerData(Packet packet)
    {
        if (packet.PayloadLength <= 0) return;
        var p = Profile;
        // Taken before the load, which replaces the profile's contents; a tag that is not empty is
        // put back afterwards.
        string gamerTag = p.GamerTag;
        // When the data cannot be loaded, nothing is saved or announced and the status flags stay
        // as they were.
        if (!p.LoadFromServerData(PacketCodec.Body(packet))) return;
        // The stored bytes carry the version they were uploaded from, one behind the copy's own; taken
        // as they are, the next upload would be refused and fetch the same copy again, for ever.
        if (p.SyncVersion < _serverVersion) p.SyncVersion = _serverVersion;
        // The versions agree again, so the next refused upload gets its one retry before another
        // download.
        UnsetStatusFlag(UserManagerStatus.InValidSyncVersion);
        if (gamerTag.Length > 0)
        {
            p.GamerTag = gamerTag;
            AnalyticsEvents.Analytics.SetUserId(gamerTag);
        }
        // Saving and updating the level come first, so that ProfileReplaced listeners and the
        // rebuilt screens work from the new profile.
        p.Save(true);
        LevelManager.UpdateCurrentLevel();
        ProfileReplaced?.Invoke();
        // With no active scene the pattern does not match, and nothing is rebuilt.
        if (App.Scenes.ActiveScene?.BuildIndex is int scene && scene != (int)SceneNames.Splash) RebuildGame();
    }

    /// <summary>Raised after a downloaded profile replaced the local one (the daily challenge starts over from it).</summary>
    public event Action? ProfileReplaced;

    private void OnSyncResponse(SavePlayerDataResponse response)
    {
        var p = Profile;
        switch ((ErrorCode)response.ErrorCode)
        {
            case ErrorCode.None:
                if (response.UserCategoryParameters is { } category) p.UpdateUserCategoryParameters(category.Category);
                // The version the server confirmed becomes the local one and is compared at the
                // next identification.
                p.SyncVersion = response.SyncVersion;
                p.Save(false);
                UnsetStatusFlag(UserManagerStatus.Busy);
                if (IsStatusFlag(UserManagerStatus.SendNextRequest))
                {
                    // The profile is serialised now, so this upload covers all the saves asked for
                    // in the meantime. HasUnsyncedChanges stays true until an answer finds no
                    // further request waiting.
                    SyncPlayerData();
                    UnsetStatusFlag(UserManagerStatus.SendNextRequest);
                }
                else HasUnsyncedChanges = false;
                UnsetStatusFlag(UserManagerStatus.InValidSyncVersion);
                break;
            case ErrorCode.APISyncVersionInvalid:
                _serverVersion = response.SyncVersion;
                // The first refusal raises the local version by one and uploads again; a second in
                // a row gives up and downloads. With local version 5, the retry goes out as 6, and
                // if that is refused too, the server's copy is fetched. Version 0 skips the retry,
                // as there is no local history to defend.
                if (p.SyncVersion == 0 || IsStatusFlag(UserManagerStatus.InValidSyncVersion))
                {
                    // Cleared here because the answer to a download arrives in OnPlayerData, which
                    // does not touch Busy.
                    UnsetStatusFlag(UserManagerStatus.Busy);
                    PacketHelper.GetPlayerProfileData();
                }
                else
                {
                    p.SyncVersion++;
                    SyncPlayerData();
                    // The retry already carries the current profile, so a waiting follow-up would
                    // only repeat it.
                    UnsetStatusFlag(UserManagerStatus.SendNextRequest);
                    SetStatusFlag(UserManagerStatus.InValidSyncVersion);
                }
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
        // Sent before LogOutPreviousId, while the primary provider and its id still name the
        // account to load.
        if (a.PrimaryID == AuthProvider.Facebook) PacketHelper.SendUserGet(AuthProvider.Facebook, a.FacebookId, true);
        else if (a.PrimaryID == AuthProvider.GooglePlay) PacketHelper.SendUserGet(AuthProvider.GooglePlay, a.GoogleId, true);
        a.LogOutPreviousId();
        NetPopups.CloseLoginAlert?.Invoke();
        // Version 0 is below any other server version, so the answer to the forced request
        // downloads the account's copy instead of uploading the local profile over it.
        Profile.SyncVersion = 0;
        Profile.Save(false);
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
