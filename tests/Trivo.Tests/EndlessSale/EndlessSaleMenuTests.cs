namespace Trivo.Tests.EndlessSale;

using Trivo.Engine.Time;
using Trivo.Game.Live.EndlessSale;
using Trivo.Game.Monetisation.Store;
using Trivo.Game.Profile;
using Trivo.Game.Ui.Popups;
using Trivo.Tests.MainMenu;
using Trivo.Tests.Store;

/// <summary>The sale in the main menu: it opens by itself from level 51, free and bought packs slide the chain forward, and a locked pack refuses.</summary>
[Collection("Engine")]
public class EndlessSaleMenuTests
{
    [Fact]
    public void From_level_51_the_popup_opens_and_taking_free_packs_moves_the_chain_until_the_end_screen()
    {
        var clock = new FakeClock(new DateTime(2026, 3, 2, 12, 0, 0, DateTimeKind.Utc));
        using var f = new MenuFixture(clock);
        EndlessSaleData.ThemeBundles = EndlessSaleThemes.Open;
        var sale = GameState.Instance.EndlessSale;
        sale.UpdateRemoteParameters(EndlessSaleThemes.ShippedRemote);
        f.Profile.CurrentLevel = 51;
        f.Open();
        f.StepUntil(() => f.Popups.TopPopup is EndLessSalePopup { Animating: false }, 10f, "the sale popup");
        var popup = (EndLessSalePopup)f.Popups.TopPopup!;
        Assert.Equal("royal_treasure_a", sale.CurrThemeId);
        Assert.Equal(EndLessSalePopup.SHOWN_PACKS, popup.Cards.Count);
        Assert.Equal(new[] { false, true, true, true, true, true }, popup.Cards.Select(c => c.Locked));

        // A locked pack grants nothing.
        long coins = (long)f.Profile.Coins;
        popup.Cards[1].OnFreeClick();
        Assert.Equal(0, sale.CurrPackId);

        var second = popup.Cards[1].Pack;
        popup.Cards[0].OnFreeClick();
        Assert.Equal(1, sale.CurrPackId);
        Assert.Equal(coins + 50, (long)f.Profile.Coins);
        f.StepUntil(() => !popup.AnimatingMove, 5f, "the slide forward");
        Assert.Same(second, popup.Cards[0].Pack);
        Assert.False(popup.Cards[0].Locked);
        Assert.Equal(sale.CurrThemeSO!.Packs[6], popup.Cards[^1].Pack);

        // Time up: the end screen.
        clock.Advance(TimeSpan.FromDays(8));
        f.StepUntil(() => popup.EndScreenVisible, 5f, "the end screen");
        Assert.Equal(EndLessSalePopup.MISSED_PACKS_HEADER, popup.EndHeader);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_paid_pack_bought_at_the_store_moves_the_chain_once_and_a_cancelled_one_stays_on_offer(bool buy)
    {
        var clock = new FakeClock(new DateTime(2026, 3, 2, 12, 0, 0, DateTimeKind.Utc));
        using var f = new MenuFixture(clock);
        EndlessSaleData.ThemeBundles = EndlessSaleThemes.Open;
        var sale = GameState.Instance.EndlessSale;
        sale.UpdateRemoteParameters(EndlessSaleThemes.ShippedRemote);
        f.Profile.CurrentLevel = 51;
        var catalogue = StoreFiles.Shipped();
        IAPManager.Make().Init(catalogue, new DesktopStore(catalogue, new StoreSettings()));
        f.Open();
        f.StepUntil(() => f.Popups.TopPopup is EndLessSalePopup { Animating: false }, 10f, "the sale popup");
        var popup = (EndLessSalePopup)f.Popups.TopPopup!;
        popup.Cards[0].OnFreeClick();
        f.StepUntil(() => !popup.AnimatingMove, 5f, "the slide forward");

        // The royal theme's second pack is sold at the store.
        var card = popup.Cards[0];
        Assert.True(card.Pack.IsPaid);
        ulong coins = f.Profile.Coins;
        card.OnPaidClick();
        f.StepUntil(() => f.Popups.GetOpen<PurchaseConfirmPopup>(PopupType.Purchase) is { Animating: false }, 2f, "the store's dialog");
        var confirm = f.Popups.GetOpen<PurchaseConfirmPopup>(PopupType.Purchase)!;
        if (buy) confirm.OnClickBuy(); else confirm.OnClickCancel();
        f.StepSeconds(0.6f);

        var onDisk = new EndlessSaleData(() => 51, EndlessSaleThemes.Open);
        onDisk.Load();
        Assert.Equal((buy ? 2 : 1, buy ? 2 : 1), (sale.CurrPackId, onDisk.CurrPackId));
        Assert.Equal(coins + (buy ? 800UL : 0), f.Profile.Coins);
        Assert.Equal(buy, f.Popups.IsOpen(PopupType.PurchaseSuccess));
        // A bought card takes no second click and slides away; a cancelled one can be bought again.
        Assert.Equal(buy, card.Locked);
        Assert.Equal(!buy, popup.Cards.Contains(card));
        IAPManager.Destroy();
    }
}
