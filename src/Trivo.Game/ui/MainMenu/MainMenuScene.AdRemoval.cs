namespace Trivo.Game.Ui.MainMenu;

using Trivo.Engine.Core;
using Trivo.Game.Analytics;
using Trivo.Game.App;
using Trivo.Game.Monetisation.Ads;
using Trivo.Game.Monetisation.Store;
using Trivo.Game.Profile;
using Trivo.Game.Ui.Popups;

public sealed partial class MainMenuScene
{
    private ulong _shownFreedomPackSecond;

    /// <summary>The no-ads icon and the freedom pack show to players whose interstitials ad removal would take away.</summary>
    public void CheckAdRemovalIcons()
    {
        var p = Profile;
        bool shown = AdManager.Instance is { } ads && ads.HasInterstitialAdsShown(p);
        if (shown)
        {
            UpdateManager.Make().RegisterUpdate(_freedomPackTimer);
            _shownFreedomPackSecond = 0;
            UpdateFreedomPackTimer();
        }
        else UpdateManager.Instance?.UnregisterUpdate(_freedomPackTimer);
        View.NoAdsButton.Visible = shown;
        View.FreedomPackButton.Visible = shown;
    }

    /// <summary>The no-ads icon sells ad removal at once, through the store's own dialog.</summary>
    public void OnClickNoAdsButton()
    {
        AnalyticsEvents.LogAnalyticsEvent(TrivoAnalytics.NO_ADS_ICON_CLICK, "count", "1");
        if (IAPManager.Instance is not { } store) return;
        store.Buy(IAPManager.NoAdIconPrefix, outcome =>
        {
            if (outcome.Result == PurchaseResult.Failed)
                PopupManager.Make().Open(PopupType.PuchaseFailed, new PurchaseFailedPopupData { Message = outcome.Error });
        });
    }

    public void OnClickFreedomPack() => AdRemovalOffers.OpenFreedomPack(Profile);

    /// <summary>Ad removal bought (from the icon, the shop or a freedom pack): no ads from now on, and nothing left to sell here.</summary>
    private void OnAdRemovalPurchase(string productId)
    {
        if (!IAPManager.IsAdRemoval(productId)) return;
        var p = Profile;
        p.HasNoAdPack = true;
        p.Save(false);
        UpdateManager.Instance?.UnregisterUpdate(_freedomPackTimer);
        View.NoAdsButton.Visible = false;
        View.FreedomPackButton.Visible = false;
    }

    // Per frame; the texts change once a second.
    private void UpdateFreedomPackTimer()
    {
        var p = Profile;
        ulong now = UnixTime.Now();
        if (now == _shownFreedomPackSecond) return;
        _shownFreedomPackSecond = now;
        p.UpdateFreedomPackTimer();
        View.FreedomPackTimer.Content = p.GetUpdatedFreedomPackTimer();
        View.FreedomPackDiscount.Content = AdRemovalStore.Discount(p.CurrentFreedomPack);
    }
}
