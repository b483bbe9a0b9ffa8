namespace Trivo.Game.Analytics;

using System.Globalization;
using Trivo.Engine.Core;
using Trivo.Game.App;
using Trivo.Game.Level.Content;
using Trivo.Game.Profile;

/// <summary>
/// The game's analytics vocabulary: event names, the parameter sets sent with every event, the
/// attribution milestones and the few composite events. Reads the active profile and the analytics
/// record of the game state root. Main thread only.
/// </summary>
public static partial class TrivoAnalytics
{
    public const string LivesChannel = "LivesUpdates";
    public const string RewardsChannel = "RewardsUpdates";
    public const string DuckDashIntent = "duckDash";

    /// <summary>What this type keeps per engine, so every engine (every test) starts afresh.</summary>
    private sealed class PerEngine
    {
        public AttributionSettings? Settings;
    }

    private static PerEngine Held => App.State<PerEngine>();

    private static PlayerProfile Profile => GameState.Instance.ActivePlayerProfile;

    /// <summary>Fills the attribution token map from the settings. Before the global parameters at start-up.</summary>
    public static void Init()
    {
        Held.Settings = AttributionSettings.Load();
        AnalyticsEvents.SetAttributionTokens(new Dictionary<string, string>(Held.Settings.EventTokens));
    }

    /// <summary>The seven global parameters from the active profile, in their fixed order.</summary>
    public static void SetGlobalEventParameters()
    {
        var p = Profile;
        AnalyticsEvents.SetGlobalEventParameter(
        [
            new("Version", Utils.Platform.GetBuildVersion()),
            new("LevelExperimentalGroup", Number(p.UserExperimentGroup)),
            new("AdsExperimentGroup", Number(p.AdsExperimentGroup)),
            new(USER_CATEGORY, Number(p.CurrentUserCategory)),
            new("skill_category", Number(p.CurrentSkillCategory)),
            new("user_campaign", p.CurrentAdCampaign),
            new("cohortId", AnalyticsContext.CohortName()),
        ]);
    }

    /// <summary>The five dynamic parameters, in their fixed order.</summary>
    public static void SetDynamicGlobalParameters()
    {
        var p = Profile;
        var level = AnalyticsContext.CurrentLevelDescriptor();
        AnalyticsEvents.SetDynamicGlobalEventParameter(
        [
            new("level", Number(p.CurrentLevel)),
            new("difficulty", Difficulty(level)),
            new("attempt", Number(p.TryAgainCount)),
            new("nerf", Nerf(level, p)),
            new("level_list_version", Number(AnalyticsContext.LevelListVersionCode())),
        ]);
    }

    /// <summary>"level", "difficulty", "attempt" and "nerf" after a won level.</summary>
    public static void UpdateLevelParam()
    {
        var p = Profile;
        var level = AnalyticsContext.CurrentLevelDescriptor();
        AnalyticsEvents.SetDynamicGlobalEventValue("level", Number(p.CurrentLevel));
        AnalyticsEvents.SetDynamicGlobalEventValue("difficulty", Difficulty(level));
        UpdateTryCountParam();
    }

    /// <summary>"attempt" and "nerf" at level start.</summary>
    public static void UpdateTryCountParam()
    {
        var p = Profile;
        AnalyticsEvents.SetDynamicGlobalEventValue("attempt", Number(p.TryAgainCount));
        AnalyticsEvents.SetDynamicGlobalEventValue("nerf", Nerf(AnalyticsContext.CurrentLevelDescriptor(), p));
    }

    public static GameEventParameter GetUpdatedCoinCount() => new("updatedcoins", Number((uint)Profile.Coins));

    public static GameEventParameter GetUpdatedBoosterCount() => new("updatedboostercount", Profile.GetInventoryItemCount());

    /// <summary>A weekly milestone paid: the week, the step (1 for the first milestone) and the counts after it.</summary>
    public static void LogWeeklyProgressionStep(int weekNumber, int stepNumber) =>
        AnalyticsEvents.LogAnalyticsEvent(WEEKLY_PROGRESSION_STEP,
        [
            new("wpnumber", Number(weekNumber)),
            new("stepnumber", Number(stepNumber)),
            GetUpdatedBoosterCount(),
            GetUpdatedCoinCount(),
        ]);

    /// <summary>A daily challenge milestone paid: its number, how many challenges of its kind the player started, and the counts after it.</summary>
    public static void LogDailyChallengeReward(string key, int milestone, string countName, int challengeCount) =>
        AnalyticsEvents.LogAnalyticsEvent(key,
        [
            new("milestonenumber", Number(milestone)),
            new(countName, Number(challengeCount)),
            GetUpdatedBoosterCount(),
            GetUpdatedCoinCount(),
        ]);

    /// <summary>The attribution milestone of a won level, for the levels that are milestones.</summary>
    public static void LogLevelCompleteEvent(int level)
    {
        if (Array.IndexOf(MilestoneLevels, level) >= 0) AnalyticsEvents.LogAttributionEvent(LEVEL_EVENT_PREFIX + Number(level));
    }

    public static void LogStarRallyReward(int rank)
    {
        var data = GameState.Instance.AnalyticsData;
        AnalyticsEvents.LogAnalyticsEvent(STAR_RALLY_REWARD,
        [
            new("updatedstarcount", Number(data.StarRallyCurrentStars)),
            new("rank", Number(rank)),
            new("st_number", data.StarRallyCurrentEventTime),
            GetUpdatedCoinCount(),
            GetUpdatedBoosterCount(),
        ]);
    }

    public static void LogStarRallyUpdate()
    {
        var p = Profile;
        var data = GameState.Instance.AnalyticsData;
        AnalyticsEvents.LogAnalyticsEvent(STAR_RALLY_UPDATE,
        [
            new("updatedstarcount", Number(data.StarRallyCurrentStars)),
            new("st_number", data.StarRallyCurrentEventTime),
            new("updatedrank", Number(AnalyticsContext.StarRallyCachedRank())),
            new("starsadded", Number(p.StarRallyStarsEarnedInLastLevel)),
            new("star_multiplier", Number(StarRallyRules.GetStarRallyStarMultiplier(p.StarRallyWinStreak))),
        ]);
    }

    /// <summary>
    /// A collected endless-sale pack. <paramref name="productId"/> is the paid pack's product
    /// identifier (empty for a free pack); its last "_"-separated part is the price tag.
    /// </summary>
    public static void LogEndlessSaleStepComplete(int packIndex, ulong themeStartMs, string productId, bool discounted)
    {
        var p = Profile;
        string price = string.IsNullOrEmpty(productId) ? "" : productId[(productId.LastIndexOf('_') + 1)..];
        AnalyticsEvents.LogAnalyticsEvent(ENDLESS_REWARD,
        [
            new("endless_step_number", Number(packIndex)),
            new("level", Number(p.CurrentLevel)),
            new("difficulty", Difficulty(AnalyticsContext.CurrentLevelDescriptor())),
            new("es_number", Number(themeStartMs)),
            new("pack_price", price),
            new("discounted", discounted ? "1" : "0"),
            GetUpdatedCoinCount(),
            GetUpdatedBoosterCount(),
        ]);
    }

    public static void LogEcoDotsOpen(string adCreative) =>
        AnalyticsEvents.LogAnalyticsEvent(ZEZIZED_FIRST_OPEN, [new("creative_name", adCreative)]);

    public static void LogEcoDotsAllocation(int index) =>
        AnalyticsEvents.LogAnalyticsEvent(ZEZIZED_CERTIFICATE, [new("allocation_id", Number(index))]);

    /// <summary>
    /// Start-up reporting once the parameters are set: the analytics user, the social platform (its
    /// first initialisation reports the app-open day), the attribution service, a new profile's
    /// first open, and the notification that opened the app (null channel and intent: none did).
    /// </summary>
    public static void StartOutsideServices(string? launchChannel = null, string? launchIntentData = null)
    {
        var p = Profile;
        AnalyticsEvents.Analytics.SetUserId(p.GamerTag);
        var social = AnalyticsEvents.Social;
        if (social.IsInitialized)
        {
            social.ActivateApp();
        }
        else
        {
            social.Init(() =>
            {
                social.ActivateApp();
                LogAppOpenDay(p.GetDaySinceFirstLogin());
            });
        }
        var settings = Held.Settings ??= AttributionSettings.Load();
        AnalyticsEvents.Attribution.Start(settings.AppToken, production: true, GameState.AttributionChangedDelegate);
        if (p.IsNewProfile) AnalyticsEvents.LogEvent(FIRST_OPEN);
        if (launchChannel != null || launchIntentData != null)
            AnalyticsEvents.LogAnalyticsEvent(NOTIFICATION_CLICK, [new("popup_id", Number(NotificationPopupId(launchChannel, launchIntentData)))]);
    }

    /// <summary>"app_open_D0" … "app_open_D3" and "app_open_D7"; nothing on other days.</summary>
    public static void LogAppOpenDay(int daysSinceFirstLogin)
    {
        string? key = daysSinceFirstLogin switch
        {
            0 => APP_OPEN_D0,
            1 => APP_OPEN_D1,
            2 => APP_OPEN_D2,
            3 => APP_OPEN_D3,
            7 => APP_OPEN_D7,
            _ => null,
        };
        if (key != null) AnalyticsEvents.LogEvent(key);
    }

    public static int NotificationPopupId(string? channel, string? intentData) =>
        channel == LivesChannel ? 1 : channel == RewardsChannel ? 2 : intentData == DuckDashIntent ? 3 : 0;

    /// <summary>
    /// "nointernet_launch" when the game starts without its server connection, whatever the machine's
    /// network says: a start that plays offline is one, even on a machine with a network.
    /// </summary>
    public static void LogNoInternetLaunch(bool connected)
    {
        if (!connected) AnalyticsEvents.LogAnalyticsEvent(NO_INTERNET_LAUNCH);
    }

    public static string Difficulty(LevelDescriptor? level) => level?.LevelTag.ToString() ?? "";

    /// <summary>"1" when the eased variant of the level is being played, else "0".</summary>
    public static string Nerf(LevelDescriptor? level, PlayerProfile p) =>
        level is { HasEasing: true } && level.TryCount < p.TryAgainCount ? "1" : "0";

    internal static string Number(long value) => value.ToString(CultureInfo.InvariantCulture);
    internal static string Number(ulong value) => value.ToString(CultureInfo.InvariantCulture);
}
