namespace Trivo.Game.Monetisation.Store;

using Trivo.Game.Analytics;
using Trivo.Game.App;
using Trivo.Game.Live.EndlessSale;
using Trivo.Game.Profile;
using Trivo.Game.Ui.Popups;

/// <summary>The points of a purchase at which a crash has been rehearsed.</summary>
public enum PurchaseStep : byte { Confirmed, RecordWritten, Granted, SalePackTaken, RecordRemoved }

/// <summary>
/// The store facade: the product catalogue, the device's store and the grant of a confirmed purchase.
/// A confirmed purchase is first written down as a pending record; the grant and the mark that its
/// token is done go into the profile in one write; an endless-sale pack then moves the sale past it;
/// the record is removed once all of that is on disk. A run that stopped anywhere in between
/// finishes the record at the next start, so a purchase is granted, and its sale pack taken, exactly
/// once.
/// </summary>
public sealed class IAPManager : Singleton<IAPManager>
{
    public const string NoAdIconPrefix = "trvo_noad";
    public const string RemoveAdPrefix = "trvo_removead";
    public const string StillSavingError = "Your last purchase is still being saved. Please try again in a moment.";
    public static readonly string[] SpecialOfferBundles = ["trvo_bundle2timed_4.99usd", "trvo_bundle3timed_4.99usd", "trvo_bundle4timed_6.99usd"];

    private Func<PlayerProfile?> _profile = () => ActivePlayer.Profile;
    private Func<EndlessSaleData?> _sale = () => GameState.Instance.EndlessSale;
    private Action<EventData>? _onMainMenuLoaded;
    private string? _successAtMenu;

    public ProductCatalogue Catalogue { get; private set; } = new(null);
    public IPlatformStore? Store { get; private set; }
    public bool IsInitialized => Store != null;
    /// <summary>A purchase is between the store's dialog and its grant; another waits for it.</summary>
    public bool IsBusy { get; private set; }
    /// <summary>A purchase finished at start, whose success popup waits for the main menu.</summary>
    public string? SuccessWaitingForMenu => _successAtMenu;

    /// <summary>Rehearses a crash: called at each step; a test throws from it to stop the purchase there.</summary>
    public Action<PurchaseStep>? StepReached { get; set; }

    /// <summary>Loads the shipped catalogue, opens the desktop store and finishes a purchase a previous run left.</summary>
    public void Init() => Init(ProductCatalogue.LoadFromAssets(), null);

    public void Init(ProductCatalogue catalogue, IPlatformStore? store, Func<PlayerProfile?>? profile = null, Func<EndlessSaleData?>? sale = null)
    {
        Catalogue = catalogue;
        Store = store ?? new DesktopStore(catalogue, StoreSettings.Load());
        if (profile != null) _profile = profile;
        if (sale != null) _sale = sale;
        IsBusy = false;
        FinishPendingPurchase();
        EventManager.Instance.Dispatch(Events.IOEvents.IAPItemsLoaded);
    }

    protected override void OnSingletonDestroy() => StopWaitingForMenu();

    public static bool IsAdRemoval(string productId) =>
        productId.StartsWith(NoAdIconPrefix, StringComparison.Ordinal) || productId.StartsWith(RemoveAdPrefix, StringComparison.Ordinal);

    public string PriceText(string productId) => Store?.PriceText(productId) ?? "";

    /// <summary>A purchase that is no endless-sale pack (its callers need not know the sale).</summary>
    public void Buy(string productId, Action<PurchaseOutcome>? done = null) => Buy(productId, done, null);

    /// <summary>
    /// Asks the store for the product and grants it once confirmed; <paramref name="done"/> gets the
    /// store's answer (also for a purchase refused because another is running or nothing is sold).
    /// A purchase of an endless-sale pack names where the pack stands, and the sale moves past it with the grant.
    /// </summary>
    public void Buy(string productId, Action<PurchaseOutcome>? done, EndlessSaleStep? salePack)
    {
        if (Store == null || IsBusy || Catalogue.Find(productId) == null)
        {
            done?.Invoke(new PurchaseOutcome(PurchaseResult.Failed, productId, Error: "This product is not available right now."));
            return;
        }
        // A record kept because its saves failed would be written over by the next purchase's.
        if (File.Exists(PendingPurchase.FilePath) && !FinishPendingPurchase())
        {
            done?.Invoke(new PurchaseOutcome(PurchaseResult.Failed, productId, Error: StillSavingError));
            return;
        }
        IsBusy = true;
        Store.Purchase(productId, outcome =>
        {
            try
            {
                if (outcome.Result == PurchaseResult.Confirmed && !Complete(outcome, salePack))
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
    private bool Complete(PurchaseOutcome outcome, EndlessSaleStep? salePack)
    {
        StepReached?.Invoke(PurchaseStep.Confirmed);
        // A token granted before is the store handing an old transaction again: it takes no sale pack.
        if (_profile()?.IsPurchaseFinished(outcome.Token) ?? false) salePack = null;
        var pending = new PendingPurchase(outcome.Token, outcome.ProductId, salePack);
        if (!PlayerProfile.IsPurchaseToken(pending.Token) || !pending.Write())
        {
            TrivoLogger.LogWarning(LogTags.General, "Pending purchase record not written; {0} not granted", outcome.ProductId);
            return false;
        }
        StepReached?.Invoke(PurchaseStep.RecordWritten);
        Finish(pending, replay: false);
        return true;
    }

    /// <summary>
    /// Finishes the record a previous run (or a failed save) left: grants it unless its token is
    /// already done and takes its sale pack unless the sale is past it. True when no record is left.
    /// </summary>
    public bool FinishPendingPurchase()
    {
        if (PendingPurchase.Read(out bool damaged) is not { } pending)
        {
            // Kept for whoever looks into it, like every damaged save; it grants nothing.
            if (damaged && SaveFiles.MoveAside(PendingPurchase.FilePath) is { } kept)
                TrivoLogger.LogWarning(LogTags.General, "The pending purchase record was damaged; nothing was granted from it, and it is kept as {0}", kept);
            return !File.Exists(PendingPurchase.FilePath);
        }
        TrivoLogger.Log(LogTags.General, "Finishing the purchase of {0} from the last run", pending.ProductId);
        return Finish(pending, replay: true);
    }

    /// <summary>The grant, the sale's step and the record's removal once both are on disk; true when the record is gone.</summary>
    private bool Finish(PendingPurchase pending, bool replay)
    {
        var p = _profile();
        if (p == null) return false;
        bool granted = false;
        if (!p.IsPurchaseFinished(pending.Token))
        {
            foreach (var (item, count) in Catalogue.Grants(pending.ProductId)) p.IncreaseItemCount(item, count);
            if (IsAdRemoval(pending.ProductId)) p.HasNoAdPack = true;
            // A bought special offer is over for its period; the shop card and offer popups that end it are not up during a replay.
            if (Array.IndexOf(SpecialOfferBundles, pending.ProductId) == p.CurrentSpecialOffer) p.ShowSpecialOffer = false;
            p.MarkPurchaseFinished(pending.Token);
            granted = true;
        }
        // One write holds the grant and its token; a replay after it finds the token and grants nothing.
        p.Save(true);
        bool onDisk = !SaveFailures.ProgressUnsaved;
        StepReached?.Invoke(PurchaseStep.Granted);
        if (pending.SalePack is { } step)
        {
            // The sale's own file moves past the pack; a replay finds it there and moves nothing.
            onDisk &= _sale() is { } sale && sale.TakePaidPack(step);
            StepReached?.Invoke(PurchaseStep.SalePackTaken);
        }
        if (onDisk)
        {
            PendingPurchase.Delete();
            StepReached?.Invoke(PurchaseStep.RecordRemoved);
        }
        else TrivoLogger.LogWarning(LogTags.General, "Purchase of {0} kept pending until its saves succeed", pending.ProductId);
        if (granted) Announce(pending.ProductId, replay);
        return onDisk;
    }

    private void Announce(string productId, bool replay)
    {
        if (productId.StartsWith(NoAdIconPrefix, StringComparison.Ordinal))
            AnalyticsEvents.LogAnalyticsEvent(TrivoAnalytics.NO_ADS_ICON_BUY, "count", "1");
        EventManager.Instance.Dispatch(Events.UIEvents.PurchaseComplete, new EventDataString(productId));
        // A purchase finished at start is shown once the player is in the main menu: the splash would drop the popup.
        if (replay) WaitForMenu(productId);
        else ShowSuccess(productId);
        AnalyticsEvents.LogAnalyticsEvent(TrivoAnalytics.IAP_BUY,
            [new GameEventParameter("ID", productId), TrivoAnalytics.GetUpdatedCoinCount(), TrivoAnalytics.GetUpdatedBoosterCount()]);
    }

    private static void ShowSuccess(string productId)
    {
        if (PopupTemplates.Exists(PopupType.PurchaseSuccess))
            PopupManager.Instance?.Open(PopupType.PurchaseSuccess, new PurchaseSuccessPopupData { IAPItemID = productId });
    }

    private void WaitForMenu(string productId)
    {
        _successAtMenu = productId;
        if (_onMainMenuLoaded != null) return;
        EventManager.Instance.Listen(Events.UIEvents.MainMenuLoaded, _onMainMenuLoaded = _ =>
        {
            string? id = _successAtMenu;
            StopWaitingForMenu();
            if (id != null) ShowSuccess(id);
        });
    }

    private void StopWaitingForMenu()
    {
        _successAtMenu = null;
        if (_onMainMenuLoaded == null) return;
        EventManager.Instance.RemoveListener(Events.UIEvents.MainMenuLoaded, _onMainMenuLoaded);
        _onMainMenuLoaded = null;
    }
}
