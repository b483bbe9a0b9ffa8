/*
 * Runs whole purchases through IAPManager against a store that answers inside the call, then
 * checks the profile in memory, the profile on disk and the pending record file. A confirmed
 * purchase passes from the store's answer to a written record, the grant and the record's removal;
 * Init of a later run finishes a record that was left behind. The token ties these together, so
 * that one transaction pays out once. The manager is a shared instance, so a test goes through
 * Make, Init and Buy, and ends with Destroy to leave nothing for the next one.
 */
namespace Trivo.Tests.Store;

using Trivo.Game.App;
using Trivo.Game.Monetisation.Store;
using Trivo.Game.Profile;
using Trivo.Game.Ui.Popups;
using Trivo.Tests.Popups;

public class PurchaseTests
{
    [Fact]
    public void A_confirmed_purchase_is_granted_saved_announced_and_uploaded_once()
    {
        using var f = new PopupFlowFixture();
        var profile = f.Profile;
        profile.Save(false);
        ulong coins = profile.Coins;
        int uploads = 0, announced = 0;
        // Attached after the save above, so the count holds just what the purchase itself causes.
        profile.ServerSaveRequested += _ => uploads++;
        string? announcedId = null;
        EventManager.Instance.Listen(Events.UIEvents.PurchaseComplete, e => { announced++; announcedId = ((EventDataString)e!).value; });
        var store = new ScriptedStore(PurchaseResult.Confirmed, "tok-a");
        IAPManager.Make().Init(StoreFiles.Shipped(), store, () => profile);

        PurchaseOutcome? answer = null;
        IAPManager.Instance!.Buy("trvo_timed_lives_3h", o => answer = o);
        Assert.Equal(PurchaseResult.Confirmed, answer!.Value.Result);
        Assert.Equal(coins + 500, profile.Coins);
        // Three hours are 10800 seconds; the lower bound of 10795 leaves room for the clock to
        // move on while the test runs.
        Assert.InRange(profile.GetInfiniteLifeDuration(), 3UL * 3600 - 5, 3UL * 3600);
        Assert.Equal(1, announced);
        Assert.Equal("trvo_timed_lives_3h", announcedId);
        Assert.Equal(1, uploads);
        Assert.False(File.Exists(PendingPurchase.FilePath));
        Assert.Equal(coins + 500, StoreFiles.ProfileOnDisk().Coins);

        // The store hands the same token again (a replayed transaction): nothing more is granted.
        IAPManager.Instance.Buy("trvo_timed_lives_3h");
        Assert.Equal(coins + 500, profile.Coins);
        Assert.Equal(1, announced);
        IAPManager.Destroy();
    }

    [Theory]
    [InlineData(PurchaseResult.Cancelled)]
    [InlineData(PurchaseResult.Failed)]
    public void A_cancelled_or_failed_purchase_grants_nothing_and_frees_the_store(PurchaseResult result)
    {
        using var f = new PopupFlowFixture();
        ulong coins = f.Profile.Coins;
        var store = new ScriptedStore(result);
        IAPManager.Make().Init(StoreFiles.Shipped(), store, () => f.Profile);
        IAPManager.Instance!.Buy("trvo_coins_1000", o => Assert.Equal(result, o.Result));
        IAPManager.Instance.Buy("trvo_coins_1000", o => Assert.Equal(result, o.Result));
        // A count of 2 shows that the second Buy got through to the store, so the first one's bad
        // outcome did not leave a purchase open.
        Assert.Equal(2, store.Purchases);
        Assert.Equal(coins, f.Profile.Coins);
        Assert.False(File.Exists(PendingPurchase.FilePath));
        // A product the catalogue does not sell never reaches the store.
        IAPManager.Instance.Buy("trvo_nothing", o => Assert.Equal(PurchaseResult.Failed, o.Result));
        Assert.Equal(2, store.Purchases);
        IAPManager.Destroy();
    }

    /// <summary>
    /// The expected coins turn on whether the record was written. A stop at Confirmed leaves
    /// nothing on disk to resume from, so 0 coins arrive; from RecordWritten on, the 1000 coins
    /// must be there after the restart, whether the crashed run or the next one granted them.
    /// </summary>
    [Theory]
    [InlineData(PurchaseStep.Confirmed, 0)]
    [InlineData(PurchaseStep.RecordWritten, 1000)]
    [InlineData(PurchaseStep.Granted, 1000)]
    [InlineData(PurchaseStep.RecordRemoved, 1000)]
    public void A_crash_at_any_step_of_a_purchase_is_finished_at_the_next_start_exactly_once(PurchaseStep step, ulong granted)
    {
        using var f = new PopupFlowFixture();
        var profile = f.Profile;
        // The runs below load their profile from disk, so the starting balance has to be there
        // even if the crash comes before the purchase saves anything.
        profile.Save(false);
        ulong coins = profile.Coins;
        var iap = IAPManager.Make();
        iap.Init(StoreFiles.Shipped(), new ScriptedStore(PurchaseResult.Confirmed, "tok-crash"), () => profile);
        // The hook runs within Buy, so the exception leaves through Buy and skips the steps that
        // would have followed.
        iap.StepReached = s => { if (s == step) throw new Crash(); };
        Assert.Throws<Crash>(() => iap.Buy("trvo_coins_1000"));

        // What the next run finds on disk; it starts twice, in case it stops again right after starting.
        for (int run = 0; run < 2; run++)
        {
            var next = StoreFiles.ProfileOnDisk();
            IAPManager.Destroy();
            // This store only cancels, so coins that appear here can come from nothing but the
            // saved profile and the leftover record.
            IAPManager.Make().Init(StoreFiles.Shipped(), new ScriptedStore(PurchaseResult.Cancelled), () => next);
            Assert.Equal(coins + granted, next.Coins);
            Assert.Equal(coins + granted, StoreFiles.ProfileOnDisk().Coins);
            Assert.False(File.Exists(PendingPurchase.FilePath));
            // The finished token is what keeps the second start from paying again; after a stop at
            // Confirmed it must still be unknown.
            Assert.Equal(granted > 0, next.IsPurchaseFinished("tok-crash"));
        }
        IAPManager.Destroy();
    }

    [Fact]
    public void Ad_removal_products_set_the_no_ads_flag_in_the_grant_and_interstitials_stop()
    {
        using var f = new PopupFlowFixture();
        IAPManager.Make().Init(StoreFiles.Shipped(), new ScriptedStore(PurchaseResult.Confirmed, "tok-noads"), () => f.Profile);
        var ads = Trivo.Game.Monetisation.Ads.AdManager.Make();
        Assert.True(ads.CanShowInterstitialAds(f.Profile, 60, 10));
        IAPManager.Instance!.Buy("trvo_noad");
        Assert.True(f.Profile.HasNoAdPack);
        // Same arguments as before the purchase, so the changed answer comes from the profile's
        // flag.
        Assert.False(ads.CanShowInterstitialAds(f.Profile, 60, 10));
        Trivo.Game.Monetisation.Ads.AdManager.Destroy();
        Assert.True(StoreFiles.ProfileOnDisk().HasNoAdPack);
        IAPManager.Destroy();
    }

    /// <summary>
    /// The product is one the catalogue sells in each record, so a wrongly accepted one would show
    /// as extra coins. The faults lie elsewhere: path characters in the token, a negative pack
    /// index, and a pack index given as text with no theme start.
    /// </summary>
    [Theory]
    [InlineData("{\"token\":\"../../x\",\"product\":\"trvo_coins_1000\"}")]
    [InlineData("{\"token\":\"tok-s\",\"product\":\"trvo_coins_1000\",\"sale_theme\":\"vault\",\"sale_theme_start\":5,\"sale_pack\":-1}")]
    [InlineData("{\"token\":\"tok-s\",\"product\":\"trvo_coins_1000\",\"sale_theme\":\"vault\",\"sale_pack\":\"1\"}")]
    public void A_damaged_pending_record_is_dropped_without_a_grant(string record)
    {
        using var f = new PopupFlowFixture();
        ulong coins = f.Profile.Coins;
        // Written before Init, because Init is where a leftover record is picked up.
        File.WriteAllText(PendingPurchase.FilePath, record);
        IAPManager.Make().Init(StoreFiles.Shipped(), new ScriptedStore(PurchaseResult.Cancelled), () => f.Profile);
        Assert.Equal(coins, f.Profile.Coins);
        Assert.False(File.Exists(PendingPurchase.FilePath));
        IAPManager.Destroy();
    }
}
