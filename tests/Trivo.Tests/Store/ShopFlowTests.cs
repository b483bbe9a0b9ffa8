/*
 * Plays purchases the way a player makes them: open the shop, press a product card, answer the
 * confirmation popup, then look at the profile and the popups left open. DesktopStore stands
 * behind IAPManager here, and its StoreSettings choose failure or a late price list. Popups and
 * timers move only when the fixture steps time, so a step comes before each look at their result.
 */
namespace Trivo.Tests.Store;

using Trivo.Game.Monetisation.Store;
using Trivo.Game.Ui.Popups;
using Trivo.Tests.Popups;
using Trivo.Tests.Support;

public class ShopFlowTests
{
    private static ProductCatalogue Shipped() =>
        new(File.ReadAllBytes(Path.Combine(RepoPaths.Root, "assets", ProductCatalogue.FileName)));

    private static (ShopView Shop, IAPProductComponent Card) OpenShop(PopupFlowFixture f, StoreSettings settings, string id)
    {
        var catalogue = Shipped();
        // Manager and store share one catalogue, so the product ids and prices on both sides
        // agree.
        IAPManager.Make().Init(catalogue, new DesktopStore(catalogue, settings));
        var shop = f.Open<ShopView>(PopupType.Store);
        f.StepSeconds(0.6f);
        return (shop, shop.Product(id)!);
    }

    private static PurchaseConfirmPopup Confirmation(PopupFlowFixture f)
    {
        f.StepSeconds(0.6f);
        return f.Popups.GetOpen<PurchaseConfirmPopup>(PopupType.Purchase)!;
    }

    [Fact]
    public void Buying_in_the_shop_confirms_at_the_store_grants_and_shows_what_was_bought()
    {
        using var f = new PopupFlowFixture();
        ulong coins = f.Profile.Coins;
        var (shop, card) = OpenShop(f, new StoreSettings(), "trvo_timed_lives_3h");
        Assert.Equal("$3.99", card.PriceLabel);
        Assert.Equal(["3H", "500"], card.GrantTexts);

        card.OnClickPurchase();
        var confirm = Confirmation(f);
        Assert.Contains("nothing is charged", confirm.Note);
        Assert.Equal("$3.99", confirm.Price);
        // The card stays busy for as long as the confirmation is unanswered, and is freed by any
        // of the outcomes tested here.
        Assert.True(card.IsBusy);
        confirm.OnClickBuy();
        f.StepSeconds(0.6f);

        Assert.Equal(coins + 500, f.Profile.Coins);
        Assert.True(f.Profile.IsInfiniteLifeMode());
        Assert.False(card.IsBusy);
        Assert.False(f.Popups.IsOpen(PopupType.Store));
        var success = f.Popups.GetOpen<PurchaseSuccessPopup>(PopupType.PurchaseSuccess)!;
        Assert.Equal(["3H", "500"], success.RowTexts);
        IAPManager.Destroy();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Cancelling_or_a_failing_store_grants_nothing_and_gives_the_button_back(bool fails)
    {
        using var f = new PopupFlowFixture();
        ulong coins = f.Profile.Coins;
        var (shop, card) = OpenShop(f, new StoreSettings { PurchaseFails = fails }, "trvo_coins_3000");
        card.OnClickPurchase();
        var confirm = Confirmation(f);
        // A store failure can only come after the player has agreed to buy, so that case presses
        // Buy and the other presses Cancel.
        if (fails) confirm.OnClickBuy(); else confirm.OnClickCancel();
        f.StepSeconds(0.6f);
        Assert.Equal(coins, f.Profile.Coins);
        Assert.False(card.IsBusy);
        Assert.True(f.Popups.IsOpen(PopupType.Store));
        // Only the failure is reported in a popup; a player who cancelled just returns to the
        // shop.
        Assert.Equal(fails, f.Popups.IsOpen(PopupType.PuchaseFailed));
        Assert.False(f.Popups.IsOpen(PopupType.PurchaseSuccess));
        IAPManager.Destroy();
    }

    [Fact]
    public void A_card_waits_for_the_price_list_and_asks_again_every_three_seconds()
    {
        using var f = new PopupFlowFixture();
        var (shop, card) = OpenShop(f, new StoreSettings { PricesDelaySeconds = 2f }, "trvo_coins_1000");
        int refreshes = 0;
        card.OnComponentDataUpdated = () => refreshes++;
        Assert.Equal(IAPProductComponent.WaitText, card.PriceLabel);
        // Without a price the press must start no purchase.
        card.OnClickPurchase();
        Assert.False(card.IsBusy);
        // With the 0.6 seconds spent opening the shop, 3.8 seconds have passed: beyond the 2
        // second price delay and the first repeat at 3, but short of the next at 6, hence one
        // refresh.
        f.StepSeconds(3.2f);
        Assert.Equal(1, refreshes);
        Assert.Equal("$1.99", card.PriceLabel);
        IAPManager.Destroy();
    }
}
