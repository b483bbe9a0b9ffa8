/*
 * Turns gameplay moments into ServerEvent records whose text fields hold values by position, with
 * the table and kingdom telling which layout applies. Plain events are filled in one method and
 * handed to Queue. Economy events that report a currency or item prepare a base instead, which
 * QueueCurrency clones and queues once per item. QueueSessionStart has to run first in a session,
 * because it stores the session text that NewWithSession puts into the later events. Balances are
 * read from the profile during the call, so it matters whether a caller grants or spends before or
 * after calling here.
 */
namespace Trivo.Game.Net;

using System.Globalization;
using System.Runtime.InteropServices;
using Trivo.Engine.Core;
using Trivo.Game.Analytics;
using Trivo.Game.Profile;

/// <summary>
/// Builds the server events at the places where things happen and queues them. Each event is filled
/// from the active profile at the moment it is built. Main thread only.
/// </summary>
public static class ServerEventsHelper
{
    public const string Separator = "-";
    public const string Comma = ", ";
    /// <summary>
    /// Sent as literal text: it fills positions in the session start lists so that the parts after
    /// it keep their places.
    /// </summary>
    public const string TODO = "TODO";
    public const string TimeOverReason = "time_over";
    public const string OutOfSpaceReason = "out_of_space";

    /// <summary>What this type keeps per engine, so every engine (every test) starts afresh.</summary>
    private sealed class PerEngine
    {
        /// <summary>
        /// Empty until QueueSessionStart runs; events built through NewWithSession before that
        /// carry an empty Subspecies.
        /// </summary>
        public string SessionString = "";
    }

    /// <summary>
    /// Looked up on each access: a reference cached in a static field would outlive its engine and
    /// carry the session text into the next one.
    /// </summary>
    private static PerEngine Held => App.State<PerEngine>();

    /// <summary>The profile's session count in decimal, once the session start event is built.</summary>
    public static string SessionString { get => Held.SessionString; private set => Held.SessionString = value; }

    private static PlayerProfile Profile => GameState.Instance.ActivePlayerProfile;

    /// <summary>
    /// Uses New rather than NewWithSession because Subspecies holds the player's categories, ad
    /// data and device here; the session text goes into Phylum. The stored session text stays as it
    /// is until the next call, even if SessionCount changes in between.
    /// </summary>
    public static void QueueSessionStart()
    {
        var p = Profile;
        SessionString = N(p.SessionCount);
        string updated = DateText(p.LastAppUpdateTime);
        var e = New(ServerEventsTables.SessionActions, (ushort)SessionActionsKingdoms.SessionStart);
        e.Phylum = SessionString;
        e.Class = string.Join(Comma, TODO, N(AnalyticsContext.LevelListVersionCode()), updated, updated, "1");
        // Only group 2 is "B"; every other value, 0 included, is reported as "A".
        string group = p.UserExperimentGroup == 2 ? "B" : "A";
        e.Order = string.Join(Comma, N(p.UserExperimentGroup), group, group, TODO, TODO, TODO, TODO, TODO, TODO);
        e.Family = LevelSummary();
        e.Genus = CoreCurrencies();
        e.Species = SecondaryCurrencies();
        // string.Join writes a null part as empty text, so a profile without ad data still yields
        // all seven positions.
        e.Subspecies = string.Join(Separator, N(p.CurrentUserCategory), N(p.CurrentSkillCategory), p.AdId,
            p.CurrentAdCampaign, DeviceModel(), p.CurrentAdNetwork, p.AdGroup);
        Queue(e);
    }

    public static void QueueLevelStart(bool startedByTryAgain)
    {
        var p = Profile;
        var e = NewWithSession(ServerEventsTables.GameActions, (ushort)GameActionsKingdoms.LevelStart);
        e.Phylum = Flag(startedByTryAgain);
        // The skill category comes before the user category here, the reverse of their order in
        // the session start's Subspecies.
        e.Class = N(p.CurrentSkillCategory) + Comma + N(p.CurrentUserCategory);
        e.Family = LevelSummary();
        e.Genus = CoreCurrencies();
        e.Species = SecondaryCurrencies();
        Queue(e);
    }

    public static void QueueLevelEnd(bool completed, int timeRemainingInSeconds)
    {
        var e = NewWithSession(ServerEventsTables.GameActions, (ushort)GameActionsKingdoms.LevelEnd);
        e.Phylum = Flag(completed);
        e.Order = N(timeRemainingInSeconds);
        e.Family = LevelSummary();
        e.Genus = CoreCurrencies();
        e.Species = SecondaryCurrencies();
        Queue(e);
    }

    /// <summary><paramref name="reason"/> is <see cref="TimeOverReason"/> or <see cref="OutOfSpaceReason"/>.</summary>
    public static void QueueLevelStuck(int timeRemainingInSeconds, string reason)
    {
        var e = NewWithSession(ServerEventsTables.GameActions, (ushort)GameActionsKingdoms.LevelStuck);
        e.Class = reason;
        e.Order = N(timeRemainingInSeconds);
        e.Family = LevelSummary();
        Queue(e);
    }

    /// <summary>One event per booster chosen before the level (wand first), each taking one from the balance already.</summary>
    public static void QueueGameStart(bool magicWandSelected, bool hourGlassSelected)
    {
        // The base itself is never queued, so nothing is sent when neither booster was chosen.
        var b = NewWithSession(ServerEventsTables.Economy, (ushort)EconomyKingdoms.GameStart);
        b.Family = LevelSummary();
        // The wand must have left the inventory before this call: with 3 held and one taken,
        // Balance reads 2 and the event says change "-1", balance "2".
        if (magicWandSelected) QueueCurrency(b, (uint)RewardItem.MagicWand, -1, alreadyAdded: true);
        if (hourGlassSelected) QueueCurrency(b, (uint)RewardItem.HourGlass, -1, alreadyAdded: true);
    }

    /// <summary>
    /// The balance is reported as it stands at the call, with no correction for count.
    /// </summary>
    public static void QueueGameBooster(int boosterId, int count)
    {
        var e = NewWithSession(ServerEventsTables.Economy, (ushort)EconomyKingdoms.GameBooster);
        e.Phylum = N(count);
        e.Class = N(boosterId);
        e.Order = N(Balance((uint)boosterId));
        e.Family = LevelSummary();
        Queue(e);
    }

    /// <summary>
    /// Call this before the coins are granted: with 100 coins and a reward of 25 the balance is
    /// sent as "125", and granting first would count the 25 twice.
    /// </summary>
    public static void QueueFreeCoinAdReward(int coins, int adsLeft)
    {
        var b = NewWithSession(ServerEventsTables.Economy, (ushort)EconomyKingdoms.AdReward);
        b.Family = N(adsLeft);
        b.Genus = "0";
        b.Species = "0";
        QueueCurrency(b, (uint)RewardItem.Coins, coins, alreadyAdded: false);
    }

    /// <summary>
    /// Shares the AdReward kingdom with the free coin reward; the "1" in Genus and Species, against
    /// "0" there, tells the two apart. No currency changes, so Phylum, Class and Order are not set.
    /// </summary>
    public static void QueueInterstitialAd()
    {
        var e = NewWithSession(ServerEventsTables.Economy, (ushort)EconomyKingdoms.AdReward);
        e.Family = LevelSummary();
        e.Genus = "1";
        e.Species = "1";
        Queue(e);
    }

    /// <summary>Coins spent in a popup; a booster bought without a popup id is reported under its booster popup.</summary>
    public static void QueueCoinsSpendEvent(string popupId, int coinsSpent, int item, int qtyPurchased)
    {
        if (string.IsNullOrEmpty(popupId)) popupId = BoosterPopupId(item);
        var b = NewWithSession(ServerEventsTables.Economy, (ushort)EconomyKingdoms.CoinSpendPopup);
        b.Family = LevelSummary();
        b.Species = popupId;
        // The spent amount is given as a positive number and reported as a negative change. It is
        // widened to long before the negation, so that no int value can overflow.
        QueueCurrency(b, (uint)RewardItem.Coins, -(long)coinsSpent, alreadyAdded: true);
        // The purchase gets its own event only when there is an item and a popup id. An item that
        // BoosterPopupId does not know, bought without a popup id, leaves just the coins event.
        if (item != 0 && popupId.Length > 0) QueueCurrency(b, (uint)item, qtyPurchased, alreadyAdded: true);
    }

    /// <summary>
    /// The ids do not follow the item order (3 gives "8", 4 gives "7"), so they cannot be computed
    /// from the item. The empty result for other items makes QueueCoinsSpendEvent skip the item
    /// event.
    /// </summary>
    public static string BoosterPopupId(int item) => item switch
    {
        2 => "6",
        3 => "8",
        4 => "7",
        5 => "9",
        6 => "10",
        7 => "11",
        _ => "",
    };

    /// <summary>
    /// Must run before the rewards are granted, since QueueRewards adds each count to the balance
    /// it reads.
    /// </summary>
    public static void QueueDailyRewardClaim(NewRewardData rewards, int daysCount, int giftNumber)
    {
        var b = NewWithSession(ServerEventsTables.Economy, (ushort)EconomyKingdoms.DailyRewardClaim);
        b.Genus = N(daysCount);
        b.Species = N(giftNumber);
        QueueRewards(b, rewards);
    }

    /// <summary>
    /// Like the daily claim, this has to come before the grant.
    /// </summary>
    public static void QueueCalendarGiftClaim(NewRewardData rewards, int giftNumber)
    {
        var b = NewWithSession(ServerEventsTables.Economy, (ushort)EconomyKingdoms.CalendarGiftClaim);
        b.Genus = N(giftNumber);
        QueueRewards(b, rewards);
    }

    /// <summary>A weekly step's packed reward (item in bits 0-7, count in bits 16-31), already granted.</summary>
    public static void QueueWeeklyProgressionStepComplete(uint reward, int wpNumber, int stepNumber)
    {
        // For example, 0x00050003 unpacks to item 3 and count 5; bits 8-15 are ignored.
        uint item = reward & 0xFF;
        uint count = reward >> 16;
        // Unlimited life is reported in seconds, matching what Balance returns for it: a packed 30
        // is sent as 1800.
        if (item == (uint)RewardItem.InfiniteLife) count *= 60;
        var b = NewWithSession(ServerEventsTables.Economy, (ushort)EconomyKingdoms.WcNumber);
        b.Genus = N(stepNumber);
        b.Species = N(wpNumber);
        QueueCurrency(b, item, (ushort)count, alreadyAdded: true);
    }

    public static void QueueStarChestClaimed(RewardData rewards) => QueueChest(EconomyKingdoms.StarChestClaimed, rewards);

    public static void QueueLevelChestClaimed(RewardData rewards) => QueueChest(EconomyKingdoms.LevelChestClaimed, rewards);

    /// <summary>
    /// Call before granting, as with the other claims. Family holds the stars collected here, not
    /// the level summary.
    /// </summary>
    public static void QueueStarRallyRewardClaim(NewRewardData rewards, int rank, string stNumber, int starsCollected)
    {
        var b = NewWithSession(ServerEventsTables.Economy, (ushort)EconomyKingdoms.StarRallyReward);
        b.Family = N(starsCollected);
        b.Genus = stNumber ?? "";
        b.Species = N(rank);
        QueueRewards(b, rewards);
    }

    /// <summary><paramref name="resumeMethod"/>: 0 coins, 1 advertisement.</summary>
    public static void QueueLevelResume(int coinsSpent, int resumeMethod, int popupId)
    {
        var b = NewWithSession(ServerEventsTables.Economy, (ushort)EconomyKingdoms.LevelResume);
        b.Family = LevelSummary();
        b.Genus = N(resumeMethod);
        b.Species = N(popupId);
        QueueCurrency(b, (uint)RewardItem.Coins, coinsSpent, alreadyAdded: true);
    }

    /// <summary>
    /// Fills by hand the fields QueueCurrency would fill, because Balance has no case that reads
    /// Lives. The lives are sent as they stand at the call, with no adjustment for the "-1".
    /// </summary>
    public static void QueueLevelFailed()
    {
        var e = NewWithSession(ServerEventsTables.Economy, (ushort)EconomyKingdoms.GameFailed);
        e.Phylum = "-1";
        e.Class = "100";
        e.Order = N(Profile.Lives);
        e.Family = LevelSummary();
        Queue(e);
    }

    // ---- Shared pieces ----

    /// <summary>"level-easing-attempt", or empty when no level is loaded.</summary>
    public static string LevelSummary()
    {
        var level = AnalyticsContext.CurrentLevelDescriptor();
        if (level == null) return "";
        var p = Profile;
        // With CurrentLevel 42 and TryAgainCount 2, the text starts with "42-" and ends with "-2".
        return string.Join(Separator, N(p.CurrentLevel), TrivoAnalytics.Nerf(level, p), N(p.TryAgainCount));
    }

    /// <summary>Lives, unlimited-lives seconds left, coins, then the six booster counts.</summary>
    public static string CoreCurrencies()
    {
        var p = Profile;
        // The mode is checked first, so the duration counts only while unlimited life is on;
        // otherwise the position holds 0.
        ulong unlimited = p.IsInfiniteLifeMode() ? p.GetInfiniteLifeDuration() : 0;
        // Nine parts in a fixed order: 5 lives, no unlimited life, 1200 coins and no boosters give
        // "5-0-1200-0-0-0-0-0-0".
        return string.Join(Separator, N(p.Lives), N(unlimited), N(p.Coins),
            N(Count(p, 2)), N(Count(p, 3)), N(Count(p, 4)), N(Count(p, 5)), N(Count(p, 6)), N(Count(p, 7)));
    }

    /// <summary>Stars, duck dash level, weekly index and progress, the rally multiplier and the rally identifier.</summary>
    public static string SecondaryCurrencies()
    {
        var p = Profile;
        // Without analytics data or a rally time the last part is empty, so the text ends with the
        // separator and still has six parts.
        string rally = GameState.Instance.AnalyticsData?.StarRallyCurrentEventTime ?? "";
        return string.Join(Separator, N(p.Stars), N(p.CurrentDuckDashLevel), N(p.WeeklyProgressionIndex),
            N(p.WeeklyProgressionProgress), N(StarRallyRules.GetStarRallyStarMultiplier(p.StarRallyWinStreak)), rally);
    }

    /// <summary>The current amount of an item: coins, a running boost's seconds left, else the inventory count.</summary>
    public static long Balance(uint item)
    {
        var p = Profile;
        // Coins are capped before the cast, since a larger unsigned amount would turn negative as
        // a long. A boost that is not running counts as 0.
        return (RewardItem)item switch
        {
            RewardItem.Coins => (long)Math.Min(p.Coins, long.MaxValue),
            RewardItem.InfiniteLife => p.IsInfiniteLifeMode() ? (long)p.GetInfiniteLifeDuration() : 0,
            RewardItem.InfiniteWand => p.IsInfinteWand() ? (long)p.GetInfiniteWandDuration() : 0,
            RewardItem.InfiniteHour => p.IsInfinteHourGlass() ? (long)p.GetInfiniteHourGlassDuration() : 0,
            _ => Count(p, item),
        };
    }

    /// <summary>
    /// Queues two events, coins first and then the item, both with balances that assume the chest
    /// is not yet granted. The coins event is sent even when the chest holds 0 coins.
    /// </summary>
    private static void QueueChest(EconomyKingdoms kingdom, RewardData rewards)
    {
        var b = NewWithSession(ServerEventsTables.Economy, (ushort)kingdom);
        QueueCurrency(b, (uint)RewardItem.Coins, rewards.Coins, alreadyAdded: false);
        QueueCurrency(b, (uint)rewards.ItemId, rewards.ItemCount, alreadyAdded: false);
    }

    /// <summary>One copy of the base per reward item, not yet granted; timed boosts (minutes) are reported in seconds.</summary>
    private static void QueueRewards(ServerEvent baseEvent, NewRewardData rewards)
    {
        // The shorter array decides: 3 items with 2 counts give 2 events, and no index runs past
        // either end.
        int n = Math.Min(rewards.RewardItems.Length, rewards.ItemCounts.Length);
        for (int i = 0; i < n; i++)
        {
            var item = rewards.RewardItems[i];
            long count = rewards.ItemCounts[i];
            if (item is RewardItem.InfiniteLife or RewardItem.InfiniteWand or RewardItem.InfiniteHour) count *= 60;
            QueueCurrency(baseEvent, (uint)item, count, alreadyAdded: false);
        }
    }

    /// <summary>A copy of the base with the currency fields: the change, the item and the balance after it.</summary>
    private static void QueueCurrency(ServerEvent baseEvent, uint item, long count, bool alreadyAdded)
    {
        // Cloning keeps the base unchanged, so its shared fields serve each following item and no
        // queued event is overwritten by the next.
        var e = baseEvent.Clone();
        e.Phylum = N(count);
        e.Class = N(item);
        // Both cases give the balance after the change: with 10 held and 3 to add, an ungranted
        // reward gives 10 + 3, while a granted one already reads 13.
        e.Order = N(Balance(item) + (alreadyAdded ? 0 : count));
        Queue(e);
    }

    /// <summary>
    /// An item the profile has no entry for counts as 0.
    /// </summary>
    private static uint Count(PlayerProfile p, uint id) => p.GetItem(id)?.Count ?? 0;

    private static ServerEvent New(ServerEventsTables table, ushort kingdom) => new(table, kingdom, UnixTime.NowMilliseconds());

    private static ServerEvent NewWithSession(ServerEventsTables table, ushort kingdom)
    {
        var e = New(table, kingdom);
        e.Subspecies = SessionString;
        return e;
    }

    private static void Queue(ServerEvent e)
    {
        // No queue (a tool or a test without the start-up services): the event has nowhere to go.
        ServerEvents.Instance?.QueueServerEvent(e);
    }

    private static string DateText(ulong unixSeconds)
    {
        // The cap is applied while the value is still unsigned: a huge one would otherwise turn
        // negative in the cast, and FromUnixTimeSeconds throws for seconds beyond its range.
        long s = (long)Math.Min(unixSeconds, (ulong)DateTimeOffset.MaxValue.ToUnixTimeSeconds());
        return DateTimeOffset.FromUnixTimeSeconds(s).UtcDateTime.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Describes the operating system and its architecture, not the hardware.
    /// </summary>
    private static string DeviceModel() => RuntimeInformation.OSDescription + " " + RuntimeInformation.OSArchitecture;

    private static string Flag(bool value) => value ? "1" : "0";
    /// <summary>
    /// The invariant culture keeps digits and minus sign the same on every device. Smaller integer
    /// types bind to this overload; the ulong one exists for amounts that may exceed long.
    /// </summary>
    private static string N(long value) => value.ToString(CultureInfo.InvariantCulture);
    private static string N(ulong value) => value.ToString(CultureInfo.InvariantCulture);
}
