/*
 * Buys a paid pack of an endless sale through IAPManager and checks that the coins and the sale's
 * position change together or not at all. A scripted store answers the purchase at once, and a
 * Crash thrown from StepReached cuts it short at a chosen step. A later run is played by reading
 * profile and sale back from disk and calling Init on a new manager, which settles any pending
 * record left behind. The manager is reached through one static instance, so each test destroys it
 * at its end and before a simulated restart.
 */
namespace Trivo.Tests.Store;

using Trivo.Game.Live.EndlessSale;
using Trivo.Game.Monetisation.Store;
using Trivo.Game.Profile;
using Trivo.Tests.Popups;

/// <summary>A paid endless-sale pack: its grant and the sale's step past it happen together, across a crash too.</summary>
public class SalePackPurchaseTests
{
    // 800 coins, a wand and an hourglass.
    private const string Paid = "trvo_endless_pack_1.99usd";

    /// <summary>
    /// The same product sits at indexes 0 and 1, so it can be bought again after the first step,
    /// and a chain moved twice would show as 2 instead of 1.
    /// </summary>
    private static EndlessSaleThemeSO Theme() => new()
    {
        Name = "vault",
        Packs = { new() { IsPaid = true, PackId = Paid }, new() { IsPaid = true, PackId = Paid }, new() },
    };

    /// <summary>The sale as a run reads it from its file.</summary>
    private static EndlessSaleData SaleOnDisk()
    {
        var sale = new EndlessSaleData(() => 51, id => id == "vault" ? Theme() : null);
        sale.Load();
        return sale;
    }

    private static EndlessSaleData StartedSale()
    {
        var sale = SaleOnDisk();
        sale.UpdateRemoteParameters([("vault", true)]);
        sale.StartNewTheme();
        Assert.Equal(("vault", 0), (sale.CurrThemeId, sale.CurrPackId));
        return sale;
    }

    /// <summary>
    /// Confirmed is the only step that leaves nothing on disk to resume from, so the next run keeps
    /// the old coins and index 0. From RecordWritten on, the next run must end at 800 more coins
    /// and index 1.
    /// </summary>
    [Theory]
    [InlineData(PurchaseStep.Confirmed, false)]
    [InlineData(PurchaseStep.RecordWritten, true)]
    [InlineData(PurchaseStep.Granted, true)]
    [InlineData(PurchaseStep.SalePackTaken, true)]
    [InlineData(PurchaseStep.RecordRemoved, true)]
    public void A_crash_at_any_step_grants_the_pack_and_moves_the_chain_exactly_once(PurchaseStep step, bool bought)
    {
        using var f = new PopupFlowFixture();
        // Gives ProfileOnDisk a file to read even when the crash comes before the purchase has
        // saved anything.
        f.Profile.Save(false);
        ulong coins = f.Profile.Coins;
        var sale = StartedSale();
        var iap = IAPManager.Make();
        iap.Init(StoreFiles.Shipped(), new ScriptedStore(PurchaseResult.Confirmed, "tok-sale"), () => f.Profile, () => sale);
        iap.StepReached = s => { if (s == step) throw new Crash(); };
        Assert.Throws<Crash>(() => iap.Buy(Paid, null, sale.CurrStep));

        // The next run starts from the files, twice in case it stops again right after starting.
        for (int run = 0; run < 2; run++)
        {
            var profile = StoreFiles.ProfileOnDisk();
            var next = SaleOnDisk();
            IAPManager.Destroy();
            // Buy is not called here, so a gain can only come from Init finishing the leftover
            // purchase. The second pass must add nothing: still 800 more, not 1600.
            IAPManager.Make().Init(StoreFiles.Shipped(), new ScriptedStore(PurchaseResult.Cancelled), () => profile, () => next);
            Assert.Equal(coins + (bought ? 800UL : 0), profile.Coins);
            Assert.Equal(coins + (bought ? 800UL : 0), StoreFiles.ProfileOnDisk().Coins);
            // The pack paid for is never offered again; one not paid for still is.
            Assert.Equal(bought ? 1 : 0, next.CurrPackId);
            // Reads the file again, because a move held only in memory would be lost to the next
            // run.
            Assert.Equal(bought ? 1 : 0, SaleOnDisk().CurrPackId);
            Assert.False(File.Exists(PendingPurchase.FilePath));
        }
        IAPManager.Destroy();
    }

    [Fact]
    public void A_token_the_store_hands_again_neither_grants_nor_moves_the_chain()
    {
        using var f = new PopupFlowFixture();
        ulong coins = f.Profile.Coins;
        var sale = StartedSale();
        IAPManager.Make().Init(StoreFiles.Shipped(), new ScriptedStore(PurchaseResult.Confirmed, "tok-once"), () => f.Profile, () => sale);
        IAPManager.Instance!.Buy(Paid, null, sale.CurrStep);
        Assert.Equal((coins + 800, 1), (f.Profile.Coins, sale.CurrPackId));

        // The step is the current one and its pack has the same product, so only the repeated
        // token tells this purchase from a new one.
        IAPManager.Instance.Buy(Paid, null, sale.CurrStep);
        Assert.Equal((coins + 800, 1), (f.Profile.Coins, sale.CurrPackId));
        Assert.Equal(1, SaleOnDisk().CurrPackId);
        IAPManager.Destroy();
    }

    [Fact]
    public void A_leftover_record_of_a_pack_the_sale_does_not_stand_at_moves_nothing()
    {
        using var f = new PopupFlowFixture();
        var sale = StartedSale();
        var at = sale.CurrStep!.Value;
        // An earlier run of the same theme, another theme, a pack further on.
        var stale = new[] { at with { ThemeStartTimeInMs = at.ThemeStartTimeInMs - 1 }, at with { ThemeId = "other" }, at with { PackIndex = 1 } };
        for (int i = 0; i < stale.Length; i++)
        {
            // Each record gets its own token, so it cannot be passed over as one already handled;
            // the step that does not match is what keeps the index at 0. The record is still
            // removed.
            Assert.True(new PendingPurchase("tok-stale-" + i, Paid, stale[i]).Write());
            IAPManager.Destroy();
            IAPManager.Make().Init(StoreFiles.Shipped(), new ScriptedStore(PurchaseResult.Cancelled), () => f.Profile, () => sale);
            Assert.Equal(0, sale.CurrPackId);
            Assert.False(File.Exists(PendingPurchase.FilePath));
        }
        IAPManager.Destroy();
    }
}
