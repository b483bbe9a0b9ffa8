namespace Trivo.Tests.Store;

using Trivo.Game.Monetisation.Store;
using Trivo.Game.Ui.Popups;
using Trivo.Tests.MainMenu;

/// <summary>A purchase the last run left unfinished is shown to the player once the main menu is up.</summary>
[Collection("Engine")]
public class PurchaseAtMenuTests
{
    [Fact]
    public void A_purchase_granted_at_start_shows_its_success_popup_once_in_the_main_menu_and_a_replay_that_granted_nothing_none()
    {
        using var f = new MenuFixture();
        f.Profile.Save(false);
        Assert.True(new PendingPurchase("tok-left", "trvo_coins_1000").Write());
        IAPManager.Make().Init(StoreFiles.Shipped(), new ScriptedStore(PurchaseResult.Cancelled), () => f.Profile);
        Assert.Equal("trvo_coins_1000", IAPManager.Instance!.SuccessWaitingForMenu);
        Assert.False(f.Popups.IsOpen(PopupType.PurchaseSuccess));

        f.Open();
        var success = f.Popups.GetOpen<PurchaseSuccessPopup>(PopupType.PurchaseSuccess);
        Assert.NotNull(success);
        Assert.Equal(["1,000"], success.RowTexts);
        Assert.Null(IAPManager.Instance.SuccessWaitingForMenu);
        success.OnClickCollect();
        f.StepUntil(() => !f.Popups.IsOpen(PopupType.PurchaseSuccess), 2f, "the success popup closing");

        // Back in the menu later: not again.
        f.Open();
        Assert.False(f.Popups.IsOpen(PopupType.PurchaseSuccess));

        // The same record once more (its token is done): nothing granted, nothing to show.
        Assert.True(new PendingPurchase("tok-left", "trvo_coins_1000").Write());
        IAPManager.Instance.Init(StoreFiles.Shipped(), new ScriptedStore(PurchaseResult.Cancelled), () => f.Profile);
        Assert.Null(IAPManager.Instance.SuccessWaitingForMenu);
        f.Open();
        Assert.False(f.Popups.IsOpen(PopupType.PurchaseSuccess));
        IAPManager.Destroy();
    }
}
