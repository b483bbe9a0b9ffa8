namespace Trivo.Game.Monetisation.Store;

using System.Globalization;
using Trivo.Engine.Core;
using Trivo.Game.Ui.Popups;

/// <summary>
/// The store on the desktop, where there is no platform store: the catalogue's list prices in the
/// player's number format, a confirmation dialog that says nothing is charged, and a token per
/// confirmed purchase. The settings can make purchases fail or the price list arrive late.
/// </summary>
public sealed class DesktopStore : IPlatformStore
{
    private readonly ProductCatalogue _catalogue;
    private readonly StoreSettings _settings;
    private readonly double _openedAt;

    public DesktopStore(ProductCatalogue catalogue, StoreSettings settings)
    {
        _catalogue = catalogue;
        _settings = settings;
        _openedAt = App.Time.UnscaledTime;
    }

    public StoreSettings Settings => _settings;

    public string PriceText(string productId)
    {
        if (App.Time.UnscaledTime - _openedAt < _settings.PricesDelaySeconds) return "";
        return _catalogue.Find(productId) is { Price: > 0 } p ? FormatPrice(p.Price, CultureInfo.CurrentCulture) : "";
    }

    /// <summary>A US-dollar list price written the way the culture writes money ("$4.99", "4,99 $").</summary>
    public static string FormatPrice(double usd, CultureInfo culture)
    {
        var format = (NumberFormatInfo)culture.NumberFormat.Clone();
        format.CurrencySymbol = "$";
        format.CurrencyDecimalDigits = 2;
        return usd.ToString("C", format);
    }

    public void Purchase(string productId, Action<PurchaseOutcome> done)
    {
        var data = new PurchaseConfirmPopupData
        {
            ProductId = productId,
            ProductName = ProductNames.Title(productId),
            PriceText = PriceText(productId),
            Answer = confirmed => done(Answer(productId, confirmed)),
        };
        if (PopupManager.Make().Open(PopupType.Purchase, data, PopupPriority.None) == null)
            done(new PurchaseOutcome(PurchaseResult.Failed, productId, Error: "The store could not open."));
    }

    private PurchaseOutcome Answer(string productId, bool confirmed)
    {
        if (!confirmed) return new PurchaseOutcome(PurchaseResult.Cancelled, productId);
        if (_settings.PurchaseFails) return new PurchaseOutcome(PurchaseResult.Failed, productId, Error: "The store could not complete the purchase. Nothing was charged.");
        return new PurchaseOutcome(PurchaseResult.Confirmed, productId, "desktop." + Guid.NewGuid().ToString("N"));
    }
}
