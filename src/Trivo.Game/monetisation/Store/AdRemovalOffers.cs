namespace Trivo.Game.Monetisation.Store;

using Trivo.Game.Analytics;
using Trivo.Game.Monetisation.Ads;
using Trivo.Game.Profile;
using Trivo.Game.Ui.Popups;

/// <summary>When the main menu offers ad removal: after the interstitials of this run, once.</summary>
public static class AdRemovalOffers
{
    /// <summary>
    /// After the menu's animations: a returning player who saw two interstitials in this run gets the
    /// current freedom pack; a newer one who saw the first gets the ad-fatigue prompt. Each offer
    /// answers the interstitial just closed, so later visits to the menu do not repeat it.
    /// </summary>
    public static void CheckAfterMenuAnimations()
    {
        if (ActivePlayer.Profile is not { InterstitialWatched: true } p || AdManager.Instance is not { } ads || !ads.HasInterstitialAdsShown(p)) return;
        if (p.SessionCount > 4 && p.InterstitialAdsInSessionCount == 2)
        {
            OpenFreedomPack(p);
            p.InterstitialWatched = false;
        }
        else if (p.SessionCount <= 4 && p.InterstitialAdsInSessionCount == 1)
        {
            PopupManager.Instance?.Open(PopupType.InitialAdRemoval);
            p.InterstitialWatched = false;
        }
    }

    /// <summary>The freedom-pack icon's press: the pack of the current rotation.</summary>
    public static void OpenFreedomPack(PlayerProfile p)
    {
        AnalyticsEvents.LogAnalyticsEvent(TrivoAnalytics.NO_ADS_SPECIAL_ICON_CLICK, "count", "1");
        var pack = p.CurrentFreedomPack switch
        {
            0 => PopupType.FreedomPackOffer1,
            1 => PopupType.FreedomPackOffer2,
            _ => PopupType.None,
        };
        if (pack != PopupType.None) PopupManager.Make().Open(pack);
    }
}
