using FB = GameData;

namespace Trivo.Game.Profile;

using System.Runtime.InteropServices;
using Google.FlatBuffers;
using Trivo.Game.App;

public sealed partial class PlayerProfile
{
    public const string FileName = "profile.bin";

    /// <summary>
    /// Set when "profile.bin" holds what may be the player's only copy of their progress and this run
    /// could not read it or move it aside: nothing is written over it then.
    /// </summary>
    public bool KeepFileInPlace { get; set; }

    // Offsets of the PlayerProfile offsets kept across the steps of one Serialize; reused, so a save allocates little.
    private Offset<FB.UserInventoryItem>[] _inventoryOffsets = Array.Empty<Offset<FB.UserInventoryItem>>();
    private Offset<FB.LevelProgress>[] _levelOffsets = Array.Empty<Offset<FB.LevelProgress>>();

    /// <summary>
    /// Writes the profile into a builder from the pool and finishes it. The caller uses
    /// <see cref="FlatBuffersBuilderPool.FinishedBytes"/> and then returns the builder with <see cref="FlatBuffersBuilderPool.Offer"/>.
    /// </summary>
    public FlatBufferBuilder Serialize()
    {
        var b = FlatBuffersBuilderPool.RequestOrNew();
        var name = b.CreateString(PlayerName);
        var gamerTag = GamerTag.Length > 0 ? b.CreateString(GamerTag) : default;

        var levels = LevelProgressList;
        if (_levelOffsets.Length < levels.Count) _levelOffsets = new Offset<FB.LevelProgress>[levels.Count];
        for (int i = 0; i < levels.Count; i++)
        {
            FB.LevelProgress.StartLevelProgress(b);
            FB.LevelProgress.AddLevelID(b, levels[i].LevelID);
            FB.LevelProgress.AddStars(b, levels[i].Stars);
            _levelOffsets[i] = FB.LevelProgress.EndLevelProgress(b);
        }
        var levelVector = OffsetVector(b, _levelOffsets, levels.Count);

        // Only catalogue items are stored, in catalogue order, with 0 for the ones the player lacks.
        int items = Math.Max(0, _catalogue.Count - 1);
        if (_inventoryOffsets.Length < items) _inventoryOffsets = new Offset<FB.UserInventoryItem>[items];
        for (int i = 0; i < items; i++)
        {
            uint id = _catalogue.ItemAt(i + 1)!.Value.ID;
            _inventoryOffsets[i] = FB.UserInventoryItem.CreateUserInventoryItem(b, id, GetItem(id)?.Count ?? 0);
        }

        var os = b.CreateString(RuntimeInformation.OSDescription);
        var deviceData = FB.PlayerProfileDeviceData.CreatePlayerProfileDeviceData(b, os);

        // The inventory is a buffer of its own, finished in this builder and copied into a byte vector.
        var itemVector = OffsetVector(b, _inventoryOffsets, items);
        var userInventory = FB.UserInventory.CreateUserInventory(b, itemVector);
        b.Finish(userInventory.Value);
        var nested = FlatBuffersBuilderPool.FinishedBytes(b);
        b.StartVector(1, nested.Count, 1);
        b.Add(nested);
        var inventory = b.EndVector();

        var progress = FB.Progression.CreateProgression(b, levelVector);
        var leaderboard = b.CreateString(StarRallyCurrentLeaderboardID);
        StringOffset network = default, campaign = default, adGroup = default, adId = default;
        if (AttributionChanged)
        {
            network = b.CreateString(CurrentAdNetwork);
            campaign = b.CreateString(CurrentAdCampaign);
            adGroup = b.CreateString(AdGroup);
            adId = b.CreateString(AdId);
        }

        var finished = FinishedPurchasesVector(b);
        var pendingUpload = PendingUploadHash is { } hash ? FB.PlayerProfile.CreatePendingUploadHashVectorBlock(b, hash) : default;

        FB.PlayerProfile.StartPlayerProfile(b);
        FB.PlayerProfile.AddVersionCode(b, _versionCode);
        FB.PlayerProfile.AddPlayerName(b, name);
        FB.PlayerProfile.AddCurrentLevel(b, CurrentLevel);
        FB.PlayerProfile.AddLives(b, Lives);
        FB.PlayerProfile.AddStars(b, Stars);
        FB.PlayerProfile.AddCoins(b, Coins);
        FB.PlayerProfile.AddLifeReplenishTS(b, LifeReplenishTimestamp);
        FB.PlayerProfile.AddStarChestsClaimed(b, _starsClaimed);
        FB.PlayerProfile.AddLevelChestsClaimed(b, _levelsClaimed);
        FB.PlayerProfile.AddProgress(b, progress);
        FB.PlayerProfile.AddInventory(b, inventory);
        FB.PlayerProfile.AddFirstLoginTime(b, FirstLoginTime);
        FB.PlayerProfile.AddDayGames(b, DayGames);
        FB.PlayerProfile.AddLastLoginTime(b, LastLoginTime);
        FB.PlayerProfile.AddLoginStreak(b, LoginStreak);
        FB.PlayerProfile.AddLoginDayCount(b, LoginDayCount);
        FB.PlayerProfile.AddInfiniteLifeEndTime(b, InfiniteLifeEndTime);
        FB.PlayerProfile.AddCurrentDuckDashLevel(b, CurrentDuckDashLevel);
        FB.PlayerProfile.AddUserExperimentGroup(b, UserExperimentGroup);
        FB.PlayerProfile.AddPendingDailyReward(b, IsPendingDailyReward);
        FB.PlayerProfile.AddInterstitialAdsWatchedCount(b, InterstitialAdsWatchedCount);
        FB.PlayerProfile.AddHasNoAdPack(b, HasNoAdPack);
        FB.PlayerProfile.AddSessionCount(b, SessionCount);
        FB.PlayerProfile.AddCurrentFreedomPackEndDate(b, CurrentFreedomPackEndDate);
        FB.PlayerProfile.AddCurrentFreedomPack(b, CurrentFreedomPack);
        FB.PlayerProfile.AddLevelResumeAdsWatched(b, LevelResumeAdsWatched);
        FB.PlayerProfile.AddLevelResumeAdsReplenishTime(b, LevelResumeAdsReplenishTime);
        FB.PlayerProfile.AddCoinsRewardAdsWatched(b, CoinsRewardAdsWatched);
        FB.PlayerProfile.AddCoinsAdReplenishTime(b, CoinsAdReplenishTime);
        FB.PlayerProfile.AddAdsExperimentGroup(b, AdsExperimentGroup);
        FB.PlayerProfile.AddDeviceData(b, deviceData);
        FB.PlayerProfile.AddInfiniteWandEndTime(b, InfiniteWandEndTime);
        FB.PlayerProfile.AddInfiniteHourGlassEndTime(b, InfiniteHourGlassEndTime);
        FB.PlayerProfile.AddWeeklyProgressionProgress(b, WeeklyProgressionProgress);
        FB.PlayerProfile.AddWeeklyProgressionIndex(b, WeeklyProgressionIndex);
        FB.PlayerProfile.AddCollectableTwiceEndTime(b, CollectableTwiceEndTime);
        FB.PlayerProfile.AddFTUEWPDone(b, FTUEWPDone);
        FB.PlayerProfile.AddCurrentSpecialOffer(b, CurrentSpecialOffer);
        FB.PlayerProfile.AddSpecialOfferEndTime(b, SpecialOfferEndTime);
        FB.PlayerProfile.AddShowSpecialOffer(b, ShowSpecialOffer);
        FB.PlayerProfile.AddTryAgainCount(b, TryAgainCount);
        FB.PlayerProfile.AddNameEdited(b, NameEdited);
        FB.PlayerProfile.AddStarRallyPendingStars(b, StarRallyPendingStars);
        FB.PlayerProfile.AddStarRallyWinStreak(b, StarRallyWinStreak);
        FB.PlayerProfile.AddStarRallyRewardsClaimed(b, StarRallyRewardsClaimed);
        FB.PlayerProfile.AddStarRallyAddScoreLevel(b, StarRallyAddScoreLevel);
        FB.PlayerProfile.AddStarRallyCurrentLeaderboardID(b, leaderboard);
        FB.PlayerProfile.AddCurrentUserCategory(b, CurrentUserCategory);
        if (AttributionChanged)
        {
            FB.PlayerProfile.AddCurrentAdNetwork(b, network);
            FB.PlayerProfile.AddCurrentAdCampaign(b, campaign);
        }
        FB.PlayerProfile.AddAttributionChanged(b, AttributionChanged);
        if (GamerTag.Length > 0) FB.PlayerProfile.AddGamerTag(b, gamerTag);
        FB.PlayerProfile.AddDailyChallengeCollectedItems(b, DailyChallengeItemCollected);
        FB.PlayerProfile.AddDailyChallengeLevel(b, DailyChallengeLevel);
        FB.PlayerProfile.AddCurrentSkillCategory(b, CurrentSkillCategory);
        FB.PlayerProfile.AddSkillCategoryThresholdLevel(b, SkillCategoryThresholdLevel);
        FB.PlayerProfile.AddSkillCategoryLevelFinishTime(b, SkillCategoryLevelFinishTime);
        FB.PlayerProfile.AddSyncVersion(b, SyncVersion);
        FB.PlayerProfile.AddLastAppUpdateTime(b, LastAppUpdateTime);
        if (AttributionChanged)
        {
            FB.PlayerProfile.AddAdGroup(b, adGroup);
            FB.PlayerProfile.AddAdId(b, adId);
        }
        FB.PlayerProfile.AddMin5NotificationsDone(b, Min5NotificationsDone);
        if (_finishedPurchases.Count > 0) FB.PlayerProfile.AddFinishedPurchases(b, finished);
        FB.PlayerProfile.AddChangedSinceSync(b, ChangedSinceSync);
        if (PendingUploadHash != null) FB.PlayerProfile.AddPendingUploadHash(b, pendingUpload);
        FB.PlayerProfile.AddStarRallyPendingStarsOver(b, StarRallyPendingStarsOver);
        b.Finish(FB.PlayerProfile.EndPlayerProfile(b).Value);
        return b;
    }

    private VectorOffset FinishedPurchasesVector(FlatBufferBuilder b)
    {
        int n = _finishedPurchases.Count;
        if (n == 0) return default;
        Span<int> offsets = stackalloc int[MaxFinishedPurchases];
        for (int i = 0; i < n; i++) offsets[i] = b.CreateString(_finishedPurchases[i]).Value;
        b.StartVector(4, n, 4);
        for (int i = n - 1; i >= 0; i--) b.AddOffset(offsets[i]);
        return b.EndVector();
    }

    private static VectorOffset OffsetVector<T>(FlatBufferBuilder b, Offset<T>[] offsets, int count) where T : struct
    {
        b.StartVector(4, count, 4);
        for (int i = count - 1; i >= 0; i--) b.AddOffset(offsets[i].Value);
        return b.EndVector();
    }

    // While a hold stands, saves only note which profile asked last and whether an upload was asked for.
    // A hold is the holding thread's own (the game's is the main thread; tests run side by side).
    [ThreadStatic] private static int _holds;
    [ThreadStatic] private static PlayerProfile? _heldSave;
    [ThreadStatic] private static bool _heldUpload;

    /// <summary>
    /// Holds back the profile's saves until the returned scope ends, then saves once: the profile that
    /// asked last, uploading it if any held save asked for that. The start-up changes the profile in
    /// several steps of one frame (the load, the version, the session count, the daily challenge), and
    /// each would otherwise flush the file to disk on its own. Nothing that must be on disk before it
    /// goes on (a purchase) may run inside a hold.
    /// </summary>
    public static SaveHold HoldSaves()
    {
        _holds++;
        return default;
    }

    public readonly struct SaveHold : IDisposable
    {
        public void Dispose()
        {
            if (_holds == 0 || --_holds > 0 || _heldSave is not { } profile) return;
            bool upload = _heldUpload;
            (_heldSave, _heldUpload) = (null, false);
            profile.Save(upload);
        }
    }

    /// <summary>Writes "profile.bin"; with <paramref name="saveToServer"/> the user service also uploads it. A failed write is reported and the profile in memory stays authoritative.</summary>
    public void Save(bool saveToServer)
    {
        if (_holds > 0)
        {
            _heldSave = this;
            _heldUpload |= saveToServer;
            return;
        }
        // Marked and, when an upload is asked for and the connection allows, sent before the write,
        // so the file records the change and the upload that carries it in one go.
        MarkChanged();
        if (saveToServer) ServerSaveRequested?.Invoke(this);
        if (!KeepFileInPlace) SaveToFile(SaveFiles.DataPath(FileName));
        else SaveFailures.Withheld(SaveFiles.DataPath(FileName), "the saved progress cannot be read");
    }

    /// <summary>Writes the profile to <paramref name="path"/> atomically; false when the write failed.</summary>
    public bool SaveToFile(string path)
    {
        var b = Serialize();
        try
        {
            return SaveFiles.Write(path, FlatBuffersBuilderPool.FinishedBytes(b));
        }
        finally
        {
            FlatBuffersBuilderPool.Offer(b);
        }
    }

    /// <summary>Reads and loads the file; false when it cannot be read or holds no sound profile.</summary>
    public bool LoadFromFile(string path)
    {
        var bytes = SaveFiles.Read(path);
        return bytes != null && LoadFromData(bytes);
    }

    /// <summary>Loads a stored profile; false, with the profile unchanged, when the bytes are not a sound profile of this game.</summary>
    public bool LoadFromData(byte[] bytes) =>
        TryParse(bytes) is { } p && StarChestsAreEarned(p) && LoadFromData(p, loadFile: true);

    /// <summary>
    /// A star chest takes stars the player has, so a file this game wrote never claims more than its
    /// stars; a player from a version without stars has none yet, and the levels bound them instead.
    /// The server's copy is left to its own totals: it may claim more than it counts.
    /// </summary>
    private static bool StarChestsAreEarned(FB.PlayerProfile p) => p.Stars == 0 || p.StarChestsClaimed <= p.Stars;

    /// <summary>Loads a profile the server sent; false, with the profile unchanged, when the bytes are not a sound profile of this game.</summary>
    public bool LoadFromServerData(byte[] bytes) =>
        TryParse(bytes) is { } p && LoadFromData(p, loadFile: false);

    /// <summary>The root table when the bytes pass the bounds walk and hold a plausible profile; null otherwise.</summary>
    public FB.PlayerProfile? TryParse(byte[] bytes)
    {
        if (!ProfileBufferCheck.IsSound(bytes)) return null;
        var p = FB.PlayerProfile.GetRootAsPlayerProfile(new ByteBuffer(bytes));
        return IsPlausible(p) ? p : null;
    }

    /// <summary>
    /// Whether a well-formed table can be a profile this game wrote. Damage to an offset or a vtable
    /// can leave tables that are in bounds yet read as blank (no name, level 0), lose the finished
    /// levels or the boosters, or hold values no play reaches; loading that would put nothing in
    /// place of the player's progress.
    /// </summary>
    public bool IsPlausible(FB.PlayerProfile p)
    {
        // The writer always stores the name, and a player is always at level 1 or later.
        if (p.PlayerName == null || p.CurrentLevel < 1 || p.Lives > MaxLives) return false;

        // Each win records its level, so the finished levels are exactly 1 to the one before the
        // current, in order, each with one to three stars.
        int count = p.Progress?.LevelsLength ?? 0;
        if (count != p.CurrentLevel - 1) return false;
        var progress = p.Progress;
        for (int i = 0; i < count; i++)
        {
            if (progress!.Value.Levels(i) is not { } level || level.LevelID != i + 1 || level.Stars is < 1 or > 3) return false;
        }

        // Totals no play reaches: at most three stars a won level, plus three for the level reached,
        // which a player from a version without stars is credited on the main menu; chests claim
        // only stars and levels the player has.
        long reachableStars = (long)p.CurrentLevel * GameRules.MaxStarsPerLevel;
        if (p.Stars > reachableStars || p.StarChestsClaimed > reachableStars || p.LevelChestsClaimed > p.CurrentLevel) return false;

        // The writer stores every catalogue item in catalogue order (a build with a longer catalogue
        // stores more of them; an older one fewer).
        var inventory = p.GetInventoryAsUserInventory();
        int items = inventory?.ItemsLength ?? 0;
        int catalogueItems = Math.Max(0, _catalogue.Count - 1);
        if (p.VersionCode >= BuildInfo.BuildNumber() && items < catalogueItems) return false;
        uint last = 0;
        for (int i = 0; i < items; i++)
        {
            if (inventory!.Value.Items(i) is not { } item || item.ID <= last) return false;
            if (i < catalogueItems && item.ID != _catalogue.ItemAt(i + 1)!.Value.ID) return false;
            last = item.ID;
        }
        return FinishedPurchasesArePlausible(p);
    }

    /// <summary>Fills the profile from a parsed table: the local file (<paramref name="loadFile"/> true) or a profile from the server.</summary>
    public bool LoadFromData(FB.PlayerProfile p, bool loadFile)
    {
        PlayerName = p.PlayerName ?? "";
        GamerTag = p.GamerTag ?? "";
        Stars = p.Stars;
        CurrentLevel = p.CurrentLevel;
        Coins = p.Coins;
        Lives = p.Lives;
        LifeReplenishTimestamp = p.LifeReplenishTS;
        _starsClaimed = p.StarChestsClaimed;
        _levelsClaimed = p.LevelChestsClaimed;
        InfiniteLifeEndTime = p.InfiniteLifeEndTime;
        UserExperimentGroup = p.UserExperimentGroup;
        CurrentDuckDashLevel = p.CurrentDuckDashLevel;
        FirstLoginTime = p.FirstLoginTime;
        LastLoginTime = p.LastLoginTime;
        DayGames = p.DayGames;
        LoginStreak = p.LoginStreak;
        LoginDayCount = p.LoginDayCount;
        InfiniteWandEndTime = p.InfiniteWandEndTime;
        InfiniteHourGlassEndTime = p.InfiniteHourGlassEndTime;
        WeeklyProgressionProgress = p.WeeklyProgressionProgress;
        WeeklyProgressionIndex = p.WeeklyProgressionIndex;
        CollectableTwiceEndTime = p.CollectableTwiceEndTime;
        FTUEWPDone = p.FTUEWPDone;
        IsPendingDailyReward = p.PendingDailyReward;
        TryAgainCount = p.TryAgainCount;
        DailyChallengeItemCollected = p.DailyChallengeCollectedItems;
        DailyChallengeLevel = p.DailyChallengeLevel;
        Min5NotificationsDone = p.Min5NotificationsDone;
        SyncVersion = p.SyncVersion;
        LoadSyncMarks(p, loadFile);
        IsNewProfile = false;

        var progress = p.Progress;
        int levelCount = progress?.LevelsLength ?? 0;
        _progress = new Progression(levelCount);
        for (int i = 0; i < levelCount; i++)
            if (progress!.Value.Levels(i) is { } lp) _progress.Levels.Add(new LevelProgress(lp.LevelID, lp.Stars, lp.Attempts));

        var nested = p.GetInventoryAsUserInventory();
        int itemCount = nested?.ItemsLength ?? 0;
        _inventory = new Dictionary<uint, InventoryItem>(itemCount);
        for (int i = 0; i < itemCount; i++)
            if (nested!.Value.Items(i) is { } item) _inventory[item.ID] = new InventoryItem(item.Count);

        InterstitialAdsWatchedCount = p.InterstitialAdsWatchedCount;
        HasNoAdPack = p.HasNoAdPack;
        SessionCount = p.SessionCount;
        CurrentFreedomPackEndDate = p.CurrentFreedomPackEndDate;
        CurrentFreedomPack = p.CurrentFreedomPack;
        LevelResumeAdsWatched = p.LevelResumeAdsWatched;
        LevelResumeAdsReplenishTime = p.LevelResumeAdsReplenishTime;
        CoinsRewardAdsWatched = p.CoinsRewardAdsWatched;
        CoinsAdReplenishTime = p.CoinsAdReplenishTime;
        AdsExperimentGroup = p.AdsExperimentGroup;
        CurrentSpecialOffer = p.CurrentSpecialOffer;
        SpecialOfferEndTime = p.SpecialOfferEndTime;
        ShowSpecialOffer = p.ShowSpecialOffer;
        CurrentUserCategory = p.CurrentUserCategory;
        CurrentAdNetwork = p.CurrentAdNetwork ?? "";
        CurrentAdCampaign = p.CurrentAdCampaign ?? "";
        AttributionChanged = p.AttributionChanged;
        CurrentSkillCategory = p.CurrentSkillCategory;
        SkillCategoryThresholdLevel = p.SkillCategoryThresholdLevel;
        SkillCategoryLevelFinishTime = p.SkillCategoryLevelFinishTime;

        // Ranked-event status is not stored; the server reports it again.
        _playerStatusInRankedEvents = new List<RankedEvent>(1);

        StarRallyPendingStars = p.StarRallyPendingStars;
        StarRallyPendingStarsOver = p.StarRallyPendingStarsOver;
        StarRallyWinStreak = p.StarRallyWinStreak;
        NameEdited = p.NameEdited;
        StarRallyRewardsClaimed = p.StarRallyRewardsClaimed;
        StarRallyAddScoreLevel = p.StarRallyAddScoreLevel;
        StarRallyCurrentLeaderboardID = p.StarRallyCurrentLeaderboardID ?? "";
        LastAppUpdateTime = p.LastAppUpdateTime;
        AdGroup = p.AdGroup ?? "";
        AdId = p.AdId ?? "";
        LoadFinishedPurchases(p);

        UpdateStreak();
        _targetVersionCode = BuildInfo.BuildNumber();
        if (loadFile)
        {
            _versionCode = p.VersionCode;
            if (_versionCode < _targetVersionCode)
            {
                UpdateProfile(_versionCode);
                _versionCode = _targetVersionCode;
            }
        }
        else
        {
            _versionCode = _targetVersionCode;
        }
        // The file reflects the last load; a file that already holds exactly this profile is left
        // alone, so a start does not pay for a flushed write that changes nothing.
        if (!loadFile || !WritesSameBytes(p.ByteBuffer)) Save(false);
        return true;
    }

    /// <summary>Whether saving now would write exactly the bytes of <paramref name="stored"/>.</summary>
    private bool WritesSameBytes(ByteBuffer stored)
    {
        var b = Serialize();
        try
        {
            var bytes = FlatBuffersBuilderPool.FinishedBytes(b);
            return stored.ToArraySegment(0, stored.Length).AsSpan().SequenceEqual(bytes);
        }
        finally
        {
            FlatBuffersBuilderPool.Offer(b);
        }
    }

    /// <summary>Brings a profile written by an older build up to date.</summary>
    public void UpdateProfile(ulong oldVersion)
    {
        if (oldVersion >= 4) return;
        if (oldVersion <= 1 && CurrentLevel >= GameRules.DailyRewardStartLevel) IsPendingDailyReward = true;
        if (oldVersion <= 2)
        {
            DailyChallengeLevel = 0;
            DailyChallengeItemCollected = 0;
            CurrentUserCategory = UserCategoryCpiCpm;
        }
        CurrentSkillCategory = SkillCategoryPro;
        SkillCategoryLevelFinishTime = 0;
        SkillCategoryThresholdLevel = SkillWindowEnd;
    }
}
