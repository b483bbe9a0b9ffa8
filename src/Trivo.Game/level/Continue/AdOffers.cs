namespace Trivo.Game.Level.Continue;

using Trivo.Game.App;
using Trivo.Game.Monetisation.Ads;
using Trivo.Game.Profile;
using Trivo.Game.Ui.Popups;
using Trivo.Game.Ui.Rewards;

/// <summary>The level popups' side of advertisements: the resume limit and its daily window, and whether an interstitial is due.</summary>
public static class AdOffers
{
    public const string NoAdsMessage = "No ads available!";

    /// <summary>Resume advertisements per day.</summary>
    public static int ResumeAdLimit => AdManager.Instance?.RewardedAdsConfig.ResumeRewardedAdLimit ?? 0;

    /// <summary>Whether this profile may resume the level with an advertisement.</summary>
    public static bool CanShowLevelResumeAd(PlayerProfile p) => AdManager.Instance?.CanShowLevelResumeAd(p, p.CurrentLevel) ?? false;

    /// <summary>Resume advertisements left today, never below 0.</summary>
    public static int ResumeAdsLeft(PlayerProfile p) => Math.Max(0, ResumeAdLimit - p.LevelResumeAdsWatched);

    /// <summary>Opens a new day's window of resume advertisements once the stored one has ended; true (and saved) when it did.</summary>
    public static bool ReplenishResumeAds(PlayerProfile p)
    {
        ulong now = UnixTime.Now();
        if (now < p.LevelResumeAdsReplenishTime) return false;
        p.LevelResumeAdsWatched = 0;
        p.LevelResumeAdsReplenishTime = now + GameRules.LevelResumeAdReplenishTime;
        p.Save(false);
        return true;
    }

    /// <summary>Counts one resume advertisement watched, capped at the limit.</summary>
    public static void CountResumeAd(PlayerProfile p) =>
        p.LevelResumeAdsWatched = (ushort)Math.Min(ResumeAdLimit, p.LevelResumeAdsWatched + 1);

    /// <summary>An interstitial after a won level is due (not in the first two games of a login day).</summary>
    public static bool InterstitialDueAfterWin(PlayerProfile p) =>
        p.DayGames >= 2 && (AdManager.Instance?.CanShowAdOnLevelComplete(p, p.CurrentLevel, (int)p.SessionCount) ?? false);

    /// <summary>An interstitial after a failed level is due.</summary>
    public static bool InterstitialDueAfterLoss(PlayerProfile p) =>
        p.DayGames >= 2 && (AdManager.Instance?.CanShowAdOnLevelFailed(p, p.CurrentLevel, (int)p.SessionCount, (int)p.TryAgainCount) ?? false);

    /// <summary>A request for a rewarded advertisement whose failure shows the toast.</summary>
    public static RewardedAdRequest Request(string placement, Action onReward, Action<bool> onLoading) =>
        new(placement, onReward, () => ToastUI.ShowError(NoAdsMessage), onLoading);

    /// <summary>Whether an advertisement may be asked for now; opens the no-internet popup when the service needs a connection that is missing.</summary>
    public static bool CheckConnection()
    {
        if (AdManager.Instance is not { NeedsConnection: true } || NoInternetPopup.IsConnected()) return true;
        PopupManager.Instance?.Open(PopupType.NoInternet);
        return false;
    }
}
