namespace Trivo.Game.App.Composition;

using Trivo.Engine.Core;
using Trivo.Game.Analytics;
using Trivo.Game.App;
using Trivo.Game.Level.Content;
using Trivo.Game.Live.DailyChallenge;
using Trivo.Game.Live.EndlessSale;
using Trivo.Game.Live.Weekly;
using Trivo.Game.Monetisation.Ads;
using Trivo.Game.Monetisation.Store;
using Trivo.Game.Net;
using Trivo.Game.Notifications;
using Trivo.Game.Profile;
using Trivo.Game.Ui.Accounts;
using Trivo.Game.Ui.Popups;
using Trivo.Game.Ui.Rewards;
using Trivo.Game.Ui.Sound;

/// <summary>
/// The entry into the game. On creation it records the app version, applies the device settings and
/// lines up the process-wide services in their fixed order; when the scene starts it waits for the
/// dependent systems (at once for a returning player, after <see cref="WAIT_TIME"/> seconds for a new
/// one, so the server can assign an experiment group first), for the splash animation and the week's theme, then hands
/// over to the main menu, or straight to the game for a player on level 1. The services are made one
/// step a frame while the splash animates, so no frame of the splash holds the picture for long.
/// </summary>
public sealed class SplashScene : Behaviour
{
    public const float WAIT_TIME = 5.0f;
    public const string AppVersionKey = "TRVO_APP_VERSION";
    public const string VibrationKey = "TRV_STTNG_VBR";
    private const int LowMemoryThresholdMB = 2048;
    private const int LowMemoryQualityLevel = 1;

    private bool _systemsReady;
    private bool _splashAnimationDone;
    private float _timeElapse;
    private bool _handedOver;
    private bool _weeklyAssetsLoaded;
    private readonly Action<EventData> _onWeeklyAssetsLoaded;

    public SplashScene() => _onWeeklyAssetsLoaded = OnWeeklyAssetsLoaded;
    private IntroAnimation? _intro;
    private FrameCallback? _waiting;
    private FrameCallback? _readiness;
    private FrameCallback? _stepping;
    private readonly Queue<(string Name, Action Run)> _steps = new();
    private int _stepsRun;

    /// <summary>Whether the active profile already carries an experiment group (the server assigns it).</summary>
    public Func<bool> HasExperimentGroup { get; set; } = () => GameState.Instance.ActivePlayerProfile.UserExperimentGroup != 0;

    /// <summary>The active profile's current level.</summary>
    public Func<int> CurrentLevel { get; set; } = () => GameState.Instance.ActivePlayerProfile.CurrentLevel;

    public bool SystemsReady => _systemsReady;
    public bool SplashAnimationDone => _splashAnimationDone;
    public float TimeElapsed => _timeElapse;
    public bool HandedOver => _handedOver;
    public bool WeeklyAssetsLoaded => _weeklyAssetsLoaded;

    /// <summary>How many of the start's steps have run so far (one a frame).</summary>
    public int StepsRun => _stepsRun;

    /// <summary>The step that ran last, by name; null before the first.</summary>
    public string? LastStep { get; private set; }

    /// <summary>Steps still waiting for their frame.</summary>
    public int StepsWaiting => _steps.Count;

    /// <summary>The splash animation whose end this scene waits for.</summary>
    public IntroAnimation? Intro
    {
        get => _intro;
        set
        {
            if (_intro != null) _intro.OnAnimationComplete -= OnSplashAnimationDone;
            _intro = value;
            if (_intro == null) return;
            if (_intro.IsComplete) OnSplashAnimationDone();
            else _intro.OnAnimationComplete += OnSplashAnimationDone;
        }
    }

    protected override void Awake()
    {
        RecordAppVersion();
        ApplySettings();
        // The bus and the dispatcher at once: the steps below run in the dispatcher's frames.
        EventManager.Init();
        UpdateManager.Make();
        Then(LoadCore);
        Then(LoadEssentials);
    }

    protected override void Start() => Then(("scene start", BeginWaiting));

    /// <summary>What follows the services: the dependent systems at once, or the wait for the experiment group.</summary>
    private void BeginWaiting()
    {
        // The wait below and the menu after it leave the CPU idle: prepare the level meanwhile.
        LevelWarmUp.Start();
        if (HasExperimentGroup())
        {
            Then(LoadDependent);
            return;
        }
        _waiting = WaitForExperimentGroup;
        UpdateManager.Instance!.RegisterUpdate(_waiting);
    }

    /// <summary>Lines the steps up behind those already waiting; each runs in a frame of its own.</summary>
    private void Then(params IEnumerable<(string Name, Action Run)> steps)
    {
        foreach (var step in steps) _steps.Enqueue(step);
        if (_stepping != null || _steps.Count == 0) return;
        _stepping = RunNextStep;
        UpdateManager.Instance!.RegisterUpdate(_stepping);
    }

    private void RunNextStep()
    {
        if (_steps.TryDequeue(out var step))
        {
            _stepsRun++;
            LastStep = step.Name;
            step.Run();
        }
        // A step may line up more behind it; else the stepping rests until the next ones come.
        if (_steps.Count > 0 || _stepping == null) return;
        UpdateManager.Instance!.UnregisterUpdate(_stepping);
        _stepping = null;
    }

    protected override void OnDestroy()
    {
        if (_intro != null) _intro.OnAnimationComplete -= OnSplashAnimationDone;
        EventManager.Instance.RemoveListener(Events.AssetBundleEvents.WeeklyAssetBundleLoaded, _onWeeklyAssetsLoaded);
        var updates = UpdateManager.Instance;
        if (updates == null) return;
        if (_stepping != null) updates.UnregisterUpdate(_stepping);
        if (_waiting != null) updates.UnregisterUpdate(_waiting);
        if (_readiness != null) updates.UnregisterUpdate(_readiness);
    }

    public void OnSplashAnimationDone() => _splashAnimationDone = true;

    private void OnWeeklyAssetsLoaded(EventData _)
    {
        _weeklyAssetsLoaded = true;
        EventManager.Instance.RemoveListener(Events.AssetBundleEvents.WeeklyAssetBundleLoaded, _onWeeklyAssetsLoaded);
    }

    private static void RecordAppVersion()
    {
        string running = Utils.Platform.GetBuildVersion();
        if (App.Prefs.GetString(AppVersionKey, "") != running) App.Prefs.SetString(AppVersionKey, running);
    }

    /// <summary>Frame rate, physics step, quality for small devices, one finger at a time, vibration preference.</summary>
    private static void ApplySettings()
    {
        var device = App.Device;
        App.Time.TargetFrameRate = 60;
        device.VSyncCount = 0;
        device.SleepTimeout = -1;
        App.Time.FixedDeltaTime = 1f / 42f;
        if (device.SystemMemoryMB < LowMemoryThresholdMB) device.SetQualityLevel(LowMemoryQualityLevel, applyExpensiveChanges: true);

        int rate = device.VSyncCount >= 1 ? device.ScreenRefreshRate / device.VSyncCount : App.Time.TargetFrameRate;
        int effective = rate / Math.Max(1, device.RenderFrameInterval);
        if (effective != 60) device.RenderFrameInterval = Math.Max(1, rate / 60);

        device.MultiTouchEnabled = false;
        Utils.Platform.VibrationDisabled = App.Prefs.GetInt(VibrationKey, 1) <= 0;
    }

    /// <summary>The server events queue, the cohorts, the game state with the player's profile, the connection.</summary>
    private static IEnumerable<(string, Action)> LoadCore =>
    [
        ("server events", static () => ServerEvents.Make()),
        ("cohorts", RemoteConfigStart.BeforeGameState),
        ("game state", static () =>
        {
            // Opening the profile, the session count and the daily challenge each change it: one write for all.
            using (PlayerProfile.HoldSaves())
            {
                GameState.Instance.Init();
                RemoteConfigStart.AfterGameState();
                DailyChallengeManager.Make();
            }
        }),
        ("connection", static () =>
        {
            LevelManager.CurrentLevelSource = () => GameState.Instance.ActivePlayerProfile.CurrentLevel;
            NoInternetPopup.IsConnected = Netcode.IsConnected;
            NetPopups.OpenMultipleConnections = static () => PopupManager.Instance?.Open(PopupType.MultipleConnections, null, PopupPriority.None);
            NetPopups.OpenLoginAlert = static (message, load, cancel) => PopupManager.Instance?.Open(PopupType.LoginAlert,
                new LoginAlertPopupData { ErrorMessage = message, LoadCallBack = load, CancelCallBack = cancel }, PopupPriority.None);
            NetPopups.CloseLoginAlert = static () => PopupManager.Instance?.Close(PopupType.LoginAlert);
            DesktopSignIn.Prompt = static (provider, done) => PopupManager.Make().Open(PopupType.AccountSignIn,
                new SignInPopupData { Provider = provider, Done = done });
            GameState.Instance.UserManager.AccountSystem.AuthorizationFailed += ToastUI.ShowError;
            NetPopups.TellPlayer = ToastUI.ShowInfo;
            Netcode.Connect();
        }),
    ];

    /// <summary>The level list, sound, platform services, ads, popups, the store and the update check.</summary>
    private static IEnumerable<(string, Action)> LoadEssentials =>
    [
        ("level list", static () =>
        {
            LevelManager.Init();
            AnalyticsContext.CurrentLevelDescriptor = LevelManager.GetCurrentLevelDescriptor;
            AnalyticsContext.LevelListVersionCode = () => LevelManager.CurrentLevelListVersionCode;
        }),
        ("sound", static () => SoundManager.Make()),
        ("platform and ads", static () =>
        {
            Utils.Platform.Init();
            AdManager.Make().Init();
        }),
        ("popups", static () => PopupManager.Make()),
        ("store", static () => IAPManager.Make().Init()),
        ("update check", RemoteConfigStart.StartUpdateCheck),
    ];

    private void WaitForExperimentGroup()
    {
        _timeElapse += App.Time.DeltaTime;
        if (_timeElapse < WAIT_TIME) return;
        UpdateManager.Instance!.UnregisterUpdate(_waiting!);
        _waiting = null;
        Then(LoadDependent);
    }

    /// <summary>The game for a player on level 1, else the main menu; straight to the game while there is no menu scene.</summary>
    private static SceneNames NextScene(int currentLevel) =>
        currentLevel == 1 || !App.Scenes.IsRegistered((int)SceneNames.MainMenu) ? SceneNames.Game : SceneNames.MainMenu;

    /// <summary>The current level, the week, analytics, the notifications, the week's theme, the outside services.</summary>
    private IEnumerable<(string, Action)> LoadDependent =>
    [
        ("current level and week", static () =>
        {
            LevelManager.UpdateCurrentLevel();
            WeeklyProgression.Init();
        }),
        ("analytics", TrivoAnalytics.Init),
        ("notifications", static () => NotificationsManager.Make()),
        ("notification schedule", static () => NotificationsHelper.Make()),
        ("weekly theme", () =>
        {
            TrivoAnalytics.SetGlobalEventParameters();
            TrivoAnalytics.SetDynamicGlobalParameters();
            EventManager.Instance.Listen(Events.AssetBundleEvents.WeeklyAssetBundleLoaded, _onWeeklyAssetsLoaded);
            WeeklyAssetLoader.Load();
            // Start drawing the challenge's picture now, off the frame, so the menu finds it ready.
            _ = DailyChallengeArt.Preview(DailyChallengeManager.Instance?.CurrentChallenge);
        }),
        ("outside services", () =>
        {
            var launch = NotificationsManager.Instance?.LastIntentData;
            TrivoAnalytics.StartOutsideServices(launch?.Channel, launch?.IntentData);
            _systemsReady = true;
            _readiness = ReadinessCheck;
            UpdateManager.Instance!.RegisterUpdate(_readiness);
        }),
    ];

    private void ReadinessCheck()
    {
        if (_handedOver || !_systemsReady || !_splashAnimationDone || !_weeklyAssetsLoaded) return;
        _handedOver = true;
        SoundManager.i?.Play(SoundName.GameBGM, playAsSFX: false, volumeScale: 1f, isLooping: true, cache: false);
        UpdateManager.Instance!.UnregisterUpdate(_readiness!);
        TrivoAnalytics.LogNoInternetLaunch(Netcode.IsConnected());
        Utils.Common.LoadScene(NextScene(CurrentLevel()));
    }
}
