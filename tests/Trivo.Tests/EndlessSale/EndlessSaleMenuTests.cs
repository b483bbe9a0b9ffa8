/*
 * Plays the sale through the real popup, with GameState's sale and profile behind it. The shipped
 * theme table is applied and the level set to 51 before the menu opens, since the popup comes up
 * from that state. Taking a pack changes the sale's position at once while the cards slide
 * afterwards, so tests check CurrPackId directly but wait for AnimatingMove before looking at
 * cards. AtPaidPack and StoreDialog bring the paid-pack tests to the open store dialog; those
 * tests end with IAPManager.Destroy(), because the manager set up there is shared.
 */
namespace Trivo.Tests.EndlessSale;

using Trivo.Engine.Time;
using Trivo.Game.Live.EndlessSale;
using Trivo.Game.Monetisation.RemoteConfig;
using Trivo.Game.Monetisation.Store;
using Trivo.Game.Profile;
using Trivo.Game.Ui.Popups;
using Trivo.Tests.MainMenu;
using Trivo.Tests.Support;
using Trivo.Tests.Store;

/// <summary>The sale in the main menu: it opens by itself from level 51, free and bought packs slide the chain forward, and a locked pack refuses.</summary>
[Collection("Engine")]
public class EndlessSaleMenuTests
{
    /// <summary>The themes the shipped table lets run.</summary>
    private static readonly IReadOnlyList<(string ThemeId, bool IsEnabled)> ShippedThemes =
        EndlessSaleRemote.Parse(File.ReadAllBytes(Path.Combine(RepoPaths.Root, "assets", "endless_sale.bin")));

    [Fact]
    public void From_level_51_the_popup_opens_and_taking_free_packs_moves_the_chain_until_the_end_screen()
    {
        var clock = new FakeClock(new DateTime(2026, 3, 2, 12, 0, 0, DateTimeKind.Utc));
        using var f = new MenuFixture(clock);
        var sale = GameState.Instance.EndlessSale;
        sale.UpdateRemoteParameters(ShippedThemes);
        f.Profile.CurrentLevel = 51;
        f.Open();
        f.StepUntil(() => f.Popups.TopPopup is EndLessSalePopup { Animating: false }, 10f, "the sale popup");
        var popup = (EndLessSalePopup)f.Popups.TopPopup!;
        Assert.Equal("royal_treasure_a", sale.CurrThemeId);
        Assert.Equal(EndLessSalePopup.SHOWN_PACKS, popup.Cards.Count);
        // One card is open and the five behind it are locked: packs can be taken in order and no
        // other way.
        Assert.Equal(new[] { false, true, true, true, true, true }, popup.Cards.Select(c => c.Locked));

        // A locked pack grants nothing.
        long coins = (long)f.Profile.Coins;
        popup.Cards[1].OnFreeClick();
        Assert.Equal(0, sale.CurrPackId);

        // Remembered before the click, to show that the slide brings this very pack to the front
        // and does not rebuild the chain.
        var second = popup.Cards[1].Pack;
        popup.Cards[0].OnFreeClick();
        Assert.Equal(1, sale.CurrPackId);
        Assert.Equal(coins + 50, (long)f.Profile.Coins);
        f.StepUntil(() => !popup.AnimatingMove, 5f, "the slide forward");
        Assert.Same(second, popup.Cards[0].Pack);
        Assert.False(popup.Cards[0].Locked);
        // Six cards are shown. After one step they cover packs 1 to 6, so the last card has taken
        // in index 6.
        Assert.Equal(sale.CurrThemeSO!.Packs[6], popup.Cards[^1].Pack);

        // Time up: the end screen.
        clock.Advance(TimeSpan.FromDays(8));
        f.StepUntil(() => popup.EndScreenVisible, 5f, "the end screen");
        // The header for missed packs, because the time ran out with packs still left in the
        // theme.
        Assert.Equal(EndLessSalePopup.MISSED_PACKS_HEADER, popup.EndHeader);
    }

    [Fact]
    public void A_free_pack_whose_step_never_reached_the_disk_is_not_taken_again_at_the_next_start()
    {
        var clock = new FakeClock(new DateTime(2026, 3, 2, 12, 0, 0, DateTimeKind.Utc));
        using var f = new MenuFixture(clock);
        var sale = GameState.Instance.EndlessSale;
        sale.UpdateRemoteParameters(ShippedThemes);
        // A profile that loads from disk: every level before 51 won.
        Trivo.Tests.Profile.ProfileWorld.ReachLevel(f.Profile, 51);
        f.Open();
        f.StepUntil(() => f.Popups.TopPopup is EndLessSalePopup { Animating: false }, 10f, "the sale popup");
        var popup = (EndLessSalePopup)f.Popups.TopPopup!;
        // The sale's file as it stood before the click, put back below to leave profile and sale
        // one step apart.
        var saleBefore = File.ReadAllBytes(sale.FilePath);
        ulong coins = f.Profile.Coins;
        popup.Cards[0].OnFreeClick();

        // The run stops after the profile's write and before the sale's: the sale's file still stands at the free pack.
        File.WriteAllBytes(sale.FilePath, saleBefore);
        var profile = new PlayerProfile(GameState.Instance.ItemsDatabase);
        Assert.True(profile.LoadFromFile(GameState.Instance.ProfilePath));
        // The third argument lets the sale ask the loaded profile whether a pack has already been
        // granted. The file still says pack 0, the profile knows it as taken, so Load moves on to
        // 1 without paying the 50 coins again.
        var again = new EndlessSaleData(() => profile.CurrentLevel, EndlessSaleThemes.Open, profile.IsPurchaseFinished);
        again.Load();
        Assert.Equal(("royal_treasure_a", 1), (again.CurrThemeId, again.CurrPackId));
        Assert.Equal(coins + 50, profile.Coins);
        var third = new EndlessSaleData(() => profile.CurrentLevel, EndlessSaleThemes.Open, profile.IsPurchaseFinished);
        // Loading once more stays at 1: the catching up is not applied a second time.
        third.Load();
        Assert.Equal(1, third.CurrPackId);
    }

    /// <summary>The menu at level 51 with the sale's popup up, its first (free) pack taken: the royal theme's second pack is sold at the store.</summary>
    private static EndLessSalePopup AtPaidPack(MenuFixture f, StoreSettings store)
    {
        GameState.Instance.EndlessSale.UpdateRemoteParameters(ShippedThemes);
        f.Profile.CurrentLevel = 51;
        var catalogue = StoreFiles.Shipped();
        // Manager and store get the same catalogue, so a product asked for by one is known to the
        // other. This is done before the menu opens.
        IAPManager.Make().Init(catalogue, new DesktopStore(catalogue, store));
        f.Open();
        f.StepUntil(() => f.Popups.TopPopup is EndLessSalePopup { Animating: false }, 10f, "the sale popup");
        var popup = (EndLessSalePopup)f.Popups.TopPopup!;
        popup.Cards[0].OnFreeClick();
        f.StepUntil(() => !popup.AnimatingMove, 5f, "the slide forward");
        // Guards the callers' assumption: if the shipped theme changed its second pack to a free
        // one, the failure would show here.
        Assert.True(popup.Cards[0].Pack.IsPaid);
        return popup;
    }

    /// <summary>
    /// Waits until the dialog has finished its animation, so that a caller can click its buttons at
    /// once.
    /// </summary>
    private static PurchaseConfirmPopup StoreDialog(MenuFixture f)
    {
        f.StepUntil(() => f.Popups.GetOpen<PurchaseConfirmPopup>(PopupType.Purchase) is { Animating: false }, 2f, "the store's dialog");
        return f.Popups.GetOpen<PurchaseConfirmPopup>(PopupType.Purchase)!;
    }

    [Theory]
    [InlineData("buy")]
    [InlineData("cancel")]
    [InlineData("store fails")]
    public void A_paid_pack_bought_at_the_store_moves_the_chain_once_and_one_not_bought_stays_on_offer(string answer)
    {
        using var f = new MenuFixture(new FakeClock(new DateTime(2026, 3, 2, 12, 0, 0, DateTimeKind.Utc)));
        // "store fails" also presses Buy below; the refusal comes from this setting and not from
        // the player.
        var popup = AtPaidPack(f, new StoreSettings { PurchaseFails = answer == "store fails" });
        var sale = GameState.Instance.EndlessSale;
        var card = popup.Cards[0];
        ulong coins = f.Profile.Coins;
        card.OnPaidClick();
        var confirm = StoreDialog(f);
        if (answer == "cancel") confirm.OnClickCancel(); else confirm.OnClickBuy();
        f.StepSeconds(0.6f);

        bool bought = answer == "buy";
        // Reads the sale's own file into a separate instance. It gets no purchase check, so the
        // profile cannot correct the position and hide a step that was not saved.
        var onDisk = new EndlessSaleData(() => 51, EndlessSaleThemes.Open);
        onDisk.Load();
        // The free pack was taken in AtPaidPack, so the position starts at 1; buying makes it 2,
        // and the two other answers leave it at 1, in memory and on disk.
        Assert.Equal((bought ? 2 : 1, bought ? 2 : 1), (sale.CurrPackId, onDisk.CurrPackId));
        Assert.Equal(coins + (bought ? 800UL : 0), f.Profile.Coins);
        Assert.Equal(bought, f.Popups.IsOpen(PopupType.PurchaseSuccess));
        Assert.Equal(answer == "store fails", f.Popups.IsOpen(PopupType.PuchaseFailed));
        // A bought card takes no second click and slides away; one not bought can be bought again.
        Assert.Equal(bought, card.Locked);
        // A bought card has left the list by now, while one not bought is still among the cards.
        Assert.Equal(!bought, popup.Cards.Contains(card));
        IAPManager.Destroy();
    }

    [Fact]
    public void A_theme_that_runs_out_while_the_store_dialog_is_open_ends_once_the_purchase_is_shown()
    {
        var clock = new FakeClock(new DateTime(2026, 3, 2, 12, 0, 0, DateTimeKind.Utc));
        using var f = new MenuFixture(clock);
        var popup = AtPaidPack(f, new StoreSettings());
        popup.Cards[0].OnPaidClick();
        var confirm = StoreDialog(f);
        // Eight days run the theme out, but the open dialog holds the end screen back so that the
        // purchase can be completed.
        clock.Advance(TimeSpan.FromDays(8));
        f.StepSeconds(0.5f);
        Assert.False(popup.EndScreenVisible);

        confirm.OnClickBuy();
        f.StepSeconds(0.6f);
        // The purchase counts although the time was up when Buy was pressed: the position goes
        // from 1 to 2.
        Assert.Equal(2, GameState.Instance.EndlessSale.CurrPackId);
        var success = f.Popups.GetOpen<PurchaseSuccessPopup>(PopupType.PurchaseSuccess)!;
        Assert.False(popup.EndScreenVisible);
        // The success popup holds the end screen back too; collecting the reward is what lets it
        // appear.
        success.OnClickCollect();
        f.StepUntil(() => popup.EndScreenVisible, 3f, "the end screen");
        Assert.Equal(EndLessSalePopup.MISSED_PACKS_HEADER, popup.EndHeader);
        IAPManager.Destroy();
    }
}
