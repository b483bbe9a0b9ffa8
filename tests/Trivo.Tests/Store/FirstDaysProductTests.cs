/*
 * Checks when the timed shop product is visible and how its remaining time is written. OpenShop
 * sets the first login a given number of seconds before the fake clock's start and opens the shop,
 * so a test chooses the product's age exactly. The window is 259200 s, which is 3 × 86400.
 * IAPManager is a static instance, so the tests that open the shop destroy it at the end.
 */
namespace Trivo.Tests.Store;

using Trivo.Engine.Time;
using Trivo.Game.Monetisation.Store;
using Trivo.Game.Profile;
using Trivo.Game.Ui.Popups;
using Trivo.Tests.Ads;
using Trivo.Tests.Popups;
using Trivo.Tests.Support;

/// <summary>The product sold only in a player's first three days, on a fake clock.</summary>
public class FirstDaysProductTests
{
    private static readonly ulong Start = (ulong)new DateTimeOffset(AdWorld.StartTime).ToUnixTimeSeconds();

    /// <summary>
    /// The first login and the catalogue must be in place before the shop opens, because the tests
    /// read the product without stepping first. The caller disposes Flow.
    /// </summary>
    private static (PopupFlowFixture Flow, FakeClock Clock, IAPTimedProductComponent Product) OpenShop(ulong secondsSinceFirstLogin)
    {
        var clock = new FakeClock(AdWorld.StartTime);
        var f = new PopupFlowFixture(clock: clock);
        var catalogue = new ProductCatalogue(File.ReadAllBytes(Path.Combine(RepoPaths.Root, "assets", ProductCatalogue.FileName)));
        IAPManager.Make().Init(catalogue, new DesktopStore(catalogue, new StoreSettings()));
        f.Profile.FirstLoginTime = Start - secondsSinceFirstLogin;
        var shop = f.Open<ShopView>(PopupType.Store);
        return (f, clock, shop.FirstDaysProduct);
    }

    /// <summary>
    /// With 3700 s left the text is 1 h 1 min, the remaining 40 s being dropped. At exactly 259200
    /// s the product is already gone.
    /// </summary>
    [Theory]
    [InlineData(0ul, true, "3d 0h")]
    [InlineData(3600ul, true, "2d 23h")]
    [InlineData(259200ul - 3700, true, "01h 01m")]
    [InlineData(259200ul, false, "")]
    [InlineData(400000ul, false, "")]
    public void The_product_shows_in_the_first_three_days_with_the_time_left(ulong since, bool shown, string text)
    {
        var (f, _, product) = OpenShop(since);
        using (f)
        {
            Assert.Equal(shown, product.Visible);
            // The text is compared only for a visible product, so the empty strings in the hidden
            // rows are not checked.
            if (shown) Assert.Equal(text, product.TimeText);
            Assert.NotNull(IAPManager.Instance!.Catalogue.Find(IAPTimedProductComponent.ProductId));
            IAPManager.Destroy();
        }
    }

    [Fact]
    public void A_minute_before_the_end_it_counts_down_each_second_and_then_goes()
    {
        var (f, clock, product) = OpenShop(259200 - 60);
        using (f)
        {
            Assert.Equal("01m 00s", product.TimeText);
            clock.Advance(TimeSpan.FromSeconds(1));
            f.Step();
            Assert.Equal("59s", product.TimeText);
            Assert.Equal(59, product.RemainingTime);
            // One second has passed already, so 59 more use up the last minute exactly and the
            // product must go at zero, not a second later.
            clock.Advance(TimeSpan.FromSeconds(59));
            f.Step();
            Assert.False(product.Visible);
            IAPManager.Destroy();
        }
    }

    /// <summary>
    /// 90061 s is 1 day, 1 hour, 1 minute and 1 second, of which only days and hours remain. Hours,
    /// minutes and seconds are padded to two digits, days are not.
    /// </summary>
    [Theory]
    [InlineData(90061L, "1d 1h")]
    [InlineData(7260L, "02h 01m")]
    [InlineData(125L, "02m 05s")]
    [InlineData(7L, "07s")]
    public void The_time_text_keeps_its_two_largest_units(long seconds, string expected) =>
        Assert.Equal(expected, IAPTimedProductComponent.FormatTime(seconds));
}
