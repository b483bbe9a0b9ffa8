/*
 * Supplies the event-name strings that the rest of this class, LevelEvents and AttributionSettings
 * use for the analytics and attribution calls. The values are matched exactly against the names in
 * the attribution settings file, so renaming a milestone makes an existing entry for it be
 * skipped. A won level is looked up in MilestoneLevels and joined to LEVEL_EVENT_PREFIX, so 40
 * becomes "lvl_40". A level added to that list also needs an entry in
 * AttributionSettings.DefaultEventTokens, because the file can only override names already there.
 */
namespace Trivo.Game.Analytics;

public static partial class TrivoAnalytics
{
    public const string FIRST_OPEN = "first_open";
    public const string FIRST_GAME_START = "first_game_start";
    public const string APP_OPEN_D0 = "app_open_D0";
    public const string APP_OPEN_D1 = "app_open_D1";
    public const string APP_OPEN_D2 = "app_open_D2";
    public const string APP_OPEN_D3 = "app_open_D3";
    /// <summary>
    /// LogAppOpenDay has no case for days 4 to 6 or past 7, so those opens report no day event.
    /// </summary>
    public const string APP_OPEN_D7 = "app_open_D7";
    public const string D1_GAME_START = "D1_game_start";
    /// <summary>
    /// LogLevelStart tests DayGames == 3 before the count goes up, so this marks the fourth start;
    /// the equality keeps a fifth from raising it again.
    /// </summary>
    public const string D1_GAME_COUNT_4PLUS = "D1_game_count_4plus";
    public const string IAP_BUY = "inapp_buy";
    public const string PLAY_CLICK = "play_click";
    public const string OUT_OF_LIVES = "out_of_lives";
    public const string LEVEL_START = "level_start";
    public const string LEVEL_COMPLETE = "level_complete";
    public const string LEVEL_FAILED = "level_failed";
    public const string LEVEL_TRY_AGAIN = "try_again";
    public const string LEVEL_RESUME = "level_resume";
    public const string COIN_SPEND = "coin_spend";
    public const string TIME_OVER = "timeover";
    public const string OUT_OF_SPACE = "outofspace";
    public const string DUCK_DASH = "duck_dash";
    public const string BOARD_BOOSTER = "boardbooster";
    public const string GAME_BOOSTER = "gamebooster";
    public const string LEVEL_CHEST_CLICK = "levelchest_claimed";
    public const string STAR_CHEST_CLICK = "starchest_claimed";
    public const string DAILY_REWARD_CLAIM = "dailyreward_claim";
    public const string WEEKLY_PROGRESSION_STEP = "wp_step";
    public const string COIN_CHALLENGE_REWARD = "cm_reward";
    public const string BOOSTER_BONANZA_REWARD = "bb_reward";
    /// <summary>
    /// Its "pack_price" is the text after the last "_" of the product identifier: "pack_a_499"
    /// gives "499", and an identifier without "_" is sent whole.
    /// </summary>
    public const string ENDLESS_REWARD = "endless_reward";
    public const string STAR_RALLY_REWARD = "starrally_reward";
    public const string STAR_RALLY_UPDATE = "starrally_update";
    public const string ZEZIZED_FIRST_OPEN = "zezized_first_open";
    public const string ZEZIZED_CERTIFICATE = "zezized_certificate";
    /// <summary>
    /// SetGlobalEventParameters spells the parameter key of the same text as a literal, so changing
    /// this constant leaves that key as it was.
    /// </summary>
    public const string USER_CAMPAIGN = "user_campaign";
    public const string REV_CATEGORY = "rev_category";
    public const string SKILL_CATEGORY = "skill_category";
    public const string NO_INTERNET_LAUNCH = "nointernet_launch";
    /// <summary>
    /// Carries "popup_id": 1 for the lives channel, 2 for rewards, 3 for the duck dash intent,
    /// otherwise 0; a matching channel wins over the intent.
    /// </summary>
    public const string NOTIFICATION_CLICK = "notification_click";
    public const string OUT_OF_LIVES_AD_CLICK = "outoflives_ad_click";
    public const string COINS_AD_CLICK = "coins_ad_click";
    public const string REWARDED_AD_SUCCESS = "rew_ad_success";
    public const string INTERSTITIAL_AD_START = "int_ad_start";
    public const string INTERSTITIAL_AD_FINISH = "int_ad_finish";
    public const string INTERSTITIAL_AD_WATCH = "interstitial_ad_watch";
    public const string AD_IMPRESSION = "ad_impression";
    public const string NO_ADS_ICON_CLICK = "noadsicon_click";
    public const string NO_ADS_ICON_BUY = "noadsicon_buy";
    public const string NO_ADS_SPECIAL_ICON_CLICK = "noadsspecialicon_click";
    public const string NO_ADS_SPECIAL_POPUP_CLICK = "noadsspecialpopup_click";
    public const string NO_ADS_SPECIAL_POPUP_BUY = "noadsspecialpopup_buy";
    public const string TIRED_OF_ADS_POPUP = "tiredofads_popup";
    public const string TIRED_OF_ADS_CLICK = "tiredofads_click";
    public const string IO_EXCEPTION = "io_exception";
    /// <summary>Attribution only: followed by the level number of a milestone win.</summary>
    public const string LEVEL_EVENT_PREFIX = "lvl_";
    /// <summary>A global parameter key, not an event.</summary>
    public const string USER_CATEGORY = "user_category";

    // Named events nothing raises at present.
    public const string DUCK_DASH_BREAK = "duck_dash_break";
    public const string STAR_CHEST_CLAIM_AVAILABLE = "starchest_claim_available";
    public const string LEVEL_CHEST_CLAIM_AVAILABLE = "levelchest_claim_available";
    public const string LEVEL_RESUME_AD_CLICK = "levelresume_ad_click";
    /// <summary>
    /// Same text as WEEKLY_PROGRESSION_STEP, so "wp_step" lines in a log come from
    /// LogWeeklyProgressionStep.
    /// </summary>
    public const string WP_STEP = "wp_step";
    public const string SPECIAL_OFFER_POPUP_VIEW = "specialofferpopup_view";
    public const string SPECIAL_OFFER_POPUP_CLICK = "specialofferpopup_click";
    public const string SPECIAL_OFFER_ICON_CLICK = "specialoffericon_click";
    public const string SPECIAL_OFFER_ICON_BUY = "specialoffericon_buy";
    public const string CART_ALMOST_FULL = "cartfill_six";

    /// <summary>The wins that are attribution milestones ("lvl_" and the level).</summary>
    public static readonly int[] MilestoneLevels = [40, 50, 100, 150, 200, 250, 300, 400];
}
