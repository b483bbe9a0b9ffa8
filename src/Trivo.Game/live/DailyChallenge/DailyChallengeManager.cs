namespace Trivo.Game.Live.DailyChallenge;

using Trivo.Engine.Core;
using Trivo.Game.App;
using Trivo.Game.Live.DailyRewards;
using Trivo.Game.Profile;

/// <summary>
/// The daily challenge from level 32 on: which challenge covers today (challenge days turn at 00:00
/// UTC), the player's milestone and items, the milestone reached but not yet paid when a challenge
/// ends, and how many of its items a level gets. A new challenge starts from zero.
/// </summary>
public sealed class DailyChallengeManager
{
    public const string FileName = "DailyChallenges.bin";
    /// <summary>Hours added to UTC before the day is taken.</summary>
    public const int UTC_TO_EST_8PM = -24;
    public const string COIN_CHALLENGE_COUNT_KEY = "TRVO_COIN_CHALLENGE_COUNT";
    public const string BOOSTER_BONANZA_COUNT_KEY = "TRVO_BOOSTER_BONANZA_COUNT";
    /// <summary>When the challenge was last evaluated, and for which player: "first login:last look", Unix seconds.</summary>
    public const string LAST_LOOK_KEY = "TRVO_DAILY_CHALLENGE_LAST_LOOK";

    private readonly DailyChallengeDescriptor[] _challenges;
    private readonly Func<PlayerProfile> _profile;
    private ulong _lastInitTime;

    public DailyChallengeManager(IReadOnlyList<DailyChallengeDescriptor> challenges, Func<PlayerProfile> profile)
    {
        _challenges = challenges.ToArray();
        _profile = profile;
        _lastInitTime = LastLook(profile());
        CoinChallengeCount = App.Prefs.GetInt(COIN_CHALLENGE_COUNT_KEY, 0);
        BoosterBonanzaCount = App.Prefs.GetInt(BOOSTER_BONANZA_COUNT_KEY, 0);
        Update();
        CheckAndUpdatePendingRewards();
    }

    /// <summary>The one manager of the running game; made once the profile is loaded.</summary>
    public static DailyChallengeManager? Instance { get => App.Slot<DailyChallengeManager>(); private set => App.Slot<DailyChallengeManager>() = value; }

    /// <summary>Loads the shipped challenges for the active profile and makes the manager.</summary>
    public static DailyChallengeManager Make()
    {
        var challenges = Utils.Common.LoadFileFromStreamingAssetsPath(FileName, out var bytes) && bytes != null
            ? DailyChallengeDescriptor.Load(bytes)
            : new List<DailyChallengeDescriptor>();
        if (challenges.Count == 0) TrivoLogger.LogWarning(LogTags.Core, "{0} could not be read; there are no daily challenges", FileName);
        Instance = new DailyChallengeManager(challenges, static () => GameState.Instance.ActivePlayerProfile);
        return Instance;
    }

    public static void Destroy() => Instance = null;

    public IReadOnlyList<DailyChallengeDescriptor> Challenges => _challenges;
    public DailyChallengeDescriptor? CurrentChallenge { get; private set; }
    public bool IsDailyChallengeOngoing { get; private set; }
    public bool IsDailyChallengeComplete { get; private set; }
    public bool IsPreviousChallengeDataAvailable { get; set; }
    public PreviousChallengeData? PreviousChallengeData { get; private set; }
    public int Day { get; private set; }
    public bool IsNewChallengeJustStarted { get; set; }
    public int CoinChallengeCount { get; private set; }
    public int BoosterBonanzaCount { get; private set; }

    /// <summary>Running and not yet complete: levels get its items.</summary>
    public bool IsActiveForLevels => IsDailyChallengeOngoing && !IsDailyChallengeComplete && CurrentChallenge != null;

    private PlayerProfile Profile => _profile();

    private static DateTime UtcNow => DateTime.SpecifyKind(App.Time.Clock.UtcNow, DateTimeKind.Utc);

    /// <summary>The challenge day (0 = Sunday) of a moment: its UTC day of the week, 24 hours back.</summary>
    public static int ChallengeDay(DateTime utc) => (int)utc.AddHours(UTC_TO_EST_8PM).DayOfWeek;

    /// <summary>The first challenge, in load order, that covers the day.</summary>
    public DailyChallengeDescriptor? ChallengeFor(int day) => Array.Find(_challenges, c => c.Covers(day));

    /// <summary>Re-evaluates the challenge of today: a challenge period that began since the last look starts from zero, keeping the old one's unpaid milestone.</summary>
    public void Update()
    {
        var p = Profile;
        if (p.CurrentLevel <= GameRules.DailyChallengeStartLevel)
        {
            IsDailyChallengeOngoing = false;
            return;
        }
        if (p.CurrentLevel == GameRules.DailyChallengeStartLevel + 1) IsNewChallengeJustStarted = true;
        var now = UtcNow;
        Day = ChallengeDay(now);
        CurrentChallenge = ChallengeFor(Day);
        IsDailyChallengeOngoing = CurrentChallenge != null;
        if (CurrentChallenge == null) return;

        var last = DateTimeOffset.FromUnixTimeSeconds((long)Math.Min(_lastInitTime, (ulong)DateTimeOffset.MaxValue.ToUnixTimeSeconds() - 86400)).UtcDateTime.AddHours(UTC_TO_EST_8PM);
        _lastInitTime = UnixTime.Now();
        int f = (int)last.DayOfWeek;
        // The days of this run of the challenge: the last look before them (a week ago on the same
        // day of the week, or over a year's end) or after them (the clock was put back) saw another.
        var periodStart = now.AddHours(UTC_TO_EST_8PM).Date.AddDays(CurrentChallenge.StartDay - Day);
        var periodEnd = periodStart.AddDays(CurrentChallenge.EndDay - CurrentChallenge.StartDay);
        bool newChallenge = last.Date < periodStart || last.Date > periodEnd;
        if (newChallenge)
        {
            IsNewChallengeJustStarted = true;
            var previous = ChallengeFor(f);
            if (previous != null && p.DailyChallengeLevel < previous.Milestones.Length)
            {
                var milestone = previous.Milestones[p.DailyChallengeLevel];
                bool pending = p.DailyChallengeItemCollected >= milestone.Goal;
                // The reached milestone is paid with the save that starts the new challenge; its popup only shows it.
                if (pending)
                    foreach (var reward in Paid(previous.Type, milestone.Rewards)) Grant(p, reward);
                PreviousChallengeData = new PreviousChallengeData
                {
                    Challenge = previous,
                    HasPendingRewards = pending,
                    PendingRewards = pending ? milestone.Rewards : [],
                    Level = Math.Min(p.DailyChallengeLevel + 1, previous.Milestones.Length - 1),
                    ItemCollected = p.DailyChallengeItemCollected,
                };
                IsPreviousChallengeDataAvailable = true;
            }
            p.DailyChallengeItemCollected = 0;
            p.DailyChallengeLevel = 0;
            p.Save(false);
        }
        KeepLastLook(p, newChallenge);
        IsDailyChallengeComplete = !CurrentChallenge.RepeatLastMilestone && p.DailyChallengeLevel >= CurrentChallenge.Milestones.Length;
        if (IsNewChallengeJustStarted) CountStart(CurrentChallenge.Type);
    }

    private void CountStart(DailyChallengeType type)
    {
        if (type == DailyChallengeType.CoinChallenge) App.Prefs.SetInt(COIN_CHALLENGE_COUNT_KEY, ++CoinChallengeCount);
        else if (type == DailyChallengeType.BoosterBonanza) App.Prefs.SetInt(BOOSTER_BONANZA_COUNT_KEY, ++BoosterBonanzaCount);
    }

    /// <summary>Another profile became active: its last look is taken up, else its last login.</summary>
    public void NewProfileLoaded() => _lastInitTime = LastLook(Profile);

    /// <summary>
    /// The last evaluation this device made for the player, kept across restarts: a session that
    /// crossed into a new challenge has already started it, and the next start must not start it
    /// again over the progress made since. Another player (or none kept) falls back to the last login.
    /// </summary>
    private static ulong LastLook(PlayerProfile p)
    {
        var kept = App.Prefs.GetString(LAST_LOOK_KEY).Split(':');
        if (kept.Length == 2
            && ulong.TryParse(kept[0], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var player) && player == p.FirstLoginTime
            && ulong.TryParse(kept[1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var look))
            return Math.Max(look, p.PreviousLoginTime);
        return p.PreviousLoginTime;
    }

    /// <summary>Stores this evaluation; written at once when it started a new challenge, right after the profile it reset.</summary>
    private void KeepLastLook(PlayerProfile p, bool now)
    {
        var c = System.Globalization.CultureInfo.InvariantCulture;
        App.Prefs.SetString(LAST_LOOK_KEY, p.FirstLoginTime.ToString(c) + ":" + _lastInitTime.ToString(c));
        if (now) App.Prefs.Flush();
    }

    public int GetCurrentLevel() => Profile.DailyChallengeLevel;

    public int GetLevelTarget(int level) =>
        CurrentChallenge is { } c && level >= 0 && level < c.Milestones.Length ? c.Milestones[level].Goal : 0;

    public int GetCurrentLevelGoal(PlayerProfile? profile = null) => GetLevelTarget((profile ?? Profile).DailyChallengeLevel);

    public int GetProgressInCurrentLevel(PlayerProfile? profile = null) => (profile ?? Profile).DailyChallengeItemCollected;

    public int GetTotalItemGoalOfCurrent() => CurrentChallenge is { } c ? GetTotalItemGoal(c) : 0;

    public static int GetTotalItemGoal(DailyChallengeDescriptor challenge) => challenge.Milestones.Sum(m => m.Goal);

    /// <summary>The goals of the milestones before <paramref name="level"/> and the items toward it.</summary>
    public static int GetTotalCollectedItems(DailyChallengeDescriptor challenge, int level, int remainingItems) =>
        level <= 0 ? remainingItems : challenge.Milestones.Take(level).Sum(m => m.Goal) + remainingItems;

    /// <summary>The current milestone is reached and waits to be paid.</summary>
    public bool IsRewardAvailable()
    {
        var p = Profile;
        return CurrentChallenge is { } c && p.DailyChallengeLevel < c.Milestones.Length && p.DailyChallengeItemCollected >= c.Milestones[p.DailyChallengeLevel].Goal;
    }

    /// <summary>Pays the current milestone: the next one begins with the surplus items; a repeating last milestone stays. The caller grants the rewards.</summary>
    public DailyReward[] ClaimRewardAndProgress()
    {
        var p = Profile;
        if (CurrentChallenge is not { } c || p.DailyChallengeLevel >= c.Milestones.Length) return [];
        int k = p.DailyChallengeLevel;
        var milestone = c.Milestones[k];
        p.DailyChallengeLevel = (byte)(k + 1);
        p.DailyChallengeItemCollected = (ushort)Math.Max(0, p.DailyChallengeItemCollected - milestone.Goal);
        if (k + 1 == c.Milestones.Length)
        {
            IsDailyChallengeComplete = !c.RepeatLastMilestone;
            if (c.RepeatLastMilestone) p.DailyChallengeLevel = (byte)k;
        }
        p.Save(true);
        return milestone.Rewards;
    }

    /// <summary>
    /// Pays the current milestone for the menu's reward popup: the claim and the rewards go to disk in
    /// one save before the popup opens, so a popup that waits behind another (or never opens, or the
    /// game killed before it does) neither loses them nor pays them twice. Returns what was paid.
    /// </summary>
    public DailyReward[] PayMilestone()
    {
        if (CurrentChallenge is not { } c) return [];
        var p = Profile;
        using (PlayerProfile.HoldSaves())
        {
            var paid = Paid(c.Type, ClaimRewardAndProgress());
            foreach (var reward in paid) Grant(p, reward);
            return paid;
        }
    }

    /// <summary>What a milestone's reward popup pays and shows: the coin jar its first reward's coins, the bonanza up to four rewards.</summary>
    public static DailyReward[] Paid(DailyChallengeType type, DailyReward[] rewards) =>
        type == DailyChallengeType.CoinChallenge ? rewards.Take(1).ToArray() : rewards.Take(DailyChallengeRewardPopup.MaxRewards).ToArray();

    /// <summary>A milestone reached before the game closed is paid at start-up, without its popup.</summary>
    public void CheckAndUpdatePendingRewards()
    {
        var p = Profile;
        if (IsDailyChallengeOngoing && !IsDailyChallengeComplete && IsRewardAvailable())
            foreach (var reward in ClaimRewardAndProgress()) Grant(p, reward);
        p.Save(false);
    }

    /// <summary>Adds a reward to the profile: coins and boosters by count, timed items by minutes.</summary>
    public static void Grant(PlayerProfile p, DailyReward reward)
    {
        if (reward.Count <= 0) return;
        p.SaveRewardToProfile(reward.Pack());
    }

    /// <summary>How many of the challenge's items a level gets; more before any progress, so the first level shows the way.</summary>
    public int GetSpawnCount(Random random)
    {
        if (!IsActiveForLevels) return 0;
        var p = Profile;
        bool fresh = p.DailyChallengeLevel == 0 && p.DailyChallengeItemCollected == 0;
        return SpawnCount(CurrentChallenge!.Type, fresh, random.NextDouble());
    }

    public static int SpawnCount(DailyChallengeType type, bool fresh, double r) => type switch
    {
        DailyChallengeType.CoinChallenge => fresh ? 3 : r < 0.1 ? 1 : r < 0.4 ? 2 : r < 0.8 ? 3 : r < 0.9 ? 4 : 0,
        DailyChallengeType.BoosterBonanza => fresh ? 2 : r < 0.4 ? 1 : r < 0.7 ? 2 : r < 0.8 ? 3 : 0,
        _ => 0,
    };

    /// <summary>Seconds to the end of the current challenge (its last day ends at 00:00 UTC), whole seconds truncated.</summary>
    public long GetTimeLeftInCurrentChallenge() => (long)TimeLeft().TotalSeconds;

    /// <summary>The exact time to the end of the current challenge; zero without one.</summary>
    public TimeSpan TimeLeft()
    {
        if (CurrentChallenge is not { } c) return TimeSpan.Zero;
        var s = UtcNow.AddHours(UTC_TO_EST_8PM);
        // From the start of the evaluated challenge day: once the day has turned the time is up, not a fresh day's worth.
        var dayStart = s.Date.AddDays(-(((int)s.DayOfWeek - Day + 7) % 7));
        return dayStart.AddDays(c.EndDay - Day + 1) - s;
    }

    /// <summary>The challenge that follows the current one through the week.</summary>
    public DailyChallengeDescriptor? NextChallengeDescriptor() =>
        CurrentChallenge is { } c ? Array.Find(_challenges, d => d.StartDay == (c.EndDay + 1) % 7) : null;
}
