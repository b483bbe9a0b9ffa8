/*
 * Bus identifiers between 200 and 227 for screens, popups, purchases and rewards; 214 is
 * unassigned. EventManager finds listeners by the number alone and does not know which table it
 * came from, so a new entry needs a value unused in all tables. An entry given 300, for example,
 * would also run the listeners of AdEvents.RewardedAdReady, with a payload they may not expect.
 * Numbers 228 to 299 are free.
 */
namespace Trivo.Game.App;
public static partial class Events
{
    public static class UIEvents
    {
        public const int GameLoaded = 200;
        public const int MainMenuLoaded = 201;
        public const int PopupOpened = 202;
        public const int PopupClosed = 203;
        public const int GameUILoaded = 204;
        public const int StoreItemsFetched = 205;
        public const int PurchaseComplete = 206;
        public const int ProfileUpdated = 207;
        public const int ItemPurchased = 208;
        public const int CartClearPurchased = 209;
        public const int LifePurchased = 210;
        public const int LevelTimePurchased = 211;
        public const int ChestClaimed = 212;
        public const int RewardCollected = 213;
        public const int DuckDashAnimationStarted = 215;
        public const int CartClearAdDone = 216;
        public const int LevelTimeAdDone = 217;
        public const int CoinRewardAdDone = 218;
        public const int DailyRewardsPopupClosed = 219;
        public const int StartGameFromNonMenu = 220;
        public const int RankedEventsGetDone = 221;
        public const int RankedEventsOnboardingDone = 222;
        public const int PlayerNameUpdated = 223;
        public const int DailyChallengeRewardCollected = 224;
        public const int PurchaseFailed = 225;
        public const int MainMenuInventoryUpdated = 226;
        public const int EcoDotsUpdated = 227;
    }
}
