namespace Trivo.Game.Profile;

using Trivo.Engine.Core;
using Trivo.Game.Analytics;
using Trivo.Game.App;
using Trivo.Game.Net;

/// <summary>
/// The process-wide root of the long-lived player data: the active profile, the items catalogue,
/// the progress manager and the save files the features register. <see cref="Init"/> loads the
/// profile once at start-up, and the features' files after it in the order they were registered.
/// </summary>
public sealed class GameState
{
    private static ref GameState? _instance => ref App.Slot<GameState>();

    // Filled when the game's code loads (the feature list), read by every engine's game state.
    private static readonly List<SaveFileKind> _kinds = new();
    private static readonly Lock _kindsLock = new();

    /// <summary>A feature's save file: how to make it for a game state and how to read it at start-up.</summary>
    private sealed record SaveFileKind(Type Type, Func<GameState, DataFilePattern> Make, Action<DataFilePattern> Load);

    private readonly List<DataFilePattern> _featureFiles = new();

    public static GameState Instance => _instance ??= new GameState();

    private GameState() { }

    /// <summary>
    /// A feature's save file, made for every game state at <see cref="Init"/> (after the user manager)
    /// and loaded right after the profile, in registration order. A second registration of a type is ignored.
    /// </summary>
    public static void RegisterSaveFile<T>(Func<GameState, T> make, Action<T> load) where T : DataFilePattern
    {
        lock (_kindsLock)
        {
            if (_kinds.Any(k => k.Type == typeof(T))) return;
            _kinds.Add(new SaveFileKind(typeof(T), s => make(s), f => load((T)f)));
        }
    }

    /// <summary>The features' save files of this game state, in their load order.</summary>
    public IReadOnlyList<DataFilePattern> FeatureFiles => _featureFiles;

    /// <summary>The registered save file of that type, or null before <see cref="Init"/> or when no feature registered one.</summary>
    public T? FeatureFile<T>() where T : DataFilePattern
    {
        foreach (var f in _featureFiles)
            if (f is T file) return file;
        return null;
    }

    public MetaData GameMetaData;
    public PlayerProfile ActivePlayerProfile { get; private set; } = null!;
    public ItemsDB ItemsDatabase { get; private set; } = null!;
    public ProgressManager ProgressManager { get; private set; } = null!;
    /// <summary>The analytics counters that outlive a run ("analytics.bin").</summary>
    public AnalyticsData AnalyticsData { get; private set; } = null!;
    /// <summary>A copy of the profile taken at a win, before it changed; its readers clear it after use.</summary>
    public PlayerProfile? LastPlayerProfileSoftCopy { get; set; }
    public bool IsWeeklyProgressionActive { get; set; }
    public bool IsPlayerConfigured { get; private set; }
    public bool WasConnectedOnGameStart { get; set; }
    public bool IsInitialized { get; private set; }

    /// <summary>The user service session: identification and profile sync with the server.</summary>
    public UserManager UserManager { get; private set; } = null!;
    /// <summary>The router asked for a newer build; the app update check shows its screen from this.</summary>
    public bool ForceUpdateRequested { get; private set; }
    public event Action? ForceUpdateRequestedEvent;

    /// <summary>The install attribution's creative and ad group reached the profile (the features that run on a campaign read them).</summary>
    public event Action<string?, string?>? AttributionApplied;

    /// <summary>The profile took up a new attribution.</summary>
    public void OnAttributionApplied(string? creative, string? group) => AttributionApplied?.Invoke(creative, group);

    /// <summary>Set by the user service: sends the server-configuration request.</summary>
    public Action? RequestServerConfiguration { get; set; }

    public string ProfilePath => SaveFiles.DataPath(PlayerProfile.FileName);

    /// <summary>Start-up: catalogue, progress manager, the profile loaded (or created), the features' save files after it, version and session bookkeeping.</summary>
    public void Init()
    {
        if (IsInitialized) return;
        IsInitialized = true;
        AnalyticsEvents.HookIoFailures();
        SaveFiles.RemoveStaleTemporaries();
        // The catalogue first: a new profile's inventory is made from it.
        ItemsDatabase = new ItemsDB();
        ActivePlayerProfile = new PlayerProfile(ItemsDatabase);
        ProgressManager = new ProgressManager(() => ActivePlayerProfile);
        AnalyticsData = new AnalyticsData();
        UserManager = new UserManager(() => ActivePlayerProfile);
        SaveFileKind[] kinds;
        lock (_kindsLock) kinds = [.. _kinds];
        foreach (var kind in kinds) _featureFiles.Add(kind.Make(this));

        ActivePlayerProfile = OpenProfile(ItemsDatabase, ProfilePath);
        for (int i = 0; i < kinds.Length; i++) kinds[i].Load(_featureFiles[i]);
        ActivePlayerProfile.UpdateVersion();
        AnalyticsData.Load();
        ActivePlayerProfile.UpdateSessionData();
        UserManager.Init();
        ServerEventsHelper.QueueSessionStart();

        EventManager.Instance.Listen(Events.GameEvents.UserConfigured, OnUserConfigured);
        EventManager.Instance.Listen(Events.AdEvents.InterstitialAdClosed, OnInterstitialAdClosed);
    }

    /// <summary>
    /// The player's profile from "profile.bin", or a new player's (defaults, a random name, saved)
    /// when there is none. A file that is damaged, or whose read fails midway, is kept aside
    /// ("profile.bin.corrupt") and the player starts afresh, instead of playing on a half-read
    /// profile. A file the game may not read is left where it is, and this run saves nothing over
    /// it; nor over a damaged one that could not be moved aside.
    /// </summary>
    internal static PlayerProfile OpenProfile(ItemsDB catalogue, string path)
    {
        var profile = new PlayerProfile(catalogue);
        var outcome = SaveFiles.Read(path, out var bytes);
        bool keepInPlace = false;
        if (outcome == SaveFiles.ReadOutcome.Denied)
        {
            TrivoLogger.LogWarning(LogTags.Core, "{0} cannot be read (no permission); it is left as it is and this run saves no progress", path);
            keepInPlace = true;
        }
        else if (outcome != SaveFiles.ReadOutcome.Missing)
        {
            if (bytes != null && TryLoad(profile, bytes)) return profile;
            keepInPlace = SaveFiles.MoveAside(path) == null;
        }
        // A half-applied load must not leak into the new profile.
        profile = new PlayerProfile(catalogue) { KeepFileInPlace = keepInPlace };
        profile.InitWithDefaults();
        profile.PlayerName = NameGenerator.GetRandomName();
        profile.Save(false);
        return profile;
    }

    /// <summary>Loads the bytes into the profile; false when they are not a sound profile, or the load failed midway.</summary>
    internal static bool TryLoad(PlayerProfile profile, byte[] bytes)
    {
        try
        {
            return profile.LoadFromData(bytes);
        }
        catch (Exception e) when (e is ArgumentException or IndexOutOfRangeException or InvalidOperationException or OverflowException)
        {
            return false;
        }
    }

    /// <summary>The router refuses this build: the mandatory update screen is asked for.</summary>
    public void ForceUpdate()
    {
        ForceUpdateRequested = true;
        ForceUpdateRequestedEvent?.Invoke();
    }

    /// <summary>An interstitial was closed: count it and save.</summary>
    public void OnInterstitialAdClosed(EventData data)
    {
        var p = ActivePlayerProfile;
        p.InterstitialAdsWatchedCount++;
        p.InterstitialAdsInSessionCount++;
        p.InterstitialWatched = true;
        p.Save(false);
        AnalyticsEvents.LogAnalyticsEvent(TrivoAnalytics.INTERSTITIAL_AD_WATCH);
    }

    /// <summary>The server configured the player: ask for the server configuration once per run.</summary>
    public void OnUserConfigured(EventData data)
    {
        if (IsPlayerConfigured) return;
        RequestServerConfiguration?.Invoke();
        IsPlayerConfigured = true;
    }

    /// <summary>The attribution service learned or changed the install attribution; the next upload carries it.</summary>
    public static void AttributionChangedDelegate(Attribution attribution)
    {
        Instance.ActivePlayerProfile?.SetAttributionValues(true, attribution.Network, attribution.Campaign,
            attribution.Creative, attribution.AdGroup, attribution.AdId);
        AnalyticsEvents.LogAnalyticsEvent(TrivoAnalytics.USER_CAMPAIGN,
        [
            new GameEventParameter("network", attribution.Network ?? ""),
            new GameEventParameter("campaign", attribution.Campaign ?? ""),
            new GameEventParameter("adgroup", attribution.AdGroup ?? ""),
        ]);
    }

    /// <summary>Tears the root down (process end, or a fresh start in tests).</summary>
    public static void Destroy()
    {
        if (_instance is { IsInitialized: true } gs)
        {
            EventManager.Instance.RemoveListener(Events.GameEvents.UserConfigured, gs.OnUserConfigured);
            EventManager.Instance.RemoveListener(Events.AdEvents.InterstitialAdClosed, gs.OnInterstitialAdClosed);
            gs.UserManager?.Destroy();
            gs.ActivePlayerProfile.Destroy();
        }
        _instance = null;
    }
}
