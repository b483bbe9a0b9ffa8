namespace Trivo.Game.Monetisation.Store;

using Trivo.Game.Analytics;
using Trivo.Game.App;
using Trivo.Game.Profile;
using Trivo.Game.Ui.Popups;

/// <summary>The points of a purchase at which a crash has been rehearsed.</summary>
public enum PurchaseStep : byte { Confirmed, RecordWritten, Granted, RecordRemoved }

/// <summary>
/// The store facade: the product catalogue, the device's store and the grant of a confirmed purchase.
/// A confirmed purchase is first written down as a pending record; the grant and the mark that its
/// token is done go into the profile in one write; the record is removed after that. A run that
/// stopped anywhere in between finishes the record at the next start, so a purchase is granted
/// exactly once.
/// </summary>
public sealed class IAPManager : Singleton<IAPManager>
{
    public const string NoAdIconPrefix = "trvo_noad";
    public const string RemoveAdPrefix = "trvo_removead";
    public static readonly string[] SpecialOfferBundles = ["trvo_bundle2timed_4.99usd", "trvo_bundle3timed_4.99usd", "trvo_bundle4timed_6.99usd"];

    private Func<PlayerProfile?> _profile = () => ActivePlayer.Profile;

    public ProductCatalogue Catalogue { get; private set; } = new(null);
    public IPlatformStore? Store { get; private set; }
    public bool IsInitialized => Store != null;
    /// <summary>A purchase is between the store's dialog and its grant; another waits for it.</summary>
    public bool IsBusy { get; private set; }

    /// <summary>Rehearses a crash: called at each step; a test throws from it to stop the purchase there.</summary>
    public Action<PurchaseStep>? StepReached { get; set; }

    /// <summary>Loads the shipped catalogue, opens the desktop store and finishes a purchase a previous run left.</summary>
    public void Init() => Init(ProductCatalogue.LoadFromAssets(), null);

    public void Init(ProductCatalogue catalogue, IPlatformStore? store, Func<PlayerProfile?>? profile = null)
    {
        Catalogue = catalogue;
        Store = store ?? new DesktopStore(catalogue, StoreSettings.Load());
        if (profile != null) _profile = profile;
        IsBusy = false;
        FinishPendingPurchase();
        EventManager.Instance.Dispatch(Events.IOEvents.IAPItemsLoaded);
    }

    public static bool IsAdRemoval(string productId) =>
        productId.StartsWith(NoAdIconPrefix, StringComparison.Ordinal) || productId.StartsWith(RemoveAdPrefix, StringComparison.Ordinal);

    public string PriceText(string productId) => Store?.PriceText(productId) ?? "";

    /// <summary>
    /// Asks the store for the product and grants it once confirmed; <paramref name="done"/> gets the
    /// store's answer (also for a purchase refused because another is running or nothing is sold).
    /// </summary>
    public void Buy(string productId, Action<PurchaseOutcome>? done = null)
    {
        if (Store == null || IsBusy || Catalogue.Find(productId) == null)
        {
            done?.Invoke(new PurchaseOutcome(PurchaseResult.Failed, productId, Error: "This product is not available right now."));
            return;
        }
        IsBusy = true;
        Store.Purchase(productId, outcome =>
        {
            try
            {
                if (outcome.Result == PurchaseResult.Confirmed && !Complete(outcome))
                    outcome = outcome with { Result = PurchaseResult.Failed, Error = "The purchase could not be recorded. Nothing was charged." };
            }
            finally
            {
                IsBusy = false;
            }
            done?.Invoke(outcome);
        });
    }

    /// <summary>Writes the pending record, then grants; false when the record could not be written.</summary>
    private bool Complete(PurchaseOutcome outcome)
    {
        StepReached?.Invoke(PurchaseStep.Confirmed);
        var pending = new PendingPurchase(outcome.Token, outcome.ProductId);
        if (!PlayerProfile.IsPurchaseToken(pending.Token) || !pending.Write())
        {
            TrivoLogger.LogWarning(LogTags.General, "Pending purchase record not written; {0} not granted", outcome.ProductId);
            return false;
        }
        StepReached?.Invoke(PurchaseStep.RecordWritten);
        Grant(pending, showSuccess: true);
        return true;
    }

    /// <summary>Finishes the record a previous run left: grants it unless its token is already done.</summary>
    public void FinishPendingPurchase()
    {
        if (PendingPurchase.Read() is not { } pending)
        {
            if (File.Exists(PendingPurchase.FilePath)) PendingPurchase.Delete();
            return;
        }
        TrivoLogger.Log(LogTags.General, "Finishing the purchase of {0} from the last run", pending.ProductId);
        // The success popup would not outlive the splash; the grant, its event and its upload do.
        Grant(pending, showSuccess: false);
    }

    private void Grant(PendingPurchase pending, bool showSuccess)
    {
        var p = _profile();
        if (p == null) return;
        bool granted = false;
        if (!p.IsPurchaseFinished(pending.Token))
        {
            foreach (var (item, count) in Catalogue.Grants(pending.ProductId)) p.IncreaseItemCount(item, count);
            if (IsAdRemoval(pending.ProductId)) p.HasNoAdPack = true;
            p.MarkPurchaseFinished(pending.Token);
            granted = true;
        }
        // One write holds the grant and its token; a replay after it finds the token and grants nothing.
        p.Save(true);
        StepReached?.Invoke(PurchaseStep.Granted);
        PendingPurchase.Delete();
        StepReached?.Invoke(PurchaseStep.RecordRemoved);
        if (!granted) return;
        if (pending.ProductId.StartsWith(NoAdIconPrefix, StringComparison.Ordinal))
            AnalyticsEvents.LogAnalyticsEvent(TrivoAnalytics.NO_ADS_ICON_BUY, "count", "1");
        EventManager.Instance.Dispatch(Events.UIEvents.PurchaseComplete, new EventDataString(pending.ProductId));
        if (showSuccess && PopupTemplates.Exists(PopupType.PurchaseSuccess))
            PopupManager.Instance?.Open(PopupType.PurchaseSuccess, new PurchaseSuccessPopupData { IAPItemID = pending.ProductId });
        AnalyticsEvents.LogAnalyticsEvent(TrivoAnalytics.IAP_BUY,
            [new GameEventParameter("ID", pending.ProductId), TrivoAnalytics.GetUpdatedCoinCount(), TrivoAnalytics.GetUpdatedBoosterCount()]);
    }
}
