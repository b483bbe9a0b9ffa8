namespace Trivo.Tests.Store;

using Trivo.Game.Monetisation.Store;
using Trivo.Game.Profile;
using Trivo.Tests.Popups;

/// <summary>Purchases whose saves fail, and what a purchase finished at start leaves in the profile.</summary>
public class PurchaseRecoveryTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_grant_whose_profile_write_fails_stays_pending_until_it_is_on_disk(bool killed)
    {
        using var f = new PopupFlowFixture();
        f.Profile.Save(false);
        ulong coins = f.Profile.Coins;
        var store = new ScriptedStore(PurchaseResult.Confirmed, "tok-a");
        IAPManager.Make().Init(StoreFiles.Shipped(), store, () => f.Profile);
        // A folder where the profile's temporary file goes: its writes fail.
        string blocker = SaveFiles.DataPath(PlayerProfile.FileName) + ".tmp";
        Directory.CreateDirectory(blocker);
        File.WriteAllText(Path.Combine(blocker, "x"), "");

        IAPManager.Instance!.Buy("trvo_coins_1000");
        Assert.Equal(coins + 1000, f.Profile.Coins);
        Assert.Equal(coins, StoreFiles.ProfileOnDisk().Coins);
        Assert.True(File.Exists(PendingPurchase.FilePath));
        // Another purchase would write over the record: it is refused before the store is asked.
        store.Token = "tok-b";
        PurchaseOutcome? refused = null;
        IAPManager.Instance.Buy("trvo_coins_1000", o => refused = o);
        Assert.Equal((PurchaseResult.Failed, IAPManager.StillSavingError), (refused!.Value.Result, refused.Value.Error));
        Assert.Equal(1, store.Purchases);

        Directory.Delete(blocker, recursive: true);
        if (killed)
        {
            // The next run finds the record and grants it from the profile on disk.
            var next = StoreFiles.ProfileOnDisk();
            IAPManager.Destroy();
            IAPManager.Make().Init(StoreFiles.Shipped(), new ScriptedStore(PurchaseResult.Cancelled), () => next);
            Assert.Equal(coins + 1000, next.Coins);
        }
        else
        {
            // The disk is back in the same run: the next purchase finishes the record first, granting it no second time.
            IAPManager.Instance.Buy("trvo_coins_1000");
            Assert.Equal((coins + 2000, 2), (f.Profile.Coins, store.Purchases));
        }
        Assert.Equal(coins + (killed ? 1000UL : 2000UL), StoreFiles.ProfileOnDisk().Coins);
        Assert.False(File.Exists(PendingPurchase.FilePath));
        IAPManager.Destroy();
    }

    [Fact]
    public void A_special_offer_bought_before_a_crash_is_over_after_the_next_start()
    {
        using var f = new PopupFlowFixture();
        var p = f.Profile;
        p.ShowSpecialOffer = true;
        p.CurrentSpecialOffer = 1;
        p.Save(false);
        var iap = IAPManager.Make();
        iap.Init(StoreFiles.Shipped(), new ScriptedStore(PurchaseResult.Confirmed, "tok-offer"), () => p);
        iap.StepReached = s => { if (s == PurchaseStep.RecordWritten) throw new Crash(); };
        Assert.Throws<Crash>(() => iap.Buy(IAPManager.SpecialOfferBundles[1]));

        var next = StoreFiles.ProfileOnDisk();
        IAPManager.Destroy();
        IAPManager.Make().Init(StoreFiles.Shipped(), new ScriptedStore(PurchaseResult.Cancelled), () => next);
        Assert.False(next.ShowSpecialOffer);
        Assert.False(StoreFiles.ProfileOnDisk().ShowSpecialOffer);
        IAPManager.Destroy();
    }

    /// <summary>A record torn or tampered with grants nothing, is kept aside for a look, and leaves the shop open.</summary>
    [Theory]
    [InlineData("{\"token\": \"tok-a\", \"prod")]
    [InlineData("{\"token\": \"tok-a\", \"product\": 7}")]
    [InlineData("[1, 2, 3]")]
    public void A_damaged_pending_purchase_is_kept_aside_and_grants_nothing(string damaged)
    {
        using var f = new PopupFlowFixture();
        ulong coins = f.Profile.Coins;
        File.WriteAllText(PendingPurchase.FilePath, damaged);
        var store = new ScriptedStore(PurchaseResult.Confirmed, "tok-b");
        IAPManager.Make().Init(StoreFiles.Shipped(), store, () => f.Profile);

        Assert.False(File.Exists(PendingPurchase.FilePath));
        Assert.Equal(damaged, File.ReadAllText(PendingPurchase.FilePath + SaveFiles.CorruptSuffix));
        Assert.Equal(coins, f.Profile.Coins);
        IAPManager.Instance!.Buy("trvo_coins_1000");
        Assert.Equal((coins + 1000, 1), (f.Profile.Coins, store.Purchases));
        IAPManager.Destroy();
    }
}
