namespace Trivo.Tests.EndlessSale;

using Trivo.Engine.Time;
using Trivo.Game.Live.EndlessSale;
using Trivo.Game.Profile;
using Trivo.Tests.MainMenu;

/// <summary>The sale in the main menu: it opens by itself from level 51, free packs slide the chain forward, and a locked pack refuses.</summary>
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
}
