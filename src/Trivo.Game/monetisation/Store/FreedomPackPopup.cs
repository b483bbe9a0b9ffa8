/*
 * Sells one of two ad-removal packs, chosen by the popup type, which settles title, badge and
 * product id. It grants nothing itself: IAPManager adds the items and sets the no-ads flag.
 */
namespace Trivo.Game.Monetisation.Store;

using Trivo.Game.Analytics;
using Trivo.Game.Profile;
using Trivo.Game.Ui;
using Trivo.Game.Ui.Popups;

/// <summary>An ad-removal pack with coins and lives, on a timer; the two packs rotate.</summary>
public sealed class FreedomPackPopup : OfferPopup
{
    /// <summary>
    /// Pack indexes this array, so order matters. Each id needs a prefix that
    /// IAPManager.IsAdRemoval matches, or buying it leaves HasNoAdPack unset.
    /// </summary>
    public static readonly string[] Packs = ["trvo_removead_freedom1", "trvo_removead_freedom2"];

    public FreedomPackPopup(PopupType type) : base(type)
    {
    }

    /// <summary>
    /// Any type other than FreedomPackOffer1 selects the second pack.
    /// </summary>
    public int Pack => Type == PopupType.FreedomPackOffer1 ? 0 : 1;
    protected override string Title => Pack == 0 ? "Freedom Pack" : "Grand Freedom Pack";
    protected override string Tagline => "No more ads between levels, plus coins and lives!";
    protected override string ProductId => Packs[Pack];

    public override void Initialize(PopupData? data)
    {
        ShowBadge(Pack == 0 ? "50% OFF" : "30% OFF");
        base.Initialize(data);
    }

    protected override void Tick()
    {
        // With no active profile the label keeps its last text.
        if (ActivePlayer.Profile is not { } p) return;
        // Runs before the read below, so the label shows the refreshed timer.
        p.UpdateFreedomPackTimer();
        _timer.Content = p.GetUpdatedFreedomPackTimer();
    }

    protected override void OnBuyClicked() =>
        AnalyticsEvents.LogAnalyticsEvent(TrivoAnalytics.NO_ADS_SPECIAL_POPUP_CLICK, "count", "1");

    protected override void OnPurchaseComplete(string productId)
    {
        AnalyticsEvents.LogAnalyticsEvent(TrivoAnalytics.NO_ADS_SPECIAL_POPUP_BUY,
            [new GameEventParameter("count", "1"), TrivoAnalytics.GetUpdatedCoinCount(), TrivoAnalytics.GetUpdatedBoosterCount()]);
        Close();
    }
}
