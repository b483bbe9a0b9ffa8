namespace Trivo.Game.Profile;

using Trivo.Game.App;

/// <summary>
/// Everything the game knows about the player, with the small rules that belong to it: lives,
/// inventory, chests, login streak, timed boosts, offer rotation. One instance is active at a time,
/// owned by <see cref="GameState"/>. Times are Unix seconds in UTC unless named milliseconds.
/// Main thread only.
/// </summary>
public sealed partial class PlayerProfile : IAdDataStore
{
    /// <summary>"No regeneration running": all bits set, never reached by the clock.</summary>
    public const ulong IdleReplenishTimestamp = ulong.MaxValue;
    /// <summary>Build number of a profile created before one was known.</summary>
    public const ulong UnsetTargetVersionCode = 4;
    public const int LevelProgressCapacity = 1024;

    // The rule values in the widths of the members they meet.
    private const ushort MaxLives = GameRules.MaxLives;
    private const ulong LifeInterval = GameRules.LifeReplenishmentTimeInSeconds;
    private const uint StarChestGoal = GameRules.StarChestGoal;
    private const uint LevelChestGoal = GameRules.LevelChestGoal;
    private const ushort SkillWindowEnd = GameRules.SkillCategoryLevelToMonitorEnd;

    private readonly ItemsDB _catalogue;

    private string _playerName = "";
    private string _gamerTag = "";
    private Dictionary<uint, InventoryItem>? _inventory;
    private Progression? _progress;
    private List<RankedEvent>? _playerStatusInRankedEvents;
    private uint _starsClaimed;
    private uint _levelsClaimed;
    private ulong _versionCode;
    private ulong _targetVersionCode = UnsetTargetVersionCode;

    public PlayerProfile(ItemsDB catalogue) => _catalogue = catalogue;

    /// <summary>Raised by <see cref="Save"/> with a server upload asked for; the user service sends the profile.</summary>
    public event Action<PlayerProfile>? ServerSaveRequested;

    // Identity
    public string PlayerName { get => _playerName; set => _playerName = ShortText.Clip(value); }
    public string GamerTag { get => _gamerTag; set => _gamerTag = ShortText.Clip(value); }
    public bool NameEdited { get; set; }

    // Economy
    public ulong Coins { get; set; }
    public ushort Lives { get; set; }
    public ulong LifeReplenishTimestamp { get; set; }
    public ulong InfiniteLifeEndTime { get; set; }
    public ulong InfiniteWandEndTime { get; set; }
    public ulong InfiniteHourGlassEndTime { get; set; }
    public ulong CollectableTwiceEndTime { get; set; }

    // Progression
    public ushort CurrentLevel { get; set; }
    public uint Stars { get; set; }
    public byte TryAgainCount { get; set; }
    public bool FTUEWPDone { get; set; }

    // Login and streaks
    public ulong FirstLoginTime { get; set; }
    public ulong LastLoginTime { get; set; }
    public ulong PreviousLoginTime { get; set; }
    public ushort DayGames { get; set; }
    public ushort LoginStreak { get; set; }
    public ushort LoginDayCount { get; set; }
    public bool IsPendingDailyReward { get; set; }
    public bool Min5NotificationsDone { get; set; }
    public bool Min5TriggeredInSession { get; set; }
    public ushort CurrentDuckDashLevel { get; set; }
    public ushort BackupDuckDashLevel { get; set; }

    // Live events
    public byte StarRallyPendingStars { get; set; }
    /// <summary>Rally stars won beyond the 255 <see cref="StarRallyPendingStars"/> holds; they go in later adds.</summary>
    public ushort StarRallyPendingStarsOver { get; set; }
    public ushort StarRallyWinStreak { get; set; }
    public ushort BackupStarRallyWinStreak { get; set; }
    public bool StarRallyRewardsClaimed { get; set; }
    public ushort StarRallyAddScoreLevel { get; set; }
    public string StarRallyCurrentLeaderboardID { get; set; } = "";
    public int StarRallyStarsEarnedInLastLevel { get; set; }
    public bool CanShowLeaderboardInSession { get; set; } = true;
    public bool CanShowOnboardingInSession { get; set; } = true;
    public ushort WeeklyProgressionProgress { get; set; }
    public ushort WeeklyProgressionIndex { get; set; }
    public ushort DailyChallengeItemCollected { get; set; }
    public byte DailyChallengeLevel { get; set; }

    // Shop offers
    public ushort CurrentFreedomPack { get; set; }
    public ulong CurrentFreedomPackEndDate { get; set; }
    public byte CurrentSpecialOffer { get; set; }
    public ulong SpecialOfferEndTime { get; set; }
    public bool ShowSpecialOffer { get; set; }
    public bool SpecialOfferPopupShownInSession { get; set; }

    // Advertisements
    public ulong InterstitialAdsWatchedCount { get; set; }
    public bool HasNoAdPack { get; set; }
    public ushort LevelResumeAdsWatched { get; set; }
    public ushort CoinsRewardAdsWatched { get; set; }
    public ulong LevelResumeAdsReplenishTime { get; set; }
    public ulong CoinsAdReplenishTime { get; set; }
    public byte AdsExperimentGroup { get; set; }
    public string CurrentAdNetwork { get; set; } = "";
    public string CurrentAdCampaign { get; set; } = "";
    public bool InterstitialWatched { get; set; }
    public int InterstitialAdsInSessionCount { get; set; }

    // Categories, attribution and bookkeeping
    public byte UserExperimentGroup { get; set; }
    public ushort CurrentUserCategory { get; set; }
    public ushort CurrentSkillCategory { get; set; }
    public ushort SkillCategoryThresholdLevel { get; set; }
    public uint SkillCategoryLevelFinishTime { get; set; }
    public bool AttributionChanged { get; set; }
    public string AdGroup { get; set; } = "";
    public string AdId { get; set; } = "";
    public ulong SyncVersion { get; set; }
    public ulong LastAppUpdateTime { get; set; }
    public ulong SessionCount { get; set; }
    public bool IsNewProfile { get; set; }
    public int GamesPlayedInSessionCount { get; set; }

    /// <summary>Build number of the app that last wrote the profile.</summary>
    public ulong VersionCode => _versionCode;
    /// <summary>Build number of the running app.</summary>
    public ulong TargetVersionCode => _targetVersionCode;
    public uint StarsClaimed => _starsClaimed;
    public uint LevelsClaimed => _levelsClaimed;

    /// <summary>The won levels in level order (empty for a soft copy).</summary>
    public IReadOnlyList<LevelProgress> LevelProgressList => (IReadOnlyList<LevelProgress>?)_progress?.Levels ?? Array.Empty<LevelProgress>();
    /// <summary>The counted items by id (empty for a soft copy).</summary>
    public IReadOnlyDictionary<uint, InventoryItem> Inventory => (IReadOnlyDictionary<uint, InventoryItem>?)_inventory ?? EmptyInventory;
    public IReadOnlyList<RankedEvent> PlayerStatusInRankedEvents => (IReadOnlyList<RankedEvent>?)_playerStatusInRankedEvents ?? Array.Empty<RankedEvent>();

    private static readonly Dictionary<uint, InventoryItem> EmptyInventory = new();

    /// <summary>Fills every member with a new player's values.</summary>
    public void InitWithDefaults()
    {
        ulong now = UnixTime.Now();
        PlayerName = NameGenerator.GetRandomName();
        GamerTag = "";
        Stars = 0;
        CurrentLevel = 1;
        CurrentDuckDashLevel = 0;
        _versionCode = _targetVersionCode = BuildInfo.BuildNumber();
        Lives = MaxLives;
        Coins = 100;
        LifeReplenishTimestamp = IdleReplenishTimestamp;
        _progress = new Progression(LevelProgressCapacity);
        _starsClaimed = 0;
        _levelsClaimed = 0;
        FirstLoginTime = LastLoginTime = now;
        DayGames = 0;
        LoginStreak = 0;
        LoginDayCount = 0;
        WeeklyProgressionProgress = 0;
        WeeklyProgressionIndex = 0;
        FTUEWPDone = false;
        UserExperimentGroup = 0;
        IsPendingDailyReward = false;
        InfiniteLifeEndTime = 0;
        InfiniteWandEndTime = 0;
        IsNewProfile = true;
        _inventory = NewDefaultInventory();
        InterstitialAdsWatchedCount = 0;
        HasNoAdPack = false;
        SessionCount = 0;
        CurrentFreedomPack = 0;
        CurrentFreedomPackEndDate = now + GameRules.FreedomPackPeriod;
        LevelResumeAdsWatched = 0;
        LevelResumeAdsReplenishTime = now + GameRules.LevelResumeAdReplenishTime;
        CoinsRewardAdsWatched = 0;
        CoinsAdReplenishTime = now + GameRules.CoinsAdReplenishTime;
        CurrentSpecialOffer = 0;
        ShowSpecialOffer = true;
        TryAgainCount = 0;
        SpecialOfferEndTime = now + GameRules.SpecialOfferPeriod;
        _playerStatusInRankedEvents = new List<RankedEvent>(1);
        NameEdited = false;
        StarRallyPendingStars = 0;
        StarRallyPendingStarsOver = 0;
        StarRallyWinStreak = 0;
        StarRallyRewardsClaimed = true;
        StarRallyAddScoreLevel = 0;
        StarRallyCurrentLeaderboardID = "";
        CurrentAdNetwork = "";
        CurrentAdCampaign = "";
        CurrentUserCategory = UserCategoryCpiCpm;
        AttributionChanged = false;
        CurrentSkillCategory = SkillCategoryNone;
        SkillCategoryLevelFinishTime = 0;
        Min5NotificationsDone = false;
        SyncVersion = 0;
        ChangedSinceSync = false;
        PendingUploadHash = null;
        SkillCategoryThresholdLevel = SkillWindowEnd;
        LastAppUpdateTime = now;
        AdGroup = "";
        AdId = "";
        _finishedPurchases = new List<string>();
    }

    // Category values stored in the profile (the full tables belong to the remote configuration).
    public const ushort UserCategoryCpiCpm = 5;
    public const ushort SkillCategoryPro = 2;
    public const ushort SkillCategoryNone = 5;

    /// <summary>Every catalogue item but the first (coins), four of each.</summary>
    private Dictionary<uint, InventoryItem> NewDefaultInventory()
    {
        int count = _catalogue.Count;
        var inventory = new Dictionary<uint, InventoryItem>(count);
        for (int i = 1; i < count; i++)
            if (_catalogue.ItemAt(i) is { } item) inventory[item.ID] = new InventoryItem(4);
        return inventory;
    }

    /// <summary>Start-of-run reset of the session counters; saves locally.</summary>
    public void UpdateSessionData()
    {
        InterstitialAdsInSessionCount = 0;
        GamesPlayedInSessionCount = 0;
        StarRallyStarsEarnedInLastLevel = 0;
        CanShowOnboardingInSession = true;
        SpecialOfferPopupShownInSession = false;
        CanShowLeaderboardInSession = true;
        SessionCount++;
        Save(false);
    }

    /// <summary>Records a new app version: its text in the preferences and the time it was first started.</summary>
    public void UpdateVersion()
    {
        string running = BuildInfo.VersionText();
        var prefs = Trivo.Engine.Core.App.Prefs;
        if (prefs.GetString(BuildInfo.BuildVersionKey) == running) return;
        // The preferences reach their file at the end of this frame, after the profile.
        prefs.SetString(BuildInfo.BuildVersionKey, running);
        LastAppUpdateTime = UnixTime.Now();
        Save(false);
    }

    /// <summary>
    /// A snapshot for the result screens to animate from: the counters only, no level list and no
    /// inventory; the ranked-event list is shared with this profile.
    /// </summary>
    public PlayerProfile Clone(bool soft = true)
    {
        var copy = new PlayerProfile(_catalogue)
        {
            Stars = Stars,
            CurrentLevel = CurrentLevel,
            Lives = Lives,
            Coins = Coins,
            _starsClaimed = _starsClaimed,
            _levelsClaimed = _levelsClaimed,
            CurrentDuckDashLevel = CurrentDuckDashLevel,
            UserExperimentGroup = UserExperimentGroup,
            WeeklyProgressionProgress = WeeklyProgressionProgress,
            CurrentFreedomPackEndDate = CurrentFreedomPackEndDate,
            CurrentFreedomPack = CurrentFreedomPack,
            LevelResumeAdsWatched = LevelResumeAdsWatched,
            CoinsRewardAdsWatched = CoinsRewardAdsWatched,
            LevelResumeAdsReplenishTime = LevelResumeAdsReplenishTime,
            CoinsAdReplenishTime = CoinsAdReplenishTime,
            CollectableTwiceEndTime = CollectableTwiceEndTime,
            InfiniteLifeEndTime = InfiniteLifeEndTime,
            CurrentSpecialOffer = CurrentSpecialOffer,
            SpecialOfferEndTime = SpecialOfferEndTime,
            ShowSpecialOffer = ShowSpecialOffer,
            DailyChallengeItemCollected = DailyChallengeItemCollected,
            DailyChallengeLevel = DailyChallengeLevel,
            NameEdited = NameEdited,
            StarRallyPendingStars = StarRallyPendingStars,
            StarRallyPendingStarsOver = StarRallyPendingStarsOver,
            StarRallyWinStreak = StarRallyWinStreak,
            StarRallyRewardsClaimed = StarRallyRewardsClaimed,
            StarRallyAddScoreLevel = StarRallyAddScoreLevel,
            StarRallyCurrentLeaderboardID = StarRallyCurrentLeaderboardID,
            Min5NotificationsDone = Min5NotificationsDone,
            SyncVersion = SyncVersion,
            _playerStatusInRankedEvents = _playerStatusInRankedEvents,
            _isSoftCopy = soft,
        };
        return copy;
    }

    private bool _isSoftCopy;

    /// <summary>Releases the owned containers; a soft copy owns none.</summary>
    public void Destroy()
    {
        if (!_isSoftCopy) _playerStatusInRankedEvents = null;
        _progress = null;
        _inventory = null;
    }
}
